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
}
