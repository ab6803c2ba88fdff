using System.Numerics;

namespace Twofold.Engine.Input;

/// <summary>A joystick whose background stays where it was placed.</summary>
public class FixedJoystick : Joystick
{
}

/// <summary>A joystick whose background is hidden until a press, then appears under it.</summary>
public class FloatingJoystick : Joystick
{
    /// <summary>Hides the background until the first press.</summary>
    protected internal override void Start() => BackgroundVisible = false;

    /// <summary>Moves the background under the press, shows it, then handles the press as a drag.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        BackgroundCenter = eventData.Position;
        BackgroundVisible = true;
        base.OnPointerDown(eventData);
    }

    /// <summary>Hides the background and releases the stick.</summary>
    public override void OnPointerUp(PointerEventData eventData)
    {
        BackgroundVisible = false;
        base.OnPointerUp(eventData);
    }
}

/// <summary>
/// A floating joystick whose background follows the finger: once the pointer is more than
/// <see cref="MoveThreshold"/> radii from the centre, the centre moves toward it so that it stays that far.
/// </summary>
public class DynamicJoystick : FloatingJoystick
{
    private float moveThreshold = 1f;

    /// <summary>Distance in radii beyond which the background is dragged along, ≥ 0 (1 by default).</summary>
    public float MoveThreshold
    {
        get => moveThreshold;
        set => moveThreshold = MathF.Max(0f, value);
    }

    /// <inheritdoc />
    protected override Vector2 HandleInput(Vector2 raw) => base.HandleInput(DragBackground(raw, moveThreshold));
}

/// <summary>
/// A joystick whose mode (<see cref="JoystickType"/>) can be switched while it runs. Switching to
/// <see cref="JoystickType.Fixed"/> puts the background back where it was placed and shows it; the two other
/// modes hide it until the next press.
/// </summary>
public class VariableJoystick : Joystick
{
    private float moveThreshold = 1f;
    private JoystickType joystickType = JoystickType.Fixed;
    private Vector2 fixedCenter;
    private bool started;

    /// <summary>The current mode (fixed by default).</summary>
    public JoystickType JoystickType => joystickType;

    /// <summary>Dynamic mode: distance in radii beyond which the background is dragged along, ≥ 0 (1 by default).</summary>
    public float MoveThreshold
    {
        get => moveThreshold;
        set => moveThreshold = MathF.Max(0f, value);
    }

    /// <summary>Switches the mode; before the first frame it only records it.</summary>
    public void SetMode(JoystickType type)
    {
        joystickType = type;
        if (!started)
        {
            return;
        }

        if (type == JoystickType.Fixed)
        {
            BackgroundCenter = fixedCenter;
            BackgroundVisible = true;
        }
        else
        {
            BackgroundVisible = false;
        }
    }

    /// <summary>Remembers where the background was placed, then applies the mode.</summary>
    protected internal override void Start()
    {
        fixedCenter = BackgroundCenter;
        started = true;
        SetMode(joystickType);
    }

    /// <summary>In the floating and dynamic modes, moves the background under the press and shows it.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        if (joystickType != JoystickType.Fixed)
        {
            BackgroundCenter = eventData.Position;
            BackgroundVisible = true;
        }

        base.OnPointerDown(eventData);
    }

    /// <summary>In the floating and dynamic modes, hides the background; then releases the stick.</summary>
    public override void OnPointerUp(PointerEventData eventData)
    {
        if (joystickType != JoystickType.Fixed)
        {
            BackgroundVisible = false;
        }

        base.OnPointerUp(eventData);
    }

    /// <inheritdoc />
    protected override Vector2 HandleInput(Vector2 raw) =>
        base.HandleInput(joystickType == JoystickType.Dynamic ? DragBackground(raw, moveThreshold) : raw);
}
