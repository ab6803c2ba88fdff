namespace Twofold.Game.Simulation;

/// <summary>One played level of a headless session.</summary>
/// <param name="Level">The level number as saved when the level began.</param>
/// <param name="Won">True for a win, false for a loss (or a race that timed out).</param>
/// <param name="Rank">The player's final rank, 0 when unranked.</param>
/// <param name="Gems">Gems the level added to the total.</param>
/// <param name="RaceSeconds">Game seconds from the start of play to the result.</param>
/// <param name="WallSeconds">Real seconds the level took to simulate.</param>
/// <param name="TimedOut">True when neither result came within the time limit.</param>
public sealed record LevelResult(int Level, bool Won, int Rank, int Gems, double RaceSeconds, double WallSeconds, bool TimedOut)
{
    /// <summary>The level file played: the saved number, or past the last level the one the loop maps it to.</summary>
    public int Played { get; init; }

    /// <summary>True when the win came through the ×10 lane.</summary>
    public bool Multiplied { get; init; }

    /// <summary>The race as the player lived it, with the physics load.</summary>
    public RaceFeel? Feel { get; init; }

    /// <summary>Real seconds of <see cref="WallSeconds"/> spent in the physics step.</summary>
    public double PhysicsSeconds { get; init; }
}
