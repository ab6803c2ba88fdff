using Twofold.Game.Ads;
using Twofold.Game.Platform;
using Twofold.Game.Tests.Support;

namespace Twofold.Game.Tests.Ads;

public class GameAnalyticsTests
{
    [Theory]
    [InlineData(DependencyStatus.Available, null)]
    [InlineData(DependencyStatus.UnavailableMissing, "Could not resolve all analytics dependencies: UnavailableMissing")]
    public void TheDependencyCheck_ReadiesTheApp_OrWritesOneErrorLine(DependencyStatus status, string? error)
    {
        var host = new GameTestRuntime();
        var sdk = new LocalAnalyticsSdk(status);
        GameAnalytics? analytics = null;
        host.Load("Splash", rt =>
        {
            analytics = rt.CreateObject("Analytics").AddComponent<GameAnalytics>();
            analytics.sdk = sdk;
        });

        host.Frame();

        // The check completes on a thread-pool thread; the game runs on meanwhile.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref analytics!.app) is not null || host.Capture.Errors.Count > 0, TimeSpan.FromSeconds(10)));
        host.Frame(10);
        Assert.Equal(error is null ? [] : [error], host.Capture.Errors.Select(e => e.Message));
        Assert.Equal(error is null ? sdk.DefaultInstance : null, analytics!.app);
    }
}
