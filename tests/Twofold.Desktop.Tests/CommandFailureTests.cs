/*
 * Runs the built program as a child process once for each table row and checks its exit code and
 * message. Check makes a fresh content copy, lets Prepare damage it as the row's setup says, fills
 * in the placeholders and starts the program with or without a display. In the rows, 2 goes with a
 * bad command line, 1 with unusable content, 3 with an unusable data folder or screenshot path,
 * and 0 with runs that complete, some after a warning.
 */
using Twofold.Testing;
using System.Diagnostics;
using Xunit.Abstractions;

namespace Twofold.Desktop.Tests;

/// <summary>
/// Every command, given bad input, ends with one line that says what is wrong and its documented exit code: no
/// stack trace, no hang (each run is bounded).
/// </summary>
public sealed class CommandFailureTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The limit for one run. Opening a FIFO for reading blocks until a writer appears, so a
    /// command that opened one without checking would hang; ChildProgram.Finish then kills it and
    /// fails the test.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Holds the content copy, the data folder and whatever the run writes. xUnit creates an
    /// instance for each row, so damage done for one row cannot reach another.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("twofold-commands-").FullName;

    /// <summary>Arguments ({content}, {data} and {root} filled in), what is done to the content copy first, exit code, words of the message.</summary>
    public static TheoryData<string[], string, int, string> WithoutAWindow => new()
    {
        { ["validate", ""], "", 2, "validate: the content folder is empty text" },
        { ["validate", "a", "b"], "", 2, "Twofold: unexpected argument 'b'" },
        { ["validate", "{root}/nothing"], "", 1, "content directory not found: " },
        { ["validate", "{content}"], "", 0, "content OK: " },
        { ["validate", "{content}"], "physics.json fifo", 1, "physics.json: not a regular file (a FIFO)" },
        { ["validate", "{content}"], "physics.json bad", 1, "physics.json: not valid JSON" },
        { ["validate", "{content}"], "physics.json missing", 1, "physics.json: file missing" },
        { ["validate", "{content}"], "settings.json folder", 1, "settings.json: not a regular file (a folder)" },
        { ["validate", "{content}"], "settings.json bad", 1, "settings.json: not valid JSON" },
        { ["validate", "{content}"], "font cut", 1, "fonts/Roboto-Bold.ttf: table" },
        { ["validate", "{content}"], "font fifo", 1, "fonts/Roboto-Bold.ttf: not a regular file (a FIFO)" },
        { ["validate", "{content}"], "balls.json fifo", 1, "balls.json: not a regular file (a FIFO)" },
        { ["validate", "{content}"], "levels/001.json fifo", 1, "levels/001.json: not a regular file (a FIFO)" },
        { ["simulate"], "", 2, "simulate: --levels N (N ≥ 1) is required" },
        { ["simulate", "--levels", "x"], "", 2, "Twofold: --levels needs a level count of 1 or more (got 'x')" },
        { ["simulate", "--levels", "1", "--data-dir", "/etc/passwd"], "", 3, "simulate: cannot use the data folder /etc/passwd: " },
        { ["simulate", "--levels", "1", "--data-dir", "/etc/passwd/x"], "", 3, "simulate: cannot use the data folder /etc/passwd/x: " },
        { ["simulate", "--levels", "1", "--data-dir", "/proc/self/x"], "", 3, "simulate: cannot use the data folder /proc/self/x: " },
        { ["simulate", "--levels", "1", "--content", "{root}/nothing"], "", 1, "simulate: content directory not found: " },
        { ["simulate", "--levels", "1", "--content", "{content}"], "physics.json missing", 1, "physics.json: the layer file does not exist" },
        { ["simulate", "--levels", "1", "--content", "{content}"], "physics.json bad", 1, "physics.json: not valid JSON" },
        { ["simulate", "--levels", "1", "--content", "{content}"], "physics.json folder", 1, "physics.json: not a regular file (a folder)" },
        { ["simulate", "--levels", "1", "--content", "{content}"], "physics.json fifo", 1, "physics.json: not a regular file (a FIFO)" },
        { ["simulate", "--levels", "1", "--from", "2147483647", "--data-dir", "{data}"], "", 0, "{\"level\":2147483647," },
        { ["--size", "huge"], "", 2, "Twofold: --size needs WIDTHxHEIGHT" },
        { ["--size", "16385x100"], "", 2, "Twofold: --size needs WIDTHxHEIGHT" },
        { ["--bogus"], "", 2, "Twofold: unknown option '--bogus'" },
        { ["--windowed", "--fullscreen"], "", 2, "Twofold: --windowed and --fullscreen exclude each other" },
        { ["--after", "3"], "", 2, "Twofold: --after goes with --screenshot" },
        { ["--level", "0"], "", 2, "Twofold: --level needs a level number of 1 or more" },
        { ["--level", "99999999999"], "", 2, "Twofold: --level needs a level number of 1 or more" },
        { ["--screenshot", "x.txt"], "", 2, "Twofold: --screenshot writes a PNG" },
        { ["--content"], "", 2, "Twofold: --content needs a folder" },
    };

    /// <summary>As <see cref="WithoutAWindow"/>, for the game's failures after its command line is read.</summary>
    public static TheoryData<string[], string, int, string> WithAWindow => new()
    {
        { ["--data-dir", "/etc/passwd"], "", 3, "Twofold: cannot use the data folder /etc/passwd: " },
        { ["--data-dir", "/proc/self/x"], "", 3, "Twofold: cannot use the data folder /proc/self/x: " },
        { ["--data-dir", "{data}", "--screenshot", "/etc/passwd/x.png"], "", 3, "Twofold: cannot write the screenshot /etc/passwd/x.png: " },
        { ["--data-dir", "{data}", "--screenshot", "{root}/folder.png"], "folder.png", 3, "Twofold: cannot write the screenshot " },
        { ["--data-dir", "{data}", "--content", "{root}/nothing"], "", 1, "Twofold: content directory not found: " },
        { ["--data-dir", "{data}", "--content", "{content}", "--screenshot", "{root}/s.png", "--after", "0"], "physics.json folder", 0, "physics layers not loaded, every layer collides with every other: " },
        { ["--data-dir", "{data}", "--content", "{content}", "--screenshot", "{root}/s.png", "--after", "0"], "settings.json folder", 0, "settings.json not used, default settings instead: not a regular file (a folder)" },
        { ["--data-dir", "{data}", "--content", "{content}", "--screenshot", "{root}/s.png", "--after", "0"], "font fifo", 0, "Roboto-Bold.ttf: not a regular file (a FIFO); using raylib's built-in font" },
        { ["--data-dir", "{data}", "--screenshot", "{root}/s.png", "--after", "0", "--size", "16384x16384"], "", 0, "window size 16384x16384 is larger than the display's 1280x720; opening at 1280x720" },
    };

    /// <summary>
    /// These rows run with no display: a null name makes ChildProgram.Start remove DISPLAY and
    /// WAYLAND_DISPLAY from the child's environment, so a desktop session on the test machine has
    /// no influence.
    /// </summary>
    [Theory]
    [MemberData(nameof(WithoutAWindow))]
    public void ABadInput_EndsTheCommandWithOneLine_AndItsExitCode(string[] args, string setup, int exitCode, string message) =>
        Check(args, setup, exitCode, message, display: null);

    [DisplayTheory(Needs.Display | Needs.Xvfb)]
    [MemberData(nameof(WithAWindow))]
    public void ABadInputToTheGame_EndsItWithOneLine_AndItsExitCode(string[] args, string setup, int exitCode, string message)
    {
        // The display must outlive the child: Check returns only after the program has ended, and
        // the display is disposed after that.
        using var display = PrivateDisplay.Start();
        Check(args, setup, exitCode, message, display.Name);
    }

    /// <summary>
    /// Shared by both theories. A row passes when the exit code matches, the message appears
    /// somewhere in the output and no sign of an unhandled exception does.
    /// </summary>
    private void Check(string[] args, string setup, int exitCode, string message, string? display)
    {
        var content = Path.Combine(root, "content");
        ContentCopy.To(content);
        // Must come after the copy, since it replaces or removes files in it, and before the
        // start, since the program reads them.
        Prepare(content, setup);
        // Turns a row's placeholders into real paths. For example, "{root}/nothing" becomes a path
        // under the temporary folder that is never created.
        var filled = args.Select(a => a.Replace("{content}", content).Replace("{data}", Path.Combine(root, "data")).Replace("{root}", root)).ToArray();

        var watch = Stopwatch.StartNew();
        var run = ChildProgram.Finish(ChildProgram.Start(root, filled, display), Bound);
        // Logged before the assertions, so a failing row still shows the exit code, the time taken
        // and everything the program printed.
        output.WriteLine($"exit {run.ExitCode} in {watch.Elapsed.TotalSeconds:F1} s\n{run.Output}\n{run.Error}");

        Assert.Equal(exitCode, run.ExitCode);
        // Joins both streams, so a row need not say whether its message goes to standard output or
        // standard error.
        var said = run.Output + run.Error;
        // Only {root} is filled in here; another placeholder in an expected message would be
        // compared literally.
        Assert.Contains(message.Replace("{root}", root), said);
        Assert.DoesNotContain("Unhandled exception", said);
        // The .NET runtime starts each stack frame line with this indented word, so it also
        // catches a trace printed by a handler that caught the exception.
        Assert.DoesNotContain("   at ", said);
    }

    /// <summary>
    /// Carries out a row's setup: empty for no change, "folder.png" for a folder where the
    /// screenshot should go, otherwise a file name, a space and the kind of damage.
    /// </summary>
    private void Prepare(string content, string setup)
    {
        if (setup == "")
        {
            return;
        }

        // Handled before the split below, because this setup has no space to split at and taking
        // the range would throw.
        if (setup == "folder.png")
        {
            Directory.CreateDirectory(Path.Combine(root, "folder.png"));
            return;
        }

        // Splits at the last space: "levels/001.json fifo" gives the file "levels/001.json" and
        // the damage "fifo".
        var (file, damage) = (setup[..setup.LastIndexOf(' ')], setup[(setup.LastIndexOf(' ') + 1)..]);
        // The word "font" is short for the font file's path; other names are taken relative to the
        // content copy.
        var path = file == "font" ? Path.Combine(content, "fonts", "Roboto-Bold.ttf") : Path.Combine(content, file);
        switch (damage)
        {
            case "cut":
                // Keeps the first 5000 bytes, so the file still begins like a font but its later
                // data is gone. A font shorter than that would make the range throw.
                File.WriteAllBytes(path, File.ReadAllBytes(path)[..5000]);
                break;
            case "bad":
                // Leaves the array and the object unclosed, so parsing fails whichever JSON file
                // is replaced.
                File.WriteAllText(path, "{ \"layers\": [");
                break;
            case "missing":
                File.Delete(path);
                break;
            case "folder":
                // The file has to go first: a folder cannot be created where a file of that name
                // exists.
                File.Delete(path);
                Directory.CreateDirectory(path);
                break;
            case "fifo":
                File.Delete(path);
                // Asserts that the FIFO was made; otherwise the row would test a missing file
                // instead.
                Assert.Equal(0, Fifo.Make(path));
                break;
            default:
                // A misspelt damage word fails the row rather than running it on intact content.
                throw new ArgumentOutOfRangeException(nameof(setup));
        }
    }

    /// <summary>
    /// Runs after each row, passed or failed, and removes the content copy with everything else in
    /// the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);
}
