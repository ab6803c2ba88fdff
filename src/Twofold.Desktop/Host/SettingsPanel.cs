using System.Numerics;
using Raylib_cs;
using Twofold.Desktop.Text;

namespace Twofold.Desktop.Host;

/// <summary>What the player clicked on the settings panel this frame.</summary>
internal enum SettingsChoice
{
    None,
    VolumeDown,
    VolumeUp,
    Mute,
    Shake,
    Fullscreen,
    Back,
}

/// <summary>The settings the panel shows, as the host holds them.</summary>
internal readonly record struct SettingsState(int VolumePercent, bool Muted, bool Shake, bool Fullscreen);

/// <summary>
/// The host's settings panel, reached from the pause panel: volume in steps of 10 %, mute, camera shake and
/// fullscreen, and Back. Drawn like the pause panel, sized to the window; draws nothing it allocates for.
/// </summary>
internal sealed class SettingsPanel(GameFont font)
{
    private const float RowHeight = 64f;
    private const float RowGap = 16f;
    private static readonly Color Ink = new(35, 40, 70, 255);
    private static readonly Color OnColour = new(60, 190, 90, 255);
    private static readonly Color OffColour = new(150, 155, 175, 255);
    private static readonly Color StepColour = new(70, 130, 230, 255);
    private static readonly Color BackColour = new(250, 170, 40, 255);
    private readonly byte[] volumeText = new byte[16];

    /// <summary>The rectangle of a row's control: the value box on the right half of the panel.</summary>
    public static Rectangle Control(int row, int width, int height)
    {
        var unit = PausePanel.Scale(width, height);
        var w = 240f * unit;
        var x = width / 2f + 20f * unit;
        return new Rectangle(x, RowTop(row, height, unit), w, RowHeight * unit);
    }

    /// <summary>The volume row's − and + buttons.</summary>
    public static Rectangle Step(bool up, int width, int height)
    {
        var c = Control(0, width, height);
        var side = c.Height;
        return new Rectangle(up ? c.X + c.Width - side : c.X, c.Y, side, side);
    }

    /// <summary>The Back button under the rows.</summary>
    public static Rectangle Back(int width, int height)
    {
        var unit = PausePanel.Scale(width, height);
        var w = 320f * unit;
        return new Rectangle((width - w) / 2f, RowTop(4, height, unit) + 10f * unit, w, RowHeight * unit);
    }

    /// <summary>The control under <paramref name="mouse"/>, if any.</summary>
    public static SettingsChoice Pick(int width, int height, Vector2 mouse)
    {
        bool Over(Rectangle r) => Raylib.CheckCollisionPointRec(mouse, r);
        return Over(Step(false, width, height)) ? SettingsChoice.VolumeDown
            : Over(Step(true, width, height)) ? SettingsChoice.VolumeUp
            : Over(Control(1, width, height)) ? SettingsChoice.Mute
            : Over(Control(2, width, height)) ? SettingsChoice.Shake
            : Over(Control(3, width, height)) ? SettingsChoice.Fullscreen
            : Over(Back(width, height)) ? SettingsChoice.Back
            : SettingsChoice.None;
    }

    /// <summary>Draws the panel with the settings' current values, the control under the pointer lit.</summary>
    public void Draw(int width, int height, in SettingsState state, Vector2 mouse)
    {
        var unit = PausePanel.Scale(width, height);
        Raylib.DrawRectangle(0, 0, width, height, new Color(10, 14, 28, 170));
        var panel = new Rectangle(width / 2f - 290f * unit, height / 2f - 250f * unit, 580f * unit, 520f * unit);
        Raylib.DrawRectangleRounded(panel, 0.1f, 8, new Color(250, 250, 255, 245));
        font.DrawCentred(font.Encode("Settings"), new Vector2(width / 2f, panel.Y + 55f * unit), 56f * unit, Ink);

        Label(0, "Volume", width, height, unit);
        Button(Step(false, width, height), "-", StepColour, mouse, unit);
        Button(Step(true, width, height), "+", StepColour, mouse, unit);

        var volume = Control(0, width, height);
        Utf8Number.Write(volumeText, default, state.VolumePercent, " %"u8);
        font.DrawCentred(volumeText, new Vector2(volume.X + volume.Width / 2f, volume.Y + volume.Height / 2f), 32f * unit, Ink);

        Toggle(1, "Mute", state.Muted, width, height, mouse, unit);

        Toggle(2, "Camera shake", state.Shake, width, height, mouse, unit);

        Toggle(3, "Fullscreen", state.Fullscreen, width, height, mouse, unit);

        Button(Back(width, height), "Back", BackColour, mouse, unit);
    }

    private static float RowTop(int row, int height, float unit) =>
        height / 2f - 145f * unit + row * (RowHeight + RowGap) * unit;

    private void Label(int row, string text, int width, int height, float unit)
    {
        var c = Control(row, width, height);
        var bytes = font.Encode(text);
        var size = 32f * unit;
        var extent = font.Measure(bytes, size);
        font.Draw(bytes, new Vector2(width / 2f - 250f * unit, c.Y + (c.Height - extent.Y) / 2f), size, Ink);
    }

    private void Toggle(int row, string text, bool on, int width, int height, Vector2 mouse, float unit)
    {
        Label(row, text, width, height, unit);
        Button(Control(row, width, height), on ? "On" : "Off", on ? OnColour : OffColour, mouse, unit);
    }

    private void Button(Rectangle r, string text, Color color, Vector2 mouse, float unit)
    {
        var hover = Raylib.CheckCollisionPointRec(mouse, r);
        if (hover)
        {
            color = new Color((byte)Math.Min(255, color.R + 25), (byte)Math.Min(255, color.G + 25), (byte)Math.Min(255, color.B + 25), (byte)255);
        }

        Raylib.DrawRectangleRounded(r, 0.4f, 8, color);
        font.DrawCentred(font.Encode(text), new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), 34f * unit, Color.White);
    }
}
