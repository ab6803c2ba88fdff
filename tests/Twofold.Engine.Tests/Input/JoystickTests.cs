/*
 * Checks how on-screen joysticks turn pointer positions into a direction, a handle offset and a
 * background position. Tests build a stick through Create, which places it and runs one frame,
 * then feed it pointer events made by At and read its properties after each event. The runtime
 * field is shared by the helpers within a test, but xUnit constructs the class anew for each case,
 * so no stick carries over.
 */
using System.Numerics;
using Twofold.Engine.Input;
using Twofold.Engine.Tests.Support;

namespace Twofold.Engine.Tests.Input;

public class JoystickTests
{
    private const float Radius = 100f;
    /// <summary>
    /// Kept away from the origin, so a stick that measured the pointer from (0, 0) instead of from
    /// its background would fail.
    /// </summary>
    private static readonly Vector2 Centre = new(300f, 200f);

    private readonly GameRuntime runtime = TestRuntime.Create();

    /// <summary>
    /// Inputs x and y are in radii. (-3, 4) has length 5 and is scaled back to (-0.6, 0.8). With a
    /// dead zone of 0.25, (0.2, 0.1) has length 0.224 and gives zero, while 0.3 passes through
    /// unscaled.
    /// </summary>
    [Theory]
    [InlineData(AxisOptions.Both, 0f, false, false, 0.2f, 0f, 0.2f, 0f)]
    [InlineData(AxisOptions.Both, 0f, false, false, 2f, 0f, 1f, 0f)]
    [InlineData(AxisOptions.Both, 0f, false, false, -3f, 4f, -0.6f, 0.8f)]
    [InlineData(AxisOptions.Both, 0.25f, false, false, 0.2f, 0.1f, 0f, 0f)]
    [InlineData(AxisOptions.Both, 0.25f, false, false, 0.3f, 0f, 0.3f, 0f)]
    [InlineData(AxisOptions.Horizontal, 0f, false, false, 0.5f, 0.5f, 0.5f, 0f)]
    [InlineData(AxisOptions.Vertical, 0f, false, false, 0.5f, 0.5f, 0f, 0.5f)]
    [InlineData(AxisOptions.Both, 0f, true, true, 0.9f, 0.3f, 1f, 0f)]
    [InlineData(AxisOptions.Both, 0f, true, true, -0.6f, 0.6f, -1f, 1f)]
    [InlineData(AxisOptions.Both, 0f, true, true, -0.2f, -0.9f, 0f, -1f)]
    [InlineData(AxisOptions.Horizontal, 0f, true, false, 0.3f, 0.9f, 1f, 0f)]
    public void TheValue_IsTheOffsetInRadii_WithinTheUnitCircle_AfterDeadZoneAxesAndSnapping(
        AxisOptions axes, float deadZone, bool snapX, bool snapY, float x, float y, float horizontal, float vertical)
    {
        var stick = Create<FixedJoystick>();
        stick.AxisOptions = axes;
        stick.DeadZone = deadZone;
        stick.SnapX = snapX;
        stick.SnapY = snapY;
        stick.HandleRange = 0.5f;

        stick.OnPointerDown(At(Centre + new Vector2(x, y) * Radius));

        Assert.Equal(horizontal, stick.Horizontal, 5);
        Assert.Equal(vertical, stick.Vertical, 5);
        Assert.InRange(stick.HandleOffset.Length(), 0f, Radius * 0.5f + 1e-3f);
        // Snapped values don't drive the handle: (-0.6, 0.6) snaps to (-1, 1), which would put it
        // 70.7 out, beyond the limit of 50 asserted above. The exact match therefore holds only
        // without snapping.
        if (!snapX && !snapY)
        {
            Assert.Equal(stick.Direction * Radius * 0.5f, stick.HandleOffset);
        }

        stick.OnPointerUp(At(Centre));
        Assert.Equal((Vector2.Zero, Vector2.Zero), (stick.Direction, stick.HandleOffset));
    }

    /// <summary>
    /// The press is at x = 500 and the drag ends at 800, three radii on. A floating background
    /// stays at 500, a dynamic one trails the pointer by one radius and ends at 700, and the fixed
    /// one never leaves 300.
    /// </summary>
    [Theory]
    [InlineData("fixed", true, 300f, true)]
    [InlineData("floating", false, 500f, false)]
    [InlineData("dynamic", false, 700f, false)]
    [InlineData("variable-floating", false, 500f, false)]
    [InlineData("variable-dynamic", false, 700f, false)]
    public void TheModes_PlaceTheBackground_WherePressedOrDraggedAlong(string mode, bool shownBefore, float centreAfterDrag, bool shownAfterRelease)
    {
        Joystick stick = mode switch
        {
            "fixed" => Create<FixedJoystick>(),
            "floating" => Create<FloatingJoystick>(),
            "dynamic" => Create<DynamicJoystick>(),
            _ => Create<VariableJoystick>(),
        };
        // The mode is set before visibility is first checked, because a variable stick is expected
        // to be hidden in both of these modes.
        if (stick is VariableJoystick variable)
        {
            variable.SetMode(mode.EndsWith("dynamic", StringComparison.Ordinal) ? JoystickType.Dynamic : JoystickType.Floating);
        }

        Assert.Equal(shownBefore, stick.BackgroundVisible);
        var press = new Vector2(500f, 200f);
        stick.OnPointerDown(At(press));
        Assert.True(stick.BackgroundVisible);
        stick.OnDrag(At(press + new Vector2(3f * Radius, 0f)));

        Assert.Equal(new Vector2(centreAfterDrag, 200f), stick.BackgroundCenter);
        Assert.Equal(new Vector2(1f, 0f), stick.Direction);
        stick.OnPointerUp(At(press));
        Assert.Equal(shownAfterRelease, stick.BackgroundVisible);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void TheSwitchableJoystick_ReturnsToWhereItWasPlaced_WhenSwitchedToFixed()
    {
        var stick = Create<VariableJoystick>();
        stick.SetMode(JoystickType.Floating);
        // Pressing far from Centre in floating mode moves the background, so the switch to Fixed
        // has a displacement to undo.
        stick.OnPointerDown(At(new Vector2(900f, 600f)));
        stick.OnPointerUp(At(new Vector2(900f, 600f)));

        stick.SetMode(JoystickType.Fixed);

        Assert.Equal((Centre, true, JoystickType.Fixed), (stick.BackgroundCenter, stick.BackgroundVisible, stick.JoystickType));
    }

    private static PointerEventData At(Vector2 position) => new(position, position, Vector2.Zero);

    private T Create<T>() where T : Joystick, new()
    {
        var stick = runtime.CreateObject(typeof(T).Name).AddComponent<T>();
        stick.BackgroundCenter = Centre;
        stick.BackgroundRadius = Radius;
        // Runs a frame after the placement is set, so the stick has been through an update at
        // Centre before a test sends it events.
        runtime.Frame(1 / 60.0);
        return stick;
    }
}
