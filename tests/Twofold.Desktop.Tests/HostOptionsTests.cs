using Twofold.Desktop.Host;

namespace Twofold.Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void NoArguments_GiveAWindowOf1280By720()
    {
        var options = HostOptions.Parse([], out var error)!;
        Assert.Null(error);
        Assert.Equal((1280, 720, false), (options.Width, options.Height, options.Fullscreen));
        Assert.Null(options.ScreenshotPath);
    }

    [Fact]
    public void EveryOption_IsRead_InBothSpellings()
    {
        var options = HostOptions.Parse(
            ["--data-dir", "/tmp/d", "--fullscreen", "--size=800x600", "--level", "7", "--seed=-3", "--screenshot", "shot.png", "--after", "2.5"],
            out var error)!;
        Assert.Null(error);
        Assert.Equal("/tmp/d", options.DataDirectory);
        Assert.True(options.Fullscreen);
        Assert.Equal((800, 600), (options.Width, options.Height));
        Assert.Equal(7, options.Level);
        Assert.Equal(-3, options.Seed);
        Assert.Equal("shot.png", options.ScreenshotPath);
        Assert.Equal(2.5, options.ScreenshotAfter);
    }

    [Fact]
    public void TheBotAndAForcedResult_AreRead()
    {
        var options = HostOptions.Parse(["--bot", "--force-result", "fail", "--force-after=2.5"], out var error)!;
        Assert.Null(error);
        Assert.True(options.Bot);
        Assert.Equal("fail", options.ForceResult);
        Assert.Equal(2.5, options.ForceAfter);
    }

    [Theory]
    [InlineData("--profile-frames 100 --bare-geometry", 100, false)]
    [InlineData("--bare-geometry --bot --profile-frames=3600", 3600, true)]
    public void BareGeometry_IsRead_WithProfiledFrames(string line, int frames, bool bot)
    {
        var options = HostOptions.Parse(line.Split(' '), out var error)!;
        Assert.Null(error);
        Assert.True(options.BareGeometry);
        Assert.Equal((frames, bot), (options.ProfileFrames, options.Bot));
    }

    [Theory]
    [InlineData("--bare-geometry", "--bare-geometry goes with --profile-frames")]
    [InlineData("--bot --bare-geometry", "--bare-geometry goes with --profile-frames")]
    [InlineData("--bare-geometry --screenshot a.png", "--bare-geometry goes with --profile-frames")]
    [InlineData("--force-result lose", "--force-result needs 'win' or 'fail'")]
    [InlineData("--force-after soon", "--force-after needs seconds")]
    [InlineData("--size 12x7", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size big", "--size needs WIDTHxHEIGHT")]
    [InlineData("--level 0", "--level needs a level number of 1 or more")]
    [InlineData("--level", "--level needs a level number")]
    [InlineData("--after 2", "--after goes with --screenshot")]
    [InlineData("--screenshot shot.jpg", "must end in .png")]
    [InlineData("--screenshot a.png --after -1", "--after needs seconds")]
    [InlineData("--windowed --fullscreen", "--windowed and --fullscreen exclude each other")]
    [InlineData("--fullscreen --windowed", "--windowed and --fullscreen exclude each other")]
    [InlineData("--size 16385x600", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 319x240", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size", "--size needs WIDTHxHEIGHT")]
    [InlineData("--level --bot", "--level needs a level number")]
    [InlineData("--force-after 2", "--force-after goes with --force-result")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("validate a b", "unexpected argument 'b'")]
    [InlineData("simulate", "simulate: --levels N (N ≥ 1) is required")]
    [InlineData("simulate --levels 0", "--levels needs a level count of 1 or more (got '0')")]
    [InlineData("simulate --levels 2 --frob", "unknown option '--frob'")]
    [InlineData("--profile-frames 5", "--profile-frames needs")]
    [InlineData("--frobnicate", "unknown option '--frobnicate'")]
    [InlineData("play", "unexpected argument 'play'")]
    public void BadArguments_AreRefused_WithOneLineSayingWhy(string line, string expected)
    {
        var options = HostOptions.Parse(line.Split(' '), out var error);
        Assert.Null(options);
        Assert.NotNull(error);
        Assert.Contains(expected, error);
        Assert.DoesNotContain('\n', error);
    }
}
