using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Rendering;
using Twofold.Engine.UI;
using Twofold.Game.Characters;
using Twofold.Game.Ads;
using Twofold.Game.Content;
using Twofold.Game.Flow;
using Twofold.Game.Levels;
using Twofold.Game.Race;
using Twofold.Game.Rivals;

namespace Twofold.Game.Scenes;

/// <summary>
/// Builds the "Start" scene: every authored level as one root object (only the saved level's root ends up
/// active), each with its own registry, level builder, platforms, gates and characters, and one scene-wide
/// game manager that picks the level.
/// </summary>
public static class StartSceneBuilder
{
    /// <summary>The scene's name in the build list.</summary>
    public const string SceneName = "Start";

    /// <summary>Creates the scene's objects from loaded content.</summary>
    public static void Build(GameRuntime runtime, ContentSet content, GameServices? services = null)
    {
        services ??= GameServices.Headless;

        // The game manager comes before any level, so its creation step picks the level before any level wakes;
        // it sits in the canvas because its pickup icons fly in screen pixels.
        var canvas = StartSceneUi.CreateCanvas(runtime);
        var gameManager = runtime.CreateObject("GameManager", canvas.Transform).AddComponent<GameManager>();
        gameManager.singleSceneForAllLevels = true;
        gameManager.isSDKComplete = true;
        gameManager.startLevelCountForLoop = content.Settings.LoopStartLevel;

        var ui = StartSceneUi.Build(runtime, canvas, content.Levels);
        ui.storePageUrl = services.Settings.Links.StorePage;
        ui.urlOpener = services.UrlOpener;
        ui.bannerRequest = static () => AdController.instance?.RequestBannerAd();

        var ballData = BuildCatalogue(runtime, content);
        var obstacles = BuildObstacleTemplates(runtime, content);

        var roots = new List<GameObject>();
        foreach (var level in content.Levels)
        {
            roots.Add(BuildLevel(runtime, level, ballData, obstacles));
        }

        gameManager.levels = [.. roots];
        StartSceneUi.FurnishLevels(runtime, canvas, roots, content.Levels);
    }

    private static BallData BuildCatalogue(GameRuntime runtime, ContentSet content)
    {
        var entries = content.Balls?.Entries ?? [];
        var data = new BallData { balls = new Ball[entries.Count] };
        for (var k = 0; k < entries.Count; k++)
        {
            var entry = entries[k];
            var template = runtime.CreateTemplate($"Ball {entry.Value}");
            template.Tag = Tags.COLLECTIBLEBALL;
            template.Layer = Layers.CollectableBall;
            template.Transform.LocalScale = new Vector3(entry.Scale);
            var ball = template.AddComponent<CollectableBall>();
            ball.ballValue = entry.Value;
            ball.color = entry.Color;
            data.balls[k] = new Ball
            {
                template = template,
                ballValue = entry.Value,
                normalMaterial = new Material($"Ball {entry.Value}", entry.Color),
                greenMaterial = new Material($"Ball {entry.Value} (green)", Color.Green),
            };
        }

        return data;
    }

    private static Dictionary<string, GameObject> BuildObstacleTemplates(GameRuntime runtime, ContentSet content)
    {
        var templates = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var kind in content.ObstacleKinds)
        {
            var template = runtime.CreateTemplate(kind.Name);
            template.Tag = Tags.OBSTACLE;
            template.Layer = Layers.Default;
            template.Transform.LocalScale = new Vector3(kind.Radius * 2f);
            templates[kind.Name] = template;
        }

        return templates;
    }

    private static GameObject BuildLevel(GameRuntime runtime, LevelDefinition level, BallData ballData, Dictionary<string, GameObject> obstacles)
    {
        var root = runtime.CreateObject($"Level {level.Number}");
        var arena = level.Arena;

        var platforms = new PlatformController[arena.Platforms.Count];
        for (var i = 0; i < platforms.Length; i++)
        {
            var platform = runtime.CreateObject($"Platform {i}", root.Transform);
            platform.Layer = Layers.Ground;
            platform.Transform.LocalPosition = arena.Platforms[i].Center;
            platforms[i] = platform.AddComponent<PlatformController>();
            platforms[i].stageNumber = i;
        }

        var gates = new List<GateController>();
        foreach (var definition in arena.Gates)
        {
            var gate = runtime.CreateObject($"Gate {definition.Order}", root.Transform);
            gate.Transform.LocalPosition = definition.Position;
            gate.Transform.LocalEulerAngles = new Vector3(0, definition.Facing, 0);
            var controller = gate.AddComponent<GateController>();
            controller.gateOrder = definition.Order;
            controller.gateValueText = runtime.CreateObject("Value", gate.Transform).AddComponent<TextLabel>();
            gates.Add(controller);
        }

        var references = root.AddComponent<ReferenceManager>();
        references.ballData = ballData;
        references.platforms = platforms;
        references.gates = gates;
        references.aINames = [.. arena.RivalNames];

        var builder = root.AddComponent<LevelManager>();
        builder.levels = [ToLevelData(level, obstacles)];

        var start = arena.Platforms.Count > 0 ? arena.Platforms[0].Center : Vector3.Zero;
        for (var i = 0; i <= level.Rivals; i++)
        {
            var isPlayer = i == 0;
            var character = runtime.CreateObject(isPlayer ? "Player" : $"Rival {i}", root.Transform);
            character.Tag = isPlayer ? Tags.PLAYER : Tags.AI;
            character.Layer = Layers.Character;
            character.Transform.LocalPosition = start + new Vector3((i - level.Rivals / 2f) * 2.5f, 1f, -8f);
            character.AddComponent<CharacterProperty>();
            character.AddComponent<PlayerController>().characterType = isPlayer ? PlayerController.CharacterType.Player : PlayerController.CharacterType.AI;
            character.AddComponent<AIController>();
        }

        return root;
    }

    /// <summary>The game's level asset for a loaded level definition.</summary>
    public static LevelData ToLevelData(LevelDefinition level, IReadOnlyDictionary<string, GameObject> obstacles)
    {
        var data = new LevelData { name = level.File };
        foreach (var stage in level.Stages)
        {
            var stageData = new StageData
            {
                gateSpawnData = new GateSpawnData
                {
                    gateValue = (GateSpawnData.BallValue)stage.GateValue,
                    decreaseMultiplier = (GateSpawnData.DecreaseValue)stage.DecreaseMultiplier,
                },
            };
            foreach (var obstacle in stage.Obstacles)
            {
                stageData.obstacleSpawnData.Add(new ObstacleSpawnData
                {
                    obstacleObj = obstacles.GetValueOrDefault(obstacle.Kind),
                    spawnPos = new Vector3(obstacle.X, 0f, obstacle.Z),
                });
            }

            data.stageDatas.Add(stageData);
        }

        return data;
    }
}
