using Twofold.Game.Content;

namespace Twofold.Desktop.Commands;

/// <summary><c>validate [content-dir]</c>: checks the content, prints each problem or a summary line.</summary>
internal static class ValidateCommand
{
    /// <summary>Runs the command; returns the process exit code (0 valid, 1 problems).</summary>
    public static int Run(string? contentDir, TextWriter output)
    {
        var directory = ContentDirectory.Find(contentDir);
        if (directory is null)
        {
            output.WriteLine("content directory not found: no content/ next to the executable or above the current directory");
            return 1;
        }

        if (!Directory.Exists(directory))
        {
            output.WriteLine($"content directory not found: {directory}");
            return 1;
        }

        var result = ContentLoader.Load(directory);
        foreach (var problem in result.Problems)
        {
            output.WriteLine(problem.ToString());
        }

        if (!result.IsValid)
        {
            return 1;
        }

        var content = result.Content;
        output.WriteLine(
            $"content OK: {content.Balls?.Entries.Count ?? 0} ball values, {content.Levels.Count} levels, loop from level {content.Settings.LoopStartLevel}");
        return 0;
    }
}
