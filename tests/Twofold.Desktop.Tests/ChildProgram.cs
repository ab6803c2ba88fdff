using Twofold.Testing;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Twofold.Desktop.Host;

namespace Twofold.Desktop.Tests;

/// <summary>What a finished run of the program left: its exit code and everything it printed.</summary>
internal sealed record ProgramResult(int ExitCode, string Output, string Error);

/// <summary>A running copy of the built program, with its printed output being collected.</summary>
internal sealed record RunningProgram(Process Process, Task<string> Output, Task<string> Error);

/// <summary>Starts the built program as a child process and drives windows with xdotool.</summary>
internal static class ChildProgram
{
    private static string ProgramPath => typeof(DesktopApp).Assembly.Location;

    /// <summary>Starts the program in <paramref name="folder"/> on <paramref name="display"/> (none when null).</summary>
    public static RunningProgram Start(string folder, IEnumerable<string> args, string? display)
    {
        var start = ChildProcesses.Dotnet(ProgramPath, args);
        start.WorkingDirectory = folder;
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }

        var process = Process.Start(start)!;
        return new RunningProgram(process, process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync());
    }

    /// <summary>Waits for the program to end; kills it and fails the test when it does not within the time.</summary>
    public static ProgramResult Finish(RunningProgram run, TimeSpan? within = null)
    {
        using var process = run.Process;
        if (!process.WaitForExit(within ?? TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the program did not finish");
        }

        return new ProgramResult(process.ExitCode, run.Output.Result, run.Error.Result);
    }

    public static ProgramResult Run(string folder, IEnumerable<string> args, string? display) => Finish(Start(folder, args, display));

    public static bool OnPath(string tool) => Machine.OnPath(tool);

    /// <summary>Runs xdotool against <paramref name="display"/> and returns what it printed.</summary>
    public static string Tool(string display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display;
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var text = process.StandardOutput.ReadToEndAsync();
        // Some xdotool commands wait for the X server (--sync): never longer than this.
        if (!process.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            process.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not finish");
        }

        _ = error.Result;
        return text.Result;
    }

    /// <summary>Presses and releases a key on the focused window, held long enough for a frame to see it.</summary>
    public static void Press(string display, string key)
    {
        Tool(display, "keydown", key);
        Thread.Sleep(150);
        Tool(display, "keyup", key);
    }

    /// <summary>Waits for the window the program opened on <paramref name="display"/>; fails the test after 20 s.</summary>
    public static string WaitForWindow(string display, RunningProgram program)
    {
        for (var i = 0; i < 200; i++)
        {
            var window = Tool(display, "search", "--pid", program.Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Twofold$")
                .Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (window is not null)
            {
                return window;
            }

            if (program.Process.HasExited)
            {
                Assert.Fail($"the program ended before its window showed (exit code {program.Process.ExitCode}): {program.Error.Result}{program.Output.Result}");
            }

            Thread.Sleep(100);
        }

        Assert.Fail("the program's window did not show");
        return "";
    }

    public const int SigInt = 2;
    public const int SigTerm = 15;

    /// <summary>Sends a POSIX signal to the process; false when it could not be sent.</summary>
    public static bool Signal(Process process, int signal) => kill(process.Id, signal) == 0;

    /// <summary>Mean of the red, green and blue of a 0xRRGGBB colour.</summary>
    public static int Brightness(uint rgb) => (int)(((rgb >> 16) & 255) + ((rgb >> 8) & 255) + (rgb & 255)) / 3;

    [DllImport("libc")]
    private static extern int kill(int pid, int signal);
}
