using Raylib_cs;

namespace Twofold.Desktop.Branding;

/// <summary>Rasterises one character of the game's TrueType font on the CPU (no window needed).</summary>
internal static unsafe class DigitGlyph
{
    /// <summary>
    /// The ink of <paramref name="character"/> about <paramref name="inkHeight"/> pixels tall; null when the
    /// font has no such glyph.
    /// </summary>
    public static GlyphMask? Load(byte[] font, char character, int inkHeight)
    {
        // The ink is a fixed share of the font size: rasterise once to learn it, then at the size that gives the height.
        var probe = Rasterise(font, character, inkHeight);
        if (probe is null)
        {
            return null;
        }

        var size = (int)Math.Round((double)inkHeight * inkHeight / probe.Height);
        return size == inkHeight ? probe : Rasterise(font, character, size);
    }

    private static GlyphMask? Rasterise(byte[] font, char character, int fontSize)
    {
        int codepoint = character;
        GlyphInfo* glyphs;
        fixed (byte* data = font)
        {
            glyphs = Raylib.LoadFontData(data, font.Length, fontSize, &codepoint, 1, FontType.Default);
        }

        if (glyphs is null)
        {
            return null;
        }

        try
        {
            var image = glyphs[0].Image;
            if (image.Data is null || image.Width <= 0 || image.Height <= 0 || image.Format != PixelFormat.UncompressedGrayscale)
            {
                return null;
            }

            var pixels = (byte*)image.Data;
            var coverage = new float[image.Width * image.Height];
            for (var i = 0; i < coverage.Length; i++)
            {
                coverage[i] = pixels[i] / 255f;
            }

            return new GlyphMask(image.Width, image.Height, coverage);
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, 1);
        }
    }
}
