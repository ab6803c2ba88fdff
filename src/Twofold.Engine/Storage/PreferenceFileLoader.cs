using Twofold.Engine.Diagnostics;

namespace Twofold.Engine.Storage;

/// <summary>
/// Loads the primary file, falling back to the backup; a bad primary is moved aside and
/// reported in exactly one error line. Never throws for IO errors.
/// </summary>
internal static class PreferenceFileLoader
{
    /// <returns>The values, and whether they came from a good primary file.</returns>
    public static (Dictionary<string, int> Values, bool FromPrimary) Load(
        PreferenceFilePaths paths, StoreFileSystem fileSystem, Log log, DateTime utcNow, IReadOnlyList<PreferenceBound>? bounds = null)
    {
        DeleteStaleTemps(paths);

        var primary = Read(paths.Primary, bounds);
        if (primary.Values is { } loaded)
        {
            return (loaded, true);
        }

        var backup = Read(paths.Backup, bounds);
        if (primary.IsMissing)
        {
            // A missing primary beside a backup means a save stopped between its two renames.
            if (backup.Values is { } fromBackup)
            {
                log.Info($"{paths.Primary}: missing, loaded {PreferenceFilePaths.BackupName}");
                return (fromBackup, false);
            }

            if (!backup.IsMissing)
            {
                log.Error($"{paths.Primary}: missing; {PreferenceFilePaths.BackupName}: {backup.Problem}; started from defaults");
            }

            return (Empty(), false);
        }

        var aside = MoveAside(paths, fileSystem, utcNow);
        var outcome = backup switch
        {
            { Values: not null } => "loaded the backup",
            { IsMissing: true } => "no backup, started from defaults",
            _ => $"{PreferenceFilePaths.BackupName}: {backup.Problem}, started from defaults",
        };
        log.Error($"{paths.Primary}: {primary.Problem}; {aside}; {outcome}");
        return (backup.Values ?? Empty(), false);
    }

    private static ReadResult Read(string path, IReadOnlyList<PreferenceBound>? bounds)
    {
        if (Directory.Exists(path))
        {
            return new ReadResult(null, "unreadable (a folder, not a file)");
        }

        var read = RegularFile.ReadAll(path, PreferenceFileFormat.MaxFileBytes);
        if (read.Bytes is not { } bytes)
        {
            return new ReadResult(null, read.Problem);
        }

        var problem = PreferenceFileFormat.TryRead(bytes, out var values) ?? OutOfBounds(values, bounds);
        return problem is null ? new ReadResult(values, null) : new ReadResult(null, problem);
    }

    // A value no build ever saves (a level below 1, say) is damage too: the backup is better than it.
    private static string? OutOfBounds(Dictionary<string, int> values, IReadOnlyList<PreferenceBound>? bounds)
    {
        foreach (var bound in bounds ?? [])
        {
            if (values.TryGetValue(bound.Key, out var value) && (value < bound.Min || value > bound.Max))
            {
                var limit = value < bound.Min ? $"below {bound.Min}" : $"above {bound.Max}";
                return $"value of \"{bound.Key}\" is {value}, {limit}";
            }
        }

        return null;
    }

    private static string MoveAside(PreferenceFilePaths paths, StoreFileSystem fileSystem, DateTime utcNow)
    {
        try
        {
            for (var attempt = 1; ; attempt++)
            {
                var target = paths.Corrupt(utcNow, attempt);
                if (!Path.Exists(target))
                {
                    // No overwrite: an earlier kept file is evidence too.
                    fileSystem.Move(paths.Primary, target, overwrite: false);
                    return "kept as " + Path.GetFileName(target);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"could not move it aside ({ex.Message})";
        }
    }

    // Temps are left only by a save that was killed; nothing else writes that pattern.
    private static void DeleteStaleTemps(PreferenceFilePaths paths)
    {
        try
        {
            foreach (var temp in Directory.EnumerateFiles(paths.Directory, PreferenceFilePaths.TempPattern))
            {
                File.Delete(temp);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Leftovers only cost disk space; loading must go on.
        }
    }

    private static Dictionary<string, int> Empty() => new(StringComparer.Ordinal);

    private readonly record struct ReadResult(Dictionary<string, int>? Values, string? Problem)
    {
        public bool IsMissing => Values is null && Problem is null;
    }
}
