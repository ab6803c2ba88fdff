using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Twofold.Engine.Physics;

/// <summary>A Jitter2 shape that knows the collider it was built for.</summary>
internal interface IOwnedShape
{
    Collider Owner { get; }

    /// <summary>What the broad phase asks of the shape, set when it is built (<see cref="LayerFilter.MayTouch"/>).</summary>
    PairTag Tag { get; set; }
}

/// <summary>
/// What decides whether two shapes can ever touch, kept in the shape so the pair walk reads no more than the two
/// shapes: fixed from when the shape enters the tree until it leaves.
/// </summary>
internal readonly record struct PairTag(ulong Self, ulong Touches)
{
    /// <summary>Set in <see cref="Self"/> for a shape on a rigid body; two shapes without it are both static.</summary>
    public const ulong Mover = 1ul << 32;

    /// <summary>The tag of a shape built on <paramref name="layer"/>: a trigger touches nothing.</summary>
    public static PairTag Of(int layer, uint touches, bool trigger, bool isStatic) =>
        new((1ul << layer) | (isStatic ? 0 : Mover), trigger ? 0 : touches);
}

internal sealed class OwnedSphereShape(Collider owner, float radius) : SphereShape(radius), IOwnedShape
{
    // Settable so that a spare sphere can serve another collider (see SphereShapePool).
    public Collider Owner { get; set; } = owner;

    public PairTag Tag { get; set; }
}

internal sealed class OwnedBoxShape(Collider owner, JVector size) : BoxShape(size), IOwnedShape
{
    public Collider Owner { get; } = owner;

    public PairTag Tag { get; set; }
}

internal sealed class OwnedTransformedShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix transform)
    : TransformedShape(shape, in translation, in transform), IOwnedShape
{
    public Collider Owner { get; } = owner;

    public PairTag Tag { get; set; }
}

internal sealed class OwnedTriangleShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IOwnedShape
{
    public Collider Owner { get; } = owner;

    public PairTag Tag { get; set; }
}

internal sealed class OwnedPointCloudShape(Collider owner, ReadOnlySpan<JVector> vertices) : PointCloudShape(vertices), IOwnedShape
{
    public Collider Owner { get; } = owner;

    public PairTag Tag { get; set; }
}
