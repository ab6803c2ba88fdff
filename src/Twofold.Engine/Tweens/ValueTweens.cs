using System.Numerics;
using Twofold.Engine.Rendering;

namespace Twofold.Engine.Tweens;

/// <summary>Interpolation that is exact at both ends (a·(1 − t) + b·t), unclamped in between.</summary>
internal static class TweenMath
{
    public static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;

    public static Color Lerp(Color a, Color b, float t) =>
        new(Lerp(a.R, b.R, t), Lerp(a.G, b.G, t), Lerp(a.B, b.B, t), Lerp(a.A, b.A, t));

    /// <summary>Shortest-arc spherical interpolation, exactly <paramref name="a"/> at 0 and <paramref name="b"/> at 1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) =>
        t == 0f ? a : t == 1f ? b : Quaternion.Slerp(a, b, t);

    /// <summary>Euler angles (degrees) with each component normalised to 0..360, as a rotation.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        EulerAngles.ToQuaternion(new Vector3(Wrap360(degrees.X), Wrap360(degrees.Y), Wrap360(degrees.Z)));

    private static float Wrap360(float degrees)
    {
        var a = degrees % 360f;
        if (a < 0f)
        {
            a += 360f;
        }

        return a >= 360f ? 0f : a;
    }
}

internal sealed class FloatTween(TweenRunner runner, Func<float> getter, Action<float> setter, float end, float duration, object? target)
    : Tween(runner, target, duration)
{
    private float start;

    private protected override void ReadStart() => start = getter();

    private protected override void Write(float t) => setter(TweenMath.Lerp(start, end, t));
}

internal sealed class Vector3Tween(TweenRunner runner, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target)
    : Tween(runner, target, duration)
{
    private Vector3 start;

    private protected override void ReadStart() => start = getter();

    private protected override void Write(float t) => setter(TweenMath.Lerp(start, end, t));
}

internal sealed class ColorTween(TweenRunner runner, Func<Color> getter, Action<Color> setter, Color end, float duration, object? target)
    : Tween(runner, target, duration)
{
    private Color start;

    private protected override void ReadStart() => start = getter();

    private protected override void Write(float t) => setter(TweenMath.Lerp(start, end, t));
}

internal sealed class PositionTween(TweenRunner runner, Transform transform, Vector3 end, float duration)
    : Tween(runner, transform, duration)
{
    private Vector3 start;

    private protected override void ReadStart() => start = transform.Position;

    private protected override void Write(float t) => transform.Position = TweenMath.Lerp(start, end, t);
}

internal sealed class LocalYTween(TweenRunner runner, Transform transform, float end, float duration)
    : Tween(runner, transform, duration)
{
    private float start;

    private protected override void ReadStart() => start = transform.LocalPosition.Y;

    private protected override void Write(float t)
    {
        var p = transform.LocalPosition;
        p.Y = TweenMath.Lerp(start, end, t);
        transform.LocalPosition = p;
    }
}

internal sealed class ScaleTween(TweenRunner runner, Transform transform, Vector3 end, float duration)
    : Tween(runner, transform, duration)
{
    private Vector3 start;

    private protected override void ReadStart() => start = transform.LocalScale;

    private protected override void Write(float t) => transform.LocalScale = TweenMath.Lerp(start, end, t);
}

internal sealed class RotationTween(TweenRunner runner, Transform transform, Quaternion end, bool local, float duration)
    : Tween(runner, transform, duration)
{
    private Quaternion start;

    private protected override void ReadStart() => start = local ? transform.LocalRotation : transform.Rotation;

    private protected override void Write(float t)
    {
        var q = TweenMath.Slerp(start, end, t);
        if (local)
        {
            transform.LocalRotation = q;
        }
        else
        {
            transform.Rotation = q;
        }
    }
}

internal sealed class MaterialColorTween(TweenRunner runner, Material material, Color end, float duration)
    : Tween(runner, material, duration)
{
    private Color start;

    private protected override void ReadStart() => start = material.Color;

    private protected override void Write(float t) => material.Color = TweenMath.Lerp(start, end, t);
}
