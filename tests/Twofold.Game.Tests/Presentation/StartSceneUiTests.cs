/*
 * Builds the real start scene from the shipped content and checks what the player meets: title,
 * captions, camera, start press, restart button, multiplier caption, gems and ranking rows.
 * LoadStart sets the splash flag, builds the scene and runs one frame; Tap then plays the part of
 * a finger. Tests of a running level must tap once to start it before they look at its buttons or
 * captions. The last test assembles only the canvas and a bare level to check how the ranking is
 * connected.
 */
using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Physics;
using Twofold.Engine.Rendering;
using Twofold.Engine.UI;
using Twofold.Game.Content;
using Twofold.Game.Flow;
using Twofold.Game.Levels;
using Twofold.Game.Presentation;
using Twofold.Game.Race;
using Twofold.Game.Scenes;
using Twofold.Game.Tests.Support;

namespace Twofold.Game.Tests.Presentation;

public class StartSceneUiTests
{
    private static readonly ContentSet Shipped = ContentLoader.Load(ContentDirectory.Find(null)!).Content;

    private readonly GameTestRuntime host = new();

    private GameRuntime Runtime => host.Runtime;

    private UIManager Ui => UIManager.instance!;

    /// <summary>
    /// The flag is static and outlives a scene, so each test sets it before building. With true the
    /// loading cover is down at the start; with false it is up and blocks presses.
    /// </summary>
    private void LoadStart(bool firstTime)
    {
        SplashScreen.first_time = firstTime;
        host.Load(StartSceneBuilder.SceneName, rt => StartSceneBuilder.Build(rt, Shipped));
        host.Frame();
    }

    /// <summary>
    /// Press and release fall in separate frames, so the interface sees a complete tap.
    /// </summary>
    private void Tap(Vector2 at)
    {
        Runtime.Input.SetPointer(at, down: true);
        host.Frame();
        Runtime.Input.SetPointer(at, down: false);
        host.Frame();
    }

    [Fact]
    public void TheScene_OpensOnTheTitleAndCaptions_WithTheActiveLevelsCameraFollowingItsPlayer()
    {
        LoadStart(firstTime: true);

        var title = Ui.gameNameParent!.Transform;
        Assert.Equal(4, title.ChildCount);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal("Twofold", title.GetChild(i).GameObject.GetComponent<TextLabel>()!.Text));
        Assert.Equal("LEVEL 1", Ui.levelCounts[0].GetComponent<TextLabel>()!.Text);
        Assert.False(Ui.loadingscreen!.ActiveSelf);
        Assert.True(Ui.tutorialHand!.ActiveInHierarchy && Ui.tutorialText!.ActiveInHierarchy);

        var camera = Runtime.MainCamera!;
        var follow = camera.GetComponent<TestCameraFollow>()!;
        Assert.Same(TestCameraFollow.Instance, follow);
        Assert.Same(LevelManager.Instance!.player!.Transform, follow.player);
        Assert.Equal(StartSceneCamera.Offset, follow.offset);
    }

    [Fact]
    public void TheFirstPressAnywhere_StartsTheLevel_UnlessTheLoadingCoverIsUp()
    {
        LoadStart(firstTime: false);
        Assert.True(Ui.loadingscreen!.ActiveSelf);
        // With the cover up, this tap must do nothing. The same tap at the same point starts the
        // level once the cover is hidden, so the cover alone makes the difference.
        Tap(new Vector2(640, 300));
        Assert.False(GameManager.instance!.isLevelStarted);

        Ui.loadingscreen.SetActive(false);
        Tap(new Vector2(640, 300));

        Assert.True(GameManager.instance!.isLevelStarted);
        Assert.False(Ui.gameNameParent!.ActiveSelf);
        Assert.True(Ui.restartButton!.ActiveInHierarchy);
    }

    [Fact]
    public void TheRestartButton_ReloadsTheLevelWhenTapped()
    {
        LoadStart(firstTime: true);
        Tap(new Vector2(640, 300));
        var before = GameManager.instance;
        // The button's centre is read from the laid-out screen rectangle, so the tap follows the
        // button if the layout changes.
        var button = Ui.restartButton!.GetComponent<UIRect>()!.ScreenRect.Center;

        Tap(button);
        host.Frame(3);

        // A different GameManager instance proves that the scene was rebuilt, not merely reset;
        // the level number stays at 1.
        Assert.NotSame(before, GameManager.instance);
        Assert.Equal(1, GameManager.instance!.currentLevel);
    }

    [Fact]
    public void AMultipliedWin_FadesTheMultiplierCaptionIn()
    {
        LoadStart(firstTime: true);
        Tap(new Vector2(640, 300));
        var caption = Ui.multiplierText!;
        Assert.Equal(0f, caption.Color.A);

        GameManager.instance!.LevelComplete(10);
        // After 60 frames, one second, the win panel is open but the caption is still invisible.
        // By 90 frames, 1.5 seconds, it must be fully opaque, so the fade falls within that last
        // half second.
        Runtime.Frames(60, 1 / 60.0);
        Assert.True(Ui.panels[1].ActiveSelf);
        Assert.Equal(0f, caption.Color.A);
        Runtime.Frames(30, 1 / 60.0);

        Assert.Equal(("10X", 1f), (caption.Text, caption.Color.A));
    }

    [Fact]
    public void TheActiveLevel_HasItsArenasGems_AndTheRankingRowsWaitHidden()
    {
        LoadStart(firstTime: true);

        var gems = new List<Gem>();
        Runtime.FindObjectsOfType(gems);
        var arena = Shipped.Level(1)!.Arena;
        // The positions are compared in order as well as in value, so gems must be found in the
        // order the arena lists them.
        Assert.Equal(arena.Gems, gems.Select(g => g.Transform.Position));
        Assert.All(gems, g => Assert.True(g.GetComponent<SphereCollider>()!.IsTrigger));

        // The panel needs a row for each rival in the most crowded level plus one for the player.
        // With at most 5 rivals that would be 6 rows.
        var rows = Shipped.Levels.Max(l => l.Rivals) + 1;
        var panel = Runtime.FindByName("RankingPanel")!;
        Assert.Equal(rows, panel.Transform.ChildCount);
        Assert.All(Enumerable.Range(0, rows), i => Assert.False(panel.Transform.GetChild(i).GameObject.ActiveSelf));
    }

    [Fact]
    public void ALevelsRanking_GetsTheInterfacesRankingRows()
    {
        Ranking ranking = null!;
        GameObject? rows = null;
        // The interface must exist before ConnectRanking runs, since the ranking is given a panel
        // found under the canvas. The Ranking component must also be in place under the level root
        // by then.
        host.Load("Start", rt =>
        {
            var canvas = StartSceneUi.CreateCanvas(rt);
            StartSceneUi.Build(rt, canvas, Shipped.Levels);
            var root = rt.CreateObject("Level 1");
            ranking = rt.CreateObject("Ranking", root.Transform).AddComponent<Ranking>();
            StartSceneUi.ConnectRanking(canvas, root);
            rows = canvas.Transform.Find("RankingPanel")?.GameObject;
        });

        Assert.NotNull(rows);
        Assert.Same(rows, ranking.rankingPanel);
    }
}
