using System.Buffers.Binary;
using Twofold.Engine.Storage;

namespace Twofold.Desktop.Text;

/// <summary>
/// Checks a TrueType file before the native loader (raylib's stb_truetype, which trusts every offset) sees it:
/// the table directory and every part of head, hhea, hmtx, maxp, cmap, loca and glyf that the loader reads for
/// the game's characters, with bounds. A font that passes cannot make the loader read outside the file, recurse
/// without end, hit one of its asserts or ask for a giant bitmap.
/// </summary>
internal static class FontCheck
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

    /// <summary>The loader's own character lookup, step by step, with every read bounded by the cmap table.</summary>
    private static class CharacterMap
    {
        public static int Find(ReadOnlySpan<byte> d, Font font, int codepoint)
        {
            var cmap = font.Cmap;
            var end = cmap.End;
            var records = U16(d, cmap.Offset + 2, end);
            var map = -1;
            for (var i = 0; i < records; i++)
            {
                var record = cmap.Offset + 4 + 8 * i;
                var platform = U16(d, record, end);
                var encoding = U16(d, record + 2, end);
                if (platform == 0 || (platform == 3 && encoding is 1 or 10))
                {
                    var offset = U32(d, record + 4, end);
                    if (offset >= cmap.Length)
                    {
                        throw new BadFont($"character map {i} starts at {offset}, outside table 'cmap'");
                    }

                    map = cmap.Offset + (int)offset;
                }
            }

            if (map < 0)
            {
                throw new BadFont("no Unicode character map");
            }

            var format = U16(d, map, end);
            switch (format)
            {
                case 0:
                {
                    var bytes = U16(d, map + 2, end);
                    return codepoint < bytes - 6 ? U8(d, map + 6 + codepoint, end) : 0;
                }

                case 6:
                {
                    var first = U16(d, map + 6, end);
                    var count = U16(d, map + 8, end);
                    return codepoint >= first && codepoint < first + count ? U16(d, map + 10 + (codepoint - first) * 2, end) : 0;
                }

                case 4:
                    return Segments(d, map, end, codepoint);
                case 12 or 13:
                {
                    var groups = U32(d, map + 12, end);
                    if (16L + 12L * groups > end - map)
                    {
                        throw new BadFont($"character map of {groups} groups runs past table 'cmap'");
                    }

                    long low = 0, high = groups;
                    while (low < high)
                    {
                        var mid = low + ((high - low) >> 1);
                        var at = map + 16 + (int)mid * 12;
                        var startChar = U32(d, at, end);
                        var endChar = U32(d, at + 4, end);
                        if ((uint)codepoint < startChar)
                        {
                            high = mid;
                        }
                        else if ((uint)codepoint > endChar)
                        {
                            low = mid + 1;
                        }
                        else
                        {
                            var startGlyph = U32(d, at + 8, end);
                            var glyph = format == 12 ? startGlyph + (uint)codepoint - startChar : startGlyph;
                            return glyph > int.MaxValue ? int.MaxValue : (int)glyph;
                        }
                    }

                    return 0;
                }

                default:
                    // The loader stops on an assert for any other format.
                    throw new BadFont($"character map format {format} is not one the loader reads");
            }
        }

        private static int Segments(ReadOnlySpan<byte> d, int map, int end, int codepoint)
        {
            if (codepoint > 0xFFFF)
            {
                return 0;
            }

            var segments = U16(d, map + 6, end) >> 1;
            var searchRange = U16(d, map + 8, end) >> 1;
            var entrySelector = U16(d, map + 10, end);
            var rangeShift = U16(d, map + 12, end) >> 1;
            var endCount = map + 14;
            var search = endCount;
            if (codepoint >= U16(d, search + rangeShift * 2, end))
            {
                search += rangeShift * 2;
            }

            search -= 2;
            for (var steps = 0; entrySelector != 0; steps++)
            {
                if (steps > 16)
                {
                    throw new BadFont("character map search does not end");
                }

                searchRange >>= 1;
                var last = U16(d, search + searchRange * 2, end);
                if (codepoint > last)
                {
                    search += searchRange * 2;
                }

                entrySelector = (ushort)(entrySelector - 1);
            }

            search += 2;
            var item = (ushort)((search - endCount) >> 1);
            var start = U16(d, map + 14 + segments * 2 + 2 + 2 * item, end);
            var stop = U16(d, endCount + 2 * item, end);
            if (codepoint < start || codepoint > stop)
            {
                return 0;
            }

            var rangeAt = map + 14 + segments * 6 + 2 + 2 * item;
            var offset = U16(d, rangeAt, end);
            if (offset == 0)
            {
                return (ushort)(codepoint + I16(d, map + 14 + segments * 4 + 2 + 2 * item, end));
            }

            return U16(d, offset + (codepoint - start) * 2 + rangeAt, end);
        }
    }

    /// <summary>The loader's glyph outline reader, step by step, with every read bounded by the glyph's own bytes.</summary>
    private static class Glyphs
    {
        public static void Check(ReadOnlySpan<byte> d, Font font, int glyph, int depth, ref int budget)
        {
            if (depth > MaxCompositeDepth)
            {
                throw new BadFont($"glyph {glyph} is nested more than {MaxCompositeDepth} composites deep (or refers to itself)");
            }

            var (start, end) = Bounds(d, font, glyph);
            if (start == end)
            {
                return;
            }

            if (end - start < 10)
            {
                throw new BadFont($"glyph {glyph} is {end - start} bytes, shorter than its header");
            }

            var contours = I16(d, start, end);
            int xMin = I16(d, start + 2, end), yMin = I16(d, start + 4, end), xMax = I16(d, start + 6, end), yMax = I16(d, start + 8, end);
            // The loader scales the line height to the pixel size: a glyph may span a few lines, no more.
            var limit = MaxLines * (font.Ascent - font.Descent);
            if (xMin > xMax || yMin > yMax || xMax - xMin > limit || yMax - yMin > limit)
            {
                throw new BadFont($"glyph {glyph} has a box of ({xMin}, {yMin})..({xMax}, {yMax}), empty or too large");
            }

            if (contours > 0)
            {
                Simple(d, glyph, start, end, contours);
            }
            else if (contours < 0)
            {
                Composite(d, font, glyph, start, end, depth, ref budget);
            }
        }

        private static (int Start, int End) Bounds(ReadOnlySpan<byte> d, Font font, int glyph)
        {
            long a, b;
            if (font.LongLoca)
            {
                a = U32(d, font.Loca.Offset + 4 * glyph, font.Loca.End);
                b = U32(d, font.Loca.Offset + 4 * glyph + 4, font.Loca.End);
            }
            else
            {
                a = 2L * U16(d, font.Loca.Offset + 2 * glyph, font.Loca.End);
                b = 2L * U16(d, font.Loca.Offset + 2 * glyph + 2, font.Loca.End);
            }

            return (font.Glyf.Offset + (int)a, font.Glyf.Offset + (int)b);
        }

        private static void Simple(ReadOnlySpan<byte> d, int glyph, int start, int end, int contours)
        {
            var endPoints = start + 10;
            var previous = -1;
            for (var c = 0; c < contours; c++)
            {
                var point = U16(d, endPoints + 2 * c, end);
                if (point <= previous)
                {
                    throw new BadFont($"glyph {glyph}: contour {c} ends at point {point}, not after the one before");
                }

                previous = point;
            }

            var points = previous + 1;
            var instructions = U16(d, endPoints + 2 * contours, end);
            var at = endPoints + 2 * contours + 2 + instructions;
            var flags = new byte[points];
            var repeat = 0;
            byte flag = 0;
            for (var i = 0; i < points; i++)
            {
                if (repeat == 0)
                {
                    flag = U8(d, at++, end);
                    if ((flag & 8) != 0)
                    {
                        repeat = U8(d, at++, end);
                    }
                }
                else
                {
                    repeat--;
                }

                flags[i] = flag;
            }

            foreach (var (shortBit, sameBit) in (ReadOnlySpan<(int, int)>)[(2, 16), (4, 32)])
            {
                for (var i = 0; i < points; i++)
                {
                    if ((flags[i] & shortBit) != 0)
                    {
                        U8(d, at++, end);
                    }
                    else if ((flags[i] & sameBit) == 0)
                    {
                        I16(d, at, end);
                        at += 2;
                    }
                }
            }
        }

        private static void Composite(ReadOnlySpan<byte> d, Font font, int glyph, int start, int end, int depth, ref int budget)
        {
            var at = start + 10;
            for (var component = 0; ; component++)
            {
                if (component > 64)
                {
                    throw new BadFont($"glyph {glyph} has more than 64 components");
                }

                var flags = U16(d, at, end);
                var part = U16(d, at + 2, end);
                at += 4;
                if ((flags & 2) == 0)
                {
                    // The loader asserts on components placed by matching points.
                    throw new BadFont($"glyph {glyph}: component {component} is placed by matching points");
                }

                at += (flags & 1) != 0 ? 4 : 2;
                at += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
                if (at > end)
                {
                    throw new BadFont($"glyph {glyph}: component {component} runs past the glyph's end");
                }

                if (part >= font.GlyphCount)
                {
                    throw new BadFont($"glyph {glyph}: component {component} is glyph {part}, past the last ({font.GlyphCount - 1})");
                }

                // Components that share parts multiply: the loader would spend for ever on a wide, deep tree.
                if (--budget < 0)
                {
                    throw new BadFont($"glyph {glyph} is built of more than {MaxComponents} components in all");
                }

                Check(d, font, part, depth + 1, ref budget);
                if ((flags & 0x20) == 0)
                {
                    return;
                }
            }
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
