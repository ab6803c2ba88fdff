using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Twofold.Engine.Storage;

/// <summary>
/// Opens the files the game reads (and its log) without ever blocking: a FIFO, device, socket or folder in a
/// file's place is refused with a problem that names what it is, and every read is bounded in size.
/// </summary>
/// <remarks>
/// On Linux the file is opened with <c>O_NONBLOCK</c> (an ordinary open of a FIFO waits for a writer for ever)
/// and the opened handle's type is checked with <c>statx</c>, so nothing can be swapped in between a check and
/// the open. Elsewhere the base library's open is used after a folder check.
/// </remarks>
public static partial class RegularFile
{
    /// <summary>
    /// Reads the whole of a regular file of at most <paramref name="maxBytes"/> bytes. Never throws for IO
    /// errors, never blocks on special files, and never reads more than <paramref name="maxBytes"/> + 1 bytes,
    /// even from a file that grows meanwhile.
    /// </summary>
    /// <param name="path">The file.</param>
    /// <param name="maxBytes">The largest size accepted, at least 0.</param>
    /// <returns>The bytes, or why there are none (<see cref="RegularFileRead.IsMissing"/> for a missing file).</returns>
    public static RegularFileRead ReadAll(string path, int maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        SafeFileHandle handle;
        try
        {
            var opened = Open(path, write: false);
            if (opened.Handle is null)
            {
                return new RegularFileRead(null, opened.Problem);
            }

            handle = opened.Handle;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new RegularFileRead(null, $"unreadable ({e.Message})");
        }

        using (handle)
        {
            try
            {
                var length = RandomAccess.GetLength(handle);
                if (length > maxBytes)
                {
                    return new RegularFileRead(null, TooLarge(length, maxBytes));
                }

                var buffer = new byte[Math.Min((long)maxBytes + 1, Math.Max(length + 1, 1))];
                var total = 0;
                while (true)
                {
                    if (total == buffer.Length)
                    {
                        if (total > maxBytes)
                        {
                            return new RegularFileRead(null, TooLarge(total, maxBytes));
                        }

                        Array.Resize(ref buffer, (int)Math.Min((long)maxBytes + 1, buffer.Length * 2L));
                    }

                    var read = RandomAccess.Read(handle, buffer.AsSpan(total), total);
                    if (read == 0)
                    {
                        break;
                    }

                    total += read;
                }

                return new RegularFileRead(total == buffer.Length ? buffer : buffer[..total], null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                return new RegularFileRead(null, $"unreadable ({e.Message})");
            }
        }
    }

    /// <summary>
    /// Opens a regular file for appending, creating it (mode 0666 less the umask) when missing. Never blocks.
    /// </summary>
    /// <param name="path">The file.</param>
    /// <returns>The open handle; every write through <see cref="RandomAccess.Write(SafeFileHandle, ReadOnlySpan{byte}, long)"/> lands at the end.</returns>
    /// <exception cref="IOException">The path holds something other than a regular file, or cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">Permission is denied.</exception>
    public static SafeFileHandle OpenAppend(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var opened = Open(path, write: true);
        return opened.Handle ?? throw new IOException($"{path}: {opened.Problem ?? "missing"}");
    }

    /// <summary>What lies at <paramref name="path"/> when it is not a regular file ("a FIFO", "a folder", …); null for a regular file or nothing.</summary>
    /// <param name="path">The path, not followed when it is a symbolic link to nothing.</param>
    public static string? DescribeSpecial(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Directory.Exists(path))
        {
            return "a folder";
        }

        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var mode = StatMode(path);
        return mode is { } m && (m & TypeMask) != TypeRegular ? Describe(m) : null;
    }

    private static string TooLarge(long length, int maxBytes) => $"larger than {Size(maxBytes)} ({length} bytes)";

    private static string Size(int bytes) => bytes switch
    {
        > 0 when bytes % (1024 * 1024) == 0 => $"{bytes / (1024 * 1024)} MiB",
        > 0 when bytes % 1024 == 0 => $"{bytes / 1024} KiB",
        _ => $"{bytes} bytes",
    };

