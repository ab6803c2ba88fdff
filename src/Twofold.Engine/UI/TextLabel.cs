namespace Twofold.Engine.UI;

/// <summary>A text label on a user-interface object: its text and colour, drawn by the host.</summary>
public sealed class TextLabel : Component
{
    /// <summary>The text shown.</summary>
    public string Text { get; set; } = "";

    /// <summary>The fill colour of the glyphs.</summary>
    public Color Color { get; set; } = Color.White;
}
