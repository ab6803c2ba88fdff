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
        PreferenceFilePaths paths, StoreFileSystem fileSystem, Log log, DateTime utcNow)
    {
        DeleteStaleTemps(paths);

        var primary = Read(paths.Primary);
        if (primary.Values is { } loaded)
        {
            return (loaded, true);
        }

        var backup = Read(paths.Backup);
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

    private static ReadResult Read(string path)
    {
        if (Directory.Exists(path))
        {
            return new ReadResult(null, "unreadable (a folder, not a file)");
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > PreferenceFileFormat.MaxFileBytes)
            {
                return new ReadResult(null, $"larger than 1 MiB ({stream.Length} bytes)");
            }

            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            var problem = PreferenceFileFormat.TryRead(bytes, out var values);
            return problem is null ? new ReadResult(values, null) : new ReadResult(null, problem);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return new ReadResult(null, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new ReadResult(null, $"unreadable ({ex.Message})");
        }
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
