/*
 * Rebuilds the physics state of a running game as a separate Jitter2 world that can be stepped
 * without the engine around it. Build reads the source world, sets up the collision filters, then
 * has Copy transfer each live body. Copy makes new shapes through Mirror, each carrying a tag with
 * its collider's layer and trigger flag. During a step the broad-phase filter reads those tags to
 * decide which pairs may collide, so a body shape added without a tag would bypass the layer
 * rules.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Twofold.Engine;
using Twofold.Engine.Physics;

namespace Twofold.Benchmarks;

/// <summary>
/// A plain Jitter2 world holding a copy of every body of a runtime's physics as it stands now: the same shapes in
/// the same body frames, poses, velocities, sleep states, masses and inertia, friction, restitution, damping,
/// gravity flags and locked axes, and the same world settings. What a raw Jitter2 user needs at least comes along
/// too: trigger shapes and the collision matrix's layer pairs are kept out of collision by a broad-phase filter.
/// No contact tracking, no callbacks, no transforms.
/// </summary>
internal static class JitterMirror
{
    /// <summary>
    /// The source world is only read, and the copy does not follow later changes to it. The caller
    /// owns the returned world and has to dispose it.
    /// </summary>
    public static World Build(GameRuntime runtime)
    {
        var rigidbodies = new List<Rigidbody>();
        runtime.FindObjectsOfType(rigidbodies);
        // The source world is reached through the first rigid body that has a physics body, so a
        // scene with static colliders alone throws here.
        var source = rigidbodies.Select(r => r.Body?.Jitter.World).FirstOrDefault(w => w is not null)
            ?? throw new InvalidOperationException("no rigid body in the world");

        var masks = new uint[32];
        for (var a = 0; a < 32; a++)
        {
            for (var b = 0; b < 32; b++)
            {
                // Row a holds one bit per layer it collides with: if layers 6 and 10 collide,
                // masks[6] gets bit 10, which is 1024.
                masks[a] |= runtime.Physics.Layers.CollidesFast(a, b) ? 1u << b : 0u;
            }
        }

        var world = new World
        {
            BroadPhaseFilter = new MirrorFilter(masks),
            SolveMode = source.SolveMode,
            SubstepCount = source.SubstepCount,
            Gravity = source.Gravity,
            EnableAuxiliaryContactPoints = source.EnableAuxiliaryContactPoints,
            SolverIterations = source.SolverIterations,
        };

        // The same contact correction as the adapter's: without it a height-locked character against a wall can
        // get a non-finite pose, and the raw world then measures its broken broad phase instead of the level.
        world.NarrowPhaseFilter = new LockedAxisContactFilter(world.NarrowPhaseFilter);

        foreach (var original in source.RigidBodies)
        {
            // Bodies that are not tagged with a PhysicsBody, or whose PhysicsBody is already
            // marked removed, get no copy.
            if (original.Tag is PhysicsBody body && !body.Removed)
            {
                var copy = world.CreateRigidBody();
                copy.Tag = original;
                Copy(body, copy);
            }
        }

        return world;
    }

    private static void Copy(PhysicsBody body, RigidBody copy)
    {
        var original = body.Jitter;
        copy.Position = original.Position;
        copy.Orientation = original.Orientation;
        copy.MotionType = original.MotionType;

        // Sums over the solid shapes, before scaling to the body's real mass.
        var inertia = JSymmetricMatrix.Zero;
        var unitMass = 0f;
        foreach (var collider in body.Colliders)
        {
            foreach (var shape in collider.Shapes)
            {
                var mirrored = Mirror(shape, collider, original);
                // Preserve keeps AddShape from recalculating the mass each time; it is set once,
                // after all shapes are known.
                copy.AddShape(mirrored, MassInertiaUpdateMode.Preserve);
                // Triggers and shapes without volume are still added to the body but contribute no
                // mass or inertia.
                if (!collider.BuiltTrigger && collider.HasVolume)
                {
                    mirrored.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
                    inertia += shapeInertia;
                    unitMass += shapeMass;
                }
            }
        }

        // Mass, velocities and sleep state matter only for bodies that can move, so a static one
        // is finished here.
        if (original.MotionType == MotionType.Static)
        {
            return;
        }

        var mass = original.Mass;
        // Scales the summed inertia to the source mass: shapes totalling 2 on a body of mass 6
        // give a factor of 3. Without solid shapes the sum is near zero, so the identity times the
        // mass avoids dividing by it.
        copy.SetMassInertia(unitMass > 1e-12f ? inertia * (mass / unitMass) : JSymmetricMatrix.Identity * mass, mass, false);
        if (original.AllowedMotion != MotionAxes.All)
        {
            copy.AllowedMotion = original.AllowedMotion;
        }

        copy.AffectedByGravity = original.AffectedByGravity;
        copy.Damping = original.Damping;
        copy.Friction = original.Friction;
        copy.Restitution = original.Restitution;
        copy.Velocity = original.Velocity;
        copy.AngularVelocity = original.AngularVelocity;
        // Sleep is requested last, so no later assignment can wake the copy.
        if (!original.IsActive)
        {
            copy.SetActivationState(false);
        }
    }

    private static RigidBodyShape Mirror(RigidBodyShape shape, Collider collider, RigidBody body)
    {
        var tag = new ShapeTag(collider.BuiltLayer, collider.BuiltTrigger);
        // Shapes are created anew, though triangles share the source's mesh object. An unknown
        // kind throws, because a silently missing shape would make the two worlds incomparable.
        return shape switch
        {
            SphereShape sphere => new MirrorSphere(tag, sphere.Radius),
            BoxShape box => new MirrorBox(tag, box.Size),
            TriangleShape triangle => new MirrorTriangle(tag, triangle.Mesh, triangle.Index),
            TransformedShape transformed => new MirrorTransformed(tag, Inner(transformed.OriginalShape), transformed.Translation, transformed.Transformation),
            PointCloudShape when collider is MeshCollider mesh => new MirrorPointCloud(tag, HullPoints(mesh, body)),
            _ => throw new NotSupportedException($"no mirror for {shape.GetType().Name} on '{collider.GameObject.Name}'"),
        };
    }

    /// <summary>
    /// The inner shape needs no tag, since the wrapper around it is what carries one.
    /// </summary>
    private static RigidBodyShape Inner(RigidBodyShape shape) => shape switch
    {
        SphereShape sphere => new SphereShape(sphere.Radius),
        BoxShape box => new BoxShape(box.Size),
        PointCloudShape cloud => cloud.Clone(),
        _ => throw new NotSupportedException($"no mirror for a transformed {shape.GetType().Name}"),
    };

    /// <summary>A convex mesh collider's vertices in its body's frame, as the adapter builds them.</summary>
    private static JVector[] HullPoints(MeshCollider collider, RigidBody body)
    {
        var inverse = Quaternion.Inverse(body.Orientation);
        Vector3 position = body.Position;
        var source = collider.Mesh!.Vertices;
        var points = new JVector[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            // World position minus body position, turned back by the body's rotation: with an
            // unrotated body at (2, 0, 0), a vertex at (3, 1, 0) becomes (1, 1, 0). This relies on
            // the transform and the body agreeing on the pose.
            points[i] = Vector3.Transform(collider.Transform.TransformPoint(source[i]) - position, inverse);
        }

        return points;
    }

    /// <summary>
    /// Layer serves as both array index and bit number in the filter, so it must lie in 0 to 31.
    /// </summary>
    private sealed record ShapeTag(int Layer, bool Trigger);

    /// <summary>
    /// Lets the filter read the tag from shapes that have different Jitter2 base classes.
    /// </summary>
    private interface ITagged
    {
        ShapeTag Tag { get; }
    }

    private sealed class MirrorSphere(ShapeTag tag, float radius) : SphereShape(radius), ITagged
    {
        public ShapeTag Tag { get; } = tag;
    }

    private sealed class MirrorBox(ShapeTag tag, JVector size) : BoxShape(size), ITagged
    {
        public ShapeTag Tag { get; } = tag;
    }

    private sealed class MirrorTriangle(ShapeTag tag, TriangleMesh mesh, int index) : TriangleShape(mesh, index), ITagged
    {
        public ShapeTag Tag { get; } = tag;
    }

    private sealed class MirrorTransformed(ShapeTag tag, RigidBodyShape shape, JVector translation, JMatrix transform)
        : TransformedShape(shape, in translation, in transform), ITagged
    {
        public ShapeTag Tag { get; } = tag;
    }

    private sealed class MirrorPointCloud(ShapeTag tag, ReadOnlySpan<JVector> vertices) : PointCloudShape(vertices), ITagged
    {
        public ShapeTag Tag { get; } = tag;
    }

    private sealed class MirrorFilter(uint[] masks) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // A pair with an untagged proxy is let through, as there is no layer to check.
            if (proxyA is not ITagged a || proxyB is not ITagged b)
            {
                return true;
            }

            var tagA = a.Tag;
            var tagB = b.Tag;
            // Only the first shape's row is consulted, so the result is independent of pair order
            // only while the matrix is symmetric.
            return !tagA.Trigger && !tagB.Trigger && (masks[tagA.Layer] & (1u << tagB.Layer)) != 0;
        }
    }
}
