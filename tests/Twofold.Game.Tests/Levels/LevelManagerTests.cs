/*
 * Checks how LevelManager turns level data into a playable scene: the balls and obstacles on each
 * platform, the gate values, the choice of level data and the rating of rivals. Build stores the
 * level number, creates ball templates, three platforms with gates and both managers, lets a test
 * add its own objects, and then runs one frame in which the level is set up. Tests read the result
 * from the scene through Balls or from the manager's fields. Platforms, gates and stages
 * correspond by index.
 */
using System.Numerics;
using Twofold.Engine;
using Twofold.Game.Characters;
using Twofold.Game.Flow;
using Twofold.Game.Levels;
using Twofold.Game.Race;
using Twofold.Game.Rivals;
using Twofold.Game.Tests.Support;
using static Twofold.Game.Levels.GateSpawnData;

namespace Twofold.Game.Tests.Levels;

public class LevelManagerTests
{
    /// <summary>
    /// The middle platform is raised by 5, which shows whether a spawned height depends on its
    /// platform.
    /// </summary>
    private static readonly Vector3[] PlatformPositions = [new(0, 0, 0), new(0, 5, 40), new(0, 0, 80)];

    private readonly GameTestRuntime host = new();
    private readonly List<PlatformController> platforms = [];
    private readonly List<GateController> gates = [];
    private LevelManager manager = null!;

    private static LevelData Level(params (BallValue Gate, DecreaseValue Decrease)[] stages) => new()
    {
        stageDatas = [.. stages.Select(s => new StageData { gateSpawnData = new GateSpawnData { gateValue = s.Gate, decreaseMultiplier = s.Decrease } })],
    };

    /// <summary>
    /// The saved level is written before the load because it is read during the start. The extra
    /// callback runs after the manager exists but before the frame, so it can still add characters
    /// or change the level data.
    /// </summary>
    private void Build(LevelData[] levels, int savedLevel, Action<GameRuntime>? extra = null)
    {
        host.Store.SetInt("level", savedLevel);
        host.Load("Level", rt =>
        {
            var refs = rt.CreateObject("Refs").AddComponent<ReferenceManager>();
            refs.ballData = new BallData { balls = new Ball[11] };
            // 2 << k for k from 0 to 10 gives the eleven values 2 to 2048.
            for (var k = 0; k < 11; k++)
            {
                var template = rt.CreateTemplate($"Ball{2 << k}");
                template.AddComponent<CollectableBall>().ballValue = 2 << k;
                refs.ballData.balls[k] = new Ball { template = template, ballValue = 2 << k };
            }

            foreach (var position in PlatformPositions)
            {
                var platform = rt.CreateObject("Platform");
                platform.Transform.LocalPosition = position;
                platforms.Add(platform.AddComponent<PlatformController>());
                gates.Add(rt.CreateObject("Gate").AddComponent<GateController>());
            }

            refs.platforms = [.. platforms];
            refs.gates = gates;
            rt.CreateObject("GameManager").AddComponent<GameManager>();
            manager = rt.CreateObject("LevelManager").AddComponent<LevelManager>();
            manager.levels = levels;
            extra?.Invoke(rt);
        });
        host.Frame();
    }

    /// <summary>
    /// Makes a fresh list from the scene on each call, so counts taken before and after a step can
    /// be compared.
    /// </summary>
    private List<CollectableBall> Balls()
    {
        var balls = new List<CollectableBall>();
        host.Runtime.FindObjectsOfType(balls);
        return balls;
    }

    [Fact]
    public void EachStage_GetsThreeBallsOfEveryValueFromItsEntryUpToHalfItsGate_InsideTheRadiusAtHeight1_1()
    {
        // Stage 0 enters at 2 and spawns 2 to 16 for gate 32. Decrease2 halves 32 twice, so stage
        // 1 enters at 8 and spawns up to 64 for gate 128; Decrease1 halves that once, to 64.
        Build([Level((BallValue.Ball32, DecreaseValue.Decrease2), (BallValue.Ball128, DecreaseValue.Decrease1), (BallValue.Ball2, DecreaseValue.Decrease1))], 1);

        var byStage = Balls().GroupBy(b => b.stageNumber).ToDictionary(g => g.Key, g => g.Select(b => b.ballValue).Order().ToArray());
        Assert.Equal([2, 2, 2, 4, 4, 4, 8, 8, 8, 16, 16, 16], byStage[0]);
        Assert.Equal([8, 8, 8, 16, 16, 16, 32, 32, 32, 64, 64, 64], byStage[1]);
        Assert.False(byStage.ContainsKey(2)); // entry 64 is not below gate 2
        foreach (var ball in Balls())
        {
            var p = ball.Transform.Position;
            var centre = PlatformPositions[ball.stageNumber];
            // The height is a world height: balls on the raised middle platform also lie at 1.1,
            // not at 6.1.
            Assert.Equal(1.1f, p.Y);
            Assert.InRange(MathF.Abs(p.X - centre.X), 0f, 13f);
            Assert.InRange(MathF.Abs(p.Z - centre.Z), 0f, 13f);
        }

        Assert.Equal([32, 128, 2], gates.Select(g => g.gateValue));
    }

