namespace Twofold.Game.Common;

/// <summary>The physics layers the game's components move their own objects to, by number.</summary>
public static class Layers
{
    /// <summary>Borders and obstacles.</summary>
    public const int Default = 0;

    /// <summary>A character, and a character that has finished passing a gate.</summary>
    public const int Character = 6;

    /// <summary>Gate barriers.</summary>
    public const int GateBarrier = 8;

    /// <summary>Stage platforms.</summary>
    public const int Ground = 9;

    /// <summary>A collectable ball, from 0.5 s after it was thrown.</summary>
    public const int CollectableBall = 10;

    /// <summary>A thrown ball during its first 0.5 s, while it cannot be collected.</summary>
    public const int UncollectableBall = 16;

    /// <summary>A character whose main-ball value equals its active gate's value.</summary>
    public const int MatchedCharacter = 17;
}
