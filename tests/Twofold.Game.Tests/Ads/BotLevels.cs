using Twofold.Engine;
using Twofold.Engine.Scenes;
using Twofold.Game.Content;
using Twofold.Game.Flow;
using Twofold.Game.Presentation;
using Twofold.Game.Scenes;
using Twofold.Game.Simulation;

namespace Twofold.Game.Tests.Ads;

/// <summary>
/// Plays levels with the bot through every point where the game talks to the ads: the press that starts
/// play (banner), the result panel (interstitial) and the next level's load.
/// </summary>
internal static class BotLevels
{
    private const double Frame = 1 / 60.0;
    private static readonly string ContentPath = ContentDirectory.Find(null)!;
    private static readonly ContentSet Shipped = ContentLoader.Load(ContentPath).Content;

    /// <returns>How many of the levels ended in a result (won or lost) within two minutes of play each.</returns>
    public static int Play(GameRuntime runtime, int levels)
    {
        runtime.Physics.LoadLayers(Path.Combine(ContentPath, "physics.json"));
        if (runtime.Scenes.IndexOf(StartSceneBuilder.SceneName) < 0)
        {
            runtime.Scenes.AddToBuildList(new SceneDefinition(StartSceneBuilder.SceneName, rt =>
            {
                StartSceneBuilder.Build(rt, Shipped);
                rt.CreateObject("Bot").AddComponent<PlayerBot>();
            }));
        }

        runtime.Scenes.LoadScene(StartSceneBuilder.SceneName);
        var ended = 0;
        for (var level = 0; level < levels; level++)
        {
            runtime.Frame(Frame);
            var game = GameManager.instance!;
            UIManager.instance!.LevelStartForUI();
            var started = runtime.Time.TimeAsDouble;
            while (!game.isLevelCompleted && !game.isLevelFailed && runtime.Time.TimeAsDouble - started < 120)
            {
                runtime.Frame(Frame);
            }

            if (game.isLevelCompleted || game.isLevelFailed)
            {
                ended++;
            }

            // Long enough for the result panel, which carries the interstitial request.
            runtime.Frames(300, Frame);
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
                runtime.Frame(Frame);
            }
        }

        return ended;
    }
}
