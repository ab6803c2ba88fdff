using Twofold.Engine.Diagnostics;

namespace Twofold.Engine.Storage;

/// <summary>
/// Preferences kept in <c>prefs.json</c> in a data directory, as
/// <c>{"format":1,"values":{"key":123}}</c>. Values are loaded once by the constructor;
/// <see cref="SetInt"/> and the other setters change memory only, and nothing reaches the
/// disk until the game calls <see cref="Save"/>. No background threads, nothing to dispose.
/// </summary>
/// <remarks>
/// <para>
/// A save writes a unique temp file and fsyncs it, renames the previous <c>prefs.json</c> to
/// <c>prefs.json.bak</c>, renames the temp to <c>prefs.json</c>, then fsyncs the directory.
/// Every rename is atomic and the new data is on disk before the first one, so after a crash or
/// power cut at any instant <c>prefs.json</c> or <c>prefs.json.bak</c> holds a complete file, and
/// loading takes the newest good one.
/// </para>
/// <para>
/// A bad <c>prefs.json</c> (unreadable, empty, not UTF-8 or JSON, wrong shape, over 1 MiB, a newer
/// format, not a regular file such as a FIFO or device, which is refused without blocking, or a value outside
/// the bounds given to the constructor) is renamed to <c>prefs.json.corrupt-yyyyMMddTHHmmssZ</c> (UTC), the backup is loaded
/// if good, else the store starts empty; one error line goes to the log. A missing file is not an
/// error. The next save writes a fresh file.
/// </para>
/// </remarks>
public sealed class FilePreferenceStore : IPreferenceStore
{
    /// <summary>Name of the preferences file in the data directory.</summary>
    public const string FileName = PreferenceFilePaths.PrimaryName;

    private readonly object saveGate = new();
    private readonly Log log;
    private readonly PreferenceFilePaths paths;
    private readonly StoreFileSystem fileSystem;
    private readonly PreferenceValues values;
    private readonly PreferenceFileWriter writer = new();

    // Only a file known to be good may become the backup; a corrupt primary that could not be
    // moved aside is overwritten instead, so the good backup survives.
    private bool primaryIsGood;

    /// <summary>Opens the store and loads what is on disk; never throws for IO errors.</summary>
    /// <param name="log">Receives load and save problems.</param>
    /// <param name="dataDirectory">Directory to use; null resolves the default via <see cref="DataDirectory.Resolve(string?)"/>.</param>
    public FilePreferenceStore(Log log, string? dataDirectory = null)
        : this(log, dataDirectory, StoreFileSystem.Real)
    {
    }

    /// <summary>
    /// Opens the store like <see cref="FilePreferenceStore(Log, string?)"/>; a file holding a value outside
    /// its <paramref name="bounds"/> counts as damaged: it is kept aside and the backup is loaded, as for a
    /// file that is not JSON.
    /// </summary>
    /// <param name="log">Receives load and save problems.</param>
    /// <param name="dataDirectory">Directory to use; null resolves the default via <see cref="DataDirectory.Resolve(string?)"/>.</param>
    /// <param name="bounds">The range each listed key's saved value must lie in.</param>
    public FilePreferenceStore(Log log, string? dataDirectory, IReadOnlyList<PreferenceBound> bounds)
        : this(log, dataDirectory, StoreFileSystem.Real, bounds)
    {
    }

    internal FilePreferenceStore(Log log, string? dataDirectory, StoreFileSystem fileSystem, IReadOnlyList<PreferenceBound>? bounds = null)
    {
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.fileSystem = fileSystem;
        paths = new PreferenceFilePaths(DataDirectory.Resolve(dataDirectory));
        var (loaded, fromPrimary) = PreferenceFileLoader.Load(paths, fileSystem, log, DateTime.UtcNow, bounds);
        values = new PreferenceValues(loaded);
        primaryIsGood = fromPrimary;

        // The first file is made now, in memory only, and the save's libc calls are bound: their one-time costs
        // fall at start-up, not at a win in play.
        _ = writer.Write(values);
        _ = LibcFile.Usable;
    }

    /// <summary>Absolute path of the data directory holding the file.</summary>
    public string DirectoryPath => paths.Directory;

    /// <summary>Absolute path of <c>prefs.json</c>.</summary>
    public string FilePath => paths.Primary;

    /// <inheritdoc />
    public bool HasKey(string key) => values.HasKey(key);

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0) => values.GetInt(key, defaultValue);

    /// <inheritdoc />
    public void SetInt(string key, int value) => values.SetInt(key, value);

    /// <inheritdoc />
    public void DeleteKey(string key) => values.DeleteKey(key);

    /// <inheritdoc />
    public void DeleteAll() => values.DeleteAll();

    /// <summary>
    /// Writes the current values crash-safely (see the class remarks). On any IO error, such as a
    /// full disk, the temp file is deleted, the previous save stays intact and one error line is logged.
    /// On Linux a save that succeeds allocates no managed memory, so the game can save in the middle of
    /// play: the buffers are kept from save to save (with room for a few dozen keys made ahead) and the
    /// system calls are bound when the store opens.
    /// </summary>
    /// <returns>True when the new values are in <c>prefs.json</c>.</returns>
    public bool Save()
    {
        lock (saveGate)
        {
            // Snapshot under the lock so concurrent saves land in call order.
            var bytes = writer.Write(values);
            var temp = paths.Temp;
            var tempMayExist = false;
            try
            {
                if (!Directory.Exists(paths.Directory))
                {
                    Directory.CreateDirectory(paths.Directory);
                }

                tempMayExist = true;
                fileSystem.WriteDurably(temp, bytes);

                // Order matters: the old file is always complete under one of the two names.
                if (primaryIsGood && File.Exists(paths.Primary))
                {
                    fileSystem.Move(paths.Primary, paths.Backup);
                }

                fileSystem.Move(temp, paths.Primary);
                tempMayExist = false;
                primaryIsGood = true;
                fileSystem.SyncDirectory(paths.Directory);
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (tempMayExist && !DeleteQuietly(temp))
                {
                    // The next save must not find its name taken.
                    paths.RenewTemp();
                }

                log.Error($"{paths.Primary}: save failed, previous save kept ({ex.Message})");
                return false;
            }
        }
    }

    /// <returns>False when the file may still be there.</returns>
    private static bool DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The next load sweeps leftover temps.
            return false;
        }
    }
}
