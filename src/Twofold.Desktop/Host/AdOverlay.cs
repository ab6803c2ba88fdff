/*
 * Lays out and draws the ad banner and card with immediate-mode calls, holding no ad state of its
 * own. The static methods compute rectangles from the window size and the shared panel scale, and
 * the drawing methods use those same rectangles, so input code that calls them tests exactly what
 * is on screen. Drawing runs back to front, and later shapes cover earlier ones.
 */
using System.Numerics;
using Raylib_cs;
using Twofold.Desktop.Text;
using Twofold.Game.Platform;

namespace Twofold.Desktop.Host;

/// <summary>
/// Draws what the local ads SDK shows: the house banner as a strip at its position, and a full-screen house
/// card with a close button. The host closes the card on a click on that button or on Esc.
/// </summary>
internal sealed class AdOverlay(GameFont font)
{
    /// <summary>The close button of the card, top right of the card.</summary>
    public static Rectangle CloseButton(int width, int height)
    {
        // Anchored to the card, so it follows any change in card size. At scale 1 in a 1280 by 720
        // window the card starts at (280, 80), which puts this 56 unit square at (930, 94).
        var card = Card(width, height);
        var unit = PausePanel.Scale(width, height);
        var size = 56f * unit;
        return new Rectangle(card.X + card.Width - size - 14f * unit, card.Y + 14f * unit, size, size);
    }

    public static Rectangle Card(int width, int height)
    {
        var unit = PausePanel.Scale(width, height);
        // The first term leaves a margin of 20 scaled units on either side in a narrow window;
        // otherwise the card stops growing at 720 by 560.
        var w = MathF.Min(width - 40f * unit, 720f * unit);
        var h = MathF.Min(height - 40f * unit, 560f * unit);
        return new Rectangle((width - w) / 2f, (height - h) / 2f, w, h);
    }

    public static Rectangle BannerStrip(LocalBannerState banner, int width, int height)
    {
        var unit = PausePanel.Scale(width, height);
        var w = banner.Size.Width * 1.6f * unit;
        var h = banner.Size.Height * 1.6f * unit;
        // Positions not named here are centred across, and in the second switch those not named
        // sit at the bottom. At scale 1 a 320 by 50 banner becomes 512 by 80, so TopRight in a
        // 1280 wide window starts at x = 768.
        var x = banner.Position switch
        {
            AdPosition.TopLeft or AdPosition.BottomLeft => 0f,
            AdPosition.TopRight or AdPosition.BottomRight => width - w,
            _ => (width - w) / 2f,
        };
        var y = banner.Position switch
        {
            AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight => 0f,
            AdPosition.Center => (height - h) / 2f,
            _ => height - h,
        };
        return new Rectangle(x, y, w, h);
    }

    public void DrawBanner(LocalBannerState banner, int width, int height)
    {
        var unit = PausePanel.Scale(width, height);
        var r = BannerStrip(banner, width, height);
        Raylib.DrawRectangleRec(r, new Color(250, 246, 235, 255));
        Raylib.DrawRectangleLinesEx(r, 2f * unit, new Color(200, 150, 40, 255));
        var tag = new Rectangle(r.X + 6f * unit, r.Y + 6f * unit, 34f * unit, 22f * unit);
        Raylib.DrawRectangleRec(tag, new Color(200, 150, 40, 255));
        font.DrawCentred(font.Encode("AD"), new Vector2(tag.X + tag.Width / 2f, tag.Y + tag.Height / 2f), 16f * unit, Color.White);
        // Shifted 16 units right of centre to make room for the tag in the left corner.
        font.DrawCentred(font.Encode("Twofold: race friends and double up!"), new Vector2(r.X + r.Width / 2f + 16f * unit, r.Y + r.Height / 2f), 24f * unit, new Color(60, 45, 20, 255));
    }

    /// <summary>Draws the card, its close button lit under the pointer.</summary>
    public void DrawCard(LocalCardState card, int width, int height, Vector2 mouse)
    {
        var unit = PausePanel.Scale(width, height);
        // Dims the whole window and must come first, or it would darken the card as well.
        Raylib.DrawRectangle(0, 0, width, height, new Color(5, 8, 20, 200));
        var r = Card(width, height);
        Raylib.DrawRectangleRounded(r, 0.08f, 8, new Color(255, 250, 240, 255));
        // The coloured band takes the top 45 percent; the text lines below sit at 58, 72 and 86
        // percent of the height, clear of it.
        var band = new Rectangle(r.X, r.Y, r.Width, r.Height * 0.45f);
        Raylib.DrawRectangleRounded(band, 0.15f, 8, new Color(120, 80, 230, 255));
        var centre = new Vector2(r.X + r.Width / 2f, band.Y + band.Height / 2f);
        Raylib.DrawCircleV(centre - new Vector2(60f * unit, 0), 48f * unit, new Color(250, 170, 40, 255));
        Raylib.DrawCircleV(centre + new Vector2(60f * unit, 0), 48f * unit, new Color(60, 190, 90, 255));
        font.DrawCentred(font.Encode("2"), centre - new Vector2(60f * unit, 0), 56f * unit, Color.White);
        font.DrawCentred(font.Encode("4"), centre + new Vector2(60f * unit, 0), 56f * unit, Color.White);
        // Whole lines as constants: the card is drawn every frame it shows, and joining strings would allocate.
        var kind = card.Format switch
        {
            AdFormat.Rewarded or AdFormat.RewardedInterstitial => "Close to get 10 gems - Esc or X to close",
            _ => "A house ad - Esc or X to close",
        };
        font.DrawCentred(font.Encode("Twofold"), new Vector2(r.X + r.Width / 2f, r.Y + r.Height * 0.58f), 60f * unit, new Color(40, 30, 80, 255));
        font.DrawCentred(font.Encode("Collect matching balls, double up, win the race."), new Vector2(r.X + r.Width / 2f, r.Y + r.Height * 0.72f), 26f * unit, new Color(70, 60, 100, 255));
        font.DrawCentred(font.Encode(kind), new Vector2(r.X + r.Width / 2f, r.Y + r.Height * 0.86f), 22f * unit, new Color(120, 110, 140, 255));

        var close = CloseButton(width, height);
        // The test uses the full square while a circle is drawn, so the corners outside the circle
        // also light the button.
        var hover = Raylib.CheckCollisionPointRec(mouse, close);
        var c = new Vector2(close.X + close.Width / 2f, close.Y + close.Height / 2f);
        Raylib.DrawCircleV(c, close.Width / 2f, hover ? new Color(255, 255, 255, 255) : new Color(240, 240, 250, 230));
        var arm = close.Width * 0.22f;
        Raylib.DrawLineEx(c - new Vector2(arm, arm), c + new Vector2(arm, arm), 5f * unit, new Color(40, 30, 80, 255));
        // Negating one component mirrors the first stroke, and the two together form the X.
        Raylib.DrawLineEx(c - new Vector2(arm, -arm), c + new Vector2(arm, -arm), 5f * unit, new Color(40, 30, 80, 255));
    }
}
