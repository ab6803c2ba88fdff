using System.Globalization;
using System.Text.Json;
using Twofold.Testing;
using Xunit.Abstractions;

namespace Twofold.Desktop.Tests;

/// <summary>
/// The real program's window put through what a desktop does to it: focus taken away, minimised, squeezed and
/// stretched, closed at awkward moments. Each case has a display of its own and ends with the program's exit code,
/// its log and its saved progress checked.
/// </summary>
public sealed class WindowTests(ITestOutputHelper output) : IDisposable
{
    private const int SavedLevel = 3;
    private const int Width = 1280;
    private const int Height = 720;
    private const string Won = "forcing the level's result: win";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly string folder = Directory.CreateTempSubdirectory("twofold-window-").FullName;
    private RunningProgram? program;

    private string LogPath => Path.Combine(folder, "logs", "twofold.log");

    private string PrefsPath => Path.Combine(folder, "prefs.json");

    [DisplayTheory(Needs.Display | Needs.Xdotool | Needs.Xvfb)]
    [InlineData("focus")]
    [InlineData("minimise")]
    public void LeavingTheWindow_StopsGameTime_AndPlayGoesOnAfterComingBack(string away)
    {
        const int forceAfter = 4;
        using var display = PrivateDisplay.Start();
        using var x = new XClient(display.Name);
        StartGame(display.Name, "--force-result", "win", "--force-after", forceAfter.ToString(CultureInfo.InvariantCulture));
        var window = ChildProgram.WaitForWindow(display.Name, program!);
        var id = ulong.Parse(window, CultureInfo.InvariantCulture);
        WaitForLog("the level started");

        if (away == "focus")
        {
            // The focus goes to the screen's root window, as when the player clicks the desktop.
            var root = ChildProgram.Tool(display.Name, "search", "--maxdepth", "0", "").Trim();
            Assert.NotEqual("", root);
            ChildProgram.Tool(display.Name, "windowfocus", root);
        }
        else
        {
            x.Iconify(id);
        }

        WaitForLog(away == "focus" ? "the game went to the background (focus lost)" : "the game went to the background (minimised)");
        // Longer than the forced result needs: only a clock that kept running would have reached it.
        Thread.Sleep(TimeSpan.FromSeconds(forceAfter + 1));
        Assert.DoesNotContain(Won, ReadLog());

        if (away == "minimise")
        {
            x.Restore(id);
        }

        ChildProgram.Tool(display.Name, "windowfocus", "--sync", window);
        const string Back = "the game came back to the foreground";
        WaitForLog(Back);
        var back = ReadLog().LastIndexOf(Back, StringComparison.Ordinal);
        // Coming back may show the house's app-open card; Esc closes it first, then the pause panel, which stays
        // up until the player resumes.
        if (LogSaysSoon("App open ad opened", back))
        {
            ChildProgram.Press(display.Name, "Escape");
            WaitForLog("App open ad closed");
        }

        ChildProgram.Press(display.Name, "Escape");
        // Drawing comes back with the window, interface and all.
        AssertShowsAPicture(x, id);
        WaitForLog(Won);
        WaitForSaved("level", SavedLevel + 1);

        x.RequestClose(id);
        AssertEndedCleanly(SavedLevel + 1);
    }

    [DisplayTheory(Needs.Display | Needs.Xdotool | Needs.Xvfb)]
    [InlineData(1, 1)]
    [InlineData(10, 10)]
    [InlineData(2, 2000)]
    [InlineData(4000, 3000)]
    public void AnOddWindowSize_IsSurvived_AndTheInterfaceLaysOutAgainAfterwards(int width, int height)
    {
        using var display = PrivateDisplay.Start();
        using var x = new XClient(display.Name);
        StartGame(display.Name);
        var window = ChildProgram.WaitForWindow(display.Name, program!);
        var id = ulong.Parse(window, CultureInfo.InvariantCulture);
        WaitForLog("the level started");

        Resize(display.Name, window, width, height);
        // A few frames at the odd size before going back.
        Thread.Sleep(500);
        Resize(display.Name, window, Width, Height);

        AssertShowsAPicture(x, id);

        x.RequestClose(id);
        AssertEndedCleanly(SavedLevel);
    }

