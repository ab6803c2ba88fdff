namespace Twofold.Engine.Diagnostics;

/// <summary>Keeps every line in memory so tests can inspect what was logged.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly object gate = new();
    private readonly List<LogEntry> entries = [];

    /// <summary>A snapshot of all lines, oldest first.</summary>
    public IReadOnlyList<LogEntry> Lines
    {
        get
        {
            lock (gate)
            {
                return entries.ToArray();
            }
        }
    }

    /// <summary>A snapshot of the error lines, oldest first.</summary>
    public IReadOnlyList<LogEntry> Errors
    {
        get
        {
            lock (gate)
            {
                return entries.Where(e => e.Level == LogLevel.Error).ToArray();
            }
        }
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            entries.Add(new LogEntry(level, message));
        }
    }

    /// <summary>Forgets all captured lines.</summary>
    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }
}
