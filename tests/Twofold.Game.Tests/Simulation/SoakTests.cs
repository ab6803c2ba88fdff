using System.Runtime.CompilerServices;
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
        var raceSeconds = Setting("TWOFOLD_SOAK_RACE_SECONDS", 120);
        var dataDir = Path.Combine(Path.GetTempPath(), $"twofold-soak-{Environment.ProcessId}");
        System.IO.Directory.CreateDirectory(dataDir);
        try
        {
            var run = Play(dataDir, levels, raceSeconds);

            // The test process holds far more than the game: the game's share is what goes once it is dropped.
            GameTestRuntime.ClearStaticRegistrations();
            var gameShare = run.HeapAfterAll - GC.GetTotalMemory(forceFullCollection: true);
            output.WriteLine($"{run.Played} levels, {run.Wins} wins, {run.Gems} gems, {run.Wall:F1} s wall; heap after {HeapBaselineLevels} levels " +
                $"{run.HeapAfterBaseline / 1024} KiB, after all {run.HeapAfterAll / 1024} KiB, of which the game's {gameShare / 1024} KiB");

            var saved = new FilePreferenceStore(new Log(), dataDir);
            Assert.Equal(levels, run.Played);
            Assert.Equal(1 + run.Wins, saved.GetInt(GameManager.level));
            Assert.Equal(7 + run.Gems, saved.GetInt(GameManager.gem));

            // The bot plays the game as a player would: most plays end in a saved level, and gems are taken.
            Assert.True(run.Wins * 2 > levels, $"only {run.Wins} of {levels} plays won a level");
            Assert.True(run.Gems > 0, "no gem was saved");
            Assert.True(gameShare > 0, "the game's heap was not measured");
            var growth = run.HeapAfterAll - run.HeapAfterBaseline;
            Assert.True(growth <= run.HeapAfterBaseline * 0.05,
                $"the heap grew by {growth / 1024} KiB after level {HeapBaselineLevels}, more than 5 % of {run.HeapAfterBaseline / 1024} KiB");
        }
        finally
        {
            System.IO.Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>A method of its own, so nothing of the game stays reachable from the test once it returns.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static SoakRun Play(string dataDir, int levels, int raceSeconds)
    {
        GameTestRuntime.ClearStaticRegistrations();
        var log = new Log(new FileLogSink(dataDir));
        var store = new FilePreferenceStore(log, dataDir);
        store.SetInt(GameManager.level, 1);
        store.SetInt(GameManager.gem, 7);
        store.Save();

        var runtime = new GameRuntime(store, log);
        runtime.Random.InitState(1);
        runtime.Physics.LoadLayers(Path.Combine(Directory, "physics.json"));
        var session = new HeadlessSession(runtime, ContentLoader.Load(Directory).Content) { RaceTimeLimit = raceSeconds };

        var run = new SoakRun();
        foreach (var result in session.Play(levels))
        {
            run.Played++;
            run.Wins += result.Won ? 1 : 0;
            run.Gems += result.Gems;
            run.Wall += result.WallSeconds;
            if (run.Played == Math.Min(HeapBaselineLevels, levels))
            {
                run.HeapAfterBaseline = GC.GetTotalMemory(forceFullCollection: true);
            }
        }

        run.HeapAfterAll = GC.GetTotalMemory(forceFullCollection: true);
        return run;
    }

    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var value) && value > 0 ? value : fallback;

    private sealed class SoakRun
    {
        public int Played, Wins, Gems;
        public double Wall;
        public long HeapAfterBaseline, HeapAfterAll;
    }
}
