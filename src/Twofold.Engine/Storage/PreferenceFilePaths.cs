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
        Temp = NewTemp();
    }

    public string Directory { get; }

    public string Primary { get; }

    public string Backup { get; }

    /// <summary>
    /// This writer's temp name, unique so two writers (stores or processes) never share one. Every save reuses
    /// it, since each one renames it away; <see cref="RenewTemp"/> picks another when a leftover may block it.
    /// </summary>
    public string Temp { get; private set; }

    /// <summary>A fresh <see cref="Temp"/>, for when the last one could not be deleted.</summary>
    public void RenewTemp() => Temp = NewTemp();

    private string NewTemp() => Path.Combine(Directory, $"{PrimaryName}.{Guid.NewGuid():N}.tmp");

    /// <summary>Where a corrupt primary is kept; <paramref name="attempt"/> &gt; 1 avoids clashes within a second.</summary>
    public string Corrupt(DateTime utc, int attempt)
    {
        var name = PrimaryName + ".corrupt-" + utc.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        return Path.Combine(Directory, attempt > 1 ? $"{name}-{attempt}" : name);
    }
}
