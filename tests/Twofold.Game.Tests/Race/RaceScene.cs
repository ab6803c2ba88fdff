using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Input;
using Twofold.Engine.Physics;
using Twofold.Engine.Rendering;
using Twofold.Game.Characters;
using Twofold.Game.Common;
using Twofold.Game.Content;
using Twofold.Game.Flow;
using Twofold.Game.Levels;
using Twofold.Game.Race;
using Twofold.Game.Rivals;
using Twofold.Game.Scenes;
using Twofold.Game.Tests.Support;
using static Twofold.Game.Levels.GateSpawnData;

namespace Twofold.Game.Tests.Race;

/// <summary>
/// One level built from the shipped arena and catalogue, with stages of the test's choosing, the scattered balls
/// cleared after the first frame, and a bare test ground far from the arena (at <see cref="Yard"/>) for contact
/// tests. Frames are single fixed steps of 0.02 s.
/// </summary>
internal sealed class RaceScene
{
    public const float Step = 0.02f;

    /// <summary>The centre of the test ground, level with the arena's platform tops.</summary>
    public static readonly Vector3 Yard = new(300f, 0.5f, 0f);

    public static readonly ContentSet Shipped = ContentLoader.Load(ContentDirectory.Find(null)!).Content;

    private readonly List<(bool Player, Vector3 Position, int Value)> cast = [];

    public RaceScene(params (int GateValue, int Decrease)[] stages)
    {
        Stages = stages.Length > 0 ? stages : [(16, 1), (32, 1), (64, 1)];
    }

    public (int GateValue, int Decrease)[] Stages { get; }

    public GameTestRuntime Host { get; } = new();

    public GameRuntime Runtime => Host.Runtime;

    public List<CharacterProperty> Characters { get; } = [];

    public FixedJoystick Joystick { get; private set; } = null!;

    public List<GateController> Gates => ReferenceManager.Instance!.gates;

    public Ranking Ranking => Ranking.Instance!;

    public int CameraMoves { get; private set; }

    /// <summary>The rival name pool, when not the arena's.</summary>
    public List<string>? Names { get; set; }

    /// <summary>Adds a character to the cast; call before <see cref="Start"/>. Rivals follow in the order added.</summary>
    public RaceScene With(bool player, Vector3 position, int value = 2)
    {
        cast.Add((player, position, value));
        return this;
    }

    /// <summary>Builds the scene, runs its first frame, clears the scattered balls and starts the level.</summary>
    public RaceScene Start(bool levelStarted = true)
    {
        Runtime.Physics.LoadLayers(Path.Combine(ContentDirectory.Find(null)!, "physics.json"));
        Runtime.Random.InitState(7);
        Host.Load("Race", Build);
        Runtime.Frame(Step);
        var balls = new List<CollectableBall>();
        Runtime.FindObjectsOfType(balls);
        foreach (var ball in balls)
        {
            Runtime.Destroy(ball.GameObject);
        }

        foreach (var (character, value) in pendingValues)
        {
            SetValue(character, value);
        }

        // Rivals here are puppets steered by the test, so their own decisions are switched off.
        ControllersEnabledAtStart = [.. Characters.Select(c => Controller(c).aIController?.Enabled ?? false)];
        var rivals = new List<AIController>();
        Runtime.FindObjectsOfType(rivals);
        foreach (var ai in rivals)
        {
            ai.Enabled = false;
            ai.StopAllRoutines();
            ai.horizontal = ai.vertical = 0f;
        }

        Ranking.onRankingView = () => CameraMoves++;
        GameManager.instance!.isLevelStarted = levelStarted;
        return this;
    }

    /// <summary>Whether each character's rival controller was on after the first frame, before the fixture switched them off.</summary>
    public List<bool> ControllersEnabledAtStart { get; private set; } = [];

    public void Frames(int count) => Runtime.Frames(count, Step);

    /// <summary>Runs frames for about <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds) => Frames((int)MathF.Round(seconds / Step));

    /// <summary>Runs frames until the condition holds (at most 10 s) and returns the game seconds that took.</summary>
    public float Until(Func<bool> condition)
    {
        var start = Runtime.Time.TimeAsDouble;
        while (!condition())
        {
            Assert.True(Runtime.Time.TimeAsDouble - start < 10, "condition not met within 10 s");
            Runtime.Frame(Step);
        }

        return (float)(Runtime.Time.TimeAsDouble - start);
    }

    public static PlayerController Controller(CharacterProperty character) => character.GetComponent<PlayerController>()!;

    public static Animator Figure(CharacterProperty character) => Controller(character).fatman!.GetComponent<Animator>()!;

