using System.Collections;

namespace Twofold.Engine.Routines;

/// <summary>
/// A running timed routine: an <see cref="IEnumerator"/> owned by a behaviour that the runtime resumes
/// when its current wait is over.
/// </summary>
/// <remarks>
/// What a routine may yield:
/// <list type="bullet">
/// <item><c>null</c> (or anything unknown): resume next frame;</item>
/// <item><see cref="WaitForSeconds"/> / <see cref="WaitForSecondsRealtime"/>: resume on the first frame at
/// which that much game (or real) time has passed since the yielding frame;</item>
/// <item><see cref="WaitForEndOfFrame"/>: resume at the end of this frame;</item>
/// <item><see cref="WaitUntil"/> / <see cref="WaitWhile"/>: resume on the first later frame the condition allows;</item>
/// <item>another <see cref="Routine"/>, or an <see cref="IEnumerator"/> (started at once as a routine of the
/// same owner): resume on the first frame after the yielding one at which that routine has ended.</item>
/// </list>
/// Every wait except the end-of-frame wait lasts at least until the next frame.
/// <para>A <see cref="Routine"/> is a small handle to a pooled slot of the scheduler: once the routine has ended,
/// the scheduler reuses its slot for a later routine, and the handle keeps answering for its own routine only
/// (<see cref="IsFinished"/> stays true). Yielding a handle boxes it (a few bytes); yielding the
/// <see cref="IEnumerator"/> to start it as a nested routine does not. The default handle is a finished routine
/// without an owner.</para>
/// </remarks>
public readonly struct Routine : IEquatable<Routine>
{
    private readonly RoutineSlot? slot;
    private readonly int generation;

    internal Routine(RoutineSlot slot)
    {
        this.slot = slot;
        generation = slot.Generation;
        Owner = slot.Owner;
    }

    /// <summary>The behaviour that owns the routine (null for the default handle).</summary>
    public Behaviour? Owner { get; }

    /// <summary>True once the routine has finished or was stopped; it will never resume.</summary>
    public bool IsFinished => slot is null || slot.Generation != generation || slot.IsFinished;

    internal RoutineSlot? Slot => slot is not null && slot.Generation == generation ? slot : null;

    /// <summary>True when both handles are of the same routine.</summary>
    public bool Equals(Routine other) => ReferenceEquals(slot, other.slot) && generation == other.generation;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is Routine other && Equals(other);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(slot, generation);

    /// <summary>The same routine.</summary>
    public static bool operator ==(Routine left, Routine right) => left.Equals(right);

    /// <summary>Different routines.</summary>
    public static bool operator !=(Routine left, Routine right) => !left.Equals(right);
}

/// <summary>
/// The scheduler's record of one running routine, reused for later routines once this one has ended and left the
/// list; <see cref="Generation"/> tells its lives apart.
/// </summary>
internal sealed class RoutineSlot
{
    public Behaviour Owner { get; private set; } = null!;

    public bool IsFinished { get; private set; }

    public int Generation { get; private set; }

    internal IEnumerator Body { get; private set; } = null!;

    internal WaitKind Kind { get; set; }

    internal double ResumeAt { get; set; }

    internal int YieldFrame { get; set; }

    internal object? WaitObject { get; set; }

    /// <summary>The routine waited for (<see cref="WaitKind.Routine"/>).</summary>
    internal Routine WaitRoutine { get; set; }

    internal bool InEndOfFramePhase { get; set; }

    internal void Begin(Behaviour owner, IEnumerator body)
    {
        Generation++;
        Owner = owner;
        Body = body;
        IsFinished = false;
        Kind = WaitKind.NextFrame;
        ResumeAt = 0;
        YieldFrame = 0;
        WaitObject = null;
        WaitRoutine = default;
        InEndOfFramePhase = false;
    }

    /// <summary>Lets go of the owner and the body, so a spare slot keeps nothing alive.</summary>
    internal void Clear()
    {
        Owner = null!;
        Body = null!;
        WaitObject = null;
        WaitRoutine = default;
    }

    internal void Stop()
    {
        if (IsFinished)
        {
            return;
        }

        IsFinished = true;
        WaitObject = null;
        WaitRoutine = default;
        Owner.RoutineCount--;
    }
}

internal enum WaitKind
{
    NextFrame,
    GameTime,
    RealTime,
    EndOfFrame,
    Until,
    While,
    Routine,
}
