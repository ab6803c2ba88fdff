/*
 * Puts a FIFO, device, socket or folder where a regular file is expected and checks the exact
 * message that comes back. Replace swaps the file inside the fixture's folder, the loader under
 * test then runs on a worker thread with a time limit, and What supplies the wording for the kind.
 * Content files go through the content loader, while the settings file has its own reader, which
 * falls back to the defaults.
 */
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Twofold.Engine.Diagnostics;
using Twofold.Game.Content;
using Twofold.Game.Platform;

namespace Twofold.Game.Tests.Content;

/// <summary>A FIFO, device or folder in place of a content file is one problem naming it, never a hang.</summary>
public sealed class SpecialContentFileTests : IDisposable
{
    private readonly ContentFixture content = new();

    public void Dispose() => content.Dispose();

    public static TheoryData<string, string> Cases => new()
    {
        { "balls.json", "fifo" },
        { "levels/001.json", "fifo" },
        { "arena.json", "device" },
        { "levels/002.json", "device" },
        { "obstacles.json", "socket" },
        { "game.json", "folder" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task ASpecialFileInTheContent_IsOneProblemNamingIt(string file, string kind)
    {
        using var special = Replace(file, kind);

        // Opening a FIFO for reading blocks until a writer appears, so the load runs on another
        // thread and a hang becomes a timeout failure after 10 seconds.
        var result = await Task.Run(content.Load).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Contains(result.Problems, p => p.ToString() == $"{file}: not a regular file ({What(kind)})");
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    public async Task ASpecialSettingsFile_IsReportedAsWhatItIs_AndTheDefaultsUsed(string kind)
    {
        using var special = Replace(PlatformSettingsReader.FileName, kind);
        var capture = new CaptureLogSink();

        var settings = await Task.Run(() => PlatformSettingsReader.Load(content.Directory, new Log(capture))).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Same(PlatformSettings.Default, settings);
        Assert.Equal($"settings.json not used, default settings instead: not a regular file ({What(kind)})", Assert.Single(capture.Errors).Message);
        Assert.Equal([$"settings.json: not a regular file ({What(kind)})"], PlatformSettingsReader.Check(content.Directory).Select(p => p.ToString()));
    }

    private static string What(string kind) => kind switch
    {
        "fifo" => "a FIFO",
        "device" => "a character device",
        "socket" => "a socket",
        _ => "a folder",
    };

    private IDisposable? Replace(string file, string kind)
    {
        var path = content.PathOf(file);
        // The name must be free first: mkfifo, the link, the bind and the folder all fail on an
        // existing file.
        File.Delete(path);
        switch (kind)
        {
            case "fifo":
                // 0x1B6 is octal 666, read and write for everyone before the umask applies.
                Assert.Equal(0, mkfifo(path, 0x1B6));
                return null;
            case "device":
                // Reading /dev/zero never reaches an end, so the target of the link has to be
                // recognised before its content is read.
                File.CreateSymbolicLink(path, "/dev/zero");
                return null;
            case "socket":
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                // The caller's using closes the socket after the assertions; the other kinds hold
                // nothing open and return null, which using accepts.
                return socket;
            default:
                Directory.CreateDirectory(path);
                return null;
        }
    }

    [DllImport("libc")]
    private static extern int mkfifo(string path, uint mode);
}
