using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Twofold.Engine.Physics;

/// <summary>
/// Base of the shapes that take part in physics: <see cref="SphereCollider"/>, <see cref="BoxCollider"/> and
/// <see cref="MeshCollider"/>.
/// </summary>
/// <remarks>
/// <para>Which body a collider belongs to: the nearest <see cref="Rigidbody"/> on its object or an ancestor. All
/// colliders of that subtree form one compound body that moves as a whole. A collider without such a rigid body is
/// static; the static colliders of one object form one static body, which follows its object when the object is
/// moved by hand or by a tween (checked every step).</para>
/// <para>A collider takes part while its object is active in the hierarchy, <see cref="Enabled"/> is true and it
/// is not destroyed. Changes to it (size, centre, <see cref="IsTrigger"/>, <see cref="Enabled"/>, materials, the
/// object's <see cref="GameObject.Layer"/> or scale) take effect at the next physics step, or at the end of the
/// current step when made inside a contact callback; they never act in the middle of a step. The offset of a
/// collider on a child object relative to its body is taken when the collider's shape is built (at those same
/// moments); moving the child relative to the body later has no effect until one of those changes.</para>
/// <para>Scale: the transform's world scale (<see cref="Transform.LossyScale"/>) multiplies sizes and centres.
/// Boxes and meshes scale per axis; a sphere's radius is multiplied by the largest absolute axis scale (uniform
/// scale is the intended use). A collider scaled to (almost) zero takes no part. Scaling the object that carries
/// the body (the rigid body's object, or a static collider's own object) is noticed at the next step; scaling
/// only a child object of a compound body is picked up the next time that collider is rebuilt.</para>
/// </remarks>
public abstract class Collider : Component
{
    private bool enabled = true;
    private bool isTrigger;
    private float friction = 0.2f;
    private float restitution;

    // Runtime state, reset on awakening (instantiation copies fields).
    internal PhysicsWorld? World;
    internal PhysicsBody? Body;
    internal List<RigidBodyShape> Shapes = new(1);
    internal bool Registered;
    internal bool Listed;
    internal long ListOrder;
    internal bool Marked;
    internal int QuietStamp;
    internal int PartialStamp;
    internal int ChangedStamp;
    internal int WantedStamp;
    internal bool Dirty;
    internal int BuiltLayer;
    internal bool BuiltTrigger;
    internal Vector3 BuiltScale;

    private protected Collider()
    {
    }

    /// <summary>
    /// Whether the collider takes part (true by default). A disabled collider neither collides nor triggers; its
    /// open contacts end (exit callbacks) at the next step.
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set => Set(ref enabled, value);
    }

    /// <summary>
    /// A trigger only reports overlaps (<c>OnTriggerEnter</c>, <c>OnTriggerExit</c>) and never pushes or is pushed.
    /// Overlaps count only when at least one of the two parties has a rigid body and their layers collide.
    /// A trigger adds no mass to its body.
    /// </summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => Set(ref isTrigger, value);
    }

    /// <summary>
    /// Friction coefficient, ≥ 0 (0.2 by default). A body uses the largest value among its solid colliders, and a
    /// contact the larger of the two bodies' values.
    /// </summary>
    public float Friction
    {
        get => friction;
        set => Set(ref friction, value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Friction is a finite number ≥ 0."));
    }

    /// <summary>
    /// Bounciness from 0 (no bounce, the default) to 1. A body uses the largest value among its solid colliders,
    /// and a contact the larger of the two bodies' values.
    /// </summary>
    public float Restitution
    {
        get => restitution;
        set => Set(ref restitution, value is >= 0 and <= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Restitution is a number from 0 to 1."));
    }

    /// <summary>
    /// The rigid body this collider moves with: the first live <see cref="Rigidbody"/> on this object or its
    /// nearest ancestor that has one, or null for a static collider.
    /// </summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>True when the collider contributes mass and inertia to a dynamic body.</summary>
    internal virtual bool HasVolume => true;

    /// <summary>Builds the collider's shapes, placed relative to a body whose origin is at <paramref name="frame"/>.</summary>
    internal abstract void BuildShapes(in BodyFrame frame, List<RigidBodyShape> shapes);

    /// <summary>Lets go of shapes kept for reuse once the collider has left the world (none by default).</summary>
    internal virtual void ReleaseKeptShapes()
    {
    }

    /// <summary>Marks the shape for rebuilding at the next synchronisation.</summary>
    private protected void MarkDirty()
    {
        Dirty = true;
        World?.MarkColliderChanged(this);
    }

    private protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        MarkDirty();
    }

    /// <summary>
    /// Where a point given in this collider's local space (scaled) lies in the body's frame, and the collider's
    /// rotation in that frame. Returns false when the placement is the identity.
    /// </summary>
    private protected bool Placement(in BodyFrame frame, Vector3 localCentre, out JVector offset, out JMatrix rotation)
    {
        var inverse = Quaternion.Inverse(frame.Rotation);
        var worldCentre = Transform.TransformPoint(localCentre);
        var relative = Vector3.Transform(worldCentre - frame.Position, inverse);
        var turn = Quaternion.Normalize(inverse * Transform.Rotation);
        var identityTurn = MathF.Abs(turn.W) > 1f - 1e-6f;
        offset = relative;
        rotation = identityTurn ? JMatrix.Identity : JMatrix.CreateFromQuaternion(turn);
        return !identityTurn || relative.LengthSquared() > 1e-12f;
    }

    /// <summary>Wraps a plain shape so that it sits at its placement and knows its collider.</summary>
    private protected RigidBodyShape Place(RigidBodyShape plain, JVector offset, JMatrix rotation) =>
        new OwnedTransformedShape(this, plain, offset, rotation);

    internal void ResetRuntimeState()
    {
        World = null;
        Body = null;

        // Copies and renewals fill a list of their own (the field copier never shares a list), so a renewed
        // collider keeps its list instead of making one.
        Shapes.Clear();
        Registered = false;
        Listed = false;
        ListOrder = 0;
        Marked = false;
        QuietStamp = 0;
        PartialStamp = 0;
        ChangedStamp = 0;
        WantedStamp = 0;
        Dirty = true;
        BuiltLayer = 0;
        BuiltTrigger = false;
        BuiltScale = default;
    }

    internal override void RunAwake() => ResetRuntimeState();

    internal override void RunEnable() => Runtime.Physics.Register(this);

    internal override void RunDisable() => World?.Unregister(this);

    internal override void OnMarkedDestroyed() => World?.MarkColliderChanged(this);
}

/// <summary>The world pose of a body's origin, against which collider shapes are placed.</summary>
internal readonly struct BodyFrame(Vector3 position, Quaternion rotation)
{
    public Vector3 Position { get; } = position;

    public Quaternion Rotation { get; } = rotation;
}
