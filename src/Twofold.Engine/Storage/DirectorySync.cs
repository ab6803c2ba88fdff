using System.Runtime.InteropServices;

namespace Twofold.Engine.Storage;

/// <summary>
/// Flushes a directory's entries to disk, making a rename inside it durable. .NET has no
/// managed API for this, so on Linux and Android it calls libc; elsewhere it does nothing.
/// </summary>
internal static partial class DirectorySync
{
    private const int ReadOnly = 0;
    private const int CloseOnExec = 0x80000;

    private static bool unavailable;

    // O_DIRECTORY differs by architecture: 040000 on ARM, 0200000 on x86 and the generic ABI.
    private static int OpenDirectoryFlag =>
        RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x4000 : 0x10000;

    /// <summary>Best effort: a directory that cannot be opened or flushed is skipped.</summary>
    public static void Flush(string directory)
    {
        if (unavailable || !(OperatingSystem.IsLinux() || OperatingSystem.IsAndroid()))
        {
            return;
        }

        try
        {
            var fd = Open(directory, ReadOnly | OpenDirectoryFlag | CloseOnExec);
            if (fd < 0)
            {
                return;
            }

            _ = Fsync(fd);
            _ = Close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
