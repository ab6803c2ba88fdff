using System.Numerics;

namespace Twofold.Desktop.Branding;

/// <summary>
/// Paints the game's icon, the "2" ball: a toon-lit yellow ball with a dark edge, a highlight and a thin rim
/// light, its contact shadow beneath and the number in the game's font, white with a dark outline. The
/// picture is painted once on a large square canvas and boxed down to each icon size.
/// </summary>
internal static class IconPainter
{
    /// <summary>The sizes the desktop entry gets, in pixels.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256];

    /// <summary>The canvas for the exported icons: every size divides it or nearly.</summary>
    public const int ExportCanvas = 512;

    /// <summary>The number the icon shows.</summary>
    public const char Number = '2';

    // Shapes in units of the canvas side.
    private const float CentreX = 0.5f;
    private const float CentreY = 0.46f;
    private const float Radius = 0.40f;
    private const float EdgeWidth = 0.024f;
    private const float BoldEdgeWidth = 0.045f;
    // A little above the in-game share of the ball (55 %) so the number still reads at 16 pixels.
    private const float NumberShare = 0.6f;
    private const float OutlineShare = 0.08f;
    private const float BoldOutlineShare = 0.17f;

    // The 2 ball's colour, a darker band for the side away from the light, and the edge.
    private static readonly Vector3 Lit = Rgb(0xF7D046);
    private static readonly Vector3 Shade = Rgb(0xE3A22A);
    private static readonly Vector3 Edge = Rgb(0x8A5A12);
    private static readonly Vector3 Outline = Rgb(0x1B1B1B);
    private static readonly Vector3 White = Vector3.One;
    // Light from the upper front left, as in the game.
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.5f, -0.65f, 0.6f));

    /// <summary>Pixel height of the number's ink on a canvas of <paramref name="canvas"/> pixels.</summary>
    public static int NumberHeight(int canvas) => (int)Math.Round(NumberShare * 2 * Radius * canvas);

    /// <summary>Small icons get the bold look: a thicker outline and edge survive being boxed down to a few pixels.</summary>
    public static bool IsBold(int size) => size <= 32;

    /// <summary>
    /// Paints the icon on a <paramref name="canvas"/>-pixel square: premultiplied RGBA floats, row by row from
    /// the top. Without a glyph (no font), the ball has no number.
    /// </summary>
    public static float[] Paint(int canvas, GlyphMask? number, bool bold)
    {
        var pixels = new float[canvas * canvas * 4];
        var pad = 0;
        var outlineShare = bold ? BoldOutlineShare : OutlineShare;
        var edgeWidth = bold ? BoldEdgeWidth : EdgeWidth;
        var outline = number is null ? null : Dilate(number, Math.Max(1, (int)Math.Round(outlineShare * number.Height)), out pad);
        var glyphLeft = number is null ? 0 : (int)Math.Round(CentreX * canvas - number.Width / 2f);
        var glyphTop = number is null ? 0 : (int)Math.Round(CentreY * canvas - number.Height / 2f);
        var pixel = 1f / canvas;
        for (var y = 0; y < canvas; y++)
        {
            for (var x = 0; x < canvas; x++)
            {
                var u = (x + 0.5f) * pixel;
                var v = (y + 0.5f) * pixel;
                var colour = Vector4.Zero;
                colour = Over(colour, ContactShadow(u, v));
                colour = Over(colour, Ball(u, v, pixel, edgeWidth));
                if (number is not null)
                {
                    colour = Over(colour, Premultiplied(Outline, outline![x - glyphLeft + pad, y - glyphTop + pad]));
                    colour = Over(colour, Premultiplied(White, number[x - glyphLeft, y - glyphTop]));
                }

                var at = (y * canvas + x) * 4;
                pixels[at] = colour.X;
                pixels[at + 1] = colour.Y;
                pixels[at + 2] = colour.Z;
                pixels[at + 3] = colour.W;
            }
        }

        return pixels;
    }

    /// <summary>
    /// The canvas boxed down to <paramref name="size"/> pixels: straight (not premultiplied) 8-bit RGBA, the
    /// layout PNG files and window icons take.
    /// </summary>
    public static byte[] Downsample(float[] painted, int canvas, int size)
    {
        var result = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Each target pixel averages the canvas pixels whose centres fall inside it.
                int x0 = x * canvas / size, x1 = Math.Max(x0 + 1, (x + 1) * canvas / size);
                int y0 = y * canvas / size, y1 = Math.Max(y0 + 1, (y + 1) * canvas / size);
                var sum = Vector4.Zero;
                for (var sy = y0; sy < y1; sy++)
                {
                    for (var sx = x0; sx < x1; sx++)
                    {
                        var at = (sy * canvas + sx) * 4;
                        sum += new Vector4(painted[at], painted[at + 1], painted[at + 2], painted[at + 3]);
                    }
                }

                sum /= (x1 - x0) * (y1 - y0);
                var alpha = sum.W;
                var straight = alpha > 0 ? new Vector3(sum.X, sum.Y, sum.Z) / alpha : Vector3.Zero;
                var to = (y * size + x) * 4;
                result[to] = Byte(straight.X);
                result[to + 1] = Byte(straight.Y);
                result[to + 2] = Byte(straight.Z);
                result[to + 3] = Byte(alpha);
            }
        }

        return result;
    }

    /// <summary>The soft dark disc the ball stands on: 45 % at its centre, fading to nothing at its rim.</summary>
    private static Vector4 ContactShadow(float u, float v)
    {
        var dx = (u - CentreX) / 0.34f;
        var dy = (v - 0.885f) / 0.075f;
        var d = dx * dx + dy * dy;
        if (d >= 1f)
        {
            return Vector4.Zero;
        }

        var fade = 1f - d;
        return new Vector4(0, 0, 0, 0.45f * fade * fade);
    }

    private static Vector4 Ball(float u, float v, float pixel, float edgeWidth)
    {
        var dx = (u - CentreX) / Radius;
        var dy = (v - CentreY) / Radius;
        var r = MathF.Sqrt(dx * dx + dy * dy);
        // Distance to the silhouette in pixels, for an edge smoothed over one pixel.
        var inside = (1f - r) * Radius / pixel;
        var coverage = Math.Clamp(inside + 0.5f, 0f, 1f);
        if (coverage <= 0f)
        {
            return Vector4.Zero;
        }

        var z = MathF.Sqrt(MathF.Max(0f, 1f - r * r));
        var normal = new Vector3(dx, dy, z);
        // Two-band toon light with a narrow soft step between the bands.
        var lit = SmoothStep(0.12f, 0.2f, Vector3.Dot(normal, Light));
        var colour = Vector3.Lerp(Shade, Lit, lit);
        // A thin rim light on the side away from the light makes the ball stand off any background.
        var rim = SmoothStep(0.82f, 0.9f, r) * Math.Clamp(-(dx * Light.X + dy * Light.Y) / MathF.Max(r, 1e-3f), 0f, 1f);
        colour = Vector3.Lerp(colour, White, 0.55f * rim);
        // The glossy highlight: a tilted oval up and to the left of the centre.
        var hx = (u - (CentreX - 0.15f)) / Radius;
        var hy = (v - (CentreY - 0.17f)) / Radius;
        var (sin, cos) = MathF.SinCos(-0.6f);
        var along = (hx * cos - hy * sin) / 0.24f;
        var across = (hx * sin + hy * cos) / 0.13f;
        var gloss = 1f - SmoothStep(0.7f, 1f, along * along + across * across);
        colour = Vector3.Lerp(colour, White, 0.8f * gloss);
        // The dark edge, also smoothed over one pixel.
        var edge = Math.Clamp((edgeWidth - (1f - r) * Radius) / pixel + 0.5f, 0f, 1f);
        colour = Vector3.Lerp(colour, Edge, edge);
        return Premultiplied(colour, coverage);
    }

    /// <summary>The mask grown by <paramref name="radius"/> pixels on every side: rings of shifted copies.</summary>
    private static GlyphMask Dilate(GlyphMask mask, int radius, out int pad)
    {
        pad = radius + 1;
        int width = mask.Width + 2 * pad, height = mask.Height + 2 * pad;
        var grown = new float[width * height];
        const int Directions = 24;
        for (var ring = 1; ring <= 3; ring++)
        {
            var distance = radius * ring / 3f;
            for (var k = 0; k < Directions; k++)
            {
                var (sin, cos) = MathF.SinCos(k * MathF.Tau / Directions);
                var ox = (int)Math.Round(cos * distance) + pad;
                var oy = (int)Math.Round(sin * distance) + pad;
                for (var y = 0; y < mask.Height; y++)
                {
                    for (var x = 0; x < mask.Width; x++)
                    {
                        var at = (y + oy) * width + x + ox;
                        grown[at] = MathF.Max(grown[at], mask[x, y]);
                    }
                }
            }
        }

        return new GlyphMask(width, height, grown);
    }

    private static Vector4 Over(Vector4 below, Vector4 above) => above + below * (1f - above.W);

    private static Vector4 Premultiplied(Vector3 colour, float alpha) => new(colour * alpha, alpha);

    private static float SmoothStep(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static byte Byte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    private static Vector3 Rgb(int hex) => new(((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f);
}
