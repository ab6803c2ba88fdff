/*
 * Builds a headless game runtime with one scene, lays an overlay stack over it and drives that
 * stack through Escape, pointer presses and Sync. The constructor leaves each test with a loaded
 * scene that has run one frame, and the tests then read the stack's flags, the time scale and the
 * labels under its canvas. Helper methods find objects by name, click at their centres and bring
 * up a house card through the local ads SDK. Assertions on the canvas follow a Sync, either in the
 * test or inside Click.
 */
using Twofold.Desktop.Overlays;
using Twofold.Engine;
using Twofold.Engine.Diagnostics;
using Twofold.Engine.Scenes;
using Twofold.Engine.UI;
using Twofold.Game.Platform;

namespace Twofold.Desktop.Tests;

/// <summary>The pause, settings and house-card layers, driven headless as the host drives them each frame.</summary>
public sealed class OverlayStackTests
{
    private readonly GameRuntime runtime;
    private readonly LocalAdsSdk ads = new(TimeSpan.Zero);
    private readonly FakeSettings settings = new();
    private readonly CaptureLogSink log = new();
    private readonly OverlayStack stack;
    /// <summary>
    /// Counts runs of the scene's build callback, so a reload shows as a second build.
    /// </summary>
    private int builds;

    public OverlayStackTests()
    {
        runtime = new GameRuntime(log: new Log(log));
        runtime.Screen.Width = 1280;
        runtime.Screen.Height = 720;
        runtime.Scenes.AddToBuildList(new SceneDefinition("Race", rt =>
        {
            builds++;
            rt.CreateObject("Track");
        }));
        runtime.Scenes.LoadScene("Race");
        stack = new OverlayStack(runtime, ads, settings, new Log(log));
        runtime.Frame(1 / 60.0);
    }

    [Fact]
    public void Esc_PausesAndHoldsTime_AndEscAgainGivesBackTheTimeScaleTheGameHad()
    {
        // A scale other than 1 tells giving back the game's own value apart from simply resetting
        // it to 1.
        runtime.Time.TimeScale = 0.5f;
        stack.Escape();
        Assert.True(stack.Paused && stack.BlockGame);
        Assert.Equal(0f, runtime.Time.TimeScale);

        stack.Escape();
        Assert.False(stack.Paused || stack.BlockGame);
        Assert.Equal(0.5f, runtime.Time.TimeScale);
    }

    [Fact]
    public async Task EscOverACard_ClosesOnlyTheCard_AndTheHoldLastsUntilThePauseIsGone()
    {
        stack.Pause();
        await ShowCard();
        stack.Sync();
        // The card lies over the pause panel without hiding it; both must be active at once.
        Assert.True(stack.CardShown && Active("HouseCard") && Active("PausePanel"));

        stack.Escape();
        Assert.False(ads.Card.Shown || stack.CardShown);
        Assert.True(stack.Paused);
        // The card is gone but the pause still holds time, so the scale may not come back yet.
        Assert.Equal(0f, runtime.Time.TimeScale);

        stack.Escape();
        Assert.Equal(1f, runtime.Time.TimeScale);
    }

    [Fact]
    public async Task TheCardsCloseButton_ClosesIt_AndThePressOnItNeverReachesTheGame()
    {
        await ShowCard();
        stack.Sync();
        Assert.Equal(0f, runtime.Time.TimeScale);
        var close = Find("CloseButton");
        var press = close.GetComponent<UIRect>()!.ScreenRect.Center;

        // The game stays blocked from press to release: the button acts on release, and only then
        // may the block and the held time end together.
        stack.Pointer(press, down: true);
        Assert.True(stack.BlockGame);
        stack.Pointer(press, down: false);
        Assert.False(ads.Card.Shown || stack.BlockGame);
        Assert.Equal(1f, runtime.Time.TimeScale);
    }

