/*
 * Checks what befalls balls and characters in the yard: a spawned ball's growth, the push a ball
 * gets from a border, and the halving a character suffers on an obstacle. Each test starts a
 * RaceScene, adds the object concerned and advances it by frames or seconds, then reads scale,
 * velocity or value.
 */
using System.Numerics;
using Twofold.Engine.Physics;
using Twofold.Game.Scenes;
using Twofold.Game.Tests.Race;

namespace Twofold.Game.Tests.Characters;

public class CollectableBallTests
{
    private static readonly Vector3 Yard = RaceScene.Yard;

    [Fact]
    public void ASpawnedBall_PopsInFromNothingToItsTemplateSizeIn0_25s()
    {
        var scene = new RaceScene().Start();
        var ball = scene.Ball(2, Yard + new Vector3(0f, 0.5f, 0f)).Transform;

        scene.Frames(1);
        Assert.InRange(ball.LocalScale.X, 0f, 0.2f);
        scene.Frames(11);
        // Nearly full but not yet there after twelve frames; the thirteenth must land exactly on
        // the template size, with no rounding left over.
        Assert.InRange(ball.LocalScale.X, 0.9f, 0.9999f);
        scene.Frames(1);
        Assert.Equal(Vector3.One, ball.LocalScale);
    }

    /// <summary>
    /// The push depends on the tag and on where the object's origin lies, not on where its collider
    /// touches. With the origin 5 along X the ball gets the full impulse of 10 that way; with the
    /// origin at 0 there is no X part.
    /// </summary>
    [Theory]
    [InlineData("Border", 5f, 10f)]
    [InlineData("Border", 0f, 0f)]
    [InlineData("Obstacle", 5f, 0f)]
    [InlineData("AI", 5f, 0f)]
    public void ABorder_PushesABallTowardTheBorderObjectsOrigin_WithImpulse10(string tag, float originAlongX, float impulse)
    {
        var scene = new RaceScene().Start();
        var ball = scene.Ball(2, Yard + new Vector3(0f, 3f, 0f));
        var body = ball.GetComponent<Rigidbody>()!;

        // Only X is free, and the box touches from below: the contact itself moves nothing along X.
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        var wall = scene.Runtime.CreateObject("Wall");
        wall.Tag = tag;
        wall.Transform.Position = ball.Transform.Position + new Vector3(originAlongX, 0f, 30f);
        // Shifts the box back by the origin's offset, so it ends up under the ball while the
        // origin stays 5 to the side.
        wall.AddComponent<BoxCollider>().Center = new Vector3(-originAlongX, -0.995f, 0f);
        scene.Run(1f);

        // Starting 30 away keeps the wall clear while the ball settles for a second; this brings
        // it into contact in one move.
        wall.Transform.Position -= new Vector3(0f, 0f, 30f);
        scene.Frames(1);

        Assert.Equal(impulse / BallPrefabs.BallMass, body.Velocity.X, 4);
    }

    /// <summary>
    /// 16 drops to 8 and throws an 8. A 2 is the smallest ball, so it can't halve and throws
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(16, 8, 1)]
    [InlineData(2, 2, 0)]
    public void ACharacterRunningIntoAnObstacle_LosesOneHalving_AndThrowsABallOfItsNewValue(int value, int valueAfter, int thrown)
    {
        var scene = new RaceScene().With(false, Yard, value).Start();
        var rival = scene.Characters[0];
        var spikes = BallPrefabs.BuildObstacleTemplates(scene.Runtime, RaceScene.Shipped)["spikes"];
        scene.Runtime.Instantiate(spikes, Yard + new Vector3(3f, 0.8f, 0f), Quaternion.Identity);

        scene.Steer(rival, 1f, 0f);
        scene.Run(0.4f);

        Assert.Equal(valueAfter, rival.ballValue);
        Assert.Equal(thrown, scene.BallObjects(valueAfter).Count);
    }
}
