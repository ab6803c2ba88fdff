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
/// content with the player bot in it, the physics layers from content/physics.json, fixed frames of 1/60 s. Every
/// <see cref="Load"/> starts from the same seed and saved progress, so the same frames follow every time.
/// </summary>
internal sealed class LevelInPlay
{
    public const double FrameSeconds = 1 / 60.0;

    /// <summary>Level 14, "Wall Street": five rivals (six characters), 60 balls on the stages, gems on the course.</summary>
    public const int ShippedLevel = 14;

    private const int Seed = 1;

    private readonly int level;

    public LevelInPlay(int level = ShippedLevel)
    {
        this.level = level;
        var directory = ContentDirectory.Find(null) ?? throw new InvalidOperationException("content directory not found");
        var loaded = ContentLoader.Load(directory);
        if (loaded.Problems.Count > 0 || loaded.Content.Levels.Count < level)
        {
            throw new InvalidOperationException($"shipped content does not load cleanly: {string.Join("; ", loaded.Problems)}");
        }

        Content = loaded.Content;
        Runtime = new GameRuntime();
        Runtime.Physics.LoadLayers(Path.Combine(directory, "physics.json"));
        Runtime.Scenes.AddToBuildList(new SceneDefinition(StartSceneBuilder.SceneName, Build));
    }

    public GameRuntime Runtime { get; }

    /// <summary>The gem total saved before the level, written by every <see cref="Load"/>.</summary>
    public int SavedGems { get; set; }

    public ContentSet Content { get; }

    public GameManager Game => GameManager.instance ?? throw new InvalidOperationException("no game manager");

    public UIManager Ui => UIManager.instance ?? throw new InvalidOperationException("no UI manager");

    /// <summary>Loads the "Start" scene at the level and runs its first frame, in which the level fills itself.</summary>
    public void Load()
    {
        Runtime.Preferences.SetInt(GameManager.level, level);
        Runtime.Preferences.SetInt(GameManager.gem, SavedGems);
        Runtime.Random.InitState(Seed);
        Runtime.Scenes.LoadScene(StartSceneBuilder.SceneName);
        Runtime.Frame(FrameSeconds);
    }

    /// <summary><see cref="Load"/>, the start press, then <paramref name="seconds"/> of play by the bot.</summary>
    public void LoadAndPlay(double seconds)
    {
        Load();
        Ui.LevelStartForUI();
        Frames(seconds);
    }

    public void Frames(double seconds)
    {
        for (var t = 0.0; t < seconds; t += FrameSeconds)
        {
            Runtime.Frame(FrameSeconds);
        }
    }

    private void Build(GameRuntime runtime)
    {
        StartSceneBuilder.Build(runtime, Content);
        runtime.CreateObject("Bot").AddComponent<PlayerBot>();
    }
}
