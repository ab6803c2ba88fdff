using System.Numerics;

namespace Twofold.Engine.Input;

/// <summary>
/// What the player does, as the game reads it. The host writes the raw device state between frames
/// (<see cref="SetPointer"/>, <see cref="SetAxis"/>); at the start of each frame the runtime derives this frame's
/// edges (went down, was lifted) and the touch phase, which then hold for the whole frame.
/// </summary>
/// <remarks>
/// Screen positions are in pixels with the origin at the bottom-left corner of the window. The desktop's
/// primary mouse button is the single touch: a press that starts and ends between two frames still shows as
/// one frame of <see cref="PointerPhase.Began"/> followed by one of <see cref="PointerPhase.Ended"/>.
/// </remarks>
public sealed class InputState
{
    /// <summary>The button that starts play like a press (the desktop's Space, Enter and W).</summary>
    public const string Submit = "Submit";

    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private readonly List<NamedButton> buttons = [];
    private bool rawDown;
    private bool rawCanceled;
    private int rawPresses;
    private Vector2 rawPosition;
    private bool wasDown;
    private bool endPending;
    private Vector2 lastPosition;

    /// <summary>The pointer's position this frame.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True while the primary button (or finger) is held this frame.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>True in the frame the primary button went down.</summary>
    public bool PointerWentDown { get; private set; }

    /// <summary>True in the frame the primary button was lifted (or the touch cancelled).</summary>
    public bool PointerWentUp { get; private set; }

    /// <summary>Number of touches on the screen this frame: 1 while held and in the frame it ends, else 0.</summary>
    public int TouchCount { get; private set; }

    /// <summary>The first touch this frame; meaningful only while <see cref="TouchCount"/> is 1.</summary>
    public Touch FirstTouch { get; private set; }

    /// <summary>Host: the pointer's current position and whether the primary button is down.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        rawPosition = position;
        if (down && !rawDown)
        {
            rawPresses++;
        }

        rawDown = down;
    }

    /// <summary>Host: the system took the touch away (window lost focus); reported as a cancelled touch.</summary>
    public void CancelPointer()
    {
        if (rawDown)
        {
            rawDown = false;
            rawCanceled = true;
        }
    }

    /// <summary>Host: a named axis value (for example "Horizontal" from the arrow keys), clamped to −1..1.</summary>
    public void SetAxis(string name, float value) => axes[name] = Math.Clamp(value, -1f, 1f);

    /// <summary>The named axis this frame; 0 for an axis never set.</summary>
    public float GetAxis(string name) => axes.GetValueOrDefault(name);

    /// <summary>
    /// Host: the named button (for example <see cref="Submit"/>) was pressed once since the last frame. Each press
    /// counts, so a key pressed and released between two frames still reads as pressed in the next one.
    /// </summary>
    public void PressButton(string name) => ButtonNamed(name).RawPresses++;

    /// <summary>True in the frame after the named button was pressed at least once; false for a button never pressed.</summary>
    public bool GetButtonDown(string name)
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].Name == name)
            {
                return buttons[i].Down;
            }
        }

        return false;
    }

    internal void BeginFrame()
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            buttons[i].Down = buttons[i].RawPresses > 0;
            buttons[i].RawPresses = 0;
        }

        var previous = PointerPosition;
        PointerPosition = rawPosition;

        // A press and release between two frames still reads as a down frame, then an up frame.
        var pressedSinceLastFrame = rawPresses > 0;
        rawPresses = 0;
        if (endPending)
        {
            endPending = false;
            Set(held: false, down: false, up: true, PointerPhase.Ended, previous);
            wasDown = false;
            rawCanceled = false;
            return;
        }

        if (!wasDown && pressedSinceLastFrame)
        {
            lastPosition = rawPosition;
            Set(held: true, down: true, up: false, PointerPhase.Began, rawPosition);
            wasDown = true;
            endPending = !rawDown;
            return;
        }

        if (wasDown && !rawDown)
        {
            var phase = rawCanceled ? PointerPhase.Canceled : PointerPhase.Ended;
            rawCanceled = false;
            Set(held: false, down: false, up: true, phase, rawPosition);
            wasDown = false;
            return;
        }

        if (wasDown)
        {
            Set(held: true, down: false, up: false, rawPosition == lastPosition ? PointerPhase.Stationary : PointerPhase.Moved, rawPosition);
            return;
        }

        PointerHeld = PointerWentDown = PointerWentUp = false;
        TouchCount = 0;
        FirstTouch = default;
    }

    private void Set(bool held, bool down, bool up, PointerPhase phase, Vector2 position)
    {
        PointerHeld = held;
        PointerWentDown = down;
        PointerWentUp = up;
        TouchCount = 1;
        FirstTouch = new Touch(position, position - lastPosition, phase);
        lastPosition = position;
    }

    private NamedButton ButtonNamed(string name)
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].Name == name)
            {
                return buttons[i];
            }
        }

        var button = new NamedButton(name);
        buttons.Add(button);
        return button;
    }

    private sealed class NamedButton(string name)
    {
        public string Name { get; } = name;

        public int RawPresses { get; set; }

        public bool Down { get; set; }
    }
}
