using System.Numerics;
using Twofold.Engine;
using Twofold.Game.Characters;
using Twofold.Game.Flow;
using Twofold.Game.Rivals;

namespace Twofold.Game.Levels;

/// <summary>
/// Fills the level on the scene's first frame: picks the level's data by the saved level number, finds
/// the characters, scatters the balls of every stage round its platform, sets the gate values and places
/// the obstacles. While the level runs it replaces consumed balls and re-rates the rivals.
/// </summary>
public sealed class LevelManager : SingletonBehaviour<LevelManager>
{
    private const float BallHeight = 1.1f;
    private const float ObstacleHeightAbovePlatform = 1.3f;
    private const float FullTurn = 6.2831855f;

    private readonly List<PlayerController> found = [];

    public LevelData[] levels = [];
    public int currentLevelIndex;
    public LevelData? currentLevelData;
    public ReferenceManager? referenceManager;
    public int radius = 13;
    public Vector3 difference;
    public List<AIController> aICharacters = [];
    public CharacterProperty? player;

    /// <summary>The level's pool of balls out of play, on the same object; null without one (balls are then made and destroyed).</summary>
    public BallPool? Pool => GetComponent<BallPool>();

    protected override void Awake() => base.Awake();

    protected override void Start()
    {
        referenceManager = ReferenceManager.Instance;
        var gameManager = GameManager.instance;
        if (levels.Length == 0 || gameManager is null || referenceManager is null)
        {
            Runtime.Log.Error("LevelManager: no level data, game manager or reference manager in the scene");
            return;
        }

        currentLevelIndex = (Math.Max(gameManager.currentLevel, 1) - 1) % levels.Length;

        currentLevelData = levels[currentLevelIndex];
        FindAIPlayers();
        InitSpawnPlatformBalls();
        InitGates();
        InitObstacles();
    }

    /// <summary>Puts a new ball of the consumed value at a random place on the same stage.</summary>
    public void CompleteMissingBall(int stageNumber, int valueOfRemovedBall) =>
        SpawnBall(stageNumber, FindPowerValueOfGateValue(valueOfRemovedBall));

    /// <summary>Sets every rival's difficulty by its stage against the player's.</summary>
    public void AdjustAIPlayersLevel()
    {
        if (player is null)
        {
            return;
        }

        foreach (var rival in aICharacters)
        {
            var rivalStage = rival.GetComponent<CharacterProperty>()?.currentStageOfCharacter ?? 0;
            var level = rivalStage > player.currentStageOfCharacter
                ? AIController.AILevel.Easy
                : rivalStage == player.currentStageOfCharacter ? AIController.AILevel.Medium : AIController.AILevel.Hard;
            rival.ChangeCurrentAILevel(level);
        }
    }

    /// <summary>The base-2 logarithm of a value, rounded to the nearest integer (ties to even).</summary>
    internal static int FindPowerValueOfGateValue(int gateValue) =>
        (int)MathF.Round((float)(Math.Log(gateValue) / Math.Log(2)), MidpointRounding.ToEven);

    internal GameObject? SpawnBall(int stageNumber, int indexOfBallValue)
    {
        var references = referenceManager!;
        var random = Runtime.Random;
        var theta = random.Range(0f, FullTurn);
        var centre = references.platforms[stageNumber].platformPosition;
        var x = random.Range(centre.X, centre.X - MathF.Cos(theta) * radius);
        var z = random.Range(centre.Z, centre.Z - MathF.Sin(theta) * radius);

        var template = references.ballData.balls[indexOfBallValue - 1].template;
        if (template is null)
        {
            Runtime.Log.Error($"Ball catalogue entry {indexOfBallValue - 1} has no template");
            return null;
        }

        var position = new Vector3(x, BallHeight, z);
        var copy = Pool?.Take(template, position, template.Transform.Rotation) ?? Runtime.Instantiate(template, position, template.Transform.Rotation);
        var ball = copy.GetComponent<CollectableBall>();
        if (ball is not null)
        {
            ball.stageNumber = stageNumber;
        }

        return copy;
    }

    private void FindAIPlayers()
    {
        aICharacters = [];
        found.Clear();
        Runtime.FindObjectsOfType(found);
        foreach (var controller in found)
        {
            if (controller.characterType == PlayerController.CharacterType.AI)
            {
                var ai = controller.GetComponent<AIController>();
                if (ai is not null)
                {
                    aICharacters.Add(ai);
                }
            }
            else
            {
                player = controller.GetComponent<CharacterProperty>();
            }
        }
    }

    private void InitSpawnPlatformBalls()
    {
        var stages = currentLevelData!.stageDatas;
        for (var i = 0; i < stages.Count; i++)
        {
            var gate = (int)stages[i].gateSpawnData.gateValue;
            int previous, multiplier;
            if (i == 0)
            {
                previous = 8;
                multiplier = 2;
            }
            else
            {
                previous = (int)stages[i - 1].gateSpawnData.gateValue;
                multiplier = (int)stages[i - 1].gateSpawnData.decreaseMultiplier;
            }

            for (var k = FindPowerValueOfGateValue(previous) - multiplier; k <= FindPowerValueOfGateValue(gate) - 1; k++)
            {
                SpawnBall(i, k);
                SpawnBall(i, k);
                SpawnBall(i, k);
            }
        }
    }

    private void InitGates()
    {
        var stages = currentLevelData!.stageDatas;
        for (var i = 0; i < stages.Count; i++)
        {
            referenceManager!.gates[i].UpdateGateValue((int)stages[i].gateSpawnData.gateValue);
        }
    }

    private void InitObstacles()
    {
        var stages = currentLevelData!.stageDatas;
        for (var i = 0; i < stages.Count; i++)
        {
            var platform = referenceManager!.platforms[i].Transform.Position;
            foreach (var obstacle in stages[i].obstacleSpawnData)
            {
                if (obstacle.obstacleObj is null)
                {
                    continue;
                }

                var position = new Vector3(platform.X + obstacle.spawnPos.X, platform.Y + ObstacleHeightAbovePlatform, platform.Z + obstacle.spawnPos.Z);
                Runtime.Instantiate(obstacle.obstacleObj, position, obstacle.obstacleObj.Transform.Rotation);
            }
        }
    }
}
