using System.Collections;
using System.Globalization;
using Twofold.Engine;
using Twofold.Engine.Diagnostics;
using Twofold.Engine.Routines;
using Twofold.Game.Platform;

namespace Twofold.Game.Ads;

/// <summary>
/// The game's one contact with the ads SDK: configures and initialises it, preloads the full-screen
/// formats, replaces the banner at every level start, shows interstitials, rewarded and app-open ads, and
/// logs every request, load result and ad event. Failed loads rotate through the identifier lists. One
/// controller is registered and survives scene changes; later ones destroy themselves.
/// </summary>
/// <remarks>
/// <para>
/// The SDK may call back on a thread of its own. Every callback is brought to the game's thread before it
/// touches anything: at once when it already arrives there, else through the SDK's main-thread executor,
/// which this controller drains in its own update.
/// </para>
/// <para>
/// The SDK is outside code: any call into it may throw. Such a throw is logged once per call name and that
/// one step is skipped (no ad, no load), so a broken SDK never stops the game or floods the log.
/// </para>
/// </remarks>
public sealed partial class AdController : Behaviour
{
    public static AdController? instance;

    /// <summary>How long a loaded app-open ad may be shown.</summary>
    public static readonly TimeSpan APPOPEN_TIMEOUT = TimeSpan.FromHours(4);

    public DateTime appOpenExpireTime;
    public IAppOpenAd? appOpenAd;
    public IBannerView? bannerView;
    public AdPosition Banner_position;
    public IInterstitialAd? interstitialAd;
    public IRewardedAd? rewardedAd;
    public IRewardedInterstitialAd? rewardedInterstitialAd;
    public List<string> BannerAppId = [];
    public List<string> InterAppId = [];
    public List<string> RewardAppId = [];

    /// <summary>Bound scene callbacks, run in order; null when none are bound.</summary>
    public List<Action>? OnAdLoadedEvent;
    public List<Action>? OnAdFailedToLoadEvent;
    public List<Action>? OnAdOpeningEvent;
    public List<Action>? OnAdClosedEvent;

    public bool Test_Ads;
    public int banneridcount;
    public int interidcount;
    public int rewardcount;

    /// <summary>The ads SDK, given by whoever builds the controller's object.</summary>
    public IAdsSdk? sdk;

    /// <summary>The deployment's values that are not authored fields: test and fixed identifiers, keyword, consent scene.</summary>
    public AdSettings settings = AdSettings.Default;

    /// <summary>Local time, for the app-open ad's expiry.</summary>
    public IClock clock = SystemClock.Instance;

    private readonly WaitForSeconds startupGap = new(0.2f);
    private readonly LoadCallbacks loaded;
    private readonly BannerHandlers bannerHandlers;
    private readonly FullScreenHandlers interstitialHandlers;
    private readonly FullScreenHandlers rewardedHandlers;
    private readonly FullScreenHandlers rewardedInterstitialHandlers;
    private readonly FullScreenHandlers appOpenHandlers;
    private Log? log;
    private IReadOnlyList<string> requestKeywords = [];
    private string? requestKeywordsFor;
    private IEnumerator? startup;
    private int gameThread;
    private bool reportedNoBanner;
    private bool reportedNoInterstitial;
    private bool reportedNoRewarded;
    private bool reportedNoRewardedInterstitial;
    private bool reportedNoAppOpen;

    /// <summary>Makes the SDK's callbacks once: a banner or ad loaded at every level start then costs no new ones.</summary>
    public AdController()
    {
        loaded = new LoadCallbacks(this);
        bannerHandlers = new BannerHandlers(this);
        interstitialHandlers = new FullScreenHandlers(this, InterstitialTexts);
        rewardedHandlers = new FullScreenHandlers(this, RewardedTexts);
        rewardedInterstitialHandlers = new FullScreenHandlers(this, RewardedInterstitialTexts);
        appOpenHandlers = new FullScreenHandlers(this, AppOpenTexts);
    }

    /// <summary>True while an app-open ad is held, can be shown, and was loaded less than <see cref="APPOPEN_TIMEOUT"/> ago.</summary>
    public bool IsAppOpenAdAvailable => appOpenAd is not null && CanShow(appOpenAd) && clock.Now < appOpenExpireTime;

