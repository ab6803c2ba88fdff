using System.Reflection;

namespace Twofold.Desktop.Branding;

/// <summary>
/// The game's version and the commit it was built from, as the build stamped them into the informational
/// version (<c>1.0.0+commit</c>); one text for --version, the log and the release.
/// </summary>
internal static class GameVersion
{
    private static readonly (string Version, string? Commit) Stamped = Split(
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0");

    /// <summary>The version set in Directory.Build.props, e.g. 1.0.0.</summary>
    public static string Version => Stamped.Version;

    /// <summary>The short commit, or null for a build made without git.</summary>
    public static string? Commit => Stamped.Commit;

    /// <summary>"Twofold 1.0.0 (commit)", with "unknown commit" for a build made without git.</summary>
    public static string Text => Describe(Stamped.Version, Stamped.Commit);

    public static string Describe(string version, string? commit) => $"Twofold {version} ({commit ?? "unknown commit"})";

    /// <summary>Splits <c>1.0.0+commit</c> into the version and the commit (null when there is none).</summary>
    public static (string Version, string? Commit) Split(string informational)
    {
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0)
        {
            return (informational, null);
        }

        var commit = informational[(plus + 1)..];
        return (informational[..plus], commit.Length == 0 ? null : commit);
    }
}
