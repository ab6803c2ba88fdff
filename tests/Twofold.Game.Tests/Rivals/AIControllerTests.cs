/*
 * Tests a rival's decisions, its steering, its speed changes and its reaction to contacts. Build
 * sets up a small scene with a gate, a rival, an opponent and optionally a ball, and leaves the
 * rival in Idle. Tests then force a state or draw one through DecideOnce, and read currentState
 * and AIJoystickMovement. Fixture fields are filled inside the scene callback, so Build has to run
 * before anything else uses them.
 */
using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Mathematics;
using Twofold.Engine.Physics;
using Twofold.Game.Characters;
using Twofold.Game.Common;
using Twofold.Game.Flow;
using Twofold.Game.Race;
using Twofold.Game.Rivals;
using Twofold.Game.Tests.Support;

namespace Twofold.Game.Tests.Rivals;

public class AIControllerTests
{
    private readonly GameTestRuntime host = new();
    private AIController rival = null!;
    private CharacterProperty property = null!;
    private GateController gate = null!;

    /// <summary>A rival of value 4 on stage 0, with a ball of its value and an opponent on its stage so Move and Attack hold.</summary>
    private void Build(bool withBall = true, int opponentStage = 0)
    {
        host.Load("Rivals", rt =>
        {
            gate = rt.CreateObject("Gate").AddComponent<GateController>();
            gate.gateValue = 64;
            gate.Transform.Position = new Vector3(0, 0, 30);
            (rival, property) = Character(rt, "Rival", PlayerController.CharacterType.AI, Vector3.Zero);
            var (_, opponent) = Character(rt, "Opponent", PlayerController.CharacterType.Player, new Vector3(5, 0, 0));
            opponent.currentStageOfCharacter = opponentStage;
            if (withBall)
            {
                var ball = rt.CreateObject("Ball 4").AddComponent<CollectableBall>();
                ball.ballValue = 4;
                ball.Transform.Position = new Vector3(3, 0, 4);
            }
        });
        host.Frame();

        // Set after the first frame, where the character takes its own start values.
        property.ballValue = 4;
        property.currentActiveGate = gate;
        rival.ChangeCurrentState(AIState.Idle);
    }

    private static (AIController, CharacterProperty) Character(GameRuntime rt, string name, PlayerController.CharacterType type, Vector3 position)
    {
        var go = rt.CreateObject(name);
        go.Transform.Position = position;
        var property = go.AddComponent<CharacterProperty>();
        go.AddComponent<PlayerController>().characterType = type;
        return (go.AddComponent<AIController>(), property);
    }

    /// <summary>
    /// Runs one decision and reads the state with no frame in between, so the choice must be made
    /// before the routine first yields.
    /// </summary>
    private AIState DecideOnce()
    {
        rival.StartRoutine(rival.Decide());
        return rival.currentState;
    }

    /// <summary>
    /// Each row gives the shares of Idle, Search, Move and Attack, which add up to 1. With 4000
    /// draws the standard deviation of a share is at most about 0.008, so the tolerance of 0.03
    /// leaves room for chance.
    /// </summary>
    [Theory]
    [InlineData(AIController.AILevel.Easy, 0.2, 0.2, 0.4, 0.2)]
    [InlineData(AIController.AILevel.Medium, 0.1, 0.1, 0.6, 0.2)]
    [InlineData(AIController.AILevel.Hard, 0.0, 0.1, 0.9, 0.0)]
    public void Decisions_FollowTheWeightsOfTheDifficulty(AIController.AILevel level, double idle, double search, double move, double attack)
    {
        Build();
        rival.ChangeCurrentAILevel(level);
        const int draws = 4000;
        var counts = new Dictionary<AIState, int>();
        for (var i = 0; i < draws; i++)
        {
            var state = DecideOnce();
            counts[state] = counts.GetValueOrDefault(state) + 1;
        }

        foreach (var (state, expected) in new[] { (AIState.Idle, idle), (AIState.Search, search), (AIState.Move, move), (AIState.Attack, attack) })
        {
            var share = counts.GetValueOrDefault(state) / (double)draws;
            Assert.InRange(share, expected - 0.03, expected + 0.03);
            // The range check alone would let a share of zero pass with up to 120 hits in 4000, so
            // a weight of zero is also checked exactly.
            if (expected == 0)
            {
                Assert.Equal(0, counts.GetValueOrDefault(state));
            }
        }
    }

    /// <summary>
    /// A draw of 1.0 lies past the end of the weights, so no state claims it. The rival must report
    /// that and stand still, with a zero steering vector.
    /// </summary>
    [Fact]
    public void ADrawOfExactlyOne_IsLogged_AndTheRivalIdles()
    {
        Build();
        host.Runtime.Random.State = new RandomState(0, 1, 1, 0xFFFFE000); // the next draw is 1.0
        Assert.Equal(AIState.Idle, DecideOnce());
        Assert.Contains(host.Capture.Errors, e => e.Message == "Chance is 1 or greater");
        Assert.Equal(Vector3.Zero, rival.AIJoystickMovement());
    }

    /// <summary>
    /// Once its value equals the gate's, the rival no longer leaves the choice to chance, which is
    /// why 50 decisions in a row must agree. The gate at (0, 0, 30) gives the unit direction (0, 0,
    /// 1).
    /// </summary>
    [Fact]
    public void MatchingValue_AlwaysGoesToFinish_OnLayer17_HeadingForTheGate()
    {
        Build();
        property.ballValue = 64;
        for (var i = 0; i < 50; i++)
        {
            Assert.Equal(AIState.Finish, DecideOnce());
        }

        Assert.Equal(Layers.MatchedCharacter, rival.GameObject.Layer);
        Assert.Equal(new Vector3(0, 0, 1), rival.AIJoystickMovement());
    }

