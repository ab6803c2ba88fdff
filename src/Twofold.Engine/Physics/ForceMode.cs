namespace Twofold.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> turns its vector into a change of velocity.</summary>
public enum ForceMode
{
    /// <summary>
    /// A force in newtons, acting during the next physics step: the velocity changes by
    /// <c>force × step / mass</c> when that step runs. Forces added before a step add up.
    /// </summary>
    Force,

    /// <summary>An impulse in newton-seconds, applied at once: the velocity changes by <c>impulse / mass</c>.</summary>
    Impulse,

    /// <summary>
    /// An acceleration in m/s², acting during the next physics step regardless of mass: the velocity changes by
    /// <c>acceleration × step</c> when that step runs.
    /// </summary>
    Acceleration,

    /// <summary>A change of velocity in m/s, applied at once regardless of mass.</summary>
    VelocityChange,
}
