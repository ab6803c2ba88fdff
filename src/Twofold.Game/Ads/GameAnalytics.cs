using Twofold.Engine;
using Twofold.Game.Platform;

namespace Twofold.Game.Ads;

/// <summary>Makes the analytics SDK ready; nothing else in the game talks to it.</summary>
public sealed class GameAnalytics : Behaviour
{
    /// <summary>The SDK's default application object, once its dependencies are available.</summary>
    public IAnalyticsApp? app;

    /// <summary>The analytics SDK, given by whoever builds the object.</summary>
    public IAnalyticsSdk? sdk;

    protected override void Start()
    {
        if (sdk is null)
        {
            Runtime.Log.Error("GameAnalytics has no analytics SDK: no analytics");
            return;
        }

        // The continuation runs on whatever thread completes the check: it only stores app or writes a line.
        var analytics = sdk;
        var log = Runtime.Log;
        _ = analytics.CheckAndFixDependenciesAsync().ContinueWith(
            check =>
            {
                // A check that throws is as unavailable as one that says so.
                var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
                if (status == DependencyStatus.Available)
                {
                    Volatile.Write(ref app, analytics.DefaultInstance);
                }
                else
                {
                    log.Error("Could not resolve all analytics dependencies: " + status);
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }
}
