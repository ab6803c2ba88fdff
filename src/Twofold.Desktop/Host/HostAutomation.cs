using Twofold.Engine;
using Twofold.Engine.Diagnostics;
using Twofold.Game.Flow;
using Twofold.Game.Platform;
using Twofold.Game.Presentation;
using Twofold.Game.Scenes;
using Twofold.Game.Simulation;

namespace Twofold.Desktop.Host;

/// <summary>
/// Plays by itself for screenshots, tests and profiling (<c>--bot</c>, <c>--force-result</c>): accepts the
/// consent panel, adds the player bot to the race and presses start once the level is ready; with a forced
/// result, ends the level after a while. The host's only call into the game's automation: one call per frame,
/// after the game's frame.
/// </summary>
internal sealed class HostAutomation(GameRuntime runtime, LocalAdsSdk ads, Log log, bool bot, string? forceResult, double forceAfter)
{
    private const int BotCardFrames = 90;
    private const double BotResultSeconds = 3;
    private double levelStartedAt = -1;
    private double levelEndedAt = -1;
    private int cardFrames;
    private bool forced;
    private PlayerBot? player;

    /// <summary>The automation the options ask for, or null.</summary>
    public static HostAutomation? For(HostOptions options, GameRuntime runtime, LocalAdsSdk ads, Log log) =>
        options.Bot || options.ForceResult is not null
            ? new HostAutomation(runtime, ads, log, options.Bot, options.ForceResult, options.ForceAfter)
            : null;

    /// <summary>True when the bot steers: the keys' axes are left to it.</summary>
    public bool Steers => bot;

    public void AfterFrame()
    {
        // Like a player, the bot looks at a house card for a moment, then closes it.
        if (bot && ads.Card.Shown)
        {
            if (++cardFrames >= BotCardFrames)
            {
                cardFrames = 0;
                ads.CloseCard();
            }

            return;
        }

        var scene = runtime.Scenes.ActiveScene.Name;
        if (bot && scene == SplashSceneBuilder.SceneName && runtime.FindObjectOfType<SplashScreen>() is { } splash
            && splash.privacypanel is { ActiveInHierarchy: true })
        {
            splash.Ok();
            return;
        }

        if (scene != StartSceneBuilder.SceneName || UIManager.instance is not { } ui || !ui.IsAlive())
        {
            levelStartedAt = -1;
            return;
        }

        if (bot && !player.IsAlive())
        {
            player = runtime.FindObjectOfType<PlayerBot>() ?? runtime.CreateObject("Bot").AddComponent<PlayerBot>();
        }

        // A forced result needs a race to end: it starts the level as the bot does.
        var ready = ui.loadingscreen is not { ActiveInHierarchy: true };
        if ((bot || forceResult is not null) && ready && !ui.isLevelStartedForUI)
        {
            ui.LevelStartForUI();
        }

        if (ui.isLevelStartedForUI && levelStartedAt < 0)
        {
            levelStartedAt = runtime.Time.TimeAsDouble;
            log.Info("the level started");
        }

        GoOnAfterResult(ui);
        ForceResult();
    }

    /// <summary>The bot keeps racing: a while after the result it goes on to the next level or tries again.</summary>
    private void GoOnAfterResult(UIManager ui)
    {
        if (!bot || forceResult is not null || !(ui.isLevelCompletedForUI || ui.isLevelFailedForUI))
        {
            levelEndedAt = -1;
            return;
        }

        if (levelEndedAt < 0)
        {
            levelEndedAt = runtime.Time.TimeAsDouble;
        }
        else if (runtime.Time.TimeAsDouble - levelEndedAt >= BotResultSeconds)
        {
            if (ui.isLevelCompletedForUI)
            {
                ui.NextLevelButton();
            }
            else
            {
                ui.RestartButton();
            }
        }
    }

    private void ForceResult()
    {
        if (forceResult is null || forced || levelStartedAt < 0 || runtime.Time.TimeAsDouble - levelStartedAt < forceAfter
            || GameManager.instance is not { } game || !game.IsAlive() || game.isLevelCompleted || game.isLevelFailed)
        {
            return;
        }

        forced = true;
        log.Info($"forcing the level's result: {forceResult}");
        if (forceResult == "fail")
        {
            game.LevelFail();
        }
        else
        {
            game.LevelComplete();
        }
    }
}
