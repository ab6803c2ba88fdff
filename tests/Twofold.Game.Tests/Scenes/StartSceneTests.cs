/*
 * Builds the start scene for a given saved level and checks what the player would meet: the active
 * level root, its balls, gates and rivals, and the speed and scatter radius from the level's file.
 * Each test writes the level number to the store before loading the scene, because the build and
 * the first frame act on it. Tests of changed content edit a level file through a fixture and load
 * from that, leaving the shared shipped content as it is.
 */
using Twofold.Game.Characters;
using Twofold.Game.Content;
using Twofold.Game.Flow;
using Twofold.Game.Levels;
using Twofold.Game.Scenes;
using Twofold.Engine.UI;
using Twofold.Game.Presentation;
using Twofold.Game.Tests.Content;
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
        var active = Assert.Single(gm.levels, root => root!.ActiveSelf);
        // Saved levels up to 20 are played under their own number. Beyond that the number comes
        // from a list: 25 takes the entry at 20 modulo the list's length.
        var playedNumber = savedLevel <= 20 ? savedLevel : gm.randomLevels[(savedLevel - 5) % gm.randomLevels.Length];
        Assert.Equal($"Level {playedNumber}", active!.Name);
        // Levels not picked are never built.
        Assert.All(gm.levels.Where(root => root != active), root => Assert.Equal(0, root!.Transform.ChildCount));

        var level = Shipped.Level(playedNumber)!;
        var balls = new List<CollectableBall>();
        host.Runtime.FindObjectsOfType(balls);
        // Each scattered value of a stage is expected as three balls.
        var expected = level.Stages.Sum(s => 3 * s.ScatteredValues().Count());
        Assert.Equal(expected, balls.Count);
        Assert.Equal(level.Stages.Select(s => s.GateValue), ReferenceManager.Instance!.gates.Select(g => g.gateValue));
        Assert.Equal(level.Rivals, LevelManager.Instance!.aICharacters.Count);
        Assert.NotNull(LevelManager.Instance.player);
    }

    /// <summary>
    /// Only a save that points at the rejected level moves: 7 plays 8 and stores 8, while 6, 8 and
    /// 20 stay as they were.
    /// </summary>
    [Theory]
    [InlineData(6, 6, 6)]
    [InlineData(7, 8, 8)]
    [InlineData(8, 8, 8)]
    [InlineData(20, 20, 20)]
    public void ABrokenLevelFile_LeavesItsNumberUnplayable_AndEveryOtherLevelAtItsOwnNumber(int saved, int played, int savedAfter)
    {
        using var fixture = new ContentFixture();
        fixture.Mutate("levels/007.json", "set stages.1.gateValue 48");
        var content = fixture.Load().Content;
        // Makes sure the edit really got the file rejected; otherwise the checks below would prove
        // nothing about a missing level.
        Assert.Null(content.Level(7));

        var host = new GameTestRuntime();
        host.Store.SetInt("level", saved);
        host.Load(StartSceneBuilder.SceneName, rt => StartSceneBuilder.Build(rt, content));
        host.Frame();

        var gm = GameManager.instance!;
        // The rejected level still counts, so later levels do not slide down by one. Its root may
        // be null, which the search for the active root allows for.
        Assert.Equal(20, gm.totalLevelCount);
        Assert.Equal(played, gm.currentLevel);
        Assert.Equal(savedAfter, host.Store.GetInt("level"));
        Assert.Equal($"Level {played}", Assert.Single(gm.levels, root => root is not null && root.ActiveSelf)!.Name);
        Assert.Equal($"LEVEL {played}", UIManager.instance!.levelCounts[0].GetComponent<TextLabel>()!.Text);
        var skipped = host.Capture.Errors.Where(e => e.Message.Contains("not playable", StringComparison.Ordinal)).ToList();
        // The error is logged only when the rejected level is the one to be played, and then once.
        Assert.Equal(saved == 7 ? 1 : 0, skipped.Count);
        if (saved == 7)
        {
            Assert.Equal("Level 7 is not playable (its file was rejected); playing level 8", skipped[0].Message);
        }
    }

    [Theory]
    [InlineData("", 9f, 13)]
    [InlineData("set playerSpeed 7.5 ; set ballScatterRadius 6", 7.5f, 6)]
    public void ALevel_SetsThePlayersSpeed_AndTheRadiusItsBallsAreScatteredIn(string mutation, float speed, int radius)
    {
        using var fixture = new ContentFixture();
        if (mutation.Length > 0)
        {
            fixture.Mutate("levels/003.json", mutation);
        }

        var host = new GameTestRuntime();
        host.Store.SetInt("level", 3);
        host.Load(StartSceneBuilder.SceneName, rt => StartSceneBuilder.Build(rt, fixture.Load().Content));
        host.Frame();

        var levelManager = LevelManager.Instance!;
        Assert.Equal(radius, levelManager.radius);
        Assert.Equal(speed, levelManager.player!.GetComponent<PlayerController>()!.speed);
        var centres = ReferenceManager.Instance!.platforms.Select(p => p.platformPosition).ToList();
        var balls = new List<CollectableBall>();
        host.Runtime.FindObjectsOfType(balls);
        // Needed because the check over all balls would pass on an empty list.
        Assert.NotEmpty(balls);
        Assert.All(balls, b =>
        {
            // A ball is measured against the platform of its own stage. X and Z are checked
            // separately, so the allowed area is a square of half-width radius, with 0.01 for
            // rounding.
            var c = centres[b.stageNumber];
            Assert.InRange(MathF.Abs(b.Transform.Position.X - c.X), 0f, radius + 0.01f);
            Assert.InRange(MathF.Abs(b.Transform.Position.Z - c.Z), 0f, radius + 0.01f);
        });
    }
}
