/*
 * Fills one runtime with rotating objects, some also scaled by a tween, and times single frames of
 * it. Setup runs once; Frame then keeps advancing that same runtime, so state carries over between
 * calls.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Twofold.Engine;
using Twofold.Engine.Routines;

namespace Twofold.Benchmarks;

/// <summary>One frame of the runtime with 2 000 updating objects, 200 tweens and 200 waiting routines.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private GameRuntime runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new GameRuntime();
        for (var i = 0; i < 2000; i++)
        {
            var go = runtime.CreateObject($"Object {i}");
            go.Transform.Position = new Vector3(i, 0, 0);
            var spinner = go.AddComponent<Spinner>();
            if (i < 200)
            {
                spinner.StartRoutine(Wait());
                TweenLoad.Start(go.Transform, i);
            }
        }

        // Warm up past first-frame work so the measured frames are steady state.
        runtime.Frames(120, 1 / 60.0);
    }

    [Benchmark]
    public void Frame() => runtime.Frame(1 / 60.0);

    private static IEnumerator Wait()
    {
        // At 1/60 s a frame, 1e6 s is about 60 million frames, so the routine stays parked while
        // measured.
        var wait = new WaitForSeconds(1e6f);
        while (true)
        {
            yield return wait;
        }
    }

    private sealed class Spinner : Behaviour
    {
        private float angle;

        protected internal override void Update()
        {
            // Turns one radian per second of DeltaTime, so the transform gets a new rotation on
            // each update.
            angle += Runtime.Time.DeltaTime;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
        }
    }
}
