using System.Globalization;

namespace Twofold.Engine.Diagnostics;

/// <summary>Text shapes shared by the console and file sinks.</summary>
internal static class LogFormat
{
    public static string Prefix(LogLevel level) => level == LogLevel.Error ? "[E]" : "[I]";

    public static string Line(LogLevel level, string message) => Prefix(level) + " " + message;

    public static string StampedLine(DateTime utc, LogLevel level, string message) =>
        utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " " + Line(level, message);
}
