using System.Globalization;
using System.Text;
using Twofold.Desktop.Rendering;

namespace Twofold.Desktop.Measuring;

/// <summary>
/// A <c>--profile-frames</c> run: records every frame after the warm-up and the process's collections and memory
/// over the counted frames; with <c>--bare-geometry</c> a bare frame follows each counted one.
/// </summary>
internal sealed class ProfileSession(int frames, int warmup, bool bare, StartupTimeline timeline)
{
    private const int Quarters = 4;
    private readonly BareGeometryRun? bareRun = bare ? new BareGeometryRun(frames) : null;
    private ProcessFigures atStart = ProcessFigures.Now();
    private ProcessFigures atEnd;
    private readonly MemoryLine memory = new(frames);

    public FrameStats Stats { get; } = new(frames + warmup);

    public bool IsFull => Stats.IsFull;

    /// <summary>Adds a presented game frame (<paramref name="sceneLoad"/>: it loaded a scene or collected after one); with <c>--bare-geometry</c> a counted one is followed by a bare frame.</summary>
    public void Add(in FrameTimes t, SceneRenderer scene, CanvasRenderer canvas, bool sceneLoad)
    {
        Stats.Add(t.Work, t.Interval, t.Allocated, t.AllocatedByGame, t.Game, t.Present);
        if (sceneLoad)
        {
            Stats.MarkSceneLoad();
        }

        if (Stats.Count == warmup)
        {
            atStart = ProcessFigures.Now();
        }
        else if (Stats.IsFull)
        {
            atEnd = ProcessFigures.Now();
        }

        if (Stats.Count > warmup)
        {
            memory.After(Stats.Count - warmup);
            bareRun?.AfterGameFrame(Stats.Count - warmup - 1, t.Work, scene, canvas);
        }
    }

    /// <summary>Prints the report of the game frames, and of the bare frames if asked.</summary>
    public void Finish(TextWriter output, int width, int height, string lastFrame)
    {
        output.WriteLine(Stats.Report(width, height, warmup));
        output.WriteLine(ProcessFigures.Report(atStart, atEnd, frames));
        output.WriteLine(memory.Report());
        output.WriteLine(timeline.Report());
        output.WriteLine(lastFrame);
        if (bareRun is null)
        {
            return;
        }

        var bareStats = bareRun.Stats;
        var rendered = Stats.Work(warmup);
        var plain = bareStats.Work(0);
        var (perFrame, _, _) = bareStats.AllocatedPerFrame(0);
        var quarters = new StringBuilder();
        for (var q = 0; q < Quarters; q++)
        {
            var (from, to) = (q * frames / Quarters, (q + 1) * frames / Quarters);
            var a = Stats.WorkBetween(warmup + from, warmup + to);
            var b = bareStats.WorkBetween(from, to);
            quarters.Append(CultureInfo.InvariantCulture, $"{(q == 0 ? "" : "; ")}Q{q + 1} median {a.Median / b.Median:0.00}, p99 {a.P99 / b.P99:0.00}");
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"""
            bare geometry: {bareStats.Count} frames, one after each game frame, drawing {bareRun.Samples} kept game frames in turn without the runtime (a spread through the run and the heaviest, up to {bareRun.HeaviestKept * 1000:0.00} ms; the last kept: {InstanceCount(bareRun.LastScene)} meshes, {bareRun.LastScene.LabelCount} labels, {bareRun.LastInterface.Count} interface draws)
            bare frame work ms: {plain}
              of which present (swap) median {bareStats.PresentMedian(0) * 1000:0.00}
            bare allocated: {perFrame:0.0} bytes per frame
            rendered / bare frame work: median {rendered.Median / plain.Median:0.00}, p99 {rendered.P99 / plain.P99:0.00}
            rendered / bare frame work by quarter of the run: {quarters}
            """));
    }

    private static int InstanceCount(SceneFrame frame)
    {
        var count = 0;
        for (var i = 0; i < SceneFrame.MeshKinds; i++)
        {
            count += frame.Near[i].Count + frame.Far[i].Count + frame.Tiny[i].Count + frame.Clear[i].Count;
        }

        return count;
    }
}