    private static (SafeFileHandle? Handle, string? Problem) Open(string path, bool write)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (Directory.Exists(path))
            {
                return (null, NotRegular("a folder"));
            }

            if (!write && !File.Exists(path))
            {
                return (null, null);
            }

            return (File.OpenHandle(path, write ? FileMode.Append : FileMode.Open, write ? FileAccess.Write : FileAccess.Read, FileShare.ReadWrite | FileShare.Delete), null);
        }

        var flags = OpenNonBlocking | OpenCloseOnExec | OpenNoControllingTty | (write ? OpenWriteOnly | OpenAppendFlag | OpenCreate : 0);
        var fd = NativeOpen(path, flags, 0x1B6);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            switch (errno)
            {
                case ENOENT or ENOTDIR when !write:
                    return (null, null);
                case ENXIO or EISDIR or EWOULDBLOCK:
                    // A socket, a FIFO without a reader, a folder opened for writing.
                    return (null, NotRegular(StatMode(path) is { } m ? Describe(m) : "a special file"));
                case EACCES or EPERM:
                    throw new UnauthorizedAccessException($"{path}: permission denied");
                default:
                    throw new IOException($"{path}: cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})");
            }
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var mode = HandleMode(fd);
        if (mode is not { } type || (type & TypeMask) != TypeRegular)
        {
            handle.Dispose();
            return (null, NotRegular(mode is { } t ? Describe(t) : "of an unknown kind"));
        }

        // Regular files ignore O_NONBLOCK, but the base library reads the flag as "asynchronous": clear it.
        var current = NativeFcntl(fd, GetFlags, 0);
        if (current >= 0)
        {
            NativeFcntl(fd, SetFlags, current & ~OpenNonBlocking);
        }

        return (handle, null);
    }

    private static string NotRegular(string what) => $"not a regular file ({what})";

    private static string Describe(int mode) => (mode & TypeMask) switch
    {
        TypeDirectory => "a folder",
        0x1000 => "a FIFO",
        0x2000 => "a character device",
        0x6000 => "a block device",
        0xC000 => "a socket",
        0xA000 => "a symbolic link",
        _ => "a special file",
    };

    private static unsafe int? HandleMode(int fd)
    {
        var buffer = stackalloc byte[StatxSize];
        return NativeStatx(fd, "", AtEmptyPath, StatxType, buffer) == 0 ? *(ushort*)(buffer + StatxModeOffset) : null;
    }

    private static unsafe int? StatMode(string path)
    {
        var buffer = stackalloc byte[StatxSize];
        return NativeStatx(AtCurrentDirectory, path, AtSymlinkNoFollow, StatxType, buffer) == 0 ? *(ushort*)(buffer + StatxModeOffset) : null;
    }

    private const int OpenWriteOnly = 0x1;
    private const int OpenCreate = 0x40;
    private const int OpenNoControllingTty = 0x100;
    private const int OpenAppendFlag = 0x400;
    private const int OpenNonBlocking = 0x800;
    private const int OpenCloseOnExec = 0x80000;
    private const int GetFlags = 3;
    private const int SetFlags = 4;
    private const int AtCurrentDirectory = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int TypeRegular = 0x8000;
    private const int TypeDirectory = 0x4000;
    private const int EPERM = 1;
    private const int ENOENT = 2;
    private const int ENXIO = 6;
    private const int EWOULDBLOCK = 11;
    private const int EACCES = 13;
    private const int ENOTDIR = 20;
    private const int EISDIR = 21;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeOpen(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int NativeFcntl(int fd, int command, int argument);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int NativeStatx(int directoryFd, string path, int flags, uint mask, byte* buffer);
}

/// <summary>The outcome of <see cref="RegularFile.ReadAll"/>: the bytes, or the problem, or neither for a missing file.</summary>
/// <param name="Bytes">The whole file, when it was read.</param>
/// <param name="Problem">Why it was not read ("not a regular file (a FIFO)", "larger than 1 MiB (…)", "unreadable (…)").</param>
public readonly record struct RegularFileRead(byte[]? Bytes, string? Problem)
{
    /// <summary>True when nothing is at the path.</summary>
    public bool IsMissing => Bytes is null && Problem is null;
}
