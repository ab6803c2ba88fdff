namespace Twofold.Game.Content;

/// <summary>The fixed game rules that authored content is checked against.</summary>
public static class ContentRules
{
    /// <summary>Smallest ball value.</summary>
    public const int MinBallValue = 2;

    /// <summary>Largest ball value.</summary>
    public const int MaxBallValue = 2048;

    /// <summary>Number of ball values, 2 … 2048; catalogue entry k (from 0) is value 2^(k+1).</summary>
    public const int BallValueCount = 11;

    /// <summary>A stage is scattered with this many balls of every value from its entry value up to half its gate value.</summary>
    public const int BallsPerValue = 3;

    /// <summary>Balls are scattered within this radius of a platform's centre unless a level sets a smaller one; border rings must be larger.</summary>
    public const float BallScatterRadius = 13f;

    /// <summary>The player's running speed unless a level sets its own (rivals run at 9, or 15 when behind).</summary>
    public const float DefaultPlayerSpeed = 9f;

    /// <summary>The slowest and fastest player speed a level may set.</summary>
    public const float MinPlayerSpeed = 4f, MaxPlayerSpeed = 20f;

    /// <summary>The smallest ball scatter radius a level may set (the largest is <see cref="BallScatterRadius"/>).</summary>
    public const int MinBallScatterRadius = 4;

    /// <summary>An arena has this many platforms and gates, and a level this many stages.</summary>
    public const int StageCount = 3;

    /// <summary>Fewest times a gate halves a ball.</summary>
    public const int MinDecreaseMultiplier = 1;

    /// <summary>Most times a gate halves a ball.</summary>
    public const int MaxDecreaseMultiplier = 5;

    /// <summary>Fewest rivals in a race.</summary>
    public const int MinRivals = 3;

    /// <summary>Most rivals in a race.</summary>
    public const int MaxRivals = 5;

    /// <summary>Stage 0 is entered as if after a gate of 8 with multiplier 2, that is with value 2.</summary>
    public const int FirstEntryGateValue = 8;

    /// <summary>The multiplier of the virtual gate before stage 0.</summary>
    public const int FirstEntryDecreaseMultiplier = 2;

    /// <summary>Most obstacles on one stage.</summary>
    public const int MaxObstaclesPerStage = 16;

    /// <summary>Places on the podium.</summary>
    public const int PodiumPlaces = 3;

    /// <summary>Content files larger than this are rejected unread.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>Content JSON nested deeper than this is rejected.</summary>
    public const int MaxJsonDepth = 16;

    /// <summary>Coordinates and sizes must lie within ±this.</summary>
    public const float MaxCoordinate = 10_000f;

    /// <summary>True for 2, 4, …, 2048.</summary>
    public static bool IsBallValue(int value) =>
        value >= MinBallValue && value <= MaxBallValue && (value & (value - 1)) == 0;

    /// <summary>The value's index, log2(value): 2 → 1, 2048 → 11. Only meaningful for powers of two.</summary>
    public static int IndexOf(int value) => System.Numerics.BitOperations.Log2((uint)value);

    /// <summary>The ball value of an index: 1 → 2, 11 → 2048.</summary>
    public static int ValueOf(int index) => 1 << index;

    /// <summary>
    /// The value a character enters the next stage with after passing a gate: the gate value halved
    /// <paramref name="decreaseMultiplier"/> times, as a power-of-two exponent (may be below 1 for bad content).
    /// </summary>
    public static int ExitIndex(int gateValue, int decreaseMultiplier) => IndexOf(gateValue) - decreaseMultiplier;

    /// <summary>The entry value of stage 0 (2).</summary>
    public static int FirstEntryValue => ValueOf(ExitIndex(FirstEntryGateValue, FirstEntryDecreaseMultiplier));
}
