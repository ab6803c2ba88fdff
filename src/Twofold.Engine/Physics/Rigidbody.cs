using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Twofold.Engine.Physics;

/// <summary>
/// Makes its object a moving body: simulated (dynamic, the default) or, with <see cref="IsKinematic"/>, driven by
/// its transform. The colliders of the object and of its descendants (down to the next rigid body) form the
/// body's shape. One rigid body per object: a second one on the same object writes an error and takes no part.
/// </summary>
/// <remarks>
/// <para>Pose: after each physics step a dynamic body writes its position and rotation to the transform. Setting
/// the transform by hand (or with a tween) between steps teleports the body there at the next step, keeping its
/// velocity. A kinematic body follows its transform instead: before each step it gets the velocity that carries it
/// from its pose to the transform's pose within the step, so what it meets is pushed sensibly; it is never pushed
/// itself, passes through static geometry, and raises contacts only with dynamic bodies.</para>
/// <para>Values set while the component does not take part (inactive object) are kept and applied when it does.
/// All vectors are in world space.</para>
/// </remarks>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private RigidbodyConstraints constraints;
    private float linearDamping = 0.002f;
    private float angularDamping = 0.005f;
    private Vector3 storedVelocity;
    private Vector3 storedAngularVelocity;

    // Runtime state, reset on awakening (instantiation copies fields).
    internal PhysicsWorld? World;
    internal PhysicsBody? Body;
    internal bool Registered;
    internal Vector3 PendingForce;

    /// <summary>Mass in kilograms, a finite number &gt; 0 (1 by default). Inertia follows the solid colliders' shapes.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass is a finite number > 0.");
            }

            mass = value;
            if (Body is { } body)
            {
                body.UpdateMass(mass);
            }
        }
    }

    /// <summary>
    /// Linear velocity in m/s. Setting it wakes the body; components along frozen axes are dropped. On a kinematic
    /// body it reads the velocity used to follow the transform in the last step, and setting it has no effect.
    /// </summary>
    public Vector3 Velocity
    {
        get => Body is { } body ? body.Jitter.Velocity : storedVelocity;
        set
        {
            CheckFinite(value);
            if (isKinematic)
            {
                return;
            }

            if (Body is { } body)
            {
                body.Jitter.Velocity = value;
                body.Wake();
            }
            else
            {
                storedVelocity = value;
            }
        }
    }

    /// <summary>
    /// Angular velocity in rad/s about world axes (the vector's direction is the axis). Same rules as
    /// <see cref="Velocity"/>.
    /// </summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } body ? body.Jitter.AngularVelocity : storedAngularVelocity;
        set
        {
            CheckFinite(value);
            if (isKinematic)
            {
                return;
            }

            if (Body is { } body)
            {
                body.Jitter.AngularVelocity = value;
                body.Wake();
            }
            else
            {
                storedAngularVelocity = value;
            }
        }
    }

    /// <summary>
    /// Kinematic bodies follow their transform (see the class remarks) instead of being simulated. Switching either
    /// way takes effect at once and zeroes both velocities; contacts the body may no longer have (kinematic against
    /// static) end at the next step. Frozen axes do not apply while kinematic.
    /// </summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }

            isKinematic = value;
            PendingForce = Vector3.Zero;
            storedVelocity = storedAngularVelocity = Vector3.Zero;
            if (Body is { } body)
            {
                var jitter = body.Jitter;
                jitter.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                jitter.AllowedMotion = AllowedMotion;
                jitter.Velocity = JVector.Zero;
                jitter.AngularVelocity = JVector.Zero;
                jitter.SetActivationState(true);
                body.MarkWritten();
            }
        }
    }

    /// <summary>Whether world gravity (<see cref="PhysicsWorld.Gravity"/>) accelerates the body (true by default).</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body is { } body)
            {
                body.Jitter.AffectedByGravity = value;
                body.Jitter.SetActivationState(true);
            }
        }
    }

    /// <summary>Axes along or about which the body may not move (none by default); see <see cref="RigidbodyConstraints"/>.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            if ((value & ~RigidbodyConstraints.FreezeAll) != 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown constraint flags.");
            }

            if (constraints == value)
            {
                return;
            }

            constraints = value;
            if (Body is { } body)
            {
                body.Jitter.AllowedMotion = AllowedMotion;
            }
        }
    }

    /// <summary>
    /// Fraction of linear velocity lost per physics step, 0..1 (0.002 by default). Set 0 on bodies driven by
    /// setting their velocity.
    /// </summary>
    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            linearDamping = CheckFraction(value);
            ApplyDamping();
        }
    }

    /// <summary>Fraction of angular velocity lost per physics step, 0..1 (0.005 by default).</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            angularDamping = CheckFraction(value);
            ApplyDamping();
        }
    }

    /// <summary>The body's position after the last step, or the transform's when the body takes no part.</summary>
    public Vector3 Position => Body is { } body ? body.Jitter.Position : Transform.Position;

    /// <summary>The body's rotation after the last step, or the transform's when the body takes no part.</summary>
    public Quaternion Rotation => Body is { } body ? body.Jitter.Orientation : Transform.Rotation;

    /// <summary>
    /// For drawing between fixed steps: the world pose of a dynamic body blended from before the last physics step
    /// (<paramref name="fraction"/> 0) to after it (1); pass <see cref="GameTime.FixedStepFraction"/> for smooth
    /// motion at any frame rate. False when the last step did not move the body, it is kinematic or takes no part,
    /// or something moved its transform since the step: then the transform's pose is the one to draw.
    /// </summary>
    public bool TryGetRenderPose(float fraction, out Vector3 position, out Quaternion rotation)
    {
        if (Body is { } body && World is { } world)
        {
            return world.TryGetRenderPose(body, fraction, out position, out rotation);
        }

        position = default;
        rotation = default;
        return false;
    }

    /// <summary>
    /// True while the body sleeps: it rested (below about 0.3 m/s and 0.3 rad/s) for a second and the simulation
    /// skips it until something touches, moves or pushes it. Contacts and triggers keep working while it sleeps.
    /// </summary>
    public bool IsSleeping => Body is { } body && !body.Jitter.IsActive;

    /// <summary>Wakes the body at the next step.</summary>
    public void WakeUp() => Body?.Wake();

    /// <summary>
    /// Adds a force, impulse, acceleration or velocity change in world space (see <see cref="ForceMode"/>) and wakes
    /// the body. Frozen axes ignore their component. Has no effect on a kinematic body. While the body takes no
    /// part, impulses and velocity changes change the kept velocity and forces are dropped.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(force);
        if (isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                if (Body is not null)
                {
                    PendingForce += force;
                }

                break;
            case ForceMode.Acceleration:
                if (Body is not null)
                {
                    PendingForce += force * mass;
                }

                break;
            case ForceMode.Impulse:
                ApplyImpulse(force);
                break;
            case ForceMode.VelocityChange:
                ApplyImpulse(force * mass);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    internal MotionAxes AllowedMotion
    {
        get
        {
            if (isKinematic)
            {
                return MotionAxes.All;
            }

            var axes = MotionAxes.All;
            if ((constraints & RigidbodyConstraints.FreezePositionX) != 0)
            {
                axes &= ~MotionAxes.LinearX;
            }

            if ((constraints & RigidbodyConstraints.FreezePositionY) != 0)
            {
                axes &= ~MotionAxes.LinearY;
            }

            if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0)
            {
                axes &= ~MotionAxes.LinearZ;
            }

            if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0)
            {
                axes &= ~MotionAxes.AngularX;
            }

            if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0)
            {
                axes &= ~MotionAxes.AngularY;
            }

            if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0)
            {
                axes &= ~MotionAxes.AngularZ;
            }

            return axes;
        }
    }

    /// <summary>Copies every setting onto a freshly created simulation body.</summary>
    internal void Configure(RigidBody jitter)
    {
        jitter.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jitter.AllowedMotion = AllowedMotion;
        jitter.AffectedByGravity = useGravity;
        jitter.Damping = (linearDamping, angularDamping);
        if (!isKinematic)
        {
            jitter.Velocity = storedVelocity;
            jitter.AngularVelocity = storedAngularVelocity;
        }
    }

    /// <summary>Keeps the velocities when the body leaves the world (the object was deactivated).</summary>
    internal void KeepVelocities(RigidBody jitter)
    {
        storedVelocity = isKinematic ? Vector3.Zero : jitter.Velocity;
        storedAngularVelocity = isKinematic ? Vector3.Zero : jitter.AngularVelocity;
    }

    internal void ResetRuntimeState()
    {
        World = null;
        Body = null;
        Registered = false;
        PendingForce = Vector3.Zero;
    }

    internal override void RunAwake() => ResetRuntimeState();

    internal override void RunEnable() => Runtime.Physics.Register(this);

    internal override void RunDisable() => World?.Unregister(this);

    internal override void OnMarkedDestroyed() => World?.MarkBodyLeaving();

    private void ApplyImpulse(Vector3 impulse)
    {
        if (Body is { } body)
        {
            JVector j = impulse;
            body.Jitter.ApplyImpulse(j, true);
        }
        else
        {
            storedVelocity += impulse / mass;
        }
    }

    private void ApplyDamping()
    {
        if (Body is { } body)
        {
            body.Jitter.Damping = (linearDamping, angularDamping);
        }
    }

    private static float CheckFraction(float value) =>
        value is >= 0 and <= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Damping is a fraction from 0 to 1.");

    private static void CheckFinite(Vector3 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "The vector must be finite.");
        }
    }
}
