using Twofold.Engine;
using Twofold.Engine.UI;
using Twofold.Game.Content;
using Twofold.Game.Flow;
using Twofold.Game.Scenes;
using Twofold.Game.Tests.Support;

namespace Twofold.Game.Tests.Presentation;

/// <summary>
/// Every screen of the interface, built headless at the smallest to the largest supported window: no text
/// leaves its box (by a generous estimate of the bold font's width), no box leaves the screen, and no two
/// boxes overlap unless one holds the other.
/// </summary>
public class InterfaceLayoutTests
{
    // Roboto Bold's widest common glyphs (capitals, digits) are about 0.62 em; lower case is narrower.
    private const float GlyphWidth = 0.62f;
    private const float LineHeight = 1.2f;

    private static readonly ContentSet Shipped = ContentLoader.Load(ContentDirectory.Find(null)!).Content;

    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in new[] { "consent", "title", "play", "complete", "fail" })
        {
            foreach (var (w, h) in new[] { (800, 600), (1280, 720), (1920, 1080), (2560, 1440) })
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

        var boxes = VisibleBoxes(host.Runtime);
        Assert.NotEmpty(boxes);
        var faults = new List<string>();
        foreach (var box in boxes)
        {
            var r = box.Rect.ScreenRect;
            if (r.X < -0.5f || r.Y < -0.5f || r.X + r.Width > width + 0.5f || r.Y + r.Height > height + 0.5f)
            {
                faults.Add($"{Name(box.Rect)} leaves the screen: {r}");
            }

            if (box.Label is { } label && !TextFits(label, r, Screen(width, height)))
            {
                faults.Add($"\"{label.Text}\" leaves its box {Name(box.Rect)} ({r.Width:0}x{r.Height:0})");
            }
        }

        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i].Rect, boxes[j].Rect);
                if (!Related(a.Transform, b.Transform) && !Layers(a, b) && Overlap(a.ScreenRect, b.ScreenRect))
                {
                    faults.Add($"{Name(a)} overlaps {Name(b)}");
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static float Screen(int width, int height) => Twofold.Engine.Rendering.Screen.UiScaleFor(width, height);

    private static void Show(GameTestRuntime host, string screen)
    {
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
            host.Runtime.FindByName("PlayPanel")!.SetActive(false);
            host.Runtime.FindByName(screen == "complete" ? "LevelCompletePanel" : "LevelFailPanel")!.SetActive(true);
            host.Runtime.Frames(2, 1 / 60.0);
        }
    }

    private static List<(UIRect Rect, TextLabel? Label)> VisibleBoxes(GameRuntime runtime)
    {
        var rects = new List<UIRect>();
        runtime.FindObjectsOfType(rects);
        var boxes = new List<(UIRect, TextLabel?)>();
        foreach (var rect in rects)
        {
            var go = rect.GameObject;
            if (!go.ActiveInHierarchy)
            {
                continue;
            }

            var r = rect.ScreenRect;
            var fillsScreen = r.Width >= runtime.Screen.Width - 1 && r.Height >= runtime.Screen.Height - 1;
            var image = go.GetComponent<Image>();
            var label = go.GetComponent<TextLabel>();
            var shows = (image is { IsActiveAndEnabled: true } && image.Color.A > 0f && image.Sprite is not ("shine" or "hand"))
                || (label is not null && label.Text.Length > 0 && label.Color.A > 0f);
            if (shows && !fillsScreen)
            {
                boxes.Add((rect, label is { Text.Length: > 0 } ? label : null));
            }
        }

        return boxes;
    }

    private static bool TextFits(TextLabel label, PixelRect r, float scale)
    {
        var size = label.FontSize * scale * MathF.Max(label.Transform.LossyScale.Y, 0.01f);
        var width = label.Text.Length * GlyphWidth * size;
        if (width <= r.Width * 1.02f)
        {
            return size <= r.Height * 1.1f;
        }

        if (!label.Text.Contains(' '))
        {
            return false;
        }

        var lines = MathF.Ceiling(width / (r.Width * 0.9f));
        return lines * LineHeight * size <= r.Height * 1.05f;
    }

    private static bool Related(Transform a, Transform b) => IsUnder(a, b) || IsUnder(b, a);

    /// <summary>Siblings of one size are layers of one element (the title's outline, shadow, depth and face).</summary>
    private static bool Layers(UIRect a, UIRect b) => a.Transform.Parent == b.Transform.Parent && a.Size == b.Size;

    private static bool IsUnder(Transform child, Transform parent)
    {
        for (var t = child.Parent; t is not null; t = t.Parent)
        {
            if (t == parent)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Overlap(PixelRect a, PixelRect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    private static string Name(UIRect rect) => rect.Transform.Parent is { } p ? $"{p.GameObject.Name}/{rect.GameObject.Name}" : rect.GameObject.Name;
}
