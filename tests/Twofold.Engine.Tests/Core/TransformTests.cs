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

    // Depths in a root > child > grandchild chain: which one keeps a version, and which one changes twice.
    [Theory]
    [InlineData(2, 0, true)]
    [InlineData(2, 1, true)]
    [InlineData(2, 2, true)]
    [InlineData(1, 2, false)]
    [InlineData(0, 1, false)]
    public void ArmingThePoseVersion_ActsAsReadingTheMatrix(int watched, int changed, bool moves)
    {
        foreach (var arm in new[] { false, true })
        {
            var chain = Chain();
            _ = chain[changed].LocalToWorld; // clean, so only the arming below decides
            chain[changed].LocalPosition += Vector3.UnitY;
            if (arm)
            {
                chain[watched].ArmPoseVersion();
            }
            else
            {
                _ = chain[watched].LocalToWorld;
            }

            var version = chain[watched].PoseVersion;
            chain[changed].LocalPosition += Vector3.UnitX;
            chain[changed].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

            Assert.Equal(moves, chain[watched].PoseVersion != version);
            var expected = Matrix4x4.Identity;
            foreach (var t in chain.Take(watched + 1))
            {
                expected = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
                    * Matrix4x4.CreateTranslation(t.LocalPosition) * expected;
            }

            Assert.Equal(expected, chain[watched].LocalToWorld);
        }
    }

    // Each case reads the watched rotation (so it is cached), then changes one transform of the chain.
    [Theory]
    [InlineData(2, 0)]
    [InlineData(2, 1)]
    [InlineData(2, 2)]
    [InlineData(1, 0)]
    [InlineData(1, 2)]
    public void TheWorldRotation_FollowsEveryChangeAboveIt(int watched, int changed)
    {
        foreach (var armFirst in new[] { false, true })
        {
            var chain = Chain();
            if (armFirst)
            {
                chain[watched].ArmPoseVersion();
            }

            _ = chain[watched].Rotation;
            chain[changed].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f);
            _ = chain[watched].Rotation;
            chain[changed].Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f);

            var expected = chain[0].LocalRotation;
            foreach (var t in chain.Skip(1).Take(watched))
            {
                expected = Quaternion.Normalize(expected * t.LocalRotation);
            }

            Assert.Equal(expected, chain[watched].Rotation);
        }
    }

    [Fact]
    public void TheWorldRotation_FollowsANewParent()
    {
        var chain = Chain();
        var other = runtime.CreateObject("Other").Transform;
        other.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.9f);
        _ = chain[2].Rotation;

        chain[1].SetParent(other, keepWorldPose: false);

        Assert.Equal(
            Quaternion.Normalize(Quaternion.Normalize(other.LocalRotation * chain[1].LocalRotation) * chain[2].LocalRotation),
            chain[2].Rotation);
    }

    private Transform[] Chain()
    {
        var root = runtime.CreateObject("Root").Transform;
        var child = runtime.CreateObject("Child").Transform;
        var grandchild = runtime.CreateObject("Grandchild").Transform;
        child.SetParent(root, keepWorldPose: false);
        grandchild.SetParent(child, keepWorldPose: false);
        root.LocalPosition = new Vector3(1, 2, 3);
        child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        grandchild.LocalScale = new Vector3(2, 1, 1);
        return [root, child, grandchild];
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }
}
