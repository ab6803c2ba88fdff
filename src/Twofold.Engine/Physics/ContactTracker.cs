using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Twofold.Engine.Physics;

/// <summary>
/// Turns Jitter2's contacts into one begin and one end per pair of bodies, incrementally: after each step only the
/// contacts of the stirred bodies (awake, or fell asleep in the step) are looked at, against the open pairs of those
/// bodies; pairs of two quiet bodies (asleep since before the step, or static) cannot have changed and cost nothing.
/// The events are sorted by the owners' instance ids. This survives what Jitter2's own begin/end events miss: bodies
/// removed or made kinematic, several contacts per pair (compounds, triangle meshes) and contacts that re-form on
/// box seams.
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

    /// <summary>Most shapes of the larger body for which the skin test walks the other body's shapes, not the tree.</summary>
    private const int WalkLimit = 16;

    private readonly List<IDynamicTreeProxy> hits = new(64);
    private readonly List<RawContact> raw = new(256);
    private readonly List<RawContact> fresh = new(64);
    private readonly Dictionary<long, OpenEntry> open = new(256);
    private readonly List<long> ending = new(64);
    private readonly List<PhysicsBody> left = new(16);
    private int stamp;
    private bool invalid;

    /// <summary>Begins and ends found by the last update, in pair order (an end before a begin of the same pair).</summary>
    public List<ContactEvent> Events { get; } = new(64);

    /// <summary>Number of touching body pairs.</summary>
    public int OpenCount => open.Count;

    /// <summary>
    /// Brings the touching pairs up to date after a step from the contacts of the stirred bodies (stamped with
    /// <paramref name="stamp"/>) and records the differences in <see cref="Events"/>.
    /// </summary>
    public void Update(List<PhysicsBody> stirred, int stamp)
    {
        Events.Clear();
        this.stamp = stamp;
        if (invalid)
        {
            // Bodies left the world before the step: their pairs end now.
            invalid = false;
            EndRemoved();
        }

        Collect(stirred);

        // Pairs that stay open are only stamped; just the new ones are sorted, to pick each one's first contact.
        fresh.Clear();
        for (var i = 0; i < raw.Count; i++)
        {
            var current = raw[i];
            ref var kept = ref CollectionsMarshal.GetValueRefOrNullRef(open, current.Key);
            if (!Unsafe.IsNullRef(ref kept) && ReferenceEquals(current.A, kept.Pair.A) && ReferenceEquals(current.B, kept.Pair.B))
            {
                kept.Seen = stamp;
            }
            else
            {
                fresh.Add(current);
            }
        }

        if (fresh.Count > 1)
        {
            SpanSort.Sort(CollectionsMarshal.AsSpan(fresh), default(RawOrder));
        }

        for (var i = 0; i < fresh.Count; i = SkipKey(i))
        {
            var current = fresh[i];
            if (open.TryGetValue(current.Key, out var kept))
            {
                // Same objects, different bodies (a rigid body came or went): a new contact.
                End(kept.Pair);
            }

            Begin(current);
        }

        // Open pairs of stirred bodies that no contact holds any more end, unless still within the skin.
        ending.Clear();
        for (var i = 0; i < stirred.Count; i++)
        {
            var keys = stirred[i].OpenPairs;
            for (var k = 0; k < keys.Count; k++)
            {
                var key = keys[k];
                if (open.TryGetValue(key, out var pair) && pair.Seen != stamp && !WithinSkin(pair.Pair) && !ending.Contains(key))
                {
                    ending.Add(key);
                }
            }
        }

        for (var i = 0; i < ending.Count; i++)
        {
            End(open[ending[i]].Pair);
        }

        SpanSort.Sort(CollectionsMarshal.AsSpan(Events), default(EventOrder));
    }

    /// <summary>At the next update, first end every pair with a body that left the world before the step.</summary>
    public void Invalidate() => invalid = true;

    /// <summary>A body left the world; its open pairs end at the next update or <see cref="DropRemoved"/>.</summary>
    public void BodyLeft(PhysicsBody body) => left.Add(body);

    /// <summary>Ends every open pair with a body that has left the world (objects destroyed inside a callback).</summary>
    public void DropRemoved()
    {
        Events.Clear();
        EndRemoved();
        SpanSort.Sort(CollectionsMarshal.AsSpan(Events), default(EventOrder));
    }

    private void EndRemoved()
    {
        // Only the bodies that left can be in such pairs; the events are sorted afterwards, so order is free here.
        ending.Clear();
        for (var i = 0; i < left.Count; i++)
        {
            var body = left[i];
            if (body.IsStatic)
            {
                EndingOfStatic(body);
                continue;
            }

            var keys = body.OpenPairs;
            for (var k = 0; k < keys.Count; k++)
            {
                if (!ending.Contains(keys[k]))
                {
                    ending.Add(keys[k]);
                }
            }
        }

        left.Clear();

        for (var i = 0; i < ending.Count; i++)
        {
            End(open[ending[i]].Pair);
        }
    }

    // A static body keeps no list of its pairs: a platform touches every ball on it, and its list grew again in every
    // level, as each level's statics take other bodies from the pool. Only a static that leaves needs its pairs,
    // found in the open pairs then (the events are sorted, so the order they are found in is free).
    private void EndingOfStatic(PhysicsBody body)
    {
        foreach (var (key, entry) in open)
        {
            if ((ReferenceEquals(entry.Pair.A, body) || ReferenceEquals(entry.Pair.B, body)) && !ending.Contains(key))
            {
                ending.Add(key);
            }
        }
    }

    private void End(in OpenContact pair)
    {
        open.Remove(pair.Key);
        ForgetPair(pair.A, pair.Key);
        ForgetPair(pair.B, pair.Key);
        Events.Add(new ContactEvent(false, pair));
    }

    private static void KeepPair(PhysicsBody body, long key)
    {
        if (!body.IsStatic)
        {
            body.OpenPairs.Add(key);
        }
    }

    private static void ForgetPair(PhysicsBody body, long key)
    {
        if (!body.IsStatic)
        {
            body.OpenPairs.Remove(key);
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
        var countA = ShapeCount(a);
        var countB = ShapeCount(b);
        var (from, to) = countA <= countB ? (a, b) : (b, a);
        var walk = Math.Max(countA, countB) <= WalkLimit;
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
                if (walk ? NearAny(shapes[s], collider.BuiltLayer, from.Jitter, to) : Near(shapes[s], collider.BuiltLayer, from.Jitter, to))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Like <see cref="Near"/>, walking the other body's few shapes instead of querying the tree. The same answer: a
    /// shape whose own box misses the widened box is more than <see cref="Skin"/> away, and the tree's boxes hold
    /// the shapes' own boxes, so the tree finds every shape this walk tests.
    /// </summary>
    internal bool NearAny(RigidBodyShape shape, int layer, RigidBody body, PhysicsBody other)
    {
        var box = Widened(shape);
        var colliders = other.Colliders;
        for (var c = 0; c < colliders.Count; c++)
        {
            var owner = colliders[c];
            if (owner.BuiltTrigger || !matrix.CollidesFast(layer, owner.BuiltLayer))
            {
                continue;
            }

            var shapes = owner.Shapes;
            for (var s = 0; s < shapes.Count; s++)
            {
                var otherShape = shapes[s];
                if (JBoundingBox.Disjoint(box, otherShape.WorldBoundingBox))
                {
                    continue;
                }

                if (!NarrowPhase.Distance(shape, otherShape, body.Orientation, other.Jitter.Orientation, body.Position, other.Jitter.Position, out _, out _, out _, out var distance) ||
                    distance <= Skin)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static JBoundingBox Widened(RigidBodyShape shape)
    {
        var box = shape.WorldBoundingBox;
        var margin = new JVector(Skin, Skin, Skin);
        return new JBoundingBox(box.Min - margin, box.Max + margin);
    }

    internal bool Near(RigidBodyShape shape, int layer, RigidBody body, PhysicsBody other)
    {
        var box = Widened(shape);
        hits.Clear();
        world.DynamicTree.Query(hits, box);
        for (var h = 0; h < hits.Count; h++)
        {
            if (ShapeOwner.Of(hits[h]) is not { BuiltTrigger: false } owner || !ReferenceEquals(owner.Body, other) ||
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
        var key = fresh[i].Key;
        do
        {
            i++;
        }
        while (i < fresh.Count && fresh[i].Key == key);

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
        open.Add(pair.Key, new OpenEntry(pair) { Seen = stamp });
        KeepPair(contact.A, pair.Key);
        KeepPair(contact.B, pair.Key);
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

    /// <summary>An open pair and the last step a contact held it.</summary>
    private struct OpenEntry(OpenContact pair)
    {
        public readonly OpenContact Pair = pair;
        public int Seen;
    }

    private readonly record struct RawContact(long Key, ulong Shape1, ulong Shape2, Arbiter Arbiter, PhysicsBody A, PhysicsBody B);

    private readonly struct EventOrder : IComparer<ContactEvent>
    {
        public int Compare(ContactEvent x, ContactEvent y)
        {
            var c = x.Pair.Key.CompareTo(y.Pair.Key);
            return c != 0 ? c : x.Begin.CompareTo(y.Begin);
        }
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
