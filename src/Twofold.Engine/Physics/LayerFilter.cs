using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Twofold.Engine.Physics;

/// <summary>
/// Broad-phase filter: drops the pairs Jitter2 would drop next (two resting bodies, or two that are not dynamic),
/// keeps trigger shapes out of collision and applies the collision matrix to the layers the
/// colliders had when their shapes were built (so a layer change acts exactly from the next step). Pairs of a sphere
/// with a sphere or a box are then tested here in closed form (<see cref="SphereContacts"/>) and their contact
/// registered as Jitter2's own test would, the same steps in the same order; Jitter2 tests only the other pairs.
/// </summary>
internal sealed class LayerFilter(CollisionMatrix matrix, World world) : IBroadPhaseFilter
{
    /// <summary>
    /// The dynamic tree's filter, run for every potential pair of every step: false for two shapes of one body, as
    /// Jitter2's <c>World.DefaultDynamicTreeFilter</c>, with the same answer for every pair, but our shapes are told
    /// by their sealed classes instead of a cast through the class hierarchy.
    /// </summary>
    public static bool DifferentBodies(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var shapeA = ShapeOwner.Of(proxyA) is null ? proxyA as RigidBodyShape : Unsafe.As<RigidBodyShape>(proxyA);
        var shapeB = ShapeOwner.Of(proxyB) is null ? proxyB as RigidBodyShape : Unsafe.As<RigidBodyShape>(proxyB);
        return shapeA is null || shapeB is null || shapeA.RigidBody != shapeB.RigidBody;
    }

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

        if (colliderA.BuiltTrigger || colliderB.BuiltTrigger || !matrix.CollidesFast(colliderA.BuiltLayer, colliderB.BuiltLayer))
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
