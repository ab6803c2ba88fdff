using System.Runtime.InteropServices;

namespace Twofold.Engine.Storage;

/// <summary>
/// Flushes a directory's entries to disk, making a rename inside it durable. .NET has no
/// managed API for this, so on Linux and Android it calls libc; elsewhere it does nothing.
/// </summary>
internal static class DirectorySync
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
            var fd = LibcFile.Open(directory, ReadOnly | OpenDirectoryFlag | CloseOnExec, 0);
            if (fd < 0)
            {
                return;
            }

            _ = LibcFile.Fsync(fd);
            _ = LibcFile.Close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }
}
