/*
 * Exercises the level flow of GameManager: which level a saved number plays, how a win changes the
 * saved level and gems, and how the next level is reached. Tests first put values into the host's
 * store where they need a saved state, then call LoadSingleScene, because the manager takes its
 * numbers from the store when the scene starts. They then call the result methods and compare the
 * store, the UI and the active level roots. The store outlives a scene load, so a second load
 * within a test continues from what the first one saved.
 */
using Twofold.Engine;
using Twofold.Engine.UI;
using Twofold.Game.Flow;
using Twofold.Game.Presentation;
using Twofold.Game.Tests.Support;

namespace Twofold.Game.Tests.Flow;

public class GameManagerTests
{
    private readonly GameTestRuntime host = new();
    private GameObject[] roots = [];

    /// <summary>
    /// Builds a scene with one root object per level and runs one frame so that the manager has
    /// started. The manager is returned through its static instance, and roots is replaced on each
    /// call, so objects kept from an earlier call belong to the old scene.
    /// </summary>
    private GameManager LoadSingleScene(int levelCount, int loopStart)
    {
        host.Load("Start", rt =>
        {
            roots = new GameObject[levelCount];
            for (var i = 0; i < levelCount; i++)
            {
                roots[i] = rt.CreateObject($"Level {i + 1}");
            }

            var ui = rt.CreateObject("UI").AddComponent<UIManager>();
            ui.multiplierText = rt.CreateObject("Multiplier").AddComponent<TextLabel>();
            var gm = rt.CreateObject("GameManager").AddComponent<GameManager>();
            gm.singleSceneForAllLevels = true;
            gm.isSDKComplete = true;
            gm.startLevelCountForLoop = loopStart;
            gm.levels = roots;
        });
        host.Frame();
        return GameManager.instance!;
    }

    [Fact]
    public void FirstStart_WritesDefaults_AndPlaysLevelOne()
    {
        var gm = LoadSingleScene(20, 5);

        // The fallback of -1 differs from both expected values, so a key that was not written
        // fails the check.
        Assert.Equal(1, host.Store.GetInt("level", -1));
        Assert.Equal(0, host.Store.GetInt("gem", -1));
        Assert.Equal(1, gm.currentLevel);
        Assert.Equal(60, host.Runtime.Time.TargetFrameRate);
        // Comparing the whole filtered list also proves that the other nineteen roots are
        // inactive.
        Assert.Equal([roots[0]], roots.Where(r => r.ActiveSelf));
    }

    [Theory]
    [InlineData(20, 5, 5, 16)]
    [InlineData(20, 20, 19, 2)]
    [InlineData(150, 200, 100, 51)]
    [InlineData(2, 5, 1, 2)]
    [InlineData(1, 1, 1, 1)]
    [InlineData(20, 0, 1, 20)]
    public void LoopOrder_IsAPermutationOfTheClampedTail_NeverStartingWithTheLastLevel(int total, int authoredStart, int start, int count)
    {
        var gm = LoadSingleScene(total, authoredStart);

        // The start is held between 1 and the smaller of 100 and total - 1. So 20 of 20 becomes 19
        // and leaves levels 19 and 20, 200 of 150 becomes 100, and a single level still gives 1.
        Assert.Equal(start, gm.startLevelCountForLoop);
        Assert.Equal(Enumerable.Range(start, count), gm.randomLevels.Order());
        if (count >= 2)
        {
            // The first entry is played straight after the last level, so that level at the front
            // would come twice in a row. With one level there is no other choice.
            Assert.NotEqual(total, gm.randomLevels[0]);
        }
    }

    [Fact]
    public void LoopOrder_IsTheSameOnEveryStart_AndLeavesTheSharedSequenceWhereItWas()
    {
        var untouched = new GameTestRuntime();
        untouched.Runtime.Random.InitState(42);
        // Five draws from seed 42 with no scene load between them are the reference for the one
        // draw before and four draws after the load below.
        var expected = Enumerable.Range(0, 5).Select(_ => untouched.Runtime.Random.Range(0, 1000)).ToArray();

        host.Runtime.Random.InitState(42);
        var before = host.Runtime.Random.Range(0, 1000);
        var first = LoadSingleScene(20, 5).randomLevels;
        // The query is lazy: the four draws happen in the comparison below, so that must stay
        // ahead of the second load.
        var after = Enumerable.Range(0, 4).Select(_ => host.Runtime.Random.Range(0, 1000));

        Assert.Equal(expected, after.Prepend(before));
        var second = LoadSingleScene(20, 5).randomLevels;
        Assert.Equal(first, second);
    }

