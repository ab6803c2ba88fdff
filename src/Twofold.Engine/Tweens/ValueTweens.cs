/*
 * Supplies the tween kinds that a TweenRunner plays, the interpolation they share and the pools
 * their objects come from. A static Rent takes an object from the runner's pool for that kind,
 * calls Begin, then fills in the end value and whatever is read and written; nothing advances it
 * until the caller passes it to TweenRunner.Add. ReadStart must run before the first Write,
 * because Write blends from the stored start value. ReturnToPool puts the object back in the pool
 * of the same runner and kind, so a later Rent overwrites its fields.
 */
using System.Numerics;
using Twofold.Engine.Rendering;

namespace Twofold.Engine.Tweens;

/// <summary>Interpolation that is exact at both ends (a·(1 − t) + b·t), unclamped in between.</summary>
internal static class TweenMath
{
    /// <summary>
    /// At t = 1 this gives a·0 + b, so a finite a leaves no rounding error, whereas a + (b − a)·t
    /// could miss b slightly. An easing that overshoots passes through: from 0 to 10 at t = 1.1
    /// gives about 11.
    /// </summary>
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

    /// <summary>
    /// Brings an angle into 0..360 with 360 excluded: 725 becomes 5, −90 becomes 270 and 360
    /// becomes 0.
    /// </summary>
    private static float Wrap360(float degrees)
    {
        // The remainder takes the sign of the dividend, so −450 leaves −90 here and needs the
        // extra turn added below.
        var a = degrees % 360f;
        if (a < 0f)
        {
            a += 360f;
        }

        // A tiny negative remainder such as −0.000001 rounds to exactly 360 when 360 is added in
        // float; returning 0 keeps the upper bound excluded.
        return a >= 360f ? 0f : a;
    }
}

internal sealed class FloatTween : TweenCore
{
    private Func<float>? getter;
    private Action<float>? setter;
    private float end;
    /// <summary>
    /// Holds the value of an earlier use after a Rent, until ReadStart replaces it.
    /// </summary>
    private float start;

    public static FloatTween Rent(TweenRunner runner, Func<float> getter, Action<float> setter, float end, float duration, object? target)
    {
        var tween = runner.Floats.Rent();
        tween.Begin(runner, target, duration);
        tween.getter = getter;
        tween.setter = setter;
        tween.end = end;
        return tween;
    }

    private protected override void ReadStart() => start = getter!();

    private protected override void Write(float t) => setter!(TweenMath.Lerp(start, end, t));

    /// <summary>
    /// Drops the delegates so that an object waiting in the pool does not keep the caller's
    /// captured objects alive.
    /// </summary>
    private protected override void Forget()
    {
        getter = null;
        setter = null;
    }

    private protected override void ReturnToPool() => Runner.Floats.Return(this);
}

internal sealed class Vector3Tween : TweenCore
{
    private Func<Vector3>? getter;
    private Action<Vector3>? setter;
    private Vector3 end;
    private Vector3 start;

    public static Vector3Tween Rent(TweenRunner runner, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target)
    {
        var tween = runner.Vectors.Rent();
        tween.Begin(runner, target, duration);
        tween.getter = getter;
        tween.setter = setter;
        tween.end = end;
        return tween;
    }

    private protected override void ReadStart() => start = getter!();

    /// <summary>
    /// One fraction drives all three components, so the value moves along a straight line between
    /// start and end.
    /// </summary>
    private protected override void Write(float t) => setter!(TweenMath.Lerp(start, end, t));

    private protected override void Forget()
    {
        getter = null;
        setter = null;
    }

    private protected override void ReturnToPool() => Runner.Vectors.Return(this);
}

internal sealed class ColorTween : TweenCore
{
    private Func<Color>? getter;
    private Action<Color>? setter;
    private Color end;
    private Color start;

    public static ColorTween Rent(TweenRunner runner, Func<Color> getter, Action<Color> setter, Color end, float duration, object? target)
    {
        var tween = runner.Colors.Rent();
        tween.Begin(runner, target, duration);
        tween.getter = getter;
        tween.setter = setter;
        tween.end = end;
        return tween;
    }

    private protected override void ReadStart() => start = getter!();

    private protected override void Write(float t) => setter!(TweenMath.Lerp(start, end, t));

    private protected override void Forget()
    {
        getter = null;
        setter = null;
    }

    private protected override void ReturnToPool() => Runner.Colors.Return(this);
}

internal sealed class PositionTween : TweenCore
{
    private Transform? transform;
    private Vector3 end;
    private Vector3 start;

    /// <summary>
    /// The transform is passed to Begin as the tween's target, which TweenRunner.Kill matches by
    /// reference, and is also kept typed for reading and writing without delegates.
    /// </summary>
    public static PositionTween Rent(TweenRunner runner, Transform transform, Vector3 end, float duration)
    {
        var tween = runner.Positions.Rent();
        tween.Begin(runner, transform, duration);
        tween.transform = transform;
        tween.end = end;
        return tween;
    }

    private protected override void ReadStart() => start = transform!.Position;

    /// <summary>
    /// Start and end are both world positions, so movement of a parent during the tween does not
    /// shift the path.
    /// </summary>
    private protected override void Write(float t) => transform!.Position = TweenMath.Lerp(start, end, t);

    private protected override void ReturnToPool() => Runner.Positions.Return(this);
}

