/*
 * Checks how kinematic bodies take part in the simulation when a test moves their transform
 * between steps. They ignore static walls but still raise trigger callbacks, push dynamic bodies
 * without being pushed back, and follow their transform even when asleep. The tests set a
 * position, run one step, and then read the body's pose or the contact logs.
 */
using System.Numerics;
using Twofold.Engine.Physics;

namespace Twofold.Engine.Tests.Physics;

public class KinematicTests
{
    [Fact]
    public void KinematicBody_PassesThroughStaticWall_AndStillEntersTriggerBehindIt()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var shared = new List<string>();
        var wall = runtime.StaticBox("wall", new Vector3(0, 1, 0), new Vector3(4, 4, 0.5f));
        var zone = runtime.StaticBox("zone", new Vector3(0, 1, 3), new Vector3(4, 4, 0.5f), trigger: true);
        var mover = runtime.Ball("mover", new Vector3(0, 1, -3));
        mover.IsKinematic = true;
        wall.Log().Shared = shared;
        zone.Log().Shared = shared;
        mover.Log().Shared = shared;

        for (var i = 1; i <= 100; i++)
        {
            // Moved by hand between frames, as a tween would.
            mover.Transform.Position = new Vector3(0, 1, -3 + (0.1f * i));
            // One step per 0.1 move, so the trigger is entered and left gradually. The body's own
            // position must match the transform after every step.
            runtime.Steps(1);
            Assert.Equal(mover.Transform.Position.Z, mover.Position.Z, 4);
        }

        Assert.Equal(7f, mover.Transform.Position.Z, 4);
        Assert.Equal(
            ["zone: trigger-enter mover", "mover: trigger-enter zone", "zone: trigger-exit mover", "mover: trigger-exit zone"],
            shared.Select(s => s[..s.IndexOf(" @", StringComparison.Ordinal)]));
    }

    [Fact]
    public void KinematicBody_PushesDynamicBodies_AndIsNotPushed()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        runtime.Ground();
        var ball = runtime.Ball("ball", new Vector3(0, 0.5f, 0));
        var pusher = runtime.Ball("pusher", new Vector3(-2, 0.5f, 0));
        pusher.IsKinematic = true;
        var ballLog = ball.Log();
        var pusherLog = pusher.Log();
        // Lets the ball settle on the ground before the pusher moves.
        runtime.Steps(5);

        for (var i = 1; i <= 50; i++)
        {
            // Moves 0.06 per step, from x = -2 to -2 + 50 × 0.06 = 1. With two radii of 0.5,
            // contact begins at about x = -1.
            pusher.Transform.Position = new Vector3(-2 + (0.06f * i), 0.5f, 0);
            runtime.Steps(1);
        }

        Assert.Equal(1f, pusher.Transform.Position.X, 4);
        Assert.Equal(0.5f, pusher.Transform.Position.Y);
        Assert.True(ball.Transform.Position.X > 1.5f, $"ball at {ball.Transform.Position}");
        Assert.Equal(1, ballLog.Count("enter pusher"));
        Assert.Equal(1, pusherLog.Count("enter ball"));
        // The pusher rests exactly on the ground's top face, yet a kinematic body and a static
        // collider report no collision.
        Assert.Equal(0, pusherLog.Count("enter ground"));
    }

    [Fact]
    public void SleepingKinematicBody_FollowsItsTransformInTheSameStep()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var platform = runtime.Ball("platform", new Vector3(0, 1, 0));
        platform.IsKinematic = true;
        runtime.Steps(100);
        Assert.True(platform.IsSleeping);

        platform.Transform.Position = new Vector3(0.5f, 1, 0);
        platform.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        runtime.Steps(1);

        Assert.Equal(0.5f, platform.Position.X, 4);
        // A dot product near 1 means the same orientation. Had the body kept its old rotation, the
        // 0.5 radian turn would give cos(0.25), about 0.969.
        Assert.True(Quaternion.Dot(platform.Transform.Rotation, platform.Rotation) > 0.99999f);
    }
}
