namespace Twofold.Engine.Storage;

/// <summary>
/// The file operations a save performs, virtual so tests can make any step fail
/// (running as root, permissions cannot).
/// </summary>
internal class StoreFileSystem
{
    public static readonly StoreFileSystem Real = new();

    /// <summary>Creates <paramref name="path"/> (must not exist), writes it and fsyncs it.</summary>
    public virtual void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        if (LibcFile.Usable)
        {
            LibcFile.CreateDurably(path, bytes);
            return;
        }

        // No buffer of the stream's own (4 kB made per save): the bytes are already whole, written in one call.
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Atomically renames; with <paramref name="overwrite"/> an existing destination is replaced. Without it, a
    /// folder in the source's place (made by hand or by a broken tool) moves too, so it can be put aside.
    /// </summary>
    public virtual void Move(string source, string destination, bool overwrite = true)
    {
        if (!overwrite && Directory.Exists(source))
        {
            Directory.Move(source, destination);
            return;
        }

        if (overwrite && LibcFile.Usable)
        {
            LibcFile.Rename(source, destination);
            return;
        }

        File.Move(source, destination, overwrite);
    }

    public virtual void SyncDirectory(string path) => DirectorySync.Flush(path);
}
