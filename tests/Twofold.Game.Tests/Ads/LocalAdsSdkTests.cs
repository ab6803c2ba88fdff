using System.Diagnostics;
using Twofold.Game.Ads;
using Twofold.Game.Platform;
using Twofold.Game.Tests.Support;

namespace Twofold.Game.Tests.Ads;

public class LocalAdsSdkTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task Loads_CompleteOffTheCallersThreadAfterTheDelay_AndFailOnlyForTheConfiguredUnits()
    {
        var sdk = new LocalAdsSdk(TimeSpan.FromMilliseconds(50), ["bad"]);
        var clock = Stopwatch.StartNew();
        var good = Load(sdk, "good");
        var bad = Load(sdk, "bad");

        var (ad, error, thread, elapsed) = await good.WaitAsync(Patience);
        Assert.Null(error);
        Assert.True(ad!.CanShowAd());
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.True(elapsed >= TimeSpan.FromMilliseconds(45), $"loaded after {elapsed}");

        (ad, error, _, _) = await bad.WaitAsync(Patience);
        Assert.Null(ad);
        Assert.Equal("no fill for ad unit bad", error!.Message);

        Task<(IInterstitialAd?, AdError?, int, TimeSpan)> Load(LocalAdsSdk s, string id)
        {
            var done = new TaskCompletionSource<(IInterstitialAd?, AdError?, int, TimeSpan)>();
            s.LoadInterstitialAd(id, new AdRequest([]), (a, e) => done.SetResult((a, e, Environment.CurrentManagedThreadId, clock.Elapsed)));
            return done.Task;
        }
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, false)]
    [InlineData(AdFormat.Rewarded, true)]
    [InlineData(AdFormat.RewardedInterstitial, true)]
    [InlineData(AdFormat.AppOpen, false)]
    public async Task AShownAd_PutsUpItsCard_WhichTheCloseActionTakesDown(AdFormat format, bool rewards)
    {
        var sdk = new LocalAdsSdk(TimeSpan.Zero);
        var ad = await LoadAsync(sdk, format, "house");
        var events = new List<string>();
        ad.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdImpressionRecorded += () => events.Add("impression");
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        ad.OnAdFullScreenContentFailed += e => events.Add("failed: " + e.Message);
        void Show()
        {
            // One local class serves every format, so pick the format's own show.
            switch (format)
            {
                case AdFormat.Rewarded: ((IRewardedAd)ad).Show(r => events.Add($"reward {r.Amount}")); break;
                case AdFormat.RewardedInterstitial: ((IRewardedInterstitialAd)ad).Show(r => events.Add($"reward {r.Amount}")); break;
                case AdFormat.Interstitial: ((IInterstitialAd)ad).Show(); break;
                default: ((IAppOpenAd)ad).Show(); break;
            }
        }

        Show();
        Assert.Equal(new LocalCardState(true, format, "house"), sdk.Card);
        Assert.False(ad.CanShowAd());
        Show();
        Assert.True(sdk.CloseCard());
        Assert.False(sdk.CloseCard());

        Assert.Equal(default, sdk.Card);
        string[] closing = rewards ? ["reward 10", "closed"] : ["closed"];
        Assert.Equal(["opened", "impression", "failed: the ad has already been shown", .. closing], events);
    }

    [Fact]
    public async Task TheBanner_ShowsAtItsPositionOnceLoaded_AndGoesWhenDestroyed()
    {
        var sdk = new LocalAdsSdk(TimeSpan.Zero, ["bad"]);
        var failing = sdk.CreateBannerView("bad", AdSize.Banner, AdPosition.Top);
        var failed = new TaskCompletionSource();
        failing.OnBannerAdLoadFailed += _ => failed.SetResult();
        failing.LoadAd(new AdRequest([]));
        await failed.Task.WaitAsync(Patience);
        Assert.Equal(default, sdk.Banner);

        var banner = sdk.CreateBannerView("good", AdSize.Banner, AdPosition.TopRight);
        var loaded = new TaskCompletionSource();
        banner.OnBannerAdLoaded += loaded.SetResult;
        banner.LoadAd(new AdRequest([]));
        await loaded.Task.WaitAsync(Patience);
        Assert.Equal(new LocalBannerState(true, AdPosition.TopRight, AdSize.Banner, "good"), sdk.Banner);

        banner.Destroy();
        Assert.False(sdk.Banner.Shown);
    }

    [Fact]
    public async Task ADestroyedBannerViewComesBackAsANewBanner_ThatTheOldLoadsAnswerNeverReaches()
    {
        var sdk = new LocalAdsSdk(TimeSpan.FromMilliseconds(20));
        var old = sdk.CreateBannerView("old", AdSize.Banner, AdPosition.Top);
        var oldAnswers = 0;
        old.OnBannerAdLoaded += () => oldAnswers++;
        old.LoadAd(new AdRequest([]));
        old.Destroy();

        var renewed = sdk.CreateBannerView("new", AdSize.Banner, AdPosition.Bottom);
        var answers = 0;
        renewed.OnBannerAdLoaded += () => Interlocked.Increment(ref answers);
        renewed.LoadAd(new AdRequest([]));

        // Answers come in the order asked: once a later load's has come, both banners' have.
        await LoadAsync(sdk, AdFormat.Interstitial, "after");
        Assert.Same(old, renewed);
        Assert.Equal((0, 1), (oldAnswers, answers));
        Assert.Equal(new LocalBannerState(true, AdPosition.Bottom, AdSize.Banner, "new"), sdk.Banner);
    }

    [Fact]
    public void TheApplicationState_FollowsTheWindow_OnceAChange()
    {
        var sdk = new LocalAdsSdk(TimeSpan.Zero);
        var states = new List<AppState>();
        sdk.AppStateChanged += states.Add;

        sdk.SetWindowFocused(false);
        sdk.SetWindowFocused(false);
        sdk.SetWindowFocused(true);
        sdk.SetWindowFocused(true);

        Assert.Equal([AppState.Background, AppState.Foreground], states);
    }

    [Fact]
    public void OverTheLocalSdk_TheControllerRotates_ShowsTheBannerAndCards_AndLogsEveryStep()
    {
        var sdk = new LocalAdsSdk(TimeSpan.Zero, ["inter-0"]);
        var (host, c, FramesUntil) = StartOverLocalSdk(sdk);
        string[] Lines() => [.. host.Capture.Lines.Select(l => l.Message)];

        FramesUntil(() => c.appOpenAd is not null);
        Assert.Contains("Interstitial ad failed to load with error: no fill for ad unit inter-0", Lines());
        Assert.Equal(1, c.interidcount);

        c.RequestBannerAd();
        FramesUntil(() => Lines().Contains("Banner ad loaded."));
        Assert.Equal(new LocalBannerState(true, AdPosition.Top, AdSize.Banner, "banner-0"), sdk.Banner);

        c.ShowInterstitialAd();
        Assert.Equal(new LocalCardState(true, AdFormat.Interstitial, "inter-1"), sdk.Card);
        sdk.CloseCard();
        Assert.Equal(["Interstitial ad opening.", "Interstitial ad recorded an impression.", "Interstitial ad closed."], Lines()[^3..]);

        sdk.SetWindowFocused(false);
        sdk.SetWindowFocused(true);
        Assert.False(sdk.Card.Shown);
        host.Frame();
        Assert.Equal(new LocalCardState(true, AdFormat.AppOpen, "fixed-app-open"), sdk.Card);
    }

    [Fact]
    public void OverTheLocalSdk_ALevelsBannerAndInterstitialCalls_AllocateNothingOnTheGamesThread()
    {
        var sdk = new LocalAdsSdk(TimeSpan.Zero);
        var (host, c, FramesUntil) = StartOverLocalSdk(sdk);
        FramesUntil(() => c.appOpenAd is not null && c.interstitialAd is not null);

        // The calls of two levels: a banner each, a show at the end of each (an ad, then a load for the next), the close.
        long Level()
        {
            // The capture keeps its room from the levels before, so its lines cost nothing here.
            host.Capture.Clear();
            var before = GC.GetAllocatedBytesForCurrentThread();
            c.RequestBannerAd();
            c.ShowInterstitialAd();
            sdk.CloseCard();
            c.RequestBannerAd();
            c.ShowInterstitialAd();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            FramesUntil(() => sdk.Banner.Shown && c.interstitialAd!.CanShowAd());
            Assert.Single(host.Capture.Lines, l => l.Message == "Interstitial ad opening.");
            return bytes;
        }

        Level();
        Level();
        Assert.Equal([0, 0, 0, 0], new[] { Level(), Level(), Level(), Level() });
    }

    /// <summary>A controller over <paramref name="sdk"/> on a test runtime, and a way to run frames until the SDK has answered.</summary>
    private static (GameTestRuntime Host, AdController Controller, Action<Func<bool>> FramesUntil) StartOverLocalSdk(LocalAdsSdk sdk)
    {
        var host = new GameTestRuntime();
        AdController? c = null;
        host.Load("Splash", rt =>
        {
            c = rt.CreateObject("ad").AddComponent<AdController>();
            c.sdk = sdk;
            c.Configure(AdsHost.Settings with { BannerPosition = AdPosition.Top });
        });
        void FramesUntil(Func<bool> done)
        {
            var clock = Stopwatch.StartNew();
            while (!done())
            {
                Assert.True(clock.Elapsed < Patience, "gave up waiting; log:\n" + string.Join("\n", host.Capture.Lines.Select(l => l.Message)));
                host.Frame();
                Thread.Sleep(1);
            }
        }

        return (host, c!, FramesUntil);
    }

    private static async Task<IFullScreenAd> LoadAsync(LocalAdsSdk sdk, AdFormat format, string id)
    {
        var done = new TaskCompletionSource<IFullScreenAd>();
        void Loaded(IFullScreenAd? ad, AdError? error) => done.SetResult(ad ?? throw new InvalidOperationException(error?.Message));
        var request = new AdRequest([]);
        switch (format)
        {
            case AdFormat.Interstitial: sdk.LoadInterstitialAd(id, request, Loaded); break;
            case AdFormat.Rewarded: sdk.LoadRewardedAd(id, request, Loaded); break;
            case AdFormat.RewardedInterstitial: sdk.LoadRewardedInterstitialAd(id, request, Loaded); break;
            default: sdk.LoadAppOpenAd(id, ScreenOrientation.Portrait, request, Loaded); break;
        }

        return await done.Task.WaitAsync(Patience);
    }
}
