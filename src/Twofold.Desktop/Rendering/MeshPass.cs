using System.Numerics;
using Twofold.Engine.Rendering;
using EngineColor = Twofold.Engine.Color;

namespace Twofold.Desktop.Rendering;

/// <summary>
/// Meshes: every registered <see cref="MeshRenderer"/> as an instance of its unit mesh, culled by the view,
/// near ones with the fine mesh, far ones with the coarse and the far ones only a few pixels across with the
/// least detailed, see-through ones apart; casters add their shadow.
/// </summary>
internal sealed class MeshPass(MeshBatch[] near, SceneView view, BodyPoses poses, ShadowPass shadows)
{
    public const float FarLodDistance = 16f;

    /// <summary>
    /// Below this on-screen radius a far instance takes the least detailed mesh: eight sides then stray from
    /// the round outline by under a pixel, as the coarse mesh's twelve do where it takes over from the fine one.
    /// </summary>
    public const float TinyPixels = 10f;

    public void Collect(RenderRegistry registry, SceneFrame frame, ref RenderStats stats)
    {
        foreach (var r in registry.Meshes.Items)
        {
            if (r.IsDestroyed)
            {
                continue;
            }

            var world = poses.Of(r.Transform);
            var centre = world.Translation;
            var scale = BodyPoses.MaxScale(world);
            var radius = near[(int)r.Mesh].BoundingRadius * scale;
            if (!view.Frustum.Sees(centre, radius))
            {
                stats.Culled++;
                continue;
            }

            Queue(frame, r.Mesh, world, r.Material.Color, Vector3.Distance(centre, view.Eye) / MathF.Max(scale, 0.5f), view.PixelRadius(centre, 0.5f * scale), ref stats);
            if (r.CastsShadow)
            {
                shadows.Add(frame, r, centre - new Vector3(0, radius * 0.98f, 0), radius * 1.2f);
            }
        }
    }

    /// <summary>
    /// Queues one instance by its look and size: <paramref name="distance"/> from the eye over the object's size
    /// picks fine or coarse, <paramref name="pixels"/> (the unit shape's half width on screen) the tiny one.
    /// </summary>
    public static void Queue(SceneFrame frame, PrimitiveMesh mesh, in Matrix4x4 world, EngineColor color, float distance, float pixels, ref RenderStats stats)
    {
        var layout = Space.ToDrawLayout(world);
        var c = new Vector4(color.R, color.G, color.B, color.A);
        if (color.A < 0.995f)
        {
            frame.Clear[(int)mesh].Add(layout, c);
        }
        else if (distance > FarLodDistance)
        {
            (pixels < TinyPixels ? frame.Tiny : frame.Far)[(int)mesh].Add(layout, c);
        }
        else
        {
            frame.Near[(int)mesh].Add(layout, c);
        }

        stats.Instances++;
    }
}
