using System.Globalization;

namespace Twofold.Engine.Storage;

/// <summary>Names of the files a <see cref="FilePreferenceStore"/> keeps in its directory.</summary>
internal sealed class PreferenceFilePaths
{
    public const string PrimaryName = "prefs.json";
    public const string BackupName = PrimaryName + ".bak";
    public const string TempPattern = PrimaryName + ".*.tmp";

    public PreferenceFilePaths(string directory)
    {
        Directory = directory;
        Primary = Path.Combine(directory, PrimaryName);
        Backup = Path.Combine(directory, BackupName);
    }

    public string Directory { get; }

    public string Primary { get; }

    public string Backup { get; }

    /// <summary>A fresh temp name, unique so two writers never share one.</summary>
    public string NewTemp() => Path.Combine(Directory, $"{PrimaryName}.{Guid.NewGuid():N}.tmp");

    /// <summary>Where a corrupt primary is kept; <paramref name="attempt"/> &gt; 1 avoids clashes within a second.</summary>
    public string Corrupt(DateTime utc, int attempt)
    {
        var name = PrimaryName + ".corrupt-" + utc.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        return Path.Combine(Directory, attempt > 1 ? $"{name}-{attempt}" : name);
    }
}
