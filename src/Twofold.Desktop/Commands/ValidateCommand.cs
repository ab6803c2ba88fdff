using Twofold.Desktop.Text;
using Twofold.Engine.Physics;
using Twofold.Game.Content;
using Twofold.Game.Platform;

namespace Twofold.Desktop.Commands;

/// <summary>
/// <c>validate [content-dir]</c>: checks every content file the game reads (levels, balls, obstacles, arena,
/// game settings, physics layers, platform settings, the font), prints each problem or a summary line.
/// </summary>
internal static class ValidateCommand
{
    /// <summary>Runs the command; returns the process exit code (0 valid, 1 problems, 2 a bad command line).</summary>
    /// <remarks>The command line (one content folder at most, not empty text) is checked before it runs.</remarks>
    public static int Run(string? contentDir, TextWriter output)
    {
        var directory = ContentDirectory.Find(contentDir);
        if (directory is null)
        {
            output.WriteLine("content directory not found: no content/ beside the executable");
            return ExitCodes.BadContent;
        }

        if (!Directory.Exists(directory))
        {
            output.WriteLine($"content directory not found: {directory}");
            return ExitCodes.BadContent;
        }

        var result = ContentLoader.Load(directory);
        List<ContentProblem> problems = [.. result.Problems, .. PhysicsProblems(directory), .. PlatformSettingsReader.Check(directory), .. FontProblems(directory)];
        foreach (var problem in problems)
        {
            output.WriteLine(problem.ToString());
        }

        if (problems.Count > 0)
        {
            return ExitCodes.BadContent;
        }

        var content = result.Content;
        output.WriteLine(
            $"content OK: {content.Balls?.Entries.Count ?? 0} ball values, {content.Levels.Count} levels, loop from level {content.Settings.LoopStartLevel}");
        return ExitCodes.Ok;
    }

    private const string PhysicsFile = "physics.json";

    private static IEnumerable<ContentProblem> PhysicsProblems(string directory)
    {
        var path = Path.Combine(directory, PhysicsFile);
        string? problem = null;
        try
        {
            CollisionMatrix.Load(path);
        }
        catch (FileNotFoundException)
        {
            problem = "file missing";
        }
        catch (FormatException e)
        {
            problem = e.Message.StartsWith(path + ": ", StringComparison.Ordinal) ? e.Message[(path.Length + 2)..] : e.Message;
        }

        return problem is null ? [] : [new ContentProblem(PhysicsFile, null, problem)];
    }

    private static IEnumerable<ContentProblem> FontProblems(string directory)
    {
        var relative = $"fonts/{GameFont.FileName}";
        var bytes = FontCheck.Read(Path.Combine(directory, "fonts", GameFont.FileName), FontCheck.GameCodepoints(), out var problem);
        return bytes is not null ? [] : [new ContentProblem(relative, null, problem ?? "file missing")];
    }
}
