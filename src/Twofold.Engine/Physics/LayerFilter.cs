using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Twofold.Engine.Physics;

/// <summary>
/// The broad phase's filters. The dynamic tree's (<see cref="MayTouch"/>) keeps pairs that can never touch out of
/// Jitter2's potential pairs altogether. The world's (<see cref="Filter"/>) then drops the pairs Jitter2 would drop
/// next (two resting bodies, or two that are not dynamic); pairs of a sphere with a sphere or a box are tested here in
/// closed form (<see cref="SphereContacts"/>) and their contact registered as Jitter2's own test would, the same steps
/// in the same order; Jitter2 tests only the other pairs.
/// </summary>
internal sealed class LayerFilter(World world) : IBroadPhaseFilter
{
    /// <summary>
    /// The dynamic tree's filter. Jitter2 asks it when a shape enters the tree or moves out of its widened box, and
    /// keeps only the pairs it accepts; it asks again for each kept pair in every step. False for two shapes of one
    /// body, as Jitter2's <c>World.DefaultDynamicTreeFilter</c> (the same answer for shapes that are not ours), and
    /// for pairs that cannot touch while both shapes are in the tree: a trigger shape, layers the matrix kept apart
    /// when one of the shapes was built, or two static bodies. All of that is in the shapes' tags, set when they are
    /// built (a change rebuilds them), so a pair's answer never changes while both shapes are in the tree: Jitter2
    /// removes what it added, and a pair that may touch after a change is asked about afresh when the new shape
    /// comes in.
    /// </summary>
    public static bool MayTouch(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (!ShapeOwner.TryTag(proxyA, out var tagA) || !ShapeOwner.TryTag(proxyB, out var tagB))
        {
            return proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB || shapeA.RigidBody != shapeB.RigidBody;
        }

        // Every shape of ours is a rigid-body shape.
        return Unsafe.As<RigidBodyShape>(proxyA).RigidBody != Unsafe.As<RigidBodyShape>(proxyB).RigidBody &&
            (tagA.Touches & tagB.Self) != 0 && (tagB.Touches & tagA.Self) != 0 && ((tagA.Self | tagB.Self) & PairTag.Mover) != 0;
    }

    /// <summary>
    /// The world's filter, for the pairs <see cref="MayTouch"/> kept whose boxes overlap in this step: false when
    /// Jitter2 would not test the pair, or when it was tested and its contact registered here.
    /// </summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var colliderA = ShapeOwner.Of(proxyA);
        var colliderB = ShapeOwner.Of(proxyB);
        if (colliderA is null || colliderB is null)
        {
            return true;
        }

        // Every shape of ours is a rigid-body shape.
        var shapeA = Unsafe.As<RigidBodyShape>(proxyA);
        var shapeB = Unsafe.As<RigidBodyShape>(proxyB);

        // Jitter2 drops a pair of two resting bodies, or of two that are not dynamic, right after this filter and
        // before any test. Most pairs of a level are such (sleeping balls on their platform, kinematic platforms
        // against the static ring), so they go first.
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        if ((!bodyA.IsActive && !bodyB.IsActive) || (bodyA.MotionType != MotionType.Dynamic && bodyB.MotionType != MotionType.Dynamic))
        {
            return false;
        }

        if (shapeB.ShapeId < shapeA.ShapeId)
        {
            (shapeA, shapeB) = (shapeB, shapeA);
            (bodyA, bodyB) = (bodyB, bodyA);
        }

        if (!SphereContacts.TryCollide(shapeA, shapeB, out var colliding, out var pointA, out var pointB, out var normal, out var penetration))
        {
            return true;
        }

        // What Jitter2's own detection does with a pair after the checks above.
        if (!colliding || !NarrowPhase(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
        {
            return false;
        }

        world.RegisterContact(shapeA.ShapeId, shapeB.ShapeId, bodyA, bodyB, pointA, pointB, normal);
        return false;
    }

    /// <summary>
    /// The world's narrow-phase filters on a closed-form contact. Neither shape is a triangle, so Jitter2's
    /// triangle-edge filter after ours would return true and change nothing: it is not asked.
    /// </summary>
    private bool NarrowPhase(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
        world.NarrowPhaseFilter switch
        {
            null => true,
            LockedAxisContactFilter { NextLeavesNonTrianglesAlone: true } => LockedAxisContactFilter.Slide(shapeA, shapeB, ref normal),
            var other => other.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration),
        };
}
