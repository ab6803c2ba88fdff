using Twofold.Engine;

namespace Twofold.Game.Presentation;

/// <summary>
/// The characters' own colours: the player's hero blue in every level, and one strong colour per rival, the
/// same in its figure, nameplate, ranking row and podium place.
/// </summary>
public static class CharacterColours
{
    /// <summary>The player's colour.</summary>
    public static readonly Color Player = Hex(0x2F80FF);

    private static readonly Color[] Rivals = [Hex(0xFF3B5C), Hex(0x22C55E), Hex(0xFF9500), Hex(0xA855F7), Hex(0xFACC15)];

    /// <summary>The colour of rival <paramref name="index"/> (from 1); the list repeats past its end.</summary>
    public static Color Rival(int index) => Rivals[(Math.Max(index, 1) - 1) % Rivals.Length];

    /// <summary>A colour from its sRGB hex value.</summary>
    public static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
}
