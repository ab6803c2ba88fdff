using System.Buffers.Binary;

namespace Twofold.Desktop.Tests;

/// <summary>The shipped font, damaged in the ways a bad download, a bad disk or a hostile file would.</summary>
internal static class DamagedFonts
{
    public static readonly string ShippedPath = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "Roboto-Bold.ttf");

    private static readonly Lazy<byte[]> Shipped = new(() => File.ReadAllBytes(ShippedPath));

    public static IEnumerable<string> Names => Makers.Keys;

    public static byte[] Make(string name) => Makers[name](Shipped.Value.ToArray());

    private static readonly Dictionary<string, Func<byte[], byte[]>> Makers = new()
    {
        ["empty"] = _ => [],
        ["11 bytes"] = f => f[..11],
        ["table directory only"] = f => f[..(12 + 16 * BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4)))],
        ["cut in half"] = f => f[..(f.Length / 2)],
        ["last byte missing"] = f => f[..^1],
        ["random bytes, same length"] = f => Random(f.Length, 1),
        ["random bytes, 4 KiB"] = _ => Random(4096, 2),
        ["random bytes after a TrueType tag"] = f => [.. f.AsSpan(0, 4), .. Random(f.Length - 4, 3)],
        ["wrong tag"] = f => Set32(f, 0, 0x4F54544F),
        ["65535 tables"] = f => Set16(f, 4, 0xFFFF),
        ["glyf offset past the end"] = f => SetRecord(f, "glyf", 8, 0x7FFF0000),
        ["loca length past the end"] = f => SetRecord(f, "loca", 12, 0x7FFF0000),
        ["cmap offset wraps"] = f => SetRecord(f, "cmap", 8, 0xFFFFFFF0),
        ["head zeroed"] = f => Zero(f, "head"),
        ["maxp zeroed"] = f => Zero(f, "maxp"),
        ["hhea zeroed"] = f => Zero(f, "hhea"),
        ["hmtx of no bytes"] = f => SetRecord(f, "hmtx", 12, 0),
        ["cmap zeroed"] = f => Zero(f, "cmap"),
        ["loca zeroed"] = f => Zero(f, "loca"),
        ["glyf zeroed"] = f => Zero(f, "glyf"),
        ["loca random"] = f => Scramble(f, "loca", 4),
        ["glyf random"] = f => Scramble(f, "glyf", 5),
        ["cmap random"] = f => Scramble(f, "cmap", 6),
        ["hmtx random"] = f => Scramble(f, "hmtx", 7),
        ["head random"] = f => Scramble(f, "head", 8),
        ["glyph count 65535"] = f => Set16(f, Table(f, "maxp").Offset + 4, 0xFFFF),
        ["the other glyph location format"] = f => Set16(f, Table(f, "head").Offset + 50, (ushort)(1 - f[Table(f, "head").Offset + 51])),
        ["glyph location format 7"] = f => Set16(f, Table(f, "head").Offset + 50, 7),
        ["no horizontal metrics"] = f => Set16(f, Table(f, "hhea").Offset + 34, 0),
        ["ascent equals descent"] = f => Set32(f, Table(f, "hhea").Offset + 4, 0),
        ["glyf and loca gone"] = f => Rename(Rename(f, "glyf", "xxxx"), "loca", "yyyy"),
        ["composite glyphs made of themselves"] = SelfReferencingComposites,
    };

    /// <summary>Every composite glyph (accented letters) names itself as its first part: a loader that follows parts never ends.</summary>
    private static byte[] SelfReferencingComposites(byte[] f)
    {
        var longLoca = BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(Table(f, "head").Offset + 50)) == 1;
        var glyphs = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(Table(f, "maxp").Offset + 4));
        var (loca, _) = Table(f, "loca");
        var (glyf, _) = Table(f, "glyf");
        var changed = 0;
        for (var g = 0; g < glyphs; g++)
        {
            var start = glyf + (int)(longLoca ? BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(loca + 4 * g)) : 2u * BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(loca + 2 * g)));
            var end = glyf + (int)(longLoca ? BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(loca + 4 * g + 4)) : 2u * BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(loca + 2 * g + 2)));
            if (end - start >= 14 && BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(start)) < 0)
            {
                BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(start + 12), (ushort)g);
                changed++;
            }
        }

        return changed > 0 ? f : throw new InvalidOperationException("the font has no composite glyph to damage");
    }

    public static (int Offset, int Length) Table(byte[] font, string tag)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var record = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(font, record, 4) == tag)
            {
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12)));
            }
        }

        throw new InvalidOperationException($"no table {tag}");
    }

    private static int Record(byte[] font, string tag)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            if (System.Text.Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == tag)
            {
                return 12 + 16 * i;
            }
        }

        throw new InvalidOperationException($"no table {tag}");
    }

    private static byte[] Random(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static byte[] Set16(byte[] f, int at, ushort value)
    {
        BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(at), value);
        return f;
    }

    private static byte[] Set32(byte[] f, int at, uint value)
    {
        BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(at), value);
        return f;
    }

    private static byte[] SetRecord(byte[] f, string tag, int field, uint value) => Set32(f, Record(f, tag) + field, value);

    private static byte[] Zero(byte[] f, string tag)
    {
        var (offset, length) = Table(f, tag);
        f.AsSpan(offset, length).Clear();
        return f;
    }

    private static byte[] Scramble(byte[] f, string tag, int seed)
    {
        var (offset, length) = Table(f, tag);
        new Random(seed).NextBytes(f.AsSpan(offset, length));
        return f;
    }

    private static byte[] Rename(byte[] f, string tag, string to)
    {
        System.Text.Encoding.ASCII.GetBytes(to).CopyTo(f, Record(f, tag));
        return f;
    }
}
