using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Twofold.Engine.Physics;

namespace Twofold.Engine.Tests.Physics;

/// <summary>The broad phase's own filters give the answers of the Jitter2 filters they stand in for.</summary>
public class LayerFilterTests
{
    private static readonly string[] Kinds = ["sphere", "box", "transformed", "triangle", "point cloud", "plain sphere"];

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("transformed")]
    [InlineData("triangle")]
    [InlineData("point cloud")]
    [InlineData("plain sphere")]
    public void TheTreeFilter_AnswersAsJittersDefault_OnOneBodyAndOnTwo(string kind)
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var owner = runtime.CreateObject("owner").AddComponent<BoxCollider>();
        using var world = new World();
        foreach (var otherKind in Kinds)
        {
            var first = world.CreateRigidBody();
            var second = world.CreateRigidBody();
            var shape = Shape(kind, owner);
            var sameBody = Shape(otherKind, owner);
            var otherBody = Shape(otherKind, owner);
            first.AddShape(shape, MassInertiaUpdateMode.Preserve);
            first.AddShape(sameBody, MassInertiaUpdateMode.Preserve);
            second.AddShape(otherBody, MassInertiaUpdateMode.Preserve);

            foreach (var (a, b) in new (IDynamicTreeProxy, IDynamicTreeProxy)[] { (shape, sameBody), (sameBody, shape), (shape, otherBody), (otherBody, shape) })
            {
                Assert.Equal(World.DefaultDynamicTreeFilter(a, b), LayerFilter.DifferentBodies(a, b));
            }

            Assert.False(LayerFilter.DifferentBodies(shape, sameBody), $"{kind} and {otherKind} on one body");
            Assert.True(LayerFilter.DifferentBodies(shape, otherBody), $"{kind} and {otherKind} on two bodies");
        }
    }

    private static RigidBodyShape Shape(string kind, Collider owner)
    {
        var mesh = new TriangleMesh([new JVector(0, 0, 0), new JVector(1, 0, 0), new JVector(0, 0, 1)], [0, 1, 2]);
        return kind switch
        {
            "sphere" => new OwnedSphereShape(owner, 0.5f),
            "box" => new OwnedBoxShape(owner, JVector.One),
            "transformed" => new OwnedTransformedShape(owner, new SphereShape(0.5f), new JVector(0, 1, 0), JMatrix.Identity),
            "triangle" => new OwnedTriangleShape(owner, mesh, 0),
            "point cloud" => new OwnedPointCloudShape(owner, [new JVector(0, 0, 0), new JVector(1, 0, 0), new JVector(0, 1, 0), new JVector(0, 0, 1)]),
            _ => new SphereShape(0.5f),
        };
    }
}
