using Twofold.Engine;
using Twofold.Engine.Scenes;
using Twofold.Game.Content;
using Twofold.Game.Flow;
using Twofold.Game.Presentation;
using Twofold.Game.Scenes;
using Twofold.Game.Simulation;

namespace Twofold.Benchmarks;

/// <summary>
/// One shipped level played headless the way <c>simulate</c> plays it: the "Start" scene built from the shipped
/// content with the player bot in it, the physics layers from content/physics.json, fixed frames of 1/60 s, the same
/// seed and saved progress at every load.
/// </summary>
internal sealed class LevelInPlay
{
    public const double FrameSeconds = 1 / 60.0;

    /// <summary>Level 14, "Wall Street": five rivals (six characters), 60 balls on the stages, gems on the course.</summary>
    public const int ShippedLevel = 14;

    private const int Seed = 1;

    private const string EmptySceneName = "Empty";

    private readonly int level;
    private readonly string directory;

    public LevelInPlay(int level = ShippedLevel)
    {
        this.level = level;
        directory = ContentDirectory.Find(null) ?? throw new InvalidOperationException("content directory not found");
        var loaded = ContentLoader.Load(directory);
        if (loaded.Problems.Count > 0 || loaded.Content.Levels.Count < level)
        {
            throw new InvalidOperationException($"shipped content does not load cleanly: {string.Join("; ", loaded.Problems)}");
        }

        Content = loaded.Content;
        Runtime = NewRuntime();
    }

    public GameRuntime Runtime { get; private set; }

    /// <summary>Starts the race and plays the player with the bot, as in every headless run.</summary>
    public Autopilot Pilot { get; private set; } = null!;

    /// <summary>The gem total saved before the level, written by every <see cref="Load"/>.</summary>
    public int SavedGems { get; set; }

    public ContentSet Content { get; }

    public GameManager Game => GameManager.instance ?? throw new InvalidOperationException("no game manager");

    public UIManager Ui => UIManager.instance ?? throw new InvalidOperationException("no UI manager");

    /// <summary>
    /// Loads the "Start" scene at the level in the current runtime and runs its first frame, in which the level fills
    /// itself.
    /// </summary>
    public void Load()
    {
        Runtime.Preferences.SetInt(GameManager.level, level);
        Runtime.Preferences.SetInt(GameManager.gem, SavedGems);
        Runtime.Random.InitState(Seed);
        Runtime.Scenes.LoadScene(StartSceneBuilder.SceneName);
        Pilot = new Autopilot(Runtime, new AutopilotOptions { KeepRacing = false });
        Runtime.Frame(FrameSeconds);
        Pilot.Step();
    }

    /// <summary>
    /// A new runtime, the level loaded in it, the start press, then <paramref name="seconds"/> of play by the bot:
    /// the same frames every time. (A reload in the same runtime plays differently: the physics world keeps the
    /// history of the bodies that came and went, and that changes the order in which new contacts are found.)
    /// </summary>
    public void RestartAndPlay(double seconds)
    {
        // The old scene is unloaded, so its singletons read as gone and the new scene's take over.
        Runtime.Scenes.LoadScene(EmptySceneName);
        Runtime = NewRuntime();
        Load();
        while (Pilot.LevelStartedAt < 0)
        {
            Runtime.Frame(FrameSeconds);
            Pilot.Step();
        }

        Frames(seconds);
    }

    public void Frames(double seconds)
    {
        for (var t = 0.0; t < seconds; t += FrameSeconds)
        {
            Runtime.Frame(FrameSeconds);
            Pilot.Step();
        }
    }

    private GameRuntime NewRuntime()
    {
        var runtime = new GameRuntime();
        runtime.Physics.LoadLayers(Path.Combine(directory, "physics.json"));
        runtime.Scenes.AddToBuildList(new SceneDefinition(StartSceneBuilder.SceneName, Build));
        runtime.Scenes.AddToBuildList(new SceneDefinition(EmptySceneName, static _ => { }));
        return runtime;
    }

    private void Build(GameRuntime runtime)
    {
        StartSceneBuilder.Build(runtime, Content);
    }
}