    /// <summary>Gives a character another value, with the main ball's look and collider of that value.</summary>
    public void SetValue(CharacterProperty character, int value)
    {
        var index = System.Numerics.BitOperations.Log2((uint)value) - 1;
        var size = ReferenceManager.Instance!.ballData.balls[index].template!.Transform.LocalScale;
        character.ballValue = value;
        character.ballIndex = index;
        var collider = character.GetComponent<SphereCollider>()!;
        collider.Radius = 0.5f + 0.05f * index;
        collider.Center = new Vector3(0f, 0.5f + 0.05f * index, 0f);
        character.mainBall!.Transform.LocalScale = size;
        character.mainBall.Transform.LocalPosition = new Vector3(0f, size.Y * 0.5f, 0f);
        var figure = Controller(character).fatman!.Transform;
        figure.LocalPosition = figure.LocalPosition with { Y = size.Y };
    }

    /// <summary>Steers a rival by its steering values, or the player by the joystick (one radius = full deflection).</summary>
    public void Steer(CharacterProperty character, float x, float z)
    {
        var controller = Controller(character);
        if (controller.characterType == PlayerController.CharacterType.AI)
        {
            controller.aIController!.horizontal = x;
            controller.aIController.vertical = z;
            return;
        }

        var centre = Joystick.BackgroundCenter;
        var at = centre + new Vector2(x, z) * Joystick.BackgroundRadius;
        if (!Joystick.IsPressed)
        {
            Joystick.OnPointerDown(new PointerEventData(at, at, Vector2.Zero));
        }

        Joystick.OnDrag(new PointerEventData(at, centre, Vector2.Zero));
    }

    public void Release() => Joystick.OnPointerUp(new PointerEventData(Joystick.BackgroundCenter, Joystick.BackgroundCenter, Vector2.Zero));

    /// <summary>Puts a character, matched to its gate's layer, inside a gate's trigger volume; the next step enters it.</summary>
    public void IntoGate(CharacterProperty character, GateController gate, float across = 0f)
    {
        character.ChangeCharacterLayer(Layers.MatchedCharacter);
        character.Transform.Position = gate.Transform.TransformPoint(new Vector3(across, 0f, 1.2f));
    }

    /// <summary>A ball copied from the catalogue, at rest on the test ground.</summary>
    public CollectableBall Ball(int value, Vector3 position)
    {
        var template = ReferenceManager.Instance!.ballData.balls.First(b => b.ballValue == value).template!;
        var copy = Runtime.Instantiate(template, position, Quaternion.Identity);
        return copy.GetComponent<CollectableBall>()!;
    }

    /// <summary>Every live collectable ball copy of a value (thrown or spawned), whether or not it keeps its component.</summary>
    public List<GameObject> BallObjects(int value)
    {
        var all = new List<GameObject>();
        Runtime.FindGameObjectsWithTag(Tags.COLLECTIBLEBALL, all);
        return all.Where(b => b.Name == $"Ball {value}").ToList();
    }

    private void Build(GameRuntime runtime)
    {
        runtime.CreateObject("GameManager").AddComponent<GameManager>();
        var ground = runtime.CreateObject("Yard");
        ground.Layer = Layers.Ground;
        ground.Transform.Position = Yard - new Vector3(0f, 0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);

        Joystick = runtime.CreateObject("Joystick").AddComponent<FixedJoystick>();
        Joystick.BackgroundCenter = new Vector2(200f, 150f);

        var arena = Shipped.DefaultArena!;
        var ballData = BallPrefabs.BuildCatalogue(runtime, Shipped);
        var template = CharacterPrefab.CreateTemplate(runtime, ballData);
        var root = runtime.CreateObject("Level");
        var platforms = ArenaBuilder.BuildPlatforms(runtime, root.Transform, arena);
        var gates = ArenaBuilder.BuildGates(runtime, root.Transform, arena);
        var references = root.AddComponent<ReferenceManager>();
        references.ballData = ballData;
        references.platforms = platforms;
        references.gates = gates;
        references.aINames = Names ?? [.. arena.RivalNames];
        root.AddComponent<LevelManager>().levels =
        [
            new LevelData
            {
                stageDatas = [.. Stages.Select(s => new StageData { gateSpawnData = new GateSpawnData { gateValue = (BallValue)s.GateValue, decreaseMultiplier = (DecreaseValue)s.Decrease } })],
            },
        ];
        ArenaBuilder.BuildRanking(runtime, root, arena, cast.Count);
        var rivals = 0;
        foreach (var (player, position, value) in cast)
        {
            var character = CharacterPrefab.Place(runtime, template, root.Transform, player, position, Joystick).GetComponent<CharacterProperty>()!;
            character.GameObject.Name = player ? "Player" : $"Rival {(char)('A' + rivals++)}";
            Characters.Add(character);
            pendingValues.Add((character, value));
        }
    }

    private readonly List<(CharacterProperty Character, int Value)> pendingValues = [];
}
