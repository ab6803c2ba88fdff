namespace Twofold.Game.Content;

/// <summary>Game-wide settings from game.json.</summary>
/// <param name="LoopStartLevel">After the last level the game continues from this level number.</param>
public sealed record GameSettings(int LoopStartLevel)
{
    /// <summary>What the game uses when game.json is missing or broken: loop from level 1.</summary>
    public static GameSettings Default { get; } = new(1);
}

/// <summary>
/// Everything that loaded without a problem. A broken level file is left out of <see cref="Levels"/>;
/// when the catalogue, the obstacle kinds or the default arena is broken, no level is loaded.
/// </summary>
/// <param name="Balls">The ball catalogue, or null when balls.json is broken.</param>
/// <param name="ObstacleKinds">The obstacle kinds from obstacles.json, by name order of the file.</param>
/// <param name="DefaultArena">The arena from arena.json, or null when it is broken.</param>
/// <param name="Levels">The valid levels in file-name order.</param>
/// <param name="Settings">The game settings (the default when game.json is broken).</param>
/// <param name="LevelFileCount">How many level files exist, valid or not.</param>
public sealed record ContentSet(
    BallCatalogue? Balls,
    IReadOnlyList<ObstacleKind> ObstacleKinds,
    ArenaDefinition? DefaultArena,
    IReadOnlyList<LevelDefinition> Levels,
    GameSettings Settings,
    int LevelFileCount)
{
    /// <summary>The level with this number, or null when it does not exist or was rejected.</summary>
    public LevelDefinition? Level(int number)
    {
        foreach (var level in Levels)
        {
            if (level.Number == number)
            {
                return level;
            }
        }

        return null;
    }
}

/// <summary>The outcome of loading a content directory: what loaded, and every problem found.</summary>
public sealed record ContentLoadResult(ContentSet Content, IReadOnlyList<ContentProblem> Problems)
{
    /// <summary>True when no problem was found.</summary>
    public bool IsValid => Problems.Count == 0;
}
