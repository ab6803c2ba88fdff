using Twofold.Desktop.Cli;

namespace Twofold.Desktop.Host;

/// <summary>What the command line asks of the window and the game.</summary>
internal sealed record HostOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public string? DataDirectory { get; init; }

    /// <summary>The content folder given with --content; null for the one beside the executable.</summary>
    public string? ContentDirectory { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>True when --windowed was given: the saved fullscreen choice is not applied.</summary>
    public bool Windowed { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public int? Level { get; init; }

    public int? Seed { get; init; }

    public string? ScreenshotPath { get; init; }

    public double ScreenshotAfter { get; init; } = 3;

    public int? ProfileFrames { get; init; }

    /// <summary>After the profiled frames, draw the last one again bare (no runtime) and print the ratio.</summary>
    public bool BareGeometry { get; init; }

    public bool Bot { get; init; }

    public string? ForceResult { get; init; }

    public double ForceAfter { get; init; } = 4;

    /// <summary>Parses the game's arguments; on failure returns null and one line that says what is wrong.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var cli = new TwofoldCommandLine();
        cli.Root.SetAction(_ => 0);
        var result = cli.Root.Parse(args);
        error = cli.Problem(result);
        if (error is not null)
        {
            return null;
        }

        return cli.HostOptionsOf(result);
    }
}
