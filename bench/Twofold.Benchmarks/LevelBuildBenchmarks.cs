using BenchmarkDotNet.Attributes;

namespace Twofold.Benchmarks;

/// <summary>
/// The level builder's set-up, one build per operation: the "Start" scene loaded from the shipped content (every
/// level's root built, the game manager picking the saved level) and its first frame, in which the level manager
/// scatters the stages' balls, sets the gates and places the obstacles. Allocation is expected here.
/// </summary>
[MemoryDiagnoser]
public class LevelBuildBenchmarks
{
    private LevelInPlay level = null!;

    [GlobalSetup]
    public void Setup() => level = new LevelInPlay();

    [Benchmark(Description = "start scene build + first frame")]
    public void BuildLevel() => level.Load();
}
