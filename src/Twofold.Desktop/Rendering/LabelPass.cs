using System.Numerics;
using Raylib_cs;
using Twofold.Desktop.Text;
using Twofold.Engine.Rendering;
using RlColor = Raylib_cs.Color;

namespace Twofold.Desktop.Rendering;

/// <summary>
/// Camera-facing labels placed in the label atlas: registered <see cref="WorldLabel"/>s, the numbers of
/// registered <see cref="BallNumber"/>s and the feedback pop-ups. Sizes follow the components' rules (shrink
/// and fade with distance, dropped when too small); decluttered labels that would overlap on screen keep only
/// the one of higher priority or, at equal priority, the nearer. Drawn back to front, on-top labels last
/// without the depth test.
/// </summary>
internal sealed class LabelPass(LabelAtlas atlas, SceneView view, BodyPoses poses)
{
    private const float BallTextShare = 0.55f;
    private const float PopUpScreenHeight = 0.04f;
    private Candidate[] candidates = new Candidate[128];
    private Rect[] kept = new Rect[128];
    private int candidateCount;

    // The on-top number (the player's) of this frame: pop-ups near it move clear of it.
    private bool hasOwnNumber;
    private Vector3 ownCentre;
    private float ownHalfWidth;

    public void Collect(RenderRegistry registry, FeedbackEffects effects, SceneFrame frame)
    {
        candidateCount = 0;
        hasOwnNumber = false;
        CollectWorldLabels(registry, frame);
        CollectBallNumbers(registry, frame);
        CollectPopUps(effects, frame);
        Declutter(frame);
        SortForDrawing(frame.Labels);
    }

    private void CollectWorldLabels(RenderRegistry registry, SceneFrame frame)
    {
        var screen = (float)view.Height;
        foreach (var w in registry.Labels.Items)
        {
            if (w.IsDestroyed || w.Label is not { } label || string.IsNullOrEmpty(label.Text))
            {
                continue;
            }

            var anchor = w.Anchor ?? w.Transform;
            var world = poses.Of(anchor);
            var position = world.Translation + new Vector3(0f, w.Lift * anchor.LossyScale.Y, 0f);
            var depth = view.Frustum.Depth(position);
            if (depth <= view.NearClip)
            {
                continue;
            }

            float pixels;
            if (w.ScreenHeight > 0f)
            {
                pixels = w.ScreenHeight * screen * MathF.Min(1f, w.ShrinkFrom / depth);
            }
            else
            {
                pixels = w.Height * BodyPoses.MaxScale(poses.Of(w.Transform)) / depth * view.PixelsPerUnit;
            }

            var alpha = label.Color.A * Fade(pixels, w.MinScreenHeight * screen);
            var c = label.Color;
            var key = LabelKey.ForText(label.Text, new RlColor(ToByte(c.R), ToByte(c.G), ToByte(c.B), (byte)255));
            var index = Add(frame, key, position, pixels * depth / view.PixelsPerUnit, 0f, alpha, w.OnTop);
            if (index >= 0 && w.Declutter)
            {
                AddCandidate(frame, index, w.Priority);
            }
        }
    }

    private void CollectBallNumbers(RenderRegistry registry, SceneFrame frame)
    {
        var screen = (float)view.Height;
        foreach (var n in registry.Numbers.Items)
        {
            if (n.IsDestroyed || n.Value <= 0)
            {
                continue;
            }

            var world = poses.Of(n.Transform);
            var centre = world.Translation;
            var radius = 0.5f * BodyPoses.MaxScale(world);
            var depth = view.Frustum.Depth(centre);
            if (depth <= view.NearClip)
            {
                continue;
            }

            var pixels = 2f * radius / depth * view.PixelsPerUnit * BallTextShare;
            var least = n.MinScreenHeight * screen;
            var alpha = 1f;
            if (n.OnTop)
            {
                pixels = MathF.Max(pixels, least);
            }
            else
            {
                alpha = Fade(pixels, least);
            }

            var c = n.TextColor;
            var key = LabelKey.ForNumber(n.Value, 0, new RlColor(ToByte(c.R), ToByte(c.G), ToByte(c.B), (byte)255));
            var height = pixels * depth / view.PixelsPerUnit;
            Add(frame, key, centre, height, radius, alpha, n.OnTop);
            if (n.OnTop)
            {
                hasOwnNumber = true;
                ownCentre = centre;
                ownHalfWidth = MathF.Max(radius, 0.36f * Digits(n.Value) * height);
            }
        }
    }

