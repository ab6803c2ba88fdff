using Xunit.Abstractions;
using Twofold.Game.Content;
using Twofold.Game.Flow;
using Twofold.Game.Scenes;
using Twofold.Game.Simulation;
using Twofold.Game.Tests.Support;

namespace Twofold.Game.Tests.Simulation;

/// <summary>Collection counts are per process: nothing else may allocate while these run.</summary>
[CollectionDefinition(nameof(MeasuredAlone), DisableParallelization = true)]
public sealed class MeasuredAlone;

[Collection(nameof(MeasuredAlone))]
public class PlayAllocationTests(ITestOutputHelper output)
{
    private const int PlayFrames = 3600;
    private static readonly string Directory = ContentDirectory.Find(null)!;
    private static readonly ContentSet Shipped = ContentLoader.Load(Directory).Content;

    [Fact]
    public void BotPlay_AllocatesNothingInTypicalFrames_AndCollectsNoGarbage_Over3600Frames()
    {
        var host = new GameTestRuntime();
        var runtime = host.Runtime;
        runtime.Physics.LoadLayers(Path.Combine(Directory, "physics.json"));
        runtime.Random.InitState(1);
        host.Load(StartSceneBuilder.SceneName, rt =>
        {
            StartSceneBuilder.Build(rt, Shipped);
        });
        var pilot = new Autopilot(runtime, new AutopilotOptions { KeepRacing = false });

        var perFrame = new List<long>(PlayFrames);
        int collections = 0, fullCollections = 0, levels = 0;
        while (perFrame.Count < PlayFrames)
        {
            while (pilot.LevelStartedAt < 0)
            {
                host.Frame();
                pilot.Step();
            }

            var game = GameManager.instance!;

            // The first second of a race creates its pools and routines; a fresh heap for each measured stretch.
            for (var i = 0; i < 60; i++)
            {
                host.Frame();
                pilot.Step();
            }

            GC.Collect();
            GC.WaitForPendingFinalizers();
            var gen0 = GC.CollectionCount(0);
            var gen2 = GC.CollectionCount(2);
            while (!game.isLevelCompleted && !game.isLevelFailed && perFrame.Count < PlayFrames)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                runtime.Frame(1 / 60.0);
                pilot.Step();
                perFrame.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            }

            collections += GC.CollectionCount(0) - gen0;
            fullCollections += GC.CollectionCount(2) - gen2;
            levels++;
            if (game.isLevelCompleted)
            {
                game.NextLevel();
            }
            else
            {
                game.RestartLevel();
            }

            while (GameManager.instance == game || GameManager.instance is null)
            {
                host.Frame();
                pilot.Step();
            }
        }

        var sorted = perFrame.Order().ToArray();
        var allocating = perFrame.Count(b => b > 0);
        output.WriteLine($"{perFrame.Count} frames over {levels} levels: {perFrame.Sum()} B in all, {allocating} frames allocate, " +
            $"median {sorted[sorted.Length / 2]} B, p90 {sorted[sorted.Length * 9 / 10]} B, p99 {sorted[sorted.Length * 99 / 100]} B, max {sorted[^1]} B; " +
            $"collections {collections}, full {fullCollections}");

        Assert.Equal(0, collections);
        Assert.Equal(0, fullCollections);
        Assert.Equal(0, sorted[sorted.Length / 2]);
    }

    /// <summary>
    /// A shipped level in play, after five seconds of warm-up (its pools, routines, labels and first contacts): the
    /// bytes of the next 20 s, event frames included (doublings, halvings, thrown balls, gate passages, pop-ups, rival
    /// decisions, the win). Balls come into play renewed from the level's pool and get bodies and spheres that left
    /// the physics world before, made over as new ones would be; texts, routines and waits of the race and the win
    /// are made with the scene. Nothing is left to allocate: frames with a ball coming into play and the others are
    /// told apart only to say which kind a regression is in.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    public void LevelInPlay_AllocatesNothing_EventFramesIncluded(int level)
    {
        const int GrowInFrames = 15;
        var host = GameTestRuntime.BotRace(Shipped, Directory, level, seed: 1);
        var runtime = host.Runtime;
        var game = GameManager.instance!;
        host.Frame(300);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        long steadyBytes = 0, ballBytes = 0;
        int frames = 0, ballFrames = 0, allocatingSteady = 0, sinceBall = int.MaxValue;
        var ballsBefore = runtime.ObjectsMade + runtime.ObjectsRenewed;
        while (frames < 1200 && !game.isLevelCompleted && !game.isLevelFailed)
        {
            var balls = runtime.ObjectsMade + runtime.ObjectsRenewed;
            var before = GC.GetAllocatedBytesForCurrentThread();
            runtime.Frame(1 / 60.0);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            sinceBall = runtime.ObjectsMade + runtime.ObjectsRenewed > balls ? 0 : sinceBall == int.MaxValue ? sinceBall : sinceBall + 1;
            if (sinceBall <= GrowInFrames)
            {
                ballFrames++;
                ballBytes += bytes;
            }
            else
            {
                steadyBytes += bytes;
                allocatingSteady += bytes > 0 ? 1 : 0;
            }
        }

        var ballsCome = runtime.ObjectsMade + runtime.ObjectsRenewed - ballsBefore;
        output.WriteLine($"level {level}: {frames} frames, {(steadyBytes + ballBytes) / (double)frames:F1} B per frame; {ballsCome} balls came into play " +
            $"({runtime.ObjectsRenewed} renewed in all), {ballFrames} frames of theirs: {ballBytes} B; the other {frames - ballFrames}: {steadyBytes} B ({allocatingSteady} allocate)");

        Assert.True(frames >= 600, $"the race ended after {frames} frames");
        Assert.Equal(0, steadyBytes);
        Assert.Equal(0, ballBytes);
    }
}
