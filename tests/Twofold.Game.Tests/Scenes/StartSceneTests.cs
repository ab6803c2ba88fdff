using Twofold.Game.Characters;
using Twofold.Game.Content;
using Twofold.Game.Flow;
using Twofold.Game.Levels;
using Twofold.Game.Scenes;
using Twofold.Game.Tests.Support;

namespace Twofold.Game.Tests.Scenes;

public class StartSceneTests
{
    private static readonly ContentSet Shipped = ContentLoader.Load(ContentDirectory.Find(null)!).Content;

    [Theory]
    [InlineData(1)]
    [InlineData(25)]
    public void StartScene_ActivatesAndBuildsOnlyTheSavedLevelsRoot_WithItsStages(int savedLevel)
    {
        var host = new GameTestRuntime();
        host.Store.SetInt("level", savedLevel);
        host.Load(StartSceneBuilder.SceneName, rt => StartSceneBuilder.Build(rt, Shipped));
        host.Frame();

        var gm = GameManager.instance!;
        Assert.Equal(savedLevel, gm.currentLevel);
        var active = Assert.Single(gm.levels, root => root.ActiveSelf);
        var playedNumber = savedLevel <= 20 ? savedLevel : gm.randomLevels[(savedLevel - 5) % gm.randomLevels.Length];
        Assert.Equal($"Level {playedNumber}", active.Name);
        // Levels not picked are never built.
        Assert.All(gm.levels.Where(root => root != active), root => Assert.Equal(0, root.Transform.ChildCount));

        var level = Shipped.Level(playedNumber)!;
        var balls = new List<CollectableBall>();
        host.Runtime.FindObjectsOfType(balls);
        var expected = level.Stages.Sum(s => 3 * s.ScatteredValues().Count());
        Assert.Equal(expected, balls.Count);
        Assert.Equal(level.Stages.Select(s => s.GateValue), ReferenceManager.Instance!.gates.Select(g => g.gateValue));
        Assert.Equal(level.Rivals, LevelManager.Instance!.aICharacters.Count);
        Assert.NotNull(LevelManager.Instance.player);
    }
}
