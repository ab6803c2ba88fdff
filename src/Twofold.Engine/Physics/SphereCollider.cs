using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Twofold.Engine.Physics;

/// <summary>
/// A sphere of <see cref="Radius"/> around <see cref="Center"/> (local space). Both can change at run time; the
/// change takes effect at the next physics step (see <see cref="Collider"/>). The radius is multiplied by the
/// largest absolute axis of the transform's world scale.
/// </summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;
    private Vector3 center;

    /// <summary>Radius in local units, &gt; 0 (0.5 by default).</summary>
    public float Radius
    {
        get => radius;
        set => Set(ref radius, value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A radius is a finite number > 0."));
    }

    /// <summary>Centre of the sphere in the object's local space (zero by default).</summary>
    public Vector3 Center
    {
        get => center;
        set => Set(ref center, float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The centre must be finite."));
    }

    internal override void BuildShapes(in BodyFrame frame, List<RigidBodyShape> shapes)
    {
        var scale = Vector3.Abs(Transform.LossyScale);
        var scaled = radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        if (!(scaled > 1e-6f))
        {
            return;
        }

        shapes.Add(Placement(frame, center, out var offset, out var rotation)
            ? Place(new SphereShape(scaled), offset, rotation)
            : new OwnedSphereShape(this, scaled));
    }
}
