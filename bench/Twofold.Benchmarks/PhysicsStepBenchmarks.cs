using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Dynamics;
using Twofold.Engine;
using Twofold.Engine.Physics;

namespace Twofold.Benchmarks;

/// <summary>
/// Time and allocation per fixed step of the physics scene in <see cref="PhysicsBenchScene"/>: through the engine's
/// adapter (synchronisation, step, write-back, contact and trigger tracking) against a raw Jitter2 world with the
/// same bodies. Both run the same steering script and are warmed up until the balls sleep.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private const int WarmUpSteps = 300;

    private GameRuntime runtime = null!;
    private IFixedStepSystem adapter = null!;
    private Rigidbody[] characters = null!;
    private int adapterStep;

    private World raw = null!;
    private RigidBody[] rawCharacters = null!;
    private int rawStep;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new GameRuntime();
        characters = PhysicsBenchScene.BuildAdapter(runtime);
        adapter = runtime.Physics;
        raw = new World();
        rawCharacters = PhysicsBenchScene.BuildRaw(raw);
        for (var i = 0; i < WarmUpSteps; i++)
        {
            AdapterStep();
            RawStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => raw.Dispose();

    [Benchmark(Baseline = true, Description = "raw Jitter2 step")]
    public void RawStep()
    {
        for (var c = 0; c < rawCharacters.Length; c++)
        {
            var body = rawCharacters[c];
            body.Velocity = PhysicsBenchScene.Steer(body.Position, c, rawStep);
        }

        raw.Step(PhysicsBenchScene.Step, false);
        rawStep++;
    }

    [Benchmark(Description = "adapter fixed step")]
    public void AdapterStep()
    {
        for (var c = 0; c < characters.Length; c++)
        {
            var body = characters[c];
            body.Velocity = PhysicsBenchScene.Steer(body.Position, c, adapterStep);
        }

        adapter.FixedStep(PhysicsBenchScene.Step);
        adapterStep++;
    }
}
