/*
 * Checks that game code may destroy or change physics objects from inside a contact or trigger
 * callback. Each test hooks a callback on a logging component, lets the simulation run into it,
 * then compares the logged enter and exit lines with the world's own counts. A contact that has
 * begun must also end, exactly once, for the party that survives.
 */
using System.Numerics;
using Twofold.Engine.Physics;

namespace Twofold.Engine.Tests.Physics;

public class CallbackSafetyTests
{
    [Fact]
    public void DestroyedInsideACallback_LeavesAtOnce_AndOthersGetTheirExits()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var shared = new List<string>();
        var ground = runtime.Ground();
        var zone = runtime.StaticBox("zone", new Vector3(3, 0.5f, 0), new Vector3(1, 1, 4), trigger: true);
        var ball = runtime.Ball("ball", new Vector3(0, 0.5f, 0));
        ball.LinearDamping = 0;
        // One list for all three logs, so the order of callbacks between objects can be checked
        // too.
        ground.Log().Shared = shared;
        ball.Log().Shared = shared;
        var zoneLog = zone.Log();
        zoneLog.Shared = shared;
        zoneLog.OnTrigger = other => runtime.Destroy(other.GameObject);
        var counts = new List<(int Bodies, int Objects)>();
        runtime.CreateObject("probe").AddComponent<CountProbe>().Counts = counts;
        runtime.Steps(5);
        ball.Velocity = new Vector3(6, 0, 0);

        // Several fixed steps per frame: the ones after the destruction must not see the ball.
        for (var i = 0; i < 5; i++)
        {
            runtime.Frame(0.2);
        }

        var lines = shared.Select(s => s[..s.IndexOf(" @", StringComparison.Ordinal)]).ToList();
        Assert.Equal(
            ["ground: enter ball", "ball: enter ground", "zone: trigger-enter ball", "ground: exit ball", "zone: trigger-exit ball"],
            lines);
        // Skips the two landing lines. The remaining three must share one time stamp, which means
        // that the exits go out in the same step as the destruction.
        var times = shared.Skip(2).Select(s => s[(s.IndexOf(" @", StringComparison.Ordinal) + 2)..]).Distinct();
        Assert.Single(times);
        Assert.Equal(0, runtime.Physics.ContactCount);
        Assert.Equal(0, runtime.Physics.TriggerOverlapCount);
        // Bodies are ground, zone and ball; objects add the probe. After the destruction the body
        // is gone at once, giving (2, 4), while the object is still counted for later fixed steps
        // until (2, 3) is reached.
        Assert.Contains((3, 4), counts);
        Assert.Contains((2, 4), counts);
        Assert.Equal((2, 3), counts[^1]);
    }

    [Fact]
    public void DestroyingTheOtherPartyInOnCollisionEnter_IsSafe()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var ground = runtime.Ground();
        // Start heights of 1 to 5 spread the landings over different steps, so destruction happens
        // repeatedly in a running world.
        var balls = Enumerable.Range(0, 5).Select(i => runtime.Ball($"ball{i}", new Vector3(i * 2f, 1 + i, 0))).ToList();
        var log = ground.Log();
        log.OnEnter = c => runtime.Destroy(c.GameObject);

        runtime.Steps(100);

        Assert.Equal(10, log.Lines.Count);
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(1, log.Count($"enter ball{i}"));
            Assert.Equal(1, log.Count($"exit ball{i}"));
        }

        Assert.Equal(1, runtime.Physics.BodyCount);
    }

    /// <summary>
    /// Each string must match a case in the switch below; an unmatched one would change nothing,
    /// and the expected exit would never come.
    /// </summary>
    public static TheoryData<string> Changes => ["disable collider", "change layer", "make kinematic", "deactivate object", "destroy collider"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void ChangesInsideACallback_TakeEffectByTheNextStep(string change)
    {
        var runtime = PhysicsTestKit.NewRuntime();
        // Set up in advance so that moving the ball to layer 7 ends its contact with the ground.
        runtime.Physics.Layers.SetCollides(0, 7, false);
        var ground = runtime.Ground();
        var ball = runtime.Ball("ball", new Vector3(0, 1, 0));
        var sphere = ball.GetComponent<SphereCollider>()!;
        var log = ground.Log();
        log.OnEnter = _ =>
        {
            switch (change)
            {
                case "disable collider": sphere.Enabled = false; break;
                case "change layer": ball.GameObject.Layer = 7; break;
                case "make kinematic": ball.IsKinematic = true; break;
                case "deactivate object": ball.GameObject.SetActive(false); break;
                case "destroy collider": runtime.Destroy(sphere); break;
            }
        };

        runtime.Steps(100);

        // One enter and one exit also rules out a contact that flickers or begins again after the
        // change.
        Assert.Equal(["enter ball", "exit ball"], log.Lines);
        Assert.Equal(0, runtime.Physics.ContactCount);
    }

    [Fact]
    public void ChangingRadiusAndCentreInsideACallback_IsSafe()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var ground = runtime.Ground();
        var ball = runtime.Ball("ball", new Vector3(0, 1, 0));
        var sphere = ball.GetComponent<SphereCollider>()!;
        ground.Log().OnEnter = _ =>
        {
            // The two changes cancel out at the bottom of the sphere: 0.5 - 1 = -0.5 from the
            // ball's position, as before. Only if both apply does it still rest at 0.5; the radius
            // alone would give 1.
            sphere.Radius = 1f;
            sphere.Center = new Vector3(0, 0.5f, 0);
        };

        runtime.Steps(100);

        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    private sealed class CountProbe : Behaviour
    {
        public List<(int Bodies, int Objects)> Counts { get; set; } = [];

        /// <summary>
        /// Samples once per fixed step, which shows states inside a frame that a check after the
        /// frame would miss.
        /// </summary>
        protected internal override void FixedUpdate() => Counts.Add((Runtime.Physics.BodyCount, Runtime.ObjectCount));
    }
}
