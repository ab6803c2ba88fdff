using Twofold.Engine.Rendering;

namespace Twofold.Engine.Tweens;

/// <summary>
/// The pooled object behind a <see cref="Tween"/> handle; the rules are on <see cref="Tween"/>. Recycled by its
/// runner after it is killed; <see cref="Generation"/> counts its lives so that an old handle can tell.
/// </summary>
internal abstract class TweenCore
{
    private TweenRunner runner = null!;
    private EngineObject? engineTarget;
    private Material? materialTarget;
    private Action? onComplete;
    private Action? onUpdate;
    private double delayElapsed;
    private double elapsed;
    private long completedLoops;
    private bool hasStart;
    private bool playing;
    private int version;

    /// <summary>Lives of this object: raised each time it is handed out anew.</summary>
    internal int Generation { get; private set; }

    /// <summary>Starts a new life with the defaults of a fresh tween; the duration is checked first.</summary>
    private protected void Begin(TweenRunner owner, object? target, float duration)
    {
        var checkedDuration = CheckTime(duration, nameof(duration));
        Generation++;
        runner = owner;
        Target = target;
        engineTarget = target as EngineObject;
        materialTarget = target as Material;
        Duration = checkedDuration;
        onComplete = null;
        onUpdate = null;
        delayElapsed = 0;
        elapsed = 0;
        completedLoops = 0;
        hasStart = false;
        playing = false;
        version = 0;
        Delay = 0f;
        Ease = Ease.OutQuad;
        Loops = 1;
        LoopType = LoopType.Restart;
        AutoKill = true;
        IgnoreTimeScale = false;
        IsActive = true;
        IsComplete = false;
    }

    /// <summary>
    /// Drops the finished life's callbacks, getters and setters, so a spare tween keeps none of them alive. The
    /// target stays readable through old handles until the object is reused.
    /// </summary>
    internal void Release()
    {
        onComplete = null;
        onUpdate = null;
        Forget();
        ReturnToPool();
    }

    /// <summary>Clears the subclass's delegates (getters and setters).</summary>
    private protected virtual void Forget()
    {
    }

    /// <summary>Puts this object back in its runner's pool of its own type.</summary>
    private protected abstract void ReturnToPool();

    internal TweenRunner Runner => runner;

    /// <summary>
    /// The object the tween belongs to, for <see cref="TweenRunner.Kill"/> and the destroyed-target rule: the
    /// <see cref="Transform"/> for transform tweens, the <see cref="Material"/> for material tweens, the object
    /// passed to <c>To</c> otherwise (may be null).
    /// </summary>
    public object? Target { get; private set; }

    /// <summary>Seconds one leg lasts; 0 makes each leg end at the update in which it starts.</summary>
    public float Duration { get; private set; }

    /// <summary>Seconds waited before the start value is read; 0 by default.</summary>
    public float Delay { get; private set; }

    /// <summary>The easing applied to each leg; <see cref="Tweens.Ease.OutQuad"/> by default.</summary>
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Number of legs: 1 (the default) plays once, −1 loops forever.</summary>
    public int Loops { get; private set; } = 1;

    /// <summary>How legs after the first play; <see cref="Tweens.LoopType.Restart"/> by default.</summary>
    public LoopType LoopType { get; private set; } = LoopType.Restart;

    /// <summary>Whether the tween is discarded when it completes; true by default.</summary>
    public bool AutoKill { get; private set; } = true;

    /// <summary>
    /// False (the default): the tween advances by the frame's scaled delta time, so a time scale of 0 holds it.
    /// True: it advances by the real (unscaled) delta time.
    /// </summary>
    public bool IgnoreTimeScale { get; private set; }

    /// <summary>Legs finished so far (saturating at <see cref="int.MaxValue"/>).</summary>
    public int CompletedLoops => (int)Math.Min(completedLoops, int.MaxValue);

    /// <summary>True from creation until the tween is killed or, with <see cref="AutoKill"/>, completes.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>
    /// True once the tween has reached its end (or <see cref="Complete"/> was called) and until it is restarted.
    /// A tween killed before its end never becomes complete.
    /// </summary>
    public bool IsComplete { get; private set; }

    internal bool Killed => !IsActive;

