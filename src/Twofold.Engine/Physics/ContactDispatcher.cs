using System.Numerics;

namespace Twofold.Engine.Physics;

/// <summary>
/// Delivers contact and trigger events to behaviours, on the main thread, after the simulation step. Events go out
/// in the order given (pair order); for each event the side of the object with the smaller instance id first. A
/// contact goes to the objects of the two bodies (the rigid bodies' objects, or the static colliders' objects); a
/// trigger overlap goes to each collider's object and, when different, the object of the body it belongs to. Each
/// active object gets the call on every live behaviour (enabled or not), in component order. One
/// <see cref="Collision"/> serves every contact event (valid only during its callback), so events allocate nothing.
/// </summary>
internal sealed class ContactDispatcher(GameRuntime runtime)
{
    private readonly List<Behaviour> receivers = new(8);
    private readonly Collision collision = new();

    public int Deliver(List<ContactEvent> contacts, List<TriggerEvent> triggers)
    {
        for (var i = 0; i < contacts.Count; i++)
        {
            var (begin, pair) = contacts[i];
            CollisionTo(pair.A.Owner, pair.ColliderB, pair.B.Component, pair.Point, -pair.NormalFromAToB, begin);
            CollisionTo(pair.B.Owner, pair.ColliderA, pair.A.Component, pair.Point, pair.NormalFromAToB, begin);
        }

        for (var i = 0; i < triggers.Count; i++)
        {
            var (begin, pair) = triggers[i];
            TriggerSide(pair.A.GameObject, pair.OwnerA, pair.B, begin);
            TriggerSide(pair.B.GameObject, pair.OwnerB, pair.A, begin);
        }

        return contacts.Count + triggers.Count;
    }

    private void TriggerSide(GameObject colliderObject, GameObject bodyOwner, Collider other, bool begin)
    {
        TriggerTo(colliderObject, other, begin);
        if (!ReferenceEquals(colliderObject, bodyOwner))
        {
            TriggerTo(bodyOwner, other, begin);
        }
    }

    private void CollisionTo(GameObject target, Collider other, Rigidbody? otherBody, Vector3 point, Vector3 normal, bool begin)
    {
        if (!Collect(target))
        {
            return;
        }

        collision.Set(other, otherBody, point, normal);

        for (var i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            if (b.IsDestroyed || !target.ActiveInHierarchy)
            {
                continue;
            }

            try
            {
                if (begin)
                {
                    b.OnCollisionEnter(collision);
                }
                else
                {
                    b.OnCollisionExit(collision);
                }
            }
            catch (Exception e) when (!runtime.RethrowCallbackExceptions)
            {
                runtime.LogCallbackError(b, begin ? nameof(Behaviour.OnCollisionEnter) : nameof(Behaviour.OnCollisionExit), e);
            }
        }

        receivers.Clear();
    }

    private void TriggerTo(GameObject target, Collider other, bool begin)
    {
        if (!Collect(target))
        {
            return;
        }

        for (var i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            if (b.IsDestroyed || !target.ActiveInHierarchy)
            {
                continue;
            }

            try
            {
                if (begin)
                {
                    b.OnTriggerEnter(other);
                }
                else
                {
                    b.OnTriggerExit(other);
                }
            }
            catch (Exception e) when (!runtime.RethrowCallbackExceptions)
            {
                runtime.LogCallbackError(b, begin ? nameof(Behaviour.OnTriggerEnter) : nameof(Behaviour.OnTriggerExit), e);
            }
        }

        receivers.Clear();
    }

    private bool Collect(GameObject target)
    {
        receivers.Clear();
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return false;
        }

        target.GetComponents(receivers);
        return receivers.Count > 0;
    }
}
