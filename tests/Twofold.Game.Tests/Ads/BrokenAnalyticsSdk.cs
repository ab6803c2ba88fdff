using Twofold.Game.Platform;

namespace Twofold.Game.Tests.Ads;

/// <summary>An analytics SDK that breaks in the named way: "throws", "faults" or "no app".</summary>
internal sealed class BrokenAnalyticsSdk(string fault) : IAnalyticsSdk
{
    public IAnalyticsApp DefaultInstance => throw new InvalidOperationException("no default app");

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => fault switch
    {
        "throws" => throw new InvalidOperationException("check is broken"),
        "faults" => Task.Run(TimesOut),
        _ => Task.Run(() => DependencyStatus.Available),
    };

    private static DependencyStatus TimesOut() => throw new TimeoutException("check timed out");
}
