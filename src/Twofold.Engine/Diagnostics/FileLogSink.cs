using System.Text;
using Twofold.Engine.Storage;

namespace Twofold.Engine.Diagnostics;

/// <summary>
/// Appends <c>yyyy-MM-ddTHH:mm:ss.fffZ [I] text</c> lines (UTC) to <c>logs/twofold.log</c> in a
/// data directory. Before a line would push the file past <see cref="MaxBytes"/>, the file is
/// renamed to <c>twofold.log.1</c> (replacing the previous old file) and a new one is started.
/// Any IO failure disables the sink for good, reported by one line on the fallback writer;
/// <see cref="Write"/> never throws for IO errors and never blocks: anything but a regular file in the log's
/// place (a FIFO, a device, a socket) is such a failure, found without waiting on it.
/// </summary>
public sealed class FileLogSink : ILogSink
{
    /// <summary>Default size bound of the current log file: 1 MiB.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly object gate = new();
    private readonly TextWriter? fallback;
    private bool disabled;

    /// <summary>Creates a sink writing under <paramref name="dataDirectory"/>/logs/.</summary>
    /// <param name="dataDirectory">The game's data directory, e.g. from <c>DataDirectory.Resolve</c>.</param>
    /// <param name="maxBytes">Size bound of the current file; at least 1.</param>
    /// <param name="fallback">Where the one "disabled" line goes; standard error when null.</param>
    public FileLogSink(string dataDirectory, long maxBytes = DefaultMaxBytes, TextWriter? fallback = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        FilePath = Path.Combine(Path.GetFullPath(dataDirectory), "logs", "twofold.log");
        MaxBytes = maxBytes;
        this.fallback = fallback;
    }

    /// <summary>Full path of the current log file.</summary>
    public string FilePath { get; }

    /// <summary>Full path of the one kept older file.</summary>
    public string OldFilePath => FilePath + ".1";

    /// <summary>Size bound of the current file in bytes.</summary>
    public long MaxBytes { get; }

    /// <summary>True once an IO failure has switched the sink off.</summary>
    public bool IsDisabled
    {
        get
        {
            lock (gate)
            {
                return disabled;
            }
        }
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        var bytes = Encoding.UTF8.GetBytes(LogFormat.StampedLine(DateTime.UtcNow, level, message) + "\n");
        lock (gate)
        {
            if (disabled)
            {
                return;
            }

            try
            {
                Append(bytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                disabled = true;
                (fallback ?? Console.Error).WriteLine(
                    LogFormat.Line(LogLevel.Error, $"log file {FilePath} disabled: {ex.Message}"));
            }
        }
    }

    private void Append(byte[] bytes)
    {
        // Opened per line: no handle to keep, and a deleted file or folder is recreated. Never blocks: a FIFO
        // or device in the file's place is refused, which disables the sink with one line.
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var handle = RegularFile.OpenAppend(FilePath);
        var length = RandomAccess.GetLength(handle);
        if (length > 0 && length + bytes.Length > MaxBytes)
        {
            handle.Dispose();
            File.Move(FilePath, OldFilePath, overwrite: true);
            handle = RegularFile.OpenAppend(FilePath);
            length = 0;
        }

        using (handle)
        {
            // The file is opened for appending: the write lands at its end whatever the offset.
            RandomAccess.Write(handle, bytes, length);
        }
    }
}
