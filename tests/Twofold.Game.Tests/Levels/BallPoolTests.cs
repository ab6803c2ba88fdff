using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Physics;
using Twofold.Engine.Rendering;
using Twofold.Engine.Tweens;
using Twofold.Game.Characters;
using Twofold.Game.Common;
using Twofold.Game.Content;
using Twofold.Game.Flow;
using Twofold.Game.Levels;
using Twofold.Game.Scenes;
using Twofold.Game.Tests.Support;

namespace Twofold.Game.Tests.Levels;

public class BallPoolTests
{
    private static readonly string Directory = ContentDirectory.Find(null)!;
    private static readonly ContentSet Shipped = ContentLoader.Load(Directory).Content;

    [Fact]
    public void AReturnedBall_ComesBackAsANewBallOfAnotherValue_WithNothingOfItsEarlierLife()
    {
        var host = new GameTestRuntime();
        var runtime = host.Runtime;
        runtime.Physics.LoadLayers(Path.Combine(Directory, "physics.json"));
        host.Load(StartSceneBuilder.SceneName, rt => StartSceneBuilder.Build(rt, Shipped));
        host.Frame(30);
        var pool = LevelManager.Instance!.Pool!;
        var catalogue = ReferenceManager.Instance!.ballData.balls;
        var balls = new List<CollectableBall>();
        runtime.FindObjectsOfType(balls);
        var used = balls[0];
        var body = used.GetComponent<Rigidbody>()!;
        used.GameObject.Layer = Layers.UncollectableBall;
        used.stageNumber = 2;
        used.LightTrail();
        body.Velocity = new Vector3(5, 0, 5);
        used.Transform.TweenScale(new Vector3(9f), 5f);
        var template = catalogue[^1].template!;
        Assert.NotEqual(template.GetComponent<CollectableBall>()!.ballValue, used.ballValue);

        pool.Return(used.GameObject);
        balls.Clear();
        runtime.FindObjectsOfType(balls);
        Assert.DoesNotContain(used, balls);

        // Until a physics step has taken its body out of the world, another idle ball serves.
        Assert.NotSame(used.GameObject, pool.Take(template, new Vector3(-1, 1.1f, -1), Quaternion.Identity));
        host.Frame(2);
        var renewed = pool.Take(template, new Vector3(1, 1.1f, 1), Quaternion.Identity);
        host.Frame(30);

        var expected = template.GetComponent<CollectableBall>()!;
        Assert.Same(used.GameObject, renewed);
        Assert.Equal((expected.ballValue, expected.stageNumber, expected.color), (used.ballValue, used.stageNumber, used.color));
        Assert.Equal((template.Tag, template.Layer), (renewed.Tag, renewed.Layer));
        Assert.Equal(template.Transform.LocalScale, renewed.Transform.LocalScale);
        Assert.False(renewed.GetComponent<TrailRenderer>()!.Emitting);
        Assert.Same(template.GetComponent<MeshRenderer>()!.Material, renewed.GetComponent<MeshRenderer>()!.Material);
        Assert.True(body.Velocity.Length() < 1f, $"velocity {body.Velocity}");
    }

    /// <summary>
    /// A shipped level raced to its end by the bot: every ball that comes into play is renewed from the pool, none
    /// made. The busiest level's seeds here lent more balls than a fixed stock of 96 held (up to 143 and 178).
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 6)]
    [InlineData(12, 3)]
    [InlineData(20, 5)]
    [InlineData(20, 11)]
    [InlineData(20, 45)]
    [InlineData(20, 102)]
    public void ALevelsRace_MakesNoBallInPlay_ItsStockCoversWhatHalvingsLend(int level, int seed)
    {
        var host = GameTestRuntime.BotRace(Shipped, Directory, level, seed);
        var runtime = host.Runtime;
        var game = GameManager.instance!;
        host.Frame(2);
        var made = runtime.ObjectsMade;
        var renewed = runtime.ObjectsRenewed;
        for (var i = 0; i < 6000 && !game.isLevelCompleted && !game.isLevelFailed; i++)
        {
            host.Frame();
        }

        Assert.True(game.isLevelCompleted || game.isLevelFailed, "the race did not end");
        Assert.True(runtime.ObjectsRenewed - renewed >= 10, $"{runtime.ObjectsRenewed - renewed} balls renewed");
        Assert.Equal(0, runtime.ObjectsMade - made);
    }
}
