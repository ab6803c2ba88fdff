/*
 * Builds each screen in a headless runtime at each size in InterfaceLayout.Sizes and fails with
 * the full list of layout faults. The window size is set before Show builds the scene, so the
 * layout is made for that size from the start. Show takes the consent screen through the
 * registered scenes and reaches the others through the start scene.
 */
using Twofold.Engine;
using Twofold.Game.Content;
using Twofold.Game.Flow;
using Twofold.Game.Scenes;
using Twofold.Game.Tests.Support;
using Twofold.Testing;

namespace Twofold.Game.Tests.Presentation;

/// <summary>
/// Every screen of the game's interface, built headless at the smallest to the largest supported window and held
/// to the rules of <see cref="InterfaceLayout"/>.
/// </summary>
public class InterfaceLayoutTests
{
    private static readonly ContentSet Shipped = ContentLoader.Load(ContentDirectory.Find(null)!).Content;

    /// <summary>
    /// Pairs each screen with each size, so a failure names both in its test case.
    /// </summary>
    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in new[] { "consent", "title", "play", "complete", "fail" })
        {
            foreach (var (w, h) in InterfaceLayout.Sizes)
            {
                data.Add(screen, w, h);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryScreen_FitsItsTextInItsBoxes_WithoutOverlaps(string screen, int width, int height)
    {
        var host = new GameTestRuntime();
        host.Runtime.Screen.Width = width;
        host.Runtime.Screen.Height = height;
        Show(host, screen);

        var faults = InterfaceLayout.Faults(host.Runtime);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static void Show(GameTestRuntime host, string screen)
    {
        // Consent comes up through scene 0 with no "concent" value stored here, and returns before
        // the start scene is touched.
        if (screen == "consent")
        {
            SplashScreen.first_time = false;
            GameScenes.Register(host.Runtime, Shipped, GameServices.Headless);
            host.Runtime.Scenes.LoadScene(0);
            host.Runtime.Frames(10, 1 / 60.0);
            return;
        }

        host.Store.SetInt("concent", 1);
        host.Load(StartSceneBuilder.SceneName, rt => StartSceneBuilder.Build(rt, Shipped));
        // 150 frames of 1/60 second let 2.5 seconds of opening animation pass before anything is
        // measured.
        host.Runtime.Frames(150, 1 / 60.0);
        if (screen == "title")
        {
            return;
        }

        var ui = Twofold.Game.Presentation.UIManager.instance!;
        ui.LevelStartForUI();
        host.Runtime.Frames(5, 1 / 60.0);
        if (screen == "complete" || screen == "fail")
        {
            // The result panels are swapped in by hand, so no race has to be won or lost to
            // measure them.
            host.Runtime.FindByName("PlayPanel")!.SetActive(false);
            host.Runtime.FindByName(screen == "complete" ? "LevelCompletePanel" : "LevelFailPanel")!.SetActive(true);
            host.Runtime.Frames(2, 1 / 60.0);
        }
    }
}
