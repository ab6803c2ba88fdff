using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Twofold.Engine.Tests.Storage;

/// <summary>Puts a special file where a regular one belongs: the kinds an ordinary open or read never finishes on.</summary>
internal static class SpecialFiles
{
    /// <summary>The kinds, with the words the refusal must carry.</summary>
    public static TheoryData<string, string> Kinds => new()
    {
        { "fifo", "not a regular file (a FIFO)" },
        { "device", "not a regular file (a character device)" },
        { "socket", "not a regular file (a socket)" },
        { "folder", "not a regular file (a folder)" },
    };

    /// <summary>Makes the special file; dispose the result to close what keeps it alive (the socket).</summary>
    public static IDisposable Make(string kind, string path)
    {
        switch (kind)
        {
            case "fifo":
                Assert.Equal(0, mkfifo(path, 0x1B6));
                return new Nothing();
            case "device":
                // An endless device: a read of it would never end, a bounded one would fill memory with zeros.
                File.CreateSymbolicLink(path, "/dev/zero");
                return new Nothing();
            case "socket":
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                return socket;
            case "folder":
                Directory.CreateDirectory(path);
                return new Nothing();
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>Runs <paramref name="work"/> and fails the test when it takes more than ten seconds (it would hang for ever).</summary>
    public static async Task<T> Bounded<T>(Func<T> work) => await Task.Run(work).WaitAsync(TimeSpan.FromSeconds(10));

    private sealed class Nothing : IDisposable
    {
        public void Dispose()
        {
        }
    }

    [DllImport("libc")]
    private static extern int mkfifo(string path, uint mode);
}