    [DisplayFact(Needs.Display | Needs.Xdotool | Needs.Xvfb)]
    public void DraggingTheWindowEdge_ThroughManySizesBetweenFrames_IsSurvived()
    {
        using var display = PrivateDisplay.Start();
        using var x = new XClient(display.Name);
        StartGame(display.Name);
        var window = ChildProgram.WaitForWindow(display.Name, program!);
        WaitForLog("the level started");

        // One xdotool run, so the sizes come faster than frames: down to a pixel, up past the screen, and back to
        // a pixel short, so that the last resize shows in the log.
        (int W, int H)[] corners = [(Width, Height), (1, 1), (4000, 3000), (Width - 1, Height - 1)];
        var drag = new List<string>();
        for (var leg = 1; leg < corners.Length; leg++)
        {
            var (from, to) = (corners[leg - 1], corners[leg]);
            for (var step = 1; step <= 12; step++)
            {
                var w = from.W + (to.W - from.W) * step / 12;
                var h = from.H + (to.H - from.H) * step / 12;
                drag.AddRange(["windowsize", window, w.ToString(CultureInfo.InvariantCulture), h.ToString(CultureInfo.InvariantCulture), "sleep", "0.01"]);
            }
        }

        ChildProgram.Tool(display.Name, [.. drag]);
        Resize(display.Name, window, Width, Height);

        x.RequestClose(ulong.Parse(window, CultureInfo.InvariantCulture));
        AssertEndedCleanly(SavedLevel);
    }

    [DisplayFact(Needs.Display | Needs.Xdotool | Needs.Xvfb)]
    public void AKeyTappedBetweenTwoFrames_IsStillSeen()
    {
        using var display = PrivateDisplay.Start();
        using var x = new XClient(display.Name);
        StartGame(display.Name);
        var window = ChildProgram.WaitForWindow(display.Name, program!);
        WaitForLog("the level started");
        ChildProgram.Tool(display.Name, "windowfocus", "--sync", window);

        // Press and release at once, as a quick tap during a slow frame arrives: each tap toggles mute.
        for (var tap = 1; tap <= 4; tap++)
        {
            ChildProgram.Tool(display.Name, "key", "--delay", "0", "m");
            WaitForSaved("muted", tap % 2);
        }

        x.RequestClose(ulong.Parse(window, CultureInfo.InvariantCulture));
        AssertEndedCleanly(SavedLevel);
    }

    [DisplayTheory(Needs.Display | Needs.Xdotool | Needs.Xvfb)]
    [InlineData("as soon as it shows", false, false)]
    [InlineData("right after a win", true, false)]
    [InlineData("minimised after a win", true, true)]
    public void ClosingTheWindow_EndsTheProgramCleanly_AndKeepsTheProgress(string when, bool afterWin, bool minimised)
    {
        output.WriteLine($"closing {when}");
        using var display = PrivateDisplay.Start();
        using var x = new XClient(display.Name);
        StartGame(display.Name, "--force-result", "win", "--force-after", "1");
        var id = ulong.Parse(ChildProgram.WaitForWindow(display.Name, program!), CultureInfo.InvariantCulture);
        WaitForLog("window shown at");
        if (afterWin)
        {
            WaitForLog(Won);
        }

        if (minimised)
        {
            x.Iconify(id);
            WaitForLog("the game went to the background (minimised)");
        }

        x.RequestClose(id);
        AssertEndedCleanly(afterWin ? SavedLevel + 1 : SavedLevel);
    }

    [DisplayTheory(Needs.Display | Needs.Xdotool | Needs.Xvfb)]
    [SignalData(ChildProgram.SigTerm)]
    [SignalData(ChildProgram.SigInt)]
    public void AStopSignal_RightAfterAWin_EndsTheProgramAsClosingTheWindowDoes(int signal)
    {
        using var display = PrivateDisplay.Start();
        StartGame(display.Name, "--force-result", "win", "--force-after", "1");
        ChildProgram.WaitForWindow(display.Name, program!);
        WaitForLog(Won);

        Assert.True(ChildProgram.Signal(program!.Process, signal));
        WaitForLog("stopping at the end of the frame");
        AssertEndedCleanly(SavedLevel + 1);
    }

