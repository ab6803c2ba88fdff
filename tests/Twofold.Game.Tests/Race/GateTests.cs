using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Physics;
using Twofold.Engine.Rendering;
using Twofold.Game.Common;
using Twofold.Game.Flow;
using Twofold.Game.Rivals;

namespace Twofold.Game.Tests.Race;

public class GateTests
{
    private static readonly Vector3 Yard = RaceScene.Yard;

    [Theory]
    [InlineData(16, 1, 8)]
    [InlineData(64, 3, 8)]
    [InlineData(16, 5, 2)]
    public void AnOrdinaryPassage_HalvesTheBallOnTheWay_AndLandsAt1_75sOnLayer6WithControlBack(int gateValue, int decrease, int landingValue)
    {
        var scene = new RaceScene((gateValue, 1), (128, 1), (256, 1)).With(true, Yard, gateValue).Start();

        // Set after the level builder has scattered the balls: it cannot stock a stage entered below 2.
        Game.Levels.LevelManager.Instance!.currentLevelData!.stageDatas[0].gateSpawnData.decreaseMultiplier = (Game.Levels.GateSpawnData.DecreaseValue)decrease;
        var player = scene.Characters[0];
        var controller = RaceScene.Controller(player);
        var body = player.GetComponent<Rigidbody>()!;
        var gate = scene.Gates[0];
        controller.directionIndicator!.SetActive(true);

        scene.IntoGate(player, gate);
        scene.Until(() => player.isOnGate);
        var halvings = new List<float>();
        var elapsed = 0f;
        while (player.isOnGate)
        {
            var before = player.ballValue;
            scene.Frames(1);
            elapsed += RaceScene.Step;
            if (player.ballValue != before)
            {
                halvings.Add(elapsed);
            }

            if (MathF.Abs(elapsed - 1.7f) < 0.001f)
            {
                Assert.True(body.IsKinematic && controller.isControlDisabled);
            }
        }

        Assert.InRange(elapsed, 1.73f, 1.76f);
        Assert.False(controller.directionIndicator.ActiveSelf);
        Assert.Equal((landingValue, Layers.Character, false, false), (player.ballValue, player.GameObject.Layer, body.IsKinematic, controller.isControlDisabled));
        Assert.Equal(gate.endPos!.Position, player.Transform.Position);
        Assert.Equal((1, scene.Gates[1]), (player.currentStageOfCharacter, player.currentActiveGate));
        float[] due = [0.35f, 0.475f, 0.625f, 0.8f, 1f];
        Assert.Equal(due.Take(halvings.Count), halvings, (a, b) => MathF.Abs(a - b) < 0.021f);
        Assert.Equal(Math.Min(decrease, System.Numerics.BitOperations.Log2((uint)gateValue) - 1), halvings.Count);
    }

    [Theory]
    [InlineData(1, 16, false, 1)]
    [InlineData(1, 32, false, 0)]
    [InlineData(0, 16, true, 0)]
    public void TheEntryTest_JudgesByTheCharactersOwnActiveGate_AndIgnoresACharacterAlreadyPassing(int gateEntered, int value, bool alreadyOnGate, int stageAfter)
    {
        var scene = new RaceScene((16, 1), (32, 1), (64, 1)).With(false, Yard, value).Start();
        var rival = scene.Characters[0];
        rival.isOnGate = alreadyOnGate;

        scene.IntoGate(rival, scene.Gates[gateEntered]);
        scene.Frames(2);

        Assert.Equal(stageAfter, rival.currentStageOfCharacter);
        Assert.Equal(stageAfter != 0 || alreadyOnGate, rival.isOnGate);
    }

    [Fact]
    public void APassage_ReRatesTheRivals_CountingThePassersNewStage()
    {
        var scene = new RaceScene().With(true, Yard, 16).With(false, Yard + new Vector3(0f, 0f, 5f)).With(false, Yard + new Vector3(0f, 0f, 10f)).Start();
        var (player, behind, level) = (scene.Characters[0], scene.Characters[1], scene.Characters[2]);
        level.currentStageOfCharacter = 1;

        scene.IntoGate(player, scene.Gates[0]);
        scene.Frames(2);

        Assert.Equal(AIController.AILevel.Hard, behind.GetComponent<AIController>()!.currentAILevel);
        Assert.Equal(AIController.AILevel.Medium, level.GetComponent<AIController>()!.currentAILevel);
    }

    [Fact]
    public void TheFinalGate_KeepsTheStageOnTheLastGate_HalvesNothing_AndEndsOnThePodiumPlaceOfTheRank()
    {
        var scene = new RaceScene((16, 1), (32, 1), (64, 5)).With(true, Yard, 64).With(false, Yard + new Vector3(5f, 0f, 0f)).With(false, Yard + new Vector3(10f, 0f, 0f)).Start();
        var player = scene.Characters[0];
        player.currentStageOfCharacter = 2;
        player.SelectActiveGate();

        scene.IntoGate(player, scene.Gates[2]);
        scene.Run(2f);

        Assert.Equal((2, scene.Gates[2], 64, 1), (player.currentStageOfCharacter, player.currentActiveGate, player.ballValue, player.finalRank));
        Assert.Equal(scene.Ranking.targetPositions[0].Position, player.Transform.Position);
        Assert.True(player.isOnGate && player.isRanked && RaceScene.Controller(player).isControlDisabled);
        Assert.Equal(new Vector3(30f, 0f, 0f), player.mainBall!.Transform.LocalEulerAngles, new RoundedVector());
        Assert.Equal(new Vector3(0f, 180f, 0f), player.fatman!.Transform.LocalEulerAngles, new RoundedVector());
    }

    [Theory]
    [InlineData(16, 1f, 0f)]
    [InlineData(8, 0f, 1f)]
    public void TheGateColour_TurnsGreenForAMatchingCharacter_ElseRed_Over0_8s(int value, float green, float red)
    {
        var scene = new RaceScene((16, 1), (32, 1), (64, 1)).With(true, Yard, value).Start();
        var frame = scene.Gates[0].Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.Material;
        var start = frame.Color;

        scene.Gates[1].ChangeGateColor(scene.Characters[0]);
        scene.Run(0.4f);
        Assert.NotEqual(new Color(red, green, 0f), frame.Color);
        Assert.NotEqual(start, frame.Color);
        scene.Run(0.4f);

        Assert.Equal(new Color(red, green, 0f), frame.Color);
    }

    [Theory]
    [InlineData(2, "2")]
    [InlineData(2048, "2048")]
    public void TheValueLabel_ShowsTheValueInPlainDigits(int value, string text)
    {
        var scene = new RaceScene().Start();

        scene.Gates[0].UpdateGateValue(value);

        Assert.Equal(text, scene.Gates[0].gateValueText!.Text);
    }

    [Fact]
    public void OpeningAndClosing_SwitchTheBarriersOfEveryGate()
    {
        var scene = new RaceScene().Start();
        var barriers = scene.Gates.Select(g => g.gateCollider!.GetComponent<MeshCollider>()!).ToList();

        scene.Gates[0].OpenTheGate();
        Assert.All(barriers, b => Assert.False(b.Enabled));
        scene.Gates[2].CloseTheGate();
        Assert.All(barriers, b => Assert.True(b.Enabled));
    }

    private sealed class RoundedVector : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.01f;

        public int GetHashCode(Vector3 v) => 0;
    }
}
