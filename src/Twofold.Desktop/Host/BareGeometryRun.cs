using System.Diagnostics;
using Raylib_cs;
using Twofold.Desktop.Rendering;

namespace Twofold.Desktop.Host;

/// <summary>
/// The comparison for the profiled game frames: the last game frame's scene and interface, captured as plain
/// arrays, drawn again for as many frames by the same shader, meshes and font, with no runtime and no gathering
/// from the scene, paced and timed the same way. What the game frames take beyond these is the runtime's and the
/// renderer's own work.
/// </summary>
internal sealed class BareGeometryRun
{
    public SceneFrame Scene { get; } = new();

    public InterfaceFrame Interface { get; } = new();

    /// <summary>Asks both renderers to copy what they draw in the coming frame.</summary>
    public void CaptureNextFrame(SceneRenderer scene, CanvasRenderer canvas)
    {
        scene.CaptureInto = Scene;
        canvas.CaptureInto = Interface;
    }

    /// <summary>
    /// Draws the captured frame <paramref name="frames"/> times; the host's own overlay (the banner) is drawn by
    /// <paramref name="overlay"/> as in the game frames. Returns the figures, or fewer frames if the window closed.
    /// </summary>
    public FrameStats Run(int frames, SceneRenderer scene, CanvasRenderer canvas, Action overlay, FramePacer? pacer)
    {
        var stats = new FrameStats(frames);
        var last = Stopwatch.GetTimestamp();
        while (!stats.IsFull && !Raylib.WindowShouldClose())
        {
            var start = Stopwatch.GetTimestamp();
            var interval = Stopwatch.GetElapsedTime(last, start).TotalSeconds;
            last = start;
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            scene.Draw(Scene);
            canvas.Draw(Interface);
            overlay();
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
