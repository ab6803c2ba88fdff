using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Input;
using Twofold.Game.Ads;
using Twofold.Game.Content;
using Twofold.Game.Flow;
using Twofold.Game.Levels;

namespace Twofold.Game.Scenes;

/// <summary>
/// Builds the "Start" scene: every authored level as one root object (only the saved level's root ends up
/// active), and one scene-wide game manager that picks the level. A root's content (its registry, level
/// builder, platforms, gates, characters, camera and gems) is built under its "Content" child when the root
/// first wakes, so only the picked level is ever built.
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
        // First under the canvas: every later element (buttons, panels, the loading cover) is on top of it.
        var joystick = ArenaBuilder.BuildJoystick(runtime, canvas.Transform);
        var gameManager = runtime.CreateObject("GameManager", canvas.Transform).AddComponent<GameManager>();
        gameManager.singleSceneForAllLevels = true;
        gameManager.isSDKComplete = true;
        gameManager.startLevelCountForLoop = content.Settings.LoopStartLevel;

        var ui = StartSceneUi.Build(runtime, canvas, content.Levels);
        ui.storePageUrl = services.Settings.Links.StorePage;
        ui.urlOpener = services.UrlOpener;
        ui.bannerRequest = static () => AdController.instance?.RequestBannerAd();

        var ballData = BallPrefabs.BuildCatalogue(runtime, content);
        var obstacles = BallPrefabs.BuildObstacleTemplates(runtime, content);
        var character = CharacterPrefab.CreateTemplate(runtime, ballData);

        // Level n is file n: a rejected file leaves its number's slot empty, so no later level moves up.
        var count = Math.Max(content.LevelFileCount, content.Levels.Count == 0 ? 0 : content.Levels.Max(l => l.Number));
        var roots = new GameObject?[count];
        foreach (var level in content.Levels)
        {
            var slot = level.Number - 1;
            roots[slot] = runtime.CreateObject($"Level {level.Number}");
            roots[slot]!.AddComponent<DeferredLevel>().build = root =>
            {
                BuildLevel(runtime, root, level, ballData, obstacles, character, joystick);
                StartSceneUi.FurnishLevel(runtime, canvas, root, level);
            };
        }

        gameManager.levels = roots!;
    }

    /// <summary>Builds one level's content under <paramref name="root"/>.</summary>
    public static void BuildLevel(GameRuntime runtime, GameObject root, LevelDefinition level, BallData ballData, Dictionary<string, GameObject> obstacles, GameObject character, VariableJoystick joystick)
    {
        var arena = level.Arena;
        var platforms = ArenaBuilder.BuildPlatforms(runtime, root.Transform, arena);
        var gates = ArenaBuilder.BuildGates(runtime, root.Transform, arena);

        var references = root.AddComponent<ReferenceManager>();
        references.ballData = ballData;
        references.platforms = platforms;
        references.gates = gates;
        references.aINames = [.. arena.RivalNames];

        root.AddComponent<LevelArena>().arena = arena;
        root.AddComponent<BallKeeper>();
        var builder = root.AddComponent<LevelManager>();
        builder.levels = [ToLevelData(level, obstacles)];
        builder.radius = level.BallScatterRadius;
        root.AddComponent<BallPool>().stock = BallPool.StockFor(level.Rivals + 1, level.Stages.Sum(stage => stage.Obstacles.Count));

        ResultZones.Build(runtime, root.Transform, arena, gates.Count > 0 ? gates[^1] : null);
        ArenaBuilder.BuildRanking(runtime, root, arena, level.Rivals + 1);
        ArenaBuilder.PlaceCharacters(runtime, root.Transform, arena, level.Rivals, character, joystick, level.PlayerSpeed);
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
