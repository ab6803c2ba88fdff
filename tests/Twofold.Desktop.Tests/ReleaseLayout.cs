using System.Diagnostics;
using Twofold.Desktop.Branding;

namespace Twofold.Desktop.Tests;

/// <summary>
/// Where the repository and the built release are: the release folder scripts/release.sh lays out, or the
/// one TWOFOLD_RELEASE_DIR names (CI points it at the unpacked tarball).
/// </summary>
internal static class ReleaseLayout
{
    private static readonly Lazy<string?> Found = new(FindRelease);

    public static string RepositoryRoot { get; } = FindRoot();

    /// <summary>The release folder, when one is built and is of this build's version and commit.</summary>
    public static string? Folder => Found.Value;

    /// <summary>CI sets TWOFOLD_REQUIRE_RELEASE=1: a missing release is then a failure, not a skip.</summary>
    public static bool Required => Environment.GetEnvironmentVariable("TWOFOLD_REQUIRE_RELEASE") == "1";

    public static string Expected =>
        Environment.GetEnvironmentVariable("TWOFOLD_RELEASE_DIR") is { Length: > 0 } given
            ? given
            : Path.Combine(RepositoryRoot, "artifacts", "release", $"twofold-{GameVersion.Version}");

    /// <summary>PATH without any folder that holds a dotnet command, as on a player's machine.</summary>
    public static string PathWithoutSdk() => string.Join(':',
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Where(d => !File.Exists(Path.Combine(d, "dotnet"))));

    /// <summary>Starts the released program with the SDK out of reach: no dotnet on PATH, no DOTNET_ROOT.</summary>
    public static ProcessStartInfo StartInfo(string folder, IEnumerable<string> args, string? display)
    {
        var start = new ProcessStartInfo(Path.Combine(folder, "Twofold"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal) || k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList())
        {
            start.Environment.Remove(key);
        }

        start.Environment["PATH"] = PathWithoutSdk();
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }

        return start;
    }

    public static ProgramResult Run(string folder, IEnumerable<string> args, string? display)
    {
        using var process = Process.Start(StartInfo(folder, args, display))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the released program did not finish");
        }

        return new ProgramResult(process.ExitCode, output.Result, error.Result);
    }

    private static string? FindRelease()
    {
        var folder = Expected;
        if (!File.Exists(Path.Combine(folder, "Twofold")))
        {
            return null;
        }

        // A release left from another commit is not this build's: it does not count as built.
        var version = Run(folder, ["--version"], display: null);
        return version.ExitCode == 0 && version.Output.Trim() == GameVersion.Text ? folder : null;
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Twofold.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException($"the repository (Twofold.slnx) not found above {AppContext.BaseDirectory}");
    }
}

/// <summary>A test of the built release: skipped when none of this build's commit is built, unless CI requires one.</summary>
public sealed class ReleaseFactAttribute : FactAttribute
{
    public ReleaseFactAttribute(bool needsDisplay = false)
    {
        if (ReleaseLayout.Folder is null && !ReleaseLayout.Required)
        {
            Skip = $"no release of this commit in {ReleaseLayout.Expected}: run scripts/release.sh first";
        }
        else if (needsDisplay && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no DISPLAY: run the tests under xvfb-run";
        }
    }
}

/// <summary>A test that needs command-line tools (names separated by spaces); skipped when one is not on PATH.</summary>
public sealed class NeedsToolFactAttribute : FactAttribute
{
    public NeedsToolFactAttribute(string tools, string packages)
    {
        var missing = tools.Split(' ').Where(t => !ChildProgram.OnPath(t)).ToList();
        if (missing.Count > 0)
        {
            Skip = $"{string.Join(", ", missing)} not installed (Debian packages {packages})";
        }
    }
}
