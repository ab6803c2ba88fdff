using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Diagnostics;
using Twofold.Engine.UI;
using Twofold.Game.Platform;

namespace Twofold.Desktop.Overlays;

/// <summary>
/// The host's panels over the game, as Engine canvases on one object that survives scene changes, drawn above
/// the game's interface: a house card on top, then settings, then the pause panel, with the house banner and the
/// status notes beneath them. The top layer takes Esc and the pointer; while the pause panel or a card is up the
/// game's time stands still, and the time scale the game had comes back when they are gone.
/// </summary>
/// <remarks>
/// The host hands the pointer over with <see cref="Pointer"/> (screen pixels, origin bottom-left): a press that
/// goes down and is lifted over the same button clicks it, as on the game's own canvas. While <see cref="BlockGame"/>
/// holds, the game beneath gets no pointer; a press held when the last layer closes stays away from the game
/// until it is lifted.
/// </remarks>
internal sealed class OverlayStack
{
    /// <summary>Drawn above every canvas of the game.</summary>
    public const int SortingOrder = 100;

    private readonly GameRuntime runtime;
    private readonly LocalAdsSdk ads;
    private readonly Log log;
    private readonly Canvas canvas;
    private readonly PausePanel pause;
    private readonly SettingsPanel settings;
    private readonly CardPanel card;
    private readonly BannerStrip banner;
    private readonly GameObject mutedNote;
    private readonly GameObject debugNote;
    private readonly ISettingsControls controls;
    private GameObject? pressTarget;
    private bool wasDown;
    private bool heldFromLayer;
    private bool held;
    private float timeScaleBeforeHold = 1f;

    public OverlayStack(GameRuntime runtime, LocalAdsSdk ads, ISettingsControls controls, Log log)
    {
        this.runtime = runtime;
        this.ads = ads;
        this.controls = controls;
        this.log = log;
        var root = runtime.CreateObject("Overlays");
        runtime.Scenes.DontDestroyOnLoad(root);
        canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        banner = new BannerStrip(runtime, root.Transform);
        mutedNote = OverlayLook.Label(runtime, "MutedNote", root.Transform, new Vector2(200, 40), new Vector2(520, -330), "Muted (M)", 24).GameObject;
        debugNote = OverlayLook.Label(runtime, "DebugNote", root.Transform, new Vector2(900, 40), new Vector2(-180, 330),
            "No scene renderers yet: showing where the scene's objects are", 24, TextAlignment.Left).GameObject;
        pause = new PausePanel(runtime, root.Transform, Resume, Restart, () => settings!.Open(), () => QuitChosen = true);
        settings = new SettingsPanel(runtime, root.Transform, controls);
        card = new CardPanel(runtime, root.Transform, CloseCard);
        Sync();
    }

    /// <summary>True once Quit was chosen.</summary>
    public bool QuitChosen { get; private set; }

    public bool Paused => pause.IsOpen;

    public bool SettingsOpen => settings.IsOpen;

    public bool CardShown => card.IsOpen;

    /// <summary>True while the game beneath must not get the pointer or the keys' steering.</summary>
    public bool BlockGame => Paused || ads.Card.Shown || heldFromLayer;

    /// <summary>The canvas the overlays are drawn on.</summary>
    public Canvas Canvas => canvas;

    /// <summary>Esc: closes the top layer, or pauses when none is up.</summary>
    public void Escape()
    {
        if (ads.Card.Shown)
        {
            CloseCard();
        }
        else if (settings.IsOpen)
        {
            settings.Close();
        }
        else if (pause.IsOpen)
        {
            Resume();
        }
        else
        {
            Pause();
        }
    }

    /// <summary>Pauses the game (also when the window goes to the background).</summary>
    public void Pause()
    {
        pause.Open();
        Sync();
    }

    /// <summary>The pointer this frame: screen position (origin bottom-left) and whether the button is down.</summary>
    public void Pointer(Vector2 position, bool down)
    {
        var layerUp = BlockGame;
        if (down && !wasDown)
        {
            pressTarget = layerUp ? canvas.HitTest(position) : null;
            heldFromLayer = layerUp;
        }
        else if (!down && wasDown)
        {
            var target = pressTarget;
            pressTarget = null;
            heldFromLayer = false;
            if (target is not null && target.IsAlive() && canvas.HitTest(position) == target)
            {
                target.GetComponent<Button>()?.Click();
            }
        }

        wasDown = down;
    }

    /// <summary>Brings the layers in line with the ads SDK, the settings and the renderer; holds time while a layer is up.</summary>
    public void Sync(bool debugView = false)
    {
        card.Show(ads.Card);
        banner.Show(ads.Banner);
        settings.Refresh();
        SetActive(mutedNote, controls.Muted);
        SetActive(debugNote, debugView);
        var hold = pause.IsOpen || ads.Card.Shown;
        if (hold && !held)
        {
            held = true;
            timeScaleBeforeHold = runtime.Time.TimeScale;
            runtime.Time.TimeScale = 0f;
        }
        else if (!hold && held)
        {
            held = false;
            runtime.Time.TimeScale = timeScaleBeforeHold;
        }
    }

    private static void SetActive(GameObject go, bool active)
    {
        if (go.ActiveSelf != active)
        {
            go.SetActive(active);
        }
    }

    private void CloseCard()
    {
        ads.CloseCard();
        Sync();
    }

    private void Resume()
    {
        settings.Close();
        pause.Close();
        Sync();
    }

    private void Restart()
    {
        log.Info($"restarting scene {runtime.Scenes.ActiveScene.Name}");
        Resume();
        runtime.Scenes.LoadScene(runtime.Scenes.ActiveScene.Name);
    }
}
