/*
 * Builds the pause panel, the settings panel, the house card and the banner strip that
 * OverlayStack lays over the game. Each constructor creates its objects once under the given
 * parent; later calls only switch them on or off and change text, colour or placement. Buttons
 * hand their clicks to callbacks or to the settings controls, and the panels catch up when
 * OverlayStack.Sync next calls SettingsPanel.Refresh, CardPanel.Show and BannerStrip.Show. Those
 * three remember what they last showed to skip repeated work. Whether a panel is open is kept
 * nowhere but in its layer's own active flag.
 */
using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.UI;
using Twofold.Game.Platform;
using static Twofold.Desktop.Overlays.OverlayLook;

namespace Twofold.Desktop.Overlays;

/// <summary>The pause panel: Resume, Restart, Settings and Quit on an opaque panel over a dimmed game.</summary>
internal sealed class PausePanel
{
    private static readonly Vector2 ButtonSize = new(320, 64);
    private readonly GameObject layer;

    public PausePanel(GameRuntime runtime, Transform parent, Action resume, Action restart, Action settings, Action quit)
    {
        layer = Layer(runtime, "PausePanel", parent, Dim);

        // What the panel shows sits inside it, centred on it.
        var panel = Box(runtime, "Panel", layer.Transform, new Vector2(440, 460), new Vector2(0, -15), Panel, "panel").Transform;
        Content = panel.GameObject;
        Label(runtime, "Title", panel, new Vector2(440, 70), new Vector2(0, 170), "Paused", 56);
        // The two arrays are paired by index, and callers read Buttons in this order. Buttons
        // holds four entries, so a fifth name needs a larger array too.
        string[] names = ["Resume", "Restart", "Settings", "Quit"];
        Action[] actions = [resume, restart, settings, quit];
        for (var i = 0; i < names.Length; i++)
        {
            // Centres step down by 82 from 73: 73, -9, -91, -173. With buttons 64 high that leaves
            // gaps of 18, and the last one ends at -205, inside the panel's lower edge at -230.
            Buttons[i] = Button(runtime, names[i] + "Button", panel, ButtonSize, new Vector2(0, 73 - 82 * i), names[i], actions[i], 36);
        }
    }

    /// <summary>The panel and what it shows, without the dimming layer.</summary>
    public GameObject Content { get; }

    /// <summary>Resume, Restart, Settings, Quit.</summary>
    public Button[] Buttons { get; } = new Button[4];

    public bool IsOpen => layer.ActiveSelf;

    public void Open() => layer.SetActive(true);

    public void Close() => layer.SetActive(false);
}

/// <summary>
/// The settings panel, over the pause panel: volume in steps of 10 %, mute, camera shake and fullscreen, each a
/// click away, and Back.
/// </summary>
internal sealed class SettingsPanel
{
    private readonly GameObject layer;
    private readonly ISettingsControls controls;
    private readonly TextLabel volume;
    private readonly Button[] toggles = new Button[3];
    /// <summary>
    /// -1 is no percentage, so the first Refresh differs from it and fills the label, which starts
    /// empty.
    /// </summary>
    private int shownVolume = -1;

    public SettingsPanel(GameRuntime runtime, Transform parent, ISettingsControls controls)
    {
        this.controls = controls;
        layer = Layer(runtime, "SettingsPanel", parent, Dim);
        var panel = Box(runtime, "Panel", layer.Transform, new Vector2(580, 520), new Vector2(0, -10), Panel, "panel").Transform;
        Label(runtime, "Title", panel, new Vector2(580, 70), new Vector2(0, 205), "Settings", 56);
        Row(runtime, 0, "Volume");
        // The click changes only the setting; the number follows at the next Refresh. The two
        // buttons and the value between them span x 20 to 260, the same width as the toggles
        // below.
        VolumeDown = Button(runtime, "VolumeDown", panel, new Vector2(64, 64), new Vector2(52, RowY(0)), "-", () => controls.StepVolume(false));
        VolumeUp = Button(runtime, "VolumeUp", panel, new Vector2(64, 64), new Vector2(228, RowY(0)), "+", () => controls.StepVolume(true));
        volume = Label(runtime, "VolumeValue", panel, new Vector2(100, 64), new Vector2(140, RowY(0)), "", 32);
        string[] names = ["Mute", "Camera shake", "Fullscreen"];
        // Same order as the names above and as the values read in Refresh; changing one list alone
        // would put a wrong state on a toggle.
        Action[] actions = [controls.ToggleMute, controls.ToggleShake, controls.ToggleFullscreen];
        for (var i = 0; i < 3; i++)
        {
            Row(runtime, i + 1, names[i]);
            // Spaces are dropped from the object's name only: "Camera shake" becomes
            // "CamerashakeToggle".
            toggles[i] = Button(runtime, names[i].Replace(" ", "", StringComparison.Ordinal) + "Toggle", panel, new Vector2(240, 64),
                new Vector2(140, RowY(i + 1)), "Off", actions[i]);
        }

        Back = Button(runtime, "BackButton", panel, new Vector2(320, 64), new Vector2(0, -207), "Back", Close);
        // Starts hidden, so the panel comes up through Open, which replaces the placeholder "Off"
        // captions with the real values.
        Close();

        // Spans x -250 to 10, which stops 10 short of the controls' left edge at 20.
        void Row(GameRuntime rt, int row, string name) =>
            Label(rt, name + "Label", panel, new Vector2(260, 64), new Vector2(-120, RowY(row)), name, 32, TextAlignment.Left);
    }

