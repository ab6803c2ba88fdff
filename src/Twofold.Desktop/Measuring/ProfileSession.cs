using System.Globalization;
using Twofold.Desktop.Host.RunModes;
using Twofold.Desktop.Rendering;

namespace Twofold.Desktop.Measuring;

/// <summary>
/// A <c>--profile-frames</c> run: records every frame after the warm-up, the process's collections and memory
/// over the counted frames, and with <c>--bare-geometry</c> captures frames to draw them again bare.
/// </summary>
internal sealed class ProfileSession(int frames, int warmup, bool bare, StartupTimeline timeline)
{
    private readonly BareGeometryRun? bareRun = bare ? new BareGeometryRun(frames) : null;
    private ProcessFigures atStart = ProcessFigures.Now();
    private ProcessFigures atEnd;

    public FrameStats Stats { get; } = new(frames + warmup);

    public bool IsFull => Stats.IsFull;

    /// <summary>Call before drawing a frame: some counted frames are kept for the bare run.</summary>
    public void BeforeDrawing(SceneRenderer scene, CanvasRenderer canvas, int overlay) => bareRun?.BeforeDrawing(Stats.Count - warmup, scene, canvas, overlay);

    public void Add(double work, double interval, long allocated, long allocatedByGame, double gameSeconds, double presentSeconds)
    {
        Stats.Add(work, interval, allocated, allocatedByGame, gameSeconds, presentSeconds);
        if (Stats.Count == warmup)
        {
            atStart = ProcessFigures.Now();
        }
        else if (Stats.IsFull)
        {
            atEnd = ProcessFigures.Now();
        }
    }

    /// <summary>Prints the report of the game frames, then runs and reports the bare frames if asked.</summary>
    public void Finish(TextWriter output, int width, int height, string lastFrame, SceneRenderer scene, CanvasRenderer canvas, Action<int> overlay, FramePacer? pacer)
    {
        output.WriteLine(Stats.Report(width, height, warmup));
        output.WriteLine(ProcessFigures.Report(atStart, atEnd, frames));
        output.WriteLine(timeline.Report());
        output.WriteLine(lastFrame);
        if (bareRun is null)
        {
            return;
        }

        var bareStats = bareRun.Run(warmup, scene, canvas, overlay, pacer);
        var rendered = Stats.Work(warmup);
        var plain = bareStats.Work(warmup);
        var (perFrame, _, _) = bareStats.AllocatedPerFrame(warmup);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"""
            bare geometry: {Math.Max(0, bareStats.Count - warmup)} frames drawing {bareRun.Samples} captured game frames in turn without the runtime (the last: {InstanceCount(bareRun.LastScene)} meshes, {bareRun.LastScene.LabelCount} labels, {bareRun.LastInterface.Count} interface draws)
            bare frame work ms: {plain}
              of which present (swap) median {bareStats.PresentMedian(warmup) * 1000:0.00}
            bare frame interval ms: {bareStats.Interval(warmup)}
            bare allocated: {perFrame:0.0} bytes per frame
            rendered / bare frame work: median {rendered.Median / plain.Median:0.00}, p99 {rendered.P99 / plain.P99:0.00}
            """));
    }

    private static int InstanceCount(SceneFrame frame)
    {
        var count = 0;
        for (var i = 0; i < SceneFrame.MeshKinds; i++)
        {
            count += frame.Near[i].Count + frame.Far[i].Count + frame.Clear[i].Count;
        }

        return count;
    }
}
