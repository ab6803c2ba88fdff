using System.Numerics;

namespace Twofold.Engine.Physics;

/// <summary>
/// What a contact callback (<c>OnCollisionEnter</c>, <c>OnCollisionExit</c>) learns about the other party.
/// </summary>
/// <remarks>
/// Valid only during the callback that receives it: the physics reuses one instance for every contact event, so
/// contacts cost no allocation. The behaviours of one receiving object see the same values in turn; once the last
/// of them returns, the instance describes the next event. Copy what you need to keep (the object, the point,
/// the normal) rather than the instance itself.
/// </remarks>
public sealed class Collision
{
    internal Collision()
    {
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
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other party's rigid body, or null when the other party is static.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    /// <summary>
    /// A world-space point of the contact, taken when the contact began (an exit repeats the point of its enter).
    /// </summary>
    public Vector3 ContactPoint { get; private set; }

    /// <summary>
    /// Unit contact normal in world space, pointing from the other party toward the receiving object (the direction
    /// the receiver is pushed), taken when the contact began.
    /// </summary>
    public Vector3 Normal { get; private set; }

    /// <summary>Describes the next event.</summary>
    internal Collision Set(Collider collider, Rigidbody? rigidbody, Vector3 contactPoint, Vector3 normal)
    {
        Collider = collider;
        Rigidbody = rigidbody;
        ContactPoint = contactPoint;
        Normal = normal;
        return this;
    }
}
