using BenchmarkDotNet.Attributes;

namespace Twofold.Benchmarks;

/// <summary>
/// One frame (1/60 s) of the level-complete screen while it counts the level's gems over into the total and flies
/// gem icons to it: level 14 is won 3 s into the race with 65 gems earned (all of its 13 gems), as the forced win
/// of the desktop's screenshot mode does, and played on until the count begins.
/// </summary>
/// <remarks>
/// The count runs for 0.5 s, so every iteration replays the level up to the count and measures exactly its 30
/// frames; every iteration measures the same frames.
/// </remarks>
[MemoryDiagnoser]
[WarmupCount(3)]
[IterationCount(20)]
[InvocationCount(CountFrames)]
public class GemCountFrameBenchmarks
{
    private const int CountFrames = 30;
    private const int GemsEarned = 65;

    private LevelInPlay level = null!;

    [GlobalSetup]
    public void Setup() => level = new LevelInPlay();

    [IterationSetup]
    public void Replay()
    {
        level.LoadAndPlay(3);
        var game = level.Game;
        game.gemCountInLevel = GemsEarned;
        game.LevelComplete();
        var ui = level.Ui;
        while (!ui.letCountGems)
        {
            level.Runtime.Frame(LevelInPlay.FrameSeconds);
        }
    }

    [Benchmark(Description = "gem count frame")]
    public void GemCountFrame() => level.Runtime.Frame(LevelInPlay.FrameSeconds);
}
