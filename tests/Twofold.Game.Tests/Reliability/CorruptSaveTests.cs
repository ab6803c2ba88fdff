using Twofold.Engine;
using Twofold.Engine.Diagnostics;
using Twofold.Engine.Storage;
using Twofold.Game.Content;
using Twofold.Game.Flow;
using Twofold.Game.Scenes;
using Twofold.Game.Tests.Support;

namespace Twofold.Game.Tests.Reliability;

public sealed class CorruptSaveTests : IDisposable
{
    private static readonly ContentSet Shipped = ContentLoader.Load(ContentDirectory.Find(null)!).Content;

    private readonly string dir = Directory.CreateTempSubdirectory("twofold-corrupt-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "truncated", "{\"format\":1,\"values\":{\"level\":7,"u8.ToArray() },
        { "empty", [] },
        { "garbage", [0xFF, 0x00, 0x13, 0x37, 0xC3, 0x28, 0x01] },
        { "wrong shape", "[1, 2, 3]"u8.ToArray() },
        { "huge", new byte[2 * 1024 * 1024] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedSave_StartsTheGameAtLevelOne_WithOneLine_KeepsTheFileAside_AndSavesAgain(string kind, byte[] bytes)
    {
        File.WriteAllBytes(Path.Combine(dir, "prefs.json"), bytes);
        GameTestRuntime.ClearStaticRegistrations();
        var capture = new CaptureLogSink();
        var log = new Log(capture);
        var runtime = new GameRuntime(new FilePreferenceStore(log, dir), log) { RethrowCallbackExceptions = true };
        runtime.Scenes.AddToBuildList(new Engine.Scenes.SceneDefinition("Start", rt => StartSceneBuilder.Build(rt, Shipped)));
        runtime.Scenes.LoadScene("Start");
        runtime.Frame(1 / 60.0);

        var game = GameManager.instance!;
        Assert.Equal(1, game.currentLevel);
        var line = Assert.Single(capture.Errors);
        Assert.Contains("prefs.json", line.Message);
        Assert.True(Directory.GetFiles(dir, "prefs.json.corrupt-*").Length == 1, $"the {kind} file is kept aside");

        game.gemCountInLevel = 5;
        game.LevelComplete();
        var reread = new FilePreferenceStore(new Log(), dir);
        Assert.Equal((2, 5), (reread.GetInt("level"), reread.GetInt("gem")));
    }
}
