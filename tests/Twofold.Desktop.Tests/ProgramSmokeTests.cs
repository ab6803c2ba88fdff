using System.Diagnostics;
using Twofold.Desktop.Host;
using Xunit.Abstractions;

namespace Twofold.Desktop.Tests;

/// <summary>Starts the real program: without a display, with bad arguments, and under the virtual display.</summary>
public sealed class ProgramSmokeTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("twofold-smoke-").FullName;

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

    [Fact]
    public void BadArguments_GiveOneLineAndTheUsage_AndExit2()
    {
        var run = Run(["--size", "huge"], display: null);
        Assert.Equal(2, run.ExitCode);
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("Twofold: --size needs WIDTHxHEIGHT", lines[0]);
        Assert.Contains(lines, l => l.StartsWith("usage: Twofold", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnderTheVirtualDisplay_AScreenshotAfterTwoSeconds_ShowsAPicture(bool demo)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            output.WriteLine("skipped: no DISPLAY (run the tests under xvfb-run to include the window)");
            return;
        }

        var shot = Path.Combine(folder, "shots", "smoke.png");
        string[] args = ["--data-dir", folder, "--screenshot", shot, "--after", "2", .. demo ? new[] { "--demo" } : []];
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
        if (demo)
        {
            // The demo's middle holds the platform, balls and runners: far from uniform.
            var middle = new HashSet<uint>();
            for (var y = 250; y < 650; y += 4)
            {
                for (var x = 300; x < 980; x += 4)
                {
                    middle.Add(image[x, y]);
                }
            }

            Assert.True(middle.Count >= 200, $"only {middle.Count} colours in the middle of the demo");
        }
    }

    private sealed record Result(int ExitCode, string Output, string Error);

    private static string ProgramPath => typeof(GameHost).Assembly.Location;

    private Result Run(IEnumerable<string> args, string? display)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        start.ArgumentList.Add(ProgramPath);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the program did not finish");
        }

        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
