/*
 * Runs small simulated races to check how a character's ball value changes and what follows from
 * it: collecting a ball of equal value doubles it, and a collision with a larger character or a
 * direct DecreaseBall call halves it. Each test builds a RaceScene, places characters around Yard,
 * starts it, then steers and advances frames before reading the state. Order matters, because
 * balls need frames to grow in and halving is animated over several more. The tests also follow
 * the side effects: replacement and thrown balls, the player's layer, indicator and gate colour,
 * and the size animation.
 */
using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Physics;
using Twofold.Engine.Rendering;
using Twofold.Game.Characters;
using Twofold.Game.Common;
using Twofold.Game.Flow;
using Twofold.Game.Scenes;
using Twofold.Game.Tests.Race;

namespace Twofold.Game.Tests.Characters;

public class CharacterPropertyTests
{
    private static readonly Vector3 Yard = RaceScene.Yard;

    /// <summary>
    /// Scale is the ball's diameter, so half of it, used as a height above Yard, puts the ball's
    /// underside level with Yard.
    /// </summary>
    private static float Radius(int value) => RaceScene.Shipped.Balls!.Get(value).Scale * 0.5f;

    /// <summary>
    /// A value and its index move together: 2 is index 0, 4 is 1, 8 is 2 and 16 is 3. Collecting 8
    /// with 8 therefore gives 16 and index 3, and the collider's radius and centre each rise by
    /// 0.05. Smaller and larger balls alike leave all of this unchanged.
    /// </summary>
    [Theory]
    [InlineData(8, 16, true)]
    [InlineData(4, 8, false)]
    [InlineData(16, 8, false)]
    public void ACharacterOfValue8_CollectsOnlyABallOfItsOwnValue_WhichIsReplacedOnItsStage(int ballValue, int valueAfter, bool consumed)
    {
        var scene = new RaceScene().With(false, Yard, 8).Start();
        var rival = scene.Characters[0];
        var collider = rival.GetComponent<SphereCollider>()!;
        var (radius, centre) = (collider.Radius, collider.Center.Y);
        var ball = scene.Ball(ballValue, Yard + new Vector3(2.5f, Radius(ballValue), 0f));
        // Lets the ball finish growing in, which CollectableBallTests sees complete on its
        // thirteenth frame, before the character reaches it.
        scene.Frames(15);

        scene.Steer(rival, 1f, 0f);
        scene.Run(0.4f);

        Assert.Equal(valueAfter, rival.ballValue);
        Assert.Equal(consumed ? 3 : 2, rival.ballIndex);
        Assert.Equal(consumed ? radius + 0.05f : radius, collider.Radius, 5);
        Assert.Equal(consumed ? centre + 0.05f : centre, collider.Center.Y, 5);
        Assert.Equal(!consumed, ball.GameObject.IsAlive());
        var replacements = scene.BallObjects(8).Where(b => b != ball.GameObject).ToList();
        // A collected ball is replaced by another of the same value, and the count leaves out the
        // original object so that an uncollected ball isn't mistaken for its replacement.
        Assert.Equal(consumed ? 1 : 0, replacements.Count);
        Assert.All(replacements, b => Assert.Equal(0, b.GetComponent<CollectableBall>()!.stageNumber));
    }

    /// <summary>
    /// Who moves makes no difference: in both unequal rows the 4 drops to 2 and the 16 stays. With
    /// 8 against 8 neither halves and no ball is thrown.
    /// </summary>
    [Theory]
    [InlineData(4, 16, 2, 16)]
    [InlineData(16, 4, 16, 2)]
    [InlineData(8, 8, 8, 8)]
    public void OnlyTheSmallerOfTwoCharactersHalves_ThrowingABallOfItsNewValueUpward(int mover, int standing, int moverAfter, int standingAfter)
    {
        var scene = new RaceScene().With(false, Yard, mover).With(false, Yard + new Vector3(2.5f, 0f, 0f), standing).Start();
        var (a, b) = (scene.Characters[0], scene.Characters[1]);
        scene.Steer(a, 1f, 0f);
        var shrunk = false;
        // Stops on the first frame that shows a changed value, so the thrown ball's velocity is
        // read before gravity or a landing can alter it much. In the equal row nothing changes and
        // the velocity checks are skipped.
        for (var i = 0; i < 20 && !shrunk; i++)
        {
            scene.Frames(1);
            shrunk = a.ballValue != mover || b.ballValue != standing;
        }

        var thrown = scene.BallObjects(2);
        if (shrunk)
        {
            var velocity = Assert.Single(thrown).GetComponent<Rigidbody>()!.Velocity;
            // An upward impulse of 15 divided by the mass gives the launch speed; the sideways
            // parts may vary up to the same size.
            Assert.Equal(15f / BallPrefabs.BallMass, velocity.Y, 3);
            Assert.InRange(MathF.Abs(velocity.X), 0f, 15f / BallPrefabs.BallMass);
            Assert.InRange(MathF.Abs(velocity.Z), 0f, 15f / BallPrefabs.BallMass);
        }

        scene.Run(0.5f);
        Assert.Equal((moverAfter, standingAfter), (a.ballValue, b.ballValue));
        Assert.Equal(moverAfter == mover && standingAfter == standing ? 0 : 1, scene.BallObjects(2).Count);
    }

