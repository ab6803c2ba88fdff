using System.Buffers.Binary;
using Twofold.Engine.Storage;

namespace Twofold.Desktop.Text;

/// <summary>
/// Checks a TrueType file before the native loader (raylib's stb_truetype, which trusts every offset) sees it:
/// the table directory and every part of head, hhea, hmtx, maxp, cmap, loca and glyf that the loader reads for
/// the game's characters, with bounds. A font that passes cannot make the loader read outside the file, recurse
/// without end, hit one of its asserts or ask for a giant bitmap.
/// </summary>
internal static partial class FontCheck
{
    /// <summary>Largest font file read: 16 MiB.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    private const int MaxCompositeDepth = 8;
    private const int MaxLines = 4;
    private const int MaxComponents = 256;

    /// <summary>The characters the game rasterises: Latin-1 from the space on (224 code points).</summary>
    public static int[] GameCodepoints()
    {
        var codepoints = new int[224];
        for (var i = 0; i < codepoints.Length; i++)
        {
            codepoints[i] = 32 + i;
        }

        return codepoints;
    }

    /// <summary>
    /// Reads the font file without blocking and checks it; null with <paramref name="problem"/> null when the
    /// file is missing, null with the problem when it is bad, else the bytes to hand to the loader.
    /// </summary>
    public static byte[]? Read(string path, ReadOnlySpan<int> codepoints, out string? problem)
    {
        var read = RegularFile.ReadAll(path, MaxFileBytes);
        if (read.Bytes is not { } bytes)
        {
            problem = read.Problem;
            return null;
        }

        problem = Check(bytes, codepoints);
        return problem is null ? bytes : null;
    }

    /// <summary>Null when the font is safe to load for <paramref name="codepoints"/>, else the first problem.</summary>
    public static string? Check(ReadOnlySpan<byte> data, ReadOnlySpan<int> codepoints)
    {
        try
        {
            var font = Tables.Read(data);
            foreach (var codepoint in codepoints)
            {
                var glyph = CharacterMap.Find(data, font, codepoint);
                if (glyph >= font.GlyphCount)
                {
                    throw new BadFont($"the character map sends U+{codepoint:X4} to glyph {glyph}, past the last ({font.GlyphCount - 1})");
                }

                var budget = MaxComponents;
                Glyphs.Check(data, font, glyph, depth: 0, ref budget);
            }

            return null;
        }
        catch (BadFont e)
        {
            return e.Message;
        }
    }

    private sealed class BadFont(string message) : Exception(message);

    private readonly record struct Range(int Offset, int Length)
    {
        public int End => Offset + Length;
    }

    private sealed record Font(Range Cmap, Range Head, Range Hhea, Range Hmtx, Range Loca, Range Glyf, int GlyphCount, bool LongLoca, int Ascent, int Descent);

