using Twofold.Engine;
using Twofold.Engine.Diagnostics;
using Twofold.Game.Flow;
using Twofold.Game.Platform;
using Twofold.Game.Presentation;
using Twofold.Game.Scenes;

namespace Twofold.Game.Simulation;

/// <summary>What the <see cref="Autopilot"/> does.</summary>
public sealed record AutopilotOptions
{
    /// <summary>The player bot plays: consent accepted, house cards closed, the level started.</summary>
    public bool Drive { get; init; } = true;

    /// <summary>After a result, go on as the buttons would: the next level after a win, the same after a loss.</summary>
    public bool KeepRacing { get; init; } = true;

    /// <summary>Game seconds the result panel is looked at before going on.</summary>
    public double ResultSeconds { get; init; } = 3;

    /// <summary>Frames a house card stays up before it is closed (the card holds game time).</summary>
    public int CardFrames { get; init; } = 90;

    /// <summary>Start the level once it is ready even without <see cref="Drive"/> (a forced result needs a race).</summary>
    public bool StartLevel { get; init; }

    /// <summary>"win" or "fail" to end the level by force, or null.</summary>
    public string? ForceResult { get; init; }

    /// <summary>Game seconds after the level's start at which the forced result comes.</summary>
    public double ForceAfter { get; init; } = 4;
}

/// <summary>
/// Plays the game by itself, for the window's <c>--bot</c>, <c>simulate</c>, the balance report, tests and
/// benchmarks: accepts the consent panel, adds the <see cref="PlayerBot"/> to each race and presses start once
/// the level is ready, closes house-ad cards after a moment, goes on after a result, and can force a result.
/// Call <see cref="Step"/> once after every frame of the runtime; it allocates nothing in steady state.
/// </summary>
public sealed class Autopilot(GameRuntime runtime, AutopilotOptions options, LocalAdsSdk? ads = null)
{
    private PlayerBot? bot;
    private int cardFrames;
    private bool forced;
    private GameManager? endedGame;

    /// <summary>Game time at which the running level started, or −1 when none runs.</summary>
    public double LevelStartedAt { get; private set; } = -1;

    /// <summary>Game time of the running level's result, or −1.</summary>
    public double LevelEndedAt { get; private set; } = -1;

    /// <summary>The options it runs with.</summary>
    public AutopilotOptions Options => options;

    /// <summary>Does this frame's part of the play.</summary>
    public void Step()
    {
        var log = runtime.Log;

        // Like a player, the bot looks at a house card for a moment, then closes it.
        if (options.Drive && ads is not null && ads.Card.Shown)
        {
            if (++cardFrames >= options.CardFrames)
            {
                cardFrames = 0;
                ads.CloseCard();
            }

            return;
        }

        var scene = runtime.Scenes.ActiveScene.Name;
        if (options.Drive && scene == SplashSceneBuilder.SceneName && runtime.FindObjectOfType<SplashScreen>() is { } splash
            && splash.privacypanel is { ActiveInHierarchy: true })
        {
            splash.Ok();
            return;
        }

        if (scene != StartSceneBuilder.SceneName || UIManager.instance is not { } ui || !ui.IsAlive()
            || GameManager.instance is not { } game || !game.IsAlive())
        {
            LevelStartedAt = -1;
            return;
        }

        if (options.Drive && !bot.IsAlive())
        {
            bot = runtime.FindObjectOfType<PlayerBot>() ?? runtime.CreateObject("Bot").AddComponent<PlayerBot>();
        }

        var ready = ui.loadingscreen is not { ActiveInHierarchy: true };
        if ((options.Drive || options.StartLevel) && ready && !ui.isLevelStartedForUI)
        {
            ui.LevelStartForUI();
        }

        var now = runtime.Time.TimeAsDouble;
        if (ui.isLevelStartedForUI && LevelStartedAt < 0)
        {
            LevelStartedAt = now;
            LevelEndedAt = -1;
            forced = false;
            log.Info("the level started");
        }

        var ended = game.isLevelCompleted || game.isLevelFailed;
        if (ended && endedGame != game)
        {
            endedGame = game;
            LevelEndedAt = now;
        }

        if (options.KeepRacing && ended && LevelEndedAt >= 0 && now - LevelEndedAt >= options.ResultSeconds)
        {
            if (ui.isLevelCompletedForUI)
            {
                ui.NextLevelButton();
            }
            else if (ui.isLevelFailedForUI)
            {
                ui.RestartButton();
            }
        }

        if (options.ForceResult is { } result && !forced && LevelStartedAt >= 0 && now - LevelStartedAt >= options.ForceAfter && !ended)
        {
            forced = true;
            log.Info($"forcing the level's result: {result}");
            if (result == "fail")
            {
                game.LevelFail();
            }
            else
            {
                game.LevelComplete();
            }
        }
    }
}
