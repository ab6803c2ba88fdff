using System.Globalization;
using Twofold.Engine;

namespace Twofold.Game.Content;

/// <summary>Hex colours (#RRGGBB or #RRGGBBAA) and the readability rules for ball colours.</summary>
public static class Colors
{
    /// <summary>Smallest contrast ratio (as for large text) between a ball's colour and its number.</summary>
    public const double MinTextContrast = 3.0;

    /// <summary>Smallest distance in RGB (each channel 0..1) between the colours of two ball values.</summary>
    public const double MinColorDistance = 0.15;

    /// <summary>Parses #RRGGBB or #RRGGBBAA.</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        color = default;
        if (text.Length is not (7 or 9) || text[0] != '#')
        {
            return false;
        }

        var channels = new float[4] { 0, 0, 0, 1 };
        for (var i = 0; i < (text.Length - 1) / 2; i++)
        {
            if (!byte.TryParse(text.AsSpan(1 + i * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var b))
            {
                return false;
            }

            channels[i] = b / 255f;
        }

        color = new Color(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }

    /// <summary>The colour as #RRGGBB (or #RRGGBBAA when not opaque).</summary>
    public static string ToHex(Color c)
    {
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        var rgb = $"#{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}";
        return B(c.A) == 255 ? rgb : rgb + $"{B(c.A):X2}";
    }

    /// <summary>The contrast ratio of two opaque colours, 1 (same) to 21 (black on white).</summary>
    public static double Contrast(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>Euclidean distance of the RGB channels.</summary>
    public static double Distance(Color a, Color b)
    {
        double dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B;
        return Math.Sqrt(dr * dr + dg * dg + db * db);
    }

    private static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(float channel) =>
        channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
}