    /// <summary>Sets the easing of every leg.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="ease"/> is not a defined value.</exception>
    public TweenCore SetEase(Ease ease)
    {
        Ease = CheckEase(ease);
        return this;
    }

    /// <summary>
    /// Sets the seconds to wait before starting. Time left over in the update at which the delay passes counts
    /// as playing time. Changing the delay once the tween has started has no effect until <see cref="Restart"/>.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="seconds"/> is negative or not finite.</exception>
    public TweenCore SetDelay(float seconds)
    {
        Delay = CheckTime(seconds, nameof(seconds));
        return this;
    }

    /// <summary>
    /// Sets the number of legs (<paramref name="count"/> 1 plays once, −1 loops forever) and how legs after the
    /// first play. With <see cref="LoopType.Yoyo"/> an even count ends at the start value.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="count"/> is 0 or less than −1, or
    /// <paramref name="type"/> is not a defined value.</exception>
    public TweenCore SetLoops(int count, LoopType type = LoopType.Restart)
    {
        Loops = CheckLoops(count);
        LoopType = CheckLoopType(type);
        return this;
    }

    /// <summary>With <paramref name="ignoreTimeScale"/> true, the tween runs on real time (see <see cref="IgnoreTimeScale"/>).</summary>
    public TweenCore SetUpdate(bool ignoreTimeScale)
    {
        IgnoreTimeScale = ignoreTimeScale;
        return this;
    }

    /// <summary>Sets <see cref="AutoKill"/>.</summary>
    public TweenCore SetAutoKill(bool autoKill)
    {
        AutoKill = autoKill;
        return this;
    }

    /// <summary>
    /// Copies auto-kill, delay, easing, loop count and loop type from <paramref name="settings"/> (their values
    /// now; later changes to the settings do not reach this tween).
    /// </summary>
    public TweenCore SetAs(TweenSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        AutoKill = settings.AutoKill;
        Delay = settings.Delay;
        Ease = settings.Ease;
        Loops = settings.Loops;
        LoopType = settings.LoopType;
        return this;
    }

    /// <summary>
    /// Sets the callback that runs once each time the tween completes (after the end value and the update
    /// callback), replacing any earlier one; null removes it. It does not run when the tween is killed.
    /// </summary>
    public TweenCore OnComplete(Action? callback)
    {
        onComplete = callback;
        return this;
    }

