using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Twofold.Engine.Physics;

/// <summary>
/// Turns Jitter2's contacts into one begin and one end per pair of bodies. After each step the set of touching
/// body pairs is rebuilt from the contacts of every non-static body, sorted by the owners' instance ids, and
/// compared with the previous set. This survives what Jitter2's own begin/end events miss: bodies removed or made
/// kinematic, several contacts per pair (compounds, triangle meshes) and contacts that re-form on box seams.
/// </summary>
/// <remarks>
/// Jitter2 loses a rolling sphere's contact for a step or two where it crosses a triangle or box edge (it bumps up
/// a few millimetres). So a pair whose contacts vanished stays open while the two bodies' solid shapes are still
/// within <see cref="Skin"/> of each other (and may still collide); it ends once they are farther apart.
/// </remarks>
internal sealed class ContactTracker(World world, CollisionMatrix matrix)
{
    /// <summary>Largest gap at which two bodies whose contact points vanished still count as touching, in metres.</summary>
    public const float Skin = 0.01f;

    private readonly List<IDynamicTreeProxy> hits = new(64);
    private List<RawContact> raw = new(256);
    private List<RawContact> previousRaw = new(256);
    private List<OpenContact> open = new(256);
    private List<OpenContact> next = new(256);
    private int held;
    private int stamp;
    private bool invalid;

    /// <summary>Begins and ends found by the last update, in pair order.</summary>
    public List<ContactEvent> Events { get; } = new(64);

    /// <summary>Number of touching body pairs.</summary>
    public int OpenCount => open.Count;

    /// <summary>
    /// Rebuilds the touching pairs after a step from the contacts of the stirred bodies (awake, or fell asleep in
    /// this step; stamped with <paramref name="stamp"/>) and records the differences in <see cref="Events"/>. Pairs
    /// of two quiet bodies (asleep since before the step, or static) cannot have changed and are kept as they are.
    /// </summary>
    public void Update(List<PhysicsBody> stirred, int stamp)
    {
        Events.Clear();
        this.stamp = stamp;
        Collect(stirred);
        if (held == 0 && !invalid && SameAsPrevious())
        {
            return;
        }

        invalid = false;

        // Keep the unsorted sequence: an unchanged world yields the same one next step, which skips the rest.
        previousRaw.Clear();
        previousRaw.AddRange(raw);
        SpanSort.Sort(CollectionsMarshal.AsSpan(raw), default(RawOrder));
        Merge();
    }

    /// <summary>Forces a full comparison at the next update (bodies or shapes changed before the step).</summary>
    public void Invalidate() => invalid = true;

    /// <summary>Ends every open pair with a body that has left the world (objects destroyed inside a callback).</summary>
    public void DropRemoved()
    {
        Events.Clear();
        var write = 0;
        for (var i = 0; i < open.Count; i++)
        {
            var pair = open[i];
            if (pair.A.Removed || pair.B.Removed)
            {
                Events.Add(new ContactEvent(false, pair));
            }
            else
            {
                open[write++] = pair;
            }
        }

        if (write != open.Count)
        {
            open.RemoveRange(write, open.Count - write);
            previousRaw.Clear();
        }
    }

    private void Collect(List<PhysicsBody> stirred)
    {
        raw.Clear();
        for (var i = 0; i < stirred.Count; i++)
        {
            var body = stirred[i];
            var self = body.Jitter;
            var selfId = body.Owner.InstanceId;
            foreach (var arbiter in self.Contacts)
            {
                var otherJitter = ReferenceEquals(arbiter.Body1, self) ? arbiter.Body2 : arbiter.Body1;
                if (otherJitter.Tag is not PhysicsBody other)
                {
                    continue;
                }

                var otherId = other.Owner.InstanceId;

                // A pair of two stirred bodies is listed by both; keep it once, from the smaller id.
                if (other.AwakeStamp == stamp && otherId < selfId)
                {
                    continue;
                }

                // Every arbiter counts, even one whose points broke during this step: Jitter2 drops it at the
                // next step, and the gap would otherwise split a contact sliding across triangle or box edges.
                ref var data = ref arbiter.Handle.Data;
                var selfFirst = selfId < otherId;
                raw.Add(new RawContact(
                    PairKey(selfId, otherId),
                    data.Key.Key1,
                    data.Key.Key2,
                    arbiter,
                    selfFirst ? body : other,
                    selfFirst ? other : body));
            }
        }
    }

