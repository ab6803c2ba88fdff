namespace Twofold.Desktop.Text;

internal static partial class FontCheck
{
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
}
