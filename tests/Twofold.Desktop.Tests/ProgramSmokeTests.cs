using Twofold.Desktop.Host;
using Twofold.Testing;
using Xunit.Abstractions;

namespace Twofold.Desktop.Tests;

/// <summary>Starts the real program: without a display, with bad arguments, and under the virtual display.</summary>
public sealed class ProgramSmokeTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder temp = new("twofold-smoke-");

    private string folder => temp.Path;

    [Fact]
    public void WithoutADisplay_ItSaysSoInOneLine_AndExitsWith2()
    {
        var run = Run(["--data-dir", folder], display: null);
        Assert.Equal(2, run.ExitCode);
        Assert.Equal(DisplayProbe.NoDisplayMessage, run.Error.Trim());
        Assert.Equal("", run.Output.Trim());
    }

    [Fact]
    public void WithADisplayThatDoesNotAnswer_ItSaysTheSame()
    {
        var run = Run(["--data-dir", folder], display: ":4711");
        Assert.Equal(2, run.ExitCode);
        Assert.Equal(DisplayProbe.NoDisplayMessage, run.Error.Trim());
    }

    [Theory]
    [InlineData("--size|huge", "Twofold: --size needs WIDTHxHEIGHT", "Twofold [command] [options]")]
    [InlineData("--fullscreen|--windowed", "Twofold: --windowed and --fullscreen exclude each other", "Twofold [command] [options]")]
    [InlineData("validate|", "Twofold: validate: the content folder is empty text", "Twofold validate [<content-dir>] [options]")]
    [InlineData("simulate|--levels|none", "Twofold: --levels needs a level count", "Twofold simulate [options]")]
    public void BadArguments_GiveOneLineAndTheUsage_AndExit2(string line, string first, string usage)
    {
        var run = Run(line.Split('|'), display: null);
        Assert.Equal(2, run.ExitCode);
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith(first, lines[0]);
        Assert.Contains(lines, l => l.Trim() == "Usage:");
        Assert.Contains(lines, l => l.Trim().StartsWith(usage, StringComparison.Ordinal));
        Assert.Equal("", run.Output);
    }

    [Fact]
    public void Help_ListsEveryOption_AndExits0()
    {
        var run = Run(["--help"], display: null);
        Assert.Equal(0, run.ExitCode);
        foreach (var option in new[] { "--data-dir", "--windowed", "--fullscreen", "--size", "--level", "--seed", "--screenshot", "--after",
                     "--profile-frames", "--bare-geometry", "--bot", "--force-result", "--force-after", "--version", "validate", "simulate" })
        {
            Assert.Contains(option, run.Output);
        }
    }

    [DisplayFact]
    public void UnderTheVirtualDisplay_AScreenshotAfterTwoSeconds_ShowsAPicture()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY")!;

        var shot = Path.Combine(folder, "shots", "smoke.png");
        string[] args = ["--data-dir", folder, "--screenshot", shot, "--after", "2"];
        var run = Run(args, display);
        output.WriteLine(run.Output);
        output.WriteLine(run.Error);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("screenshot saved", run.Output);

        var image = PngImage.Read(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var counts = new Dictionary<uint, int>();
        for (var y = 0; y < image.Height; y += 8)
        {
            for (var x = 0; x < image.Width; x += 8)
            {
                var c = image[x, y];
                counts[c] = counts.GetValueOrDefault(c) + 1;
            }
        }

        var samples = counts.Values.Sum();
        Assert.True(counts.Count >= 12, $"only {counts.Count} distinct colours");
        Assert.True(counts.Values.Max() < samples * 0.9, "one colour covers nearly the whole picture");
    }

    [DisplayFact]
    public void UnderTheVirtualDisplay_TheBotPlaysARace_WithTheLevelCaptionOnTop()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY")!;

        var shot = Path.Combine(folder, "shots", "bot.png");
        var run = Run(["--data-dir", folder, "--bot", "--seed", "3", "--screenshot", shot, "--after", "8"], display);
        output.WriteLine(run.Output);
        output.WriteLine(run.Error);
        Assert.Equal(0, run.ExitCode);

        var image = PngImage.Read(shot);
        var colours = image.DistinctColours();

        Assert.True(colours >= 50, $"only {colours} distinct colours");

        // The level caption sits at the top centre: light letters with a dark outline.
        var light = 0;
        var dark = 0;
        for (var y = 20; y < 85; y += 2)
        {
            for (var x = 520; x < 760; x += 2)
            {
                var b = Brightness(image[x, y]);
                light += b > 240 ? 1 : 0;
                dark += b < 70 ? 1 : 0;
            }
        }

        Assert.True(light >= 30 && dark >= 30, $"no caption at the top centre ({light} light, {dark} dark samples)");
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStartLevel_PlaysThatLevel_ButNeverChangesTheSavedOne_AndAFirstRunAsksForConsentFirst(bool firstRun)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY")!;

        var prefs = Path.Combine(folder, "prefs.json");
        if (!firstRun)
        {
            File.WriteAllText(prefs, """{"format":1,"values":{"level":5,"gem":40,"concent":1}}""");
        }

        // Without --bot: a forced result starts the level by itself. On a first run the bot accepts the consent panel.
        string[] args = firstRun
            ? ["--data-dir", folder, "--level", "2", "--bot", "--force-result", "win", "--force-after", "1", "--screenshot", Path.Combine(folder, "s.png"), "--after", "12"]
            : ["--data-dir", folder, "--level", "2", "--force-result", "win", "--force-after", "1", "--screenshot", Path.Combine(folder, "s.png"), "--after", "6"];
        var run = Run(args, display);
        output.WriteLine(run.Output);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("forcing the level's result: win", run.Output);
        var saved = File.ReadAllText(prefs);
        Assert.Contains("\"concent\":1", saved);
        if (firstRun)
        {
            Assert.DoesNotContain("\"level\"", saved);
        }
        else
        {
            Assert.Contains("\"level\":5", saved);
        }
    }

    [DisplayFact]
    public void SteadyFrames_AllocateNothingInTheHostOrRenderer()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY")!;

        var run = Run(["--data-dir", folder, "--profile-frames", "120"], display);
        output.WriteLine(run.Output);
        Assert.Equal(0, run.ExitCode);
        var line = run.Output.Split('\n').Single(l => l.StartsWith("allocated:", StringComparison.Ordinal));
        Assert.Contains(" 0.0 in host and renderer", line);
        Assert.Contains("frame work ms: median", run.Output);
        Assert.Contains("garbage collections: gen0 0, gen1 0, gen2 0 during the 120 frames", run.Output);
    }

    [DisplayFact]
    public void TheBotsProfiledRace_ReportsTails_Memory_ColdStart_AndTheBareGeometryRatio()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY")!;

        var run = Run(["--data-dir", folder, "--bot", "--seed", "3", "--profile-frames", "240", "--bare-geometry"], display);
        output.WriteLine(run.Output);
        Assert.Equal(0, run.ExitCode);
        const string spread = @"median \d+\.\d\d, p95 \d+\.\d\d, p99 \d+\.\d\d, p99\.9 \d+\.\d\d, max \d+\.\d\d";
        Assert.Matches($"(?m)^frame work ms: {spread}$", run.Output);
        Assert.Matches($"(?m)^frame interval ms: {spread}$", run.Output);
        Assert.Matches(@"(?m)^garbage collections: gen0 \d+, gen1 \d+, gen2 \d+ during the 240 frames$", run.Output);
        Assert.Matches(@"(?m)^resident memory: \d+\.\d MB at the end, peak \d+\.\d MB", run.Output);
        Assert.Matches(@"(?m)^  frames of play that allocated most, bytes: (none|\d+ \(frame \d+, game's frame \d+\)(; \d+ \(frame \d+, game's frame \d+\)){0,4})$", run.Output);
        Assert.Matches(@"(?m)^cold start: \d+ ms from process start to the first frame \(runtime start \d+, .*first frame \d+\)$", run.Output);

        // The bare frames draw what the game frames drew, captured; drawing them again allocates nothing.
        Assert.Matches($"(?m)^bare frame work ms: {spread}$", run.Output);
        Assert.Contains("bare allocated: 0.0 bytes per frame", run.Output);
        Assert.Matches(@"(?m)^rendered / bare frame work: median \d+\.\d\d, p99 \d+\.\d\d$", run.Output);
        Assert.Matches(@"(?m)^rendered / bare frame work by quarter of the run: Q1 median \d+\.\d\d, p99 \d+\.\d\d; Q2 .*; Q4 median \d+\.\d\d, p99 \d+\.\d\d$", run.Output);
        Assert.Matches(@"(?m)^bare geometry: 240 frames, one after each game frame", run.Output);
        Assert.DoesNotMatch(@"the last kept: 0 meshes", run.Output);
    }

    [DisplayFact(Needs.Display | Needs.Xdotool)]
    public void KeysFromTheVirtualDisplay_MuteAndPause()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY")!;

        var shot = Path.Combine(folder, "paused.png");
        // Many game seconds, run unpaced: time enough for the keys to arrive before the picture is taken.
        var program = Start(["--data-dir", folder, "--screenshot", shot, "--after", "30"], display);
        var window = "";
        for (var i = 0; i < 200 && window.Length == 0; i++)
        {
            window = Tool(display, "search", "--name", "^Twofold$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
            if (window.Length == 0)
            {
                Thread.Sleep(100);
            }
        }

        Assert.NotEqual("", window);

        // Let the window map and its first frames pass, then put the pointer (and so the focus) on it.
        Thread.Sleep(1000);
        Tool(display, "mousemove", "--window", window, "640", "100");
        foreach (var key in new[] { "m", "Escape" })
        {
            Tool(display, "keydown", key);
            Thread.Sleep(150);
            Tool(display, "keyup", key);
        }

        var run = Finish(program);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("\"muted\":1", File.ReadAllText(Path.Combine(folder, "prefs.json")));

        // The pause panel: the game dimmed around an opaque dark panel with the game's orange buttons.
        var image = PngImage.Read(shot);
        var panel = image[450, 250];
        var button = image[500, 302];
        var dimmed = image[60, 360];
        Assert.True(Brightness(panel) < 90, $"no panel: {panel:X6}");
        Assert.True(button >> 16 > 200 && (button & 0xFF) < 90, $"no orange button: {button:X6}");
        Assert.True(Brightness(dimmed) < 150, $"not dimmed: {dimmed:X6}");
    }

    private static int Brightness(uint rgb) => ChildProgram.Brightness(rgb);

    private static bool OnPath(string tool) => ChildProgram.OnPath(tool);

    private static string Tool(string display, params string[] args) => ChildProgram.Tool(display, args);

    private ProgramResult Run(IEnumerable<string> args, string? display) => ChildProgram.Run(folder, args, display);

    private RunningProgram Start(IEnumerable<string> args, string? display) => ChildProgram.Start(folder, args, display);

    private static ProgramResult Finish(RunningProgram run) => ChildProgram.Finish(run);

    public void Dispose() => temp.Dispose();
}
