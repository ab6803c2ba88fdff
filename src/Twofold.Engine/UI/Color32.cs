namespace Twofold.Engine.UI;

/// <summary>A colour with 8 bits per channel (red, green, blue, alpha, each 0..255), as text outlines take it.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    /// <summary>
    /// Converts a float colour: each channel is clamped to 0..1, multiplied by 255 and rounded to the nearest
    /// integer, ties to the even one (0.5 gives 128, 1.0 gives 255, −0.2 gives 0).
    /// </summary>
    public static Color32 FromColor(Color color) =>
        new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    /// <summary>The colour as floats in 0..1 (each channel divided by 255).</summary>
    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    private static byte ToByte(float channel)
    {
        // NaN clamps to 0 rather than poisoning the conversion.
        var clamped = channel > 0f ? MathF.Min(channel, 1f) : 0f;
        return (byte)MathF.Round(clamped * 255f, MidpointRounding.ToEven);
    }
}
