using System.Runtime.InteropServices;

namespace Twofold.Engine.Storage;

/// <summary>
/// The save's writes and renames straight through libc on Linux: the base library's file stream, handle and
/// move each make objects per call, and a save runs in the middle of play. Failures throw as the base
/// library's do: <see cref="UnauthorizedAccessException"/> for a denied permission, else <see cref="IOException"/>
/// with the system's message.
/// </summary>
internal static partial class LibcFile
{
    private const int WriteOnly = 0x1;
    private const int Create = 0x40;
    private const int Exclusive = 0x80;
    private const int CloseOnExec = 0x80000;
    private const int NewFileMode = 0x1B6; // 0666 less the umask, as the base library creates files.
    private const int EPERM = 1;
    private const int EINTR = 4;
    private const int EIO = 5;
    private const int EACCES = 13;

    // A Linux whose libc cannot be bound (an unusual loader setup) keeps the base library's path.
    private static readonly bool usable = OperatingSystem.IsLinux() && NativeBinding.Prelink(typeof(LibcFile));

    /// <summary>True on Linux once every call here is bound; the first read binds them.</summary>
    public static bool Usable => usable;

    /// <summary>Creates <paramref name="path"/> (it must not exist), writes all of <paramref name="bytes"/> and fsyncs it.</summary>
    public static unsafe void CreateDurably(string path, ReadOnlySpan<byte> bytes)
    {
        int fd;
        do
        {
            fd = Open(path, WriteOnly | Create | Exclusive | CloseOnExec, NewFileMode);
        }
        while (fd < 0 && Marshal.GetLastPInvokeError() == EINTR);

        if (fd < 0)
        {
            throw Failure(path, Marshal.GetLastPInvokeError());
        }

        var error = 0;
        fixed (byte* start = bytes)
        {
            var done = 0;
            while (done < bytes.Length && error == 0)
            {
                // A write may take only part of the bytes; a signal may cut it short before any.
                var written = Write(fd, start + done, (nuint)(bytes.Length - done));
                if (written > 0)
                {
                    done += (int)written;
                }
                else if (written == 0)
                {
                    // No progress and no reason: give up rather than spin.
                    error = EIO;
                }
                else if (Marshal.GetLastPInvokeError() is var e and not EINTR)
                {
                    error = e;
                }
            }
        }

        while (error == 0 && Fsync(fd) < 0)
        {
            if (Marshal.GetLastPInvokeError() is var e and not EINTR)
            {
                error = e;
            }
        }

        // Close is not retried: on Linux the descriptor is gone even when it reports an error.
        if (Close(fd) < 0 && error == 0)
        {
            error = Marshal.GetLastPInvokeError();
        }

        if (error != 0)
        {
            throw Failure(path, error);
        }
    }

    /// <summary>Atomically renames <paramref name="source"/> to <paramref name="destination"/>, replacing a file there.</summary>
    public static void Rename(string source, string destination)
    {
        if (NativeRename(source, destination) < 0)
        {
            throw Failure(source, Marshal.GetLastPInvokeError());
        }
    }

    private static Exception Failure(string path, int errno)
    {
        var message = $"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'";
        return errno is EACCES or EPERM ? new UnauthorizedAccessException(message) : new IOException(message);
    }

    // Shared with the directory flush, which opens and fsyncs a directory the same way.
    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    internal static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint Write(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    internal static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    internal static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "rename", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeRename(string source, string destination);
}
