namespace Twofold.Engine.Routines;

/// <summary>
/// Yield this to wait <see cref="Seconds"/> of game time. The routine resumes on the first frame (after the
/// one that yielded) at which the game time has reached the yielding frame's time plus the wait; a time
/// scale of 0 holds it. The wait is read at the moment it is yielded and the instance holds nothing else, so a
/// routine (or several) may keep one, set <see cref="Seconds"/> and yield it again, and so avoid allocation.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>The wait in game seconds; a change affects only later yields of this instance.</summary>
    public float Seconds { get; set; } = seconds;
}

/// <summary>Yield this to wait real (unscaled) seconds; it runs on while the time scale is 0.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    /// <summary>The wait in real seconds.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>
/// Yield this to resume at the end of the current frame, after <c>LateUpdate</c> (or at the end of the next
/// frame when yielded from the end-of-frame phase itself).
/// </summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>A shared instance; the wait holds no state.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield this to resume on the first later frame at which <see cref="Condition"/> returns true.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    /// <summary>The condition, tested once per frame in the routine phase.</summary>
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yield this to resume on the first later frame at which <see cref="Condition"/> returns false.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    /// <summary>The condition, tested once per frame in the routine phase.</summary>
    public Func<bool> Condition { get; } = condition;
}
