namespace Twofold.Game.Content;

/// <summary>Finds the content directory.</summary>
public static class ContentDirectory
{
    /// <summary>The folder name of the content directory.</summary>
    public const string FolderName = "content";

    /// <summary>
    /// The content directory: <paramref name="overridePath"/> when given (made absolute, not checked), else
    /// <c>content/</c> next to the executable, else the first <c>content/</c> holding balls.json found walking up
    /// from the current directory; null when none is found.
    /// </summary>
    public static string? Find(string? overridePath) =>
        Find(overridePath, AppContext.BaseDirectory, Directory.GetCurrentDirectory());

    /// <summary><see cref="Find(string?)"/> with explicit executable and current directories.</summary>
    public static string? Find(string? overridePath, string baseDirectory, string currentDirectory)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            return Path.GetFullPath(overridePath, currentDirectory);
        }

        var besideExecutable = Path.Combine(baseDirectory, FolderName);
        if (Directory.Exists(besideExecutable))
        {
            return Path.GetFullPath(besideExecutable);
        }

        for (var dir = new DirectoryInfo(currentDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (File.Exists(Path.Combine(candidate, ContentLoader.BallsFile)))
            {
                return candidate;
            }
        }

        return null;
    }
}
