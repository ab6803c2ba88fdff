using System.Numerics;
using Raylib_cs;
using Twofold.Desktop.Text;
using Twofold.Engine;
using Twofold.Engine.Diagnostics;
using Twofold.Game.Platform;
using Color = Raylib_cs.Color;

namespace Twofold.Desktop.Host;

/// <summary>
/// The host's panels over the game, as a stack: a house card on top, then settings, then the pause panel. The
/// top one takes Esc and clicks; while the pause panel or a card is up the game's time stands still, and the
/// time scale the game had comes back when they are gone.
/// </summary>
internal sealed class Overlays(GameRuntime runtime, LocalAdsSdk ads, PlayerSettings settings, GameFont font, Log log)
{
    private readonly PausePanel pausePanel = new(font);
    private readonly SettingsPanel settingsPanel = new(font);
    private readonly AdOverlay adOverlay = new(font);
    private bool paused;
    private bool settingsOpen;
    private bool held;
    private bool swallowPress;
    private float timeScaleBeforeHold = 1f;

    /// <summary>True once Quit was chosen.</summary>
    public bool QuitChosen { get; private set; }

    /// <summary>True while the game beneath must not get the pointer or the keys' steering.</summary>
    public bool BlockGame => paused || ads.Card.Shown || swallowPress;

    public bool Paused => paused;

    /// <summary>The house ads showing, as flags for a bare frame: 1 the banner, 2 the card.</summary>
    public int AdsShown => (ads.Banner.Shown ? 1 : 0) | (ads.Card.Shown ? 2 : 0);

    /// <summary>Esc: closes the top panel, or pauses when none is up.</summary>
    public void Escape()
    {
        if (ads.Card.Shown)
        {
            ads.CloseCard();
        }
        else if (settingsOpen)
        {
            settingsOpen = false;
        }
        else if (paused)
        {
            Resume();
        }
        else
        {
            Pause();
        }

        UpdateHold();
    }

    public void Pause()
    {
        paused = true;
        UpdateHold();
    }

    /// <summary>Once per frame before the game's frame: the top panel takes a click, and the time hold follows the stack.</summary>
    public void Update(Vector2 mouse, bool clicked, bool buttonDown)
    {
        var (width, height) = (runtime.Screen.Width, runtime.Screen.Height);
        if (swallowPress && !buttonDown)
        {
            swallowPress = false;
        }

        if (ads.Card.Shown)
        {
            if (clicked && Raylib.CheckCollisionPointRec(mouse, AdOverlay.CloseButton(width, height)))
            {
                // The press that closed the card is not also a press on the game beneath it.
                ads.CloseCard();
                swallowPress = true;
            }
        }
        else if (paused && clicked && settingsOpen)
        {
            Apply(SettingsPanel.Pick(width, height, mouse));
        }
        else if (paused && clicked)
        {
            Apply(PausePanel.Pick(width, height, mouse));
        }

        UpdateHold();
    }

    /// <summary>Draws the stack over the frame, bottom first.</summary>
    public void Draw(bool debugView, Vector2 mouse)
    {
        var (width, height) = (runtime.Screen.Width, runtime.Screen.Height);
        var unit = PausePanel.Scale(width, height);
        if (debugView)
        {
            font.DrawOutlined(font.Encode("No scene renderers yet: showing where the scene's objects are"), new Vector2(16 * unit, 12 * unit), 24 * unit, Color.White, new Color(0, 0, 0, 200), 2f);
        }

        if (settings.Muted)
        {
            font.DrawOutlined(font.Encode("Muted (M)"), new Vector2(width - 150 * unit, 12 * unit), 24 * unit, Color.White, new Color(0, 0, 0, 200), 2f);
        }

        DrawAds(AdsShown, mouse);
        if (ads.Card.Shown || !paused)
        {
            return;
        }

        if (settingsOpen)
        {
            settingsPanel.Draw(width, height, new SettingsState(settings.VolumePercent, settings.Muted, settings.Shake, settings.Fullscreen), mouse);
        }
        else
        {
            pausePanel.Draw(width, height, mouse);
        }
    }

    /// <summary>The house ads as <see cref="AdsShown"/> says.</summary>
    public void DrawAds(int shown, Vector2 mouse)
    {
        var (width, height) = (runtime.Screen.Width, runtime.Screen.Height);
        if ((shown & 1) != 0)
        {
            adOverlay.DrawBanner(ads.Banner, width, height);
        }

        if ((shown & 2) != 0)
        {
            adOverlay.DrawCard(ads.Card, width, height, mouse);
        }
    }

    private void Apply(PauseChoice choice)
    {
        switch (choice)
        {
            case PauseChoice.Resume:
                Resume();
                break;
            case PauseChoice.Restart:
                log.Info($"restarting scene {runtime.Scenes.ActiveScene.Name}");
                Resume();
                runtime.Scenes.LoadScene(runtime.Scenes.ActiveScene.Name);
                break;
            case PauseChoice.Settings:
                settingsOpen = true;
                break;
            case PauseChoice.Quit:
                QuitChosen = true;
                break;
        }
    }

    private void Apply(SettingsChoice choice)
    {
        switch (choice)
        {
            case SettingsChoice.VolumeDown or SettingsChoice.VolumeUp:
                settings.StepVolume(choice == SettingsChoice.VolumeUp);
                break;
            case SettingsChoice.Mute:
                settings.ToggleMute();
                break;
            case SettingsChoice.Shake:
                settings.ToggleShake();
                break;
            case SettingsChoice.Fullscreen:
                settings.ToggleFullscreen();
                break;
            case SettingsChoice.Back:
                settingsOpen = false;
                break;
        }
    }

    private void Resume()
    {
        paused = false;
        settingsOpen = false;
        UpdateHold();
    }

    private void UpdateHold()
    {
        var hold = paused || ads.Card.Shown;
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
}