    private static class Tables
    {
        public static Font Read(ReadOnlySpan<byte> d)
        {
            if (d.Length < 12)
            {
                throw new BadFont($"too short for a font ({d.Length} bytes)");
            }

            var version = U32(d, 0, d.Length);
            if (version is not (0x00010000u or 0x74727565u))
            {
                throw new BadFont($"not a TrueType font with outlines (starts with 0x{version:X8})");
            }

            var count = U16(d, 4, d.Length);
            if (count == 0 || 12L + 16L * count > d.Length)
            {
                throw new BadFont($"the table directory ({count} tables) does not fit in the file");
            }

            var found = new Dictionary<string, Range>(StringComparer.Ordinal);
            for (var i = 0; i < count; i++)
            {
                var record = 12 + 16 * i;
                var tag = System.Text.Encoding.ASCII.GetString(d.Slice(record, 4));
                var offset = U32(d, record + 8, d.Length);
                var length = U32(d, record + 12, d.Length);
                // The loader takes the first table of a name, as this does.
                if (found.ContainsKey(tag))
                {
                    continue;
                }

                if ((long)offset + length > d.Length)
                {
                    throw new BadFont($"table '{tag.TrimEnd()}' (offset {offset}, {length} bytes) runs past the end of the file ({d.Length} bytes)");
                }

                found[tag] = new Range((int)offset, (int)length);
            }

            Range Need(string tag, int minLength)
            {
                if (!found.TryGetValue(tag, out var range))
                {
                    throw new BadFont($"table '{tag}' is missing");
                }

                if (range.Length < minLength)
                {
                    throw new BadFont($"table '{tag}' is {range.Length} bytes, shorter than {minLength}");
                }

                return range;
            }

            var head = Need("head", 54);
            var maxp = Need("maxp", 6);
            var hhea = Need("hhea", 36);
            var hmtx = Need("hmtx", 0);
            var cmap = Need("cmap", 4);
            var loca = Need("loca", 0);
            var glyf = Need("glyf", 0);

            if (U32(d, head.Offset + 12, head.End) != 0x5F0F3CF5u)
            {
                throw new BadFont("table 'head' has no TrueType magic number");
            }

            var unitsPerEm = U16(d, head.Offset + 18, head.End);
            if (unitsPerEm is < 16 or > 16384)
            {
                throw new BadFont($"units per em {unitsPerEm} is outside 16..16384");
            }

            var locaFormat = I16(d, head.Offset + 50, head.End);
            if (locaFormat is not (0 or 1))
            {
                throw new BadFont($"glyph location format {locaFormat} is neither 0 nor 1");
            }

            var glyphs = U16(d, maxp.Offset + 4, maxp.End);
            if (glyphs == 0)
            {
                throw new BadFont("the font has no glyphs");
            }

            var ascent = I16(d, hhea.Offset + 4, hhea.End);
            var descent = I16(d, hhea.Offset + 6, hhea.End);
            if (ascent - descent <= 0)
            {
                throw new BadFont($"ascent {ascent} and descent {descent} leave no height");
            }

            var metrics = U16(d, hhea.Offset + 34, hhea.End);
            if (metrics < 1 || metrics > glyphs)
            {
                throw new BadFont($"{metrics} horizontal metrics for {glyphs} glyphs");
            }

            if (hmtx.Length < 4L * metrics + 2L * (glyphs - metrics))
            {
                throw new BadFont($"table 'hmtx' is {hmtx.Length} bytes, too short for {glyphs} glyphs");
            }

            var longLoca = locaFormat == 1;
            var entry = longLoca ? 4 : 2;
            if (loca.Length < (long)entry * (glyphs + 1))
            {
                throw new BadFont($"table 'loca' is {loca.Length} bytes, too short for {glyphs} glyphs");
            }

            long previous = 0;
            for (var g = 0; g <= glyphs; g++)
            {
                long at = longLoca ? U32(d, loca.Offset + 4 * g, loca.End) : 2L * U16(d, loca.Offset + 2 * g, loca.End);
                if (at > glyf.Length)
                {
                    throw new BadFont($"glyph {g} starts at {at}, outside table 'glyf' ({glyf.Length} bytes)");
                }

                if (at < previous)
                {
                    throw new BadFont($"glyph {g} starts at {at}, before the glyph ahead of it");
                }

                previous = at;
            }

            return new Font(cmap, head, hhea, hmtx, loca, glyf, glyphs, longLoca, ascent, descent);
        }
    }

    private static byte U8(ReadOnlySpan<byte> d, int at, int end) => at >= 0 && at + 1 <= end ? d[at] : throw OutOfBounds(at);

    private static ushort U16(ReadOnlySpan<byte> d, int at, int end) =>
        at >= 0 && (long)at + 2 <= end ? BinaryPrimitives.ReadUInt16BigEndian(d[at..]) : throw OutOfBounds(at);

    private static short I16(ReadOnlySpan<byte> d, int at, int end) =>
        at >= 0 && (long)at + 2 <= end ? BinaryPrimitives.ReadInt16BigEndian(d[at..]) : throw OutOfBounds(at);

    private static uint U32(ReadOnlySpan<byte> d, int at, int end) =>
        at >= 0 && (long)at + 4 <= end ? BinaryPrimitives.ReadUInt32BigEndian(d[at..]) : throw OutOfBounds(at);

    private static BadFont OutOfBounds(int at) => new($"a read at byte {at} falls outside its table");
}
