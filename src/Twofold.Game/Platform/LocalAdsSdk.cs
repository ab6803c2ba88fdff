namespace Twofold.Game.Platform;

/// <summary>What the desktop draws for the banner: a strip at <see cref="Position"/> while <see cref="Shown"/>.</summary>
public readonly record struct LocalBannerState(bool Shown, AdPosition Position, AdSize Size, string AdUnitId);

/// <summary>What the desktop draws for a full-screen ad: an overlay card with a close button while <see cref="Shown"/>.</summary>
public readonly record struct LocalCardState(bool Shown, AdFormat Format, string AdUnitId);

/// <summary>
/// An ads SDK for the desktop that serves the game's own house cards and makes no network calls. Loads
/// and initialisation complete after <see cref="LoadDelay"/> on the SDK's own thread, so callbacks arrive
/// off the game's thread as a real SDK's do, and asking for a load makes nothing on the caller's; an ad
/// unit listed as failing never fills, so the identifier rotation can be watched. The host reads <see cref="Banner"/> and <see cref="Card"/> to draw, calls
/// <see cref="CloseCard"/> for the card's close button or Esc, and <see cref="SetWindowFocused"/> when the
/// window loses or regains focus.
/// </summary>
public sealed class LocalAdsSdk : IAdsSdk
{
    /// <summary>What a rewarded house card grants when it is closed.</summary>
    public static readonly Reward HouseReward = new("gems", 10);

    private readonly object gate = new();
    private readonly HashSet<string> failingAdUnits;
    private LocalBannerView? shownBanner;
    private LocalBannerView? spareBanner;
    private LocalFullScreenAd? card;
    private AppState applicationState = AppState.Foreground;

    public LocalAdsSdk(TimeSpan loadDelay, IEnumerable<string>? failingAdUnits = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(loadDelay, TimeSpan.Zero);
        LoadDelay = loadDelay;
        this.failingAdUnits = new HashSet<string>(failingAdUnits ?? [], StringComparer.Ordinal);

        // One view made ahead, so even the first banner is not made in play.
        spareBanner = new LocalBannerView(this, "", AdSize.Banner, AdPosition.Bottom);
    }

    public event Action<AppState>? AppStateChanged;

    /// <summary>A local SDK as the deployment's settings describe it.</summary>
    public static LocalAdsSdk FromSettings(DesktopAdsSettings settings) =>
        new(TimeSpan.FromSeconds(settings.LoadDelaySeconds), settings.FailingAdUnits);

    public TimeSpan LoadDelay { get; }

    public MainThreadQueue MainThread { get; } = new();

    IMainThreadExecutor IAdsSdk.MainThread => MainThread;

    public bool PauseOnBackground { get; private set; }

    public RequestConfiguration? RequestConfiguration { get; private set; }

    public AppState ApplicationState
    {
        get
        {
            lock (gate)
            {
                return applicationState;
            }
        }
    }

    /// <summary>The banner strip: the last banner that loaded and has not been destroyed since.</summary>
    public LocalBannerState Banner
    {
        get
        {
            lock (gate)
            {
                return shownBanner is { } b ? new LocalBannerState(true, b.Position, b.Size, b.AdUnitId) : default;
            }
        }
    }

    /// <summary>The full-screen card being shown, if any.</summary>
    public LocalCardState Card
    {
        get
        {
            lock (gate)
            {
                return card is { } c ? new LocalCardState(true, c.Format, c.AdUnitId) : default;
            }
        }
    }

    public void SetiOSAppPauseOnBackground(bool pause) => PauseOnBackground = pause;

    public void SetRequestConfiguration(RequestConfiguration configuration) => RequestConfiguration = configuration;

    public void Initialize(Action<InitializationStatus> onComplete) =>
        Later(() => onComplete(new InitializationStatus("local house ads")));

    /// <summary>A new banner view; it may be one destroyed before, made new (see <see cref="LocalBannerView"/>).</summary>
    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        LocalBannerView? spare;
        lock (gate)
        {
            spare = spareBanner;
            spareBanner = null;
        }

        if (spare is null)
        {
            return new LocalBannerView(this, adUnitId, size, position);
        }