    public Button VolumeDown { get; }

    public Button VolumeUp { get; }

    /// <summary>Mute, camera shake, fullscreen.</summary>
    public IReadOnlyList<Button> Toggles => toggles;

    public Button Back { get; }

    public bool IsOpen => layer.ActiveSelf;

    public void Open()
    {
        layer.SetActive(true);
        // Must come after the activation, because Refresh returns at once while the panel is
        // closed.
        Refresh();
    }

    public void Close() => layer.SetActive(false);

    /// <summary>Shows the settings' current values; texts change only when a value does.</summary>
    public void Refresh()
    {
        if (!IsOpen)
        {
            return;
        }

        if (controls.VolumePercent != shownVolume)
        {
            shownVolume = controls.VolumePercent;
            volume.Text = $"{shownVolume} %";
        }

        // The indexes follow the order in which the constructor made the toggles.
        Show(toggles[0], controls.Muted);
        Show(toggles[1], controls.Shake);
        Show(toggles[2], controls.Fullscreen);
    }

    /// <summary>
    /// Row centres from top to bottom: 123, 43, -37, -117. Row 0 is the volume and rows 1 to 3 are
    /// the toggles.
    /// </summary>
    private static float RowY(int row) => 123 - 80 * row;

    private static void Show(Button toggle, bool on)
    {
        Caption(toggle).Text = on ? "On" : "Off";
        // The Image has to sit on the toggle's own object, since a missing one would fail here
        // with a null reference.
        toggle.GetComponent<Image>()!.Color = on ? OnColour : OffColour;
    }
}

/// <summary>The local ads SDK's full-screen house card, with its close button; the game stands still beneath it.</summary>
internal sealed class CardPanel
{
    private readonly GameObject layer;
    private readonly TextLabel kind;
    /// <summary>
    /// Set to -1 because the default of 0 would equal a format numbered 0, and a first card of that
    /// format would then keep its empty line.
    /// </summary>
    private AdFormat shownFormat = (AdFormat)(-1);

    public CardPanel(GameRuntime runtime, Transform parent, Action close)
    {
        layer = Layer(runtime, "HouseCard", parent, CardDim);
        var t = Box(runtime, "Card", layer.Transform, new Vector2(720, 560), Vector2.Zero, new Color(1f, 250 / 255f, 240 / 255f)).Transform;
        // 252 high and centred at 154, the band covers y 28 to 280, flush with the top of the 560
        // high card.
        var band = Box(runtime, "Band", t, new Vector2(720, 252), new Vector2(0, 154), new Color(120 / 255f, 80 / 255f, 230 / 255f)).Transform;
        Ball(runtime, band, "2", -60, new Color(250 / 255f, 170 / 255f, 40 / 255f));
        Ball(runtime, band, "4", 60, new Color(60 / 255f, 190 / 255f, 90 / 255f));
        Label(runtime, "Name", t, new Vector2(700, 70), new Vector2(0, -45), "Twofold", 60).Color = Ink;
        Label(runtime, "Line", t, new Vector2(700, 70), new Vector2(0, -123), "Collect matching balls, double up, win the race.", 26).Color = Ink;
        kind = Label(runtime, "Kind", t, new Vector2(700, 34), new Vector2(0, -201), "", 22);
        kind.Color = Ink;
        // Placed against the band, 14 in from its top and right edges. A press only runs the
        // callback; the card disappears when Show next receives a state that is not shown.
        Close = Button(runtime, "CloseButton", band, new Vector2(56, 56), new Vector2(318, 84), "X", close, 30);
    }

    public Button Close { get; }

    public bool IsOpen => layer.ActiveSelf;