    private void CollectPopUps(FeedbackEffects effects, SceneFrame frame)
    {
        var right = Vector3.Transform(Vector3.UnitX, view.Rotation);
        foreach (ref readonly var p in effects.PopUps)
        {
            if (!p.Active)
            {
                continue;
            }

            var (position, alpha, scale) = p.Look();
            var c = p.Color;
            var color = new RlColor(ToByte(c.R), ToByte(c.G), ToByte(c.B), (byte)255);
            var key = p.Text is { } text ? LabelKey.ForText(text, color) : LabelKey.ForNumber(p.Value, p.Prefix, color);

            // Beside the point, not on it: a character's own number stays in sight. Never smaller than a
            // nameplate, so a far event still reads.
            var depth = MathF.Max(view.Frustum.Depth(position + right * 1.4f), view.NearClip);
            var least = PopUpScreenHeight * view.Height * depth / view.PixelsPerUnit;
            var height = MathF.Max(0.9f, least) * scale;
            var side = 1.4f;

            // Near enough to meet the player's number while it rises (also when the player has run on a little):
            // it stands past that number's edge on its own side, so a big ball's value is never covered.
            if (hasOwnNumber && Vector3.DistanceSquared(p.Position, ownCentre) < (ownHalfWidth + 4f) * (ownHalfWidth + 4f))
            {
                var across = Vector3.Dot(p.Position - ownCentre, right) + side;
                var clear = ownHalfWidth + 0.9f * height + 0.4f;
                if (MathF.Abs(across) < clear)
                {
                    side += (across < 0f ? -clear : clear) - across;
                }
            }

            Add(frame, key, position + right * side, height, 0f, alpha, onTop: true);
        }
    }

    private static int Digits(int value)
    {
        var digits = 1;
        for (; value >= 10; value /= 10)
        {
            digits++;
        }

        return digits;
    }

    /// <summary>1 when comfortably large, falling to 0 at the least size worth drawing.</summary>
    private static float Fade(float pixels, float least) => least <= 0f ? 1f : Math.Clamp((pixels - least) / (0.5f * least), 0f, 1f);

    /// <summary>Adds a label of world height <paramref name="height"/>; returns its index, or -1 when left out.</summary>
    private int Add(SceneFrame frame, in LabelKey key, Vector3 position, float height, float push, float alpha, bool onTop)
    {
        if (alpha <= 0.01f || height <= 0f)
        {
            return -1;
        }

        // Towards the camera by the surface's distance plus half a label, so a label on a surface stays out of it.
        var toEye = view.Eye - position;
        var distance = toEye.Length();
        if (distance > 1e-4f)
        {
            position += toEye / distance * MathF.Min(push + 0.5f * height, distance * 0.5f);
        }

        if (!view.Frustum.Sees(position, height * 4f))
        {
            return -1;
        }

        var slot = atlas.Request(key);
        frame.AddLabel(new LabelDraw(position, height, alpha, slot, view.Frustum.Depth(position), onTop));
        return frame.LabelCount - 1;
    }

    private void AddCandidate(SceneFrame frame, int index, int priority)
    {
        if (candidateCount == candidates.Length)
        {
            Array.Resize(ref candidates, candidateCount * 2);
            Array.Resize(ref kept, candidateCount * 2);
        }

        ref readonly var l = ref frame.Labels[index];
        var centre = view.ToScreen(l.Position, out var depth);
        var scale = view.PixelsPerUnit / MathF.Max(depth, 1e-3f);
        var halfHeight = l.Height * 0.5f * scale;
        var halfWidth = halfHeight * (l.Slot.Width - 16f) / LabelAtlas.TextSize;
        candidates[candidateCount++] = new Candidate(index, priority, depth, new Rect(centre.X, centre.Y, halfWidth, halfHeight));
    }

