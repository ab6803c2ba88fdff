using Twofold.Engine.Rendering;

namespace Twofold.Engine.Tweens;

/// <summary>
/// One animation of a value from the value it has when the tween starts to an end value, over
/// <see cref="Duration"/> seconds. Create tweens through <see cref="TweenRunner"/> or
/// <see cref="TweenExtensions"/>; the runner advances them once per frame (see <see cref="TweenRunner"/> for
/// the exact timing). The <c>Set…</c> and <c>On…</c> methods return the same handle, so they chain.
/// A <see cref="Tween"/> is a small handle to a pooled tween: copying it copies the handle, not the tween.
/// </summary>
/// <remarks>
/// Life of a tween:
/// <list type="number">
/// <item>Waiting: its delay runs (nothing is read or written).</item>
/// <item>Playing: in the update at which the delay has passed, the start value is read (once in the tween's
/// life) and the value is written on every update from then on, followed by the update callback.</item>
/// <item>Complete: in the update at which its last leg reaches its end, the exact end value of that leg is
/// written, then the update callback runs, then the completion callback runs once. With
/// <see cref="AutoKill"/> the tween is then discarded (<see cref="IsActive"/> turns false); without it, it
/// stays, holding still, until it is killed or restarted.</item>
/// <item>Killed: by <see cref="Kill"/>, <see cref="TweenRunner.Kill"/>, auto-kill, a destroyed target or an
/// exception. A killed tween never reads, writes or calls back again, and cannot be revived.</item>
/// </list>
/// A tween whose <see cref="Target"/> is a destroyed <see cref="EngineObject"/> (for a transform: also one
/// whose object is destroyed) or a destroyed <see cref="Material"/> is killed silently at its next update or
/// <see cref="Complete"/>: no write, no callback.
/// An exception thrown by the tween's getter, setter or callbacks kills the tween; it is then written to
/// <see cref="GameRuntime.Log"/>, or rethrown when <see cref="GameRuntime.RethrowCallbackExceptions"/> is set.
/// <para>Pooling: a killed tween (auto-kill included) is taken off the runner at the end of the tween phase and its
/// object is later reused for a new tween, so starting tweens allocates nothing once the pool has grown. Until its
/// object is reused, the handle keeps reporting the tween's final state. From then on the handle is stale: it
/// reports <see cref="IsActive"/> and <see cref="IsComplete"/> false, <see cref="Target"/> null and zeros, and its
/// methods do nothing (argument checks still throw). A stale handle never reaches the new tween, so keeping one is
/// harmless; to learn whether a discarded tween completed, use <see cref="OnComplete"/>. The default handle is stale.</para>
/// </remarks>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? core;
    private readonly int generation;

    internal Tween(TweenCore core)
    {
        this.core = core;
        generation = core.Generation;
    }

    /// <summary>
    /// The object the tween belongs to, for <see cref="TweenRunner.Kill"/> and the destroyed-target rule: the
    /// <see cref="Transform"/> for transform tweens, the <see cref="Material"/> for material tweens, the object
    /// passed to <c>To</c> otherwise (may be null).
    /// </summary>
    public object? Target => Live?.Target;

    /// <summary>Seconds one leg lasts; 0 makes each leg end at the update in which it starts.</summary>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>Seconds waited before the start value is read; 0 by default.</summary>
    public float Delay => Live?.Delay ?? 0f;

    /// <summary>The easing applied to each leg; <see cref="Tweens.Ease.OutQuad"/> by default.</summary>
    public Ease Ease => Live?.Ease ?? Ease.OutQuad;

    /// <summary>Number of legs: 1 (the default) plays once, −1 loops forever.</summary>
    public int Loops => Live?.Loops ?? 1;

    /// <summary>How legs after the first play; <see cref="Tweens.LoopType.Restart"/> by default.</summary>
    public LoopType LoopType => Live?.LoopType ?? LoopType.Restart;

    /// <summary>Whether the tween is discarded when it completes; true by default.</summary>
    public bool AutoKill => Live?.AutoKill ?? true;

    /// <summary>
    /// False (the default): the tween advances by the frame's scaled delta time, so a time scale of 0 holds it.
    /// True: it advances by the real (unscaled) delta time.
    /// </summary>
    public bool IgnoreTimeScale => Live?.IgnoreTimeScale ?? false;

    /// <summary>Legs finished so far (saturating at <see cref="int.MaxValue"/>).</summary>
    public int CompletedLoops => Live?.CompletedLoops ?? 0;

    /// <summary>True from creation until the tween is killed or, with <see cref="AutoKill"/>, completes.</summary>
    public bool IsActive => Live?.IsActive ?? false;

    /// <summary>
    /// True once the tween has reached its end (or <see cref="Complete"/> was called) and until it is restarted.
    /// A tween killed before its end never becomes complete.
    /// </summary>
    public bool IsComplete => Live?.IsComplete ?? false;

    /// <summary>True once the tween's object serves another tween (see the remarks on pooling); also for the default handle.</summary>
    public bool IsStale => Live is null;

    private TweenCore? Live => core is not null && core.Generation == generation ? core : null;

    /// <summary>Sets the easing of every leg.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="ease"/> is not a defined value.</exception>
    public Tween SetEase(Ease ease)
    {
        TweenCore.CheckEase(ease);
        Live?.SetEase(ease);
        return this;
    }

    /// <summary>
    /// Sets the seconds to wait before starting. Time left over in the update at which the delay passes counts
    /// as playing time. Changing the delay once the tween has started has no effect until <see cref="Restart"/>.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="seconds"/> is negative or not finite.</exception>
    public Tween SetDelay(float seconds)
    {
        TweenCore.CheckTime(seconds, nameof(seconds));
        Live?.SetDelay(seconds);
        return this;
    }

    /// <summary>
    /// Sets the number of legs (<paramref name="count"/> 1 plays once, −1 loops forever) and how legs after the
    /// first play. With <see cref="LoopType.Yoyo"/> an even count ends at the start value.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="count"/> is 0 or less than −1, or
    /// <paramref name="type"/> is not a defined value.</exception>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        TweenCore.CheckLoops(count);
        TweenCore.CheckLoopType(type);
        Live?.SetLoops(count, type);
        return this;
    }

    /// <summary>With <paramref name="ignoreTimeScale"/> true, the tween runs on real time (see <see cref="IgnoreTimeScale"/>).</summary>
    public Tween SetUpdate(bool ignoreTimeScale)
    {
        Live?.SetUpdate(ignoreTimeScale);
        return this;
    }

    /// <summary>Sets <see cref="AutoKill"/>.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        Live?.SetAutoKill(autoKill);
        return this;
    }

    /// <summary>
    /// Copies auto-kill, delay, easing, loop count and loop type from <paramref name="settings"/> (their values
    /// now; later changes to the settings do not reach this tween).
    /// </summary>
    public Tween SetAs(TweenSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Live?.SetAs(settings);
        return this;
    }

    /// <summary>
    /// Sets the callback that runs once each time the tween completes (after the end value and the update
    /// callback), replacing any earlier one; null removes it. It does not run when the tween is killed.
    /// A lambda that captures locals allocates each time it is created: on a hot path pass a delegate kept in a
    /// field.
    /// </summary>
    public Tween OnComplete(Action? callback)
    {
        Live?.OnComplete(callback);
        return this;
    }

    /// <summary>
    /// Sets the callback that runs right after every value the tween writes (each update while playing, and
    /// <see cref="Complete"/>), replacing any earlier one; null removes it.
    /// </summary>
    public Tween OnUpdate(Action? callback)
    {
        Live?.OnUpdate(callback);
        return this;
    }

    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/> false the value stays where it is and no
    /// callback runs; with true, <see cref="Complete"/> runs first. Killing a killed tween does nothing.
    /// </summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    /// <summary>
    /// Jumps to the end at once: reads the start value if the tween has not started yet, writes the end value
    /// of the last leg (the end value for infinite loops; the start value for Yoyo with an even count), runs the
    /// update callback and then the completion callback. With <see cref="AutoKill"/> the tween is then
    /// discarded. Does nothing on a killed or complete tween; kills silently when the target is destroyed.
    /// </summary>
    public void Complete() => Live?.Complete();

    /// <summary>
    /// Plays the tween again from the beginning: the delay runs again, then the tween plays from the start
    /// value it read when it first started (that value is not read again). Nothing is written by this call;
    /// the next update does. Does nothing on a killed tween (an auto-killed tween is killed once it completes).
    /// </summary>
    public void Restart() => Live?.Restart();

    /// <summary>True when both handles are of the same life of the same tween.</summary>
    public bool Equals(Tween other) => ReferenceEquals(core, other.core) && generation == other.generation;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(core, generation);

    /// <summary>Same life of the same tween.</summary>
    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    /// <summary>Different tweens, or different lives of one pooled object.</summary>
    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);
}