    public void Show(in LocalCardState card)
    {
        if (layer.ActiveSelf != card.Shown)
        {
            layer.SetActive(card.Shown);
        }

        // The format is remembered while the card is hidden, so the same format coming back needs
        // no new text.
        if (card.Shown && card.Format != shownFormat)
        {
            shownFormat = card.Format;
            kind.Text = card.Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial
                ? "Close to get 10 gems - Esc or X to close"
                : "A house ad - Esc or X to close";
        }
    }

    private static void Ball(GameRuntime runtime, Transform parent, string value, float x, Color color)
    {
        var ball = Box(runtime, "Ball" + value, parent, new Vector2(96, 96), new Vector2(x, 0), color, "button");
        Label(runtime, "Value", ball.Transform, new Vector2(96, 96), Vector2.Zero, value, 56);
    }
}

/// <summary>The local ads SDK's house banner: a strip at its position and size; it takes no presses.</summary>
internal sealed class BannerStrip
{
    // The text runs from just right of the "AD" tag to a small margin at the right edge.
    private const float TagCentre = 23f;
    /// <summary>
    /// The tag is 34 wide around 23, so it ends at 40 and the text starts 6 further right.
    /// </summary>
    private const float TextLeft = 46f;
    private const float TextRight = 10f;

    private readonly UIRect strip;
    private readonly UIRect tag;
    private readonly UIRect line;
    /// <summary>
    /// The last state applied. Show does nothing for an equal one, so it can be called again and
    /// again at little cost.
    /// </summary>
    private LocalBannerState shown;

    public BannerStrip(GameRuntime runtime, Transform parent)
    {
        strip = Element(runtime, "HouseBanner", parent, Vector2.Zero, Vector2.Zero);
        var image = strip.GameObject.AddComponent<Image>();
        image.Color = new Color(250 / 255f, 246 / 255f, 235 / 255f);
        // Keeps the strip's image out of hit tests, as is done for the tag below.
        image.RaycastTarget = false;
        var tagBox = Box(runtime, "Tag", strip.Transform, new Vector2(34, 22), Vector2.Zero, new Color(200 / 255f, 150 / 255f, 40 / 255f));
        tagBox.RaycastTarget = false;
        tag = tagBox.GetComponent<UIRect>()!;
        // Anchored to the middle of the left edge, so the tag's x counts from there however wide
        // the strip becomes.
        tag.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        Label(runtime, "TagText", tagBox.Transform, new Vector2(34, 22), Vector2.Zero, "AD", 16);
        var lineLabel = Label(runtime, "Line", strip.Transform, Vector2.Zero, Vector2.Zero, "Twofold: race friends and double up!", 20);
        line = lineLabel.GetComponent<UIRect>()!;
        line.FillParent();
        lineLabel.Color = new Color(60 / 255f, 45 / 255f, 20 / 255f);
        lineLabel.OutlineWidth = 0f;
        strip.GameObject.SetActive(false);
    }

    public void Show(in LocalBannerState banner)
    {
        if (banner == shown)
        {
            return;
        }

        // Stored before the early return, so that a hidden state is remembered as well.
        shown = banner;
        strip.GameObject.SetActive(banner.Shown);
        if (!banner.Shown)
        {
            return;
        }

        // One point serves as anchor and pivot, which keeps the strip against its edge or corner
        // at any size: TopRight gives (1, 1), Top gives (0.5, 1). Positions not listed end at the
        // bottom centre.
        var anchor = new Vector2(
            banner.Position switch
            {
                AdPosition.TopLeft or AdPosition.BottomLeft => 0f,
                AdPosition.TopRight or AdPosition.BottomRight => 1f,
                _ => 0.5f,
            },
            banner.Position switch
            {
                AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight => 1f,
                AdPosition.Center => 0.5f,
                _ => 0f,
            });
        strip.SetAnchors(anchor, anchor);
        strip.Pivot = anchor;
        // A 320 by 50 banner becomes 512 by 80 canvas units.
        strip.SizeDelta = new Vector2(banner.Size.Width * 1.6f, banner.Size.Height * 1.6f);
        strip.AnchoredPosition = Vector2.Zero;

        // Children keep the place they were given against the strip's old rectangle; place them against the new one.
        tag.AnchoredPosition = new Vector2(TagCentre, 0f);
        // The line stretches with the strip, so this is a difference from its size: a 512 wide
        // strip leaves 512 - 56 = 456. The shift of 18 below then puts the margins at 46 on the
        // left and 10 on the right.
        line.SizeDelta = new Vector2(-(TextLeft + TextRight), 0f);
        line.AnchoredPosition = new Vector2((TextLeft - TextRight) / 2f, 0f);
    }
}
