using System.Numerics;
using Twofold.Engine.Physics;

namespace Twofold.Engine.Tests.Physics;

/// <summary>Static triggers that skip their query give the overlaps a query of every trigger would.</summary>
public class TriggerUpdateTests
{
    /// <summary>
    /// Balls pushed now and then roll through, rest in and leave overlapping static triggers, while the scene changes
    /// around them (a ball grows, one is destroyed, zones move, resize, turn off and back on, one stops being a
    /// trigger, one gets a rigid body, a ball's layer changes, a zone comes around a resting ball, a resting ball in a
    /// zone loses its rigid body). The same scene runs twice, the second time with every trigger queried in every step.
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
        Assert.Contains(querying, line => line.StartsWith("late zone: trigger-enter resting", StringComparison.Ordinal));
        Assert.Contains(querying, line => line.StartsWith("corner zone: trigger-exit kept", StringComparison.Ordinal));
    }

    private static List<string> Play(int seed, bool queryAll)
    {
        var runtime = PhysicsTestKit.NewRuntime();
        runtime.Physics.QueryEveryTrigger = queryAll;
        runtime.Physics.Layers.SetCollides(0, 4, false);
        var events = new List<string>();
        runtime.Ground();
        Vector3[] places = [new(-3, 0.5f, 0), new(-1.5f, 0.5f, 0), new(2, 0.5f, 2), new(2, 0.5f, -3)];
        var zones = new List<BoxCollider>();
        for (var i = 0; i < places.Length; i++)
        {
            var zone = runtime.StaticBox($"zone {i}", places[i], new Vector3(2.5f, 1f, 2.5f), trigger: true);
            zone.Log().Shared = events;
            zones.Add(zone);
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

        runtime.Ball("resting", new Vector3(7, 0.5f, 7));
        var kept = runtime.Ball("kept", new Vector3(7, 0.5f, -7));
        runtime.StaticBox("corner zone", new Vector3(7, 0.5f, -7), new Vector3(2, 1, 2), trigger: true).Log().Shared = events;

        var random = new Random(seed);
        for (var step = 0; step < 900; step++)
        {
            if (step % 40 == 0)
            {
                var ball = balls[random.Next(balls.Count)];
                if (!ball.IsDestroyed)
                {
                    ball.Velocity = new Vector3((float)(random.NextDouble() * 8) - 4, 0, (float)(random.NextDouble() * 8) - 4);
                }
            }

            switch (step)
            {
                case >= 100 and < 130:
                    balls[1].Transform.LocalScale = new Vector3(1 + ((step - 100) * 0.02f));
                    break;
                case 200:
                    runtime.Destroy(balls[2].GameObject);
                    break;
                case >= 250 and < 300:
                    zones[0].Transform.Position = places[0] + new Vector3((step - 250) * 0.05f, 0, 0);
                    break;
                case 350:
                    zones[1].Size = new Vector3(1, 1, 1);
                    break;
                case 400:
                    zones[2].Enabled = false;
                    break;
                case 450:
                    zones[2].Enabled = true;
                    break;
                case 500:
                    zones[3].IsTrigger = false;
                    break;
                case 520:
                    zones[3].IsTrigger = true;
                    break;
                case 600:
                    zones[1].GameObject.AddComponent<Rigidbody>().UseGravity = false;
                    break;
                case 650:
                    runtime.StaticBox("late zone", new Vector3(7, 0.5f, 7), new Vector3(2, 1, 2), trigger: true).Log().Shared = events;
                    break;
                case 700:
                    balls[0].GameObject.Layer = 4;
                    break;
                case 760:
                    runtime.Destroy(kept);
                    break;
            }

            runtime.Steps(1);
        }

        return events;
    }
}
