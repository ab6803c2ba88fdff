using System.Numerics;
using Twofold.Engine.Rendering;

namespace Twofold.Engine.Tweens;

/// <summary>
/// Creates the tweens of one <see cref="GameRuntime"/> and advances them once per frame, in the tween phase
/// (after the timed routines, before <c>LateUpdate</c>). Allocates nothing per frame. Tweens are pooled per kind:
/// creating one allocates only while the pool is still growing (see <see cref="Tween"/> on stale handles). The
/// getter and setter delegates of <c>To</c> are the caller's; a capturing lambda allocates where it is written.
/// </summary>
/// <remarks>
/// Timing rules:
/// <list type="bullet">
/// <item>Each tween phase advances the tweens in the order they were created, each by the frame's scaled delta
/// time (<see cref="GameTime.FrameDeltaTime"/>), or by its unscaled delta time for tweens with
/// <see cref="Tween.IgnoreTimeScale"/>. A time scale of 0 therefore holds scaled tweens.</item>
/// <item>A tween is first advanced in the first tween phase that begins after its creation, by that frame's
/// whole delta time: a tween created between frames, in <c>Start</c>, <c>FixedUpdate</c>, <c>Update</c> or a
/// routine moves in the same frame; one created in the tween phase itself (for example in a completion
/// callback), in <c>LateUpdate</c>, at the end of the frame or in a scene load moves from the next frame on.</item>
/// <item>The start value is read in the update at which the delay has passed (the first update when there is
/// no delay), right before the first write; time left over from the delay in that update counts as playing
/// time.</item>
/// <item>A leg ends when its elapsed time reaches its duration, within <see cref="GameTime.Epsilon"/>; the
/// elapsed time is clamped there, so the last leg ends on its exact end value. A tween of duration 0 ends in
/// its first update (after its delay), writing its end value, even when the time scale is 0. One update can
/// finish several short legs; only the resulting value is written, once.</item>
/// <item>The completion callback runs once, in the tween phase of the frame in which the last leg ends, after
/// the end value has been written and the update callback has run.</item>
/// <item>Starting a tween never stops another on the same property: both write every update, and the one
/// created later writes last, so its value is the one that stands after the phase.</item>
/// </list>
/// </remarks>
public sealed class TweenRunner
{
    // Room for a busy moment of a level (a gate passage of every character, balls growing in): growing allocates.
    private readonly List<TweenCore> tweens = new(256);
    private bool hasKilled;

    internal TweenRunner(GameRuntime runtime)
    {
        Runtime = runtime;
    }

    /// <summary>Number of active tweens (waiting, playing, or complete and kept), counted on each read.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < tweens.Count; i++)
            {
                if (tweens[i].IsActive)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal GameRuntime Runtime { get; }

    internal TweenPool<FloatTween> Floats { get; } = new();

    internal TweenPool<Vector3Tween> Vectors { get; } = new();

    internal TweenPool<ColorTween> Colors { get; } = new();

    internal TweenPool<PositionTween> Positions { get; } = new();

    internal TweenPool<ScaleTween> Scales { get; } = new();

    internal TweenPool<LocalYTween> LocalYs { get; } = new();

    internal TweenPool<RotationTween> Rotations { get; } = new();

    internal TweenPool<MaterialColorTween> MaterialColors { get; } = new();

    /// <summary>
    /// Tweens a float from the value <paramref name="getter"/> returns when the tween starts to
    /// <paramref name="end"/>, writing through <paramref name="setter"/>. <paramref name="target"/> is what
    /// <see cref="Kill"/> matches and whose destruction stops the tween (see <see cref="Tween.Target"/>).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="duration"/> is negative or not finite.</exception>
    public Tween To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(FloatTween.Rent(this, getter, setter, end, duration, target));
    }

    /// <summary>Tweens a <see cref="Vector3"/> through a getter and a setter, like the float overload.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="duration"/> is negative or not finite.</exception>
    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(Vector3Tween.Rent(this, getter, setter, end, duration, target));
    }

    /// <summary>
    /// Tweens a <see cref="Color"/> through a getter and a setter, like the float overload; each channel,
    /// alpha included, is interpolated linearly (eased values above 1 are not clamped).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="duration"/> is negative or not finite.</exception>
    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(ColorTween.Rent(this, getter, setter, end, duration, target));
    }

    /// <summary>
    /// Kills every active tween whose <see cref="Tween.Target"/> is <paramref name="target"/> (same reference),
    /// in creation order, and returns how many. With <paramref name="complete"/> false each value stays where
    /// it is and no callback runs; with true each tween first completes (<see cref="Tween.Complete"/>). Tweens
    /// created while this runs (by completion callbacks) are not affected.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = tweens[i];
            if (tween.IsActive && ReferenceEquals(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    internal Tween Add(TweenCore tween)
    {
        tweens.Add(tween);
        return new Tween(tween);
    }

    internal void NoteKilled() => hasKilled = true;

    internal void LogFailure(TweenCore tween, Exception e) =>
        Runtime.Log.Error($"Tween on '{Describe(tween.Target)}' threw and was killed", e);

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        // Tweens created during this pass are appended past `count` and wait for the next frame.
        var count = tweens.Count;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var tween = tweens[i];
                try
                {
                    tween.Advance(deltaTime, unscaledDeltaTime);
                }
                catch (Exception e)
                {
                    tween.MarkKilled();
                    if (Runtime.RethrowCallbackExceptions)
                    {
                        throw;
                    }

                    LogFailure(tween, e);
                }
            }
        }
        finally
        {
            Compact();
        }
    }

    /// <summary>Drops killed tweens into their pools, keeping the order of the others.</summary>
    private void Compact()
    {
        if (!hasKilled)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < tweens.Count; read++)
        {
            var tween = tweens[read];
            if (tween.IsActive)
            {
                tweens[write++] = tween;
            }
            else
            {
                tween.Release();
            }
        }

        tweens.RemoveRange(write, tweens.Count - write);
        hasKilled = false;
    }

    private static string Describe(object? target) => target switch
    {
        null => "no target",
        Component c => c.GameObject.Name,
        GameObject go => go.Name,
        Material m => m.Name,
        _ => target.ToString() ?? target.GetType().Name,
    };
}
