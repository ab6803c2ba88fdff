using System.Text;
using Microsoft.Win32.SafeHandles;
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
/// <remarks>
/// The file stays open between lines and each line is one unbuffered write, so a crash loses none; a file or
/// folder deleted meanwhile is made again at the next line. Past the longest line so far a line allocates nothing.
/// </remarks>
public sealed class FileLogSink : ILogSink
{
    /// <summary>Default size bound of the current log file: 1 MiB.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly object gate = new();
    private readonly TextWriter? fallback;
    private readonly string folder;
    private SafeFileHandle? file;
    private char[] line = new char[256];
    private byte[] bytes = new byte[256];
    private bool disabled;

    /// <summary>Creates a sink writing under <paramref name="dataDirectory"/>/logs/.</summary>
    /// <param name="dataDirectory">The game's data directory, e.g. from <c>DataDirectory.Resolve</c>.</param>
    /// <param name="maxBytes">Size bound of the current file; at least 1.</param>
    /// <param name="fallback">Where the one "disabled" line goes; standard error when null.</param>
    public FileLogSink(string dataDirectory, long maxBytes = DefaultMaxBytes, TextWriter? fallback = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        folder = Path.Combine(Path.GetFullPath(dataDirectory), "logs");
        FilePath = Path.Combine(folder, "twofold.log");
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
        var now = DateTime.UtcNow;
        lock (gate)
        {
            if (disabled)
            {
                return;
            }

            try
            {
                Append(Encode(now, level, message));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                disabled = true;
                Close();
                (fallback ?? Console.Error).WriteLine(
                    LogFormat.Line(LogLevel.Error, $"log file {FilePath} disabled: {ex.Message}"));
            }
        }
    }

    private ReadOnlySpan<byte> Encode(DateTime now, LogLevel level, string message)
    {
        var chars = line.AsSpan(0, LogFormat.Compose(ref line, now, level, message, newline: true));
        // Room for the longest encoding the line could have, so it is encoded in one pass.
        var most = Encoding.UTF8.GetMaxByteCount(chars.Length);
        if (bytes.Length < most)
        {
            bytes = new byte[Math.Max(most, bytes.Length * 2)];
        }

        return bytes.AsSpan(0, Encoding.UTF8.GetBytes(chars, bytes));
    }

    private void Append(ReadOnlySpan<byte> text)
    {
        // A file deleted or moved away since the last line is made again rather than written on unseen.
        var handle = file is not null && File.Exists(FilePath) ? file : Reopen();
        var length = RandomAccess.GetLength(handle);
        if (length > 0 && length + text.Length > MaxBytes)
        {
            Close();
            File.Move(FilePath, OldFilePath, overwrite: true);
            handle = Reopen();
            length = 0;
        }

        // The file is opened for appending: the write lands at its end whatever the offset.
        RandomAccess.Write(handle, text, length);
    }

    private SafeFileHandle Reopen()
    {
        Close();

        // Never blocks: a FIFO or device in the file's place is refused, which disables the sink with one line.
        Directory.CreateDirectory(folder);
        file = RegularFile.OpenAppend(FilePath);
        return file;
    }

    private void Close()
    {
        file?.Dispose();
        file = null;
    }
}
