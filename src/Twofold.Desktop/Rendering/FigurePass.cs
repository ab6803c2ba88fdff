using System.Numerics;
using Twofold.Desktop.Animation;
using Twofold.Engine.Rendering;
using EngineColor = Twofold.Engine.Color;

namespace Twofold.Desktop.Rendering;

/// <summary>
/// Character figures: every registered <see cref="FigureLook"/> built from primitives in its pose, in its
/// colours, whitened for a moment after a hit, with a contact shadow at its feet.
/// </summary>
internal sealed class FigurePass(SceneView view, BodyPoses poses, ShadowPass shadows)
{
    private const float KickDistance = 0.7f;
    private static readonly EngineColor Skin = new(0.98f, 0.76f, 0.6f);
    private static readonly EngineColor EyeColor = new(0.1f, 0.1f, 0.14f);
    private readonly FigurePart[] parts = new FigurePart[FigureParts.Count];

    public void Collect(RenderRegistry registry, SceneFrame frame, double now, ref RenderStats stats)
    {
        Span<FigurePart> span = parts;
        foreach (var figure in registry.Figures.Items)
        {
            if (figure.IsDestroyed)
            {
                continue;
            }

            var transform = figure.Transform;
            var world = poses.Of(transform);
            var kick = (float)(now - figure.FlashedAt) / FigureLook.KickSeconds;
            if (kick is >= 0f and < 1f)
            {
                world.Translation += figure.KickDirection * (KickDistance * MathF.Sin(MathF.PI * kick));
            }

            var origin = world.Translation;
            var scale = MathF.Max(transform.LossyScale.X, transform.LossyScale.Y);
            if (!view.Frustum.Sees(origin + new Vector3(0, 0.9f * scale, 0), 1.2f * scale))
            {
                stats.Culled++;
                continue;
            }

            var flash = Math.Clamp(1f - (float)(now - figure.FlashedAt) / FigureLook.FlashSeconds, 0f, 1f);
            var body = Whiten(figure.Body, flash);
            var limb = Whiten(new EngineColor(figure.Body.R * 0.78f, figure.Body.G * 0.78f, figure.Body.B * 0.78f), flash);
            var trim = Whiten(figure.Trim, flash);
            var skin = Whiten(Skin, flash);
            var animator = figure.Animator;
            var pose = FigurePose.Evaluate(animator?.CurrentState ?? "", animator?.StateTime ?? 0f);
            FigureParts.Build(pose, span);

            // Figure parts are small: they take the coarse meshes sooner than a ball would.
            var distance = Vector3.Distance(origin, view.Eye) * 1.6f / MathF.Max(scale, 0.1f);
            foreach (var part in span)
            {
                var color = part.Paint switch
                {
                    FigurePaint.Body => body,
                    FigurePaint.Limb => limb,
                    FigurePaint.Trim => trim,
                    FigurePaint.Skin => skin,
                    _ => EyeColor,
                };
                // Each part by its own size on screen: the eyes are tiny well before the body is.
                var placed = part.Local * world;
                MeshPass.Queue(frame, part.Mesh, placed, color, distance, view.PixelRadius(placed.Translation, 0.5f * BodyPoses.MaxScale(placed)), ref stats);
            }

            shadows.Add(frame, figure, origin, 0.5f * scale);
        }
    }

    private static EngineColor Whiten(EngineColor c, float amount) =>
        amount <= 0f ? c : new EngineColor(c.R + (1f - c.R) * amount, c.G + (1f - c.G) * amount, c.B + (1f - c.B) * amount, c.A);
}