    private bool SameAsPrevious()
    {
        if (raw.Count != previousRaw.Count)
        {
            return false;
        }

        var a = CollectionsMarshal.AsSpan(raw);
        var b = CollectionsMarshal.AsSpan(previousRaw);
        for (var i = 0; i < a.Length; i++)
        {
            if (!a[i].SameAs(b[i]))
            {
                return false;
            }
        }

        return true;
    }

    private void Merge()
    {
        next.Clear();
        held = 0;
        var i = 0;
        var j = 0;
        while (i < raw.Count || j < open.Count)
        {
            if (j == open.Count || (i < raw.Count && raw[i].Key < open[j].Key))
            {
                Begin(raw[i]);
                i = SkipKey(i);
            }
            else if (i == raw.Count || open[j].Key < raw[i].Key)
            {
                if (IsQuiet(open[j]))
                {
                    next.Add(open[j]);
                }
                else if (WithinSkin(open[j]))
                {
                    next.Add(open[j]);
                    held++;
                }
                else
                {
                    Events.Add(new ContactEvent(false, open[j]));
                }

                j++;
            }
            else
            {
                var current = raw[i];
                var kept = open[j];
                if (ReferenceEquals(current.A, kept.A) && ReferenceEquals(current.B, kept.B))
                {
                    next.Add(kept);
                }
                else
                {
                    // Same objects, different bodies (a rigid body came or went): a new contact.
                    Events.Add(new ContactEvent(false, kept));
                    Begin(current);
                }

                i = SkipKey(i);
                j++;
            }
        }

        (open, next) = (next, open);
    }

    private bool IsQuiet(in OpenContact pair) =>
        pair.A.AwakeStamp != stamp && pair.B.AwakeStamp != stamp && !pair.A.Removed && !pair.B.Removed;

