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

    [Theory]
    [InlineData("throws", "Could not resolve all analytics dependencies: InvalidOperationException: check is broken")]
    [InlineData("faults", "Could not resolve all analytics dependencies: TimeoutException: check timed out")]
    [InlineData("no app", "Could not resolve all analytics dependencies: InvalidOperationException: no default app")]
    public void ABrokenSdk_WritesOneErrorLine_AndTheGameRunsOnWithoutAnalytics(string fault, string error)
    {
        var host = new GameTestRuntime();
        GameAnalytics? analytics = null;
        host.Load("Splash", rt =>
        {
            analytics = rt.CreateObject("Analytics").AddComponent<GameAnalytics>();
            analytics.sdk = new BrokenAnalyticsSdk(fault);
        });

        host.Frame();

        Assert.True(SpinWait.SpinUntil(() => host.Capture.Errors.Count > 0, TimeSpan.FromSeconds(10)));
        host.Frame(10);
        Assert.Equal([error], host.Capture.Errors.Select(e => e.Message));
        Assert.Null(analytics!.app);
    }
}
