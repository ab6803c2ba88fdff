using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Twofold.Engine.Physics;

/// <summary>
/// A sphere of <see cref="Radius"/> around <see cref="Center"/> (local space). Both can change at run time; the
/// change takes effect at the next physics step (see <see cref="Collider"/>). The radius is multiplied by the
/// largest absolute axis of the transform's world scale.
/// </summary>
/// <remarks>
/// A sphere that changes size (a character's ball doubling and halving) steps through a few sizes over and over:
/// the shapes it built are kept by size and placement (up to <see cref="KeptShapes"/>) and used again when it comes
/// back to one, so a resize (or a change of layer) allocates nothing after the first visit to a size. Only a change of
/// <see cref="Radius"/> or <see cref="Center"/> under an unchanged scale is kept: a sphere scaled by a tween (a ball
/// growing in) never comes back to a size and keeps nothing. A kept shape is the same as a new one
/// of that size, except for the identifier the physics library gave it when it was made, which depends only on the
/// order of events, so runs stay the same from process to process. Shapes dropped from the cache (a scale change, or
/// the collider leaving the world) are made over into the world's next new spheres rather than left as garbage.
/// </remarks>
public sealed class SphereCollider : Collider
{
    /// <summary>Most shapes one sphere keeps for reuse; the oldest goes first.</summary>
    public const int KeptShapes = 12;

    private float radius = 0.5f;
    private Vector3 center;

    // Built shapes by (scaled radius, offset, rotation); a copied collider starts with none (see RunAwake).
    private KeptShape newest;
    private List<KeptShape>? kept;
    private Vector3 lastScale;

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

        var placed = Placement(frame, center, out var offset, out var rotation);
        var wanted = new KeptShape(scaled, placed, offset, rotation, null);
        if (scale != lastScale)
        {
            // Sizes under another scale do not come back.
            lastScale = scale;
            ReleaseKeptShapes();
        }
        else if (Find(wanted) is { } again)
        {
            shapes.Add(again);
            return;
        }

        RigidBodyShape shape = placed ? World!.Spheres.TakePlaced(this, scaled, offset, rotation) : World!.Spheres.Take(this, scaled);
        Keep(wanted with { Shape = shape });
        shapes.Add(shape);
    }

    private RigidBodyShape? Find(in KeptShape wanted)
    {
        if (newest.Matches(wanted))
        {
            return newest.Shape;
        }

        for (var i = 0; kept is not null && i < kept.Count; i++)
        {
            if (kept[i].Matches(wanted))
            {
                return kept[i].Shape;
            }
        }

        return null;
    }

    /// <summary>The newest shape in a field, older ones in a list made only when a second size comes.</summary>
    private void Keep(in KeptShape shape)
    {
        if (newest.Shape is not null)
        {
            kept ??= World!.Spheres.TakeList();
            if (kept.Count == KeptShapes - 1)
            {
                kept.RemoveAt(0);
            }

            kept.Add(newest);
        }

        newest = shape;
    }

    /// <summary>Hands the kept shapes that no body holds to the world's spare spheres and forgets them all.</summary>
    internal override void ReleaseKeptShapes()
    {
        var spheres = World?.Spheres;
        spheres?.Release(newest.Shape);
        newest = default;
        if (kept is null)
        {
            return;
        }

        for (var i = 0; spheres is not null && i < kept.Count; i++)
        {
            spheres.Release(kept[i].Shape);
        }

        kept.Clear();
        spheres?.ReleaseList(kept);
        kept = null;
    }

    internal override void RunAwake()
    {
        base.RunAwake();
        kept = null;
        newest = default;
        lastScale = default;
    }

    internal readonly record struct KeptShape(float Radius, bool Placed, JVector Offset, JMatrix Rotation, RigidBodyShape? Shape)
    {
        // A kept shape serves only while no body holds it (this collider's last build may still be attached).
        public bool Matches(in KeptShape wanted) =>
            Shape is { RigidBody: null } && Radius == wanted.Radius && Placed == wanted.Placed && Offset == wanted.Offset && Rotation == wanted.Rotation;
    }
}