    private Log Log => log ??= Runtime.Log;

    /// <summary>Takes the authored lists and flags and the deployment's values from the settings file.</summary>
    public void Configure(AdSettings adSettings)
    {
        ArgumentNullException.ThrowIfNull(adSettings);
        settings = adSettings;
        Test_Ads = adSettings.TestAds;
        Banner_position = adSettings.BannerPosition;
        BannerAppId = [.. adSettings.BannerAppId];
        InterAppId = [.. adSettings.InterAppId];
        RewardAppId = [.. adSettings.RewardAppId];
    }

    protected override void Awake()
    {
        if (!instance.IsAlive())
        {
            instance = this;
            Runtime.Scenes.DontDestroyOnLoad(GameObject);
            log = Runtime.Log;
            gameThread = Environment.CurrentManagedThreadId;
        }
        else if (instance != this)
        {
            Destroy(GameObject);
        }
    }

    protected override void Start()
    {
        if (instance != this)
        {
            return;
        }

        if (sdk is null)
        {
            Log.Error("AdController has no ads SDK: no ads");
            return;
        }

        if (Test_Ads)
        {
            AppendTestId(BannerAppId, settings.TestBannerId);
            AppendTestId(InterAppId, settings.TestInterstitialId);
            AppendTestId(RewardAppId, settings.TestRewardedId);
        }

        // Made now, with the scene, rather than when the SDK's answer comes in play: nothing in them runs before they start.
        startup = OnInitSuccess();
        UpdateRequestKeywords();

        var ads = sdk;
        TrySdk(nameof(IAdsSdk.SetiOSAppPauseOnBackground), () => ads.SetiOSAppPauseOnBackground(true));
        List<string> testDevices = ["SIMULATOR"];
        if (settings.TestDeviceId.Length > 0)
        {
            testDevices.Add(settings.TestDeviceId);
        }

        var configuration = new RequestConfiguration(TagForChildDirectedTreatment.Unspecified, testDevices);
        TrySdk(nameof(IAdsSdk.SetRequestConfiguration), () => ads.SetRequestConfiguration(configuration));
        TrySdk(nameof(IAdsSdk.Initialize), () => ads.Initialize(status => OnMainThread(() => HandleInitCompleteAction(status))));
        TrySdk("AppStateChanged", () => ads.AppStateChanged += OnAppStateChanged);
    }

    protected override void Update()
    {
        if (sdk is null)
        {
            return;
        }

        // Inline rather than through TrySdk: this runs every frame and must not allocate.
        try
        {
            sdk.MainThread.RunPending();
        }
        catch (Exception e)
        {
            ReportSdkFault(nameof(IMainThreadExecutor.RunPending), e);
        }
    }

    protected override void OnDestroy()
    {
        // The SDK outlives the controller; a notice must not reach a destroyed one.
        var ads = sdk;
        if (ads is not null)
        {
            TrySdk("AppStateChanged", () => ads.AppStateChanged -= OnAppStateChanged);
        }
    }

    /// <summary>The timed start-up: the four full-screen formats, 0.2 s apart.</summary>
    public IEnumerator OnInitSuccess()
    {
        PrintStatus("Init Success");
        RequestAndLoadInterstitialAd();
        yield return startupGap;
        RequestAndLoadRewardedAd();
        yield return startupGap;
        RequestAndLoadRewardedInterstitialAd();
        yield return startupGap;
        RequestAndLoadAppOpenAd();
    }

    /// <summary>Replaces the banner with a new one, loaded with the identifier in use.</summary>
    public void RequestBannerAd()
    {
        if (sdk is null || !HasIdentifiers(BannerAppId, ref reportedNoBanner, nameof(BannerAppId), "banner"))
        {
            return;
        }

        PrintStatus("Requesting Banner ad.");
        var id = BannerAppId[banneridcount];
        DestroyBannerAd();
        bannerView = null;
        var banner = TrySdk(nameof(IAdsSdk.CreateBannerView), (sdk, id, Banner_position), CreateBanner);
        if (banner is null)
        {
            return;
        }

        bannerView = banner;
        if (TrySdk("banner events", (banner, bannerHandlers), RegisterBanner))
        {
            TrySdk("banner " + nameof(IBannerView.LoadAd), (banner, CreateAdRequest()), LoadBanner);
        }
    }

