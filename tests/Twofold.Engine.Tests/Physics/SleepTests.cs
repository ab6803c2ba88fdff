/*
 * Checks when sleeping bodies wake and what happens to their contacts meanwhile. The theory puts
 * one ball to sleep on the ground, disturbs it in a way chosen by name, and requires it to be
 * awake and moved. The other test watches the contact count and the log through sleep and waking.
 */
using System.Numerics;
using Twofold.Engine.Physics;

namespace Twofold.Engine.Tests.Physics;

/// <summary>Resting bodies sleep, and everything that should move them again wakes them.</summary>
public class SleepTests
{
    /// <summary>
    /// Each name selects a case in the switch below. The last one is handled by the default branch,
    /// so a new name without its own case would silently run that test instead.
    /// </summary>
    public static TheoryData<string> Wakers =>
        ["teleport", "velocity", "impulse", "force", "awake ball lands on it", "kinematic pusher", "ground moved away", "ground deactivated"];

    [Theory]
    [MemberData(nameof(Wakers))]
    public void ASleepingBall_Wakes_AndMoves(string waker)
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var ground = runtime.Ground();
        var ball = runtime.Ball("ball", new Vector3(0, 0.5f, 0));
        var pusher = runtime.Ball("pusher", new Vector3(-3, 0.5f, 0));
        pusher.IsKinematic = true;
        runtime.Steps(100);
        Assert.True(ball.IsSleeping);
        Assert.True(pusher.IsSleeping);
        var before = ball.Transform.Position;

        switch (waker)
        {
            case "teleport":
                // Lifted into the air by hand: it must fall back, not hang there asleep.
                ball.Transform.Position = new Vector3(0, 3, 0);
                // Measures from the lifted position; otherwise the teleport alone would satisfy
                // the distance check.
                before = ball.Transform.Position;
                break;
            case "velocity":
                ball.Velocity = new Vector3(2, 0, 0);
                break;
            case "impulse":
                ball.AddForce(new Vector3(6, 0, 0), ForceMode.Impulse);
                break;
            case "force":
                // Over one 0.02 s step this gives 300 × 0.02 = 6, the same push as the impulse
                // case.
                ball.AddForce(new Vector3(300, 0, 0));
                break;
            case "awake ball lands on it":
                // Set 0.3 off centre, so the landing pushes the sleeping ball sideways and not
                // just down.
                runtime.Ball("dropped", new Vector3(0.3f, 1.8f, 0));
                break;
            case "kinematic pusher":
                // Moves from x = -3 to 1 and meets the ball at about x = -1, halfway through, when
                // the centres are two radii apart.
                for (var i = 0; i < 40; i++)
                {
                    pusher.Transform.Position += new Vector3(0.1f, 0, 0);
                    runtime.Steps(1);
                }

                break;
            case "ground moved away":
                // Nothing touches the ball here; losing its support must be enough to wake it.
                ground.Transform.Position = new Vector3(0, -10, 0);
                break;
            default:
                ground.GameObject.SetActive(false);
                break;
        }

        // Long enough to move visibly, yet short enough that the ball should not have gone back to
        // sleep.
        runtime.Steps(30);

        Assert.False(ball.IsSleeping, "the ball should be awake");
        Assert.True(Vector3.Distance(before, ball.Transform.Position) > 0.05f, $"the ball stayed at {ball.Transform.Position}");
    }

    [Fact]
    public void SleepingPairs_KeepTheirContact_AndEndItWhenWoken()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        runtime.Ground();
        var ball = runtime.Ball("ball", new Vector3(0, 0.5f, 0));
        var log = ball.Log();
        runtime.Steps(100);
        Assert.True(ball.IsSleeping);
        // The contact still counts while the ball sleeps.
        Assert.Equal(1, runtime.Physics.ContactCount);

        runtime.Steps(50);
        // Sleep must neither end the contact nor report it again: one enter and no exit after 50
        // more steps.
        Assert.Equal(1, log.Count("enter ground"));
        Assert.Equal(0, log.Count("exit ground"));

        // Throws the ball upwards, so waking is followed by a real separation, and only then may
        // the exit arrive.
        ball.Velocity = new Vector3(0, 5, 0);
        runtime.Steps(10);
        Assert.Equal(1, log.Count("exit ground"));
        Assert.Equal(0, runtime.Physics.ContactCount);
    }
}
