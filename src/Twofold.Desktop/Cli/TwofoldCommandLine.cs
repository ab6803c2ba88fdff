/*
 * Builds the command tree for the game, validate and simulate, and turns a finished parse into the
 * typed options that the commands run on. The constructor hangs the option fields on their
 * commands, and the same field objects later serve as the keys for reading values, so a
 * ParseResult has to come from this object's Root. A caller parses with Root, asks Problem for a
 * one-line complaint, and only then reads HostOptionsOf, ContentDirOf or SimulateOptionsOf. Rules
 * about one value sit with its option, rules about one subcommand sit in its validator, and rules
 * about pairs of game options sit in CombinationProblem.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Twofold.Desktop.Commands;
using Twofold.Desktop.Host;
using static Twofold.Desktop.Cli.OptionKit;

namespace Twofold.Desktop.Cli;

/// <summary>
/// The program's command line: the game's options, and the <c>validate</c> and <c>simulate</c> commands. Every
/// option is declared here once, with its type, default, range and help; <c>--help</c> is generated from them.
/// </summary>
internal sealed class TwofoldCommandLine
{
    /// <summary>
    /// The limits are inclusive and feed the help text, the error text and the check in ReadSize,
    /// so changing one here keeps all three in step. 320x240 is accepted and 319x240 is refused.
    /// </summary>
    public const int MinWidth = 320;
    public const int MinHeight = 240;
    public const int MaxWidth = 16384;
    public const int MaxHeight = 16384;

    private readonly Option<string?> dataDir = TextOption("--data-dir", "PATH", "folder for saved progress and logs (default: $XDG_DATA_HOME/twofold)", "needs a folder");
    private readonly Option<string?> content = TextOption("--content", "DIR", "content folder to play (default: content/ beside the executable)", "needs a folder");
    private readonly Option<bool> windowed = Flag("--windowed", "play in a window (the default; the saved fullscreen choice is not applied)");
    private readonly Option<bool> fullscreen = Flag("--fullscreen", "play full screen");
    private readonly Option<WindowSize> size = Valued<WindowSize>("--size", "WxH",
        $"window size in pixels, {MinWidth}x{MinHeight} to {MaxWidth}x{MaxHeight}", $"needs WIDTHxHEIGHT in pixels, {MinWidth}x{MinHeight} to {MaxWidth}x{MaxHeight}",
        new WindowSize(HostOptions.DefaultWidth, HostOptions.DefaultHeight), ReadSize);

    /// <summary>
    /// Nullable so that a missing --level stays distinct from a number: null reaches HostOptions
    /// when nothing was typed.
    /// </summary>
    private readonly Option<int?> level = Whole("--level", "N", "start at level N; the saved level stays as it was", "needs a level number of 1 or more", min: 1);
    private readonly Option<int?> seed = Whole("--seed", "N", "seed of the game's random generator", "needs a whole number");
    /// <summary>
    /// The ending is compared without regard to case, so shot.PNG passes and shot.jpg is refused
    /// while parsing, before any game has run.
    /// </summary>
    private readonly Option<string?> screenshot = TextOption("--screenshot", "PATH", "save a PNG of the screen after --after seconds of play, then exit",
        "writes a PNG: the path must end in .png", path => path.EndsWith(".png", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The default of 3 means a value can be read even when the user typed nothing.
    /// CombinationProblem therefore has to ask whether the option was given, not what it holds.
    /// </summary>
    private readonly Option<double> after = Seconds("--after", "game seconds before the screenshot", 3);
    private readonly Option<int?> profileFrames = Whole("--profile-frames", "N",
        "play N frames, print frame times, allocations, collections and memory, then exit", "needs a frame count between 10 and 1000000", 10, 1_000_000);

    private readonly Option<bool> bareGeometry = Flag("--bare-geometry",
        "with --profile-frames: draw captured frames again without the runtime between the game's frames, and compare");

    private readonly Option<bool> bot = Flag("--bot",
        "the game plays by itself: accepts the consent panel, starts and steers the race, closes house cards and goes on after each result");

    /// <summary>
    /// The match is exact and case-sensitive: "win" passes, "Win" is refused.
    /// </summary>
    private readonly Option<string?> forceResult = TextOption("--force-result", "R",
        "start the level and end it as 'win' or 'fail' --force-after seconds after it starts (for screenshots)", "needs 'win' or 'fail'",
        r => r is "win" or "fail");

    private readonly Option<double> forceAfter = Seconds("--force-after", "game seconds of play before --force-result", 4);

    private readonly Option<bool> version = Flag("--version", "print the version and the commit it was built from");

    /// <summary>
    /// Zero tokens are allowed, and ContentDirOf then returns null. Text that is present but blank
    /// is caught by the validator on Validate.
    /// </summary>
    private readonly Argument<string?> contentDir = new("content-dir")
    {
        Description = "the content folder to check (default: the one the game loads)",
        Arity = ArgumentArity.ZeroOrOne,
    };

    /// <summary>
    /// Not marked as required here, because --report and --races each make it optional; the
    /// validator on Simulate enforces the rule.
    /// </summary>
    private readonly Option<int?> levels = Whole("--levels", "N", "how many levels to play (required without --report; with it, the levels up to N)", "needs a level count of 1 or more", min: 1);
    private readonly Option<bool> report = Flag("--report", "the balance report: every level over --seeds seeds, raced in --workers worker processes, as a table");
    private readonly Option<int?> seeds = Whole("--seeds", "K", "with --report: seeds per level (default 20)", "needs a whole number from 1", min: 1);
    private readonly Option<int?> workers = Whole("--workers", "W", "with --report: worker processes (default: one per core)", "needs a whole number from 1", min: 1);
    private readonly Option<string?> records = TextOption("--records", "FILE", "with --report: also write every race's figures to FILE", "needs a file");

    // The report's workers are this program too, each told its (level, seed) pairs: not for people.
    private readonly Option<string?> races = TextOption("--races", "L:S,...", "the races of one report worker", "needs level:seed pairs");
    private readonly Option<int?> from = Whole("--from", "L", "the first level to play (default: the saved one)", "needs a level number of 1 or more", min: 1);
    /// <summary>
    /// Shares its name with the game's --seed but is a separate object on another command, with its
    /// own help and default. Simulate's values must be read through the simulate fields, as the
    /// root's field would not find them; the same goes for --data-dir and --content.
    /// </summary>
    private readonly Option<int?> simulateSeed = Whole("--seed", "S", "seed of the game's random generator (default 1)", "needs a whole number");
    private readonly Option<string?> simulateDataDir = TextOption("--data-dir", "D", "folder to save into (default: a private temporary folder, removed after)", "needs a folder");
    private readonly Option<string?> simulateContent = TextOption("--content", "DIR", "content folder to play (default: content/ beside the executable)", "needs a folder");

    public TwofoldCommandLine()
    {
        Root = new RootCommand("Twofold: a casual 3D racing game. Without a command, opens the window and plays.")
        {
            dataDir, content, windowed, fullscreen, size, level, seed, screenshot, after, profileFrames, bareGeometry, bot, forceResult, forceAfter,
        };

        // The game's own --version (with the commit) in place of the library's.
        Root.Options.Remove(Root.Options.OfType<VersionOption>().Single());
        // Added only once the library's option of the same name is gone, since two options called
        // --version on one command would clash when names are looked up.
        Root.Options.Add(version);

        Validate = new Command("validate", "check the content's level, ball, physics and settings files") { contentDir };
        Validate.Validators.Add(result =>
        {
            // The pattern matches only when exactly one token was typed. Leaving the argument out
            // gives no tokens and so no error, while validate "" or validate "  " is refused
            // instead of being taken as a folder name.
            if (result.GetResult(contentDir) is { Tokens: [{ Value: var dir }] } && string.IsNullOrWhiteSpace(dir))
            {
                result.AddError("validate: the content folder is empty text (leave it out for the one beside the executable)");
            }
        });

        Simulate = new Command("simulate", "play levels headless with the bot as the player; one JSON line per level and a summary")
        {
            levels, from, simulateSeed, simulateDataDir, simulateContent, report, seeds, workers, records, races,
        };
        // Hidden options still parse, so workers can be started with --races while the generated
        // help leaves it out.
        races.Hidden = true;
        // Any one of the three options is enough: "simulate --report" passes, while "simulate
        // --seed 3" gets the error.
        Simulate.Validators.Add(result =>
        {
            if (!result.Given(levels) && !result.Given(report) && !result.Given(races))
            {
                result.AddError("simulate: --levels N (N ≥ 1) is required");
            }
        });

        Root.Subcommands.Add(Validate);
        Root.Subcommands.Add(Simulate);
    }

    public RootCommand Root { get; }

    public Command Validate { get; }

    public Command Simulate { get; }

    /// <summary>The game's options from a parse of the root command.</summary>
    public HostOptions HostOptionsOf(ParseResult result) => new()
    {
        DataDirectory = result.GetValue(dataDir),
        ContentDirectory = result.GetValue(content),
        Windowed = result.GetValue(windowed),
        Fullscreen = result.GetValue(fullscreen),
        Width = result.GetValue(size).Width,
        Height = result.GetValue(size).Height,
        Level = result.GetValue(level),
        Seed = result.GetValue(seed),
        ScreenshotPath = result.GetValue(screenshot),
        ScreenshotAfter = result.GetValue(after),
        ProfileFrames = result.GetValue(profileFrames),
        BareGeometry = result.GetValue(bareGeometry),
        Bot = result.GetValue(bot),
        ForceResult = result.GetValue(forceResult),
        ForceAfter = result.GetValue(forceAfter),
    };

    /// <summary>True when <c>simulate</c> was asked for the balance report (or is one of its workers).</summary>
    public bool BalanceAsked(ParseResult result) => result.GetValue(report) || result.GetValue(races) is not null;

    /// <summary>True when the root command was asked for the version.</summary>
    public bool VersionAsked(ParseResult result) => result.GetValue(version);

    public string? ContentDirOf(ParseResult result) => result.GetValue(contentDir);

    /// <summary>
    /// Levels becomes 0 when --levels is absent, which the validator lets through only for the
    /// report and its workers. A missing --from stays null, so the saved level is kept, and a
    /// missing --seed becomes 1. The data folder is made absolute against the current directory;
    /// the content folder is passed on as typed.
    /// </summary>
    public SimulateOptions SimulateOptionsOf(ParseResult result) => new(
        result.GetValue(levels) ?? 0, result.GetValue(from), result.GetValue(simulateSeed) ?? 1,
        result.GetValue(simulateDataDir) is { } d ? Path.GetFullPath(d) : null, result.GetValue(simulateContent));

    /// <summary>The generated help of <paramref name="command"/>.</summary>
    public string HelpOf(Command command)
    {
        var path = new List<string>();
        // Climbs from the command to the root, inserting each name at the front because parents
        // are met after their children. For Simulate the parsed line is "simulate --help"; for
        // Root the loop does not run and only "--help" is left.
        for (var c = command; c is not null && c != Root; c = c.Parents.OfType<Command>().FirstOrDefault())
        {
            path.Insert(0, c.Name);
        }

        path.Add("--help");
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        // Runs the library's own help action with both streams sent to the writer, so the text is
        // returned to the caller instead of going to the console.
        Root.Parse(path).Invoke(new InvocationConfiguration { Output = text, Error = text });
        return text.ToString().TrimEnd();
    }

    /// <summary>The first problem of a failed parse as one line, in the program's own words.</summary>
    private static string FirstError(ParseResult result)
    {
        // Needs at least one error in the parse; Problem checks the count before calling.
        var message = result.Errors[0].Message;
        // Reworded only when the first error is itself about an unmatched token, so an earlier
        // complaint about a bad value is not hidden. "--foo" becomes "unknown option '--foo'" and
        // "foo" becomes "unexpected argument 'foo'". The test depends on the library's English
        // wording; any other text falls through to the plain message below.
        if (result.UnmatchedTokens.Count > 0 && message.StartsWith("Unrecognized command or argument", StringComparison.Ordinal))
        {
            var token = result.UnmatchedTokens[0];
            return token.StartsWith('-') ? $"unknown option '{token}'" : $"unexpected argument '{token}'";
        }

        // A message can span several lines, and callers are promised a single one.
        return message.ReplaceLineEndings(" ");
    }

    /// <summary>What is wrong with the command line, as one line, or null when nothing is.</summary>
    public string? Problem(ParseResult result) =>
        result.Errors.Count > 0 ? FirstError(result)
        : result.CommandResult.Command == Root ? CombinationProblem(result.CommandResult)
        : null;

    // Checked after the values parse: a bad value says more than a combination it is part of.
    private string? CombinationProblem(CommandResult result)
    {
        // The checks run in order and the first hit is returned, so a line that breaks several
        // rules reports one. For example, "--after 5 --profile-frames 100 --bare-geometry" stops
        // at --after.
        if (result.Given(windowed) && result.Given(fullscreen))
        {
            return "--windowed and --fullscreen exclude each other";
        }

        if (result.Given(after) && !result.Given(screenshot))
        {
            return "--after goes with --screenshot";
        }

        if (result.Given(bareGeometry) && !result.Given(profileFrames))
        {
            return "--bare-geometry goes with --profile-frames";
        }

        // Each of these two ends the run by its own condition, seconds played or frames drawn, so
        // one run cannot serve both.
        if (result.Given(screenshot) && result.Given(profileFrames))
        {
            return "--screenshot and --profile-frames exclude each other";
        }

        if (result.Given(forceAfter) && !result.Given(forceResult))
        {
            return "--force-after goes with --force-result";
        }

        return null;
    }

    /// <summary>
    /// Returns a boxed WindowSize, or null for any text that is not a size within the limits. The
    /// digits are read with no sign, spaces or separators allowed, and a number too large for an
    /// int fails the parse too.
    /// </summary>
    private static object? ReadSize(string text)
    {
        // Splits at the first x of either case. "1280x720" gives index 4, then 1280 and 720;
        // "x720" gives 0 and "1280" gives -1, both refused. In "1280x720x2" the second half is
        // "720x2", which does not parse.
        var x = text.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= MinWidth and <= MaxWidth && h is >= MinHeight and <= MaxHeight
                ? new WindowSize(w, h)
                : null;
    }
}

/// <summary>A window size in pixels, written as the command line takes it.</summary>
internal readonly record struct WindowSize(int Width, int Height)
{
    /// <summary>
    /// Writes the form that ReadSize accepts, so a printed size such as 800x600 can be typed back.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}
