using System.Numerics;
using Twofold.Game.Characters;
using Twofold.Game.Content;
using Twofold.Game.Flow;
using Twofold.Game.Levels;
using Twofold.Game.Scenes;
using Twofold.Game.Tests.Support;

namespace Twofold.Game.Tests.Levels;

public class BallKeeperTests
{
    private static readonly ContentSet Shipped = ContentLoader.Load(ContentDirectory.Find(null)!).Content;

    /// <summary>
    /// A thrown ball carries stage 0 from its template: one that falls into the gap past platform 1 must come back
    /// on platform 1 (where its thrower is), not on stage 0. The shipped platforms span z −20…20, 30…70, 80…120.
    /// </summary>
    [Theory]
    [InlineData(72f, 1)]
    [InlineData(78f, 2)]
    [InlineData(-26f, 0)]
    [InlineData(140f, 2)]
    public void ABallThatFellOff_IsPutBackOnTheNearestPlatform(float z, int expectedStage)
    {
        var host = new GameTestRuntime();
        host.Store.SetInt("level", 3);
        host.Load(StartSceneBuilder.SceneName, rt => StartSceneBuilder.Build(rt, Shipped));
        host.Frame();

        var balls = new List<CollectableBall>();
        host.Runtime.FindObjectsOfType(balls);
        var ball = balls[0];
        ball.stageNumber = 0;
        var root = ReferenceManager.Instance!.Transform;
        ball.Transform.Position = root.TransformPoint(new Vector3(2f, -3f, z));
        host.Frame(30);

        var arena = Shipped.Level(3)!.Arena;
        var local = root.InverseTransformPoint(ball.Transform.Position);
        var platform = arena.Platforms[expectedStage];
        Assert.Equal(expectedStage, ArenaGeometry.StageAt(arena, local));
        Assert.True(Vector2.Distance(new(local.X, local.Z), new(platform.Center.X, platform.Center.Z)) < platform.BorderRadius,
            $"ball at {local} is not inside the ring of platform {expectedStage}");
    }
}
