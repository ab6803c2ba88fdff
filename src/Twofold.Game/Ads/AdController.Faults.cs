using Twofold.Game.Platform;

namespace Twofold.Game.Ads;

public sealed partial class AdController
{
    // Touched from the game's thread and the SDK's threads alike; the set is its own lock.
    private readonly HashSet<string> reportedSdkFaults = new(StringComparer.Ordinal);

    /// <summary>Makes one call into the SDK; a throw is logged (once per <paramref name="call"/>) and skips that step.</summary>
    /// <returns>False when the call threw.</returns>
    private bool TrySdk(string call, Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e)
        {
            ReportSdkFault(call, e);
            return false;
        }
    }

    /// <summary>
    /// The same with the call's arguments handed in as <paramref name="state"/>: with a static lambda nothing is
    /// captured, so a call on a level's path makes no closure.
    /// </summary>
    private bool TrySdk<T>(string call, T state, Action<T> action)
    {
        try
        {
            action(state);
            return true;
        }
        catch (Exception e)
        {
            ReportSdkFault(call, e);
            return false;
        }
    }

    /// <summary>An SDK call that gives an object back: null when it threw (logged as above) or gave none.</summary>
    private TResult? TrySdk<T, TResult>(string call, T state, Func<T, TResult?> make)
        where TResult : class
    {
        try
        {
            return make(state);
        }
        catch (Exception e)
        {
            ReportSdkFault(call, e);
            return null;
        }
    }

    /// <summary>A throwing check counts as not ready, so the caller loads a fresh ad instead.</summary>
    private bool CanShow(IFullScreenAd ad)
    {
        try
        {
            return ad.CanShowAd();
        }
        catch (Exception e)
        {
            ReportSdkFault(nameof(IFullScreenAd.CanShowAd), e);
            return false;
        }
    }

    private void ReportSdkFault(string call, Exception e)
    {
        lock (reportedSdkFaults)
        {
            if (!reportedSdkFaults.Add(call))
            {
                return;
            }
        }

        Log.Error($"Ads SDK {call} failed; the game goes on without it", e);
    }
}
