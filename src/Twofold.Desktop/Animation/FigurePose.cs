namespace Twofold.Desktop.Animation;

/// <summary>
/// The pose of the character figure at one moment: angles in radians, heights in figure units (the figure
/// is about 1.8 tall at scale 1). Positive pitch tips the top of a part forward (+Z); positive raise lifts an
/// arm sideways away from the body.
/// </summary>
internal struct FigurePose
{
    /// <summary>Lift of the whole figure above its feet's rest height (hops and run bob).</summary>
    public float Lift;

    /// <summary>Vertical squash of the body about the feet: 1 at rest, below 1 when slumped or breathing out.</summary>
    public float Squash;

    /// <summary>Forward lean of the upper body about the hips.</summary>
    public float Lean;

    /// <summary>Head pitch relative to the body.</summary>
    public float HeadPitch;

    public float LeftLegPitch;
    public float RightLegPitch;
    public float LeftArmPitch;
    public float RightArmPitch;
    public float LeftArmRaise;
    public float RightArmRaise;

    public static FigurePose Rest => new() { Squash = 1f, LeftArmRaise = 0.12f, RightArmRaise = 0.12f };

    /// <summary>The pose of an animator state after <paramref name="time"/> seconds in it.</summary>
    public static FigurePose Evaluate(string state, float time) => state switch
    {
        "Run" => Run(time),
        "Victory" => Victory(time),
        "Defeat" => Defeat(time),
        "Level" => Level(time),
        _ => Idle(time),
    };

    /// <summary>Breathing: a slow rise and fall of the chest, arms resting a little away from the body.</summary>
    public static FigurePose Idle(float time)
    {
        var breath = MathF.Sin(time * MathF.Tau / 2.4f);
        var pose = Rest;
        pose.Squash = 1f + 0.025f * breath;
        pose.LeftArmRaise = pose.RightArmRaise = 0.14f + 0.04f * breath;
        pose.HeadPitch = -0.03f * breath;
        return pose;
    }

    /// <summary>A bobbing stride: legs and arms swing in opposition twice a bob, the body leans into the run.</summary>
    public static FigurePose Run(float time)
    {
        const float stride = 2.6f;
        var ramp = Math.Clamp(time / 0.15f, 0f, 1f);
        var phase = time * MathF.Tau * stride;
        var swing = MathF.Sin(phase) * ramp;
        var pose = Rest;
        pose.Lift = MathF.Abs(MathF.Cos(phase)) * 0.09f * ramp;
        pose.Lean = 0.2f * ramp;
        pose.LeftLegPitch = 0.75f * swing;
        pose.RightLegPitch = -0.75f * swing;
        pose.LeftArmPitch = -0.8f * swing;
        pose.RightArmPitch = 0.8f * swing;
        pose.LeftArmRaise = pose.RightArmRaise = 0.2f;
        return pose;
    }

    /// <summary>Jumping for joy: repeated hops with both arms raised high.</summary>
    public static FigurePose Victory(float time)
    {
        const float hop = 0.7f;
        var t = time % hop / hop;
        var pose = Rest;
        pose.Lift = MathF.Sin(MathF.PI * t) * 0.55f;
        pose.Squash = t < 0.12f ? 0.9f + t / 0.12f * 0.1f : 1f;
        var up = Math.Clamp(time / 0.2f, 0f, 1f);
        pose.LeftArmRaise = pose.RightArmRaise = 0.12f + up * (2.55f + 0.15f * MathF.Sin(MathF.PI * t));
        pose.LeftLegPitch = -0.25f * MathF.Sin(MathF.PI * t);
        pose.RightLegPitch = 0.25f * MathF.Sin(MathF.PI * t);
        pose.HeadPitch = -0.25f * up;
        return pose;
    }

    /// <summary>A slump: the body sags and leans forward, head and arms hang.</summary>
    public static FigurePose Defeat(float time)
    {
        var k = 1f - MathF.Pow(1f - Math.Clamp(time / 0.6f, 0f, 1f), 3f);
        var sway = MathF.Sin(time * MathF.Tau / 3f) * 0.03f * k;
        var pose = Rest;
        pose.Squash = 1f - 0.12f * k;
        pose.Lean = 0.45f * k + sway;
        pose.HeadPitch = 0.5f * k;
        pose.LeftArmPitch = pose.RightArmPitch = 0.35f * k;
        pose.LeftArmRaise = pose.RightArmRaise = 0.12f - 0.1f * k;
        return pose;
    }

    /// <summary>A short cheer: one hop with a fist pump, then back to breathing.</summary>
    public static FigurePose Level(float time)
    {
        const float length = 0.6f;
        if (time >= length)
        {
            return Idle(time - length);
        }

        var t = time / length;
        var arc = MathF.Sin(MathF.PI * t);
        var pose = Rest;
        pose.Lift = arc * 0.35f;
        pose.RightArmRaise = 0.12f + arc * 2.6f;
        pose.LeftArmRaise = 0.12f + arc * 0.9f;
        pose.HeadPitch = -0.2f * arc;
        return pose;
    }
}
