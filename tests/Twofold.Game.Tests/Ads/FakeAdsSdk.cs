using Twofold.Game.Platform;

namespace Twofold.Game.Tests.Ads;

public enum LoadOutcome
{
    Ad,
    Error,
    Nothing,
}

internal sealed record LoadCall(AdFormat Format, string AdUnitId, AdRequest Request, ScreenOrientation? Orientation);

/// <summary>
/// A scripted ads SDK: loads answer at once on the caller's thread as <see cref="Outcome"/> says, or wait in
/// <see cref="Held"/> while <see cref="Hold"/> is set, so a test can deliver them later, from any thread.
/// <see cref="Throwing"/> breaks one of its calls; <see cref="AnswerOnOtherThreads"/> answers from the pool.
/// </summary>
internal sealed class FakeAdsSdk : IAdsSdk, IMainThreadExecutor
{
    private readonly List<Action> held = [];
    private int throwCount;
    private int answersInFlight;

    public event Action<AppState>? AppStateChanged;

    public MainThreadQueue Queue { get; } = new();

    public IMainThreadExecutor MainThread => this;

    /// <summary>The name of the one call (SDK, ad, banner or executor) that throws every time; null for none.</summary>
    public string? Throwing { get; set; }

    /// <summary>How often <see cref="Throwing"/> threw.</summary>
    public int ThrowCount => Volatile.Read(ref throwCount);

    /// <summary>Answers run on thread-pool threads while the game goes on, as a real SDK's do.</summary>
    public bool AnswerOnOtherThreads { get; set; }

    /// <summary>Answers started on other threads that have not finished yet.</summary>
    public int AnswersInFlight => Volatile.Read(ref answersInFlight);

    /// <summary>What banner loads give once <see cref="BannerOutcomes"/> is empty.</summary>
    public LoadOutcome BannerOutcome { get; set; } = LoadOutcome.Ad;

    /// <summary>What each full-screen load gives; an ad unless told otherwise.</summary>
    public Func<LoadCall, LoadOutcome> Outcome { get; set; } = _ => LoadOutcome.Ad;

    /// <summary>What successive banner loads give; an ad once the queue is empty.</summary>
    public Queue<LoadOutcome> BannerOutcomes { get; } = new();

    public bool Hold { get; set; }

    public int HeldCount => held.Count;

    public List<LoadCall> Loads { get; } = [];

    public List<FakeAd> Ads { get; } = [];

    public List<FakeBanner> Banners { get; } = [];

    public bool PauseOnBackground { get; private set; }

    public RequestConfiguration? Configuration { get; private set; }

    public int InitializeCalls { get; private set; }

    public AdError? InspectorAnswer { get; set; }

    public int AppStateSubscribers => AppStateChanged?.GetInvocationList().Length ?? 0;

    public FakeAd Last(AdFormat format) => Ads.Last(a => a.Format == format);

    public void RaiseAppState(AppState state) => AppStateChanged?.Invoke(state);

    /// <summary>Delivers every held callback, oldest first, on the calling thread.</summary>
    public void Release()
    {
        var callbacks = held.ToArray();
        held.Clear();
        foreach (var callback in callbacks)
        {
            callback();
        }
    }

    public void SetiOSAppPauseOnBackground(bool pause)
    {
        Fault(nameof(SetiOSAppPauseOnBackground));
        PauseOnBackground = pause;
    }

    public void SetRequestConfiguration(RequestConfiguration configuration)
    {
        Fault(nameof(SetRequestConfiguration));
        Configuration = configuration;
    }

    public void Enqueue(Action action)
    {
        Fault(nameof(Enqueue));
        Queue.Enqueue(action);
    }

    public void RunPending()
    {
        Fault(nameof(RunPending));
        Queue.RunPending();
    }

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        Fault(nameof(Initialize));
        InitializeCalls++;
        Answer(() => onComplete(new InitializationStatus("fake")));
    }

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        Fault(nameof(CreateBannerView));
        var banner = new FakeBanner(this, adUnitId, size, position);
        Banners.Add(banner);
        return banner;
    }

    public void LoadInterstitialAd(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded) =>
        Load(new LoadCall(AdFormat.Interstitial, adUnitId, request, null), (ad, error) => onLoaded(ad, error));

    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded) =>
        Load(new LoadCall(AdFormat.Rewarded, adUnitId, request, null), (ad, error) => onLoaded(ad, error));

    public void LoadRewardedInterstitialAd(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> onLoaded) =>
        Load(new LoadCall(AdFormat.RewardedInterstitial, adUnitId, request, null), (ad, error) => onLoaded(ad, error));

    public void LoadAppOpenAd(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded) =>
        Load(new LoadCall(AdFormat.AppOpen, adUnitId, request, orientation), (ad, error) => onLoaded(ad, error));

    public void OpenAdInspector(Action<AdError?> onResult) => Answer(() => onResult(InspectorAnswer));

    /// <summary>Throws when <paramref name="call"/> is the broken one.</summary>
    internal void Fault(string call)
    {
        if (Throwing == call)
        {
            Interlocked.Increment(ref throwCount);
            throw new InvalidOperationException(call + " is broken");
        }
    }

    internal void Answer(Action callback)
    {
        if (Hold)
        {
            held.Add(callback);
        }
        else if (AnswerOnOtherThreads)
        {
            Interlocked.Increment(ref answersInFlight);
            ThreadPool.UnsafeQueueUserWorkItem(
                _ =>
                {
                    try
                    {
                        callback();
                    }
                    finally
                    {
                        Interlocked.Decrement(ref answersInFlight);
                    }
                },
                null);
        }
        else
        {
            callback();
        }
    }

    private void Load(LoadCall call, Action<FakeAd?, AdError?> onLoaded)
    {
        Fault("Load" + call.Format + "Ad");
        Loads.Add(call);
        Answer(() =>
        {
            switch (Outcome(call))
            {
                case LoadOutcome.Error:
                    onLoaded(null, new AdError("no fill"));
                    break;
                case LoadOutcome.Nothing:
                    onLoaded(null, null);
                    break;
                default:
                    var ad = new FakeAd(call.Format, call.AdUnitId) { Sdk = this };
                    lock (Ads)
                    {
                        Ads.Add(ad);
                    }

                    onLoaded(ad, null);
                    break;
            }
        });
    }
}

