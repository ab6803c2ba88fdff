/*
 * Builds a ContentSet in dependency order: the catalogue, obstacle kinds and arena come first
 * because LevelReader needs all three, and the levels last. ReadFile gives each file its own
 * FileProblems, all feeding one shared list, and turns a result into null if reading it raised a
 * problem. Load then decides by null checks what can go on, and fills gaps with empty lists or
 * default settings.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Twofold.Game.Content;

/// <summary>
/// Loads and checks a content directory: balls.json, obstacles.json, arena.json, game.json and levels/NNN.json.
/// Pure and bounded: reads only those files, each at most <see cref="ContentRules.MaxFileBytes"/> bytes, and
/// never throws for bad content — every problem is reported as one <see cref="ContentProblem"/>.
/// </summary>
public static partial class ContentLoader
{
    public const string BallsFile = "balls.json";
    public const string ObstacleKindsFile = "obstacles.json";
    public const string ArenaFile = "arena.json";
    public const string GameFile = "game.json";
    public const string LevelsFolder = "levels";

    /// <summary>Level file numbers run from 001 to this.</summary>
    public const int MaxLevels = 999;

    /// <summary>Loads everything that is valid and reports every problem found.</summary>
    /// <param name="contentDirectory">The content directory (the one holding balls.json).</param>
    public static ContentLoadResult Load(string contentDirectory)
    {
        // A null path is a caller's error and throws, while a missing directory is reported as a
        // problem with an empty set.
        ArgumentNullException.ThrowIfNull(contentDirectory);
        var problems = new List<ContentProblem>();
        if (!Directory.Exists(contentDirectory))
        {
            problems.Add(new ContentProblem(".", null, $"content directory not found: {contentDirectory}"));
            return new ContentLoadResult(new ContentSet(null, [], null, [], GameSettings.Default, 0), problems);
        }

        var balls = ReadFile(contentDirectory, BallsFile, problems, CatalogueReader.Read);
        var kinds = ReadFile(contentDirectory, ObstacleKindsFile, problems, ObstacleKindsReader.Read);
        var arena = ReadFile(contentDirectory, ArenaFile, problems, (root, p) =>
        {
            // The verdict of ArenaReader.Check is taken from the problem count, so an arena that
            // was built but broke a rule is still dropped.
            var before = p.Count;
            var result = ArenaReader.Read(root, p, null, complete: true)?.ToArena();
            if (result is not null)
            {
                ArenaReader.Check(result, p, null);
            }

            return p.Count == before ? result : null;
        });
        var settings = ReadFile(contentDirectory, GameFile, problems, GameSettingsReader.Read);

        // Listed even when no level can be loaded, because the count feeds the loop check and
        // LevelFileCount below.
        var levelFiles = FindLevelFiles(contentDirectory, problems);
        var levels = new List<LevelDefinition>();
        if (balls is null || kinds is null || arena is null)
        {
            var broken = new[] { (BallsFile, (object?)balls), (ObstacleKindsFile, kinds), (ArenaFile, arena) }
                .Where(f => f.Item2 is null).Select(f => f.Item1);
            problems.Add(new ContentProblem(LevelsFolder + "/", null, $"no level loaded: {Text.List(broken)} must be valid first"));
        }
        else
        {
            foreach (var (number, path) in levelFiles)
            {
                var level = ReadFile(contentDirectory, path, problems, (root, p) => LevelReader.Read(root, p, number, balls, kinds, arena));
                if (level is not null)
                {
                    levels.Add(level);
                }
            }
        }

        // Compared with the number of listed files, not of valid levels, so a broken level does
        // not invalidate the loop start. With 5 files, 5 passes, while 6 is reported and replaced
        // by the default of 1.
        if (settings is not null && levelFiles.Count > 0 && settings.LoopStartLevel > levelFiles.Count)
        {
            problems.Add(new ContentProblem(GameFile, null, $"loopStartLevel {settings.LoopStartLevel} is past the last level, {levelFiles.Count}"));
            settings = null;
        }

        var set = new ContentSet(balls, kinds ?? [], arena, levels, settings ?? GameSettings.Default, levelFiles.Count);
        return new ContentLoadResult(set, problems);
    }

    /// <summary>The level files, numbered from 001 without gaps; other names and gaps are reported.</summary>
    private static List<(int Number, string Path)> FindLevelFiles(string contentDirectory, List<ContentProblem> problems)
    {
        var folder = Path.Combine(contentDirectory, LevelsFolder);
        var result = new List<(int Number, string Path)>();
        string[] names;
        try
        {
            if (!Directory.Exists(folder))
            {
                problems.Add(new ContentProblem(LevelsFolder + "/", null, "folder missing"));
                return result;
            }

            // Enumeration is lazy, so listing errors surface here, inside the try. Take bounds the
            // list before it is sorted, and for three-digit names ordinal order is numeric order.
            names = [.. Directory.EnumerateFiles(folder, "*.json", SearchOption.TopDirectoryOnly)
                .Select(Path.GetFileName)
                .OfType<string>()
                .Where(n => n.EndsWith(".json", StringComparison.Ordinal))
                .Take(MaxLevels + 1)
                .Order(StringComparer.Ordinal)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            problems.Add(new ContentProblem(LevelsFolder + "/", null, $"cannot be listed: {e.GetType().Name}"));
            return result;
        }

        foreach (var name in names)
        {
            var relative = $"{LevelsFolder}/{name}";
            // 000 fits the pattern, but numbering starts at 1. A misnamed file is skipped without
            // using up a number.
            if (!LevelFileName().IsMatch(name) || name == "000.json")
            {
                problems.Add(new ContentProblem(relative, null, "file name must be a level number of three digits from 001, like 001.json"));
                continue;
            }

            var number = int.Parse(name.AsSpan(0, 3), System.Globalization.CultureInfo.InvariantCulture);
            // At this point result holds levels 1 to n, so the next must be n + 1. With 001, 002
            // and 004, level 003 is reported missing and the loop ends with two files, leaving out
            // 004 and all after it.
            if (number != result.Count + 1)
            {
                problems.Add(new ContentProblem(relative, null, $"level {result.Count + 1:000}.json is missing: level files are numbered from 001 without gaps"));
                break;
            }

            result.Add((number, relative));
        }

        // Added only if nothing was reported for the folder yet: a lone 002.json already gave
        // "001.json is missing".
        if (result.Count == 0 && !problems.Any(p => p.File.StartsWith(LevelsFolder + "/", StringComparison.Ordinal)))
        {
            problems.Add(new ContentProblem(LevelsFolder + "/", null, "no level files"));
        }

        return result;
    }

    /// <summary>
    /// The JSON document is disposed on return, so the read callback must copy out what it needs
    /// and not keep a JsonElement in its result.
    /// </summary>
    private static T? ReadFile<T>(string contentDirectory, string relative, List<ContentProblem> sink, Func<JsonElement, FileProblems, T?> read)
        where T : class
    {
        var problems = new FileProblems(relative, sink);
        using var document = JsonFile.Read(Path.Combine(contentDirectory, relative), problems);
        if (document is null)
        {
            return null;
        }

        var before = problems.Count;
        var result = read(document.RootElement, problems);
        return problems.Count == before ? result : null;
    }

    /// <summary>
    /// [0-9] rather than \d, which in .NET also matches other Unicode digits that int.Parse would
    /// reject with an exception.
    /// </summary>
    [GeneratedRegex("^[0-9]{3}\\.json$", RegexOptions.CultureInvariant)]
    private static partial Regex LevelFileName();
}
