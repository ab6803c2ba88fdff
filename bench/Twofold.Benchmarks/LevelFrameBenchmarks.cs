using BenchmarkDotNet.Attributes;

namespace Twofold.Benchmarks;

/// <summary>
/// One frame (1/60 s) of a shipped level in play, headless: six characters with the bot as the player, the
/// stages' balls, gems, gates, obstacles, and the game's tweens and routines running.
/// </summary>
/// <remarks>
/// The race must not run away across iterations (it is won after about 30 s and then stands still on the podium),
/// so every iteration rebuilds the level from the same seed and plays it 3 s before its measured frames: each
/// iteration measures the same 600 frames of the race, from 3 s to 13 s after the start.
/// </remarks>
[MemoryDiagnoser]
[WarmupCount(10)]
[IterationCount(30)]
[InvocationCount(FramesPerIteration)]
public class LevelFrameBenchmarks
{
    private const int FramesPerIteration = 600;
    private const double WarmUpSeconds = 3;

    private LevelInPlay level = null!;

    [GlobalSetup]
    public void Setup() => level = new LevelInPlay();

    [IterationSetup]
    public void Replay()
    {
        level.RestartAndPlay(WarmUpSeconds);
        Settle.Garbage();
    }

    [Benchmark(Description = "level frame in play")]
    public void LevelFrame() => level.Runtime.Frame(LevelInPlay.FrameSeconds);
}
