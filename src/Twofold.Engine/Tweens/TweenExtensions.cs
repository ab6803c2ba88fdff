using System.Numerics;
using Twofold.Engine.Rendering;

namespace Twofold.Engine.Tweens;

/// <summary>
/// Tweens of transforms and materials. Each returns a handle to a new tween (default easing <see cref="Ease.OutQuad"/>,
/// played once, no delay) whose <see cref="Tween.Target"/> is the transform or material, runs on the runtime's
/// <see cref="TweenRunner"/> with the timing described there, and reads its start value when it starts.
/// A tween created on a destroyed target is killed silently at its first update.
/// </summary>
public static class TweenExtensions
{
    /// <summary>Tweens the world position (<see cref="Transform.Position"/>) to <paramref name="end"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="duration"/> is negative or not finite.</exception>
    public static Tween TweenPosition(this Transform transform, Vector3 end, float duration) =>
        Start(PositionTween.Rent(RunnerOf(transform), transform, end, duration));

    /// <summary>
    /// Tweens only the Y component of the local position to <paramref name="endY"/>; each write keeps the X
    /// and Z that the local position has at that moment.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="duration"/> is negative or not finite.</exception>
    public static Tween TweenLocalY(this Transform transform, float endY, float duration) =>
        Start(LocalYTween.Rent(RunnerOf(transform), transform, endY, duration));

    /// <summary>Tweens the local scale (<see cref="Transform.LocalScale"/>) to <paramref name="end"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="duration"/> is negative or not finite.</exception>
    public static Tween TweenScale(this Transform transform, Vector3 end, float duration) =>
        Start(ScaleTween.Rent(RunnerOf(transform), transform, end, duration));

    /// <summary>
    /// Tweens the local rotation to <paramref name="end"/> (normalised) along the shortest arc
    /// (<see cref="Quaternion.Slerp"/> of the eased fraction; exactly the end rotation at the end).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="duration"/> is negative or not finite.</exception>
    public static Tween TweenLocalRotation(this Transform transform, Quaternion end, float duration) =>
        Start(RotationTween.Rent(RunnerOf(transform), transform, Quaternion.Normalize(end), local: true, duration));

    /// <summary>
    /// Tweens the local rotation to Euler angles <paramref name="endDegrees"/> (each normalised to 0..360, then
    /// converted as <see cref="EulerAngles.ToQuaternion"/>) along the shortest arc, so 350° → 10° passes
    /// through 0°.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="duration"/> is negative or not finite.</exception>
    public static Tween TweenLocalRotation(this Transform transform, Vector3 endDegrees, float duration) =>
        TweenLocalRotation(transform, TweenMath.FromEuler(endDegrees), duration);

    /// <summary>Tweens the world rotation (<see cref="Transform.Rotation"/>) like <see cref="TweenLocalRotation(Transform, Quaternion, float)"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="duration"/> is negative or not finite.</exception>
    public static Tween TweenRotation(this Transform transform, Quaternion end, float duration) =>
        Start(RotationTween.Rent(RunnerOf(transform), transform, Quaternion.Normalize(end), local: false, duration));

    /// <summary>Tweens the world rotation to Euler angles like <see cref="TweenLocalRotation(Transform, Vector3, float)"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="duration"/> is negative or not finite.</exception>
    public static Tween TweenRotation(this Transform transform, Vector3 endDegrees, float duration) =>
        TweenRotation(transform, TweenMath.FromEuler(endDegrees), duration);

    /// <summary>
    /// Tweens <see cref="Material.Color"/> to <paramref name="end"/> on <paramref name="tweens"/> (a material
    /// belongs to no runtime). Each channel, alpha included, is interpolated linearly; the tween stops silently
    /// once <see cref="Material.IsDestroyed"/> is true.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="duration"/> is negative or not finite.</exception>
    public static Tween TweenColor(this Material material, TweenRunner tweens, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(tweens);
        return tweens.Add(MaterialColorTween.Rent(tweens, material, end, duration));
    }

    private static Tween Start(TweenCore tween) => tween.Runner.Add(tween);

    private static TweenRunner RunnerOf(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.Runtime.Tweens;
    }
}
