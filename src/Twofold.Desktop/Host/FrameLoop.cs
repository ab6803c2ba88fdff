using Raylib_cs;
using Twofold.Desktop.Host.RunModes;
using Twofold.Desktop.Overlays;
using Twofold.Desktop.Measuring;
using Twofold.Desktop.Rendering;
using Twofold.Engine;
using Twofold.Game.Simulation;

namespace Twofold.Desktop.Host;

/// <summary>The parts of the program one frame goes through, built once by <see cref="DesktopApp"/>.</summary>
internal sealed record FrameParts(
    GameRuntime Runtime, InputPhase Input, OverlayStack Overlays, Autopilot? Automation,
    SceneRenderer Renderer, CanvasRenderer Canvas, CameraShake Shake, StartupTimeline Timeline,
    SceneLoadCollector Collector);

/// <summary>
/// The frame, in order: poll input, overlays, the game's frame, draw, present and pace. The run mode says how
/// much time a frame advances and when the run ends; nothing else here depends on it.
/// </summary>
internal sealed class FrameLoop(FrameParts parts, IRunMode mode, StopSignals stop)
{
    private readonly FrameClock clock = new();

    /// <summary>Runs frames until the window closes, Quit is chosen, a signal arrives or the mode ends the run.</summary>
    public int Run()
    {
        var (runtime, input, overlays) = (parts.Runtime, parts.Input, parts.Overlays);
        for (var frame = 0; !overlays.QuitChosen && !stop.Requested() && !GameWindow.CloseRequested;)
        {
            var interval = clock.BeginFrame();
            var dt = mode.FrameSeconds(interval);

            input.Poll(overlays);
            overlays.Pointer(input.Pointer, input.ButtonDown);
            overlays.Sync(parts.Renderer.Stats.DebugView && parts.Canvas.LabelsDrawn == 0);
            input.FeedGame(overlays.BlockGame, botSteers: parts.Automation?.Options.Drive ?? false);

            clock.BeginGame();
            runtime.Frame(dt);
            parts.Automation?.Step();
            parts.Collector.AfterGameFrame(runtime.Scenes);
            clock.EndGame();
            parts.Renderer.Effects.Update(runtime.Time.FrameDeltaTime);
            parts.Renderer.CameraOffset = parts.Shake.Update(runtime.Time.FrameDeltaTime);

            if (!mode.Automated && GameWindow.Minimised)
            {
                GameWindow.IdleHidden();
                continue;
            }

            Draw();
            if (mode.BeforePresent(frame))
            {
                Raylib.EndDrawing();
                return mode.ExitCode;
            }

            clock.BeginPresent();
            Raylib.EndDrawing();
            var times = clock.EndFrame();
            frame++;
            parts.Timeline.MarkFirstFrame();
            if (mode.AfterPresent(times))
            {
                return mode.ExitCode;
            }

            mode.Pace(interval, runtime.Time.TargetFrameRate > 0 ? runtime.Time.TargetFrameRate : 60);
        }

        return 0;
    }

    private void Draw()
    {
        var runtime = parts.Runtime;
        var (width, height) = (runtime.Screen.Width, runtime.Screen.Height);
        Raylib.BeginDrawing();
        parts.Renderer.Render(runtime, width, height);
        parts.Canvas.Draw(runtime, width, height);
    }
}
