using System.Numerics;
using Twofold.Desktop.Host;

namespace Twofold.Desktop.Tests;

public class InputBridgeTests
{
    [Theory]
    [InlineData(false, false, 0f, 0f)]
    [InlineData(false, true, 0f, 1f)]
    [InlineData(true, false, 0f, -1f)]
    [InlineData(true, true, 0f, 0f)]
    [InlineData(false, false, 0.1f, 0f)]
    [InlineData(false, false, -1f, -1f)]
    [InlineData(false, true, 0.8f, 1f)]
    [InlineData(true, false, 1f, 0f)]
    public void Axis_CombinesKeysAndStick_WithADeadZone_AndClamps(bool negative, bool positive, float stick, float expected) =>
        Assert.Equal(expected, InputBridge.Axis(negative, positive, stick), 4);

    [Fact]
    public void Stick_RisesSmoothlyFromTheEdgeOfTheDeadZone()
    {
        var justOutside = InputBridge.Axis(false, false, InputBridge.StickDeadZone + 0.01f);
        Assert.InRange(justOutside, 0f, 0.02f);
        Assert.Equal(0.5f, InputBridge.Axis(false, false, InputBridge.StickDeadZone + (1 - InputBridge.StickDeadZone) / 2), 4);
    }

    [Fact]
    public void MousePosition_IsMeasuredFromTheBottomLeft()
    {
        Assert.Equal(new Vector2(10, 700), InputBridge.ToScreen(new Vector2(10, 20), 720));
        Assert.Equal(new Vector2(0, 0), InputBridge.ToScreen(new Vector2(0, 720), 720));
    }
}
