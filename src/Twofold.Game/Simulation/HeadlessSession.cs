using System.Diagnostics;
using Twofold.Engine;
using Twofold.Engine.Scenes;
using Twofold.Game.Content;
using Twofold.Game.Flow;
using Twofold.Game.Scenes;

namespace Twofold.Game.Simulation;

/// <summary>
/// Plays levels headless through the real game flow — the game manager picks and saves the level, the
/// bot plays the player, the next-level or restart button's operation loads the next scene — as fast as
/// the machine allows, in fixed frames of 1/60 s.
/// </summary>
public sealed class HeadlessSession(GameRuntime runtime, ContentSet content)
{
    /// <summary>The frame length of the simulation.</summary>
    public const double FrameSeconds = 1 / 60.0;

    /// <summary>Game seconds after which a race that has not ended counts as lost.</summary>
    public double RaceTimeLimit { get; init; } = 300;

    /// <summary>Game seconds waited after the result before the next level is asked for.</summary>
    public double ResultPause { get; init; } = 1;

    /// <summary>Plays <paramref name="levels"/> levels and reports each as it ends.</summary>
    public IEnumerable<LevelResult> Play(int levels)
    {
        if (runtime.Scenes.IndexOf(StartSceneBuilder.SceneName) < 0)
        {
            runtime.Scenes.AddToBuildList(new SceneDefinition(StartSceneBuilder.SceneName, BuildScene));
        }

        runtime.Scenes.LoadScene(StartSceneBuilder.SceneName);
        for (var i = 0; i < levels; i++)
        {
            yield return PlayOne();
        }
    }

    private void BuildScene(GameRuntime rt)
    {
        StartSceneBuilder.Build(rt, content);
        rt.CreateObject("Bot").AddComponent<PlayerBot>();
    }

    private LevelResult PlayOne()
    {
        var clock = Stopwatch.StartNew();
        runtime.Frame(FrameSeconds);
        var game = GameManager.instance!;
        var level = runtime.Preferences.GetInt(GameManager.level, 1);
        var gemsBefore = game.gemCountTotal;

        StartLevel(game);
        var started = runtime.Time.TimeAsDouble;
        while (!game.isLevelCompleted && !game.isLevelFailed && runtime.Time.TimeAsDouble - started < RaceTimeLimit)
        {
            runtime.Frame(FrameSeconds);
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
        var result = new LevelResult(level, game.isLevelCompleted, player?.finalRank ?? 0, game.gemCountTotal - gemsBefore, raceSeconds, 0, timedOut);

        // Let the result sequence run a moment, then go on as the buttons would.
        for (var t = 0.0; t < ResultPause; t += FrameSeconds)
        {
            runtime.Frame(FrameSeconds);
        }

        if (game.isLevelCompleted)
        {
            game.NextLevel();
        }
        else
        {
            game.RestartLevel();
        }

        while (GameManager.instance == game || GameManager.instance is null)
        {
            runtime.Frame(FrameSeconds);
        }

        return result with { WallSeconds = clock.Elapsed.TotalSeconds };
    }

    private static void StartLevel(GameManager game)
    {
        // The scene's start control does this on the player's first press.
        game.isLevelStarted = true;
    }
}
