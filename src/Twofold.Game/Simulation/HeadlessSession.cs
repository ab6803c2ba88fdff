using System.Diagnostics;
using Twofold.Engine;
using Twofold.Engine.Scenes;
using Twofold.Game.Content;
using Twofold.Game.Flow;
using Twofold.Game.Scenes;

namespace Twofold.Game.Simulation;

/// <summary>
/// Plays levels headless through the real game flow — the game manager picks and saves the level, the
/// <see cref="Autopilot"/> starts each race, the bot plays the player, and the next-level or restart button's
/// operation loads the next scene — as fast as the machine allows, in fixed frames of 1/60 s.
/// </summary>
public sealed class HeadlessSession(GameRuntime runtime, ContentSet content)
{
    /// <summary>The frame length of the simulation.</summary>
    public const double FrameSeconds = 1 / 60.0;

    private const int LoadFramesLimit = 600;

    private Autopilot? autopilot;

    /// <summary>Game seconds after which a race that has not ended counts as lost.</summary>
    public double RaceTimeLimit { get; init; } = 300;

    /// <summary>Game seconds waited after the result before the next level is asked for.</summary>
    public double ResultPause { get; init; } = 1;

    /// <summary>Plays <paramref name="levels"/> levels and reports each as it ends.</summary>
    public IEnumerable<LevelResult> Play(int levels)
    {
        if (runtime.Scenes.IndexOf(StartSceneBuilder.SceneName) < 0)
        {
            runtime.Scenes.AddToBuildList(new SceneDefinition(StartSceneBuilder.SceneName, rt => StartSceneBuilder.Build(rt, content)));
        }

        autopilot = new Autopilot(runtime, new AutopilotOptions { ResultSeconds = ResultPause });
        runtime.Scenes.LoadScene(StartSceneBuilder.SceneName);
        for (var i = 0; i < levels; i++)
        {
            yield return PlayOne(autopilot);
        }
    }

    private void Frame(Autopilot pilot)
    {
        runtime.Frame(FrameSeconds);
        pilot.Step();
    }

    private LevelResult PlayOne(Autopilot pilot)
    {
        var clock = Stopwatch.StartNew();
        var physicsBefore = runtime.FixedStepSystemTicks;
        var level = runtime.Preferences.GetInt(GameManager.level, 1);
        for (var i = 0; i < LoadFramesLimit && pilot.LevelStartedAt < 0; i++)
        {
            Frame(pilot);
        }

        var game = GameManager.instance!;
        var played = game.currentLevel;
        var gemsBefore = game.gemCountTotal;
        var probe = new RaceProbe(runtime);
        probe.Begin();
        var started = runtime.Time.TimeAsDouble;
        while (!game.isLevelCompleted && !game.isLevelFailed && runtime.Time.TimeAsDouble - started < RaceTimeLimit)
        {
            Frame(pilot);
            probe.Sample();
        }

        var raceSeconds = runtime.Time.TimeAsDouble - started;
        var timedOut = !game.isLevelCompleted && !game.isLevelFailed;
        if (timedOut)
        {
            // Counted as lost, so lost for the game too: otherwise the race could still be won during the pause
            // and the saved level would run ahead of the results.
            game.LevelFail();
        }

        var player = Levels.LevelManager.Instance?.player;
        var result = new LevelResult(level, game.isLevelCompleted, player?.finalRank ?? 0, game.gemCountTotal - gemsBefore, raceSeconds, 0, timedOut)
        {
            Played = played,
            Multiplied = game.isMultiplied,
            Feel = probe.Result(game.isMultiplied),
        };

        // The autopilot lets the result sequence run a moment, then goes on as the buttons would.
        while (GameManager.instance == game || GameManager.instance is null)
        {
            Frame(pilot);
        }

        return result with
        {
            WallSeconds = clock.Elapsed.TotalSeconds,
            PhysicsSeconds = (runtime.FixedStepSystemTicks - physicsBefore) / (double)Stopwatch.Frequency,
        };
    }
}
