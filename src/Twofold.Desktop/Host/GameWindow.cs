using Raylib_cs;
using Twofold.Engine;
using Twofold.Engine.Diagnostics;

namespace Twofold.Desktop.Host;

/// <summary>
/// The Raylib window: opening it, fullscreen, its size into the runtime's screen, and its going to the
/// background and coming back, each noted in the log (the window tests wait on those lines).
/// </summary>
internal sealed class GameWindow(Log log)
{
    private const int HiddenFrameMilliseconds = 50;
    private readonly WindowSizeLog sizeLog = new(log);
    private bool wasFocused;
    private bool wasMinimised;
    private bool stateKnown;

    public bool Fullscreen { get; private set; }

    public static bool CloseRequested => Raylib.WindowShouldClose();

    public static bool Minimised => Raylib.IsWindowMinimized();

    /// <summary>Opens the window, no larger than the display; false when the display refused it.</summary>
    public bool Open(int width, int height, bool fullscreen)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Always-run: a minimised window would otherwise block inside EndDrawing and game time would jump.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.VSyncHint);
        var (w, h) = WindowLimits.Cap(width, height, log);
        Raylib.InitWindow(w, h, "Twofold");
        WindowLimits.Release();
        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        DisplayLoss.Watch(log);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        if (fullscreen)
        {
            ToggleFullscreen();
        }

        return true;
    }

    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        Fullscreen = !Fullscreen;
    }

    /// <summary>Copies the window's size into the runtime's screen.</summary>
    public void MeasureInto(GameRuntime runtime)
    {
        runtime.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        runtime.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
        sizeLog.Observe(runtime.Screen.Width, runtime.Screen.Height);
    }

    /// <summary>
    /// Notes a change of focus or minimising: +1 the window came back to the foreground, -1 it went to the
    /// background, 0 nothing changed. Only changes count: a window that opens without focus (no window manager)
    /// is not "in the background".
    /// </summary>
    public int FocusChange()
    {
        var focused = Raylib.IsWindowFocused();
        var minimised = Raylib.IsWindowMinimized();
        if (!stateKnown)
        {
            stateKnown = true;
            (wasFocused, wasMinimised) = (focused, minimised);
            return 0;
        }

        var background = (!focused && wasFocused) || (minimised && !wasMinimised);
        var foreground = (focused && !wasFocused && !minimised) || (!minimised && wasMinimised && focused);
        (wasFocused, wasMinimised) = (focused, minimised);
        if (background)
        {
            log.Info(minimised ? "the game went to the background (minimised)" : "the game went to the background (focus lost)");
            return -1;
        }

        if (foreground)
        {
            log.Info("the game came back to the foreground");
            return 1;
        }

        return 0;
    }

    /// <summary>While minimised nothing shows: take the window's events and leave the machine alone meanwhile.</summary>
    public static void IdleHidden()
    {
        Raylib.PollInputEvents();
        Thread.Sleep(HiddenFrameMilliseconds);
    }

    /// <summary>Saves what has been drawn of this frame as a PNG; logs the outcome either way.</summary>
    public bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        if (Commands.OutputPaths.PrepareFile(full) is { } problem)
        {
            log.Error($"screenshot not saved: {full}: {problem}");
            return false;
        }

        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok)
        {
            log.Info($"screenshot saved: {full} ({image.Width}x{image.Height})");
        }
        else
        {
            log.Error($"screenshot not saved: {full}");
        }

        return ok;
    }
}
