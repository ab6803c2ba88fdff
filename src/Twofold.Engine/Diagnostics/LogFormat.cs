using System.Globalization;

namespace Twofold.Engine.Diagnostics;

/// <summary>Text shapes shared by the console and file sinks, written into a caller's buffer so a line costs no allocation.</summary>
internal static class LogFormat
{
    private const string StampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    // "2026-01-02T03:04:05.678Z " is 25 characters; "[I] " is 4.
    private const int StampLength = 25;
    private const int PrefixLength = 4;

    public static string Prefix(LogLevel level) => level == LogLevel.Error ? "[E]" : "[I]";

    public static string Line(LogLevel level, string message) => Prefix(level) + " " + message;

    /// <summary>
    /// Writes <c>[I] message</c> into <paramref name="buffer"/>, behind <c>yyyy-MM-ddTHH:mm:ss.fffZ </c> when
    /// <paramref name="utc"/> is given and followed by <c>\n</c> when <paramref name="newline"/>; grows the buffer when the
    /// line does not fit (a longer line than any before it is the only case that allocates).
    /// </summary>
    /// <returns>The length of the line in the buffer.</returns>
    public static int Compose(ref char[] buffer, DateTime? utc, LogLevel level, string message, bool newline)
    {
        var needed = (utc is null ? 0 : StampLength) + PrefixLength + message.Length + (newline ? 1 : 0);
        if (buffer.Length < needed)
        {
            buffer = new char[Math.Max(needed, buffer.Length * 2)];
        }

        var line = buffer.AsSpan();
        var at = 0;
        if (utc is { } stamp)
        {
            stamp.TryFormat(line, out at, StampFormat, CultureInfo.InvariantCulture);
            line[at++] = ' ';
        }

        Prefix(level).CopyTo(line[at..]);
        at += PrefixLength - 1;
        line[at++] = ' ';
        message.CopyTo(line[at..]);
        at += message.Length;
        if (newline)
        {
            line[at++] = '\n';
        }

        return at;
    }
}
