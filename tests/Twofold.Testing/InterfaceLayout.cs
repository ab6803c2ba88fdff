using Twofold.Engine;
using Twofold.Engine.UI;

namespace Twofold.Testing;

/// <summary>
/// The layout rules every screen of the interface is held to: no text leaves its box (by a generous estimate of
/// the bold font's width), no box leaves the screen, and no two boxes overlap unless one holds the other.
/// </summary>
public static class InterfaceLayout
{
    // Roboto Bold's widest common glyphs (capitals, digits) are about 0.62 em; lower case is narrower.
    private const float GlyphWidth = 0.62f;
    private const float LineHeight = 1.2f;

    /// <summary>The window sizes every screen is checked at, smallest to largest.</summary>
    public static readonly (int Width, int Height)[] Sizes = [(800, 600), (1280, 720), (1920, 1080), (2560, 1440)];

    /// <summary>
    /// Every broken rule among the boxes shown on the runtime's screen, one line each; with <paramref name="layer"/>,
    /// among the boxes under that layer only (a panel over others is checked by itself).
    /// </summary>
    public static List<string> Faults(GameRuntime runtime, Transform? layer = null)
    {
        var (width, height) = (runtime.Screen.Width, runtime.Screen.Height);
        var scale = Twofold.Engine.Rendering.Screen.UiScaleFor(width, height);
        var boxes = VisibleBoxes(runtime);
        if (layer is not null)
        {
            boxes.RemoveAll(box => !IsUnder(box.Rect.Transform, layer));
        }

        var faults = new List<string>();
        if (boxes.Count == 0)
        {
            faults.Add("nothing is shown");
        }

        foreach (var box in boxes)
        {
            var r = box.Rect.ScreenRect;
            if (r.X < -0.5f || r.Y < -0.5f || r.X + r.Width > width + 0.5f || r.Y + r.Height > height + 0.5f)
            {
                faults.Add($"{Name(box.Rect)} leaves the screen: {r}");
            }

            if (box.Label is { } label && !TextFits(label, r, scale))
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

        return faults;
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