    [Theory]
    [InlineData(21, 0)]
    [InlineData(36, 15)]
    [InlineData(37, 0)]
    [InlineData(25, 4)]
    public void LevelsPastTheLast_PlayTheLoopOrder_WhileTheNumberReadsAsSaved(int saved, int loopIndex)
    {
        host.Store.SetInt("level", saved);
        var gm = LoadSingleScene(20, 5);

        // The loop holds the 16 levels 5 to 20, and the entry is (saved - 21) % 16: 36 gives 15
        // and 37 wraps to 0. Entries are level numbers from 1, hence the - 1 for the array.
        var mapped = gm.randomLevels[loopIndex];
        Assert.Equal([roots[mapped - 1]], roots.Where(r => r.ActiveSelf));
        Assert.Equal(saved, gm.currentLevel);
    }

    [Fact]
    public void MultipliedWin_MultipliesTheGems_LabelsTheMultiplier_AndSaves()
    {
        var gm = LoadSingleScene(20, 5);
        gm.gemCountInLevel = 7;
        gm.gemCountTotal = 100;

        gm.LevelComplete(10);

        Assert.Equal(70, gm.gemCountInLevel);
        Assert.Equal("10X", UIManager.instance!.multiplierText!.Text);
        // The temporary total keeps the 100 from before the win, while the store receives 100 + 7
        // * 10 = 170.
        Assert.Equal(100, gm.gemCountTotalTemp);
        Assert.Equal((2, 170), (host.Store.GetInt("level"), host.Store.GetInt("gem")));
        Assert.True(UIManager.instance.isLevelCompletedForUI);
    }

    /// <summary>Saved level, saved gems, gems of the level, multiplier (0: none), and what is saved after the win.</summary>
    public static TheoryData<int, int, int, int, int, int, string?> Limits => new()
    {
        { int.MaxValue, 0, 0, 0, int.MaxValue, 0, "the level number stops at 2147483647" },
        { int.MaxValue - 1, 0, 0, 0, int.MaxValue, 0, null },
        { 5, int.MaxValue - 2, 5, 0, 6, int.MaxValue, "the gem total stops at 2147483647" },
        { 5, 0, int.MaxValue / 5, 10, 6, int.MaxValue, "the level's gems stops at 2147483647" },
        { 5, int.MaxValue - 60, 7, 10, 6, int.MaxValue, "the gem total stops at 2147483647" },
        { 5, int.MaxValue - 70, 7, 0, 6, int.MaxValue - 63, null },
    };

    /// <summary>
    /// Reaching the limit exactly is silent; only passing it is reported. In the fourth row
    /// 429496729 * 10 would wrap to -6 in an int, so the level's gems stop at the maximum, and
    /// adding them to a total of 0 then fits without a second line.
    /// </summary>
    [Theory]
    [MemberData(nameof(Limits))]
    public void AWinAtTheLimits_SaturatesTheSavedNumbers_WithOneLine(int level, int gems, int inLevel, int multiplier, int savedLevel, int savedGems, string? line)
    {
        host.Store.SetInt("level", level);
        host.Store.SetInt("gem", gems);
        var gm = LoadSingleScene(20, 5);
        gm.gemCountInLevel = inLevel;

        if (multiplier == 0)
        {
            gm.LevelComplete();
        }
        else
        {
            gm.LevelComplete(multiplier);
        }

        Assert.Equal((savedLevel, savedGems), (host.Store.GetInt("level"), host.Store.GetInt("gem")));
        if (line is null)
        {
            Assert.Empty(host.Capture.Errors);
        }
        else
        {
            Assert.Equal(line + ", the limit of a saved number", Assert.Single(host.Capture.Errors).Message);
        }
    }

    [Fact]
    public void OnlyTheFirstResultOfALevelCounts()
    {
        var gm = LoadSingleScene(20, 5);
        gm.LevelFail();
        gm.LevelComplete();
        Assert.Equal(1, host.Store.GetInt("level"));
        Assert.False(gm.isLevelCompleted);

        // A new load gives a manager without a result. The store still holds level 1, so counting
        // both wins would save 3.
        var won = LoadSingleScene(20, 5);
        won.LevelComplete();
        won.LevelComplete();
        Assert.Equal(2, host.Store.GetInt("level"));
        Assert.True(UIManager.instance!.isLevelCompletedForUI);
    }

    [Fact]
    public void DamagedSavedLevel_IsOneErrorLine_AndPlaysLevelOne()
    {
        host.Store.SetInt("level", -3);
        var gm = LoadSingleScene(20, 5);
        Assert.Equal(1, gm.currentLevel);
        Assert.Single(host.Capture.Errors);
        Assert.True(roots[0].ActiveSelf);
    }

    [Fact]
    public void NextLevel_ReloadsTheSceneForTheNextNumber()
    {
        var gm = LoadSingleScene(20, 5);
        gm.LevelComplete();
        gm.NextLevel();
        // The reload completes over the following frames, and the new manager has to be fetched
        // from the static instance because gm belongs to the scene that was left.
        host.Frame(3);

        Assert.NotSame(gm, GameManager.instance);
        Assert.Equal(2, GameManager.instance!.currentLevel);
        Assert.True(roots[1].ActiveSelf);
    }
}
