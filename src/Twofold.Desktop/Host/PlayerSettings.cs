using Twofold.Desktop.Audio;
using Twofold.Desktop.Overlays;
using Twofold.Desktop.Rendering;
using Twofold.Engine.Storage;

namespace Twofold.Desktop.Host;

/// <summary>
/// The player's settings as the pause panel, M and F11 change them: volume in steps of 10 %, mute, camera shake
/// and fullscreen, each applied at once and kept in the preference store.
/// </summary>
internal sealed class PlayerSettings(IPreferenceStore store, SoundBank sound, CameraShake shake, GameWindow window) : ISettingsControls
{
    public const string MutedKey = "muted";
    public const string VolumeKey = "volume";
    public const string ShakeKey = "shake";
    public const string FullscreenKey = "fullscreen";
    public const int VolumeStep = 10;

    public int VolumePercent => (int)MathF.Round(sound.Volume * 100f);

    public bool Muted => sound.Muted;

    public bool Shake => shake.Enabled;

    public bool Fullscreen => window.Fullscreen;

    /// <summary>Applies the kept sound and shake choices (fullscreen is the window's, when it opens).</summary>
    public void Load()
    {
        sound.Muted = store.GetInt(MutedKey) != 0;
        sound.Volume = Math.Clamp(store.GetInt(VolumeKey, 100), 0, 100) / 100f;
        shake.Enabled = store.GetInt(ShakeKey, 1) != 0;
    }

    public void StepVolume(bool up)
    {
        var percent = Math.Clamp(VolumePercent + (up ? VolumeStep : -VolumeStep), 0, 100);
        sound.Volume = percent / 100f;
        Save(VolumeKey, percent);
    }

    public void ToggleMute()
    {
        sound.Muted = !sound.Muted;
        Save(MutedKey, sound.Muted ? 1 : 0);
    }

    public void ToggleShake()
    {
        shake.Enabled = !shake.Enabled;
        Save(ShakeKey, shake.Enabled ? 1 : 0);
    }

    public void ToggleFullscreen()
    {
        window.ToggleFullscreen();
        Save(FullscreenKey, window.Fullscreen ? 1 : 0);
    }

    private void Save(string key, int value)
    {
        store.SetInt(key, value);
        store.Save();
    }
}
