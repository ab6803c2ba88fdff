using Twofold.Game.Ads;
using Twofold.Game.Platform;
using Twofold.Game.Tests.Support;

namespace Twofold.Game.Tests.Ads;

/// <summary>A splash-like scene whose "ad" object carries a controller over a <see cref="FakeAdsSdk"/>.</summary>
internal sealed class AdsHost
{
    public static readonly AdSettings Settings = new(
        TestAds: false,
        BannerPosition: AdPosition.Bottom,
        BannerAppId: ["banner-0", "banner-1", "banner-2"],
        InterAppId: ["inter-0", "inter-1"],
        RewardAppId: ["reward-0"],
        TestBannerId: "test-banner",
        TestInterstitialId: "test-inter",
        TestRewardedId: "test-reward",
        RewardedInterstitialId: "fixed-rewarded-interstitial",
        AppOpenId: "fixed-app-open",
        TestDeviceId: "0123456789ABCDEF0123456789ABCDEF",
        Keyword: "sample keyword",
        ConsentScene: "ConsentForm");

    public AdsHost(AdSettings? settings = null, Action<FakeAdsSdk>? script = null)
    {
        script?.Invoke(Sdk);
        Host.Load("Splash", rt =>
        {
            Controller = rt.CreateObject("ad").AddComponent<AdController>();
            Controller.sdk = Sdk;
            Controller.clock = Clock;
            Controller.Configure(settings ?? Settings);
        });
    }

    public GameTestRuntime Host { get; } = new();

    public FakeAdsSdk Sdk { get; } = new();

    public FakeClock Clock { get; } = new(new DateTime(2025, 6, 1, 12, 0, 0, DateTimeKind.Local));

    public AdController Controller { get; private set; } = null!;

    public string[] Lines => [.. Host.Capture.Lines.Select(l => l.Message)];

    public string[] Errors => [.. Host.Capture.Errors.Select(l => l.Message)];

    /// <summary>One second of frames: start, initialisation and the whole start-up routine.</summary>
    public void StartUp() => Host.Frame(60);

    public void ClearLog() => Host.Capture.Clear();

    /// <summary>Runs <paramref name="action"/> on a thread of its own and waits for it.</summary>
    public static int OnOtherThread(Action action)
    {
        var id = 0;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            id = Environment.CurrentManagedThreadId;
            try
            {
                action();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null)
        {
            throw new InvalidOperationException("the other thread failed", failure);
        }

        return id;
    }
}
