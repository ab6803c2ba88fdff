using BenchmarkDotNet.Attributes;
using Jitter2;
using Twofold.Engine;

namespace Twofold.Benchmarks;

/// <summary>
/// One physics step (0.02 s) of the level of <see cref="LevelFrameBenchmarks"/> as it stands 3 s into the race:
/// through the engine's adapter (synchronisation, step, write-back, contact and trigger tracking, the game's
/// contact callbacks) against a raw Jitter2 world holding a copy of the same bodies (<see cref="JitterMirror"/>).
/// </summary>
/// <remarks>
/// Only physics steps here, no game frames: the characters coast on with the velocities they had. Every iteration
/// rebuilds the level from the same seed, plays it 3 s, copies it into the raw world, then steps both 2 s so the
/// copy's new contacts and sleeping settle in; each iteration then measures the same 250 steps on both sides.
/// </remarks>
[MemoryDiagnoser]
[WarmupCount(10)]
[IterationCount(30)]
[InvocationCount(StepsPerIteration)]
public class LevelPhysicsStepBenchmarks
{
    private const int StepsPerIteration = 250;
    private const int SettleSteps = 100;
    private const float Step = 0.02f;

    private LevelInPlay level = null!;
    private IFixedStepSystem adapter = null!;
    private World? raw;

    [GlobalSetup]
    public void Setup() => level = new LevelInPlay();

    [IterationSetup]
    public void Replay()
    {
        raw?.Dispose();
        level.RestartAndPlay(3);
        adapter = level.Runtime.Physics;
        raw = JitterMirror.Build(level.Runtime);
        for (var i = 0; i < SettleSteps; i++)
        {
            AdapterStep();
            RawStep();
        }

        Settle.Garbage();
    }

    [GlobalCleanup]
    public void Cleanup() => raw?.Dispose();

    [Benchmark(Baseline = true, Description = "level: raw Jitter2 step")]
    public void RawStep() => raw!.Step(Step, false);

    [Benchmark(Description = "level: adapter fixed step")]
    public void AdapterStep() => adapter.FixedStep(Step);
}
