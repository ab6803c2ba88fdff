using System.Numerics;

namespace Twofold.Engine.Input;

/// <summary>Which axes a <see cref="Joystick"/> reports.</summary>
public enum AxisOptions
{
    /// <summary>Both axes.</summary>
    Both,

    /// <summary>Only the horizontal axis; the vertical value stays 0.</summary>
    Horizontal,

    /// <summary>Only the vertical axis; the horizontal value stays 0.</summary>
    Vertical,
}

/// <summary>How a joystick's background behaves when a press goes down.</summary>
public enum JoystickType
{
    /// <summary>The background stays where it was placed and is always shown.</summary>
    Fixed,

    /// <summary>The background appears under the press and stays there until it is lifted.</summary>
    Floating,

    /// <summary>Like <see cref="Floating"/>, and the background is dragged along when the finger moves past its edge.</summary>
    Dynamic,
}

/// <summary>
/// An on-screen joystick: a round background with a handle. A press on it reports a two-axis value in −1..1
/// (right and up positive) from where the pointer is relative to the background's centre.
/// </summary>
/// <remarks>
/// <para>Geometry is in screen pixels (origin bottom-left): <see cref="BackgroundCenter"/> and
/// <see cref="BackgroundRadius"/>. The user-interface event system routes pointer-down, drag and pointer-up to it;
/// a subclass extends the handlers by overriding them and calling the base.</para>
/// <para>The raw value is the pointer's offset from the centre divided by the radius. A value longer than 1 is
/// cut to length 1; one whose length is at or below <see cref="DeadZone"/> reads as zero. The handle sits at
/// value × radius × <see cref="HandleRange"/> from the centre. <see cref="AxisOptions"/> zeroes an unused axis
/// before that; snapping (<see cref="SnapX"/>, <see cref="SnapY"/>) applies only when the value is read.</para>
/// </remarks>
public class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private float handleRange = 1f;
    private float deadZone;
    private float backgroundRadius = 100f;
    private Vector2 input;

    /// <summary>How far the handle may travel, as a fraction of the background radius, ≥ 0 (1 by default).</summary>
    public float HandleRange
    {
        get => handleRange;
        set => handleRange = MathF.Max(0f, value);
    }

    /// <summary>Values whose length is at most this read as zero; clamped to 0..1 (0 by default).</summary>
    public float DeadZone
    {
        get => deadZone;
        set => deadZone = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Which axes are reported (both by default).</summary>
    public AxisOptions AxisOptions { get; set; } = AxisOptions.Both;

    /// <summary>When set, <see cref="Horizontal"/> reads −1, 0 or 1 (eight-way snapping with two axes).</summary>
    public bool SnapX { get; set; }

    /// <summary>When set, <see cref="Vertical"/> reads −1, 0 or 1 (eight-way snapping with two axes).</summary>
    public bool SnapY { get; set; }

    /// <summary>Centre of the background in screen pixels.</summary>
    public Vector2 BackgroundCenter { get; set; }

    /// <summary>Radius of the background in pixels, &gt; 0 (100 by default); a full deflection is one radius.</summary>
    public float BackgroundRadius
    {
        get => backgroundRadius;
        set => backgroundRadius = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The radius is a finite number > 0.");
    }

    /// <summary>Whether the background (and its handle) is drawn.</summary>
    public bool BackgroundVisible { get; set; } = true;

    /// <summary>The handle's offset from <see cref="BackgroundCenter"/> in pixels.</summary>
    public Vector2 HandleOffset { get; private set; }

    /// <summary>True from a press until it is lifted.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The horizontal value, −1..1, right positive.</summary>
    public float Horizontal => SnapX ? Snap(input.X, AxisOptions.Horizontal) : input.X;

    /// <summary>The vertical value, −1..1, up positive.</summary>
    public float Vertical => SnapY ? Snap(input.Y, AxisOptions.Vertical) : input.Y;

    /// <summary>Both values as a vector.</summary>
    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>A press went down on the control: handled as a drag, so the value follows the finger at once.</summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        IsPressed = true;
        OnDrag(eventData);
    }

    /// <summary>The press moved: the value and the handle follow the pointer.</summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        var raw = (eventData.Position - BackgroundCenter) / backgroundRadius;
        raw = AxisOptions switch
        {
            AxisOptions.Horizontal => raw with { Y = 0f },
            AxisOptions.Vertical => raw with { X = 0f },
            _ => raw,
        };

        input = HandleInput(raw);
        HandleOffset = input * backgroundRadius * handleRange;
    }

    /// <summary>The press was lifted: the value returns to zero and the handle to the centre.</summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPressed = false;
        input = Vector2.Zero;
        HandleOffset = Vector2.Zero;
    }

    /// <summary>
    /// Turns the raw value of a drag (pointer offset / radius, axis options applied) into the reported value: the
    /// dead zone, then the unit limit. A subclass may move the background here (the dynamic mode does) and passes
    /// its adjusted raw value to the base to keep those rules.
    /// </summary>
    protected virtual Vector2 HandleInput(Vector2 raw)
    {
        var magnitude = raw.Length();
        if (magnitude <= deadZone)
        {
            return Vector2.Zero;
        }

        return magnitude > 1f ? raw / magnitude : raw;
    }

    /// <summary>
    /// Dynamic-mode helper: when <paramref name="raw"/> is longer than <paramref name="threshold"/>, moves the
    /// background toward the pointer so that it is exactly that far, and returns the raw value from the new centre.
    /// </summary>
    protected Vector2 DragBackground(Vector2 raw, float threshold)
    {
        var magnitude = raw.Length();
        if (magnitude <= threshold || magnitude == 0f)
        {
            return raw;
        }

        var direction = raw / magnitude;
        BackgroundCenter += direction * (magnitude - threshold) * backgroundRadius;
        return direction * threshold;
    }

    private float Snap(float value, AxisOptions axis)
    {
        if (value == 0f)
        {
            return 0f;
        }

        if (AxisOptions != AxisOptions.Both)
        {
            return MathF.Sign(value);
        }

        // Eight sectors of 45°: an axis snaps to 0 when the stick points within 22.5° of the other axis.
        var degrees = MathF.Atan2(MathF.Abs(input.Y), MathF.Abs(input.X)) * 180f / MathF.PI;
        var zero = axis == AxisOptions.Horizontal ? degrees > 67.5f : degrees < 22.5f;
        return zero ? 0f : MathF.Sign(value);
    }
}
