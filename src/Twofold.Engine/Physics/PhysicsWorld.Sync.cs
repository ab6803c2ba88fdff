using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Twofold.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Brings the world's bodies and shapes in line with the components: removals first, then re-homing of
    /// colliders whose rigid body came or went, then (re)building of changed colliders, then mass and material.
    /// Returns true when anything changed. All colliders are looked at when the matrix changed (or very many rigid
    /// bodies came or went); otherwise only those marked since (<see cref="MarkColliderChanged"/>) and those on and
    /// under the objects whose rigid body came or went, in the same order.
    /// </summary>
    private bool SyncStructure()
    {
        structureDirty = false;
        var changed = false;
        var everything = false;
        if (Layers.Version != matrixVersion)
        {
            matrixVersion = Layers.Version;
            everything = true;
            overlapsStale = true;
            for (var i = 0; i < colliders.Count; i++)
            {
                colliders[i].Dirty = true;
            }
        }

        if (bodiesLeaving)
        {
            bodiesLeaving = false;
            changed |= RemoveLeavingBodies();
        }

        if (attachmentsDirty)
        {
            attachmentsDirty = false;
            if (everything || rehomeAll)
            {
                everything = true;
                changed |= Rehome();
            }
            else
            {
                changed |= RehomeUnderChanged();
            }

            rehomeAll = false;
            rehomeRoots.Clear();
        }

        changed |= everything ? SyncColliders() : SyncMarkedColliders();
        if (changed)
        {
            UpdateReshapedBodies();
        }

        return changed;
    }

    private bool RemoveLeavingBodies()
    {
        var write = 0;
        for (var i = 0; i < movers.Count; i++)
        {
            var body = movers[i];
            var rigidbody = body.Component!;
            if (rigidbody.Registered && !rigidbody.IsDestroyed)
            {
                movers[write++] = body;
                continue;
            }

            rigidbody.KeepVelocities(body.Jitter);
            var attached = body.Colliders;
            for (var c = 0; c < attached.Count; c++)
            {
                var collider = attached[c];
                if (collider.BuiltTrigger)
                {
                    triggers.Remove(collider);
                }

                collider.Body = null;
                collider.Shapes.Clear();
                collider.Dirty = true;
                MarkOverlapsChanged(collider);
                MarkColliderChanged(collider);
            }

            attached.Clear();
            world.Remove(body.Jitter);
            body.Removed = true;
            contacts.BodyLeft(body);
            bodyPool.Release(body, stepStamp);
            rigidbody.Body = null;
            AttachmentsChanged(body.Owner);
        }

        if (write == movers.Count)
        {
            return false;
        }

        movers.RemoveRange(write, movers.Count - write);
        return true;
    }

    /// <summary>Detaches colliders whose nearest rigid body is no longer the body they are on.</summary>
    private bool Rehome()
    {
        var changed = false;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (collider.Body is not { } body)
            {
                continue;
            }

            var wanted = FindMover(collider);
            if (!ReferenceEquals(body.IsStatic ? null : body, wanted))
            {
                Detach(collider);
                collider.Dirty = true;
                changed = true;
            }
        }

        return changed;
    }

    /// <summary>The rigid body of <paramref name="owner"/> came or went: the colliders under it may belong elsewhere now.</summary>
    private void AttachmentsChanged(GameObject owner)
    {
        attachmentsDirty = true;
        if (rehomeAll)
        {
            return;
        }

        if (rehomeRoots.Count == RehomeLimit)
        {
            rehomeAll = true;
            return;
        }

        rehomeRoots.Add(owner);
    }

    /// <summary>
    /// <see cref="Rehome"/> for the colliders on and under the objects whose rigid body came or went, the only ones
    /// whose nearest rigid body can have changed, in the order of the list of all colliders; they are marked, so the
    /// marked synchronisation then does for them what looking at every collider would.
    /// </summary>
    private bool RehomeUnderChanged()
    {
        rehoming.Clear();
        for (var i = 0; i < rehomeRoots.Count; i++)
        {
            GatherColliders(rehomeRoots[i].Transform);
        }

        SpanSort.Sort(CollectionsMarshal.AsSpan(rehoming), default(ListOrder));
        var changed = false;
        for (var i = 0; i < rehoming.Count; i++)
        {
            var collider = rehoming[i];
            if (!collider.Listed || (i > 0 && ReferenceEquals(collider, rehoming[i - 1])))
            {
                continue;
            }

            MarkColliderChanged(collider);
            if (collider.Body is { } body && !ReferenceEquals(body.IsStatic ? null : body, FindMover(collider)))
            {
                Detach(collider);
                collider.Dirty = true;
                changed = true;
            }
        }

        rehoming.Clear();
        return changed;
    }

    private void GatherColliders(Transform transform)
    {
        var components = transform.GameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider collider && ReferenceEquals(collider.World, this))
            {
                rehoming.Add(collider);
            }
        }

        for (var i = 0; i < transform.ChildCount; i++)
        {
            GatherColliders(transform.GetChild(i));
        }
    }

    /// <summary>The collider's shapes were built, moved or taken out: its trigger overlaps are found afresh at the next update.</summary>
    private void MarkOverlapsChanged(Collider collider) => collider.ChangedStamp = stepStamp + 1;

    /// <summary>Marks a collider for a look at the next synchronisation.</summary>
    internal void MarkColliderChanged(Collider collider)
    {
        structureDirty = true;
        if (!collider.Marked)
        {
            collider.Marked = true;
            marked.Add(collider);
        }
    }

    private bool SyncColliders()
    {
        ClearMarks();
        var changed = false;
        var write = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            changed |= SyncCollider(collider);
            if (collider.Listed)
            {
                colliders[write++] = collider;
            }
        }

        colliders.RemoveRange(write, colliders.Count - write);
        return changed;
    }

    /// <summary>
    /// Looks at the marked colliders only, in the order of the list of all of them, which gives exactly what looking
    /// at every collider would: the unmarked ones have nothing to do.
    /// </summary>
    private bool SyncMarkedColliders()
    {
        SpanSort.Sort(CollectionsMarshal.AsSpan(marked), default(ListOrder));
        var changed = false;
        var delisted = false;
        for (var i = 0; i < marked.Count; i++)
        {
            var collider = marked[i];
            collider.Marked = false;
            if (!collider.Listed)
            {
                continue;
            }

            changed |= SyncCollider(collider);
            delisted |= !collider.Listed;
        }

        marked.Clear();
        if (delisted)
        {
            // A loop, not RemoveAll: its cached predicate would be made on the first removal, in play.
            var write = 0;
            for (var i = 0; i < colliders.Count; i++)
            {
                if (colliders[i].Listed)
                {
                    colliders[write++] = colliders[i];
                }
            }

            colliders.RemoveRange(write, colliders.Count - write);
        }

        return changed;
    }

    private void ClearMarks()
    {
        for (var i = 0; i < marked.Count; i++)
        {
            marked[i].Marked = false;
        }

        marked.Clear();
    }

    /// <summary>Removes, detaches or (re)builds one listed collider as its state asks; false when nothing changed.</summary>
    private bool SyncCollider(Collider collider)
    {
        if (!collider.Registered || collider.IsDestroyed)
        {
            if (collider.Body is not null)
            {
                Detach(collider);
            }

            collider.ReleaseKeptShapes();
            collider.Listed = false;
            return true;
        }

        if (!collider.Enabled)
        {
            if (collider.Body is null)
            {
                return false;
            }

            Detach(collider);
            return true;
        }

        if (collider.Dirty || collider.Body is null || collider.BuiltLayer != collider.GameObject.Layer ||
            collider.BuiltScale != collider.Transform.LossyScale)
        {
            Rebuild(collider);
            return true;
        }

        return false;
    }

    private void Rebuild(Collider collider)
    {
        if (collider.Body is not null)
        {
            Detach(collider);
        }

        var body = FindMover(collider) ?? StaticBodyOf(collider.GameObject);
        ReadPose(body.Owner.Transform, out var position, out var rotation);
        collider.BuiltTrigger = collider.IsTrigger;
        collider.BuiltLayer = collider.GameObject.Layer;
        collider.BuiltScale = collider.Transform.LossyScale;
        collider.Dirty = false;
        var shapes = collider.Shapes;
        try
        {
            collider.BuildShapes(new BodyFrame(position, rotation), shapes);
            var tag = PairTag.Of(collider.BuiltLayer, Layers.Mask(collider.BuiltLayer), collider.BuiltTrigger, body.IsStatic);
            for (var s = 0; s < shapes.Count; s++)
            {
                ((IOwnedShape)shapes[s]).Tag = tag;
                body.Jitter.AddShape(shapes[s], MassInertiaUpdateMode.Preserve);
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            runtime.Log.Error($"{collider.GetType().Name} on '{collider.GameObject.Name}' has an unusable shape and takes no part", e);
            for (var s = 0; s < shapes.Count; s++)
            {
                if (shapes[s].RigidBody is not null)
                {
                    body.Jitter.RemoveShape(shapes[s], MassInertiaUpdateMode.Preserve);
                }
            }

            shapes.Clear();
        }

        collider.Body = body;
        body.Colliders.Add(collider);
        MarkOverlapsChanged(collider);
        MarkReshaped(body);
        if (collider.BuiltTrigger)
        {
            triggers.Add(collider);
        }
        else if (body.IsStatic)
        {
            JitterTableRoom.MakeGround(body.Jitter);
        }

        if (!body.IsStatic)
        {
            body.Wake();
        }
    }

    private void Detach(Collider collider)
    {
        var body = collider.Body!;
        collider.Body = null;
        var shapes = collider.Shapes;
        if (!body.Removed)
        {
            for (var s = 0; s < shapes.Count; s++)
            {
                body.Jitter.RemoveShape(shapes[s], MassInertiaUpdateMode.Preserve);
            }
        }

        shapes.Clear();
        body.Colliders.Remove(collider);
        MarkOverlapsChanged(collider);
        MarkReshaped(body);
        if (collider.BuiltTrigger)
        {
            triggers.Remove(collider);
        }

        if (body.Removed)
        {
            return;
        }

        if (!body.IsStatic)
        {
            body.Wake();
        }
        else if (body.Colliders.Count == 0)
        {
            world.Remove(body.Jitter);
            body.Removed = true;
            contacts.BodyLeft(body);
            RemoveStatic(body);
            staticByObject.Remove(body.Owner);
            bodyPool.Release(body, stepStamp);
        }
    }

    private void RemoveStatic(PhysicsBody body)
    {
        for (var i = 0; i < statics.Count; i++)
        {
            if (statics[i].Body == body)
            {
                statics.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>The body of the nearest taking-part rigid body on the collider's object or an ancestor.</summary>
    private static PhysicsBody? FindMover(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { Registered: true, IsDestroyed: false, Body: { Removed: false } body })
                {
                    return body;
                }
            }
        }

        return null;
    }

    private PhysicsBody StaticBodyOf(GameObject owner)
    {
        if (staticByObject.TryGetValue(owner, out var existing))
        {
            return existing;
        }

        var body = bodyPool.Take(owner, null);
        var jitter = body.Jitter;
        jitter.MotionType = MotionType.Static;
        ReadPose(owner.Transform, out var position, out var rotation);
        jitter.Position = position;
        jitter.Orientation = rotation;
        body.SyncedPosition = position;
        body.SyncedRotation = rotation;
        body.OwnerScale = owner.Transform.LossyScale;
        statics.Add(new StaticPose(body, body.Transform, body.SyncedPoseVersion));
        staticByObject.Add(owner, body);
        return body;
    }

    /// <summary>Marks a body's mass, inertia and material for recomputing at the end of this synchronisation.</summary>
    private void MarkReshaped(PhysicsBody body)
    {
        if (!body.ShapeChanged)
        {
            body.ShapeChanged = true;
            reshaped.Add(body);
        }
    }

    private void UpdateReshapedBodies()
    {
        for (var i = 0; i < reshaped.Count; i++)
        {
            var body = reshaped[i];
            body.ShapeChanged = false;
            if (body.Removed)
            {
                continue;
            }

            if (body.Component is { } rigidbody)
            {
                body.UpdateMass(rigidbody.Mass);
            }

            body.UpdateMaterial();
        }

        reshaped.Clear();
    }

    /// <summary>
    /// Static bodies follow their transforms; dynamic bodies moved by hand are teleported; kinematic bodies get the
    /// velocity that reaches their transform's pose in this step; pending forces become impulses; a scaled owner
    /// marks its colliders for rebuilding.
    /// </summary>
    private void SyncPoses(float deltaTime)
    {
        var staticPoses = CollectionsMarshal.AsSpan(statics);
        for (var i = 0; i < staticPoses.Length; i++)
        {
            // Most static bodies never move: skip those whose transform has not changed since the last read.
            ref var entry = ref staticPoses[i];
            var transform = entry.Transform;
            if (transform.PoseVersion == entry.SyncedVersion)
            {
                continue;
            }

            var body = entry.Body;
            CheckScale(body);
            ReadPose(transform, out var position, out var rotation);
            transform.ArmPoseVersion();
            entry.SyncedVersion = transform.PoseVersion;
            if (position != body.SyncedPosition || rotation != body.SyncedRotation)
            {
                body.Jitter.Position = position;
                body.Jitter.Orientation = rotation;
                body.SyncedPosition = position;
                body.SyncedRotation = rotation;
                for (var c = 0; c < body.Colliders.Count; c++)
                {
                    MarkOverlapsChanged(body.Colliders[c]);
                }
            }
        }

        for (var i = 0; i < movers.Count; i++)
        {
            var body = movers[i];
            var rigidbody = body.Component!;
            var transform = body.Transform;

            // A dynamic body's transform untouched since the last write-back or read still holds the synced pose.
            if (rigidbody.IsKinematic || transform.PoseVersion != body.SyncedPoseVersion)
            {
                CheckScale(body);
                ReadPose(transform, out var position, out var rotation);
                if (rigidbody.IsKinematic)
                {
                    Follow(body.Jitter, position, rotation, deltaTime);
                    body.SyncedPosition = position;
                    body.SyncedRotation = rotation;
                    continue;
                }

                if (position != body.SyncedPosition || rotation != body.SyncedRotation)
                {
                    body.Jitter.Position = position;
                    body.Jitter.Orientation = rotation;
                    body.SyncedPosition = position;
                    body.SyncedRotation = rotation;
                    body.MarkWritten();
                }

                transform.ArmPoseVersion();
                body.SyncedPoseVersion = transform.PoseVersion;
            }

            if (rigidbody.PendingForce != Vector3.Zero)
            {
                JVector impulse = rigidbody.PendingForce * deltaTime;
                rigidbody.PendingForce = Vector3.Zero;
                body.Jitter.ApplyImpulse(impulse, true);
            }
        }
    }

    private void CheckScale(PhysicsBody body)
    {
        var transform = body.Transform;
        var scale = transform.Parent is null ? transform.LocalScale : transform.LossyScale;
        if (scale == body.OwnerScale)
        {
            return;
        }

        body.OwnerScale = scale;
        for (var c = 0; c < body.Colliders.Count; c++)
        {
            body.Colliders[c].Dirty = true;
            MarkColliderChanged(body.Colliders[c]);
        }

        structureDirty = true;
    }

    private static void Follow(RigidBody jitter, Vector3 target, Quaternion targetRotation, float deltaTime)
    {
        Vector3 position = jitter.Position;
        var delta = target - position;
        var velocity = delta.LengthSquared() > 1e-12f ? delta / deltaTime : Vector3.Zero;

        Quaternion current = jitter.Orientation;
        var turn = targetRotation * Quaternion.Conjugate(current);
        if (turn.W < 0)
        {
            turn = Quaternion.Negate(turn);
        }

        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        var sine = axis.Length();
        var angular = sine > 1e-6f ? axis * (2f * MathF.Atan2(sine, turn.W) / (sine * deltaTime)) : Vector3.Zero;

        if ((Vector3)jitter.Velocity != velocity)
        {
            jitter.Velocity = velocity;
        }

        if ((Vector3)jitter.AngularVelocity != angular)
        {
            jitter.AngularVelocity = angular;
        }
    }

    /// <summary>
    /// Lists the moving bodies that are awake after the step or fell asleep in it, and stamps them. Only these can
    /// have moved or changed contacts; everything else is asleep or static and stays as it was.
    /// </summary>
    private void CollectStirred()
    {
        stepStamp++;
        stirred.Clear();
        awake.Clear();
        foreach (var jitter in world.RigidBodies.Active)
        {
            if (jitter.Tag is PhysicsBody { IsStatic: false } body)
            {
                body.AwakeStamp = stepStamp;
                awake.Add(body);
                stirred.Add(body);
            }
        }

        for (var i = 0; i < awakeBefore.Count; i++)
        {
            var body = awakeBefore[i];
            if (body.AwakeStamp != stepStamp && !body.Removed)
            {
                body.AwakeStamp = stepStamp;
                stirred.Add(body);
            }
        }

        (awake, awakeBefore) = (awakeBefore, awake);
    }

    /// <summary>Copies the pose of every stirred dynamic body that moved to its transform.</summary>
    private void WriteBack()
    {
        for (var i = 0; i < stirred.Count; i++)
        {
            var body = stirred[i];
            if (body.Component!.IsKinematic)
            {
                continue;
            }

            var jitter = body.Jitter;
            var position = jitter.Position;
            var orientation = jitter.Orientation;
            if (!IsFinite(position) || !IsFinite(orientation))
            {
                RecoverFromBrokenPose(body);
                continue;
            }

            if (position == body.WrittenPosition && orientation == body.WrittenOrientation)
            {
                continue;
            }

            body.WrittenPosition = position;
            body.WrittenOrientation = orientation;
            body.StepStartPosition = body.SyncedPosition;
            body.StepStartRotation = body.SyncedRotation;
            body.MovedStamp = stepStamp;
            var transform = body.Transform;
            if (transform.Parent is null)
            {
                transform.LocalPosition = position;
                transform.LocalRotation = orientation;
            }
            else
            {
                transform.SetPositionAndRotation(position, orientation);
            }

            ReadPose(transform, out body.SyncedPosition, out body.SyncedRotation);
            transform.ArmPoseVersion();
            body.SyncedPoseVersion = transform.PoseVersion;
        }
    }

    /// <summary>
    /// A body whose pose became NaN or infinite (the solver can divide by zero on a contact along locked axes) would
    /// pair with everything in the broad phase and never come back: put it back where it last was, at rest.
    /// </summary>
    private void RecoverFromBrokenPose(PhysicsBody body)
    {
        var jitter = body.Jitter;
        jitter.Position = body.WrittenPosition;
        jitter.Orientation = body.WrittenOrientation;
        jitter.Velocity = JVector.Zero;
        jitter.AngularVelocity = JVector.Zero;
        if (!body.ReportedBrokenPose)
        {
            body.ReportedBrokenPose = true;
            runtime.Log.Error($"'{body.Owner.Name}': the physics step gave a non-finite pose; the body was put back at rest");
        }
    }

    private static bool IsFinite(JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(JQuaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private readonly struct ListOrder : IComparer<Collider>
    {
        public int Compare(Collider? x, Collider? y) => x!.ListOrder.CompareTo(y!.ListOrder);
    }
}
