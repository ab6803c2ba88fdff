using System.Numerics;
using Raylib_cs;
using Twofold.Desktop.Text;

namespace Twofold.Desktop.Host;

/// <summary>What the player chose on the pause panel this frame.</summary>
internal enum PauseChoice
{
    None,
    Resume,
    Restart,
    Settings,
    Quit,
}

/// <summary>The host's own pause panel: a dimmed screen with Resume, Restart, Settings and Quit, sized to the window.</summary>
internal sealed class PausePanel(GameFont font)
{
    private static readonly string[] Labels = ["Resume", "Restart", "Settings", "Quit"];

    private static readonly Color[] Colours =
    [
        new(60, 190, 90, 255),
        new(250, 170, 40, 255),
        new(70, 130, 230, 255),
        new(230, 75, 70, 255),
    ];

    /// <summary>The buttons' rectangles for a window size (top-left origin, as raylib draws).</summary>
    public static Rectangle Button(int index, int width, int height)
    {
        var unit = Scale(width, height);
        var w = 320f * unit;
        var h = 64f * unit;
        var x = (width - w) / 2f;
        var y = height / 2f - 90f * unit + index * (h + 18f * unit);
        return new Rectangle(x, y, w, h);
    }

    /// <summary>Interface scale: 1 at 720 pixels of height, following the smaller side.</summary>
    public static float Scale(int width, int height) => MathF.Max(0.5f, MathF.Min(width / 1280f, height / 720f));

    /// <summary>The button under <paramref name="mouse"/>, if any.</summary>
    public static PauseChoice Pick(int width, int height, Vector2 mouse)
    {
        for (var i = 0; i < Labels.Length; i++)
        {
            if (Raylib.CheckCollisionPointRec(mouse, Button(i, width, height)))
            {
                return (PauseChoice)(i + 1);
            }
        }

        return PauseChoice.None;
    }

    /// <summary>Draws the panel, the button under the pointer lit.</summary>
    public void Draw(int width, int height, Vector2 mouse)
    {
        var unit = Scale(width, height);
        Raylib.DrawRectangle(0, 0, width, height, new Color(10, 14, 28, 170));
        var panel = new Rectangle(width / 2f - 220f * unit, height / 2f - 215f * unit, 440f * unit, 460f * unit);
        Raylib.DrawRectangleRounded(panel, 0.12f, 8, new Color(250, 250, 255, 245));
        font.DrawCentred(font.Encode("Paused"), new Vector2(width / 2f, panel.Y + 60f * unit), 56f * unit, new Color(35, 40, 70, 255));
        for (var i = 0; i < Labels.Length; i++)
        {
            var r = Button(i, width, height);
            var hover = Raylib.CheckCollisionPointRec(mouse, r);
            var color = Colours[i];
            if (hover)
            {
                color = new Color((byte)Math.Min(255, color.R + 25), (byte)Math.Min(255, color.G + 25), (byte)Math.Min(255, color.B + 25), (byte)255);
            }

            Raylib.DrawRectangleRounded(r, 0.4f, 8, color);
            font.DrawCentred(font.Encode(Labels[i]), new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), 36f * unit, Color.White);
        }
    }
}