/// <summary>A held ad of any full-screen format; a test raises its events by name.</summary>
internal sealed class FakeAd(AdFormat format, string adUnitId) : IInterstitialAd, IRewardedAd, IRewardedInterstitialAd, IAppOpenAd
{
    public event Action? OnAdImpressionRecorded;

    public event Action? OnAdClicked;

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action<AdError>? OnAdFullScreenContentFailed;

    public event Action<AdValue>? OnAdPaid;

    public AdFormat Format { get; } = format;

    public string AdUnitId { get; } = adUnitId;

    /// <summary>The SDK whose <see cref="FakeAdsSdk.Throwing"/> can break this ad's calls.</summary>
    public FakeAdsSdk? Sdk { get; init; }

    public int Shows { get; private set; }

    public bool Destroyed { get; private set; }

    public Action<Reward>? RewardCallback { get; private set; }

    public bool CanShowAd()
    {
        Sdk?.Fault(nameof(CanShowAd));
        return Shows == 0 && !Destroyed;
    }

    public void Show()
    {
        Sdk?.Fault(nameof(Show));
        Shows++;
    }

    public void Show(Action<Reward> onUserEarnedReward)
    {
        Sdk?.Fault(nameof(Show));
        Shows++;
        RewardCallback = onUserEarnedReward;
    }

    public void Destroy()
    {
        Sdk?.Fault(nameof(Destroy));
        Destroyed = true;
    }

    public void Raise(string name)
    {
        switch (name)
        {
            case "impression": OnAdImpressionRecorded?.Invoke(); break;
            case "click": OnAdClicked?.Invoke(); break;
            case "opened": OnAdFullScreenContentOpened?.Invoke(); break;
            case "closed": OnAdFullScreenContentClosed?.Invoke(); break;
            case "failed to show": OnAdFullScreenContentFailed?.Invoke(new AdError("busy")); break;
            case "paid": OnAdPaid?.Invoke(new AdValue("USD", 1250000)); break;
            default: throw new ArgumentException(name, nameof(name));
        }
    }
}

/// <summary>A banner that answers its load from <see cref="FakeAdsSdk.BannerOutcomes"/>.</summary>
internal sealed class FakeBanner(FakeAdsSdk sdk, string adUnitId, AdSize size, AdPosition position) : IBannerView
{
    public event Action? OnBannerAdLoaded;

    public event Action<AdError>? OnBannerAdLoadFailed;

    public event Action? OnAdImpressionRecorded;

    public event Action? OnAdClicked;

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action<AdValue>? OnAdPaid;

    public string AdUnitId { get; } = adUnitId;

    public AdSize Size { get; } = size;

    public AdPosition Position { get; } = position;

    public List<AdRequest> Requests { get; } = [];

    public bool Destroyed { get; private set; }

    public void LoadAd(AdRequest request)
    {
        sdk.Fault("LoadBannerAd");
        Requests.Add(request);
        var outcome = sdk.BannerOutcomes.Count > 0 ? sdk.BannerOutcomes.Dequeue() : sdk.BannerOutcome;
        sdk.Answer(() => Raise(outcome == LoadOutcome.Ad ? "loaded" : "failed to load"));
    }

    public void Destroy()
    {
        sdk.Fault("DestroyBanner");
        Destroyed = true;
    }

    public void Raise(string name)
    {
        switch (name)
        {
            case "loaded": OnBannerAdLoaded?.Invoke(); break;
            case "failed to load": OnBannerAdLoadFailed?.Invoke(new AdError("no fill")); break;
            case "impression": OnAdImpressionRecorded?.Invoke(); break;
            case "click": OnAdClicked?.Invoke(); break;
            case "opened": OnAdFullScreenContentOpened?.Invoke(); break;
            case "closed": OnAdFullScreenContentClosed?.Invoke(); break;
            case "paid": OnAdPaid?.Invoke(new AdValue("USD", 1250000)); break;
            default: throw new ArgumentException(name, nameof(name));
        }
    }
}

internal sealed class FakeClock(DateTime now) : IClock
{
    public DateTime Now { get; set; } = now;
}
