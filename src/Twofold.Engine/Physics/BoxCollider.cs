using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Twofold.Engine.Physics;

/// <summary>
/// A box of <see cref="Size"/> (full edge lengths) around <see cref="Center"/>, aligned with the object's local
/// axes. Both can change at run time; the change takes effect at the next physics step (see
/// <see cref="Collider"/>). Each edge is multiplied by the transform's world scale on that axis.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;
    private Vector3 center;

    /// <summary>Full edge lengths in local units, each &gt; 0 (1, 1, 1 by default).</summary>
    public Vector3 Size
    {
        get => size;
        set => Set(ref size, value.X > 0 && value.Y > 0 && value.Z > 0 && float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Every edge of a box is a finite number > 0."));
    }

    /// <summary>Centre of the box in the object's local space (zero by default).</summary>
    public Vector3 Center
    {
        get => center;
        set => Set(ref center, float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The centre must be finite."));
    }

    internal override void BuildShapes(in BodyFrame frame, List<RigidBodyShape> shapes)
    {
        var scaled = size * Vector3.Abs(Transform.LossyScale);
        if (!(scaled.X > 1e-6f && scaled.Y > 1e-6f && scaled.Z > 1e-6f))
        {
            return;
        }

        shapes.Add(Placement(frame, center, out var offset, out var rotation)
            ? Place(new BoxShape(scaled), offset, rotation)
            : new OwnedBoxShape(this, scaled));
    }
}
