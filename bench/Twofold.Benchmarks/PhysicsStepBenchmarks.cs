using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Dynamics;
using Twofold.Engine;
using Twofold.Engine.Physics;

namespace Twofold.Benchmarks;

/// <summary>
/// Time and allocation per fixed step of the physics scene in <see cref="PhysicsBenchScene"/>: through the engine's
/// adapter (synchronisation, step, write-back, contact and trigger tracking) against a raw Jitter2 world with the
/// same bodies. Both run the same steering script and are warmed up until the balls sleep. The resting scene is the
/// steady state the budget applies to (time ratio ≤ 1.3, nothing allocated); the ploughing one shows the cost of
/// many contacts beginning and ending (one reused <see cref="Collision"/> serves every event, so none allocates).
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private const int WarmUpSteps = 300;

    private GameRuntime runtime = null!;
    private IFixedStepSystem adapter = null!;
    private Rigidbody[] characters = null!;
    private Rigidbody[] balls = null!;
    private int adapterStep;

    private World raw = null!;
    private RigidBody[] rawCharacters = null!;
    private RigidBody[] rawBalls = null!;
    private int rawStep;

    /// <summary>False: characters circle outside the resting balls. True: they sweep through the balls.</summary>
    [Params(false, true)]
    public bool Ploughing { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new GameRuntime();
        (characters, balls) = PhysicsBenchScene.BuildAdapter(runtime, Ploughing);
        adapter = runtime.Physics;
        // Without auxiliary contact points and with the solver passes of the adapter's world.
        raw = new World { EnableAuxiliaryContactPoints = false, SolverIterations = (3, 1) };
        (rawCharacters, rawBalls) = PhysicsBenchScene.BuildRaw(raw, Ploughing);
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
        if (Ploughing && rawStep % PhysicsBenchScene.ResetInterval == 0)
        {
            for (var i = 0; i < rawBalls.Length; i++)
            {
                var ball = rawBalls[i];
                ball.Position = PhysicsBenchScene.BallPosition(i);
                ball.Orientation = Quaternion.Identity;
                ball.Velocity = Vector3.Zero;
                ball.AngularVelocity = Vector3.Zero;
            }
        }

        for (var c = 0; c < rawCharacters.Length; c++)
        {
            var body = rawCharacters[c];
            body.Velocity = PhysicsBenchScene.Steer(Ploughing, body.Position, c, rawStep);
        }

        raw.Step(PhysicsBenchScene.Step, false);
        rawStep++;
    }

    [Benchmark(Description = "adapter fixed step")]
    public void AdapterStep()
    {
        if (Ploughing && adapterStep % PhysicsBenchScene.ResetInterval == 0)
        {
            for (var i = 0; i < balls.Length; i++)
            {
                var ball = balls[i];
                ball.Transform.SetPositionAndRotation(PhysicsBenchScene.BallPosition(i), Quaternion.Identity);
                ball.Velocity = Vector3.Zero;
                ball.AngularVelocity = Vector3.Zero;
            }
        }

        for (var c = 0; c < characters.Length; c++)
        {
            var body = characters[c];
            body.Velocity = PhysicsBenchScene.Steer(Ploughing, body.Position, c, adapterStep);
        }

        adapter.FixedStep(PhysicsBenchScene.Step);
        adapterStep++;
    }
}
