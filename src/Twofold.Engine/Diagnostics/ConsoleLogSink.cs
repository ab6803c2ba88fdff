namespace Twofold.Engine.Diagnostics;

/// <summary>
/// Writes <c>[I] text</c> lines to standard output and <c>[E] text</c> lines to standard error, each in one
/// write from a buffer the sink keeps: past the longest line so far, the sink allocates nothing for a line.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object gate = new();
    private readonly TextWriter? output;
    private readonly TextWriter? error;
    private char[] line = new char[256];

    /// <summary>Creates a sink on the process console streams.</summary>
    public ConsoleLogSink()
    {
    }

    /// <summary>Creates a sink on the given writers instead of the console.</summary>
    /// <param name="output">Receives info lines.</param>
    /// <param name="error">Receives error lines.</param>
    public ConsoleLogSink(TextWriter output, TextWriter error)
    {
        this.output = output ?? throw new ArgumentNullException(nameof(output));
        this.error = error ?? throw new ArgumentNullException(nameof(error));
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        // Console.Out is looked up per line so redirection after start-up is honoured.
        var writer = level == LogLevel.Error ? error ?? Console.Error : output ?? Console.Out;
        lock (gate)
        {
            var length = LogFormat.Compose(ref line, null, level, message, newline: false);
            writer.WriteLine(line.AsSpan(0, length));
        }
    }
}
