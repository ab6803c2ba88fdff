using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Twofold.Engine.Physics;

namespace Twofold.Engine.Tests.Physics;

/// <summary>
/// The skin test that keeps a pair open while its contact points vanish has two ways to find the other body's
/// shapes: a walk over them (a body of few shapes) or a query of the dynamic tree. They must give the same answer.
/// </summary>
public class ContactSkinTests
{
    private const float Radius = 0.5f;

    public static TheoryData<string, int> Floors => new()
    {
        // A floor as one static body: several boxes side by side, or a triangle grid of n × n cells.
        { "boxes", 4 },
        { "mesh", 2 },
        { "mesh", 8 },
    };

    [Theory]
    [MemberData(nameof(Floors))]
    public void WalkingTheShapes_AnswersAsTheTreeQuery(string kind, int size)
    {
        var runtime = PhysicsTestKit.NewRuntime();
        using var world = new World { Gravity = JVector.Zero };
        var floorCollider = runtime.CreateObject("floor").AddComponent<BoxCollider>();
        var floor = new PhysicsBody(world.CreateRigidBody(), floorCollider.GameObject, null);
        floor.Jitter.MotionType = MotionType.Static;
        foreach (var shape in FloorShapes(floorCollider, kind, size))
        {
            floorCollider.Shapes.Add(shape);
            floor.Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }

        floorCollider.Body = floor;
        floor.Colliders.Add(floorCollider);

        var ballCollider = runtime.CreateObject("ball").AddComponent<SphereCollider>();
        var ballShape = new OwnedSphereShape(ballCollider, Radius);
        var ball = world.CreateRigidBody();
        ball.AddShape(ballShape);
        var tracker = new ContactTracker(world, new CollisionMatrix());

        var answers = new List<bool>();
        foreach (var gap in new[] { -0.05f, 0.002f, 0.008f, 0.012f, 0.03f, 0.4f })
        {
            foreach (var x in new[] { -1.3f, -0.5f, 0f, 0.25f, 0.999f, 1.6f, 2.6f })
            {
                ball.Position = new JVector(x, Radius + gap, 0.3f);
                world.Step(1e-4f, false);
                var byTree = tracker.Near(ballShape, 0, ball, floor);
                var byWalk = tracker.NearAny(ballShape, 0, ball, floor);
                Assert.True(byTree == byWalk, $"{kind} {size}: gap {gap}, x {x}: tree {byTree}, walk {byWalk}");
                answers.Add(byTree);
            }
        }

        // Both answers occur, so the comparison covers near and far.
        Assert.Contains(true, answers);
        Assert.Contains(false, answers);
    }

    /// <summary>Shapes whose top face lies at y = 0 over about x in −2..2 and z in −2..2.</summary>
    private static List<RigidBodyShape> FloorShapes(Collider owner, string kind, int size)
    {
        var shapes = new List<RigidBodyShape>();
        if (kind == "boxes")
        {
            var width = 4f / size;
            for (var i = 0; i < size; i++)
            {
                var centre = new JVector(-2f + (width * (i + 0.5f)), -0.5f, 0);
                shapes.Add(new OwnedTransformedShape(owner, new BoxShape(width, 1f, 4f), centre, JMatrix.Identity));
            }

            return shapes;
        }

        var vertices = new List<JVector>();
        var indices = new List<int>();
        var cell = 4f / size;
        for (var z = 0; z <= size; z++)
        {
            for (var x = 0; x <= size; x++)
            {
                vertices.Add(new JVector(-2f + (x * cell), 0, -2f + (z * cell)));
            }
        }

        for (var z = 0; z < size; z++)
        {
            for (var x = 0; x < size; x++)
            {
                var i = (z * (size + 1)) + x;
                indices.AddRange([i, i + size + 1, i + 1, i + 1, i + size + 1, i + size + 2]);
            }
        }

        var mesh = new TriangleMesh([.. vertices], [.. indices]);
        for (var i = 0; i < mesh.Indices.Length; i++)
        {
            shapes.Add(new OwnedTriangleShape(owner, mesh, i));
        }

        return shapes;
    }
}
