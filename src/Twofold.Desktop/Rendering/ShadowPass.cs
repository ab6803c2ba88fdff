using System.Numerics;
using Raylib_cs;
using Twofold.Engine;
using Twofold.Engine.Rendering;

namespace Twofold.Desktop.Rendering;

/// <summary>
/// Contact shadows: a dark soft disc on the ground under each caster, found among the registered
/// <see cref="ShadowReceiver"/>s. Each caster remembers the ground it was over, which is tested first the next
/// frame; the grounds' boxes are read again only when the list of grounds changes or a ground moves.
/// </summary>
internal sealed class ShadowPass : IDisposable
{
    public const float CentreAlpha = 0.5f;

    private readonly Texture2D texture;
    private readonly List<Ground> grounds = [];
    private const int KeptCasters = 1024;
    private readonly Dictionary<Component, int> lastGround = new(KeptCasters + 1, ReferenceEqualityComparer.Instance);
    private int groundsVersion = -1;

    public ShadowPass()
    {
        // Dark over most of the disc with a soft rim: it reads as contact, not as a faint haze.
        const int size = 64;
        var image = Raylib.GenImageColor(size, size, new Raylib_cs.Color(0, 0, 0, 0));
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                var a = Math.Clamp((1f - d) / 0.45f, 0f, 1f);
                Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color(0, 0, 0, (int)(a * a * (3f - 2f * a) * 255f)));
            }
        }

        texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
    }

    public void Collect(RenderRegistry registry)
    {
        var list = registry.Grounds;
        var moved = list.Version != groundsVersion || grounds.Count != list.Count;
        for (var i = 0; !moved && i < list.Count; i++)
        {
            moved = grounds[i].Matrix != list.Items[i].Transform.LocalToWorld;
        }

        if (!moved)
        {
            return;
        }

        groundsVersion = list.Version;
        lastGround.Clear();
        grounds.Clear();
        foreach (var g in list.Items)
        {
            var m = g.Transform.LocalToWorld;
            var half = new Vector3(
                MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31),
                MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32),
                MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33)) * 0.5f;
            grounds.Add(new Ground(m, m.Translation - half, m.Translation + half));
        }
    }

    /// <summary>A shadow under <paramref name="bottom"/> (the caster's lowest point), if there is ground below.</summary>
    public void Add(SceneFrame frame, Component caster, Vector3 bottom, float radius)
    {
        if (GroundBelow(caster, bottom) is not { } y)
        {
            return;
        }

        var height = bottom.Y - y;
        var strength = Math.Clamp(1f - height / 6f, 0f, 1f);
        if (strength <= 0f)
        {
            return;
        }

        frame.AddShadow(new Shadow(new Vector3(bottom.X, y + 0.03f, bottom.Z), radius * (1f + height * 0.08f), CentreAlpha * (0.35f + 0.65f * strength)));
    }

    private float? GroundBelow(Component caster, Vector3 point)
    {
        if (grounds.Count == 0)
        {
            return null;
        }

        if (lastGround.TryGetValue(caster, out var cached) && cached < grounds.Count && grounds[cached].Holds(point))
        {
            return grounds[cached].Max.Y;
        }

        var best = -1;
        for (var i = 0; i < grounds.Count; i++)
        {
            if (grounds[i].Holds(point) && (best < 0 || grounds[i].Max.Y > grounds[best].Max.Y))
            {
                best = i;
            }
        }

        if (best < 0)
        {
            return null;
        }

        if (lastGround.Count >= KeptCasters)
        {
            // Casters come and go (balls are consumed); forget the gone ones now and then.
            lastGround.Clear();
        }

        lastGround[caster] = best;
        return grounds[best].Max.Y;
    }

    public void Draw(ReadOnlySpan<Shadow> shadows, ref RenderStats stats)
    {
        if (shadows.IsEmpty)
        {
            return;
        }

        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var s in shadows)
        {
            var c = Space.ToDraw(s.Centre);
            var r = s.Radius;
            Rlgl.Color4f(1f, 1f, 1f, s.Alpha);
            Rlgl.Normal3f(0, 1, 0);
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(c.X - r, c.Y, c.Z - r);
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex3f(c.X - r, c.Y, c.Z + r);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex3f(c.X + r, c.Y, c.Z + r);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex3f(c.X + r, c.Y, c.Z - r);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
        stats.Shadows = shadows.Length;
        stats.DrawCalls++;
    }

    public void Dispose() => Raylib.UnloadTexture(texture);

    private readonly record struct Ground(Matrix4x4 Matrix, Vector3 Min, Vector3 Max)
    {
        public bool Holds(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Z >= Min.Z && p.Z <= Max.Z && Max.Y <= p.Y + 0.3f;
    }
}
