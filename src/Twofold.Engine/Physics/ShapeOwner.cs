using System.Runtime.CompilerServices;
using Jitter2.Collision;

namespace Twofold.Engine.Physics;

/// <summary>
/// The collider a broad-phase proxy was built for, found by exact type checks on the sealed shape classes, most
/// common first; this is cheaper than an interface cast and call in code that runs for every pair of every step.
/// </summary>
internal static class ShapeOwner
{
    /// <summary>The proxy's collider, or null when the proxy is no shape of ours.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Collider? Of(IDynamicTreeProxy proxy) => proxy switch
    {
        OwnedSphereShape sphere => sphere.Owner,
        OwnedBoxShape box => box.Owner,
        OwnedTriangleShape triangle => triangle.Owner,
        OwnedTransformedShape transformed => transformed.Owner,
        IOwnedShape owned => owned.Owner,
        _ => null,
    };

    /// <summary>The proxy's tag; false when the proxy is no shape of ours.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryTag(IDynamicTreeProxy proxy, out PairTag tag)
    {
        switch (proxy)
        {
            case OwnedSphereShape sphere:
                tag = sphere.Tag;
                return true;
            case OwnedBoxShape box:
                tag = box.Tag;
                return true;
            case OwnedTriangleShape triangle:
                tag = triangle.Tag;
                return true;
            case OwnedTransformedShape transformed:
                tag = transformed.Tag;
                return true;
            case IOwnedShape owned:
                tag = owned.Tag;
                return true;
            default:
                tag = default;
                return false;
        }
    }
}
