namespace Twofold.Engine.Diagnostics;

/// <summary>
/// Destination for log lines. Implementations must be safe to call from any thread
/// and must not throw.
/// </summary>
public interface ILogSink
{
    /// <summary>Records one line.</summary>
    /// <param name="level">Severity of the line.</param>
    /// <param name="message">Text of the line, without level prefix or timestamp.</param>
    void Write(LogLevel level, string message);
}
