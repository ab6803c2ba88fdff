using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Twofold.Engine.Physics;

namespace Twofold.Engine.Tests.Physics;

/// <summary>
/// The broad phase's own filters: the tree's answers as Jitter2's default for shapes that may touch, refuses pairs
/// that never can, and a pair it refused is asked about again once what kept it apart changes.
/// </summary>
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
                Assert.Equal(World.DefaultDynamicTreeFilter(a, b), LayerFilter.MayTouch(a, b));
            }

            Assert.False(LayerFilter.MayTouch(shape, sameBody), $"{kind} and {otherKind} on one body");
            Assert.True(LayerFilter.MayTouch(shape, otherBody), $"{kind} and {otherKind} on two bodies");
        }
    }

    [Theory]
    [InlineData("nothing", true)]
    [InlineData("a trigger", false)]
    [InlineData("the matrix", false)]
    [InlineData("the matrix, one way", false)]
    [InlineData("two static bodies", false)]
    [InlineData("one static body", true)]
    public void TheTreeFilter_RefusesPairsThatCanNeverTouch(string apart, bool mayTouch)
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var owner = runtime.CreateObject("owner").AddComponent<BoxCollider>();
        var (tagA, tagB) = apart switch
        {
            "a trigger" => (PairTag.Of(3, uint.MaxValue, false, false), PairTag.Of(5, uint.MaxValue, true, false)),
            "the matrix" => (PairTag.Of(3, ~(1u << 5), false, false), PairTag.Of(5, ~(1u << 3), false, false)),

            // Built before and after an edit of the matrix: either build keeping them apart is enough.
            "the matrix, one way" => (PairTag.Of(3, uint.MaxValue, false, false), PairTag.Of(5, ~(1u << 3), false, false)),
            "two static bodies" => (PairTag.Of(3, uint.MaxValue, false, true), PairTag.Of(5, uint.MaxValue, false, true)),
            "one static body" => (PairTag.Of(3, uint.MaxValue, false, true), PairTag.Of(5, uint.MaxValue, false, false)),
            _ => (PairTag.Of(3, uint.MaxValue, false, false), PairTag.Of(5, uint.MaxValue, false, false)),
        };
        using var world = new World();
        var shapeA = new OwnedBoxShape(owner, JVector.One) { Tag = tagA };
        var shapeB = new OwnedSphereShape(owner, 0.5f) { Tag = tagB };
        world.CreateRigidBody().AddShape(shapeA, MassInertiaUpdateMode.Preserve);
        world.CreateRigidBody().AddShape(shapeB, MassInertiaUpdateMode.Preserve);

        Assert.Equal(mayTouch, LayerFilter.MayTouch(shapeA, shapeB));
        Assert.Equal(mayTouch, LayerFilter.MayTouch(shapeB, shapeA));
    }

    /// <summary>
    /// A crate sunk 10 cm into the ground at rest, kept apart from it: once the change lets them touch, the pair comes
    /// back, though neither shape moved out of its box (the tree saw them only when the crate's shape was rebuilt).
    /// </summary>
    [Theory]
    [InlineData("trigger made solid")]
    [InlineData("layer changed")]
    [InlineData("matrix edited")]
    [InlineData("rigid body added")]
    [InlineData("kinematic made dynamic")]
    public void APairKeptApart_Touches_OnceWhatKeptItApartChanges(string change)
    {
        var runtime = PhysicsTestKit.NewRuntime();
        runtime.Physics.Layers.SetCollides(0, 3, false);
        var ground = runtime.Ground();
        var crate = runtime.StaticBox("crate", new Vector3(0, 0.4f, 0), Vector3.One, layer: change is "layer changed" or "matrix edited" ? 3 : 0);
        crate.IsTrigger = change == "trigger made solid";
        if (change != "rigid body added")
        {
            var body = crate.GameObject.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.IsKinematic = change == "kinematic made dynamic";
        }

        var log = ground.Log();
        runtime.Steps(60);
        Assert.DoesNotContain("enter crate", log.Lines);
        Assert.True(change is "rigid body added" or "kinematic made dynamic" || crate.GetComponent<Rigidbody>()!.IsSleeping, "the crate rests");

        switch (change)
        {
            case "trigger made solid":
                crate.IsTrigger = false;
                break;
            case "layer changed":
                crate.GameObject.Layer = 0;
                break;
            case "matrix edited":
                runtime.Physics.Layers.SetCollides(0, 3, true);
                break;
            case "rigid body added":
                crate.GameObject.AddComponent<Rigidbody>();
                break;
            case "kinematic made dynamic":
                crate.GetComponent<Rigidbody>()!.IsKinematic = false;
                break;
        }

        runtime.Steps(30);
        Assert.Contains("enter crate", log.Lines);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.6f);
    }

    private static RigidBodyShape Shape(string kind, Collider owner)
    {
        var mesh = new TriangleMesh([new JVector(0, 0, 0), new JVector(1, 0, 0), new JVector(0, 0, 1)], [0, 1, 2]);
        RigidBodyShape shape = kind switch
        {
            "sphere" => new OwnedSphereShape(owner, 0.5f),
            "box" => new OwnedBoxShape(owner, JVector.One),
            "transformed" => new OwnedTransformedShape(owner, new SphereShape(0.5f), new JVector(0, 1, 0), JMatrix.Identity),
            "triangle" => new OwnedTriangleShape(owner, mesh, 0),
            "point cloud" => new OwnedPointCloudShape(owner, [new JVector(0, 0, 0), new JVector(1, 0, 0), new JVector(0, 1, 0), new JVector(0, 0, 1)]),
            _ => new SphereShape(0.5f),
        };
        if (shape is IOwnedShape owned)
        {
            owned.Tag = PairTag.Of(0, uint.MaxValue, trigger: false, isStatic: false);
        }

        return shape;
    }
}
