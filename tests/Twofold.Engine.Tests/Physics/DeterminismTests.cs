using System.Numerics;
using System.Security.Cryptography;
using Twofold.Engine.Physics;

namespace Twofold.Engine.Tests.Physics;

public class DeterminismTests
{
    [Fact]
    public void TwoIdenticalRuns_GiveBitIdenticalPosesAndCallbacks()
    {
        var first = Run(nudge: 0f);
        var second = Run(nudge: 0f);
        var nudged = Run(nudge: 1e-3f);

        Assert.Equal(first, second);
        Assert.NotEqual(first, nudged);
    }

    /// <summary>Characters ploughing through balls among boxes and triggers; returns a hash of every pose and callback.</summary>
    private static string Run(float nudge)
    {
        var runtime = PhysicsTestKit.NewRuntime();
        runtime.Physics.LoadLayers(PhysicsTestKit.ContentPath("physics.json"));
        var shared = new List<string>();
        runtime.Ground(layer: 9);
        var bodies = new List<Rigidbody>();
        var seed = 12345u;
        for (var i = 0; i < 40; i++)
        {
            var ball = runtime.Ball($"ball{i}", new Vector3(Next(ref seed, -6, 6), 0.5f + Next(ref seed, 0, 2), Next(ref seed, -6, 6)), 0.3f, layer: 10);
            ball.Log().Shared = shared;
            bodies.Add(ball);
        }

        for (var i = 0; i < 6; i++)
        {
            var character = runtime.Ball($"character{i}", new Vector3(-8 + nudge, 0.5f, -5 + (2 * i)), 0.5f, layer: 6);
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

        runtime.Steps(300);

        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var body in bodies)
        {
            var p = body.Transform.Position;
            var r = body.Transform.Rotation;
            foreach (var f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W])
            {
                hash.AppendData(BitConverter.GetBytes(f));
            }
        }

        foreach (var line in shared)
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(line));
        }

        Assert.NotEmpty(shared);
        return Convert.ToHexString(hash.GetHashAndReset());
    }

    private static float Next(ref uint state, float min, float max)
    {
        state = (state * 1664525u) + 1013904223u;
        return min + ((max - min) * (state >> 8) / (1 << 24));
    }
}
