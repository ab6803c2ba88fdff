/*
 * Checks how a character's controller turns steering into motion: velocity, ball roll, figure
 * rotation and animation triggers, plus the names, tags and control state set up at the start.
 * RaceScene builds the characters and feeds them input, and the tests advance frames and read the
 * body, ball, figure and animator. Movement needs a started level and control that isn't disabled,
 * and a ranked character keeps its victory pose and can't be given control again.
 */
using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Physics;
using Twofold.Engine.Rendering;
using Twofold.Game.Common;
using Twofold.Game.Flow;
using Twofold.Game.Levels;
using Twofold.Game.Tests.Race;

namespace Twofold.Game.Tests.Characters;

public class PlayerControllerTests
{
    private static readonly Vector3 Yard = RaceScene.Yard;

    /// <summary>
    /// Speed ignores how far the stick is pushed, while the roll follows it: the player rolls 9
    /// degrees times the input length, a rival 5. An input of 0.2 gives 1.8 for the player; (0.3,
    /// 0.4) has length 0.5 and gives 2.5 for a rival.
    /// </summary>
    [Theory]
    [InlineData(true, 0.2f, 0f, 1.8f)]
    [InlineData(true, 1f, 0f, 9f)]
    [InlineData(false, 0.3f, 0.4f, 2.5f)]
    public void EveryStep_SetsUnitDirectionTimesSpeed_RollsTheBallByInputTimesFactor_AndTurnsTheFigure(bool player, float x, float z, float degreesPerStep)
    {
        var scene = new RaceScene().With(player, Yard).Start();
        var character = scene.Characters[0];
        var controller = RaceScene.Controller(character);
        var ball = character.mainBall!.Transform;
        var figure = controller.fatman!.Transform;
        var direction = Vector3.Normalize(new Vector3(x, 0f, z));

        scene.Steer(character, x, z);
        var ballBefore = ball.Rotation;
        scene.Frames(1);

        Assert.Equal(9f, controller.speed);
        // For the input (0.3, 0.4) the unit direction is (0.6, 0.8), so the velocity is 5.4 along
        // X and 7.2 along Z.
        AssertClose(direction * 9f, character.GetComponent<Rigidbody>()!.Velocity);
        Assert.Equal(degreesPerStep, AngleBetween(ballBefore, ball.Rotation), 3);
        // In one step the figure covers 0.18 of the way from its starting rotation to the one
        // facing the direction of travel.
        var turned = Quaternion.Normalize(Quaternion.Lerp(Quaternion.Identity, Transform.LookRotation(direction, Vector3.UnitY), 0.18f));
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(turned, figure.Rotation)), 5);
        Assert.Equal("Run", RaceScene.Figure(character).LastTrigger);
    }

    [Theory]
    [InlineData("release", "Idle")]
    [InlineData("disable", "Idle")]
    [InlineData("ranked", "Victory")]
    public void StoppingARunningCharacter_ZeroesItsVelocity_AndSendsIdleOnce_UnlessItIsRanked(string how, string lastTrigger)
    {
        var scene = new RaceScene().With(true, Yard).Start();
        var character = scene.Characters[0];
        var controller = RaceScene.Controller(character);
        var animator = RaceScene.Figure(character);
        scene.Steer(character, 0f, 1f);
        scene.Frames(5);
        if (how == "release")
        {
            scene.Release();
        }
        else
        {
            if (how == "ranked")
            {
                character.isRanked = true;
                controller.AnimationVictory();
            }

            controller.isControlDisabled = true;
        }

        // Counted after AnimationVictory has sent its trigger, so a ranked character must add
        // none, and the others exactly one Idle however many of the ten frames pass.
        var triggers = animator.TriggerCount;
        var ball = character.mainBall!.Transform.Rotation;
        var figure = controller.fatman!.Transform.Rotation;
        scene.Frames(10);

        Assert.Equal(Vector3.Zero, character.GetComponent<Rigidbody>()!.Velocity);
        Assert.Equal(lastTrigger, animator.LastTrigger);
        Assert.Equal(how == "ranked" ? triggers : triggers + 1, animator.TriggerCount);
        Assert.Equal(ball, character.mainBall.Transform.Rotation);
        Assert.Equal(figure, controller.fatman.Transform.Rotation);
    }

    [Fact]
    public void TheRivals_DrawDifferentNamesUntilThePoolIsEmpty_AndThePlayerIsYou()
    {
        // Three names for three rivals, so the pool must end up empty and a repeated draw would
        // show as a missing name. Which rival gets which name is left open, hence the sorted
        // comparison.
        var scene = new RaceScene { Names = ["Bolt", "Pixel", "Nova"] }
            .With(true, Yard).With(false, Yard + new Vector3(3f, 0f, 0f)).With(false, Yard + new Vector3(6f, 0f, 0f)).With(false, Yard + new Vector3(9f, 0f, 0f))
            .Start();

        var names = scene.Characters.Select(c => RaceScene.Controller(c).name).ToList();
        Assert.Equal("You", names[0]);
        Assert.Equal(["Bolt", "Nova", "Pixel"], names.Skip(1).Order());
        Assert.Empty(ReferenceManager.Instance!.aINames);
        Assert.Equal(names, scene.Characters.Select(c => RaceScene.Controller(c).nameplate!.Text));
        Assert.Equal([Tags.PLAYER, Tags.AI, Tags.AI, Tags.AI], scene.Characters.Select(c => c.Tag));
        Assert.Equal([false, true, true, true], scene.ControllersEnabledAtStart);
    }

    /// <summary>
    /// A finished character must stay out of control even if something calls EnableControl later,
    /// so being ranked wins over the request.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void EnableControl_GivesControlBack_OnlyToAnUnrankedCharacter(bool ranked, bool stillDisabled)
    {
        var scene = new RaceScene().With(true, Yard).Start();
        var controller = RaceScene.Controller(scene.Characters[0]);
        scene.Characters[0].isRanked = ranked;
        controller.DisableControl();

        controller.EnableControl();

        Assert.Equal(stillDisabled, controller.isControlDisabled);
    }

    [Fact]
    public void BeforeTheLevelStarts_TheJoystickMovesNothing()
    {
        var scene = new RaceScene().With(true, Yard).Start(levelStarted: false);
        var character = scene.Characters[0];

        scene.Steer(character, 1f, 0f);
        scene.Run(0.5f);

        Assert.Equal(Yard, character.Transform.Position);
        // An empty LastTrigger means that not even Run was sent, so the figure stays still as well
        // as the body.
        Assert.Equal("", RaceScene.Figure(character).LastTrigger);
    }

    [Fact]
    public void ChangeCharacterColor_DressesTheFigureInItsBallsColour()
    {
        var scene = new RaceScene().With(false, Yard, 64).Start();
        var controller = RaceScene.Controller(scene.Characters[0]);

        controller.ChangeCharacterColor();

        var skin = controller.fatman!.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(RaceScene.Shipped.Balls!.Get(64).Color, skin.Material.Color);
    }

    /// <summary>
    /// The angle in degrees between two rotations is twice the arccosine of their dot product: a
    /// dot of cos 4.5° gives 9°. The clamp matters because rounding can push the dot slightly above
    /// 1, where Acos returns NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        var dot = Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f);
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }

    /// <summary>
    /// Compares each axis to four decimals, since normalising the direction leaves small rounding
    /// errors.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }
}
