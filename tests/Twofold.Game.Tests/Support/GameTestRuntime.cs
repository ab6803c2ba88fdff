using Twofold.Engine;
using Twofold.Engine.Diagnostics;
using Twofold.Engine.Scenes;
using Twofold.Engine.Storage;

namespace Twofold.Game.Tests.Support;

/// <summary>A headless runtime for game tests, with a capturing log and an in-memory store.</summary>
internal sealed class GameTestRuntime
{
    public GameTestRuntime(MemoryPreferenceStore? store = null)
    {
        ClearStaticRegistrations();
        Store = store ?? new MemoryPreferenceStore();
        Capture = new CaptureLogSink();
        Runtime = new GameRuntime(Store, new Log(Capture)) { RethrowCallbackExceptions = true };

        // Every test draws the same sequence.
        Runtime.Random.InitState(20261223);
    }

    public GameRuntime Runtime { get; }

    public MemoryPreferenceStore Store { get; }

    public CaptureLogSink Capture { get; }

    /// <summary>Adds a scene to the build list and loads it at once.</summary>
    public void Load(string name, Action<GameRuntime> build)
    {
        if (Runtime.Scenes.IndexOf(name) < 0)
        {
            Runtime.Scenes.AddToBuildList(new SceneDefinition(name, build));
        }

        Runtime.Scenes.LoadScene(name);
    }

    /// <summary>
    /// Forgets every static "instance" registration of the game, since each test has its own runtime and a
    /// registration from an earlier test's runtime is never destroyed.
    /// </summary>
    public static void ClearStaticRegistrations() => Game.Scenes.SceneSingletons.ClearAll();

    /// <summary>
    /// A runtime with a shipped level loaded at <paramref name="level"/>, the bot playing it from <paramref name="seed"/>,
    /// after the first frame, the race started.
    /// </summary>
    public static GameTestRuntime BotRace(Game.Content.ContentSet content, string contentDirectory, int level, int seed)
    {
        var host = new GameTestRuntime();
        var runtime = host.Runtime;
        runtime.Physics.LoadLayers(Path.Combine(contentDirectory, "physics.json"));
        runtime.Preferences.SetInt(Game.Flow.GameManager.level, level);
        runtime.Random.InitState(seed);
        host.Load(Game.Scenes.StartSceneBuilder.SceneName, rt =>
        {
            Game.Scenes.StartSceneBuilder.Build(rt, content);
            rt.CreateObject("Bot").AddComponent<Game.Simulation.PlayerBot>();
        });
        host.Frame();
        Game.Flow.GameManager.instance!.isLevelStarted = true;
        return host;
    }

    /// <summary>One frame of 1/60 s.</summary>
    public void Frame(int count = 1) => Runtime.Frames(count, 1 / 60.0);
}
