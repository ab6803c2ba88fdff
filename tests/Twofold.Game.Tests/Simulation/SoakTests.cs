using Xunit.Abstractions;
using Twofold.Engine;
using Twofold.Engine.Diagnostics;
using Twofold.Engine.Storage;
using Twofold.Game.Content;
using Twofold.Game.Flow;
using Twofold.Game.Simulation;
using Twofold.Game.Tests.Support;

namespace Twofold.Game.Tests.Simulation;

/// <summary>
/// Many levels in a row through the real flow, saving to a real data folder. TWOFOLD_SOAK_LEVELS sets the count
/// (1000 for the long run) and TWOFOLD_SOAK_RACE_SECONDS the race limit; the defaults keep CI short.
/// </summary>
[Collection(nameof(MeasuredAlone))]
public class SoakTests(ITestOutputHelper output)
{
    private const int HeapBaselineLevels = 50;
    private static readonly string Directory = ContentDirectory.Find(null)!;

    [Fact]
    public void ManyLevels_SaveTheSumOfTheirResults_AndTheHeapStaysFlat()
    {
        var levels = Setting("TWOFOLD_SOAK_LEVELS", 100);
        var raceSeconds = Setting("TWOFOLD_SOAK_RACE_SECONDS", 30);
        var dataDir = Path.Combine(Path.GetTempPath(), $"twofold-soak-{Environment.ProcessId}");
        System.IO.Directory.CreateDirectory(dataDir);
        try
        {
            GameTestRuntime.ClearStaticRegistrations();

            // The test process holds far more than the game; compare the game's own share of the heap.
            var before = GC.GetTotalMemory(forceFullCollection: true);
            var log = new Log(new FileLogSink(dataDir));
            var store = new FilePreferenceStore(log, dataDir);
            store.SetInt(GameManager.level, 1);
            store.SetInt(GameManager.gem, 7);
            store.Save();

            var runtime = new GameRuntime(store, log);
            runtime.Random.InitState(1);
            runtime.Physics.LoadLayers(Path.Combine(Directory, "physics.json"));
            var session = new HeadlessSession(runtime, ContentLoader.Load(Directory).Content) { RaceTimeLimit = raceSeconds };

            int played = 0, wins = 0, gems = 0;
            long baseline = 0;
            double wall = 0;
            foreach (var result in session.Play(levels))
            {
                played++;
                wins += result.Won ? 1 : 0;
                gems += result.Gems;
                wall += result.WallSeconds;
                if (played == Math.Min(HeapBaselineLevels, levels))
                {
                    baseline = GC.GetTotalMemory(forceFullCollection: true) - before;
                }
            }

            var heap = GC.GetTotalMemory(forceFullCollection: true) - before;
            output.WriteLine($"{played} levels, {wins} wins, {gems} gems, {wall:F1} s wall; game's heap after {HeapBaselineLevels}: {baseline / 1024} KiB, after all: {heap / 1024} KiB");

            // What the game saved, read back from the file as the next start would.
            var saved = new FilePreferenceStore(new Log(), dataDir);
            Assert.Equal(levels, played);
            Assert.Equal(1 + wins, saved.GetInt(GameManager.level));
            Assert.Equal(7 + gems, saved.GetInt(GameManager.gem));
            Assert.InRange(heap, 0, baseline * 1.05);
        }
        finally
        {
            System.IO.Directory.Delete(dataDir, recursive: true);
        }
    }

    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var value) && value > 0 ? value : fallback;
}
