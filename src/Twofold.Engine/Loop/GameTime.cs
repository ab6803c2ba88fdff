namespace Twofold.Engine;

/// <summary>
/// The runtime's clock. Nothing reads a system clock: the host passes each frame's duration to
/// <see cref="GameRuntime.Frame"/>, so a test advances time by hand and always gets the same result.
/// </summary>
/// <remarks>
/// Game time is the sum of scaled frame durations, kept in double precision. Inside a fixed step
/// (<c>FixedUpdate</c>, the physics step and its contact callbacks) <see cref="DeltaTime"/> reads
/// <see cref="FixedDeltaTime"/> and <see cref="Time"/> reads <see cref="FixedTime"/>.
/// </remarks>
public sealed class GameTime
{
    /// <summary>Tolerance used when comparing accumulated times, absorbing the rounding of frame durations.</summary>
    public const double Epsilon = 1e-6;

    private float timeScale = 1f;
    private float fixedDeltaTime = 0.02f;

    /// <summary>Scaled duration of the current frame in seconds (the fixed step inside a fixed step).</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled duration of the current frame, also inside a fixed step.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Unscaled duration of the current frame in seconds.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the runtime started (the fixed-step time inside a fixed step).</summary>
    public float Time => (float)(InFixedStep ? FixedTimeAsDouble : TimeAsDouble);

    /// <summary>Game seconds since start in double precision (frame time).</summary>
    public double TimeAsDouble { get; private set; }

    /// <summary>Unscaled seconds since start.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Game time of the fixed step being run, or of the last one.</summary>
    public float FixedTime => (float)FixedTimeAsDouble;

    /// <summary>Fixed-step game time in double precision.</summary>
    public double FixedTimeAsDouble { get; private set; }

    /// <summary>Factor from real to game time; 0 pauses game time, fixed steps, routines and scaled tweens.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite number ≥ 0.");
    }

    /// <summary>Length of a fixed step in game seconds; 0.02 by default.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be positive.");
    }

    /// <summary>
    /// Most fixed steps run in one frame. Accumulated time beyond that is dropped, so a slow machine plays
    /// slower instead of falling ever further behind.
    /// </summary>
    public int MaxFixedStepsPerFrame { get; set; } = 10;

    /// <summary>Frames begun since start; 1 during the first frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The frame rate the host should aim for (frames per second); −1 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>
    /// How far game time has run past the last fixed step, as a fraction of a step (0..1): the blend factor for
    /// drawing physics poses between the last two steps.
    /// </summary>
    public float FixedStepFraction => (float)Math.Clamp(FixedAccumulator / fixedDeltaTime, 0.0, 1.0);

    /// <summary>True while fixed steps run.</summary>
    public bool InFixedStep { get; internal set; }

    internal double FixedAccumulator { get; set; }

    internal void BeginFrame(double unscaledDelta)
    {
        FrameCount++;
        var scaled = unscaledDelta * timeScale;
        UnscaledDeltaTime = (float)unscaledDelta;
        FrameDeltaTime = (float)scaled;
        UnscaledTime += unscaledDelta;
        TimeAsDouble += scaled;
        FixedAccumulator += scaled;
    }

    internal void AdvanceFixed() => FixedTimeAsDouble += fixedDeltaTime;
}
