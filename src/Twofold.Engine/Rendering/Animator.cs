namespace Twofold.Engine.Rendering;

/// <summary>
/// Drives an object's authored animation by named triggers and states. Data only: the host draws the pose
/// of <see cref="CurrentState"/> at <see cref="StateTime"/>.
/// </summary>
/// <remarks>
/// Setting a trigger moves the animator to the state of the same name at once ("Run", "Idle", "Victory",
/// "Defeat", "Level" for a character; "PopUp", "Multiply" for interface objects) and restarts its clock.
/// <see cref="StateTime"/> advances with game time on every frame the object is active.
/// </remarks>
public sealed class Animator : Behaviour
{
    /// <summary>The state the animator is in; "" before the first trigger or play.</summary>
    public string CurrentState { get; private set; } = "";

    /// <summary>The last trigger set, or "".</summary>
    public string LastTrigger { get; private set; } = "";

    /// <summary>How many triggers were set so far (lets tests and the host see repeats of one trigger).</summary>
    public int TriggerCount { get; private set; }

    /// <summary>Game seconds since the current state began.</summary>
    public float StateTime { get; private set; }

    /// <summary>Sets a trigger: the animator moves to the state of that name and its clock restarts.</summary>
    public void SetTrigger(string trigger)
    {
        LastTrigger = trigger;
        TriggerCount++;
        Play(trigger);
    }

    /// <summary>Moves to a state without counting a trigger.</summary>
    public void Play(string state)
    {
        CurrentState = state;
        StateTime = 0f;
    }

    /// <inheritdoc />
    protected internal override void Update() => StateTime += Runtime.Time.DeltaTime;
}
