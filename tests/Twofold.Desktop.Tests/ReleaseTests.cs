/*
 * Checks what a player receives: the install scripts, the menu entry and icons they write, and the
 * program's version, picture and window icon. The script tests stage an unpacked release under a
 * temporary root and run bash with HOME pointed inside it, so the real home is left alone. They
 * then read the desktop entry back by the rules a launcher would use. Other tests start the
 * released binary through ReleaseLayout or the built one through ChildProgram. Everything written
 * lies under the root, which is deleted after each test.
 */
using System.Diagnostics;
using System.Text;
using Twofold.Desktop.Branding;
using Twofold.Desktop.Host;
using Xunit.Abstractions;

namespace Twofold.Desktop.Tests;

/// <summary>
/// The shipped game: install.sh and uninstall.sh on a release folder laid out like the tarball, and the
/// published binary itself run with the SDK out of reach.
/// </summary>
public sealed class ReleaseTests(ITestOutputHelper output) : IDisposable
{
    // A home with a space, a dollar, a percent sign and a quote: every one needs care in a desktop entry.
    private readonly string root = Directory.CreateTempSubdirectory("twofold-release-").FullName;

    private string Home => Path.Combine(root, "home of $USER at 100% 'x'");

    /// <summary>
    /// Each row pairs an XDG_DATA_HOME setting, null for unset, with the data folder expected from
    /// it. The rows are static and the root differs for each instance, so /ABSOLUTE holds its place
    /// until the test runs.
    /// </summary>
    public static TheoryData<string?, string> DataHomes => new()
    {
        { null, ".local/share" },
        { "/ABSOLUTE/data", "/ABSOLUTE/data" },
        // The base directory rules: a relative XDG_DATA_HOME is ignored.
        { "relative/data", ".local/share" },
    };

