using System.Diagnostics;
using Raylib_cs;
using Twofold.Desktop.Rendering;

namespace Twofold.Desktop.Measuring;

/// <summary>
/// The comparison for the profiled game frames: after every game frame, one bare frame that draws a frame the
/// renderers drew before, kept as plain arrays, with the same shader, meshes and font and no runtime and no
/// gathering from the scene. Game and bare frames alternate (A B A B …) over the whole run, so both see the same
/// machine at the same moment; what the game frames take beyond the bare ones is the runtime's and the renderer's
/// own work. The frames kept are a spread at even steps through the run and the heaviest game frames so far; the
/// bare frames draw them in turn.
/// </summary>
internal sealed class BareGeometryRun
{
    public const int SpreadSamples = 24;
    public const int HeavySamples = 8;
    private readonly SceneFrame[] scenes = new SceneFrame[SpreadSamples + HeavySamples];
    private readonly InterfaceFrame[] interfaces = new InterfaceFrame[SpreadSamples + HeavySamples];
    private readonly double[] heavyWork = new double[HeavySamples];
    private readonly bool[] kept = new bool[SpreadSamples + HeavySamples];
    private readonly int frames;
    private readonly int stride;
    private int next;

    /// <param name="frames">How many game frames are profiled (after the warm-up): as many bare frames follow them.</param>
    public BareGeometryRun(int frames)
    {
        this.frames = frames;
        stride = Math.Max(1, (frames + SpreadSamples - 1) / SpreadSamples);
        for (var i = 0; i < scenes.Length; i++)
        {
            scenes[i] = new SceneFrame();
            interfaces[i] = new InterfaceFrame();
        }

        Array.Fill(heavyWork, -1);
        Stats = new FrameStats(frames);
    }

    /// <summary>The bare frames' figures, one per counted game frame.</summary>
    public FrameStats Stats { get; }

    /// <summary>How many different frames have been kept.</summary>
    public int Samples => kept.Count(k => k);

    /// <summary>The heaviest kept game frame's work, in seconds.</summary>
    public double HeaviestKept => heavyWork.Max();

    /// <summary>The frame kept last, for the report.</summary>
    public SceneFrame LastScene { get; private set; } = new();

    public InterfaceFrame LastInterface { get; private set; } = new();

    /// <summary>
    /// Where counted game frame <paramref name="index"/>, which took <paramref name="work"/> seconds, is kept, or
    /// -1: every <c>frames / SpreadSamples</c>-th frame in a spread slot, else a frame heavier than the lightest
    /// kept heavy one in that one's slot.
    /// </summary>
    public int SlotFor(int index, double work)
    {
        if (index < 0 || index >= frames)
        {
            return -1;
        }

        if (index % stride == 0)
        {
            return index / stride;
        }

        var lightest = 0;
        for (var i = 1; i < HeavySamples; i++)
        {
            lightest = heavyWork[i] < heavyWork[lightest] ? i : lightest;
        }

        if (work <= heavyWork[lightest])
        {
            return -1;
        }

        heavyWork[lightest] = work;
        return SpreadSamples + lightest;
    }

    /// <summary>
    /// After counted game frame <paramref name="index"/> was presented: keeps it if <see cref="SlotFor"/> says so,
    /// then draws and presents one bare frame of a kept frame.
    /// </summary>
    public void AfterGameFrame(int index, double work, SceneRenderer scene, CanvasRenderer canvas)
    {
        var slot = SlotFor(index, work);
        if (slot >= 0)
        {
            scene.CopyLastFrame(scenes[slot]);
            canvas.CopyLastFrame(interfaces[slot]);
            kept[slot] = true;
            (LastScene, LastInterface) = (scenes[slot], interfaces[slot]);
        }

        DrawOne(scene, canvas);
    }

    private void DrawOne(SceneRenderer scene, CanvasRenderer canvas)
    {
        for (var tries = 0; tries < kept.Length && !kept[next]; tries++)
        {
            next = (next + 1) % kept.Length;
        }

        if (!kept[next])
        {
            return;
        }

        var sample = next;
        next = (next + 1) % kept.Length;
        var start = Stopwatch.GetTimestamp();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        Raylib.BeginDrawing();
        scene.Draw(scenes[sample]);
        canvas.Draw(interfaces[sample]);
        var presentStart = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        var presentSeconds = Stopwatch.GetElapsedTime(presentStart).TotalSeconds;
        var work = Stopwatch.GetElapsedTime(start).TotalSeconds;
        Stats.Add(work, 0, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore, 0, 0, presentSeconds);
    }
}
