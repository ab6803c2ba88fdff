using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.UI;

namespace Twofold.Desktop.Overlays;

/// <summary>
/// Builds the overlays' elements in the game's own style: opaque dark panels, chunky orange buttons with a lip,
/// white text with a dark outline. Sizes are in the interface's reference pixels (1280x720), centred.
/// </summary>
internal static class OverlayLook
{
    public static readonly Color Dim = new(10 / 255f, 14 / 255f, 28 / 255f, 170 / 255f);
    public static readonly Color CardDim = new(5 / 255f, 8 / 255f, 20 / 255f, 200 / 255f);
    public static readonly Color Panel = new(0x2B / 255f, 0x2D / 255f, 0x42 / 255f, 1f);
    public static readonly Color ButtonColour = new(1f, 0x9F / 255f, 0x1C / 255f);
    public static readonly Color OnColour = new(60 / 255f, 190 / 255f, 90 / 255f);
    public static readonly Color OffColour = new(150 / 255f, 155 / 255f, 175 / 255f);
    public static readonly Color Ink = new(35 / 255f, 40 / 255f, 70 / 255f);
    public static readonly Color32 Outline = new(40, 20, 0, 255);

    public static UIRect Element(GameRuntime runtime, string name, Transform parent, Vector2 size, Vector2 offset)
    {
        var rect = runtime.CreateObject(name, parent).AddComponent<UIRect>();
        rect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        rect.SizeDelta = size;
        rect.AnchoredPosition = offset;
        return rect;
    }

    /// <summary>A full-screen layer that dims what is beneath and takes every press that misses its buttons.</summary>
    public static GameObject Layer(GameRuntime runtime, string name, Transform parent, Color dim)
    {
        var rect = runtime.CreateObject(name, parent).AddComponent<UIRect>();
        rect.FillParent();
        rect.GameObject.AddComponent<Image>().Color = dim;
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }

    public static Image Box(GameRuntime runtime, string name, Transform parent, Vector2 size, Vector2 offset, Color color, string sprite = "")
    {
        var image = Element(runtime, name, parent, size, offset).GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    public static TextLabel Label(GameRuntime runtime, string name, Transform parent, Vector2 size, Vector2 offset, string text, float fontSize,
        TextAlignment alignment = TextAlignment.Center)
    {
        var label = Element(runtime, name, parent, size, offset).GameObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.OutlineColor = Outline;
        label.OutlineWidth = 2f;
        return label;
    }

    /// <summary>A chunky button with a caption; <paramref name="onClick"/> runs on a click.</summary>
    public static Button Button(GameRuntime runtime, string name, Transform parent, Vector2 size, Vector2 offset, string caption, Action onClick,
        float fontSize = 34f)
    {
        var image = Box(runtime, name, parent, size, offset, ButtonColour, "button");
        Label(runtime, "Text", image.Transform, size, Vector2.Zero, caption, fontSize);
        var button = image.GameObject.AddComponent<Button>();
        button.AddListener(onClick);
        return button;
    }

    /// <summary>The caption of a button made by <see cref="Button"/>.</summary>
    public static TextLabel Caption(Button button) => button.Transform.GetChild(0).GameObject.GetComponent<TextLabel>()!;
}
