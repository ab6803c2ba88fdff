/*
 * Breaks a falling ball's velocity through the underlying Jitter body, first with NaN and then
 * with infinity, and checks that the engine restores a finite pose while the rest of the world
 * keeps moving.
 */
using System.Numerics;
using Jitter2.LinearMath;
using Twofold.Engine.Diagnostics;

namespace Twofold.Engine.Tests.Physics;

public class BrokenPoseTests
{
    [Fact]
    public void ANonFinitePose_IsPutBackAtRest_WithOneLine_AndTheWorldGoesOn()
    {
        var capture = new CaptureLogSink();
        var runtime = new GameRuntime(log: new Log(capture)) { RethrowCallbackExceptions = true };
        runtime.Ground();
        var ball = runtime.Ball("Ball", new Vector3(0, 3, 0));
        var other = runtime.Ball("Other", new Vector3(3, 3, 0));
        runtime.Steps(5);
        var before = ball.Transform.Position;

        // What a solver division by zero leaves behind.
        ball.Body!.Jitter.Velocity = new JVector(float.NaN, 0, 0);
        runtime.Steps(3);
        ball.Body.Jitter.Velocity = new JVector(float.PositiveInfinity, 0, 0);
        runtime.Steps(3);

        Assert.True(float.IsFinite(ball.Transform.Position.X) && float.IsFinite(ball.Transform.Position.Y));
        Assert.True(Vector3.Distance(before, ball.Transform.Position) < 1f, ball.Transform.Position.ToString());
        // Two separate breakages must yield one error for the ball, since Single fails on a second
        // entry.
        Assert.Equal("'Ball': the physics step gave a non-finite pose; the body was put back at rest", Assert.Single(capture.Errors).Message);
        // The other ball started at a height of 3, so being lower shows it kept falling.
        Assert.True(other.Transform.Position.Y < 3f); // the rest of the world still steps
    }
}
