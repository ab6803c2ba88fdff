namespace Twofold.Game.Platform;

/// <summary>
/// An analytics SDK for the desktop that records nothing. Its dependency check completes on a thread-pool
/// thread with the status it was configured with, so the error path can be run on purpose.
/// </summary>
public sealed class LocalAnalyticsSdk(DependencyStatus status = DependencyStatus.Available) : IAnalyticsSdk
{
    public DependencyStatus Status { get; } = status;

    public IAnalyticsApp DefaultInstance { get; } = new LocalAnalyticsApp();

    public static LocalAnalyticsSdk FromSettings(DesktopAnalyticsSettings settings) => new(settings.DependencyStatus);

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => Status);

    private sealed class LocalAnalyticsApp : IAnalyticsApp
    {
        public string Name => "[DEFAULT]";
    }
}
