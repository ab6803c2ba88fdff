/*
 * Holds the content delivered with the game to its design rules, from the number of levels to the
 * difficulty curve. The content is loaded from disk once, into a static result that the tests
 * share and do not change. One test checks that loading reported no problem; the others go
 * straight to the loaded levels, arena and ball catalogue, so a loading problem can make them fail
 * as well.
 */
using Twofold.Game.Content;

namespace Twofold.Game.Tests.Content;

public sealed class ShippedContentTests
{
    private static readonly ContentLoadResult Shipped = ContentLoader.Load(ContentFixture.ShippedDirectory);

    [Fact]
    public void ShippedContentHasNoProblem()
    {
        Assert.Equal("", string.Join("\n", Shipped.Problems));
        Assert.Equal(ContentRules.BallValueCount, Shipped.Content.Balls!.Entries.Count);
        Assert.Equal(20, Shipped.Content.Levels.Count);
        Assert.Equal(20, Shipped.Content.LevelFileCount);
        Assert.Equal(5, Shipped.Content.Settings.LoopStartLevel);
        Assert.Equal(Enumerable.Range(1, 20), Shipped.Content.Levels.Select(l => l.Number));
    }

    [Fact]
    public void DifficultyCurveStartsGentle_AndReaches2048()
    {
        var levels = Shipped.Content.Levels;
        foreach (var level in levels.Take(3))
        {
            Assert.All(level.Stages, s => Assert.InRange(s.GateValue, 16, 256));
        }

        // The doublings a level asks for never fall from one level to the next, and no gate repeats the one before.
        var doublings = levels.Select(l => l.Stages.Sum(s => int.Log2(s.GateValue) - int.Log2(s.EntryValue))).ToList();
        // Order() sorts ascending, so equality with the unsorted list proves that no value falls;
        // equal neighbours pass. A stage from entry 2 to gate 32 counts 5 - 1 = 4 doublings.
        Assert.Equal(doublings.Order(), doublings);
        // Index counts stages from zero. The first stage is skipped because it has no predecessor
        // to compare with.
        Assert.All(levels, l => Assert.All(l.Stages.Skip(1), s => Assert.NotEqual(l.Stages[s.Index - 1].GateValue, s.GateValue)));

        Assert.Contains(levels, l => l.Stages.Any(s => s.GateValue == 2048));
        Assert.All(levels, l => Assert.InRange(l.Rivals, 3, 5));
        Assert.All(levels, l => Assert.All(l.Stages, s => Assert.InRange(s.DecreaseMultiplier, 1, 5)));

        var obstacles = levels.Select(l => l.Stages.Sum(s => s.Obstacles.Count)).ToList();
        Assert.Equal(obstacles.Order(), obstacles);
        Assert.True(obstacles[^1] > obstacles[0]);

        // The player never gets slower: a gentler start, then the rivals' own Medium speed.
        var speeds = levels.Select(l => l.PlayerSpeed).ToList();
        Assert.Equal(speeds.Order(), speeds);
        Assert.All(speeds, v => Assert.InRange(v, 8f, ContentRules.DefaultPlayerSpeed));
        Assert.Equal(ContentRules.DefaultPlayerSpeed, speeds[^1]);

        var hardestGate = levels.Select(l => l.Stages.Max(s => s.GateValue)).ToList();
        // Even the highest gate of levels 1 to 5 must lie below the lowest per-level maximum of
        // levels 16 to 20.
        Assert.True(hardestGate.Take(5).Max() < hardestGate.Skip(15).Min());
    }

    [Fact]
    public void StagesChainEntryValuesFrom2()
    {
        foreach (var level in Shipped.Content.Levels)
        {
            Assert.Equal(2, level.Stages[0].EntryValue);
            for (var i = 1; i < level.Stages.Count; i++)
            {
                Assert.Equal(level.Stages[i - 1].ExitValue, level.Stages[i].EntryValue);
            }

            Assert.All(level.Stages, s => Assert.NotEmpty(s.ScatteredValues()));
        }
    }

    [Fact]
    public void LevelOverridesReplaceOnlyTheirSections()
    {
        var content = Shipped.Content;
        var plain = content.Level(1)!;
        var custom = content.Level(20)!;
        // Without an override the level holds the very same arena object, not an equal copy.
        Assert.Same(content.DefaultArena, plain.Arena);
        Assert.Equal(content.DefaultArena!.Platforms, custom.Arena.Platforms);
        Assert.NotEqual(content.DefaultArena.RivalNames, custom.Arena.RivalNames);
        Assert.True(custom.Arena.RivalNames.Count >= custom.Rivals);
    }

    [Fact]
    public void CatalogueValuesAscend_AndScalesGrow()
    {
        var balls = Shipped.Content.Balls!;
        // 1 << k for k from 1 to 11 gives 2, 4, 8 and so on up to 2048.
        Assert.Equal(Enumerable.Range(1, 11).Select(k => 1 << k), balls.Entries.Select(e => e.Value));
        Assert.Equal(1f, balls.Get(2).Scale);
        Assert.Equal(2.2f, balls.Get(2048).Scale, 3);
        // With eleven entries, 11 for the last one means that the index counts from one.
        Assert.Equal(11, balls.Get(2048).Index);
        Assert.False(balls.Contains(3));
        Assert.False(balls.Contains(4096));
    }
}
