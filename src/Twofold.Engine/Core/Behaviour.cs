using System.Collections;
using Twofold.Engine.Physics;
using Twofold.Engine.Routines;

namespace Twofold.Engine;

/// <summary>
/// A component that the runtime drives through callbacks. Override only what you need: the runtime detects
/// overrides once per type and calls nothing else.
/// </summary>
/// <remarks>
/// Callback order for one behaviour:
/// <list type="number">
/// <item><c>Awake</c> once, when the object is first active in the hierarchy (at once for an object created
/// active outside a scene load; for a scene load, after the scene's builder has created every object, objects
/// in creation order and each object's components in the order they were added).</item>
/// <item><c>OnEnable</c> right after <c>Awake</c> and on every later enabling (component enabled while the
/// object is active, or object activated while the component is enabled).</item>
/// <item><c>Start</c> once, before the first <c>FixedUpdate</c> or <c>Update</c> that reaches the behaviour:
/// pending starts run at the beginning of a frame, before each fixed step and before the update phase. A scene's
/// starts therefore all run after all of its <c>Awake</c>s. A behaviour disabled before its start keeps it
/// pending until it is next enabled.</item>
/// <item><c>FixedUpdate</c> every fixed step, <c>Update</c> and <c>LateUpdate</c> every frame, while active and
/// enabled. Within a phase, behaviours run in the order in which they were last enabled.</item>
/// <item>Contact and trigger callbacks (<see cref="OnCollisionEnter"/> …) inside the fixed step, after the
/// physics step. They reach every behaviour of an active object, enabled or not (a handler that must ignore
/// contacts while disabled checks <see cref="Enabled"/> itself).</item>
/// <item><c>OnDisable</c> when it stops taking part, and <c>OnDestroy</c> once at removal (only if it was ever
/// awake), at the end of the frame in which it was destroyed.</item>
/// </list>
/// Exceptions thrown by a callback are written to the runtime log and the frame goes on, unless
/// <see cref="GameRuntime.RethrowCallbackExceptions"/> is set (tests set it).
/// </remarks>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal int RoutineCount;

    /// <summary>
    /// Whether the behaviour takes part. Changing it on an active, awake object runs <c>OnEnable</c> or
    /// <c>OnDisable</c> at once. Disabling does not stop the behaviour's routines.
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (IsDestroyed || !Awakened || !GameObject.ActiveInHierarchy)
            {
                return;
            }

            if (value)
            {
                Runtime.EnableBehaviour(this);
            }
            else
            {
                Runtime.DisableBehaviour(this);
            }
        }
    }

    /// <summary>True while the behaviour is awake, enabled, not destroyed and its object active.</summary>
    public bool IsActiveAndEnabled => IsTakingPart && !IsDestroyed;

    internal bool IsTakingPart { get; set; }

    internal bool Started { get; set; }

    internal bool StartPending { get; set; }

    /// <summary>
    /// Looked up when the behaviour is made: the first look-up of a type reflects over it (kilobytes), and a
    /// component on a hidden panel is made with its scene but first enabled in play.
    /// </summary>
    internal BehaviourTraits Traits { get; }

    /// <summary>Finds the type's callbacks once per type.</summary>
    protected Behaviour() => Traits = BehaviourTraits.Of(GetType());

    /// <summary>Creation step: runs once, before any <c>Start</c> of the same scene load.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Runs each time the behaviour starts taking part.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>First-frame step: runs once, before the behaviour's first fixed step or update.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Runs once per frame, after the frame's fixed steps.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Runs once per frame, after updates, routines and tweens.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Runs once per fixed step (0.02 s of game time), before the physics step.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Runs each time the behaviour stops taking part.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Runs once when the behaviour is removed (end of the frame of its destruction).</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>A contact between this object's body and another began.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>A contact between this object's body and another ended.</summary>
    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>This object's trigger was entered by <paramref name="other"/>, or this object entered a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>The overlap with a trigger (this object's or the other's) ended.</summary>
    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>
    /// Starts a timed routine owned by this behaviour. The routine runs at once up to its first
    /// <c>yield</c>. It ends when it finishes, is stopped, or the behaviour is destroyed or its object
    /// deactivated; an ended routine never resumes. On an inactive or destroyed behaviour nothing runs and
    /// the returned routine is already finished.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    /// <summary>Stops one routine of this behaviour; it never resumes. Stopping a finished one does nothing.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is { } r && r.Owner == this)
        {
            RoutineScheduler.Stop(r);
        }
    }

    /// <summary>
    /// Stops every routine of this behaviour, including the one calling this (which runs on to its next
    /// <c>yield</c> and then never resumes). Routines started afterwards run normally.
    /// </summary>
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Destroys an object or component at the end of the frame (or after <paramref name="delay"/> seconds).</summary>
    protected void Destroy(EngineObject target, float delay = 0f) => Runtime.Destroy(target, delay);

    internal override void RunAwake()
    {
        Awake();
    }

    internal override void RunEnable()
    {
        if (enabled)
        {
            Runtime.EnableBehaviour(this);
        }
    }

    internal override void RunDisable()
    {
        if (IsTakingPart)
        {
            Runtime.DisableBehaviour(this);
        }
    }

    internal override void RunDestroy() => OnDestroy();

    /// <summary>Back to the state of a new copy of <paramref name="template"/>, on the same object (see <see cref="GameRuntime.Renew"/>).</summary>
    internal void ResetForRenewal(Behaviour template)
    {
        enabled = template.enabled;
        Awakened = false;
        Started = false;
    }

    internal override void ResetForCopy(GameObject owner)
    {
        base.ResetForCopy(owner);
        UpdateSlot = LateUpdateSlot = FixedUpdateSlot = -1;
        RoutineCount = 0;
        IsTakingPart = false;
        Started = false;
        StartPending = false;
    }
}
