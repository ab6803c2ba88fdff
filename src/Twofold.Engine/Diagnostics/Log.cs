namespace Twofold.Engine.Diagnostics;

/// <summary>
/// The runtime's log: fans each line out to a fixed set of sinks.
/// Safe to call from any thread; ordering and locking are the sinks' job.
/// </summary>
public sealed class Log
{
    private readonly ILogSink[] sinks;

    /// <summary>Creates a log writing to <paramref name="sinks"/>; with none, lines are dropped.</summary>
    /// <param name="sinks">Destinations, written in the given order.</param>
    public Log(params ILogSink[] sinks)
    {
        ArgumentNullException.ThrowIfNull(sinks);
        // Copied so a caller mutating its array cannot race with writers.
        this.sinks = (ILogSink[])sinks.Clone();
    }

    /// <summary>Records an informational line.</summary>
    /// <param name="message">Text of the line.</param>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Records an error line.</summary>
    /// <param name="message">Text of the line.</param>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Records an error line as <c>message: ExceptionType: exception message</c>;
    /// the stack trace is left out so the record stays one line.
    /// </summary>
    /// <param name="message">What was being done.</param>
    /// <param name="exception">What went wrong.</param>
    public void Error(string message, Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Error, $"{message}: {exception.GetType().Name}: {exception.Message}");
    }

    private void Write(LogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        foreach (var sink in sinks)
        {
            sink.Write(level, message);
        }
    }
}
