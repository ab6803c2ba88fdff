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

    /// <summary>Starts a 1280x720 screen; Xvfb picks a free display number and prints it once it accepts clients.</summary>
    public static PrivateDisplay Start()
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(a);
        }

        var server = Process.Start(start)!;
        _ = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(number.Result))
        {
            server.Kill();
            server.Dispose();
            Assert.Fail("Xvfb did not start");
        }

        return new PrivateDisplay(server, ":" + number.Result!.Trim());
    }

    public void Dispose()
    {
        // Asked politely, Xvfb removes its lock file and socket; killed, it leaves them behind.
        if (!server.HasExited && (!ChildProgram.Signal(server, ChildProgram.SigTerm) || !server.WaitForExit(5000)))
        {
            server.Kill();
            server.WaitForExit(5000);
        }

        server.Dispose();
    }

}
