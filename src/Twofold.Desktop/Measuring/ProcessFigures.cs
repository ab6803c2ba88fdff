using System.Diagnostics;
using System.Globalization;

namespace Twofold.Desktop.Measuring;

/// <summary>
/// Process-wide figures over a stretch of frames: garbage collections per generation, bytes allocated on every
/// thread (a cross-check of the per-frame counts, which see only the loop's thread) and resident memory.
/// </summary>
internal readonly record struct ProcessFigures(int Gen0, int Gen1, int Gen2, long AllocatedAllThreads)
{
    public static ProcessFigures Now() =>
        new(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalAllocatedBytes(precise: true));

    /// <summary>The lines for the stretch from <paramref name="start"/> to <paramref name="end"/> of <paramref name="frames"/> frames.</summary>
    public static string Report(in ProcessFigures start, in ProcessFigures end, int frames)
    {
        using var process = Process.GetCurrentProcess();
        var bytes = end.AllocatedAllThreads - start.AllocatedAllThreads;
        return string.Create(CultureInfo.InvariantCulture,
            $"""
            garbage collections: gen0 {end.Gen0 - start.Gen0}, gen1 {end.Gen1 - start.Gen1}, gen2 {end.Gen2 - start.Gen2} during the {frames} frames
            allocated on all threads: {(frames == 0 ? 0 : (double)bytes / frames):0.0} bytes per frame ({bytes} in total)
            resident memory: {Environment.WorkingSet / 1048576.0:0.0} MB at the end, peak {process.PeakWorkingSet64 / 1048576.0:0.0} MB; managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB
            """);
    }
}
