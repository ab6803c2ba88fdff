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
            }));
        }

        // Long enough on the result panel for the interstitial request.
        var pilot = new Autopilot(runtime, new AutopilotOptions { ResultSeconds = 5 });
        runtime.Scenes.LoadScene(StartSceneBuilder.SceneName);
        var ended = 0;
        for (var level = 0; level < levels; level++)
        {
            while (pilot.LevelStartedAt < 0)
            {
                Step(runtime, pilot);
            }

            var game = GameManager.instance!;
            var started = runtime.Time.TimeAsDouble;
            while (!game.isLevelCompleted && !game.isLevelFailed && runtime.Time.TimeAsDouble - started < 120)
            {
                Step(runtime, pilot);
            }

            if (game.isLevelCompleted || game.isLevelFailed)
            {
                ended++;
            }
            else
            {
                game.LevelFail();
            }

            while (GameManager.instance == game || GameManager.instance is null)
            {
                Step(runtime, pilot);
            }
        }

        return ended;
    }

    private static void Step(GameRuntime runtime, Autopilot pilot)
    {
        runtime.Frame(Frame);
        pilot.Step();
    }
}
