namespace Twofold.Engine.Diagnostics;

/// <summary>One captured log line.</summary>
/// <param name="Level">Severity of the line.</param>
/// <param name="Message">Text of the line, without prefix.</param>
public readonly record struct LogEntry(LogLevel Level, string Message);
