namespace Twofold.Benchmarks;

/// <summary>Helpers for iteration set-ups that build whole scenes.</summary>
internal static class Settle
{
    /// <summary>
    /// Collects what the set-up left behind (a scene build leaves megabytes), so no collection it caused falls
    /// into the measured frames.
    /// </summary>
    public static void Garbage()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
