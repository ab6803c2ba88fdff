using Raylib_cs;
using Twofold.Desktop.Text;

namespace Twofold.Desktop.Branding;

/// <summary>Gives the open window the game's icon, painted at start-up in the sizes window managers show.</summary>
internal static unsafe class WindowIcon
{
    // Twice the larger size is enough for a smooth edge, and keeps the painting to a few milliseconds of start-up.
    private const int Canvas = 128;

    /// <summary>Sets the icon; <paramref name="font"/> is the game's font file, or null for a ball without its number.</summary>
    public static void Apply(string? font)
    {
        var number = font is null ? null : ReadNumber(font);
        var small = IconPainter.Downsample(IconPainter.Paint(Canvas, number, IconPainter.IsBold(32)), Canvas, 32);
        var large = IconPainter.Downsample(IconPainter.Paint(Canvas, number, IconPainter.IsBold(64)), Canvas, 64);
        fixed (byte* s = small, l = large)
        {
            var images = stackalloc Image[2];
            images[0] = new Image { Data = s, Width = 32, Height = 32, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            images[1] = new Image { Data = l, Width = 64, Height = 64, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // The window system copies the pixels, so the buffers may go once this returns.
            Raylib.SetWindowIcons(images, 2);
        }
    }

    // The font was read a moment ago for the game's text; read and checked again, as the file may have changed
    // since. Should it fail now, the ball goes without its number.
    private static GlyphMask? ReadNumber(string font)
    {
        var bytes = FontCheck.Read(font, [IconPainter.Number], out _);
        return bytes is null ? null : DigitGlyph.Load(bytes, IconPainter.Number, IconPainter.NumberHeight(Canvas));
    }
}
