namespace Twofold.Game.Content;

/// <summary>Finds the content directory.</summary>
public static class ContentDirectory
{
    /// <summary>The folder name of the content directory.</summary>
    public const string FolderName = "content";

    /// <summary>
    /// The content directory: <paramref name="overridePath"/> when given (made absolute against the current
    /// directory, not checked), else <c>content/</c> beside the executable; null when that is missing. The
    /// current directory is never searched: a folder planted there must not change what the game loads.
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
        return Directory.Exists(besideExecutable) ? Path.GetFullPath(besideExecutable) : null;
    }
}
