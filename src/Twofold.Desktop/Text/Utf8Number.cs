namespace Twofold.Desktop.Text;

/// <summary>Writes numbers and short texts as NUL-terminated UTF-8 into caller buffers, without allocating.</summary>
internal static class Utf8Number
{
    /// <summary>Writes <paramref name="prefix"/>, the number and a NUL; returns the length without the NUL.</summary>
    public static int Write(Span<byte> buffer, ReadOnlySpan<byte> prefix, int value, ReadOnlySpan<byte> suffix = default)
    {
        prefix.CopyTo(buffer);
        var length = prefix.Length;
        if (!value.TryFormat(buffer[length..], out var written, default, System.Globalization.CultureInfo.InvariantCulture))
        {
            buffer[0] = 0;
            return 0;
        }

        length += written;
        suffix.CopyTo(buffer[length..]);
        length += suffix.Length;
        buffer[length] = 0;
        return length;
    }

    /// <summary>Writes a decimal with <paramref name="decimals"/> places and a NUL; returns the length.</summary>
    public static int Write(Span<byte> buffer, double value, int decimals)
    {
        var format = decimals switch { 0 => "0", 1 => "0.0", 2 => "0.00", _ => "0.000" };
        if (!value.TryFormat(buffer, out var written, format, System.Globalization.CultureInfo.InvariantCulture))
        {
            buffer[0] = 0;
            return 0;
        }

        buffer[written] = 0;
        return written;
    }
}
