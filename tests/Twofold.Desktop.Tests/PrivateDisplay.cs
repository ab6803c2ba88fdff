using System.Diagnostics;

namespace Twofold.Desktop.Tests;

/// <summary>
/// An Xvfb display of one test's own, without a window manager, so moving the focus or resizing a window cannot
/// reach the windows of tests running beside it.
/// </summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly Process server;

    private PrivateDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value, such as ":3".</summary>
    public string Name { get; }

    public static bool Available => ChildProgram.OnPath("Xvfb");

    /// <summary>
    /// Starts a 1280x720 screen on a random display number well above the usual ones (the lowest free number can
    /// be taken at the same moment by a server that keeps no lock file); Xvfb prints the number once it accepts
    /// clients. No reset: by default the server resets whenever its last client leaves, and a program
    /// connecting at that moment is refused.
    /// </summary>
    public static PrivateDisplay Start()
    {
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var wanted = Random.Shared.Next(1000, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { ":" + wanted, "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" })
            {
                start.ArgumentList.Add(a);
            }

            var server = Process.Start(start)!;
            _ = server.StandardError.ReadToEndAsync();
            var number = server.StandardOutput.ReadLineAsync();
            if (number.Wait(TimeSpan.FromSeconds(20)) && !string.IsNullOrWhiteSpace(number.Result))
            {
                return new PrivateDisplay(server, ":" + number.Result!.Trim());
            }

            // That number was in use: the server ends at once; try another.
            if (!server.HasExited)
            {
                server.Kill();
            }

            server.Dispose();
        }

        Assert.Fail("Xvfb did not start");
        return null!;
    }

    /// <summary>Stops the server as a lost display would, with the programs on it still connected.</summary>
    public void Stop()
    {
        if (!server.HasExited && (!ChildProgram.Signal(server, ChildProgram.SigTerm) || !server.WaitForExit(5000)))
        {
            server.Kill();
            server.WaitForExit(5000);
        }
    }

    public void Dispose()
    {
        // Asked politely, Xvfb removes its lock file and socket; killed, it leaves them behind.
        Stop();
        server.Dispose();
    }

}
