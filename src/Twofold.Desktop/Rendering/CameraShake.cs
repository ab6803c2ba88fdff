using System.Numerics;

namespace Twofold.Desktop.Rendering;

/// <summary>
/// A short shake added to the camera at draw time, on top of the camera's own pose: a smooth wobble whose
/// size falls to nothing over the shake's length. A stronger shake replaces a weaker one in progress.
/// </summary>
internal sealed class CameraShake
{
    private float strength;
    private float length = 1f;
    private float age = float.MaxValue;

    /// <summary>When false, <see cref="Start"/> does nothing (a player's setting).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Starts a shake of <paramref name="amplitude"/> world units lasting <paramref name="seconds"/>.</summary>
    public void Start(float amplitude, float seconds)
    {
        if (!Enabled || seconds <= 0f)
        {
            return;
        }

        if (age < length && Current(age) > amplitude)
        {
            return;
        }

        strength = amplitude;
        length = seconds;
        age = 0f;
    }

    /// <summary>Advances the shake by <paramref name="dt"/> seconds and returns this frame's camera offset.</summary>
    public Vector3 Update(float dt)
    {
        if (age >= length)
        {
            return Vector3.Zero;
        }

        age += MathF.Max(0f, dt);
        var size = Current(age);
        return new Vector3(MathF.Sin(age * 53f) * size, MathF.Sin(age * 41f + 1.3f) * size * 0.7f, MathF.Sin(age * 47f + 2.1f) * size * 0.4f);
    }

    private float Current(float at) => at >= length ? 0f : strength * (1f - at / length) * (1f - at / length);
}