    public void RequestAndLoadInterstitialAd()
    {
        if (sdk is null || !HasIdentifiers(InterAppId, ref reportedNoInterstitial, nameof(InterAppId), "interstitial"))
        {
            return;
        }

        PrintStatus("Requesting Interstitial ad.");
        var id = InterAppId[interidcount];

        // The field keeps the destroyed ad until a load succeeds; a destroyed ad cannot be shown.
        DestroyInterstitialAd();
        TrySdk(nameof(IAdsSdk.LoadInterstitialAd), (sdk, id, CreateAdRequest(), loaded.Interstitial), LoadInterstitial);
    }

    public void RequestAndLoadRewardedAd()
    {
        if (sdk is null || !HasIdentifiers(RewardAppId, ref reportedNoRewarded, nameof(RewardAppId), "rewarded"))
        {
            return;
        }

        PrintStatus("Requesting Rewarded ad.");
        var id = RewardAppId[rewardcount];
        TrySdk(nameof(IAdsSdk.LoadRewardedAd), (sdk, id, CreateAdRequest(), loaded.Rewarded), LoadRewarded);
    }

    public void RequestAndLoadRewardedInterstitialAd()
    {
        if (sdk is null || !HasIdentifier(settings.RewardedInterstitialId, ref reportedNoRewardedInterstitial, "rewardedInterstitialId", "rewarded interstitial"))
        {
            return;
        }

        PrintStatus("Requesting Rewarded Interstitial ad.");
        TrySdk(nameof(IAdsSdk.LoadRewardedInterstitialAd), (sdk, settings.RewardedInterstitialId, CreateAdRequest(), loaded.RewardedInterstitial), LoadRewardedInterstitial);
    }

    public void RequestAndLoadAppOpenAd()
    {
        if (sdk is null || !HasIdentifier(settings.AppOpenId, ref reportedNoAppOpen, "appOpenId", "app open"))
        {
            return;
        }

        PrintStatus("Requesting App Open ad.");
        if (appOpenAd is not null)
        {
            DestroyAppOpenAd();
        }

        TrySdk(nameof(IAdsSdk.LoadAppOpenAd), (sdk, settings.AppOpenId, CreateAdRequest(), loaded.AppOpen), LoadAppOpen);
    }

    /// <summary>True when the held interstitial can be shown; otherwise starts a load for a later attempt.</summary>
    public bool InterAvailable()
    {
        if (interstitialAd is not null && CanShow(interstitialAd))
        {
            return true;
        }

        RequestAndLoadInterstitialAd();
        return false;
    }

    /// <summary>True when the held rewarded ad can be shown; otherwise starts a load for a later attempt.</summary>
    public bool RewardAvailable()
    {
        if (rewardedAd is not null && CanShow(rewardedAd))
        {
            return true;
        }

        RequestAndLoadRewardedAd();
        return false;
    }

    public void ShowInterstitialAd()
    {
        PrintStatus("Inter Show Called");
        if (!InterAvailable())
        {
            PrintStatus("Interstitial ad is not ready yet.");
            return;
        }

        PrintStatus("Inter Available");
        var ad = interstitialAd!;
        TrySdk("interstitial " + nameof(IInterstitialAd.Show), ad, ShowInterstitial);
    }

    /// <summary>Shows the held rewarded ad; <paramref name="Reward"/> runs when the player has earned the reward.</summary>
    public void ShowRewardedAd(Action? Reward)
    {
        PrintStatus("Reward Show Called");
        if (!RewardAvailable())
        {
            PrintStatus("reward ad is not ready yet.");
            return;
        }

        PrintStatus("Reward Available");
        var ad = rewardedAd!;
        TrySdk("rewarded " + nameof(IRewardedAd.Show), () => ad.Show(reward => OnMainThread(() =>
        {
            Reward?.Invoke();
            PrintStatus("Rewarded ad granted a reward: " + Amount(reward));
        })));
    }

