using System.Globalization;

namespace Twofold.Desktop.Host;

/// <summary>What the command line asks of the window and the game.</summary>
internal sealed record HostOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public const string Usage = """
        usage: Twofold [options]
               Twofold validate [content-dir]
               Twofold simulate --levels N [--from L] [--seed S] [--data-dir D] [--content DIR]

        options:
          --data-dir PATH        folder for saved progress and logs (default: $XDG_DATA_HOME/twofold)
          --content DIR          content folder to play (default: content/ beside the executable)
          --windowed             play in a window (default)
          --fullscreen           play full screen
          --size WxH             window size in pixels (default 1280x720)
          --level N              start at level N (for testing; saved progress is not changed by it)
          --seed N               seed of the game's random generator
          --screenshot PATH      save a PNG of the screen after --after seconds of play, then exit
          --after SECONDS        game seconds before the screenshot (default 3)
          --profile-frames N     play N frames, print frame times, allocations, collections and memory, then exit
          --bare-geometry        with --profile-frames: then draw frames it drew again, N times, without the runtime, and compare
          --demo                 show the renderer's demo scene instead of the game
          --bot                  the game plays by itself: accepts the consent panel, starts and steers the race,
                                 closes house cards and goes on to the next level (or tries again) after each result
          --force-result R       end the level as 'win' or 'fail' --force-after seconds after it starts (for screenshots)
          --force-after SECONDS  game seconds of play before --force-result (default 4)
          --version              print the version and the commit it was built from
          -h, --help             show this help
        """;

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

    public bool Demo { get; init; }

    public bool Help { get; init; }

    public bool Version { get; init; }

    public bool Bot { get; init; }

    public string? ForceResult { get; init; }

    public double ForceAfter { get; init; } = 4;

    /// <summary>Parses the arguments; on failure returns null and one line that says what is wrong.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new HostOptions();
        var afterGiven = false;
        var windowed = false;
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            string? Value()
            {
                if (inline is not null)
                {
                    return inline;
                }

                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return args[++i];
                }

                return null;
            }

            switch (arg)
            {
                case "-h" or "--help":
                    options = options with { Help = true };
                    break;
                case "--version":
                    options = options with { Version = true };
                    break;
                case "--windowed":
                    windowed = true;
                    options = options with { Fullscreen = false, Windowed = true };
                    break;
                case "--fullscreen":
                    if (windowed)
                    {
                        error = "--windowed and --fullscreen exclude each other";
                        return null;
                    }

                    options = options with { Fullscreen = true };
                    break;
                case "--demo":
                    options = options with { Demo = true };
                    break;
                case "--bot":
                    options = options with { Bot = true };
                    break;
                case "--bare-geometry":
                    options = options with { BareGeometry = true };
                    break;
                case "--force-result":
                {
                    var v = Value();
                    if (v is not ("win" or "fail"))
                    {
                        error = $"--force-result needs 'win' or 'fail' (got '{v}')";
                        return null;
                    }

                    options = options with { ForceResult = v };
                    break;
                }

                case "--force-after":
                {
                    var v = Value();
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s >= 0) || s > 3600)
                    {
                        error = $"--force-after needs seconds between 0 and 3600 (got '{v}')";
                        return null;
                    }

                    options = options with { ForceAfter = s };
                    break;
                }

                case "--data-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = "--data-dir needs a folder";
                        return null;
                    }

                    options = options with { DataDirectory = v };
                    break;
                }

                case "--content":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = "--content needs a folder";
                        return null;
                    }

                    options = options with { ContentDirectory = v };
                    break;
                }

                case "--size":
                {
                    var v = Value();
                    if (!TryParseSize(v, out var w, out var h))
                    {
                        error = $"--size needs WIDTHxHEIGHT in pixels, each 64..16384 (got '{v}')";
                        return null;
                    }

                    options = options with { Width = w, Height = h };
                    break;
                }

                case "--level":
                {
                    var v = Value();
                    if (!TryParseInt(v, out var n) || n < 1)
                    {
                        error = $"--level needs a level number of 1 or more (got '{v}')";
                        return null;
                    }

                    options = options with { Level = n };
                    break;
                }

                case "--seed":
                {
                    var v = Value();
                    if (!TryParseInt(v, out var n))
                    {
                        error = $"--seed needs a whole number (got '{v}')";
                        return null;
                    }

                    options = options with { Seed = n };
                    break;
                }

                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = "--screenshot needs the path of the PNG to write";
                        return null;
                    }

                    if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot writes a PNG: the path must end in .png (got '{v}')";
                        return null;
                    }

                    options = options with { ScreenshotPath = v };
                    break;
                }

                case "--after":
                {
                    var v = Value();
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s >= 0) || s > 3600)
                    {
                        error = $"--after needs seconds between 0 and 3600 (got '{v}')";
                        return null;
                    }

                    afterGiven = true;
                    options = options with { ScreenshotAfter = s };
                    break;
                }

                case "--profile-frames":
                {
                    var v = Value();
                    if (!TryParseInt(v, out var n) || n < 10 || n > 1_000_000)
                    {
                        error = $"--profile-frames needs a frame count between 10 and 1000000 (got '{v}')";
                        return null;
                    }

                    options = options with { ProfileFrames = n };
                    break;
                }

                default:
                    error = arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'";
                    return null;
            }
        }

        if (afterGiven && options.ScreenshotPath is null)
        {
            error = "--after goes with --screenshot";
            return null;
        }

        if (options.BareGeometry && options.ProfileFrames is null)
        {
            error = "--bare-geometry goes with --profile-frames";
            return null;
        }

        if (options.ScreenshotPath is not null && options.ProfileFrames is not null)
        {
            error = "--screenshot and --profile-frames exclude each other";
            return null;
        }

        return options;
    }

    private static bool TryParseInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (text is null)
        {
            return false;
        }

        var x = text.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }
}
