using Jitter2.Collision;

namespace Twofold.Engine.Physics;

/// <summary>
/// Broad-phase filter: keeps trigger shapes out of collision and applies the collision matrix to the layers the
/// colliders had when their shapes were built (so a layer change acts exactly from the next step).
/// </summary>
internal sealed class LayerFilter(CollisionMatrix matrix) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IOwnedShape a || proxyB is not IOwnedShape b)
        {
            return true;
        }

        var colliderA = a.Owner;
        var colliderB = b.Owner;
        return !colliderA.BuiltTrigger && !colliderB.BuiltTrigger && matrix.CollidesFast(colliderA.BuiltLayer, colliderB.BuiltLayer);
    }
}
