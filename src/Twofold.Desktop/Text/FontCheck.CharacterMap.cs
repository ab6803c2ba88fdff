namespace Twofold.Desktop.Text;

internal static partial class FontCheck
{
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
}
