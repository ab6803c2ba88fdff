/*
 * Checks the blended pose used to draw a body between physics steps, and the fraction that says
 * how far time has moved past the last step. A body that moved in the last step gives a pose
 * between its last two; one that is kinematic, at rest or moved by hand gives none.
 */
using System.Numerics;

namespace Twofold.Engine.Tests.Physics;

public class RenderPoseTests
{
    [Fact]
    public void FallingBody_IsDrawnBetweenItsLastTwoStepPoses()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var ball = runtime.Ball("ball", new Vector3(0, 10, 0));
        runtime.Steps(5);
        var before = ball.Transform.Position;
        runtime.Frame(0.02);
        var after = ball.Transform.Position;
        Assert.True(after.Y < before.Y);

        // Fraction 0 must give the pose before the last step, 1 the pose after it, and 0.5 their
        // midpoint.
        Assert.True(ball.TryGetRenderPose(0f, out var start, out _));
        Assert.True(Vector3.Distance(before, start) < 1e-5f);
        Assert.True(ball.TryGetRenderPose(1f, out var end, out _));
        Assert.True(Vector3.Distance(after, end) < 1e-5f);
        Assert.True(ball.TryGetRenderPose(0.5f, out var middle, out _));
        Assert.True(Vector3.Distance((before + after) / 2f, middle) < 1e-5f);
    }

    [Fact]
    public void StepFraction_GrowsWithTimeSinceTheLastStep()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        runtime.Frame(0.02);
        Assert.Equal(0f, runtime.Time.FixedStepFraction, 3);
        // Too short for a step, so the time is carried over: 0.005 / 0.02 = 0.25. The next frame
        // brings it to 0.015, which is 0.75.
        runtime.Frame(0.005);
        Assert.Equal(0.25f, runtime.Time.FixedStepFraction, 3);
        runtime.Frame(0.01);
        Assert.Equal(0.75f, runtime.Time.FixedStepFraction, 3);
    }

    [Fact]
    public void BodyMovedByHandSinceTheStep_IsDrawnWhereItIs()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var ball = runtime.Ball("ball", new Vector3(0, 10, 0));
        runtime.Steps(3);
        // The transform no longer matches the pose the step left, so blending would draw the ball
        // somewhere it is not.
        ball.Transform.Position = new Vector3(5, 5, 5);
        Assert.False(ball.TryGetRenderPose(0.5f, out _, out _));
    }

    [Fact]
    public void KinematicOrRestingBody_HasNoBlendedPose()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var mover = runtime.Ball("mover", new Vector3(0, 3, 0));
        mover.IsKinematic = true;
        var still = runtime.Ball("still", new Vector3(4, 3, 0));
        // Without gravity this dynamic ball never moves, so it has nothing to blend.
        still.UseGravity = false;
        runtime.Steps(3);
        Assert.False(mover.TryGetRenderPose(0.5f, out _, out _));
        Assert.False(still.TryGetRenderPose(0.5f, out _, out _));
    }
}