    /// <summary>Starts the bot on a level reached before, so a lost save shows as a lower level.</summary>
    private void StartGame(string display, params string[] extra)
    {
        File.WriteAllText(PrefsPath, $$$"""{"format":1,"values":{"level":{{{SavedLevel}}},"gem":40}}""");
        program = ChildProgram.Start(folder, ["--data-dir", folder, "--bot", "--seed", "5", .. extra], display);
    }

    private void Resize(string display, string window, int width, int height)
    {
        ChildProgram.Tool(display, "windowsize", window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        WaitForLog($"window resized to {width}x{height}");
    }

    /// <summary>The program ends by itself with 0, logs no exception, and its save parses and holds at least the level.</summary>
    private void AssertEndedCleanly(int leastLevel)
    {
        var running = program!;
        program = null;
        var run = ChildProgram.Finish(running, Patience);
        var log = ReadLog();
        output.WriteLine(log);
        output.WriteLine(run.Error);
        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain("Exception", log);
        Assert.DoesNotContain("[E]", log);
        Assert.DoesNotContain("Exception", run.Error);

        using var prefs = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        var level = prefs.RootElement.GetProperty("values").GetProperty("level").GetInt32();
        Assert.True(level >= leastLevel, $"saved level {level}, expected at least {leastLevel}");
        Assert.Empty(Directory.GetFiles(folder, "prefs.json.corrupt*"));
    }

    /// <summary>Within a few seconds the window, back at its first size, shows a varied picture with the level caption laid out on top.</summary>
    private static void AssertShowsAPicture(XClient x, ulong window)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        while (true)
        {
            var verdict = "the window's pixels could not be read";
            if (x.Capture(window, Width, Height) is { } pixels)
            {
                var counts = new Dictionary<uint, int>();
                for (var i = 0; i < pixels.Length; i += 61)
                {
                    counts[pixels[i]] = counts.GetValueOrDefault(pixels[i]) + 1;
                }

                // The level caption at the top centre is the interface's: light letters with a dark outline.
                var light = 0;
                var dark = 0;
                for (var y = 20; y < 85; y += 2)
                {
                    for (var px = 520; px < 760; px += 2)
                    {
                        var b = ChildProgram.Brightness(pixels[y * Width + px]);
                        light += b > 240 ? 1 : 0;
                        dark += b < 70 ? 1 : 0;
                    }
                }

                verdict = counts.Count < 12 ? $"only {counts.Count} distinct colours"
                    : counts.Values.Max() >= counts.Values.Sum() * 0.9 ? "one colour covers nearly the whole window"
                    : light < 30 || dark < 30 ? $"no level caption at the top centre ({light} light, {dark} dark samples)"
                    : "";
            }

            if (verdict.Length == 0)
            {
                return;
            }

            Assert.True(DateTime.UtcNow < until, verdict);
            Thread.Sleep(250);
        }
    }

    private void WaitForSaved(string key, int value)
    {
        var until = DateTime.UtcNow + Patience;
        while (!ReadShared(PrefsPath).Contains($"\"{key}\":{value}", StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < until, $"{key} {value} was not saved; log:\n{ReadLog()}");
            Thread.Sleep(100);
        }
    }

    private void WaitForLog(string text)
    {
        var until = DateTime.UtcNow + Patience;
        while (!ReadLog().Contains(text, StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < until, $"the log never said \"{text}\"; log:\n{ReadLog()}");
            Thread.Sleep(50);
        }
    }

    private string ReadLog() => ReadShared(LogPath);

    /// <summary>True when the log says <paramref name="text"/> past <paramref name="from"/> within a second.</summary>
    private bool LogSaysSoon(string text, int from)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(1);
        do
        {
            var log = ReadLog();
            if (log.IndexOf(text, Math.Min(from, log.Length), StringComparison.Ordinal) >= 0)
            {
                return true;
            }

            Thread.Sleep(50);
        }
        while (DateTime.UtcNow < until);
        return false;
    }

    /// <summary>A file the program may be writing or replacing right now; empty while it is not there.</summary>
    private static string ReadShared(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd();
        }
        catch (FileNotFoundException)
        {
            return "";
        }
        catch (DirectoryNotFoundException)
        {
            return "";
        }
    }

    public void Dispose()
    {
        // A failed case leaves its program running: end it before its folder goes.
        if (program is { Process.HasExited: false })
        {
            program.Process.Kill(entireProcessTree: true);
            program.Process.WaitForExit(5000);
        }

        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
