using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Twofold.Desktop.Text;

/// <summary>
/// The game's TrueType font, rasterised once at a large size (Latin-1 glyphs), and text drawn from UTF-8
/// bytes the caller keeps (a frame's text buffer, the label atlas's scratch), so drawing allocates nothing.
/// </summary>
internal sealed unsafe class GameFont : IDisposable
{
    public const string FileName = "Roboto-Bold.ttf";
    public const int BaseSize = 64;

    private byte[] scratch = new byte[256];

    public GameFont(string contentDirectory)
    {
        var path = Path.Combine(contentDirectory, "fonts", FileName);
        var codepoints = FontCheck.GameCodepoints();
        // Checked first: the native loader trusts every offset in the file.
        var data = FontCheck.Read(path, codepoints, out var problem);
        if (data is not null)
        {
            Font = Raylib.LoadFontFromMemory(".ttf", data, BaseSize, codepoints, codepoints.Length);
        }

        if (data is null || Font.GlyphCount == 0)
        {
            // Raylib's small built-in font keeps text readable if the file is missing or bad.
            Font = Raylib.GetFontDefault();
            IsFallback = true;
            Problem = problem ?? (data is null ? "missing" : "the loader found no glyphs");
        }

        Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
    }

    public Font Font { get; }

    /// <summary>True when the font file could not be loaded and raylib's own font stands in.</summary>
    public bool IsFallback { get; }

    /// <summary>Why the font file was not used (with <see cref="IsFallback"/>).</summary>
    public string? Problem { get; }

    /// <summary>The size of a string's text, encoded into a buffer kept for it.</summary>
    public Vector2 Measure(string text, float size)
    {
        var length = Encoding.UTF8.GetByteCount(text);
        if (length + 1 > scratch.Length)
        {
            scratch = new byte[length + 1];
        }

        Encoding.UTF8.GetBytes(text, scratch);
        scratch[length] = 0;
        return Measure(scratch.AsSpan(0, length + 1), size);
    }

    public Vector2 Measure(ReadOnlySpan<byte> utf8, float size)
    {
        fixed (byte* p = utf8)
        {
            return Raylib.MeasureTextEx(Font, (sbyte*)p, size, Spacing(size));
        }
    }

    public void Draw(ReadOnlySpan<byte> utf8, Vector2 position, float size, Color color)
    {
        fixed (byte* p = utf8)
        {
            Raylib.DrawTextEx(Font, (sbyte*)p, position, size, Spacing(size), color);
        }
    }

    /// <summary>Text with a dark outline: eight offset copies, then the fill.</summary>
    public void DrawOutlined(ReadOnlySpan<byte> utf8, Vector2 position, float size, Color fill, Color outline, float thickness)
    {
        for (var i = 0; i < 8; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.PI / 4f);
            Draw(utf8, position + new Vector2(cos, sin) * thickness, size, outline);
        }

        Draw(utf8, position, size, fill);
    }

    /// <summary>Draws text centred on a point.</summary>
    public void DrawCentred(ReadOnlySpan<byte> utf8, Vector2 centre, float size, Color color)
    {
        var extent = Measure(utf8, size);
        Draw(utf8, centre - extent / 2f, size, color);
    }

    private static float Spacing(float size) => size / 32f;

    public void Dispose()
    {
        if (!IsFallback)
        {
            Raylib.UnloadFont(Font);
        }
    }
}
