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
