/*
 * Checks the path through the splash screen: a first run stops at the privacy panel until it is
 * confirmed, and a later run goes straight on to the logo and ad. Build lays out the scene and
 * runs one frame, and the stored "concent" value decides which path is taken. The last test uses a
 * scene of its own to check that a tap enables the runner.
 */
using Twofold.Engine;
using Twofold.Game.Characters;
using Twofold.Game.Flow;
using Twofold.Game.Platform;
using Twofold.Game.Tests.Support;

namespace Twofold.Game.Tests.Flow;

public class SplashScreenTests
{
    private readonly GameTestRuntime host = new();
    private SplashScreen splash = null!;
    private GameObject panel = null!, logo = null!, ad = null!;

    public SplashScreenTests()
    {
        // The flag is static and outlives a test, so it is reset before each one; the test class
        // is constructed anew for every test.
        SplashScreen.first_time = false;
    }

    private void Build()
    {
        host.Load("Splash", rt =>
        {
            panel = rt.CreateObject("PrivacyPanel");
            // Panel and ad start hidden and the logo visible, so on a first run the panel
            // appearing and the logo vanishing are both real changes.
            panel.SetActive(false);
            logo = rt.CreateObject("Logo");
            ad = rt.CreateObject("Ad");
            ad.SetActive(false);
            splash = rt.CreateObject("Splash").AddComponent<SplashScreen>();
            (splash.privacypanel, splash.logo, splash.ad) = (panel, logo, ad);
            splash.privacyPolicyUrl = "https://example.org/privacy";
        });
        host.Frame();
    }

    [Fact]
    public void FirstRun_ShowsThePanel_AndConfirmingGoesOn()
    {
        Build();
        Assert.Equal((true, false, false, false), (panel.ActiveSelf, logo.ActiveSelf, ad.ActiveSelf, SplashScreen.first_time));

        splash.Ok();
        Assert.Equal(1, host.Store.GetInt("concent"));
        Assert.Equal((false, true, true, true), (panel.ActiveSelf, logo.ActiveSelf, ad.ActiveSelf, SplashScreen.first_time));
    }

    [Fact]
    public void LaterRun_SkipsThePanel()
    {
        // Consent has to be stored before Build, because the splash screen reads it while
        // starting.
        host.Store.SetInt("concent", 1);
        Build();
        Assert.Equal((false, true, true, true), (panel.ActiveSelf, logo.ActiveSelf, ad.ActiveSelf, SplashScreen.first_time));
    }

    [Fact]
    public void PrivacyPolicy_OpensTheConfiguredAddress_AndStaysPut()
    {
        Build();
        var opener = new NoUrlOpener();
        // Set after the start and before the call, so the request lands in a list that the test
        // can read.
        splash.urlOpener = opener;
        splash.privacyPolicy();
        Assert.Equal(["https://example.org/privacy"], opener.Requested);
        Assert.Equal("Splash", host.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void TestGameStart_EnablesTheRunnerOnTheFirstTap_AndLaterTapsChangeNothing()
    {
        CharacterMovement? runner = null;
        host.Load("Runner", rt =>
        {
            var go = rt.CreateObject("Runner");
            runner = go.AddComponent<CharacterMovement>();
            runner.Enabled = false;
            go.AddComponent<TestGameStart>();
        });
        // Frames without a tap must leave the runner off.
        host.Frame(2);
        Assert.False(runner!.Enabled);

        host.Runtime.Input.SetPointer(default, down: true);
        host.Frame();
        Assert.True(runner.Enabled);
        // The pointer is released for a frame so that the next press counts as a new tap rather
        // than a held one.
        host.Runtime.Input.SetPointer(default, down: false);
        host.Frame();
        host.Runtime.Input.SetPointer(default, down: true);
        host.Frame();
        Assert.True(runner.Enabled);
    }
}
