using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Twofold.Engine.Physics;

/// <summary>
/// Broad-phase filter: keeps trigger shapes out of collision and applies the collision matrix to the layers the
/// colliders had when their shapes were built (so a layer change acts exactly from the next step). Pairs of a sphere
/// with a sphere or a box are then tested here in closed form (<see cref="SphereContacts"/>) and their contact
/// registered as Jitter2's own test would, the same steps in the same order; Jitter2 tests only the other pairs.
/// </summary>
internal sealed class LayerFilter(CollisionMatrix matrix, World world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var colliderA = ShapeOwner.Of(proxyA);
        var colliderB = ShapeOwner.Of(proxyB);
        if (colliderA is null || colliderB is null)
        {
            return true;
        }

        if (colliderA.BuiltTrigger || colliderB.BuiltTrigger || !matrix.CollidesFast(colliderA.BuiltLayer, colliderB.BuiltLayer))
        {
            return false;
        }

        // Every shape of ours is a rigid-body shape.
        var shapeA = Unsafe.As<RigidBodyShape>(proxyA);
        var shapeB = Unsafe.As<RigidBodyShape>(proxyB);
        if (shapeB.ShapeId < shapeA.ShapeId)
        {
            (shapeA, shapeB) = (shapeB, shapeA);
        }

        if (!SphereContacts.TryCollide(shapeA, shapeB, out var colliding, out var pointA, out var pointB, out var normal, out var penetration))
        {
            return true;
        }

        // What Jitter2's own detection does with a pair, from here on.
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        if ((!bodyA.IsActive && !bodyB.IsActive) || (bodyA.MotionType != MotionType.Dynamic && bodyB.MotionType != MotionType.Dynamic))
        {
            return false;
        }

        if (!colliding || (world.NarrowPhaseFilter is { } next && !next.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)))
        {
            return false;
        }

        world.RegisterContact(shapeA.ShapeId, shapeB.ShapeId, bodyA, bodyB, pointA, pointB, normal);
        return false;
    }
}
