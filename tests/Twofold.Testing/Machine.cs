namespace Twofold.Testing;

/// <summary>What a test may need of the machine that the test host cannot provide by itself.</summary>
[Flags]
public enum Needs
{
    /// <summary>An X display in DISPLAY (run the tests under xvfb-run, as .ci/run does).</summary>
    Display = 1,

    /// <summary>xdotool on the PATH, to drive windows.</summary>
    Xdotool = 2,

    /// <summary>Xvfb on the PATH, for a display of the test's own.</summary>
    Xvfb = 4,
}

/// <summary>What this machine offers the tests, read once.</summary>
public static class Machine
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>True when the tests run as root, who reads any file whatever its mode bits.</summary>
    public static bool IsRoot => Environment.IsPrivilegedProcess;

    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, tool)));

    /// <summary>Why a test that needs <paramref name="needs"/> cannot run here, or null when it can.</summary>
    public static string? Missing(Needs needs) =>
        needs.HasFlag(Needs.Display) && !HasDisplay ? "no DISPLAY (run the tests under xvfb-run, as .ci/run does)"
        : needs.HasFlag(Needs.Xdotool) && !OnPath("xdotool") ? "xdotool is not on the PATH (.ci/run installs it)"
        : needs.HasFlag(Needs.Xvfb) && !OnPath("Xvfb") ? "Xvfb is not on the PATH (.ci/run installs it)"
        : null;

    /// <summary>
    /// True when this process was started with <paramref name="signal"/> ignored (a shell does that to SIGINT and
    /// SIGQUIT for a job it runs in the background). Children inherit it, and a program rightly keeps ignoring it.
    /// </summary>
    public static bool Ignores(int signal)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
            {
                var mask = ulong.Parse(line.AsSpan("SigIgn:".Length).Trim(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
                return (mask & (1UL << (signal - 1))) != 0;
            }
        }

        return false;
    }
}
