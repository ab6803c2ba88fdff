using System.Numerics;
using Raylib_cs;
using Twofold.Desktop.Overlays;
using Twofold.Engine;
using Twofold.Engine.Input;
using Twofold.Game.Platform;

namespace Twofold.Desktop.Host;

/// <summary>
/// The frame's first phase: the window's size and focus, the host's keys (Esc to the overlays, F11, M) and the
/// pointer. <see cref="FeedGame"/> then hands the devices to the runtime unless an overlay holds them.
/// </summary>
internal sealed class InputPhase(GameRuntime runtime, GameWindow window, PlayerSettings settings, LocalAdsSdk ads, bool automated)
{
    private int startTaps;

    /// <summary>The pointer this frame, in screen pixels (origin bottom-left, as the canvases read it).</summary>
    public Vector2 Pointer { get; private set; }

    /// <summary>Whether the left button is down this frame.</summary>
    public bool ButtonDown { get; private set; }

    /// <summary>Reads the window and the keys; Esc goes to <paramref name="overlays"/>.</summary>
    public void Poll(OverlayStack overlays)
    {
        window.MeasureInto(runtime);
        // Automated runs ignore focus: nobody is at the window to leave it.
        var change = automated ? 0 : window.FocusChange();
        if (change < 0)
        {
            runtime.Input.CancelPointer();
            ads.SetWindowFocused(false);
            overlays.Pause();
        }
        else if (change > 0)
        {
            ads.SetWindowFocused(true);
        }

        var taps = KeyTaps.Read();
        startTaps = taps.Start;
        for (var i = 0; i < taps.Escape; i++)
        {
            overlays.Escape();
        }

        for (var i = 0; i < taps.F11; i++)
        {
            settings.ToggleFullscreen();
        }

        for (var i = 0; i < taps.M; i++)
        {
            settings.ToggleMute();
        }

        Pointer = InputBridge.ToScreen(Raylib.GetMousePosition(), runtime.Screen.Height);
        ButtonDown = Raylib.IsMouseButtonDown(MouseButton.Left);
    }

    /// <summary>The devices into the runtime's input; lifted pointer and zero axes while <paramref name="blocked"/>.</summary>
    public void FeedGame(bool blocked, bool botSteers)
    {
        if (blocked)
        {
            InputBridge.Release(runtime.Input);
        }
        else
        {
            InputBridge.Apply(runtime.Input, runtime.Screen.Height, pointerAllowed: true, axes: !botSteers);
            for (var i = 0; i < startTaps; i++)
            {
                runtime.Input.PressButton(InputState.Submit);
            }
        }
    }
}
