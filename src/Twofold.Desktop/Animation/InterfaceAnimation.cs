namespace Twofold.Desktop.Animation;

/// <summary>The interface triggers' looks: "PopUp" scales in with an overshoot, "Multiply" fades in shrinking to size.</summary>
internal static class InterfaceAnimation
{
    public const float PopUpSeconds = 0.35f;
    public const float MultiplySeconds = 0.3f;

    /// <summary>Scale factor and opacity of an element in <paramref name="state"/> after <paramref name="time"/> seconds.</summary>
    public static (float Scale, float Alpha) Evaluate(string state, float time)
    {
        switch (state)
        {
            case "PopUp":
            {
                var t = Math.Clamp(time / PopUpSeconds, 0f, 1f);
                return (OutBack(t), 1f);
            }

            case "Multiply":
            {
                var t = Math.Clamp(time / MultiplySeconds, 0f, 1f);
                var eased = 1f - (1f - t) * (1f - t);
                return (1.6f - 0.6f * eased, eased);
            }

            default:
                return (1f, 1f);
        }
    }

    /// <summary>The common overshooting ease: 0 at 0, about 1.1 near 0.7, 1 at 1.</summary>
    public static float OutBack(float t)
    {
        const float c1 = 1.70158f;
        const float c3 = c1 + 1f;
        var u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}
