using System.Numerics;
using Twofold.Engine.Tests.Support;

namespace Twofold.Engine.Tests.Core;

public class TransformTests
{
    private readonly GameRuntime runtime = TestRuntime.Create();

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void EulerAngles_TurnForwardAsAuthored(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = runtime.CreateObject("T").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        AssertClose(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 0, 0)]
    [InlineData(0, 270, 45)]
    [InlineData(30, 200, 300)]
    public void EulerAngles_ReadBackNormalised(float x, float y, float z)
    {
        var t = runtime.CreateObject("T").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        AssertClose(new Vector3(x, y, z), t.LocalEulerAngles, 0.01f);
    }

    [Fact]
    public void SetParent_KeepsWorldPose_OrLocalValues()
    {
        var parent = runtime.CreateObject("Parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        var kept = runtime.CreateObject("Kept").Transform;
        kept.Position = new Vector3(0, 0, 5);
        var moved = runtime.CreateObject("Moved").Transform;
        moved.Position = new Vector3(0, 0, 5);

        kept.SetParent(parent, keepWorldPose: true);
        moved.SetParent(parent, keepWorldPose: false);

        AssertClose(new Vector3(0, 0, 5), kept.Position);
        AssertClose(new Vector3(15, 0, 0), moved.Position); // local +Z turned to world +X
        AssertClose(new Vector3(1, 0, 0), moved.Forward);
    }

    [Fact]
    public void LookAt_PointsForwardAtTheTarget()
    {
        var t = runtime.CreateObject("T").Transform;
        t.Position = new Vector3(1, 0, 1);
        t.LookAt(new Vector3(1, 0, -4), Vector3.UnitY);
        AssertClose(new Vector3(0, 0, -1), t.Forward);
        AssertClose(Vector3.UnitY, t.Up);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }
}