    /// <summary>Of decluttered labels that would overlap, hides all but the first by priority, then nearness.</summary>
    private void Declutter(SceneFrame frame)
    {
        if (candidateCount < 2)
        {
            return;
        }

        var items = candidates.AsSpan(0, candidateCount);
        for (var i = 1; i < items.Length; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && (items[j].Priority < item.Priority || (items[j].Priority == item.Priority && items[j].Depth > item.Depth)))
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }

        var keptCount = 0;
        var labels = frame.Labels;
        foreach (var c in items)
        {
            var overlaps = false;
            for (var k = 0; k < keptCount && !overlaps; k++)
            {
                overlaps = c.Rect.Overlaps(kept[k]);
            }

            if (overlaps)
            {
                labels[c.Index] = labels[c.Index] with { Alpha = 0f };
            }
            else
            {
                kept[keptCount++] = c.Rect;
            }
        }
    }

    /// <summary>
    /// Back to front, so overlapping labels blend right, with on-top labels after all others. Insertion sort:
    /// labels keep nearly the same order from frame to frame, and the framework's sorts with a comparer allocate
    /// a delegate per call.
    /// </summary>
    internal static void SortForDrawing(Span<LabelDraw> items)
    {
        for (var i = 1; i < items.Length; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && DrawsAfter(items[j], item))
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }

    private static bool DrawsAfter(in LabelDraw a, in LabelDraw b) => a.OnTop != b.OnTop ? a.OnTop : a.Depth < b.Depth;

    public static void Draw(SceneFrame drawn, LabelAtlas atlas, ref RenderStats stats)
    {
        var labels = drawn.Labels;
        if (labels.IsEmpty)
        {
            return;
        }

        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.SetTexture(atlas.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        var size = (float)LabelAtlas.TextureSize;
        var onTop = false;
        var drawn1 = 0;
        foreach (ref readonly var l in labels)
        {
            if (l.Alpha <= 0.01f)
            {
                continue;
            }

            if (l.OnTop && !onTop)
            {
                // What follows is drawn over the world: finish the depth-tested quads first.
                Rlgl.End();
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthTest();
                Rlgl.SetTexture(atlas.Texture.Id);
                Rlgl.Begin(DrawMode.Quads);
                onTop = true;
                stats.DrawCalls++;
            }

            var c = Space.ToDraw(l.Position);
            var h = l.Height * (l.Slot.Height / LabelAtlas.TextSize) * 0.5f;
            var w = h * l.Slot.Width / l.Slot.Height;
            var right = drawn.DrawRight * w;
            var up = drawn.DrawUp * h;
            var u0 = l.Slot.X / size;
            var u1 = (l.Slot.X + l.Slot.Width) / size;
            var vBottom = l.Slot.Y / size;
            var vTop = (l.Slot.Y + l.Slot.Height) / size;
            var a = l.Alpha;
            Rlgl.Color4f(a, a, a, a);
            Vertex(c - right + up, u0, vTop);
            Vertex(c - right - up, u0, vBottom);
            Vertex(c + right - up, u1, vBottom);
            Vertex(c + right + up, u1, vTop);
            drawn1++;
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
        stats.Labels = drawn1;
        stats.DrawCalls++;
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private readonly record struct Rect(float X, float Y, float HalfWidth, float HalfHeight)
    {
        public bool Overlaps(in Rect o) => MathF.Abs(X - o.X) < HalfWidth + o.HalfWidth && MathF.Abs(Y - o.Y) < HalfHeight + o.HalfHeight;
    }

    private readonly record struct Candidate(int Index, int Priority, float Depth, Rect Rect);
}
