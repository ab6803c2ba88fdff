using BenchmarkDotNet.Attributes;

namespace Twofold.Benchmarks;

/// <summary>
/// One frame (1/60 s) of the level-complete screen while it counts the level's gems over into the total and flies
/// gem icons to it: level 1, which the bot wins from this seed, raced to its end (on the podium), then played on
/// until the count. The bot does not go for gems, so the player is given 65 gems as the race starts.
/// </summary>
/// <remarks>
/// The count runs for 0.5 s, so every iteration replays the race from the same seed up to the count and measures
/// exactly its 30 frames; every iteration measures the same frames.
/// </remarks>
[MemoryDiagnoser]
[WarmupCount(10)]
[IterationCount(30)]
[InvocationCount(CountFrames)]
public class GemCountFrameBenchmarks
{
    private const int CountFrames = 30;
    private const double RaceLimitSeconds = 120;
    private const int GemsEarned = 65;
    private const int WonLevel = 1;

    private LevelInPlay level = null!;

    /// <summary>
    /// The gem total saved before the level: a first win, or a player some levels in (the runtime keeps the texts
    /// of numbers below 300, so only larger totals need a new text for every value shown).
    /// </summary>
    [Params(0, 1000)]
    public int SavedGems { get; set; }

    [GlobalSetup]
    public void Setup() => level = new LevelInPlay(WonLevel) { SavedGems = SavedGems };

    [IterationSetup]
    public void Replay()
    {
        level.RestartAndPlay(0);
        var game = level.Game;
        game.gemCountInLevel = GemsEarned;
        var started = level.Runtime.Time.TimeAsDouble;
        while (!game.isLevelCompleted)
        {
            if (game.isLevelFailed || level.Runtime.Time.TimeAsDouble - started > RaceLimitSeconds)
            {
                throw new InvalidOperationException("the bot did not win the level: no count to measure");
            }

            level.Runtime.Frame(LevelInPlay.FrameSeconds);
        }

        var ui = level.Ui;
        while (!ui.letCountGems)
        {
            level.Runtime.Frame(LevelInPlay.FrameSeconds);
        }

        Settle.Garbage();
    }

    [Benchmark(Description = "gem count frame")]
    public void GemCountFrame() => level.Runtime.Frame(LevelInPlay.FrameSeconds);
}
