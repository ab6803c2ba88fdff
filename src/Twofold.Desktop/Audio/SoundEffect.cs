namespace Twofold.Desktop.Audio;

/// <summary>The game's short sound effects.</summary>
internal enum SoundEffect
{
    Doubled,
    Lost,
    Gate,
    Win,
    Loss,
    Gem,
}
