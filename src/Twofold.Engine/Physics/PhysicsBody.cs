using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Twofold.Engine.Physics;

/// <summary>
/// One simulation body: a rigid body's (dynamic or kinematic), or the static body of one object's static colliders.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody jitter, GameObject owner, Rigidbody? component)
    {
        Jitter = jitter;
        Owner = owner;
        Transform = owner.Transform;
        Component = component;
        jitter.Tag = this;
    }

    /// <summary>A spare around a Jitter2 body that is not in the world, for <see cref="BodyPool"/>.</summary>
    public PhysicsBody(RigidBody jitter)
    {
        Jitter = jitter;
        Owner = null!;
        Transform = null!;
    }

    /// <summary>The Jitter2 body.</summary>
    public RigidBody Jitter { get; }

    /// <summary>The object whose transform the body follows or drives.</summary>
    public GameObject Owner { get; private set; }

    /// <summary>The owner's transform, kept here so the per-step pose checks reach it in one load.</summary>
    public Transform Transform { get; private set; }

    /// <summary>The rigid body component, or null for a static body.</summary>
    public Rigidbody? Component { get; private set; }

    /// <summary>Colliders whose shapes are on this body, in the order they were added.</summary>
    public List<Collider> Colliders { get; } = new(2);

    public bool IsStatic => Component is null;

    /// <summary>Equals the world's step stamp while the body is awake or fell asleep in the last step.</summary>
    public int AwakeStamp { get; set; } = -1;

    /// <summary>Keys of the touching pairs this body is in, kept for bodies that are not static (see the contact tracker).</summary>
    public List<long> OpenPairs { get; } = new(8);

    /// <summary>True once the body has left the world.</summary>
    public bool Removed { get; set; }

    /// <summary>Set when the colliders changed: mass, inertia and material are recomputed before the next step.</summary>
    public bool ShapeChanged { get; set; }

    /// <summary>The owner's world scale when last checked; a change rebuilds the body's colliders.</summary>
    public Vector3 OwnerScale;

    /// <summary>The transform's pose as read right after the last synchronisation or write-back.</summary>
    public Vector3 SyncedPosition;

    /// <summary>See <see cref="SyncedPosition"/>.</summary>
    public Quaternion SyncedRotation;

    /// <summary>
    /// The owner transform's pose version when its pose was last read or written back; -1 before the first. Kept for
    /// rigid bodies only: a static body's is kept with it in the world's list of statics.
    /// </summary>
    public int SyncedPoseVersion = -1;

    /// <summary>The transform's pose before the last step that moved the body (for drawing between steps).</summary>
    public Vector3 StepStartPosition;

    /// <summary>See <see cref="StepStartPosition"/>.</summary>
    public Quaternion StepStartRotation;

    /// <summary>The world's step stamp of the last step that moved the body.</summary>
    public int MovedStamp = -1;

    /// <summary>The simulation pose last copied to the transform.</summary>
    public JVector WrittenPosition;

    /// <summary>True once a non-finite pose of this body has been reported, so the log gets one line per body.</summary>
    public bool ReportedBrokenPose;

    /// <summary>See <see cref="WrittenPosition"/>.</summary>
    public JQuaternion WrittenOrientation;

    /// <summary>
    /// Starts the body over for <paramref name="owner"/> as the constructor would, around its Jitter2 body made new
    /// (see <see cref="JitterBodyRenewal"/>).
    /// </summary>
    public void Restart(GameObject owner, Rigidbody? component)
    {
        Owner = owner;
        Transform = owner.Transform;
        Component = component;
        Jitter.Tag = this;
        Colliders.Clear();
        OpenPairs.Clear();
        AwakeStamp = -1;
        Removed = false;
        ShapeChanged = false;
        OwnerScale = default;
        SyncedPosition = default;
        SyncedRotation = default;
        SyncedPoseVersion = -1;
        StepStartPosition = default;
        StepStartRotation = default;
        MovedStamp = -1;
        WrittenPosition = default;
        WrittenOrientation = default;
        ReportedBrokenPose = false;
        RemovedStamp = 0;
    }

    /// <summary>Lets go of the owner and component once the body has left the world, so a spare pins nothing.</summary>
    public void Vacate()
    {
        Owner = null!;
        Transform = null!;
        Component = null;
        Colliders.Clear();
        OpenPairs.Clear();
    }

    /// <summary>The world's step stamp when the body left the world.</summary>
    public int RemovedStamp;

    /// <summary>Wakes the body for the next step unless it is awake already (waking an awake body costs a step).</summary>
    public void Wake()
    {
        if (!Jitter.IsActive)
        {
            Jitter.SetActivationState(true);
        }
    }

    /// <summary>Records the simulation pose as already written, so only later motion is copied to the transform.</summary>
    public void MarkWritten()
    {
        WrittenPosition = Jitter.Position;
        WrittenOrientation = Jitter.Orientation;
    }

    /// <summary>Mass and inertia from the solid, voluminous shapes, scaled to <paramref name="mass"/>.</summary>
    public void UpdateMass(float mass)
    {
        var inertia = JSymmetricMatrix.Zero;
        var unitMass = 0f;
        for (var i = 0; i < Colliders.Count; i++)
        {
            var collider = Colliders[i];
            if (collider.BuiltTrigger || !collider.HasVolume)
            {
                continue;
            }

            var shapes = collider.Shapes;
            for (var s = 0; s < shapes.Count; s++)
            {
                shapes[s].CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
                inertia += shapeInertia;
                unitMass += shapeMass;
            }
        }

        var scaled = unitMass > 1e-12f ? inertia * (mass / unitMass) : JSymmetricMatrix.Identity * mass;
        try
        {
            Jitter.SetMassInertia(scaled, mass, false);
        }
        catch (ArgumentException)
        {
            // A degenerate inertia (a flat hull, say): fall back to a sphere-like one rather than fail the step.
            Jitter.SetMassInertia(JSymmetricMatrix.Identity * mass, mass, false);
        }
    }

    /// <summary>Friction and restitution: the largest among the solid colliders (defaults without any).</summary>
    public void UpdateMaterial()
    {
        var friction = 0f;
        var restitution = 0f;
        var any = false;
        for (var i = 0; i < Colliders.Count; i++)
        {
            var collider = Colliders[i];
            if (collider.BuiltTrigger)
            {
                continue;
            }

            any = true;
            friction = MathF.Max(friction, collider.Friction);
            restitution = MathF.Max(restitution, collider.Restitution);
        }

        Jitter.Friction = any ? friction : 0.2f;
        Jitter.Restitution = any ? restitution : 0f;
    }
}
