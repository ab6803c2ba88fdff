using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Physics;
using Transform = Twofold.Engine.Transform;

namespace Twofold.Desktop.Rendering;

/// <summary>
/// The matrices things are drawn with this frame: world matrices, moved for objects under a dynamic body to the
/// body's pose blended between its last two physics steps. Each transform is resolved once per frame.
/// </summary>
internal sealed class BodyPoses
{
    // Room for the bodies of a long late-level race (thrown balls stay), so the maps never grow mid-race.
    private const int Room = 1024;
    private readonly List<Rigidbody> bodies = new(Room);
    private readonly Dictionary<Transform, Matrix4x4> deltas = new(Room, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Transform, Matrix4x4> resolved = new(2 * Room, ReferenceEqualityComparer.Instance);

    public void Collect(GameRuntime runtime)
    {
        deltas.Clear();
        resolved.Clear();
        bodies.Clear();
        runtime.FindObjectsOfType(bodies);
        var fraction = runtime.Time.FixedStepFraction;
        foreach (var body in bodies)
        {
            if (!body.IsKinematic && body.TryGetRenderPose(fraction, out var position, out var rotation))
            {
                var t = body.Transform;
                if (Matrix4x4.Invert(t.LocalToWorld, out var inverse))
                {
                    deltas[t] = inverse * Space.Compose(t.LossyScale, rotation, position);
                }
            }
        }
    }

    /// <summary>The matrix <paramref name="transform"/> is drawn with this frame.</summary>
    public Matrix4x4 Of(Transform transform)
    {
        if (deltas.Count == 0)
        {
            return transform.LocalToWorld;
        }

        if (resolved.TryGetValue(transform, out var m))
        {
            return m;
        }

        m = transform.LocalToWorld;
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (deltas.TryGetValue(t, out var delta))
            {
                m *= delta;
                break;
            }
        }

        resolved[transform] = m;
        return m;
    }

    public static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));
}
