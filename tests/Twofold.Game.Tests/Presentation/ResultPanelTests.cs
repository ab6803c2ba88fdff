/*
 * Lets an autopilot race on the shipped content until the level is won or lost, then reads the
 * result panel's labels. Race prepares the store, physics layers and random seed, loads the start
 * scene and returns the host with its pilot; Frame advances both and reports whether the race is
 * decided. The win test then samples the panel frame by frame as gems move from the level's count
 * to the total. The loss test forces a failure and compares the panel's caption with the player's
 * final rank.
 */
using Twofold.Engine;
using Twofold.Engine.Scenes;
using Twofold.Engine.UI;
using Twofold.Game.Content;
using Twofold.Game.Flow;
using Twofold.Game.Levels;
using Twofold.Game.Presentation;
using Twofold.Game.Scenes;
using Twofold.Game.Simulation;
using Twofold.Game.Tests.Support;
using Xunit.Abstractions;

namespace Twofold.Game.Tests.Presentation;

/// <summary>The result panels of real bot races on the shipped content, read as the player sees them.</summary>
public class ResultPanelTests(ITestOutputHelper output)
{
    private static readonly string Directory = ContentDirectory.Find(null)!;
    private static readonly ContentSet Shipped = ContentLoader.Load(Directory).Content;

    /// <summary>
    /// The level and saved gems go into the store before the scene loads, so the game starts from
    /// them. The fixed seed gives each run the same random sequence. The pilot is created last,
    /// once there is a scene for it to drive.
    /// </summary>
    private static (GameTestRuntime Host, Autopilot Pilot) Race(int level, int savedGems, AutopilotOptions options)
    {
        var host = new GameTestRuntime();
        host.Store.SetInt(GameManager.level, level);
        host.Store.SetInt(GameManager.gem, savedGems);
        var runtime = host.Runtime;
        runtime.Physics.LoadLayers(Path.Combine(Directory, "physics.json"));
        runtime.Random.InitState(1);
        runtime.Scenes.AddToBuildList(new SceneDefinition(StartSceneBuilder.SceneName, rt => StartSceneBuilder.Build(rt, Shipped)));
        runtime.Scenes.LoadScene(StartSceneBuilder.SceneName);
        return (host, new Autopilot(runtime, options));
    }

    /// <summary>
    /// The game advances first and the pilot then reacts to the new state. A missing GameManager
    /// counts as undecided, so the caller keeps going.
    /// </summary>
    private static bool Frame(GameTestRuntime host, Autopilot pilot)
    {
        host.Frame();
        pilot.Step();
        var game = GameManager.instance;
        return game is not null && (game.isLevelCompleted || game.isLevelFailed);
    }

    private static string Text(GameObject counter) => counter.GetComponent<TextLabel>()!.Text;

    [Fact]
    public void AWinWithGems_CountsTheLevelsGemsOverIntoTheTotal_NeverShowingNoGemsAtAll()
    {
        const int saved = 100;
        var (host, pilot) = Race(level: 1, saved, new AutopilotOptions { KeepRacing = false });
        // The call to Frame in the condition does the work, so the body is empty. The loop ends
        // when the race is decided or after 9000 frames; the assertion that follows tells the two
        // apart.
        for (var i = 0; i < 60 * 150 && !Frame(host, pilot); i++)
        {
        }

        var game = GameManager.instance!;
        Assert.True(game.isLevelCompleted, "the bot did not win level 1");
        var ui = UIManager.instance!;
        var earned = ui.gemCountInLevelTexts[1];
        var total = ui.gemCountTotalTexts[0];
        var panel = ui.panels[1];
        // The gems won are taken from the difference in totals, so any multiplier is already
        // included.
        var won = game.gemCountTotal - saved;
        output.WriteLine($"won {won} gems (multiplied: {game.isMultiplied})");
        Assert.True(won > 0, "no gem was taken");
        // The new total is stored as soon as the level is won, before the panel has finished
        // counting up.
        Assert.Equal(saved + won, host.Store.GetInt(GameManager.gem));

        var seen = new List<(int Earned, int Total)>();
        for (var i = 0; i < 60 * 6; i++)
        {
            host.Frame();
            // Frames before the panel opens are ignored, and repeated readings are dropped,
            // leaving the distinct pairs the player sees in order.
            if (panel.ActiveInHierarchy)
            {
                var shown = (int.Parse(Text(earned)), int.Parse(Text(total)));
                if (seen.Count == 0 || seen[^1] != shown)
                {
                    seen.Add(shown);
                }
            }
        }

        output.WriteLine(string.Join(" ", seen.Select(s => $"{s.Earned}/{s.Total}")));
        Assert.NotEmpty(seen);

        // Shown as the panel opens: the level's gems and the old total; at the end: none left over and the new total.
        Assert.Equal(saved, seen[0].Total);
        Assert.Equal((0, saved + won), seen[^1]);
        Assert.Contains(seen, s => s.Earned == won);

        // Every moment adds up: nothing is lost or counted twice, and neither side runs backwards.
        Assert.All(seen.SkipWhile(s => s.Earned != won), s => Assert.InRange(s.Earned + s.Total, saved + won - 1, saved + won));
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(p.Second.Total >= p.First.Total, $"the total ran back: {p.First} then {p.Second}"));
        Assert.DoesNotContain(seen, s => s.Earned == 0 && s.Total == 0);
    }

    [Fact]
    public void AForcedLoss_RanksThePlayerBehindThreeRivals_AndThePanelSaysItsPlace()
    {
        // The pilot starts the level but does not drive, and the failure is forced, so the result
        // does not depend on how the race goes.
        var options = new AutopilotOptions { Drive = false, KeepRacing = false, StartLevel = true, ForceResult = "fail", ForceAfter = 2 };
        var (host, pilot) = Race(level: 20, 0, options);
        for (var i = 0; i < 60 * 10 && !Frame(host, pilot); i++)
        {
        }

        var game = GameManager.instance!;
        Assert.True(game.isLevelFailed, "the level was not lost");
        // Another 60 frames give the fail panel time to open and receive its caption.
        host.Frame(60);
        var player = LevelManager.Instance!.player!;
        Assert.True(player.isRanked);
        Assert.True(player.finalRank >= 4, $"the player is ranked {player.finalRank}");
        var fail = UIManager.instance!.panels[2];
        Assert.True(fail.ActiveInHierarchy);
        var place = fail.GetComponentInChildren<ResultLook>()!.place!;
        output.WriteLine(place.Text);
        Assert.Equal(ResultLook.Text(player.finalRank), place.Text);
        // Ranks 1 to 3 have captions of another form, so this opening also confirms a place of
        // fourth or worse.
        Assert.StartsWith("You came ", place.Text);
    }
}
