using Twofold.Desktop.Measuring;
using Twofold.Desktop.Rendering;
using Twofold.Engine;

namespace Twofold.Desktop.Host.RunModes;

/// <summary>
/// <c>--profile-frames N</c>: plays in real time, paced as in play, records N frames after a warm-up, prints the
/// report and ends; with <c>--bare-geometry</c> it also draws captured frames again without the runtime.
/// </summary>
internal sealed class ProfileMode(int frames, bool bare, StartupTimeline timeline, TextWriter output, FrameParts parts) : IRunMode
{
    public const int WarmupFrames = 60;
    private readonly ProfileSession session = new(frames, WarmupFrames, bare, timeline);
    private readonly Pacing pacing = new();

    public bool Automated => true;

    public int ExitCode => 0;

    public double FrameSeconds(double interval) => Math.Clamp(interval, 0, InteractiveMode.MaxFrameSeconds);

    public bool BeforePresent(int frame) => false;

    public bool AfterPresent(in FrameTimes times)
    {
        session.Add(times, parts.Renderer, parts.Canvas, parts.Collector.LoadFrame);
        if (!session.IsFull)
        {
            return false;
        }

        var lastFrame = $"pacing: {pacing.Describe()}; last frame: {Describe(parts.Renderer.Stats)}\n{parts.Collector.Report()}";
        session.Finish(output, parts.Runtime.Screen.Width, parts.Runtime.Screen.Height, lastFrame);
        return true;
    }

    public void Pace(double interval, int targetRate) => pacing.Wait(interval, targetRate);

    private static string Describe(in RenderStats s) =>
        $"{s.DrawCalls} draw calls, {s.Instances} meshes, {s.Triangles} triangles, {s.Labels} labels, {s.Shadows} shadows, {s.Culled} culled";
}
