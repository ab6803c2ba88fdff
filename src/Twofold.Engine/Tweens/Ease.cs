namespace Twofold.Engine.Tweens;

/// <summary>
/// The curve that maps a tween's linear progress (0..1) to the fraction of the way from the start value to
/// the end value. Every curve maps 0 to exactly 0 and 1 to exactly 1. The default of every tween is
/// <see cref="OutQuad"/>.
/// </summary>
public enum Ease
{
    /// <summary>f(t) = t.</summary>
    Linear,

    /// <summary>f(t) = t²: starts slow, ends fast.</summary>
    InQuad,

    /// <summary>f(t) = 1 − (1 − t)²: starts fast, ends slow. The default easing of every tween.</summary>
    OutQuad,

    /// <summary>f(t) = 2t² for t &lt; 0.5, else 1 − (2 − 2t)² / 2: slow at both ends.</summary>
    InOutQuad,

    /// <summary>f(t) = 1 − cos(t·π/2).</summary>
    InSine,

    /// <summary>f(t) = sin(t·π/2).</summary>
    OutSine,

    /// <summary>f(t) = (1 − cos(t·π)) / 2.</summary>
    InOutSine,

    /// <summary>
    /// f(t) = 1 + c3·(t − 1)³ + c1·(t − 1)² with c1 = 1.70158 and c3 = c1 + 1: overshoots the end value
    /// (by about 10 % at most, near t ≈ 0.59) and settles back on it.
    /// </summary>
    OutBack,
}

/// <summary>Evaluates the <see cref="Ease"/> curves.</summary>
public static class Easing
{
    /// <summary>The overshoot constant c1 of <see cref="Ease.OutBack"/>.</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>
    /// The eased fraction for linear progress <paramref name="t"/>. <paramref name="t"/> is clamped to 0..1
    /// first (NaN counts as 0); the result is exactly 0 for t ≤ 0 and exactly 1 for t ≥ 1. Between those,
    /// <see cref="Ease.OutBack"/> may exceed 1; no curve goes below 0.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="ease"/> is not a defined value.</exception>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f))
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad:
                if (t < 0.5f)
                {
                    return 2f * t * t;
                }

                var u = 2f - 2f * t;
                return 1f - u * u / 2f;
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return (1f - MathF.Cos(t * MathF.PI)) / 2f;
            case Ease.OutBack:
                const float c1 = BackOvershoot;
                const float c3 = c1 + 1f;
                var s = t - 1f;
                return 1f + c3 * s * s * s + c1 * s * s;
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown easing.");
        }
    }
}
