using Twofold.Testing;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Twofold.Game.Tests.Simulation;

/// <summary>
/// <c>simulate</c> without <c>--data-dir</c> saves into a fresh folder only its user can enter, under a name
/// nobody can plant beforehand, and removes it when it ends or is stopped.
/// </summary>
public sealed class SimulateScratchTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("twofold-tmp-").FullName;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task TheScratchFolder_IsPrivate_AndGoneAfterwards_EvenWhenStopped(bool stopped)
    {
        using var child = Start(stopped ? 200 : 3);
        await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
        var scratch = Assert.Single(Directory.GetDirectories(temp));
        Assert.StartsWith("twofold-simulate-", Path.GetFileName(scratch));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(scratch));
        if (stopped)
        {
            Assert.Equal(0, kill(child.Id, 15));
        }

        _ = child.StandardOutput.ReadToEndAsync();
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await child.WaitForExitAsync(bound.Token);
        }
        catch (OperationCanceledException)
        {
            child.Kill(entireProcessTree: true);
            Assert.Fail("simulate did not end");
        }

        Assert.Empty(Directory.GetFileSystemEntries(temp));
    }

    private Process Start(int levels)
    {
        var dll = SimulateProcessTests.DesktopDll();
        var start = ChildProcesses.Dotnet(dll, ["simulate", "--levels", levels.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "1"]);
        start.WorkingDirectory = Path.GetDirectoryName(dll)!;
        start.Environment["TMPDIR"] = temp;
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
        _ = process.StandardError.ReadToEndAsync();
        return process;
    }

    public void Dispose() => Directory.Delete(temp, recursive: true);

    [DllImport("libc")]
    private static extern int kill(int pid, int signal);
}
