using System.Numerics;
using Twofold.Engine.Physics;

namespace Twofold.Engine.Tests.Physics;

/// <summary>Static triggers that skip their query give the overlaps a query of every trigger would.</summary>
public class TriggerUpdateTests
{
    /// <summary>
    /// Balls pushed now and then roll through, rest in and leave overlapping static triggers. The same scene runs
    /// twice; in the second, a far static box moved in every step makes every trigger be queried in every update.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void SkippedQueries_GiveTheEventsOfQueryingEveryTrigger(int seed)
    {
        var skipping = Play(seed, queryAll: false);
        var querying = Play(seed, queryAll: true);

        Assert.Equal(querying, skipping);
        Assert.Contains(querying, line => line.Contains("trigger-exit", StringComparison.Ordinal));
    }

    private static List<string> Play(int seed, bool queryAll)
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var events = new List<string>();
        runtime.Ground();
        Vector3[] zones = [new(-3, 0.5f, 0), new(-1.5f, 0.5f, 0), new(2, 0.5f, 2), new(2, 0.5f, -3)];
        for (var i = 0; i < zones.Length; i++)
        {
            runtime.StaticBox($"zone {i}", zones[i], new Vector3(2.5f, 1f, 2.5f), trigger: true).Log().Shared = events;
        }

        var gem = runtime.CreateObject("gem");
        gem.Transform.Position = new Vector3(0, 0.5f, 3);
        var sphere = gem.AddComponent<SphereCollider>();
        sphere.Radius = 0.6f;
        sphere.IsTrigger = true;
        gem.Log().Shared = events;

        var balls = new List<Rigidbody>();
        for (var i = 0; i < 6; i++)
        {
            balls.Add(runtime.Ball($"ball {i}", new Vector3(-4 + (1.6f * i), 0.5f, (i % 3) - 1f)));
        }

        var far = runtime.StaticBox("far", new Vector3(500, 0, 0), Vector3.One);
        var random = new Random(seed);
        for (var step = 0; step < 900; step++)
        {
            if (step % 40 == 0)
            {
                var ball = balls[random.Next(balls.Count)];
                ball.Velocity = new Vector3((float)(random.NextDouble() * 8) - 4, 0, (float)(random.NextDouble() * 8) - 4);
            }

            if (queryAll)
            {
                far.Transform.Position = new Vector3(500, 0, step % 2);
            }

            runtime.Steps(1);
        }

        return events;
    }
}
