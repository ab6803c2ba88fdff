/*
 * Runs pairs of shapes through SphereContacts.TryCollide and Jitter2's NarrowPhase.MprEpa and
 * requires the same verdict, normal, depth and contact points within a small tolerance. Pairs
 * supplies the second body's kind, the sphere's position and the turn; the test builds both shapes
 * through Body, which gives them a pose in a world that is never stepped. Both argument orders are
 * compared, so a normal or a pair of points that fails to swap with the arguments shows up.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Twofold.Engine.Physics;

namespace Twofold.Engine.Tests.Physics;

/// <summary>The closed-form sphere contacts agree with Jitter2's general test, which they stand in for.</summary>
public class SphereContactsTests
{
    /// <summary>
    /// Used for lengths and for the cosine between the normals, where 0.998 still lets them differ
    /// by about 3.6 degrees.
    /// </summary>
    private const float Tolerance = 2e-3f;

    /// <summary>
    /// The rows reach different branches: at (2.2, 0.7, 0) the nearest box point is the edge (2,
    /// 0.5, 0), so the depth is 0.5 - 0.283 = 0.217; at (1.8, 0, 0.5) the centre is inside, 0.2
    /// from the x face, so the depth is 0.5 + 0.2 = 0.7.
    /// </summary>
    public static TheoryData<string, Vector3, float> Pairs => new()
    {
        // A second sphere of radius 0.5 at the position, against a sphere of radius 0.5 at the origin.
        { "sphere", new Vector3(0.8f, 0.1f, 0), 0 },
        { "sphere", new Vector3(0.2f, -0.3f, 0.5f), 0 },
        { "sphere", new Vector3(1.2f, 0, 0), 0 },
        // A sphere of radius 0.5 at the position, against a 4 × 1 × 4 box at the origin turned about z.
        { "box", new Vector3(0.3f, 0.95f, -0.2f), 0 },
        { "box", new Vector3(0.3f, 0.95f, -0.2f), 30 },
        { "box", new Vector3(2.2f, 0.7f, 0), 0 },
        { "box", new Vector3(2.2f, 0.7f, 2.25f), 0 },
        { "box", new Vector3(-1.5f, -0.8f, 1), 10 },
        { "box", new Vector3(0, 0.3f, 0), 0 },
        { "box", new Vector3(1.8f, 0, 0.5f), 0 },
        { "box", new Vector3(0, 1.2f, 0), 0 },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void ClosedFormContact_MatchesJittersGeneralTest_InBothOrders(string other, Vector3 position, float turnDegrees)
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var owner = runtime.CreateObject("owner").AddComponent<SphereCollider>();
        using var world = new World();
        var sphere = Body(world, new OwnedSphereShape(owner, 0.5f), position, Quaternion.Identity);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turnDegrees * MathF.PI / 180f);
        RigidBodyShape fixedShape = other == "sphere" ? new OwnedSphereShape(owner, 0.5f) : new OwnedBoxShape(owner, new JVector(4, 1, 4));
        var fixedOne = Body(world, fixedShape, Vector3.Zero, turn);

        foreach (var (a, b) in new[] { (sphere, fixedOne), (fixedOne, sphere) })
        {
            // The return value says that the pair was handled, not that it touches: it must be
            // true for the separated rows too, where colliding is false.
            Assert.True(SphereContacts.TryCollide(a, b, out var colliding, out var pointA, out var pointB, out var normal, out var depth));
            var expected = NarrowPhase.MprEpa(a, b, a.RigidBody.Orientation, b.RigidBody.Orientation, a.RigidBody.Position, b.RigidBody.Position,
                out var mprA, out var mprB, out var mprNormal, out var mprDepth);
            Assert.Equal(expected, colliding);
            if (!expected)
            {
                // Without a contact there is no meaningful normal, depth or point to compare.
                continue;
            }

            Assert.InRange(JVector.Dot(normal, mprNormal), 1f - Tolerance, 1f + Tolerance);
            Assert.InRange(depth, mprDepth - Tolerance, mprDepth + Tolerance);
            Assert.InRange((pointA - mprA).Length(), 0f, Tolerance);
            Assert.InRange((pointB - mprB).Length(), 0f, Tolerance);
        }
    }

    /// <summary>
    /// Returns the shape, not the body, because the collision calls take shapes and the test reads
    /// the pose back through RigidBody.
    /// </summary>
    private static RigidBodyShape Body(World world, RigidBodyShape shape, Vector3 position, Quaternion orientation)
    {
        var body = world.CreateRigidBody();
        body.AddShape(shape);
        body.Position = position;
        body.Orientation = orientation;
        body.MotionType = MotionType.Static;
        return shape;
    }
}