    /// <summary>
    /// Sets the callback that runs right after every value the tween writes (each update while playing, and
    /// <see cref="Complete"/>), replacing any earlier one; null removes it.
    /// </summary>
    public TweenCore OnUpdate(Action? callback)
    {
        onUpdate = callback;
        return this;
    }

    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/> false the value stays where it is and no
    /// callback runs; with true, <see cref="Complete"/> runs first. Killing a killed tween does nothing.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            Complete();
        }

        MarkKilled();
    }

    /// <summary>
    /// Jumps to the end at once: reads the start value if the tween has not started yet, writes the end value
    /// of the last leg (the end value for infinite loops; the start value for Yoyo with an even count), runs the
    /// update callback and then the completion callback. With <see cref="AutoKill"/> the tween is then
    /// discarded. Does nothing on a killed or complete tween; kills silently when the target is destroyed.
    /// </summary>
    public void Complete()
    {
        if (!IsActive || IsComplete)
        {
            return;
        }

        if (TargetDestroyed)
        {
            MarkKilled();
            return;
        }

        try
        {
            EnsureStart();
            playing = true;
            var lastLeg = Loops < 0 ? 0 : Loops - 1;
            if (Loops > 0)
            {
                completedLoops = Loops;
            }

            var v = version;
            WriteLeg(lastLeg, 1f);
            if (IsActive && !IsComplete && v == version)
            {
                Finish();
            }
        }
        catch (Exception e)
        {
            MarkKilled();
            if (runner.Runtime.RethrowCallbackExceptions)
            {
                throw;
            }

            runner.LogFailure(this, e);
        }
    }

    /// <summary>
    /// Plays the tween again from the beginning: the delay runs again, then the tween plays from the start
    /// value it read when it first started (that value is not read again). Nothing is written by this call;
    /// the next update does. Does nothing on a killed tween (an auto-killed tween is killed once it completes).
    /// </summary>
    public void Restart()
    {
        if (!IsActive)
        {
            return;
        }

        version++;
        IsComplete = false;
        playing = false;
        delayElapsed = 0;
        elapsed = 0;
        completedLoops = 0;
    }

    /// <summary>Advances by one frame; exceptions are handled by the runner.</summary>
    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (!IsActive || IsComplete)
        {
            return;
        }

        if (TargetDestroyed)
        {
            MarkKilled();
            return;
        }

        double step = IgnoreTimeScale ? unscaledDeltaTime : deltaTime;
        if (!playing)
        {
            delayElapsed += step;
            if (delayElapsed + GameTime.Epsilon < Delay)
            {
                return;
            }

            step = Math.Max(0, delayElapsed - Delay);
            playing = true;
            var before = version;
            EnsureStart();
            if (!IsActive || before != version)
            {
                return;
            }
        }

        elapsed += step;
        double duration = Duration;
        if (elapsed + GameTime.Epsilon >= duration)
        {
            var legs = duration > 0 ? (long)Math.Floor((elapsed + GameTime.Epsilon) / duration) : 1L;
            legs = Math.Max(legs, 1L);
            if (Loops > 0 && completedLoops + legs >= Loops)
            {
                completedLoops = Loops;
                elapsed = duration;
                var v = version;
                WriteLeg(Loops - 1, 1f);
                if (IsActive && !IsComplete && v == version)
                {
                    Finish();
                }

                return;
            }

            completedLoops += legs;
            if (duration <= 0)
            {
                // An endless zero-length tween finishes one leg per update.
                WriteLeg(completedLoops - 1, 1f);
                return;
            }

            elapsed = Math.Max(0, elapsed - legs * duration);
        }

        WriteLeg(completedLoops, (float)(elapsed / duration));
    }

    /// <summary>Reads the current value of the tweened property as the start value.</summary>
    private protected abstract void ReadStart();

    /// <summary>Writes the value at fraction <paramref name="t"/> from start (0) to end (1); exact at 0 and 1.</summary>
    private protected abstract void Write(float t);

    internal static float CheckTime(float seconds, string name) =>
        seconds >= 0f && float.IsFinite(seconds)
            ? seconds
            : throw new ArgumentOutOfRangeException(name, seconds, "A tween time is a finite number of seconds ≥ 0.");

    // Enum.IsDefined keeps its table in a cache the collector may drop, and builds it again (about 260 B) on the
    // next call: a count taken once keeps the checks free of allocation.
    private static readonly int EaseCount = Enum.GetValues<Ease>().Length;
    private static readonly int LoopTypeCount = Enum.GetValues<LoopType>().Length;

    internal static Ease CheckEase(Ease ease) =>
        (uint)ease < (uint)EaseCount ? ease : throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown easing.");

    internal static int CheckLoops(int count) =>
        count == -1 || count >= 1
            ? count
            : throw new ArgumentOutOfRangeException(nameof(count), count, "Loops are −1 (forever) or a count ≥ 1.");

    internal static LoopType CheckLoopType(LoopType type) =>
        (uint)type < (uint)LoopTypeCount ? type : throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown loop type.");

    internal void MarkKilled()
    {
        if (IsActive)
        {
            IsActive = false;
            runner.NoteKilled();
        }
    }

    private bool TargetDestroyed =>
        (engineTarget is not null && (engineTarget.IsDestroyed || (engineTarget is Component c && c.GameObject.IsDestroyed)))
        || (materialTarget is not null && materialTarget.IsDestroyed);

    private void EnsureStart()
    {
        if (!hasStart)
        {
            hasStart = true;
            ReadStart();
        }
    }

    private void WriteLeg(long leg, float progress)
    {
        var eased = Easing.Evaluate(Ease, progress);
        var backwards = LoopType == LoopType.Yoyo && (leg & 1) == 1;
        Write(backwards ? 1f - eased : eased);
        if (IsActive)
        {
            onUpdate?.Invoke();
        }
    }

    private void Finish()
    {
        IsComplete = true;
        if (AutoKill)
        {
            MarkKilled();
        }

        onComplete?.Invoke();
    }
}
