/*
 * Runs the splash scene without a window and checks when it hands over to the start scene, with
 * and without a stored consent. Each test gets its own runtime and store from the constructor,
 * while the shipped content is loaded once for the class.
 */
using Twofold.Engine;
using Twofold.Engine.UI;
using Twofold.Game.Ads;
using Twofold.Game.Content;
using Twofold.Game.Flow;
using Twofold.Game.Scenes;
using Twofold.Game.Tests.Support;

namespace Twofold.Game.Tests.Scenes;

public class SplashSceneTests
{
    private static readonly ContentSet Shipped = ContentLoader.Load(ContentDirectory.Find(null)!).Content;

    private readonly GameTestRuntime host = new();

    public SplashSceneTests()
    {
        // A static flag outlives a test, so it is reset before each one.
        SplashScreen.first_time = false;
        GameScenes.Register(host.Runtime, Shipped, GameServices.Headless);
    }

    [Fact]
    public void FirstRun_WaitsForConsent_ThenShowsTheLogo_AndGoesOnToStart()
    {
        host.Runtime.Scenes.LoadScene(0);
        // Three seconds pass without a click, to show that time alone does not end the splash.
        host.Runtime.Frames(180, 1 / 60.0);
        Assert.Equal("Splash", host.Runtime.Scenes.ActiveScene.Name);
        Assert.True(host.Runtime.FindByName("PrivacyPanel")!.ActiveSelf);

        host.Runtime.FindByName("ConfirmButton")!.GetComponent<Button>()!.Click();
        Assert.True(AdController.instance.IsAlive());
        host.Runtime.Frames(60, 1 / 60.0);
        Assert.Equal("Splash", host.Runtime.Scenes.ActiveScene.Name);
        // The logo is still up one second after the click and gone by the end of the second one.
        host.Runtime.Frames(60, 1 / 60.0);

        Assert.Equal("Start", host.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(1, host.Store.GetInt("concent"));
        Assert.True(AdController.instance.IsAlive()); // it survives the scene change
    }

    [Fact]
    public void LaterRun_ShowsTheLogoAtOnce_AndTheFirstLevelOpensWithoutTheCover()
    {
        host.Store.SetInt("concent", 1);
        host.Runtime.Scenes.LoadScene(0);
        Assert.False(host.Runtime.FindByName("PrivacyPanel")!.ActiveSelf);
        // About 1.7 s, with no click needed.
        host.Runtime.Frames(100, 1 / 60.0);

        Assert.Equal("Start", host.Runtime.Scenes.ActiveScene.Name);
        host.Runtime.Frames(2, 1 / 60.0);
        Assert.False(host.Runtime.FindByName("LoadingCover")!.ActiveInHierarchy);
    }
}
