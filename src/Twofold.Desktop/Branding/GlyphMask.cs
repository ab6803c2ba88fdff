namespace Twofold.Desktop.Branding;

/// <summary>How much of each pixel a glyph's ink covers, 0 to 1, row by row from the top.</summary>
internal sealed class GlyphMask(int width, int height, float[] coverage)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>Coverage at a pixel; 0 outside the mask.</summary>
    public float this[int x, int y] => (uint)x < (uint)Width && (uint)y < (uint)Height ? coverage[y * Width + x] : 0f;
}
