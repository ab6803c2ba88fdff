/*
 * Checks that the physics simulation repeats itself bit for bit. Each test calls Run three times:
 * twice with the same start, which must give equal hashes, and once with the characters shifted
 * slightly, which must give a different one. Run builds a fresh scene, steps it, and feeds the
 * bodies' final poses and the callback log into SHA-256. All ContactLogs write to one list, so the
 * order of callbacks between objects counts as well as their content. Next supplies repeatable
 * starting positions.
 */
using System.Numerics;
using System.Security.Cryptography;
using Twofold.Engine.Physics;

namespace Twofold.Engine.Tests.Physics;

public class DeterminismTests
{
    [Fact]
    public void TwoIdenticalRuns_GiveBitIdenticalPosesAndCallbacks()
    {
        // Each call builds its own runtime, so the equality below compares two separate
        // simulations.
        var first = Run(nudge: 0f);
        var second = Run(nudge: 0f);
        var nudged = Run(nudge: 1e-3f);

        Assert.Equal(first, second);
        // Shows that the hash reacts to a 0.001 shift; without this, a hash that ignored the scene
        // would also pass.
        Assert.NotEqual(first, nudged);
    }

    [Fact]
    public void TwoIdenticalRuns_ThroughSleepAndWaking_GiveBitIdenticalPosesAndCallbacks()
    {
        var first = Run(nudge: 0f, rest: true);
        var second = Run(nudge: 0f, rest: true);
        var nudged = Run(nudge: 1e-3f, rest: true);

        Assert.Equal(first, second);
        Assert.NotEqual(first, nudged);
    }

    /// <summary>
    /// Characters ploughing through balls among boxes and triggers; returns a hash of every pose and callback. With
    /// <paramref name="rest"/> the characters then stop until the whole scene sleeps, and drive back into it.
    /// </summary>
    private static string Run(float nudge, bool rest = false)
    {
        var runtime = PhysicsTestKit.NewRuntime();
        runtime.Physics.LoadLayers(PhysicsTestKit.ContentPath("physics.json"));
        var shared = new List<string>();
        if (rest)
        {
            // Wide enough that nothing rolls off and falls for ever (a falling body never sleeps).
            runtime.StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80), layer: 9);
        }
        else
        {
            runtime.Ground(layer: 9);
        }
        var bodies = new List<Rigidbody>();
        var seed = 12345u;
        for (var i = 0; i < 40; i++)
        {
            // Arguments are evaluated left to right, so the draws go x, y, z; reordering them
            // changes the scene. Balls start at heights from 0.5 to 2.5.
            var ball = runtime.Ball($"ball{i}", new Vector3(Next(ref seed, -6, 6), 0.5f + Next(ref seed, 0, 2), Next(ref seed, -6, 6)), 0.3f, layer: 10);
            ball.Log().Shared = shared;
            bodies.Add(ball);
        }

        for (var i = 0; i < 6; i++)
        {
            // The characters start at z = -5, -3, -1, 1, 3 and 5, left of the balls. The nudge
            // moves only their x.
            var character = runtime.Ball($"character{i}", new Vector3(-8 + nudge, 0.5f, -5 + (2 * i)), 0.5f, layer: 6);
            // In the game's layer file, layer 6 does not collide with the ground's layer 9, so the
            // frozen height is what stops the characters from falling.
            character.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
            character.LinearDamping = 0;
            character.GameObject.AddComponent<VelocityDriver>().Velocity = new Vector3(3, 0, 0.2f * (i - 3));
            character.Log().Shared = shared;
            bodies.Add(character);
        }

        for (var i = 0; i < 8; i++)
        {
            runtime.StaticBox($"box{i}", new Vector3(-6 + (i * 1.7f), 0.5f, 6.5f), new Vector3(1, 1, 1)).Log().Shared = shared;
        }

        for (var i = 0; i < 3; i++)
        {
            runtime.StaticBox($"zone{i}", new Vector3(-3 + (i * 3f), 1, 0), new Vector3(0.5f, 2, 8), trigger: true).Log().Shared = shared;
        }

        // 300 steps of 0.02 s are 6 s; at speed 3 an unhindered character travels 18 units, from x
        // = -8 to 10, across the balls and the zones.
        runtime.Steps(300);
        if (rest)
        {
            // GetComponent gives null for the balls, and OfType drops those nulls, which leaves
            // the characters' drivers.
            var drivers = bodies.Select(b => b.GetComponent<VelocityDriver>()).OfType<VelocityDriver>().ToList();
            foreach (var driver in drivers)
            {
                // The driver must be off before the velocity is cleared, or its next fixed update
                // would set the velocity again and the body could not sleep.
                driver.Enabled = false;
                driver.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
            }

            // Rolling friction the engine lacks: the game's balls are damped so, and come to rest.
            foreach (var body in bodies)
            {
                body.LinearDamping = body.AngularDamping = 0.05f;
            }

            runtime.Steps(250);
            Assert.All(bodies, b => Assert.True(b.IsSleeping, $"{b.GameObject.Name} is awake at {b.Transform.Position} moving {b.Velocity} {b.AngularVelocity}"));
            // Puts the number of contacts held during sleep into the hash too.
            shared.Add($"asleep, {runtime.Physics.ContactCount} contacts");
            foreach (var driver in drivers)
            {
                // Reversed, the characters go back through the balls they left at rest, which
                // exercises waking.
                driver.Velocity = -driver.Velocity;
                driver.Enabled = true;
            }

            runtime.Steps(200);
            Assert.Contains(bodies, b => !b.IsSleeping);
        }

        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var body in bodies)
        {
            var p = body.Transform.Position;
            var r = body.Transform.Rotation;
            // Hashes the raw bits of each float, so even a difference in the last bit changes the
            // result.
            foreach (var f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W])
            {
                hash.AppendData(BitConverter.GetBytes(f));
            }
        }

        foreach (var line in shared)
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(line));
        }

        // Guards against a scene in which nothing touched, where the callbacks would add nothing
        // to the comparison.
        Assert.NotEmpty(shared);
        return Convert.ToHexString(hash.GetHashAndReset());
    }

    /// <summary>
    /// A linear congruential generator that relies on uint arithmetic wrapping. The low 8 bits are
    /// dropped and the upper 24 scaled to the range: for -6 to 6, an upper part of 8388608 (half of
    /// 2^24) gives 0. The caller's state advances by reference.
    /// </summary>
    private static float Next(ref uint state, float min, float max)
    {
        state = (state * 1664525u) + 1013904223u;
        return min + ((max - min) * (state >> 8) / (1 << 24));
    }
}
