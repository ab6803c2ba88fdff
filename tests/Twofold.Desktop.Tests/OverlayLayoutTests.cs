using Twofold.Desktop.Overlays;
using Twofold.Engine;
using Twofold.Engine.Diagnostics;
using Twofold.Engine.Scenes;
using Twofold.Game.Content;
using Twofold.Game.Platform;
using Twofold.Game.Presentation;
using Twofold.Game.Scenes;
using Twofold.Testing;

namespace Twofold.Desktop.Tests;

/// <summary>
/// The host's panels, built headless at the smallest to the largest supported window and held to the same layout
/// rules as the game's screens; the "Muted (M)" note is checked over the game's own screens beneath it.
/// </summary>
public sealed class OverlayLayoutTests
{
    private static readonly ContentSet Shipped = ContentLoader.Load(ContentDirectory.Find(null)!).Content;

    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in new[] { "pause", "settings", "card", "banner", "muted over title", "muted over play", "muted over complete", "muted over fail" })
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
    public async Task EveryPanel_FitsItsTextInItsBoxes_WithoutOverlaps(string screen, int width, int height)
    {
        SceneSingletons.ClearAll();
        var runtime = new GameRuntime(log: new Log(new CaptureLogSink()));
        runtime.Screen.Width = width;
        runtime.Screen.Height = height;
        var ads = new LocalAdsSdk(TimeSpan.Zero);
        var settings = new FakeSettings { Muted = screen.StartsWith("muted", StringComparison.Ordinal) };
        if (settings.Muted)
        {
            runtime.Preferences.SetInt("concent", 1);
            runtime.Scenes.AddToBuildList(new SceneDefinition(StartSceneBuilder.SceneName, rt => StartSceneBuilder.Build(rt, Shipped)));
        }
        else
        {
            runtime.Scenes.AddToBuildList(new SceneDefinition("Race", rt => rt.CreateObject("Track")));
        }

        runtime.Scenes.LoadScene(0);
        var stack = new OverlayStack(runtime, ads, settings, new Log(new CaptureLogSink()));
        runtime.Frames(150, 1 / 60.0);
        switch (screen)
        {
            case "pause":
                stack.Pause();
                break;
            case "settings":
                stack.Pause();
                OpenSettings(runtime);
                break;
            case "card":
                await ShowCard(ads);
                break;
            case "banner":
                await ShowBanner(ads);
                break;
            case "muted over title":
                break;
            default:
                ShowGameScreen(runtime, screen["muted over ".Length..]);
                break;
        }

        stack.Sync();
        runtime.Frames(2, 1 / 60.0);
        var top = screen switch { "pause" => "PausePanel", "settings" => "SettingsPanel", "card" => "HouseCard", "banner" => "HouseBanner", _ => null };
        var faults = InterfaceLayout.Faults(runtime, top is null ? null : runtime.FindByName(top)!.Transform);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static void OpenSettings(GameRuntime runtime)
    {
        var pause = runtime.FindByName("PausePanel")!;
        Assert.True(pause.ActiveInHierarchy);
        Find(pause.Transform, "SettingsButton")!.GetComponent<Twofold.Engine.UI.Button>()!.Click();
        Assert.True(runtime.FindByName("SettingsPanel")!.ActiveInHierarchy);
    }

    private static void ShowGameScreen(GameRuntime runtime, string screen)
    {
        UIManager.instance!.LevelStartForUI();
        runtime.Frames(5, 1 / 60.0);
        if (screen != "play")
        {
            runtime.FindByName("PlayPanel")!.SetActive(false);
            runtime.FindByName(screen == "complete" ? "LevelCompletePanel" : "LevelFailPanel")!.SetActive(true);
        }
    }

    private static GameObject? Find(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).GameObject;
            if (child.Name == name || Find(child.Transform, name) is { } found && (child = found) is not null)
            {
                return child;
            }
        }

        return null;
    }

    private static async Task ShowBanner(LocalAdsSdk ads)
    {
        var loaded = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var banner = ads.CreateBannerView("house", AdSize.Banner, AdPosition.Bottom);
        banner.OnBannerAdLoaded += loaded.SetResult;
        banner.LoadAd(new AdRequest([]));
        await loaded.Task.WaitAsync(TimeSpan.FromSeconds(10));
    }

    private static async Task ShowCard(LocalAdsSdk ads)
    {
        var loaded = new TaskCompletionSource<IInterstitialAd?>(TaskCreationOptions.RunContinuationsAsynchronously);
        ads.LoadInterstitialAd("house", new AdRequest([]), (ad, _) => loaded.SetResult(ad));
        var card = await loaded.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.NotNull(card);
        card.Show();
    }
}