    public void ShowRewardedInterstitialAd()
    {
        if (rewardedInterstitialAd is null)
        {
            PrintStatus("Rewarded interstitial ad is not ready yet.");
            return;
        }

        var ad = rewardedInterstitialAd;
        TrySdk("rewarded interstitial " + nameof(IRewardedInterstitialAd.Show), () =>
            ad.Show(reward => OnMainThread(() => PrintStatus("Rewarded interstitial granded a reward: " + Amount(reward)))));
    }

    /// <summary>Shows the held app-open ad if it is still available; otherwise does nothing.</summary>
    public void ShowAppOpenAd()
    {
        if (IsAppOpenAdAvailable)
        {
            TrySdk("app open " + nameof(IAppOpenAd.Show), appOpenAd!, ShowAppOpen);
        }
    }

    /// <summary>
    /// The SDK's application-state notice, on whatever thread it arrives: logs the state, then hands the
    /// foreground reaction to the main-thread executor, so the app-open ad shows during the next frame.
    /// </summary>
    public void OnAppStateChanged(AppState state)
    {
        PrintStatus("App State is " + state);
        var ads = sdk;
        TrySdk(nameof(IMainThreadExecutor.Enqueue), () => ads?.MainThread.Enqueue(() =>
        {
            if (this.IsAlive() && state == AppState.Foreground)
            {
                ShowAppOpenAd();
            }
        }));
    }

    public void DestroyBannerAd()
    {
        var banner = bannerView;
        if (banner is not null)
        {
            TrySdk("banner " + nameof(IBannerView.Destroy), banner, DestroyBanner);
        }
    }

    public void DestroyInterstitialAd()
    {
        var ad = interstitialAd;
        if (ad is not null)
        {
            TrySdk<IFullScreenAd>("interstitial " + nameof(IFullScreenAd.Destroy), ad, DestroyFullScreen);
        }
    }

    public void DestroyAppOpenAd()
    {
        var ad = appOpenAd;
        if (ad is not null)
        {
            TrySdk<IFullScreenAd>("app open " + nameof(IFullScreenAd.Destroy), ad, DestroyFullScreen);
        }

        appOpenAd = null;
    }

    public void OpenAdInspector()
    {
        PrintStatus("Opening Ad inspector.");
        var ads = sdk;
        TrySdk(nameof(IAdsSdk.OpenAdInspector), () => ads?.OpenAdInspector(error => OnMainThread(() => PrintStatus(error is null
            ? "Ad inspector opened successfully."
            : "Ad inspector failed to open with error: " + error.Message))));
    }

    /// <summary>Loads the consent-form scene, replacing the current scenes.</summary>
    public void LoadConsentScene() => Runtime.Scenes.LoadScene(settings.ConsentScene);

    private static void AppendTestId(List<string> ids, string testId)
    {
        if (testId.Length > 0)
        {
            ids.Add(testId);
        }
    }

    private static string Amount(Reward reward) => reward.Amount.ToString(CultureInfo.InvariantCulture);

    private void HandleInitCompleteAction(InitializationStatus initstatus)
    {
        _ = initstatus;
        PrintStatus("Initialization complete.");
        StartRoutine(startup ?? OnInitSuccess());
        startup = null;
    }

    private AdRequest CreateAdRequest()
    {
        UpdateRequestKeywords();
        return new AdRequest(requestKeywords);
    }

    // The keyword list is read-only, so one per keyword setting serves every request.
    private void UpdateRequestKeywords()
    {
        var keyword = settings.Keyword;
        if (!ReferenceEquals(keyword, requestKeywordsFor))
        {
            requestKeywords = keyword.Length > 0 ? Array.AsReadOnly([keyword]) : [];
            requestKeywordsFor = keyword;
        }
    }

    private void InterstitialLoaded(IInterstitialAd? ad, AdError? error)
    {
        if (error is not null)
        {
            UpdateInterId();
            PrintStatus("Interstitial ad failed to load with error: " + error.Message);
        }
        else if (ad is null)
        {
            UpdateInterId();
            PrintStatus("Interstitial ad failed to load.");
        }
        else
        {
            PrintStatus("Interstitial ad loaded.");
            interstitialAd = ad;
            TrySdk("interstitial events", ((IFullScreenAd)ad, interstitialHandlers), RegisterFullScreen);
        }
    }

