using Twofold.Game.Platform;
using Xunit.Abstractions;

namespace Twofold.Game.Tests.Ads;

/// <summary>Two levels played by the bot over an ads SDK that fails in every way it can.</summary>
public class AdsSdkFaultTests(ITestOutputHelper output)
{
    private const int Levels = 2;

    [Theory]
    [InlineData("SetiOSAppPauseOnBackground", false)]
    [InlineData("SetRequestConfiguration", false)]
    [InlineData("Initialize", false)]
    [InlineData("CreateBannerView", false)]
    [InlineData("LoadBannerAd", false)]
    [InlineData("DestroyBanner", false)]
    [InlineData("LoadInterstitialAd", false)]
    [InlineData("LoadRewardedAd", false)]
    [InlineData("LoadRewardedInterstitialAd", false)]
    [InlineData("LoadAppOpenAd", false)]
    [InlineData("CanShowAd", false)]
    [InlineData("Show", false)]
    [InlineData("Destroy", false)]
    [InlineData("RunPending", false)]
    [InlineData("Enqueue", true)]
    public void AThrowingSdkCall_IsLoggedOnce_AndTheLevelStillEnds(string call, bool fromOtherThreads)
    {
        var ads = new AdsHost(script: sdk =>
        {
            sdk.Throwing = call;
            sdk.AnswerOnOtherThreads = fromOtherThreads;
        });

        Assert.Equal(Levels, PlayLevels(ads));
        Assert.True(SpinWait.SpinUntil(() => ads.Sdk.AnswersInFlight == 0, TimeSpan.FromSeconds(10)));
        Assert.True(ads.Sdk.ThrowCount > 0, $"{call} was never called");
        var line = Assert.Single(ads.Errors, e => e.StartsWith("Ads SDK", StringComparison.Ordinal));
        Assert.EndsWith($": InvalidOperationException: {call} is broken", line);
        output.WriteLine($"{call} threw {ads.Sdk.ThrowCount} times: {line}");
    }

    [Fact]
    public void EveryLoadFailing_LeavesNoAdAndNoErrors_RetriesOnlyThroughTheIdentifierLists_AndTheLevelStillEnds()
    {
        var ads = new AdsHost(script: sdk =>
        {
            sdk.Outcome = _ => LoadOutcome.Error;
            sdk.BannerOutcome = LoadOutcome.Error;
        });

        Assert.Equal(Levels, PlayLevels(ads));
        Assert.Empty(ads.Sdk.Ads);
        Assert.DoesNotContain(ads.Errors, e => e.StartsWith("Ads SDK", StringComparison.Ordinal));
        Assert.Contains("Interstitial ad failed to load with error: no fill", ads.Lines);

        // A retry per frame would make thousands here.
        Assert.InRange(ads.Sdk.Loads.Count, 4, 40);
        Assert.Equal(Levels, ads.Sdk.Banners.Count);
        output.WriteLine($"{ads.Sdk.Loads.Count} loads and {ads.Sdk.Banners.Count} banners over {Levels} levels");
    }

    [Fact]
    public void AnswersFromPoolThreads_ReachTheSceneOnlyOnTheGameThread_AndTheLevelEndShowsTheLoadedAd()
    {
        var ads = new AdsHost(script: sdk => sdk.AnswerOnOtherThreads = true);
        var gameThread = Environment.CurrentManagedThreadId;
        var sceneThreads = new List<int>();
        ads.Controller.OnAdLoadedEvent = [() => sceneThreads.Add(Environment.CurrentManagedThreadId)];
        ads.Controller.OnAdOpeningEvent = [() => sceneThreads.Add(Environment.CurrentManagedThreadId)];
        // Frames go on until the four preloads are in, whatever the pool's speed, so the result panel has an
        // interstitial to show.
        Assert.True(SpinWait.SpinUntil(
            () =>
            {
                ads.Host.Frame();
                return ads.Sdk.AnswersInFlight == 0 && ads.Sdk.Queue.PendingCount == 0 && ads.Sdk.Ads.Count == 4;
            },
            TimeSpan.FromSeconds(10)));
        ads.Host.Frame();

        Assert.Equal(1, BotLevels.Play(ads.Host.Runtime, 1));

        Assert.Equal(1, ads.Sdk.Ads.Where(a => a.Format == AdFormat.Interstitial).Sum(a => a.Shows));
        Assert.True(SpinWait.SpinUntil(() => ads.Sdk.AnswersInFlight == 0, TimeSpan.FromSeconds(10)));
        ads.Host.Frame();
        Assert.NotEmpty(sceneThreads);
        Assert.All(sceneThreads, t => Assert.Equal(gameThread, t));
        Assert.DoesNotContain(ads.Errors, e => e.StartsWith("Ads SDK", StringComparison.Ordinal));
    }

    private static int PlayLevels(AdsHost ads)
    {
        ads.StartUp();
        return BotLevels.Play(ads.Host.Runtime, Levels);
    }
}
