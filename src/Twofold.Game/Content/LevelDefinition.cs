namespace Twofold.Game.Content;

/// <summary>An obstacle of a known kind, placed at (X, Z) from its platform's centre.</summary>
public sealed record ObstacleDefinition(string Kind, float X, float Z);

/// <summary>
/// One stage: its platform is scattered with <see cref="ContentRules.BallsPerValue"/> balls of every value
/// from <see cref="EntryValue"/> up to half <see cref="GateValue"/>; its gate lets only <see cref="GateValue"/>
/// pass and then halves the ball <see cref="DecreaseMultiplier"/> times.
/// </summary>
/// <param name="Index">Stage number from 0; also the platform and gate it uses.</param>
/// <param name="EntryValue">The value characters start the stage with: 2 for stage 0, else the previous exit value.</param>
/// <param name="GateValue">The only value the stage's gate lets through.</param>
/// <param name="DecreaseMultiplier">How many times the gate halves a passing ball (1..5).</param>
/// <param name="Obstacles">The stage's obstacles.</param>
public sealed record StageDefinition(
    int Index,
    int EntryValue,
    int GateValue,
    int DecreaseMultiplier,
    IReadOnlyList<ObstacleDefinition> Obstacles)
{
    /// <summary>The value a character leaves the gate with: the gate value halved <see cref="DecreaseMultiplier"/> times.</summary>
    public int ExitValue => GateValue >> DecreaseMultiplier;

    /// <summary>The values scattered on the platform, ascending: entry value up to half the gate value.</summary>
    public IEnumerable<int> ScatteredValues()
    {
        for (var v = EntryValue; v < GateValue; v *= 2)
        {
            yield return v;
        }
    }
}

/// <summary>An authored level: three stages in an arena, raced against a number of rivals.</summary>
/// <param name="Number">The level number, from the file name (levels/007.json is level 7).</param>
/// <param name="File">The file it was read from, relative to the content directory.</param>
/// <param name="Name">An optional display name.</param>
/// <param name="Rivals">How many rivals race (3..5).</param>
/// <param name="Stages">The three stages, stage 0 first.</param>
/// <param name="Arena">The arena: the default one with the level's overrides applied.</param>
public sealed record LevelDefinition(
    int Number,
    string File,
    string? Name,
    int Rivals,
    IReadOnlyList<StageDefinition> Stages,
    ArenaDefinition Arena)
{
    /// <summary>The player's running speed in units per second (rivals take theirs from their difficulty).</summary>
    public float PlayerSpeed { get; init; } = ContentRules.DefaultPlayerSpeed;

    /// <summary>The radius round each platform's centre within which the level's balls are scattered.</summary>
    public int BallScatterRadius { get; init; } = (int)ContentRules.BallScatterRadius;
}
