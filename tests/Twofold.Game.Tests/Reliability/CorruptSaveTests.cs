/*
 * Tests how the game starts from a damaged save file and that it can save again afterwards. Each
 * test writes a bad prefs.json into its own temporary folder, opens a FilePreferenceStore on it,
 * and runs the start scene for one frame. It then checks the level, the single error line and the
 * file kept aside. Completing a level and reading the folder through a second store shows what
 * really reached the disk. The static registrations must be cleared before each runtime is built,
 * because the game is reached through GameManager.instance.
 */
using Twofold.Engine;
using Twofold.Engine.Diagnostics;
using Twofold.Engine.Storage;
using Twofold.Game.Content;
using Twofold.Game.Flow;
using Twofold.Game.Scenes;
using Twofold.Game.Tests.Support;
using Twofold.Testing;

namespace Twofold.Game.Tests.Reliability;

public sealed class CorruptSaveTests : IDisposable
{
    /// <summary>
    /// Loaded once and shared by the tests here, which pass it to the scene builder.
    /// </summary>
    private static readonly ContentSet Shipped = ContentLoader.Load(ContentDirectory.Find(null)!).Content;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees another's
    /// files. Dispose removes the folder with everything kept aside in it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("twofold-corrupt-").FullName;

    private string Prefs => Path.Combine(dir, "prefs.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>Each kind of damage, and the words the one error line must carry.</summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "truncated", "not valid JSON" },
        { "empty", "empty file" },
        { "garbage", "not valid UTF-8" },
        { "wrong shape", "top level is not a JSON object" },
        { "wrong value type", "value of \"level\" is not a 32-bit integer" },
        { "huge", "larger than 1 MiB" },
        { "50 MB", "larger than 1 MiB (52428800 bytes)" },

        // Root reads any file whatever its mode bits, so a folder in the file's place stands in for an
        // unreadable file; the mode-bit case is a test of its own, skipped for root.
        { "folder in its place", "unreadable (a folder, not a file)" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedSave_StartsTheGameAtLevelOne_WithOneLine_KeepsTheFileAside_AndSavesAgain(string kind, string problem) =>
        StartsOverFrom(kind, problem);

    [NotRootFact]
    public void UnreadableSave_StartsTheGameAtLevelOne_WithOneLine_KeepsTheFileAside_AndSavesAgain() =>
        StartsOverFrom("no read permission", "unreadable");

    /// <summary>
    /// Shared body of both tests above. The file is spoiled before the store is created, since the
    /// constructor is where the save is read and the allocation is measured.
    /// </summary>
    private void StartsOverFrom(string kind, string problem)
    {
        Spoil(kind);
        GameTestRuntime.ClearStaticRegistrations();
        var capture = new CaptureLogSink();
        var log = new Log(capture);

        // A huge file is judged by its length, never read whole.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var store = new FilePreferenceStore(log, dir);
        // The limit is 262,144 bytes, far below the 2 MiB and 50 MiB files, so reading either into
        // memory would fail here. The counter covers the current thread alone, which keeps tests
        // running in parallel out of the figure.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 256 * 1024);

        // Exceptions thrown in game callbacks reach the test instead of being swallowed by the
        // runtime.
        var runtime = new GameRuntime(store, log) { RethrowCallbackExceptions = true };
        runtime.Scenes.AddToBuildList(new Engine.Scenes.SceneDefinition("Start", rt => StartSceneBuilder.Build(rt, Shipped)));
        runtime.Scenes.LoadScene("Start");
        runtime.Frame(1 / 60.0);

        var game = GameManager.instance!;
        Assert.Equal(1, game.currentLevel);
        // Single fails on no error as well as on two, so one damaged file must give one line.
        var line = Assert.Single(capture.Errors);
        Assert.StartsWith($"{Prefs}: ", line.Message);
        Assert.Contains(problem, line.Message);
        Assert.Contains("kept as prefs.json.corrupt-", line.Message);
        Assert.True(Directory.GetFileSystemEntries(dir, "prefs.json.corrupt-*").Length == 1, $"the {kind} file is kept aside");

        // Starting over means level 1 and no gems, so a win with 5 gems must save level 2 and 5
        // gems.
        game.gemCountInLevel = 5;
        game.LevelComplete();
        var rereadLog = new CaptureLogSink();
        // A new store has nothing in memory from the first one, so these values come from the
        // file. Its empty log shows that the new save loads without complaint.
        var reread = new FilePreferenceStore(new Log(rereadLog), dir);
        Assert.Equal((2, 5), (reread.GetInt("level"), reread.GetInt("gem")));
        Assert.Empty(rereadLog.Lines);
    }

    /// <summary>Saved values no build writes: the file is damaged, though it is well-formed JSON.</summary>
    public static TheoryData<string, string> ImpossibleValues => new()
    {
        { "\"level\":0,\"gem\":5", "value of \"level\" is 0, below 1" },
        { "\"level\":-3,\"gem\":5", "value of \"level\" is -3, below 1" },
        { "\"level\":2,\"gem\":-1", "value of \"gem\" is -1, below 0" },
    };

    /// <summary>
    /// Unlike the cases above, a good backup exists here. The store must reject the main file, load
    /// level 7 with 3 gems from the backup, and still report just one error.
    /// </summary>
    [Theory]
    [MemberData(nameof(ImpossibleValues))]
    public void AnImpossibleValueInTheSave_KeepsItAside_AndTheGoodBackupSurvivesTheNextSave(string values, string problem)
    {
        // Doubled braces are literal ones in an interpolated string. The first row becomes
        // {"format":1,"values":{"level":0,"gem":5}}.
        File.WriteAllText(Prefs, $"{{\"format\":1,\"values\":{{{values}}}}}");
        File.WriteAllText(Prefs + ".bak", "{\"format\":1,\"values\":{\"gem\":3,\"level\":7}}");
        GameTestRuntime.ClearStaticRegistrations();
        var capture = new CaptureLogSink();
        var log = new Log(capture);
        // SavedBounds gives the store the lowest value allowed per key. The values are valid
        // integers, so without these bounds nothing in the JSON itself would mark them as damage.
        var runtime = new GameRuntime(new FilePreferenceStore(log, dir, GameManager.SavedBounds), log) { RethrowCallbackExceptions = true };
        runtime.Scenes.AddToBuildList(new Engine.Scenes.SceneDefinition("Start", rt => StartSceneBuilder.Build(rt, Shipped)));
        runtime.Scenes.LoadScene("Start");
        runtime.Frame(1 / 60.0);

        var game = GameManager.instance!;
        Assert.Equal((7, 3), (game.currentLevel, game.gemCountTotal));
        var line = Assert.Single(capture.Errors).Message;
        Assert.Contains(problem, line);
        Assert.Contains("loaded the backup", line);
        Assert.Single(Directory.GetFileSystemEntries(dir, "prefs.json.corrupt-*"));

        // The win saves over the damaged file only: the backup still holds the good save it was.
        game.gemCountInLevel = 2;
        game.LevelComplete();
        // The win moves level 7 to 8 and adds 2 gems to the 3 from the backup, giving 5.
        var reread = new FilePreferenceStore(new Log(new CaptureLogSink()), dir, GameManager.SavedBounds);
        Assert.Equal((8, 5), (reread.GetInt("level"), reread.GetInt("gem")));
        Assert.Contains("\"level\":7", File.ReadAllText(Prefs + ".bak"));
    }

    /// <summary>
    /// Puts one kind of damage at the save's path. The names must match the rows of Damage, plus
    /// the permission case that has its own test.
    /// </summary>
    private void Spoil(string kind)
    {
        switch (kind)
        {
            case "truncated": File.WriteAllBytes(Prefs, "{\"format\":1,\"values\":{\"level\":7,"u8.ToArray()); break;
            case "empty": File.WriteAllBytes(Prefs, []); break;
            // The byte 0xFF never occurs in valid UTF-8, so decoding fails before any JSON is
            // parsed.
            case "garbage": File.WriteAllBytes(Prefs, [0xFF, 0x00, 0x13, 0x37, 0xC3, 0x28, 0x01]); break;
            case "wrong shape": File.WriteAllBytes(Prefs, "[1, 2, 3]"u8.ToArray()); break;
            // Well-formed JSON of the right shape, so the type of the value is the sole problem.
            case "wrong value type": File.WriteAllBytes(Prefs, "{\"format\":1,\"values\":{\"level\":\"seven\"}}"u8.ToArray()); break;
            case "huge": File.WriteAllBytes(Prefs, new byte[2 * 1024 * 1024]); break;
            case "50 MB":
                // Sparse: the length is what matters, and the disk stays free.
                using (var stream = new FileStream(Prefs, FileMode.CreateNew))
                {
                    // 50 × 1024 × 1024 is 52,428,800, the byte count the expected message names.
                    stream.SetLength(50L * 1024 * 1024);
                }

                break;
            case "folder in its place":
                // Creates prefs.json itself as a folder with a subfolder inside, so the store has
                // to set aside a folder that is not empty.
                Directory.CreateDirectory(Path.Combine(Prefs, "level"));
                break;
            case "no read permission":
                // The content is a valid save at level 7. Starting at level 1 therefore shows that
                // the file could not be read, not that its content was bad.
                File.WriteAllText(Prefs, "{\"format\":1,\"values\":{\"level\":7}}");
                if (!OperatingSystem.IsWindows())
                {
                    File.SetUnixFileMode(Prefs, UnixFileMode.None);
                }

                break;
            // A row added to Damage without a case here fails at once instead of testing an
            // undamaged folder.
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }
}
