namespace Twofold.Engine.Storage;

/// <summary>Finds the folder where the game keeps preferences and logs.</summary>
public static class DataDirectory
{
    /// <summary>Name of the game's folder inside the user data folder.</summary>
    public const string AppFolderName = "twofold";

    /// <summary>
    /// Resolves the data directory from the process environment (<c>XDG_DATA_HOME</c> and the
    /// user profile folder); see <see cref="Resolve(string?, string?, string?)"/>.
    /// </summary>
    /// <param name="overridePath">Explicit directory; wins when not null or empty.</param>
    /// <returns>An absolute path; the directory may not exist yet.</returns>
    public static string Resolve(string? overridePath) =>
        Resolve(
            overridePath,
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// Resolves the data directory from given environment values: <paramref name="overridePath"/>
    /// (made absolute) if set; else <c>$XDG_DATA_HOME/twofold</c> if that is an absolute path
    /// (a relative one is ignored, as the XDG base directory rules require); else
    /// <c>~/.local/share/twofold</c>.
    /// </summary>
    /// <param name="overridePath">Explicit directory; wins when not null or empty.</param>
    /// <param name="xdgDataHome">Value of <c>XDG_DATA_HOME</c>, or null when unset.</param>
    /// <param name="home">The user's home folder.</param>
    /// <returns>An absolute path; the directory may not exist yet.</returns>
    /// <exception cref="InvalidOperationException">No override, no usable XDG value and no home folder.</exception>
    public static string Resolve(string? overridePath, string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrEmpty(overridePath))
        {
            return Path.GetFullPath(overridePath);
        }

        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, AppFolderName);
        }

        if (string.IsNullOrEmpty(home))
        {
            throw new InvalidOperationException("Cannot find a data directory: no home folder and no usable XDG_DATA_HOME.");
        }

        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
