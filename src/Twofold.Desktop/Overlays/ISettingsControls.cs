namespace Twofold.Desktop.Overlays;

/// <summary>The player's settings as the settings panel shows and changes them.</summary>
internal interface ISettingsControls
{
    int VolumePercent { get; }

    bool Muted { get; }

    bool Shake { get; }

    bool Fullscreen { get; }

    void StepVolume(bool up);

    void ToggleMute();

    void ToggleShake();

    void ToggleFullscreen();
}
