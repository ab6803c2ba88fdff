namespace Twofold.Engine.Diagnostics;

/// <summary>Placeholder until the log lands.</summary>
public sealed class Log
{
    /// <summary>Writes an information line.</summary>
    public void Info(string message) => Console.WriteLine(message);

    /// <summary>Writes an error line.</summary>
    public void Error(string message) => Console.Error.WriteLine(message);

    /// <summary>Writes an error line with an exception.</summary>
    public void Error(string message, Exception exception) => Console.Error.WriteLine($"{message}: {exception}");
}