    private void RewardedLoaded(IRewardedAd? ad, AdError? error)
    {
        if (error is not null)
        {
            UpdateRewardId();
            PrintStatus("Rewarded ad failed to load with error: " + error.Message);
        }
        else if (ad is null)
        {
            UpdateRewardId();
            PrintStatus("Rewarded ad failed to load.");
        }
        else
        {
            PrintStatus("Rewarded ad loaded.");
            rewardedAd = ad;
            TrySdk("rewarded events", ((IFullScreenAd)ad, rewardedHandlers), RegisterFullScreen);
        }
    }

    private void RewardedInterstitialLoaded(IRewardedInterstitialAd? ad, AdError? error)
    {
        if (error is not null)
        {
            PrintStatus("Rewarded interstitial ad failed to load with error: " + error.Message);
        }
        else if (ad is null)
        {
            PrintStatus("Rewarded interstitial ad failed to load.");
        }
        else
        {
            PrintStatus("Rewarded interstitial ad loaded.");
            rewardedInterstitialAd = ad;
            TrySdk("rewarded interstitial events", ((IFullScreenAd)ad, rewardedInterstitialHandlers), RegisterFullScreen);
        }
    }

    private void AppOpenLoaded(IAppOpenAd? ad, AdError? error)
    {
        if (error is not null)
        {
            PrintStatus("App open ad failed to load with error: " + error.Message);
        }
        else if (ad is null)
        {
            PrintStatus("App open ad failed to load.");
        }
        else
        {
            PrintStatus("App Open ad loaded. Please background the app and return.");
            appOpenAd = ad;
            appOpenExpireTime = clock.Now + APPOPEN_TIMEOUT;
            TrySdk("app open events", ((IFullScreenAd)ad, appOpenHandlers), RegisterFullScreen);
        }
    }

    // Rotation runs only after a failed load; a load that works keeps its identifier in use.
    private void UpdateBannerId() => banneridcount = banneridcount < BannerAppId.Count - 1 ? banneridcount + 1 : 0;

    private void UpdateInterId()
    {
        if (interidcount < InterAppId.Count - 1)
        {
            interidcount++;
            RequestAndLoadInterstitialAd();
        }
        else
        {
            interidcount = 0;
        }
    }

    private void UpdateRewardId()
    {
        if (rewardcount < RewardAppId.Count - 1)
        {
            rewardcount++;
            RequestAndLoadRewardedAd();
        }
        else
        {
            rewardcount = 0;
        }
    }

    private void PrintStatus(string message) => Log.Info(message);

    /// <summary>An empty list would index past its end: one error, then the format stays off.</summary>
    private bool HasIdentifiers(List<string> ids, ref bool reported, string name, string format) =>
        ids.Count > 0 || ReportMissing(ref reported, $"{name} is empty: no {format} ads");

    private bool HasIdentifier(string id, ref bool reported, string name, string format) =>
        id.Length > 0 || ReportMissing(ref reported, $"{name} is not set: no {format} ads");

    private bool ReportMissing(ref bool reported, string message)
    {
        if (!reported)
        {
            reported = true;
            Log.Error(message);
        }

        return false;
    }

    /// <summary>Runs an SDK callback on the game's thread: now when already there, else during the next frame.</summary>
    private void OnMainThread(Action action)
    {
        if (Environment.CurrentManagedThreadId == gameThread)
        {
            if (this.IsAlive())
            {
                action();
            }

            return;
        }

        HandToMainThread(action);
    }

    // Apart from OnMainThread: the closure's captures would otherwise be made at its entry, on the game's thread too.
    private void HandToMainThread(Action action)
    {
        // This runs on the SDK's thread: a throw here would take the whole process down with it.
        try
        {
            sdk?.MainThread.Enqueue(() =>
            {
                if (this.IsAlive())
                {
                    action();
                }
            });
        }
        catch (Exception e)
        {
            ReportSdkFault(nameof(IMainThreadExecutor.Enqueue), e);
        }
    }
}
