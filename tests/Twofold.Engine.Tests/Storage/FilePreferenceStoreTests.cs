/*
 * Exercises the preference store against real files: round trips, the backup and temp files around
 * a save, and recovery from damaged files or failing disk steps. A test writes or damages files in
 * its own directory, then opens a store, which loads in its constructor and logs what it had to
 * do. Open builds a new store on the same directory, so values read from it have come through the
 * disk and not from the memory of the store that saved them. FailingFileSystem takes the place of
 * the real one where a particular step has to fail. The bad-file cases come from Corruptions,
 * Problem and Bytes, which must know the same kinds.
 */
using System.Text;
using Twofold.Engine.Diagnostics;
using Twofold.Engine.Storage;
using Twofold.Testing;

namespace Twofold.Engine.Tests.Storage;

public sealed class FilePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// The value 120 appears in no damaged primary, so reading it proves that the backup was
    /// loaded.
    /// </summary>
    private const string GoodBackup = """{"format":1,"values":{"gem":120}}""";

    private readonly TestDirectory dir = new();
    private readonly CaptureLogSink capture = new();

    /// <summary>
    /// Crosses 14 kinds of damage with three states of the backup, 42 cases in all. A kind added
    /// here needs an arm in both Problem and Bytes, which throw for a name they don't know.
    /// </summary>
    public static TheoryData<string, string, string> Corruptions()
    {
        var data = new TheoryData<string, string, string>();
        string[] kinds =
        [
            "truncated", "empty", "garbage", "zeros", "array", "values array", "string value", "fraction",
            "out of range", "duplicate key", "future format", "no format", "extra property", "huge",
        ];
        foreach (var kind in kinds)
        {
            foreach (var backup in (string[])["none", "good", "corrupt"])
            {
                data.Add(kind, Problem(kind), backup);
            }
        }

        return data;
    }

    public void Dispose() => dir.Dispose();

    [Fact]
    public void SavedValuesComeBackInANewStore()
    {
        // None of these nested folders exists, so the store has to manage without them on opening
        // and have them in place by the time it saves.
        var dataDir = Path.Combine(dir.Path, "not", "yet", "created");
        // Keys that strain the JSON escaping and UTF-8 encoding, including an empty one, with
        // values at both ends of the int range.
        var written = new Dictionary<string, int>
        {
            ["level"] = 3,
            [""] = int.MinValue,
            ["quotes \" and \\ slash"] = int.MaxValue,
            ["é 🎉 日本"] = -1,
            ["control \u0000\n\t"] = 0,
        };
        var store = Open(dataDir);
        foreach (var (key, value) in written)
        {
            store.SetInt(key, value);
        }

        store.SetInt("gone", 9);
        store.DeleteKey("gone");

        Assert.True(store.Save());
        var reloaded = Open(dataDir);

        // The fallback 12345 is none of the written values, so a lost key can't pass for a saved
        // one, not even the one holding 0.
        Assert.All(written, kv => Assert.Equal(kv.Value, reloaded.GetInt(kv.Key, 12345)));
        Assert.False(reloaded.HasKey("gone"));
        Assert.StartsWith("""{"format":1,"values":{""", File.ReadAllText(reloaded.FilePath));
        // A first open without any file is normal and must not be logged.
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void ASaveKeepsThePreviousFileAsBackup_AndLeavesNoTemp()
    {
        var store = Open();
        store.SetInt("v", 1);
        store.Save();
        store.SetInt("v", 2);
        store.Save();

        // The exact list also proves that no temp file remains. After two saves the backup holds v
        // = 1 and the primary v = 2: the backup is one save behind.
        Assert.Equal(["prefs.json", "prefs.json.bak"], dir.FileNames());
        Assert.Equal("""{"format":1,"values":{"v":1}}""", File.ReadAllText(dir.File("prefs.json.bak")));
        Assert.Equal("""{"format":1,"values":{"v":2}}""", File.ReadAllText(dir.File("prefs.json")));
    }

    [LinuxFact]
    public void ASaveAfterTheFirstAllocatesNothing()
    {
        var store = Open();
        store.SetInt("level", 1);
        store.SetInt("é 🎉 \"quoted\"", 1);
        // The first save may allocate; the measurement starts after it. The second key keeps
        // escaped and multi-byte text in the measured saves.
        Assert.True(store.Save());

        // No collection while measuring: one started by another test's thread is not the save allocating.
        var quiet = GC.TryStartNoGCRegion(16L * 1024 * 1024);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 2; i <= 20; i++)
        {
            // The number grows from one digit to five (1, 2000, 20000), so the file gets longer
            // during the measurement and still nothing may be allocated.
            store.SetInt("level", i * 1000);
            store.Save();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // EndNoGCRegion throws when the region is no longer in force, as after allocations beyond
        // its budget, so the mode is checked first. It ends before the assertions so that a
        // failing one can't leave the process in the region.
        if (quiet && System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion)
        {
            GC.EndNoGCRegion();
        }

        Assert.Equal(0, allocated);
        Assert.Equal(20000, Open().GetInt("level"));
        Assert.Equal(["prefs.json", "prefs.json.bak"], dir.FileNames());
    }

    [Fact]
    public void TempsLeftByAKilledSaveAreSweptOnOpen()
    {
        // Cut off in the middle, as a killed save would leave it. Opening must delete it without
        // reading it as preferences or logging a line.
        File.WriteAllText(dir.File("prefs.json.0f1e2d.tmp"), """{"format":1,"val""");

        Open();

        Assert.Empty(dir.FileNames());
        Assert.Empty(capture.Lines);
    }

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void ABadPrimaryIsKeptAsideReportedOnce_AndReplacedByTheBackup_OrDefaults(
        string kind, string problem, string backup)
    {
        var primary = dir.File("prefs.json");
        var bad = Bytes(kind);
        File.WriteAllBytes(primary, bad);
        if (backup != "none")
        {
            File.WriteAllText(dir.File("prefs.json.bak"), backup == "good" ? GoodBackup : "{");
        }

        var store = Open();

        // A single line covers the whole recovery: the problem, the name the bad file was kept
        // under, and where the values came from. A damaged backup is told in the same line, not in
        // a second one.
        var line = Assert.Single(capture.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith($"{primary}: {problem}", line.Message);
        var aside = Assert.Single(dir.FileNames(), n => n.StartsWith("prefs.json.corrupt-", StringComparison.Ordinal));
        Assert.Matches(@"^prefs\.json\.corrupt-\d{8}T\d{6}Z$", aside);
        Assert.Contains("kept as " + aside, line.Message);
        // The bad file is moved byte for byte, so its contents can still be examined, and no
        // primary exists again until the next save.
        Assert.Equal(bad, File.ReadAllBytes(dir.File(aside)));
        Assert.False(File.Exists(primary));
        Assert.Equal(backup == "good" ? 120 : -1, store.GetInt("gem", -1));
        Assert.EndsWith(
            backup switch
            {
                "good" => "; loaded the backup",
                "none" => "; no backup, started from defaults",
                _ => "; prefs.json.bak: not valid JSON (line 1, position 2), started from defaults",
            },
            line.Message);

        // The recovered store must be usable straight away: its save writes a primary that opens
        // without a word.
        store.SetInt("level", 4);
        Assert.True(store.Save());
        capture.Clear();
        Assert.Equal(4, Open().GetInt("level"));
        Assert.Empty(capture.Lines);
    }

    [Theory]
    [InlineData("write")]
    [InlineData("backup")]
    [InlineData("replace")]
    public void AFailingSaveReturnsFalseLogsOnce_AndKeepsThePreviousSave(string failAt)
    {
        var fileSystem = new FailingFileSystem();
        var store = new FilePreferenceStore(new Log(capture), dir.Path, fileSystem);
        // Two good saves leave gem = 2 in the primary and gem = 1 in the backup, so a later 2
        // can't have come from a stale backup.
        store.SetInt("gem", 1);
        Assert.True(store.Save());
        store.SetInt("gem", 2);
        Assert.True(store.Save());

        var previous = File.ReadAllBytes(dir.File("prefs.json"));
        fileSystem.FailAt = failAt;
        store.SetInt("gem", 3);

        Assert.False(store.Save());
        var line = Assert.Single(capture.Lines);
        Assert.Equal(new LogEntry(LogLevel.Error, $"{dir.File("prefs.json")}: save failed, previous save kept ({FailingFileSystem.Message})"), line);
        Assert.DoesNotContain(dir.FileNames(), n => n.EndsWith(".tmp", StringComparison.Ordinal));

        // Nothing partial ever takes the name: the file is the old one, or (after a failed final rename) gone.
        if (File.Exists(dir.File("prefs.json")))
        {
            Assert.Equal(previous, File.ReadAllBytes(dir.File("prefs.json")));
        }

        // A failed final rename leaves only the backup, which loading picks up.
        capture.Clear();
        // A failure at "write" or "backup" leaves the primary in place. At "replace" the primary
        // has already become the backup, so the 2 is read from there. Only errors are ruled out,
        // not other log lines.
        Assert.Equal(2, Open().GetInt("gem"));
        Assert.Empty(capture.Errors);

        // Space is back: the same store saves what it held all along.
        fileSystem.FailAt = null;
        // No value is set again before this save: a failed save must leave the change pending, or
        // the 3 would be lost.
        Assert.True(store.Save());
        capture.Clear();
        Assert.Equal(3, Open().GetInt("gem"));
        Assert.Empty(capture.Errors);
    }

    [Fact]
    public void ATempThatCannotBeDeletedAfterAFailedSaveDoesNotBlockTheNextOne()
    {
        // This failure puts a folder at the temp path, so the clean-up after the failed save can't
        // delete it as a file. Later saves have to succeed in spite of that.
        var fileSystem = new FailingFileSystem { FailAt = "stuck" };
        var store = new FilePreferenceStore(new Log(capture), dir.Path, fileSystem);
        store.SetInt("gem", 1);

        Assert.False(store.Save());
        fileSystem.FailAt = null;

        Assert.True(store.Save());
        Assert.True(store.Save());
        capture.Clear();
        Assert.Equal(1, Open().GetInt("gem"));
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void ABadPrimaryThatCannotBeMovedAsideIsOverwrittenWithoutTouchingTheBackup()
    {
        File.WriteAllText(dir.File("prefs.json"), "{");
        File.WriteAllText(dir.File("prefs.json.bak"), GoodBackup);
        // The constructor loads at once, so the failed move happens here and is already logged on
        // the next line. The armed step stays armed, but a save doesn't use it.
        var store = new FilePreferenceStore(new Log(capture), dir.Path, new FailingFileSystem { FailAt = "aside" });

        var line = Assert.Single(capture.Lines);
        Assert.Contains($"; could not move it aside ({FailingFileSystem.Message}); loaded the backup", line.Message);
        store.SetInt("level", 4);

        Assert.True(store.Save());
        // The primary on disk is still the bad "{". Had the save made it the backup as usual, the
        // last good copy would have been overwritten before the new file was in place.
        Assert.Equal(GoodBackup, File.ReadAllText(dir.File("prefs.json.bak")));
        capture.Clear();
        var reloaded = Open();
        // 120 came from the backup and 4 was set afterwards: the save writes the recovered values
        // together with the new one.
        Assert.Equal((120, 4), (reloaded.GetInt("gem"), reloaded.GetInt("level")));
        Assert.Empty(capture.Lines);
    }

    /// <summary>
    /// Positions count from 1: the truncated text has 31 characters, so its error is at 32, just
    /// past the end. The test matches these as the start of the message after the path, so a change
    /// of wording in the store has to be made here too.
    /// </summary>
    private static string Problem(string kind) => kind switch
    {
        "truncated" => "not valid JSON (line 1, position 32)",
        "empty" => "empty file",
        "garbage" => "not valid UTF-8",
        "zeros" => "not valid JSON (line 1, position 1)",
        "array" => "top level is not a JSON object",
        "values array" => "\"values\" is missing or not an object",
        "string value" or "fraction" or "out of range" => "value of \"level\" is not a 32-bit integer",
        "duplicate key" => "duplicate key \"level\"",
        "future format" => "format version 2 is newer than this build reads (1)",
        "no format" => "no integer \"format\" version",
        "extra property" => "unexpected property \"extra\"",
        "huge" => "larger than 1 MiB (1048600 bytes)",
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Apart from the kinds broken as JSON or UTF-8, the contents parse and fail on one rule each.
    /// "out of range" is int.MaxValue + 1, and "huge" is valid but for its size: 23 characters,
    /// 1048576 spaces and a brace make 1048600 bytes.
    /// </summary>
    private static byte[] Bytes(string kind)
    {
        var text = kind switch
        {
            "truncated" => """{"format":1,"values":{"level":3""",
            "empty" => "",
            "garbage" or "zeros" => null,
            "array" => "[1,2,3]",
            "values array" => """{"format":1,"values":[3]}""",
            "string value" => """{"format":1,"values":{"level":"3"}}""",
            "fraction" => """{"format":1,"values":{"level":1.5}}""",
            "out of range" => """{"format":1,"values":{"level":2147483648}}""",
            "duplicate key" => """{"format":1,"values":{"level":1,"level":2}}""",
            "future format" => """{"format":2,"values":{}}""",
            "no format" => """{"values":{"level":1}}""",
            "extra property" => """{"format":1,"values":{},"extra":0}""",
            "huge" => """{"format":1,"values":{}""" + new string(' ', 1048576) + "}",
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        // A null text marks the kinds that are given as raw bytes below; the empty string is not
        // null and yields a file of zero bytes.
        if (text is not null)
        {
            return Encoding.UTF8.GetBytes(text);
        }

        // Zeros are what a torn write leaves after a power cut; the garbage has invalid UTF-8.
        return kind == "zeros" ? new byte[4096] : [0x7B, 0x22, 0xC3, 0x28, 0xFF, 0x00, 0x9F, 0x13];
    }

    /// <summary>
    /// The log is shared by the stores a test opens, so tests clear it before a reopening whose own
    /// lines they want to judge.
    /// </summary>
    private FilePreferenceStore Open(string? dataDir = null) => new(new Log(capture), dataDir ?? dir.Path);
}