        spare.Renew(adUnitId, size, position);
        return spare;
    }

    public void LoadInterstitialAd(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded) =>
        Load(AdFormat.Interstitial, adUnitId, onLoaded);

    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded) =>
        Load(AdFormat.Rewarded, adUnitId, onLoaded);

    public void LoadRewardedInterstitialAd(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> onLoaded) =>
        Load(AdFormat.RewardedInterstitial, adUnitId, onLoaded);

    public void LoadAppOpenAd(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded) =>
        Load(AdFormat.AppOpen, adUnitId, onLoaded);

    public void OpenAdInspector(Action<AdError?> onResult) =>
        Later(() => onResult(new AdError("the local ads SDK has no ad inspector")));

    /// <summary>
    /// The close button (or Esc) of the card: a rewarded card grants <see cref="HouseReward"/>, then the ad
    /// reports closed. False when no card is up.
    /// </summary>
    public bool CloseCard()
    {
        LocalFullScreenAd? closing;
        lock (gate)
        {
            closing = card;
            card = null;
        }

        closing?.Close();
        return closing is not null;
    }

    /// <summary>A click on the card.</summary>
    public void ClickCard()
    {
        LocalFullScreenAd? current;
        lock (gate)
        {
            current = card;
        }

        current?.RaiseClicked();
    }

    /// <summary>The window lost focus or was minimised (false), or came back (true).</summary>
    public void SetWindowFocused(bool focused)
    {
        var state = focused ? AppState.Foreground : AppState.Background;
        lock (gate)
        {
            if (applicationState == state)
            {
                return;
            }

            applicationState = state;
        }

        AppStateChanged?.Invoke(state);
    }

    internal bool Fails(string adUnitId) => failingAdUnits.Contains(adUnitId);

    internal void Later(Action action) => LocalAdsDelivery.Shared.Add(LoadDelay, new LocalAdsCall(this, default, "", null, null, 0, action));

    /// <summary>A banner's load, answered after <see cref="LoadDelay"/>; <paramref name="life"/> tells a later life of the view from this one.</summary>
    internal void LoadLater(LocalBannerView banner, int life) =>
        LocalAdsDelivery.Shared.Add(LoadDelay, new LocalAdsCall(this, AdFormat.Banner, banner.AdUnitId, null, banner, life, null));

    internal void BannerLoaded(LocalBannerView banner)
    {
        lock (gate)
        {
            shownBanner = banner;
        }
    }

    internal void BannerDestroyed(LocalBannerView banner)
    {
        lock (gate)
        {
            if (shownBanner == banner)
            {
                shownBanner = null;
            }

            spareBanner = banner;
        }
    }

    /// <summary>Puts the card up; the reason it cannot, or null.</summary>
    internal string? OpenCard(LocalFullScreenAd ad)
    {
        lock (gate)
        {
            if (card is not null)
            {
                return "another ad is showing";
            }

            card = ad;
            return null;
        }
    }

    /// <summary>Answers a full-screen load on the delivery thread, through the callback of its format.</summary>
    internal void CompleteLoad(AdFormat format, string adUnitId, Delegate? onLoaded)
    {
        var error = Fails(adUnitId) ? new AdError($"no fill for ad unit {adUnitId}") : null;
        var ad = error is null ? new LocalFullScreenAd(this, format, adUnitId) : null;
        switch (onLoaded)
        {
            case Action<IInterstitialAd?, AdError?> interstitial: interstitial(ad, error); break;
            case Action<IRewardedAd?, AdError?> rewarded: rewarded(ad, error); break;
            case Action<IRewardedInterstitialAd?, AdError?> rewardedInterstitial: rewardedInterstitial(ad, error); break;
            case Action<IAppOpenAd?, AdError?> appOpen: appOpen(ad, error); break;
        }
    }

    // The callback travels untyped and is typed again by CompleteLoad, so queueing it wraps nothing.
    private void Load(AdFormat format, string adUnitId, Delegate onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        LocalAdsDelivery.Shared.Add(LoadDelay, new LocalAdsCall(this, format, adUnitId, onLoaded, null, 0, null));
    }
}

/// <summary>
/// A house banner of <see cref="LocalAdsSdk"/>. Once destroyed, the view may come back from a later
/// <see cref="LocalAdsSdk.CreateBannerView"/> as a new banner, so a level's banner costs no new object: its
/// holder drops it when it destroys it, as the game does.
/// </summary>
public sealed class LocalBannerView : IBannerView
{
    private readonly LocalAdsSdk sdk;
    private readonly object gate = new();
    private bool destroyed;
    private int life;

