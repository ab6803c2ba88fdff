/*
 * Puts a FIFO, device, socket or folder where a game file belongs and checks that RegularFile,
 * FilePreferenceStore, FileLogSink and CollisionMatrix each report the problem and do not hang.
 * The theories take a kind and its expected wording from SpecialFiles, make the special file in
 * the test's own temp folder, and run the code under SpecialFiles.Bounded, so an open that blocks
 * fails after ten seconds. One plain fact covers regular, missing, oversized and empty files.
 */
using Twofold.Engine.Diagnostics;
using Twofold.Engine.Physics;
using Twofold.Engine.Storage;

namespace Twofold.Engine.Tests.Storage;

/// <summary>A FIFO, device, socket or folder in place of a file the game reads is refused at once, with one line naming it.</summary>
public sealed class SpecialFileTests : IDisposable
{
    private readonly TestDirectory dir = new();

    /// <summary>
    /// MemberData looks for a member of this class, so the shared list is forwarded under a local
    /// name.
    /// </summary>
    public static TheoryData<string, string> Kinds => SpecialFiles.Kinds;

    /// <summary>
    /// xUnit builds one instance per test case, so each case has its own folder. A special file
    /// held by a using is disposed before this runs.
    /// </summary>
    public void Dispose() => dir.Dispose();

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task ReadAll_RefusesASpecialFile_WithoutBlocking(string kind, string problem)
    {
        var path = dir.File("thing.json");
        using var special = SpecialFiles.Make(kind, path);

        var read = await SpecialFiles.Bounded(() => RegularFile.ReadAll(path, 1024));

        Assert.Null(read.Bytes);
        Assert.Equal(problem, read.Problem);
    }

    [Fact]
    public void ReadAll_ReadsARegularFile_ReportsAMissingOne_AndRefusesOneOverItsLimit()
    {
        var path = dir.File("a.json");
        // A missing file is flagged apart from a refused one, and a missing parent folder counts
        // as the same case.
        Assert.True(RegularFile.ReadAll(path, 10).IsMissing);
        Assert.True(RegularFile.ReadAll(dir.File("no/such/folder.json"), 10).IsMissing);

        File.WriteAllBytes(path, [1, 2, 3]);
        // The limit is inclusive: three bytes pass a limit of 3 and fail a limit of 2. An empty
        // file passes a limit of 0 and gives an empty array, not null.
        Assert.Equal([1, 2, 3], RegularFile.ReadAll(path, 3).Bytes!);
        Assert.Equal("larger than 2 bytes (3 bytes)", RegularFile.ReadAll(path, 2).Problem);
        File.WriteAllBytes(dir.File("empty"), []);
        Assert.Equal([], RegularFile.ReadAll(dir.File("empty"), 0).Bytes!);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task ASpecialFileAsThePreferences_IsKeptAside_AndTheBackupLoaded(string kind, string problem)
    {
        // Written before the store is made, because the constructor does the loading.
        File.WriteAllText(dir.File("prefs.json.bak"), "{\"format\":1,\"values\":{\"level\":7}}");
        using var special = SpecialFiles.Make(kind, dir.File("prefs.json"));
        var capture = new CaptureLogSink();

        var store = await SpecialFiles.Bounded(() => new FilePreferenceStore(new Log(capture), dir.Path));

        Assert.Equal(7, store.GetInt("level"));
        var line = Assert.Single(capture.Errors).Message;
        Assert.StartsWith(dir.File("prefs.json") + ": ", line);
        // For a folder the store words its message differently from the list, so only the shared
        // part is checked.
        Assert.Contains(kind == "folder" ? "a folder" : problem, line);
        Assert.Contains("loaded the backup", line);
        Assert.True(store.Save());
        Assert.Equal(7, new FilePreferenceStore(new Log(new CaptureLogSink()), dir.Path).GetInt("level"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task ASpecialFileAsTheOnlyBackup_StartsFromDefaults_WithOneLine(string kind, string problem)
    {
        using var special = SpecialFiles.Make(kind, dir.File("prefs.json.bak"));
        var capture = new CaptureLogSink();

        var store = await SpecialFiles.Bounded(() => new FilePreferenceStore(new Log(capture), dir.Path));

        Assert.False(store.HasKey("level"));
        var line = Assert.Single(capture.Errors).Message;
        Assert.Contains($"prefs.json.bak: {(kind == "folder" ? "unreadable (a folder, not a file)" : problem)}", line);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task ASpecialFileAsTheLog_DisablesTheSink_WithOneLineNamingIt(string kind, string problem)
    {
        Directory.CreateDirectory(dir.File("logs"));
        using var special = SpecialFiles.Make(kind, dir.File("logs/twofold.log"));
        var fallback = new StringWriter();
        var sink = new FileLogSink(dir.Path, fallback: fallback);

        await SpecialFiles.Bounded(() =>
        {
            // Two writes but one fallback line: the first failure disables the sink and the second
            // write adds nothing.
            sink.Write(LogLevel.Info, "first");
            sink.Write(LogLevel.Info, "second");
            return 0;
        });

        Assert.True(sink.IsDisabled);
        var line = Assert.Single(fallback.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(sink.FilePath, line);
        Assert.Contains(problem, line);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task ASpecialFileAsTheLayerFile_IsOneFormatError(string kind, string problem)
    {
        var path = dir.File("physics.json");
        using var special = SpecialFiles.Make(kind, path);

        // Record.Exception turns the throw into a return value, so a timeout from Bounded stays
        // distinct from the expected error.
        var error = await SpecialFiles.Bounded(() => Record.Exception(() => CollisionMatrix.Load(path)));

        Assert.IsType<FormatException>(error);
        Assert.Equal($"{path}: {problem}", error.Message);
    }
}
