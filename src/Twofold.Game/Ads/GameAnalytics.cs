using Twofold.Engine;
using Twofold.Game.Platform;

namespace Twofold.Game.Ads;

/// <summary>
/// Makes the analytics SDK ready; nothing else in the game talks to it. An SDK that throws, synchronously or
/// from its task, is reported in one error line and the game goes on without analytics.
/// </summary>
public sealed class GameAnalytics : Behaviour
{
    private const string Unresolved = "Could not resolve all analytics dependencies";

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

        var analytics = sdk;
        var log = Runtime.Log;
        Task<DependencyStatus> check;
        try
        {
            check = analytics.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            log.Error(Unresolved, e);
            return;
        }

        // The continuation runs on whatever thread completes the check: it only stores app or writes a line,
        // and must not throw there, where nobody would see it.
        _ = check.ContinueWith(
            done =>
            {
                if (!done.IsCompletedSuccessfully)
                {
                    var fault = done.Exception?.InnerException;
                    log.Error(fault is null ? $"{Unresolved}: {DependencyStatus.UnavailableOther}" : $"{Unresolved}: {fault.GetType().Name}: {fault.Message}");
                    return;
                }

                if (done.Result != DependencyStatus.Available)
                {
                    log.Error($"{Unresolved}: {done.Result}");
                    return;
                }

                try
                {
                    Volatile.Write(ref app, analytics.DefaultInstance);
                }
                catch (Exception e)
                {
                    log.Error(Unresolved, e);
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }
}
