using System.Numerics;

namespace Twofold.Engine.Physics;

/// <summary>
/// What a contact callback (<c>OnCollisionEnter</c>, <c>OnCollisionExit</c>) learns about the other party. Each
/// receiving object gets a fresh instance (shared by its behaviours) that never changes, so keeping it is safe.
/// </summary>
public sealed class Collision
{
    internal Collision(Collider collider, Rigidbody? rigidbody, Vector3 contactPoint, Vector3 normal)
    {
        Collider = collider;
        Rigidbody = rigidbody;
        ContactPoint = contactPoint;
        Normal = normal;
    }

    /// <summary>
    /// The object of the other party's collider (the object that carries <see cref="Collider"/>; for a collider on
    /// a child of a compound body, that child).
    /// </summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The transform of <see cref="GameObject"/>.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>
    /// The other party's collider that touched. When several colliders of the two bodies touch at once, the one
    /// found first in a fixed order (the same in every run).
    /// </summary>
    public Collider Collider { get; }

    /// <summary>The other party's rigid body, or null when the other party is static.</summary>
    public Rigidbody? Rigidbody { get; }

    /// <summary>
    /// A world-space point of the contact, taken when the contact began (an exit repeats the point of its enter).
    /// </summary>
    public Vector3 ContactPoint { get; }

    /// <summary>
    /// Unit contact normal in world space, pointing from the other party toward the receiving object (the direction
    /// the receiver is pushed), taken when the contact began.
    /// </summary>
    public Vector3 Normal { get; }
}
