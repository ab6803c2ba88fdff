using System.Diagnostics;
using System.Globalization;
using Twofold.Engine;
using Twofold.Engine.Scenes;
using Twofold.Game.Content;
using Twofold.Game.Flow;
using Twofold.Game.Scenes;

namespace Twofold.Game.Simulation;

/// <summary>One race of the balance report: a level played once by the bot from a seed.</summary>
/// <param name="Level">The level number.</param>
/// <param name="Seed">The seed of the shared random generator at the load.</param>
/// <param name="Won">The player won.</param>
/// <param name="Multiplied">The win came through the ×10 lane.</param>
/// <param name="Rank">The player's rank, 0 when unranked.</param>
/// <param name="RaceSeconds">Game seconds from the start to the result (the time limit on a time-out).</param>
/// <param name="TimedOut">No result came within the limit.</param>
/// <param name="Feel">The race as the player lived it.</param>
/// <param name="WallSeconds">Real seconds the race took.</param>
/// <param name="PhysicsSeconds">Real seconds of it spent in the physics step.</param>
public sealed record RaceRecord(
    int Level, int Seed, bool Won, bool Multiplied, int Rank, double RaceSeconds, bool TimedOut, RaceFeel Feel,
    double WallSeconds, double PhysicsSeconds)
{
    private const char Separator = '\t';

    /// <summary>The record as one tab-separated line (invariant culture), for a worker process to hand back.</summary>
    public string ToLine()
    {
        var f = Feel;
        object[] fields =
        [
            Level, Seed, Won ? 1 : 0, Multiplied ? 1 : 0, Rank, RaceSeconds, TimedOut ? 1 : 0,
            f.FirstDoublingSeconds, f.Doublings, f.Halvings, f.Gems, f.LongestQuietSeconds, f.RivalStuckSeconds, f.Finishers,
            f.MaxBodies, f.MeanBodies, f.MaxContacts, f.MeanContacts, WallSeconds, PhysicsSeconds,
        ];
        return string.Join(Separator, fields.Select(v => Convert.ToString(v, CultureInfo.InvariantCulture)));
    }

    /// <summary>Reads a line written by <see cref="ToLine"/>; null when it is not one.</summary>
    public static RaceRecord? FromLine(string line)
    {
        var p = line.Split(Separator);
        if (p.Length != 20)
        {
            return null;
        }

        try
        {
            int I(int i) => int.Parse(p[i], CultureInfo.InvariantCulture);
            double D(int i) => double.Parse(p[i], CultureInfo.InvariantCulture);
            var feel = new RaceFeel(D(7), I(8), I(9), I(10), D(11), D(12), I(13), I(14), D(15), I(16), D(17));
            return new RaceRecord(I(0), I(1), I(2) == 1, I(3) == 1, I(4), D(5), I(6) == 1, feel, D(18), D(19));
        }
        catch (FormatException)
        {
            return null;
        }
        catch (OverflowException)
        {
            return null;
        }
    }
}

/// <summary>
/// Plays one level once in a runtime of its own, from a seed, with the <see cref="Autopilot"/>: the same level and
/// seed give the same race. After a win through the ×10 lane the race runs on until three characters are through
/// (for up to four minutes more), so that the report can tell whether the rivals finish too.
/// </summary>
public static class BalanceRace
{
    /// <summary>The frame length of the races.</summary>
    public const double FrameSeconds = 1 / 60.0;

    /// <summary>Game seconds after which a race counts as timed out.</summary>
    public const double DefaultTimeLimit = 300;

    private const double AfterMultipliedWin = 240;
    private const int PodiumPlaces = 3;
    private const string EmptySceneName = "Empty";

    /// <summary>Plays level <paramref name="level"/> of <paramref name="content"/> once from <paramref name="seed"/>.</summary>
    /// <param name="content">The loaded content.</param>
    /// <param name="physicsLayers">The path of physics.json.</param>
    /// <param name="level">The level number to play.</param>
    /// <param name="seed">The seed of the shared random generator.</param>
    /// <param name="timeLimit">Game seconds before the race counts as timed out.</param>
    public static RaceRecord Run(ContentSet content, string physicsLayers, int level, int seed, double timeLimit = DefaultTimeLimit)
    {
        var clock = Stopwatch.StartNew();
        var runtime = new GameRuntime();
        runtime.Physics.LoadLayers(physicsLayers);
        runtime.Preferences.SetInt(GameManager.level, level);
        runtime.Random.InitState(seed);
        runtime.Scenes.AddToBuildList(new SceneDefinition(StartSceneBuilder.SceneName, rt => StartSceneBuilder.Build(rt, content)));
        runtime.Scenes.AddToBuildList(new SceneDefinition(EmptySceneName, static _ => { }));
        runtime.Scenes.LoadScene(StartSceneBuilder.SceneName);

        var autopilot = new Autopilot(runtime, new AutopilotOptions { KeepRacing = false });
        var probe = new RaceProbe(runtime);
        for (var i = 0; i < 600 && autopilot.LevelStartedAt < 0; i++)
        {
            runtime.Frame(FrameSeconds);
            autopilot.Step();
        }

        var game = GameManager.instance!;
        probe.Begin();
        var started = runtime.Time.TimeAsDouble;
        while (!game.isLevelCompleted && !game.isLevelFailed && runtime.Time.TimeAsDouble - started < timeLimit)
        {
            runtime.Frame(FrameSeconds);
            autopilot.Step();
            probe.Sample();
        }

        var raceSeconds = runtime.Time.TimeAsDouble - started;
        var timedOut = !game.isLevelCompleted && !game.isLevelFailed;
        var multiplied = game.isMultiplied;
        var rank = Levels.LevelManager.Instance?.player?.finalRank ?? 0;
        if (multiplied)
        {
            var until = runtime.Time.TimeAsDouble + AfterMultipliedWin;
            while (probe.Finishers(multiplied) < PodiumPlaces && runtime.Time.TimeAsDouble < until)
            {
                runtime.Frame(FrameSeconds);
                probe.Sample();
            }
        }

        var feel = probe.Result(multiplied);
        var physics = runtime.FixedStepSystemTicks / (double)Stopwatch.Frequency;

        // The scene's singletons are statics: unloaded, they read as gone for the next race's runtime.
        runtime.Scenes.LoadScene(EmptySceneName);
        return new RaceRecord(level, seed, game.isLevelCompleted, multiplied, rank, raceSeconds, timedOut, feel,
            clock.Elapsed.TotalSeconds, physics);
    }
}