    [Theory]
    [MemberData(nameof(DataHomes))]
    public void Install_PutsTheGameEntryAndIcons_AndUninstallTakesThemAway_LeavingSavedProgress(string? dataHomeSetting, string expected)
    {
        var dataHomeValue = dataHomeSetting?.Replace("/ABSOLUTE", root, StringComparison.Ordinal);
        // A path that starts with a slash is taken under the root, any other under the home:
        // ".local/share" becomes the home's own data folder.
        var data = expected.StartsWith('/') ? expected.Replace("/ABSOLUTE", root, StringComparison.Ordinal) : Path.Combine(Home, expected);
        // Saved progress shares the data folder with the entry and icons, so an uninstall that
        // cleared too much would take it along.
        var progress = Path.Combine(data, "twofold");
        Directory.CreateDirectory(Path.Combine(progress, "logs"));
        File.WriteAllText(Path.Combine(progress, "prefs.json"), """{ "level": 7 }""");
        File.WriteAllText(Path.Combine(progress, "logs", "twofold.log"), "an old log\n");

        var layout = StageLayout();
        // Twice: installing again over an install replaces it.
        for (var i = 0; i < 2; i++)
        {
            // The setting goes to the script as given, so the script itself has to tell a relative
            // one from an absolute one.
            var install = Script(Path.Combine(layout, "install.sh"), dataHomeValue);
            Assert.True(install.ExitCode == 0, install.Error);
        }

        var game = Path.Combine(Home, ".local", "opt", $"twofold-{GameVersion.Version}");
        Assert.True(File.Exists(Path.Combine(game, "Twofold")));
        Assert.True(File.Exists(Path.Combine(game, "uninstall.sh")));
        foreach (var size in IconPainter.Sizes)
        {
            // For a size of 64 this is icons/hicolor/64x64/apps/twofold.png. The picture is
            // decoded to make sure its real size fits the folder it lies in.
            var icon = PngImage.Read(Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", "twofold.png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
        }

        var entry = Entry(Path.Combine(data, "applications", "twofold.desktop"));
        // Exec carries quoting on top of the string escapes while TryExec has the escapes alone,
        // so each needs its own decoding. Both must lead to the same path.
        Assert.Equal(Path.Combine(game, "Twofold"), ExecProgram(entry["Exec"]));
        Assert.Equal(Path.Combine(game, "Twofold"), Unescape(entry["TryExec"]));
        Assert.Equal(("Application", "Twofold", "twofold"), (entry["Type"], entry["Name"], entry["Icon"]));

        // The installed copy is run, not the unpacked one, so the script has to remove the very
        // folder it lies in.
        var uninstall = Script(Path.Combine(game, "uninstall.sh"), dataHomeValue);
        Assert.True(uninstall.ExitCode == 0, uninstall.Error);
        Assert.False(Directory.Exists(game));
        Assert.False(File.Exists(Path.Combine(data, "applications", "twofold.desktop")));
        // Empty size folders may stay, but no picture may. The icons folder itself has to exist,
        // since GetFiles throws on a missing one.
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "icons"), "*.png", SearchOption.AllDirectories));
        // Both files are compared whole, so an emptied or rewritten one fails as well as a deleted
        // one.
        Assert.Equal("""{ "level": 7 }""", File.ReadAllText(Path.Combine(progress, "prefs.json")));
        Assert.Equal("an old log\n", File.ReadAllText(Path.Combine(progress, "logs", "twofold.log")));
    }

    [NeedsToolFact("desktop-file-validate", "desktop-file-utils")]
    public void TheInstalledMenuEntry_PassesDesktopFileValidate()
    {
        var install = Script(Path.Combine(StageLayout(), "install.sh"), dataHome: null);
        Assert.True(install.ExitCode == 0, install.Error);
        var entry = Path.Combine(Home, ".local", "share", "applications", "twofold.desktop");
        var check = Tool("desktop-file-validate", [entry], new Dictionary<string, string?>());
        output.WriteLine(File.ReadAllText(entry));
        // The validator can print warnings and still exit with 0, so any output at all counts as a
        // failure.
        Assert.True(check.ExitCode == 0 && check.Output.Trim() == "" && check.Error.Trim() == "", $"{check.Output}{check.Error}");
    }

    [ReleaseFact]
    public void TheReleasedProgram_WithoutTheSdk_PrintsItsVersion()
    {
        // Checks the test's own condition first: with a dotnet command still on the path, the run
        // would not show that the release stands alone.
        Assert.DoesNotContain(ReleaseLayout.PathWithoutSdk().Split(':'), d => File.Exists(Path.Combine(d, "dotnet")));
        var run = ReleaseLayout.Run(Released, ["--version"], display: null);
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(GameVersion.Text, run.Output.Trim());
    }

    [ReleaseFact(needsDisplay: true)]
    public void TheReleasedProgram_WithoutTheSdk_PlaysAndTakesAScreenshot()
    {
        var data = Path.Combine(root, "data");
        var shot = Path.Combine(root, "shot.png");
        var run = ReleaseLayout.Run(Released, ["--data-dir", data, "--screenshot", shot, "--after", "2"], Environment.GetEnvironmentVariable("DISPLAY"));
        output.WriteLine(run.Output);
        output.WriteLine(run.Error);
        Assert.Equal(0, run.ExitCode);
        // Reading the file also proves that it was written and is a complete picture, which an
        // exit code of 0 does not.
        var image = PngImage.Read(shot);
        var colours = image.DistinctColours();

        Assert.True(colours >= 12, $"the screenshot is nearly blank: {colours} colours");
        Assert.Contains(GameVersion.Text, File.ReadLines(Path.Combine(data, "logs", "twofold.log")).First());
    }

    [NeedsToolFact("Xvfb xprop xdotool", "xvfb, x11-utils, xdotool")]
    public void TheWindow_CarriesTheIcon_AndTheLogStartsWithTheVersion()
    {
        // Disposed at the end of the test, also when an assertion fails, so the server does not
        // outlive it.
        using var display = PrivateDisplay.Start();
        var data = Path.Combine(root, "data");
        var program = ChildProgram.Start(root, ["--data-dir", data, "--screenshot", Path.Combine(root, "shot.png"), "--after", "10"], display.Name);
        var window = ChildProgram.WaitForWindow(display.Name, program);
        // The icon follows the window by a moment: it is painted once the font is loaded.
        var icon = new ProgramResult(1, "", "");
        // Asks again every 100 ms, at most 100 times, and stops early once the program has exited,
        // as its window is then gone.
        for (var i = 0; i < 100 && !icon.Output.Contains("Icon (", StringComparison.Ordinal) && !program.Process.HasExited; i++)
        {
            Thread.Sleep(100);
            icon = Tool("xprop", ["-id", window, "_NET_WM_ICON"], new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
        }

        // The program is finished before the icon is judged, so a crash shows as its exit code and
        // not just as a missing icon.
        var result = ChildProgram.Finish(program);
        Assert.Equal(0, result.ExitCode);
        // xprop draws each icon the window carries under a line with its size.
        Assert.Contains("Icon (32 x 32):", icon.Output);
        // Both sizes must be there: one icon alone would satisfy the loop above but not these
        // checks.
        Assert.Contains("Icon (64 x 64):", icon.Output);
        Assert.Contains(GameVersion.Text, File.ReadLines(Path.Combine(data, "logs", "twofold.log")).First());
    }

    [Fact]
    public void TheBuiltProgram_PrintsItsVersion_WithoutADisplay()
    {
        var run = ChildProgram.Run(root, ["--version"], display: null);
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(GameVersion.Text, run.Output.Trim());
        // The option is also looked up in the help text, so a working but unlisted --version
        // fails.
        Assert.Contains("--version", new Cli.TwofoldCommandLine().HelpOf(new Cli.TwofoldCommandLine().Root));
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// ReleaseFact skips the test when no release is found and none is required, so this throws
    /// only where one is required.
    /// </summary>
    private static string Released => ReleaseLayout.Folder ?? throw new InvalidOperationException(
        $"CI requires the release and {ReleaseLayout.Expected} holds none of this commit: run scripts/release.sh");

    /// <summary>A release folder like the tarball's, with a stand-in for the program and the real icons and scripts.</summary>
    private string StageLayout()
    {
        // The staged folder carries the version in its name, like the install folder the test
        // expects.
        var layout = Path.Combine(root, "unpacked", $"twofold-{GameVersion.Version}");
        Directory.CreateDirectory(Path.Combine(layout, "content"));
        File.WriteAllText(Path.Combine(layout, "content", "balls.json"), "{}");
        foreach (var script in new[] { "install.sh", "uninstall.sh" })
        {
            var text = File.ReadAllText(Path.Combine(ReleaseLayout.RepositoryRoot, "packaging", "linux", script));
            Executable(Path.Combine(layout, script), text.Replace("@VERSION@", GameVersion.Version, StringComparison.Ordinal));
        }

        // The script tests check only where this file ends up, so a small shell script is enough.
        Executable(Path.Combine(layout, "Twofold"), "#!/bin/sh\necho stand-in\n");
        IconExport.Write(Path.Combine(layout, "icons"), File.ReadAllBytes(Path.Combine(ReleaseLayout.RepositoryRoot, "content", "fonts", "Roboto-Bold.ttf")));
        return layout;
    }

    /// <summary>
    /// Writes the file first, because the mode can only be set on one that exists, then lets the
    /// owner read, write and run it. Unix modes are not supported on Windows, so the step is left
    /// out there.
    /// </summary>
    private static void Executable(string path, string text)
    {
        File.WriteAllText(path, text);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// Runs a script through bash with the test's home and data setting. Its output is logged
    /// before the caller asserts, so it is there when the exit code is wrong.
    /// </summary>
    private ProgramResult Script(string script, string? dataHome)
    {
        var result = Tool("bash", [script], new Dictionary<string, string?> { ["HOME"] = Home, ["XDG_DATA_HOME"] = dataHome });
        output.WriteLine(result.Output + result.Error);
        return result;
    }

    private static ProgramResult Tool(string tool, IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // The child inherits this process's environment, and the entries here override it. Null
        // removes a variable, which differs from setting it to empty text: the row without
        // XDG_DATA_HOME needs it truly unset.
        foreach (var (key, value) in environment)
        {
            if (value is null)
            {
                start.Environment.Remove(key);
            }
            else
            {
                start.Environment[key] = value;
            }
        }

        using var process = Process.Start(start)!;
        // Both streams are read while the tool runs. If it filled a pipe that nobody read, it
        // would block and the wait below would time out.
        var text = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            // Child processes are killed too, or they could keep running, and hold files under the
            // root, after the test has failed.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{tool} did not finish");
        }

        return new ProgramResult(process.ExitCode, text.Result, error.Result);
    }

    private static Dictionary<string, string> Entry(string path)
    {
        var lines = File.ReadAllLines(path);
        Assert.Equal("[Desktop Entry]", lines[0]);
        // Splits at the first equals sign, so later ones stay in the value: "Exec=a=b" gives
        // "Exec" and "a=b". Lines without one are dropped, and a repeated key throws.
        return lines.Skip(1).Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
    }

    /// <summary>A desktop entry string value with its escapes undone.</summary>
    private static string Unescape(string value)
    {
        var text = new StringBuilder();
        for (var i = 0; i < value.Length; i++)
        {
            // A backslash takes the next character with it, so "a\sb" becomes "a b". An unknown
            // escape throws, and so does a backslash at the very end.
            text.Append(value[i] != '\\' ? value[i] : value[++i] switch
            {
                's' => ' ',
                'n' => '\n',
                't' => '\t',
                'r' => '\r',
                '\\' => '\\',
                var c => throw new FormatException($"unknown escape \\{c} in {value}"),
            });
        }

        return text.ToString();
    }

    /// <summary>The program of an Exec value that is one quoted argument, as a launcher reads it.</summary>
    private static string ExecProgram(string value)
    {
        // The layers come off in order: string escapes, doubled percent signs, then quoting. A
        // file holding "/h/\\$USER 100%%" in quotes gives "/h/\$USER 100%" here and /h/$USER 100%
        // in the end.
        var exec = Unescape(value).Replace("%%", "%", StringComparison.Ordinal);
        Assert.True(exec.Length >= 2 && exec[0] == '"' && exec[^1] == '"', $"Exec is not one quoted argument: {exec}");
        var program = new StringBuilder();
        // Starts after the opening quote and stops before the closing one, which also keeps the
        // look-ahead at i + 1 within the text.
        for (var i = 1; i < exec.Length - 1; i++)
        {
            // Within the quotes a backslash counts as an escape only before a quote, backtick,
            // dollar sign or backslash; it is skipped and the character after it is kept.
            if (exec[i] == '\\' && "\"`$\\".Contains(exec[i + 1]))
            {
                i++;
            }
            else
            {
                // Those four characters may not stand bare, so an entry that forgot to escape the
                // home's dollar sign fails here instead of decoding to the right path by luck.
                Assert.True(exec[i] is not ('"' or '`' or '$' or '\\'), $"unescaped {exec[i]} in Exec: {exec}");
            }

            program.Append(exec[i]);
        }

        return program.ToString();
    }
}