    /// <summary>
    /// UpdateBallValue accepts a single step up or down. Zero and two steps either way must leave
    /// both value and index as they were, since a change to one alone would break their pairing.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-2)]
    public void AChangeOtherThanOneStep_IsRefusedWithAnErrorLine(int change)
    {
        var scene = new RaceScene().With(false, Yard, 8).Start();
        var rival = scene.Characters[0];

        rival.UpdateBallValue(change);

        Assert.Equal((8, 2), (rival.ballValue, rival.ballIndex));
        Assert.Contains(scene.Host.Capture.Errors, e => e.Message == "Invalid change value");
    }

    [Fact]
    public void ThePlayersMatch_ShowsTheIndicator_MovesToLayer17_AndTurnsTheGateGreen_ThroughALaterHalving()
    {
        var scene = new RaceScene((64, 1), (128, 1), (256, 1)).With(true, Yard, 32).Start();
        var player = scene.Characters[0];
        var controller = RaceScene.Controller(player);
        // The gate's first child carries the material whose colour is expected to turn green.
        var frame = scene.Gates[0].Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.Material;
        scene.Ball(32, Yard + new Vector3(2.5f, Radius(32), 0f));
        scene.Frames(15);

        scene.Steer(player, 1f, 0f);
        var matched = scene.Until(() => player.ballValue == 64);
        scene.Release();
        scene.Run(0.8f);

        Assert.True(controller.directionIndicator!.ActiveSelf);
        Assert.Equal(Layers.MatchedCharacter, player.GameObject.Layer);
        Assert.Equal(Color.Green, frame.Color);

        // Halves 64 back to 32, below the first gate's 64. The match is kept all the same, so the
        // indicator, layer and colour must not be undone.
        player.DecreaseBall(false);
        scene.Run(0.4f);
        Assert.Equal(32, player.ballValue);
        Assert.True(controller.directionIndicator.ActiveSelf);
        Assert.Equal(Layers.MatchedCharacter, player.GameObject.Layer);
        Assert.Equal(Color.Green, frame.Color);
        Assert.InRange(matched, 0f, 1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Halving_BulgesAndHops_ExceptOnAGate_WhereBallAndFigureShrinkLinearly(bool onGate)
    {
        var scene = new RaceScene().With(false, Yard, 8).Start();
        var rival = scene.Characters[0];
        var ball = rival.mainBall!.Transform;
        var figure = rival.fatman!.Transform;
        var (oldSize, newSize) = (RaceScene.Shipped.Balls!.Get(8).Scale, RaceScene.Shipped.Balls.Get(4).Scale);
        rival.isOnGate = onGate;

        rival.DecreaseBall(onGate);
        var sizes = new List<float>();
        var heights = new List<float>();
        // Twenty frames outlast both animations, so the last sample is the resting size. The
        // figure's height then equals the ball's diameter, because it stands on top, and the
        // ball's centre sits at half of it.
        for (var i = 0; i < 20; i++)
        {
            scene.Frames(1);
            sizes.Add(ball.LocalScale.X);
            heights.Add(figure.LocalPosition.Y);
        }

        Assert.Equal(newSize, sizes[^1], 4);
        Assert.Equal(newSize, heights[^1], 4);
        Assert.Equal(newSize * 0.5f, ball.LocalPosition.Y, 4);
        if (onGate)
        {
            // Index 4 is the fifth frame; being halfway there fits a linear shrink lasting ten
            // frames.
            Assert.Equal((oldSize + newSize) / 2f, sizes[4], 3);
            Assert.Equal((oldSize + newSize) / 2f, heights[4], 3);
            Assert.All(sizes.Concat(heights), v => Assert.InRange(v, newSize - 1e-4f, oldSize + 1e-4f));
        }
        else
        {
            // Off a gate the ball swells to 1.4 times its new size and the figure rises 0.75 above
            // its new height before settling. The upper bound allows a tenth of the rise as
            // overshoot.
            Assert.InRange(sizes.Max(), newSize * 1.4f, newSize * 1.4f + 0.1f * (newSize * 1.4f - oldSize));
            Assert.InRange(heights.Max(), newSize + 0.75f, newSize + 0.75f + 0.1f * (newSize + 0.75f - oldSize));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AThrownBall_IsUncollectableForHalfASecond_AndTrailsFor1_5s_UnlessItIsOnlyAGateVisual(bool destroy)
    {
        var scene = new RaceScene().With(false, Yard, 8).Start();
        scene.Characters[0].DecreaseBall(destroy);
        var thrown = Assert.Single(scene.BallObjects(4));

        // Wherever the throw lands, the thrower must not collect it back during the test.
        scene.Characters[0].ballValue = 64;
        var trail = thrown.GetComponent<TrailRenderer>()!;

        Assert.Equal((Layers.UncollectableBall, true), (thrown.Layer, trail.Emitting));
        // Just past the half second; the further second below reaches 1.52, just past the 1.5 at
        // which the trail stops.
        scene.Run(0.52f);
        Assert.Equal(destroy ? Layers.UncollectableBall : Layers.CollectableBall, thrown.Layer);
        Assert.Equal(!destroy, thrown.GetComponent<CollectableBall>() is not null);
        scene.Run(1f);
        // A gate visual is gone by now with its trail still marked as emitting, while an ordinary
        // thrown ball lives on with the trail switched off.
        Assert.Equal(destroy, trail.Emitting);
        Assert.Equal(!destroy, thrown.IsAlive());
    }
}
