/*
 * Checks that the loading screen fills its bar over two seconds and acts only once it is full,
 * either by switching to the next scene or by hiding its panel. Build sets up the chosen mode, and
 * the tests then advance time in steps of 0.1 s to land just before and just after the full bar.
 */
using Twofold.Engine;
using Twofold.Engine.UI;
using Twofold.Game.Flow;
using Twofold.Game.Tests.Support;

namespace Twofold.Game.Tests.Flow;

public class LoadingScreenTests
{
    private readonly GameTestRuntime host = new();
    private GameObject panel = null!;
    private Image bar = null!;

    private void Build(bool loadScene)
    {
        // The target is registered before the loader scene runs, under the same name that
        // SceneName carries.
        host.Runtime.Scenes.AddToBuildList(new Engine.Scenes.SceneDefinition("Next", rt => rt.CreateObject("NextScene")));
        host.Load("Loader", rt =>
        {
            panel = rt.CreateObject("Panel");
            bar = rt.CreateObject("Bar", panel.Transform).AddComponent<Image>();
            var loading = panel.AddComponent<LoadingScreen>();
            (loading.loadingBar, loading.loadingPanel, loading.loadScene, loading.SceneName) = (bar, panel, loadScene, "Next");
        });
    }

    [Fact]
    public void SceneLoad_FinishedEarly_WaitsForTheFullBar()
    {
        host.Runtime.Scenes.SimulatedLoadSeconds = 0.5;
        Build(loadScene: true);
        host.Runtime.Frames(19, 0.1); // 1.9 s: loaded long ago, bar not yet full
        Assert.Equal("Loader", host.Runtime.Scenes.ActiveScene.Name);
        Assert.InRange(bar.FillAmount, 0.9f, 0.99f);

        // Two more steps bring the time to 2.1 s, past the full bar.
        host.Runtime.Frames(2, 0.1);
        Assert.Equal("Next", host.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Cover_StaysWhileTheBarFills_AndHidesOnTheStepAfterItIsFull()
    {
        Build(loadScene: false);
        host.Runtime.Frames(20, 0.1); // the starting frame fills 0.1; the twentieth reaches 2 s
        Assert.True(panel.ActiveSelf);
        Assert.Equal(1f, bar.FillAmount);

        host.Runtime.Frame(0.1);
        Assert.False(panel.ActiveSelf);
    }
}