    /// <summary>
    /// The first row has no ball to move to. The second has an opponent, but on stage 1 while the
    /// rival is on stage 0. The state is read straight after the change, so the fallback cannot
    /// wait for a later frame, and the missing target stays null.
    /// </summary>
    [Theory]
    [InlineData(AIState.Move, false, 0)]
    [InlineData(AIState.Attack, true, 1)]
    public void NoTarget_TurnsMoveOrAttackIntoSearchAtOnce(AIState state, bool withBall, int opponentStage)
    {
        Build(withBall, opponentStage);
        rival.ChangeCurrentState(state);
        Assert.Equal(AIState.Search, rival.currentState);
        Assert.Null(state == AIState.Move ? rival.targetBall : rival.attackTarget);
    }

    /// <summary>
    /// The third row is the control: a rival that really moves must keep its state for all 60
    /// frames.
    /// </summary>
    [Theory]
    [InlineData(AIState.Move, false, AIState.Collide)]
    [InlineData(AIState.Finish, false, AIState.Collide)]
    [InlineData(AIState.Move, true, AIState.Move)]
    public void ARivalPressedInPlaceInAMovingState_ReactsAsToANewContact(AIState state, bool moves, AIState expected)
    {
        Build();
        var game = host.Runtime.CreateObject("Game").AddComponent<GameManager>();
        host.Frame();
        game.isLevelStarted = true;
        // Finish needs the gate's value of 64 and Move needs the ball's value of 4, so the value
        // follows the state under test.
        property.ballValue = state == AIState.Finish ? 64 : 4;
        rival.ChangeCurrentState(state);

        // Pressed against a wall: the steering points on, the rival stays where it is and no new contact comes.
        var seen = state;
        // Stops at the first change of state, so what the rival does after Collide does not affect
        // the result.
        for (var i = 0; i < 60 && seen == state; i++)
        {
            if (moves)
            {
                // The test moves the rival by hand, 0.05 units a frame or 3 units over the full
                // run.
                rival.Transform.Position += new Vector3(0.05f, 0f, 0f);
            }

            host.Frame();
            seen = rival.currentState;
        }

        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// The ball lies at (3, 0, 4), a distance of 5, so the unit direction is (0.6, 0, 0.8).
    /// </summary>
    [Fact]
    public void Move_HeadsForTheFirstBallOfItsValueOnItsStage()
    {
        Build();
        rival.ChangeCurrentState(AIState.Move);
        Assert.Equal(AIState.Move, rival.currentState);
        Assert.Equal(new Vector3(0.6f, 0, 0.8f), rival.AIJoystickMovement());
    }

    /// <summary>
    /// Medium is chosen 0.2 s after Hard. The speed must read 9 at once and 15 after another 1.2 s,
    /// so nothing still pending from Hard may have the last word.
    /// </summary>
    [Fact]
    public void HardThenMedium_WithinASecond_EndsAtSpeed15()
    {
        Build();
        rival.ChangeCurrentAILevel(AIController.AILevel.Hard);
        host.Runtime.Frames(10, 0.02);
        rival.ChangeCurrentAILevel(AIController.AILevel.Medium);
        Assert.Equal(9f, rival.playerController!.speed);
        host.Runtime.Frames(60, 0.02);
        Assert.Equal(15f, rival.playerController.speed);
    }

    [Theory]
    [InlineData("Border", true)]
    [InlineData("GateCollider", true)]
    [InlineData("Obstacle", true)]
    [InlineData("Player", true)]
    [InlineData("CollectableBall", false)]
    public void Contacts_SwitchToCollide_OnlyForTheListedTags(string tag, bool collides)
    {
        Build();
        rival.ChangeCurrentState(AIState.Move);
        HitBy(tag);
        Assert.Equal(collides ? AIState.Collide : AIState.Move, rival.currentState);
    }

    /// <summary>
    /// The same contact with Border makes an enabled rival collide, so the unchanged state here
    /// comes from the controller being disabled.
    /// </summary>
    [Fact]
    public void DisabledController_IgnoresContacts()
    {
        Build();
        rival.ChangeCurrentState(AIState.Move);
        rival.Enabled = false;
        HitBy("Border");
        Assert.Equal(AIState.Move, rival.currentState);
    }

    /// <summary>
    /// Values outside both enums must each log one error, in the order of the calls, and throw
    /// nothing. Build sets no level, and after the rejected 7 the level still reads Medium.
    /// </summary>
    [Fact]
    public void InvalidLevelAndState_AreErrorLines()
    {
        Build();
        rival.ChangeCurrentAILevel((AIController.AILevel)7);
        rival.ChangeCurrentState((AIState)9);
        Assert.Equal(["Invalid AI Level", "Invalid AI State"], host.Capture.Errors.Select(e => e.Message));
        Assert.Equal(AIController.AILevel.Medium, rival.currentAILevel);
    }

    private void HitBy(string tag)
    {
        // A body of the given tag dropped onto the rival: the contact comes from the physics step.
        rival.GameObject.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = rival.GameObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var other = host.Runtime.CreateObject("Other");
        other.Tag = tag;
        other.Transform.Position = new Vector3(0, 0, 0.8f);
        other.AddComponent<SphereCollider>().Radius = 0.5f;
        host.Runtime.Frames(2, 0.02);
    }
}