    internal LocalBannerView(LocalAdsSdk sdk, string adUnitId, AdSize size, AdPosition position)
    {
        this.sdk = sdk;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public event Action? OnBannerAdLoaded;

    public event Action<AdError>? OnBannerAdLoadFailed;

    public event Action? OnAdImpressionRecorded;

    // A house banner opens nothing and earns nothing: these never fire.
    public event Action? OnAdClicked { add { } remove { } }

    public event Action? OnAdFullScreenContentOpened { add { } remove { } }

    public event Action? OnAdFullScreenContentClosed { add { } remove { } }

    public event Action<AdValue>? OnAdPaid { add { } remove { } }

    public string AdUnitId { get; private set; }

    public AdSize Size { get; private set; }

    public AdPosition Position { get; private set; }

    public void LoadAd(AdRequest request)
    {
        int current;
        lock (gate)
        {
            current = life;
        }

        sdk.LoadLater(this, current);
    }

    public void Destroy()
    {
        lock (gate)
        {
            if (destroyed)
            {
                return;
            }

            destroyed = true;
        }

        sdk.BannerDestroyed(this);
    }

    /// <summary>The answer to a <see cref="LoadAd"/> of life <paramref name="askedIn"/>, on the delivery thread.</summary>
    internal void CompleteLoad(int askedIn)
    {
        // Under the lock, so a load asked before the view was destroyed and handed out again never reaches its next life.
        lock (gate)
        {
            if (destroyed || life != askedIn)
            {
                return;
            }

            if (sdk.Fails(AdUnitId))
            {
                OnBannerAdLoadFailed?.Invoke(new AdError($"no fill for ad unit {AdUnitId}"));
                return;
            }

            sdk.BannerLoaded(this);
            OnBannerAdLoaded?.Invoke();
            OnAdImpressionRecorded?.Invoke();
        }
    }

    /// <summary>Makes a destroyed view a new banner: no subscribers, not destroyed, a new life.</summary>
    internal void Renew(string adUnitId, AdSize size, AdPosition position)
    {
        lock (gate)
        {
            AdUnitId = adUnitId;
            Size = size;
            Position = position;
            OnBannerAdLoaded = null;
            OnBannerAdLoadFailed = null;
            OnAdImpressionRecorded = null;
            destroyed = false;
            life++;
        }
    }
}

/// <summary>A house card of <see cref="LocalAdsSdk"/>, of any full-screen format.</summary>
public sealed class LocalFullScreenAd : IInterstitialAd, IRewardedAd, IRewardedInterstitialAd, IAppOpenAd
{
    private readonly LocalAdsSdk sdk;
    private readonly object gate = new();
    private bool shown;
    private bool destroyed;
    private Action<Reward>? onReward;

    internal LocalFullScreenAd(LocalAdsSdk sdk, AdFormat format, string adUnitId)
    {
        this.sdk = sdk;
        Format = format;
        AdUnitId = adUnitId;
    }

    public event Action? OnAdImpressionRecorded;

    public event Action? OnAdClicked;

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action<AdError>? OnAdFullScreenContentFailed;

    // House cards earn nothing.
    public event Action<AdValue>? OnAdPaid { add { } remove { } }

    public AdFormat Format { get; }

    public string AdUnitId { get; }

    public bool CanShowAd()
    {
        lock (gate)
        {
            return !shown && !destroyed;
        }
    }

    public void Show() => Show(null);

    public void Show(Action<Reward>? onUserEarnedReward)
    {
        string? refused;
        lock (gate)
        {
            refused = destroyed ? "the ad was destroyed" : shown ? "the ad has already been shown" : null;
            if (refused is null)
            {
                refused = sdk.OpenCard(this);
                shown = refused is null;
                onReward = onUserEarnedReward;
            }
        }

        if (refused is not null)
        {
            OnAdFullScreenContentFailed?.Invoke(new AdError(refused));
            return;
        }

        OnAdFullScreenContentOpened?.Invoke();
        OnAdImpressionRecorded?.Invoke();
    }

    public void Destroy()
    {
        lock (gate)
        {
            destroyed = true;
        }
    }

    internal void Close()
    {
        if (Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial)
        {
            onReward?.Invoke(LocalAdsSdk.HouseReward);
        }

        OnAdFullScreenContentClosed?.Invoke();
    }

    internal void RaiseClicked() => OnAdClicked?.Invoke();
}
