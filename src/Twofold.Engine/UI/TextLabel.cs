namespace Twofold.Engine.UI;

/// <summary>
/// A text label on a user-interface object, drawn by the host inside the object's <see cref="UIRect"/>
/// (or centred on the object's position when it has none).
/// </summary>
public sealed class TextLabel : Component
{
    /// <summary>The text shown.</summary>
    public string Text { get; set; } = "";

    /// <summary>The fill colour of the glyphs; its alpha fades the whole label.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The font's name; "" draws with the host's default font.</summary>
    public string Font { get; set; } = "";

    /// <summary>Glyph height in pixels.</summary>
    public float FontSize { get; set; } = 36f;

    /// <summary>Where the text sits inside the rectangle.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>The outline colour, 8 bits per channel.</summary>
    public Color32 OutlineColor { get; set; } = new(0, 0, 0, 255);

    /// <summary>The outline's thickness as a fraction of the glyph size, 0 (none) to 1.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Whether the label catches presses (false by default: captions let presses through).</summary>
    public bool RaycastTarget { get; set; }
}
