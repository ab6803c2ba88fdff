using Twofold.Engine;
using Twofold.Engine.Scenes;
using Twofold.Game.Content;

namespace Twofold.Game.Scenes;

/// <summary>The game's build list: 0 "Splash", 1 "Start".</summary>
public static class GameScenes
{
    /// <summary>Adds the game's scenes to the runtime's build list.</summary>
    public static void Register(GameRuntime runtime, ContentSet content, GameServices services)
    {
        runtime.Scenes.AddToBuildList(
            new SceneDefinition(SplashSceneBuilder.SceneName, rt => SplashSceneBuilder.Build(rt, services)),
            new SceneDefinition(StartSceneBuilder.SceneName, rt => StartSceneBuilder.Build(rt, content, services)));
    }
}
