using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Twofold.Engine.Physics;

/// <summary>
/// Finds trigger overlaps. Jitter2 has no triggers: trigger shapes are kept out of collision (the broad-phase filter
/// rejects them) and, after each step, every trigger shape's bounding box is queried in the dynamic tree and the
/// candidates are tested exactly. The overlapping collider pairs are sorted and compared with the previous step's.
/// Querying, rather than listening to contacts, also finds sleeping bodies and bodies removed in between.
/// A static trigger built or moved since the last update is queried (every trigger is, after a matrix edit); any other
/// static trigger needs no query: only stirred bodies (awake, or fell asleep in the step) and colliders built, moved
/// or taken out can have come or gone, so it keeps its overlaps with the others and tests the stirred bodies' shapes
/// whose boxes meet its own, which are what the query would find of them; with no stirred body near it or in one of
/// its overlaps, it keeps its overlaps as they were.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly List<IDynamicTreeProxy> hits = new(64);
    private readonly List<JBoundingBox> stirredBoxes = new(256);
    private readonly List<RigidBodyShape> stirredShapes = new(256);
    private bool stirredBoxesReady;
    private List<TriggerPair> current = new(64);
    private List<TriggerPair> open = new(64);

    /// <summary>Begins and ends found by the last update, in pair order.</summary>
    public List<TriggerEvent> Events { get; } = new(16);

    /// <summary>Number of open trigger overlaps.</summary>
    public int OpenCount => open.Count;

    /// <summary>
    /// Brings the overlaps up to date after a step; <paramref name="stirred"/> are the bodies stamped with
    /// <paramref name="stamp"/>, <paramref name="everything"/> asks for every trigger to be queried.
    /// </summary>
    public void Update(World world, List<Collider> triggers, CollisionMatrix matrix, List<PhysicsBody> stirred, int stamp, bool everything)
    {
        Events.Clear();
        current.Clear();
        stirredBoxesReady = false;
        var kept = false;
        var partial = false;
        if (!everything)
        {
            // A stirred body may have left a trigger's box altogether: that trigger is queried.
            for (var i = 0; i < open.Count; i++)
            {
                var pair = open[i];
                if (pair.A.Body?.AwakeStamp == stamp || pair.B.Body?.AwakeStamp == stamp)
                {
                    Finder(pair).WantedStamp = stamp;
                }
            }
        }

        for (var t = 0; t < triggers.Count; t++)
        {
            var trigger = triggers[t];
            var body = trigger.Body!;
            var shapes = trigger.Shapes;
            if (!everything && body.IsStatic && trigger.ChangedStamp != stamp)
            {
                if (trigger.WantedStamp != stamp && !AnyNear(shapes, StirredBoxes(stirred)))
                {
                    trigger.QuietStamp = stamp;
                    kept = true;
                    continue;
                }

                trigger.PartialStamp = stamp;
                partial = true;
                var boxes = StirredBoxes(stirred);
                for (var s = 0; s < shapes.Count; s++)
                {
                    TestStirred(trigger, body, shapes[s], boxes, matrix);
                }

                continue;
            }

            for (var s = 0; s < shapes.Count; s++)
            {
                Query(world, trigger, body, shapes[s], matrix);
            }
        }

        if (kept || partial)
        {
            Keep(stamp);
        }

        if (current.Count == 0 && open.Count == 0)
        {
            return;
        }

        var span = CollectionsMarshal.AsSpan(current);
        SpanSort.Sort(span, default(PairOrder));
        var unique = 0;
        for (var i = 0; i < span.Length; i++)
        {
            if (unique == 0 || span[i].Key != span[unique - 1].Key || span[i].Tie != span[unique - 1].Tie)
            {
                span[unique++] = span[i];
            }
        }

        current.RemoveRange(unique, current.Count - unique);
        Merge();
    }

    /// <summary>Ends every open overlap whose collider no longer takes part (destroyed inside a callback).</summary>
    public void DropRemoved()
    {
        Events.Clear();
        var write = 0;
        for (var i = 0; i < open.Count; i++)
        {
            var pair = open[i];
            if (pair.A.Body is not { Removed: false } || pair.B.Body is not { Removed: false })
            {
                Events.Add(new TriggerEvent(false, pair));
            }
            else
            {
                open[write++] = pair;
            }
        }

        open.RemoveRange(write, open.Count - write);
    }

    /// <summary>
    /// The open overlaps found by a trigger that was not queried in this update stay as they are; so do those of a
    /// static trigger tested against the stirred bodies only, with a body that was not stirred. An overlap with a
    /// collider built, moved or taken out since the last update does not stay: a collider on a rigid body wakes it
    /// (and is tested again as stirred), one that became static or left has no overlap with a static trigger.
    /// </summary>
    private void Keep(int stamp)
    {
        for (var i = 0; i < open.Count; i++)
        {
            var pair = open[i];
            var finder = Finder(pair);
            if (pair.A.ChangedStamp == stamp || pair.B.ChangedStamp == stamp ||
                pair.A.Body is not { Removed: false } || pair.B.Body is not { Removed: false })
            {
                continue;
            }

            if (finder.QuietStamp == stamp ||
                (finder.PartialStamp == stamp && (ReferenceEquals(finder, pair.A) ? pair.B : pair.A).Body!.AwakeStamp != stamp))
            {
                current.Add(pair);
            }
        }
    }

    /// <summary>The trigger whose query finds the pair: the trigger; of two triggers, the one with the smaller id.</summary>
    private static Collider Finder(in TriggerPair pair) =>
        !pair.B.BuiltTrigger || (pair.A.BuiltTrigger && pair.A.InstanceId < pair.B.InstanceId) ? pair.A : pair.B;

    /// <summary>
    /// The boxes of the stirred bodies' shapes, gathered once per update (when a static trigger first asks): every
    /// static trigger is held against all of them.
    /// </summary>
    private List<JBoundingBox> StirredBoxes(List<PhysicsBody> stirred)
    {
        if (stirredBoxesReady)
        {
            return stirredBoxes;
        }

        stirredBoxesReady = true;
        stirredBoxes.Clear();
        stirredShapes.Clear();
        for (var b = 0; b < stirred.Count; b++)
        {
            var colliders = stirred[b].Colliders;
            for (var c = 0; c < colliders.Count; c++)
            {
                var others = colliders[c].Shapes;
                for (var o = 0; o < others.Count; o++)
                {
                    stirredBoxes.Add(others[o].WorldBoundingBox);
                    stirredShapes.Add(others[o]);
                }
            }
        }

        return stirredBoxes;
    }

    /// <summary>True when one of <paramref name="boxes"/> overlaps the box of one of <paramref name="shapes"/>.</summary>
    private static bool AnyNear(List<RigidBodyShape> shapes, List<JBoundingBox> boxes)
    {
        var others = CollectionsMarshal.AsSpan(boxes);
        for (var s = 0; s < shapes.Count; s++)
        {
            var box = shapes[s].WorldBoundingBox;
            for (var o = 0; o < others.Length; o++)
            {
                ref readonly var other = ref others[o];
                if (box.Min.X <= other.Max.X && other.Min.X <= box.Max.X && box.Min.Y <= other.Max.Y &&
                    other.Min.Y <= box.Max.Y && box.Min.Z <= other.Max.Z && other.Min.Z <= box.Max.Z)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void Query(World world, Collider trigger, PhysicsBody body, RigidBodyShape shape, CollisionMatrix matrix)
    {
        hits.Clear();
        var box = shape.WorldBoundingBox;
        world.DynamicTree.Query(hits, box);
        for (var h = 0; h < hits.Count; h++)
        {
            if (ShapeOwner.Of(hits[h]) is { } other)
            {
                Test(trigger, body, shape, other, (RigidBodyShape)hits[h], matrix);
            }
        }
    }

    /// <summary>What <see cref="Query"/> would do with the stirred bodies' shapes: those whose boxes meet the trigger's.</summary>
    private void TestStirred(Collider trigger, PhysicsBody body, RigidBodyShape shape, List<JBoundingBox> boxes, CollisionMatrix matrix)
    {
        var box = shape.WorldBoundingBox;
        var others = CollectionsMarshal.AsSpan(boxes);
        for (var o = 0; o < others.Length; o++)
        {
            // The tree's own test for a leaf of a query.
            if (!JBoundingBox.Disjoint(others[o], box))
            {
                var otherShape = stirredShapes[o];
                Test(trigger, body, shape, ShapeOwner.Of(otherShape)!, otherShape, matrix);
            }
        }
    }

    private void Test(Collider trigger, PhysicsBody body, RigidBodyShape shape, Collider other, RigidBodyShape otherShape, CollisionMatrix matrix)
    {
        var otherBody = other.Body;
        if (otherBody is null || ReferenceEquals(otherBody, body) || (body.IsStatic && otherBody.IsStatic))
        {
            return;
        }

        // Two triggers find each other twice; keep the pair from the smaller collider id.
        if (other.BuiltTrigger && other.InstanceId < trigger.InstanceId)
        {
            return;
        }

        if (!matrix.CollidesFast(trigger.BuiltLayer, other.BuiltLayer))
        {
            return;
        }

        var orientationA = body.Jitter.Orientation;
        var orientationB = otherBody.Jitter.Orientation;
        var positionA = body.Jitter.Position;
        var positionB = otherBody.Jitter.Position;
        if (NarrowPhase.Overlap(shape, otherShape, orientationA, orientationB, positionA, positionB))
        {
            current.Add(TriggerPair.Create(trigger, other));
        }
    }

    private void Merge()
    {
        // current becomes the open set; the differences go to Events in pair order.
        var i = 0;
        var j = 0;
        var order = default(PairOrder);
        while (i < current.Count || j < open.Count)
        {
            var c = i == current.Count ? 1 : j == open.Count ? -1 : order.Compare(current[i], open[j]);
            if (c < 0)
            {
                Events.Add(new TriggerEvent(true, current[i++]));
            }
            else if (c > 0)
            {
                Events.Add(new TriggerEvent(false, open[j++]));
            }
            else
            {
                i++;
                j++;
            }
        }

        (open, current) = (current, open);
    }

    private readonly struct PairOrder : IComparer<TriggerPair>
    {
        public int Compare(TriggerPair x, TriggerPair y)
        {
            var c = x.Key.CompareTo(y.Key);
            return c != 0 ? c : x.Tie.CompareTo(y.Tie);
        }
    }
}

/// <summary>
/// An overlap of a trigger with another collider. A belongs to the object with the smaller instance id (ties: the
/// smaller collider id); the owners of their bodies are kept for the callbacks.
/// </summary>
internal readonly record struct TriggerPair(long Key, long Tie, Collider A, Collider B, GameObject OwnerA, GameObject OwnerB)
{
    public static TriggerPair Create(Collider trigger, Collider other)
    {
        var first = trigger;
        var second = other;
        var idFirst = first.GameObject.InstanceId;
        var idSecond = second.GameObject.InstanceId;
        if (idSecond < idFirst || (idSecond == idFirst && second.InstanceId < first.InstanceId))
        {
            (first, second) = (second, first);
        }

        return new TriggerPair(
            ContactTracker.PairKey(first.GameObject.InstanceId, second.GameObject.InstanceId),
            ((long)first.InstanceId << 32) | (uint)second.InstanceId,
            first,
            second,
            first.Body!.Owner,
            second.Body!.Owner);
    }
}

/// <summary>An overlap began (<see cref="Begin"/> true) or ended.</summary>
internal readonly record struct TriggerEvent(bool Begin, TriggerPair Pair);