    /// <summary>True when the pair may still touch and their solid shapes are at most <see cref="Skin"/> apart.</summary>
    private bool WithinSkin(in OpenContact pair)
    {
        var a = pair.A;
        var b = pair.B;
        if (a.Removed || b.Removed || (!IsDynamic(a) && !IsDynamic(b)))
        {
            return false;
        }

        // Query from the side with fewer shapes (a sphere against a mesh, not the other way round).
        var (from, to) = ShapeCount(a) <= ShapeCount(b) ? (a, b) : (b, a);
        var colliders = from.Colliders;
        for (var c = 0; c < colliders.Count; c++)
        {
            var collider = colliders[c];
            if (collider.BuiltTrigger)
            {
                continue;
            }

            var shapes = collider.Shapes;
            for (var s = 0; s < shapes.Count; s++)
            {
                if (Near(shapes[s], collider.BuiltLayer, from.Jitter, to))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private bool Near(RigidBodyShape shape, int layer, RigidBody body, PhysicsBody other)
    {
        var box = shape.WorldBoundingBox;
        var margin = new JVector(Skin, Skin, Skin);
        box = new JBoundingBox(box.Min - margin, box.Max + margin);
        hits.Clear();
        world.DynamicTree.Query(hits, box);
        for (var h = 0; h < hits.Count; h++)
        {
            if (hits[h] is not IOwnedShape { Owner: { BuiltTrigger: false } owner } || !ReferenceEquals(owner.Body, other) ||
                !matrix.CollidesFast(layer, owner.BuiltLayer))
            {
                continue;
            }

            var otherShape = (RigidBodyShape)hits[h];
            var orientationA = body.Orientation;
            var orientationB = other.Jitter.Orientation;
            var positionA = body.Position;
            var positionB = other.Jitter.Position;
            if (!NarrowPhase.Distance(shape, otherShape, orientationA, orientationB, positionA, positionB, out _, out _, out _, out var distance) ||
                distance <= Skin)
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsDynamic(PhysicsBody body) => body.Component is { IsKinematic: false };

    private static int ShapeCount(PhysicsBody body)
    {
        var count = 0;
        for (var c = 0; c < body.Colliders.Count; c++)
        {
            count += body.Colliders[c].Shapes.Count;
        }

        return count;
    }

    private int SkipKey(int i)
    {
        var key = raw[i].Key;
        do
        {
            i++;
        }
        while (i < raw.Count && raw[i].Key == key);

        return i;
    }

    private void Begin(in RawContact contact)
    {
        var arbiter = contact.Arbiter;
        var aIsFirst = ReferenceEquals(arbiter.Body1, contact.A.Jitter);
        ref var data = ref arbiter.Handle.Data;
        var colliderA = FindCollider(contact.A, aIsFirst ? data.Key.Key1 : data.Key.Key2);
        var colliderB = FindCollider(contact.B, aIsFirst ? data.Key.Key2 : data.Key.Key1);
        ContactPoint(ref data, arbiter, out var point, out var normal);
        var pair = new OpenContact(contact.Key, contact.A, contact.B, colliderA, colliderB, point, aIsFirst ? normal : -normal);
        next.Add(pair);
        Events.Add(new ContactEvent(true, pair));
    }

    private static Collider FindCollider(PhysicsBody body, ulong shapeId)
    {
        var colliders = body.Colliders;
        if (colliders.Count == 1)
        {
            return colliders[0];
        }

        for (var c = 0; c < colliders.Count; c++)
        {
            var shapes = colliders[c].Shapes;
            for (var s = 0; s < shapes.Count; s++)
            {
                if (shapes[s].ShapeId == shapeId)
                {
                    return colliders[c];
                }
            }
        }

        return colliders[0];
    }

    private static void ContactPoint(ref ContactData data, Arbiter arbiter, out Vector3 point, out Vector3 normal)
    {
        var mask = data.UsageMask;
        ref var contact = ref data.Contact0;
        if ((mask & ContactData.MaskContact0) == 0)
        {
            if ((mask & ContactData.MaskContact1) != 0)
            {
                contact = ref data.Contact1;
            }
            else if ((mask & ContactData.MaskContact2) != 0)
            {
                contact = ref data.Contact2;
            }
            else
            {
                contact = ref data.Contact3;
            }
        }

        Vector3 p1 = arbiter.Body1.Position + contact.RelativePosition1;
        Vector3 p2 = arbiter.Body2.Position + contact.RelativePosition2;
        point = (p1 + p2) * 0.5f;
        normal = contact.Normal;
    }

    internal static long PairKey(int a, int b) =>
        a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private readonly record struct RawContact(long Key, ulong Shape1, ulong Shape2, Arbiter Arbiter, PhysicsBody A, PhysicsBody B)
    {
        public bool SameAs(in RawContact other) =>
            Key == other.Key && Shape1 == other.Shape1 && Shape2 == other.Shape2 &&
            ReferenceEquals(Arbiter, other.Arbiter) && ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);
    }

    private readonly struct RawOrder : IComparer<RawContact>
    {
        public int Compare(RawContact x, RawContact y)
        {
            var c = x.Key.CompareTo(y.Key);
            if (c != 0)
            {
                return c;
            }

            c = x.Shape1.CompareTo(y.Shape1);
            return c != 0 ? c : x.Shape2.CompareTo(y.Shape2);
        }
    }
}

/// <summary>A pair of touching bodies; A belongs to the object with the smaller instance id.</summary>
internal readonly record struct OpenContact(
    long Key,
    PhysicsBody A,
    PhysicsBody B,
    Collider ColliderA,
    Collider ColliderB,
    Vector3 Point,
    Vector3 NormalFromAToB);

/// <summary>A contact began (<see cref="Begin"/> true) or ended.</summary>
internal readonly record struct ContactEvent(bool Begin, OpenContact Pair);