    [Fact]
    public void SettingsOverPause_ChangeTheSettings_AndEscOrBackReturnToThePausePanel()
    {
        stack.Pause();
        Click("SettingsButton");
        Assert.True(stack.SettingsOpen && stack.Paused);
        Assert.Equal("70 %", Find("VolumeValue").GetComponent<TextLabel>()!.Text);

        Click("VolumeUp");
        Click("MuteToggle");
        Click("CamerashakeToggle");
        Click("FullscreenToggle");
        Assert.Equal((80, true, false, true), (settings.VolumePercent, settings.Muted, settings.Shake, settings.Fullscreen));
        // One press of VolumeUp moves the volume from 70 to 80, and the label must follow the
        // setting.
        Assert.Equal("80 %", Find("VolumeValue").GetComponent<TextLabel>()!.Text);
        // The toggle's caption is its first child, so the text is read from there and not from the
        // toggle itself.
        Assert.Equal("On", Find("MuteToggle").Transform.GetChild(0).GameObject.GetComponent<TextLabel>()!.Text);
        Assert.True(Active("MutedNote"));

        stack.Escape();
        Assert.True(stack.Paused && !stack.SettingsOpen);
        Click("SettingsButton");
        Click("BackButton");
        Assert.True(stack.Paused && !stack.SettingsOpen);
        Assert.Equal(0f, runtime.Time.TimeScale);
    }

    [Fact]
    public void Restart_ReloadsTheSceneAndResumes_AndQuitIsChosenFromThePausePanel()
    {
        stack.Pause();
        Click("RestartButton");
        // The restart is checked only after a frame has run on the reloaded scene.
        runtime.Frame(1 / 60.0);
        // One build comes from the constructor's load and one from the restart.
        Assert.Equal(2, builds);
        Assert.False(stack.Paused);
        Assert.Equal(1f, runtime.Time.TimeScale);
        Assert.Contains(log.Lines, l => l.Message == "restarting scene Race");

        // The overlays survive the reload and still work.
        stack.Escape();
        Click("QuitButton");
        Assert.True(stack.QuitChosen);
    }

    [Fact]
    public void APressOffTheButtons_DoesNothing_AndAPressHeldOverTheClosingPanelStaysFromTheGame()
    {
        stack.Pause();
        var resume = Find("ResumeButton").GetComponent<UIRect>()!.ScreenRect.Center;
        // A click needs its press to start on the button: pressed at (10, 10) and released over
        // Resume, it must not resume.
        stack.Pointer(new(10, 10), down: true);
        stack.Pointer(resume, down: false);
        Assert.True(stack.Paused);

        stack.Pointer(new(10, 10), down: true);
        stack.Escape();
        Assert.False(stack.Paused);
        // The panel is closed but the pointer is still down, so the block lasts until the release
        // below.
        Assert.True(stack.BlockGame);
        stack.Pointer(new(10, 10), down: false);
        Assert.False(stack.BlockGame);
    }

    /// <summary>
    /// Presses and releases at the same point, then syncs so that the canvas shows the outcome
    /// before the caller looks at it.
    /// </summary>
    private void Click(string name)
    {
        var at = Find(name).GetComponent<UIRect>()!.ScreenRect.Center;
        stack.Pointer(at, down: true);
        stack.Pointer(at, down: false);
        stack.Sync();
    }

    private GameObject Find(string name) => Find(stack.Canvas.Transform, name) ?? throw new InvalidOperationException($"no {name}");

    /// <summary>
    /// Searches depth first, testing a child before its descendants, and returns the first match or
    /// null. Inactive objects are found too, which Active depends on.
    /// </summary>
    private static GameObject? Find(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.GameObject.Name == name)
            {
                return child.GameObject;
            }

            if (Find(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private bool Active(string name) => Find(name).ActiveInHierarchy;

    private async Task ShowCard()
    {
        // Continuations run asynchronously so that the rest of the test does not run inside the
        // SDK's callback. If the callback never comes, the wait below throws after ten seconds.
        var loaded = new TaskCompletionSource<IInterstitialAd?>(TaskCreationOptions.RunContinuationsAsynchronously);
        ads.LoadInterstitialAd("house", new AdRequest([]), (ad, _) => loaded.SetResult(ad));
        var card = await loaded.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.NotNull(card);
        card.Show();
        Assert.True(ads.Card.Shown);
    }
}
