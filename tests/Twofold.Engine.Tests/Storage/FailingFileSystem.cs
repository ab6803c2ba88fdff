using Twofold.Engine.Storage;

namespace Twofold.Engine.Tests.Storage;

/// <summary>Real file operations, except the armed save step fails as a full disk would.</summary>
internal sealed class FailingFileSystem : StoreFileSystem
{
    public const string Message = "No space left on device";

    /// <summary>"write", "stuck" (a write that leaves a temp no one can delete), "backup", "replace" or "aside"; null passes everything through.</summary>
    public string? FailAt { get; set; }

    public override void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        if (FailAt == "write")
        {
            // Leave a partial temp behind, as a write cut short by ENOSPC does.
            File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
            throw new IOException(Message);
        }

        if (FailAt == "stuck")
        {
            // A folder in the temp's place cannot be deleted as a file.
            Directory.CreateDirectory(path);
            throw new IOException(Message);
        }

        base.WriteDurably(path, bytes);
    }

    public override void Move(string source, string destination, bool overwrite = true)
    {
        var name = Path.GetFileName(destination);
        var step = name.EndsWith(".bak", StringComparison.Ordinal) ? "backup" : name.Contains(".corrupt-", StringComparison.Ordinal) ? "aside" : "replace";
        if (FailAt == step)
        {
            throw new IOException(Message);
        }

        base.Move(source, destination, overwrite);
    }
}
