/*
 * Checks the camera's mapping from world to screen and back. The constructor sets a 1000 by 500
 * screen and a 90 degree field of view; the first test relies on the pose the camera is created
 * with, the second turns and moves it.
 */
using System.Numerics;
using Twofold.Engine.Rendering;
using Twofold.Engine.Tests.Support;

namespace Twofold.Engine.Tests.Rendering;

public class CameraTests
{
    private readonly Camera camera;

    public CameraTests()
    {
        var runtime = TestRuntime.Create();
        runtime.Screen.Width = 1000;
        runtime.Screen.Height = 500;
        camera = runtime.CreateObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 90f; // tan(45°) = 1 keeps the numbers round
    }

    /// <summary>
    /// At depth 10 the view reaches 10 up and 20 sideways, so x = 10 lands at 500 + 10 / 20 × 500 =
    /// 750.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 500, 250, 10)]
    [InlineData(10, 0, 10, 750, 250, 10)] // aspect 2: x = depth × 2 reaches the right edge
    [InlineData(0, 10, 10, 500, 500, 10)]
    [InlineData(10, 0, -10, 250, 250, -10)] // behind the camera the point mirrors through the centre
    public void WorldToScreenPoint_GivesPixelsFromBottomLeftAndDepth(float x, float y, float z, float sx, float sy, float depth)
    {
        var p = camera.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(new Vector3(sx, sy, depth), p);
    }

    [Fact]
    public void ScreenToWorldPoint_InvertsTheProjection_ForATurnedCamera()
    {
        camera.Transform.Position = new Vector3(3, 4, 5);
        camera.Transform.LocalEulerAngles = new Vector3(20, 130, 0);
        var world = new Vector3(-2, 1, -7);
        var back = camera.ScreenToWorldPoint(camera.WorldToScreenPoint(world));
        // The round trip goes through single-precision rotation and division, so it is compared by
        // distance, not equality.
        Assert.True(Vector3.Distance(world, back) < 1e-3f, back.ToString());
    }
}
