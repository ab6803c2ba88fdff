using System.Diagnostics;
using Raylib_cs;
using Twofold.Desktop.Host.RunModes;
using Twofold.Desktop.Rendering;

namespace Twofold.Desktop.Measuring;

/// <summary>
/// The comparison for the profiled game frames: frames the renderers drew, captured as plain arrays, drawn again
/// for as many frames by the same shader, meshes and font, with no runtime and no gathering from the scene,
/// paced and timed the same way. What the game frames take beyond these is the runtime's and the renderer's own
/// work. A race changes a lot over a run (the start, the stages, the podium), so frames are captured at even
/// steps through it, the last frame included, and drawn again in the same order.
/// </summary>
internal sealed class BareGeometryRun
{
    private const int MaxSamples = 32;
    private readonly SceneFrame[] scenes;
    private readonly InterfaceFrame[] interfaces;
    private readonly int[] overlays;
    private readonly int frames;
    private readonly int stride;

    /// <param name="frames">How many frames are profiled (after the warm-up).</param>
    public BareGeometryRun(int frames)
    {
        this.frames = frames;
        stride = Math.Max(1, (frames + MaxSamples - 1) / MaxSamples);
        var samples = (frames + stride - 1) / stride;
        scenes = new SceneFrame[samples];
        interfaces = new InterfaceFrame[samples];
        overlays = new int[samples];
        for (var i = 0; i < samples; i++)
        {
            scenes[i] = new SceneFrame();
            interfaces[i] = new InterfaceFrame();
        }
    }

    /// <summary>The last captured frame, for the report.</summary>
    public SceneFrame LastScene => scenes[^1];

    public InterfaceFrame LastInterface => interfaces[^1];

    /// <summary>How many different frames are drawn again.</summary>
    public int Samples => scenes.Length;

    /// <summary>
    /// Call before drawing counted frame <paramref name="index"/> (0 = the first after the warm-up): asks both
    /// renderers to copy what they draw when it is one of the frames kept. <paramref name="overlay"/> says what
    /// the host draws over them (its own flags, handed back to the overlay drawing of <see cref="Run"/>).
    /// </summary>
    public void BeforeDrawing(int index, SceneRenderer scene, CanvasRenderer canvas, int overlay)
    {
        var sample = SampleAt(index);
        if (sample < 0)
        {
            return;
        }

        scene.CaptureInto = scenes[sample];
        canvas.CaptureInto = interfaces[sample];
        overlays[sample] = overlay;
    }

    /// <summary>
    /// The sample counted frame <paramref name="index"/> is kept as, or -1: the last frame of every stretch of
    /// frames drawn again from one sample, and the very last frame.
    /// </summary>
    public int SampleAt(int index) =>
        index >= 0 && index < frames && (index % stride == stride - 1 || index == frames - 1) ? index / stride : -1;

    /// <summary>
    /// Draws the captured frames, <paramref name="warmup"/> frames of the first and then the profiled count in
    /// order; the host's own overlay (house ads) is drawn by <paramref name="overlay"/> as in the game frames.
    /// Returns the figures, with fewer frames if the window closed.
    /// </summary>
    public FrameStats Run(int warmup, SceneRenderer scene, CanvasRenderer canvas, Action<int> overlay, FramePacer? pacer)
    {
        var stats = new FrameStats(warmup + frames);
        var last = Stopwatch.GetTimestamp();
        while (!stats.IsFull && !Raylib.WindowShouldClose())
        {
            var sample = Math.Max(0, stats.Count - warmup) / stride;
            var start = Stopwatch.GetTimestamp();
            var interval = Stopwatch.GetElapsedTime(last, start).TotalSeconds;
            last = start;
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            scene.Draw(scenes[sample]);
            canvas.Draw(interfaces[sample]);
            overlay(overlays[sample]);
            var presentStart = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            var presentSeconds = Stopwatch.GetElapsedTime(presentStart).TotalSeconds;
            var work = Stopwatch.GetElapsedTime(start).TotalSeconds;
            stats.Add(work, interval, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore, 0, 0, presentSeconds);
            pacer?.Wait();
        }

        return stats;
    }
}
