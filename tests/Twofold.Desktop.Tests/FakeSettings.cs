using Twofold.Desktop.Overlays;

namespace Twofold.Desktop.Tests;

/// <summary>Settings kept in memory, for driving the overlays headless.</summary>
internal sealed class FakeSettings : ISettingsControls
{
    public int VolumePercent { get; private set; } = 70;

    public bool Muted { get; set; }

    public bool Shake { get; private set; } = true;

    public bool Fullscreen { get; private set; }

    public void StepVolume(bool up) => VolumePercent = Math.Clamp(VolumePercent + (up ? 10 : -10), 0, 100);

    public void ToggleMute() => Muted = !Muted;

    public void ToggleShake() => Shake = !Shake;

    public void ToggleFullscreen() => Fullscreen = !Fullscreen;
}