internal sealed class ScaleTween : TweenCore
{
    private Transform? transform;
    private Vector3 end;
    private Vector3 start;

    public static ScaleTween Rent(TweenRunner runner, Transform transform, Vector3 end, float duration)
    {
        var tween = runner.Scales.Rent();
        tween.Begin(runner, transform, duration);
        tween.transform = transform;
        tween.end = end;
        return tween;
    }

    private protected override void ReadStart() => start = transform!.LocalScale;

    private protected override void Write(float t) => transform!.LocalScale = TweenMath.Lerp(start, end, t);

    private protected override void ReturnToPool() => Runner.Scales.Return(this);
}

internal sealed class LocalYTween : TweenCore
{
    private Transform? transform;
    private float end;
    private float start;

    public static LocalYTween Rent(TweenRunner runner, Transform transform, float end, float duration)
    {
        var tween = runner.LocalYs.Rent();
        tween.Begin(runner, transform, duration);
        tween.transform = transform;
        tween.end = end;
        return tween;
    }

    private protected override void ReadStart() => start = transform!.LocalPosition.Y;

    private protected override void Write(float t)
    {
        // The vector is read afresh because a copy kept from the start would undo X and Z changes
        // made by other code. With start 0, end 4 and t = 0.5, a current (3, 9, 7) becomes (3, 2,
        // 7).
        var p = transform!.LocalPosition;
        p.Y = TweenMath.Lerp(start, end, t);
        transform.LocalPosition = p;
    }

    private protected override void ReturnToPool() => Runner.LocalYs.Return(this);
}

internal sealed class RotationTween : TweenCore
{
    private Transform? transform;
    private Quaternion end;
    /// <summary>
    /// Selects the local or world rotation for both ReadStart and Write, which must agree. Both
    /// modes share one pool, so each Rent has to set it.
    /// </summary>
    private bool local;
    private Quaternion start;

    public static RotationTween Rent(TweenRunner runner, Transform transform, Quaternion end, bool local, float duration)
    {
        var tween = runner.Rotations.Rent();
        tween.Begin(runner, transform, duration);
        tween.transform = transform;
        tween.end = end;
        tween.local = local;
        return tween;
    }

    private protected override void ReadStart() => start = local ? transform!.LocalRotation : transform!.Rotation;

    private protected override void Write(float t)
    {
        // TweenMath.Slerp returns the stored end itself at t = 1; Quaternion.Slerp may negate one
        // side to take the shorter arc, giving the same rotation with opposite signs.
        var q = TweenMath.Slerp(start, end, t);
        if (local)
        {
            transform!.LocalRotation = q;
        }
        else
        {
            transform!.Rotation = q;
        }
    }

    private protected override void ReturnToPool() => Runner.Rotations.Return(this);
}

internal sealed class MaterialColorTween : TweenCore
{
    private Material? material;
    private Color end;
    private Color start;

    /// <summary>
    /// The runner comes from the caller, and the material serves as the target that
    /// TweenRunner.Kill matches.
    /// </summary>
    public static MaterialColorTween Rent(TweenRunner runner, Material material, Color end, float duration)
    {
        var tween = runner.MaterialColors.Rent();
        tween.Begin(runner, material, duration);
        tween.material = material;
        tween.end = end;
        return tween;
    }

    private protected override void ReadStart() => start = material!.Color;

    private protected override void Write(float t) => material!.Color = TweenMath.Lerp(start, end, t);

    private protected override void ReturnToPool() => Runner.MaterialColors.Return(this);
}

/// <summary>
/// Spare tweens of one kind. Oldest first out, so a discarded tween's handle keeps its final state as long as
/// possible before the object serves again. Room for a few dozen, and a few never-used tweens made from the start that
/// serve only when no discarded one is left, so the first peaks of a kind in play (a gate's first passages, many balls
/// growing in at once) make nothing.
/// </summary>
internal sealed class TweenPool<T>
    where T : TweenCore, new()
{
    private const int MadeAhead = 16;

    private readonly Queue<T> spare = new(32);
    /// <summary>
    /// Holds only objects that have not been rented yet; returned ones go to the queue, so this
    /// stack only shrinks after construction.
    /// </summary>
    private readonly Stack<T> unused = new(MadeAhead);
    /// <summary>
    /// Counts every object this pool has created, rented or not, and so bounds how many can be
    /// waiting in the queue.
    /// </summary>
    private int made = MadeAhead;

    public TweenPool()
    {
        for (var i = 0; i < MadeAhead; i++)
        {
            unused.Push(new T());
        }
    }

    /// <summary>
    /// Tries returned objects first, then the ones made ahead, then allocates. With nothing
    /// returned, the first 16 calls empty the stack and the 17th creates an object and raises the
    /// count to 17.
    /// </summary>
    public T Rent()
    {
        if (spare.TryDequeue(out var tween) || unused.TryPop(out tween))
        {
            return tween;
        }

        // The queue gets room for every object made, now, so returning them never grows it later, in play.
        spare.EnsureCapacity(++made);
        return new T();
    }

    /// <summary>
    /// Each rented object must come back only once: queued twice, it would be handed to two
    /// callers, and the queue could outgrow the room reserved in Rent.
    /// </summary>
    public void Return(T tween) => spare.Enqueue(tween);
}