    /// <summary>
    /// The index is (level - 1) % 5, since level numbers start at 1: level 5 takes the last entry,
    /// and level 6 wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(7, 1)]
    [InlineData(5, 4)]
    [InlineData(6, 0)]
    public void LevelNumber_PicksItsDataModuloTheLevelCount(int savedLevel, int expectedIndex)
    {
        var levels = Enumerable.Range(0, 5).Select(_ => Level((BallValue.Ball8, DecreaseValue.Decrease1))).ToArray();
        Build(levels, savedLevel);
        Assert.Equal(expectedIndex, manager.currentLevelIndex);
        Assert.Same(levels[expectedIndex], manager.currentLevelData);
    }

    [Fact]
    public void Obstacle_StandsAtThePlatformsWorldPositionPlusItsOffset_1_3Up()
    {
        GameObject? obstacle = null;
        var level = Level((BallValue.Ball8, DecreaseValue.Decrease1), (BallValue.Ball8, DecreaseValue.Decrease1));
        Build([level], 1, rt =>
        {
            obstacle = rt.CreateTemplate("Cone");
            // The template needs the runtime, so the obstacle is added while the scene is built,
            // ahead of the frame that places it.
            level.stageDatas[1].obstacleSpawnData.Add(new ObstacleSpawnData { obstacleObj = obstacle, spawnPos = new Vector3(3, 99, -2) });
        });

        var placed = host.Runtime.FindByName("Cone");
        Assert.NotNull(placed);
        // X and Z add the offset to the platform at (0, 5, 40). The offset's own Y of 99 is
        // ignored, and the height is 5 + 1.3 = 6.3.
        Assert.Equal(new Vector3(3, 6.3f, 38), placed.Transform.Position);
    }

    [Fact]
    public void ConsumedBall_IsReplacedOnTheSameStage()
    {
        // Stage 1 enters at 8 and leaves at 16, so stage 2 already holds balls of value 16 before
        // the call.
        Build([Level((BallValue.Ball32, DecreaseValue.Decrease2), (BallValue.Ball32, DecreaseValue.Decrease1), (BallValue.Ball64, DecreaseValue.Decrease1))], 1);
        var before = Balls().Count(b => b.stageNumber == 2 && b.ballValue == 16);
        // No ball is removed here, so the replacement shows up as exactly one more.
        manager.CompleteMissingBall(2, 16);
        Assert.Equal(before + 1, Balls().Count(b => b.stageNumber == 2 && b.ballValue == 16));
    }

    [Fact]
    public void Rivals_AreRatedByTheirStageAgainstThePlayers()
    {
        var rivals = new List<(AIController Ai, CharacterProperty Property)>();
        CharacterProperty? player = null;
        Build([Level((BallValue.Ball8, DecreaseValue.Decrease1))], 1, rt =>
        {
            player = Character(rt, "Player", PlayerController.CharacterType.Player).Property;
            for (var i = 0; i < 3; i++)
            {
                rivals.Add(Character(rt, $"Rival {i}", PlayerController.CharacterType.AI));
            }
        });

        // Stages are set after the start, so the expected ratings come from the explicit call
        // below. A rival ahead of the player becomes Easy, one level with them Medium, and one
        // behind Hard.
        player!.currentStageOfCharacter = 1;
        (rivals[0].Property.currentStageOfCharacter, rivals[1].Property.currentStageOfCharacter, rivals[2].Property.currentStageOfCharacter) = (2, 1, 0);
        manager.AdjustAIPlayersLevel();

        // The player's object carries an AIController as well, yet only the three of type AI are
        // listed, in the order they were created.
        Assert.Equal([rivals[0].Ai, rivals[1].Ai, rivals[2].Ai], manager.aICharacters);
        Assert.Equal([AIController.AILevel.Easy, AIController.AILevel.Medium, AIController.AILevel.Hard], rivals.Select(r => r.Ai.currentAILevel));
    }

    /// <summary>
    /// Gives players and rivals the same components, so the character type is what tells them
    /// apart. It is set as soon as the controller exists, before the frame in which the manager
    /// starts.
    /// </summary>
    private static (AIController Ai, CharacterProperty Property) Character(GameRuntime rt, string name, PlayerController.CharacterType type)
    {
        var go = rt.CreateObject(name);
        var property = go.AddComponent<CharacterProperty>();
        go.AddComponent<PlayerController>().characterType = type;
        return (go.AddComponent<AIController>(), property);
    }
}
