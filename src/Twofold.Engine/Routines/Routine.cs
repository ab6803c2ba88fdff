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
/// </remarks>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    /// <summary>The behaviour that owns the routine.</summary>
    public Behaviour Owner { get; }

    /// <summary>True once the routine has finished or was stopped; it will never resume.</summary>
    public bool IsFinished { get; private set; }

    internal IEnumerator Body { get; }

    internal WaitKind Kind { get; set; }

    internal double ResumeAt { get; set; }

    internal int YieldFrame { get; set; }

    internal object? WaitObject { get; set; }

    internal bool InEndOfFramePhase { get; set; }

    internal void Stop()
    {
        if (IsFinished)
        {
            return;
        }

        IsFinished = true;
        WaitObject = null;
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
