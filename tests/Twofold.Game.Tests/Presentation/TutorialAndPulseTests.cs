/*
 * Tests the tutorial hand, the pulsing scale and the shared tween settings on small scenes built
 * in code, without game content. LoadHand places a hidden hand, its text and two end points, then
 * lets the test set the options before any frame runs. The tests step time in known amounts and
 * read positions, alpha or scale afterwards. The hand's gate depends on a value in the host's
 * store, so tests that need one write it before the frame that should see it.
 */
using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Tweens;
using Twofold.Engine.UI;
using Twofold.Game.Presentation;
using Twofold.Game.Tests.Support;

namespace Twofold.Game.Tests.Presentation;

public class TutorialAndPulseTests
{
    private const double Frame = 1 / 60.0;
    private static readonly Vector3 From = new(100, 100, 0);
    private static readonly Vector3 To = new(300, 100, 0);

    private readonly GameTestRuntime host = new();

    private GameRuntime Runtime => host.Runtime;

    /// <summary>
    /// The hand starts at (500, 500), away from both points, so any travel shows at once. Its image
    /// and text start hidden, so seeing them proves that the animation showed them. The author
    /// callback runs last and can override this setup. With sameEnds both points coincide and there
    /// is no distance to travel.
    /// </summary>
    private HandAnimation LoadHand(Action<HandAnimation> author, bool sameEnds = false)
    {
        HandAnimation hand = null!;
        host.Load("Tutorial", rt =>
        {
            var go = rt.CreateObject("Hand");
            go.Transform.Position = new Vector3(500, 500, 0);
            hand = go.AddComponent<HandAnimation>();
            hand.handImage = go.AddComponent<Image>();
            hand.handImage.Enabled = false;
            hand.infoText = rt.CreateObject("Info");
            hand.infoText.SetActive(false);
            hand.point1 = Point(rt, From);
            hand.point2 = Point(rt, sameEnds ? From : To);
            author(hand);
        });
        return hand;
    }

    private static UIRect Point(GameRuntime rt, Vector3 at)
    {
        var rect = rt.CreateObject("Point").AddComponent<UIRect>();
        rect.Transform.Position = at;
        return rect;
    }

    [Fact]
    public void WithNoCycles_TheHandAndTextShow_ButTheHandNeverMoves()
    {
        var hand = LoadHand(h =>
        {
            h.isTrue = true;
            // Zero cycles still opens the display, but the hand must stay at its authored place
            // instead of jumping to the first point.
            h.repeateCount = 0;
        });
        Runtime.Frames(60, Frame);

        Assert.True(hand.handImage!.Enabled && hand.infoText!.ActiveSelf);
        Assert.Equal(new Vector3(500, 500, 0), hand.Transform.Position);
    }

    [Fact]
    public void ThreeCycles_TravelThreeTimes_JumpingBackEachTime_ThenRestAtTheEnd()
    {
        var hand = LoadHand(h =>
        {
            h.isTrue = true;
            h.isInfinite = false;
            h.repeateCount = 3;
        });

        var arrivals = 0;
        var previous = Vector3.Zero;
        // 400 frames are about 6.7 seconds, enough for three cycles and a rest in which a fourth
        // would show up.
        for (var f = 0; f < 400; f++)
        {
            Runtime.Frame(Frame);
            var x = hand.Transform.Position.X;
            Assert.InRange(x, 100f, 300f);
            // An arrival is counted only on the frame the hand reaches the end, so resting there
            // does not count again.
            if (hand.Transform.Position == To && previous != To)
            {
                arrivals++;
            }

            // X may fall only straight after the end point was reached, as in the jump from 300
            // back to 100. The first frame passes because previous starts at zero.
            Assert.True(x >= previous.X || previous == To, "the hand only goes forward within a cycle");
            previous = hand.Transform.Position;
        }

        Assert.Equal(3, arrivals);
        Assert.Equal(To, hand.Transform.Position);
    }

    [Fact]
    public void AFadeOutFromFullAlpha_Takes25Steps_OnePerResume()
    {
        var hand = LoadHand(
            h =>
            {
                h.isTrue = true;
                h.isInfinite = false;
                h.repeateCount = 1;
                h.dissolveAnimation = true;
            },
            sameEnds: true);

        // Alpha is read once a frame, so two steps within one frame would count as one. Reaching
        // 25 therefore shows that each step had its own frame. Going from 1 to at most 0.01 in 25
        // steps is about 0.04 a step.
        var steps = 0;
        var alpha = 1f;
        for (var f = 0; f < 60; f++)
        {
            Runtime.Frame(Frame);
            if (hand.handImage!.Color.A < alpha)
            {
                steps++;
                alpha = hand.handImage.Color.A;
            }
        }

        Assert.Equal(25, steps);
        Assert.True(alpha <= 0.01f);
        // The fade may change alpha only; the colour stays white.
        Assert.Equal((1f, 1f, 1f), (hand.handImage!.Color.R, hand.handImage.Color.G, hand.handImage.Color.B));
    }

    [Fact]
    public void AnInfiniteCycleWithNothingToAnimate_StillLetsTheFrameEnd()
    {
        // With equal ends and no fade, a cycle has nothing to wait for. If it did not yield
        // anyway, the frame would never return and the test would hang.
        var hand = LoadHand(h => h.isTrue = true, sameEnds: true);
        Runtime.Frames(10, Frame);
        Assert.Equal(From, hand.Transform.Position);
    }

    [Theory]
    [InlineData(null, 0, true)] // a missing key reads as 0
    [InlineData(2, 2, true)]
    [InlineData(1, 2, false)]
    public void TheGate_OpensAtItsFirstTest_OnlyWhenTheStoredValueMatches(int? stored, int wanted, bool opens)
    {
        // A null case writes nothing, so the gate meets a missing key, which matches a wanted
        // value of 0.
        if (stored is { } value)
        {
            host.Store.SetInt("tutorial", value);
        }

        var hand = LoadHand(h =>
        {
            h.conditionName = "tutorial";
            h.conditionVal = wanted;
        });
        Runtime.Frame(Frame);

        Assert.Equal(opens, hand.isTrue);
        Assert.Equal(opens, hand.handImage!.Enabled);
    }

    [Fact]
    public void AClosedGate_OpensOnTheFrameAfterTheValueIsStored()
    {
        var hand = LoadHand(h =>
        {
            h.conditionName = "tutorial";
            h.conditionVal = 4;
        });
        // The gate is tested repeatedly, not just once: it stays shut for five frames and opens on
        // the first frame after the store holds 4.
        Runtime.Frames(5, Frame);
        Assert.False(hand.isTrue);

        host.Store.SetInt("tutorial", 4);
        Runtime.Frame(Frame);

        Assert.True(hand.isTrue && hand.infoText!.ActiveSelf);
    }

    /// <summary>
    /// The figures fit a sine of twice the time. At π/4 it is 1, giving 1 + 0.5 = 1.5 times the
    /// scale; at 3π/4 it is -1, giving 0.5 times. A factor of 0 leaves the scale alone.
    /// </summary>
    [Theory]
    [InlineData(0.5f, MathF.PI / 4, 1.5f)]
    [InlineData(0.5f, 3 * MathF.PI / 4, 0.5f)]
    [InlineData(0f, MathF.PI / 4, 1f)]
    [InlineData(0f, 3 * MathF.PI / 4, 1f)]
    public void ThePulse_SwingsByTheFactorAroundTheStartingScale(float factor, float time, float multiple)
    {
        ContinuousScaleAnimation pulse = null!;
        host.Load("Pulse", rt =>
        {
            pulse = rt.CreateObject("Gem").AddComponent<ContinuousScaleAnimation>();
            pulse.Transform.LocalScale = new Vector3(2f);
            pulse.scaleFactor = factor;
        });
        // A single frame as long as the wanted time brings the clock straight to that point of the
        // swing. From a scale of 2, the factor 0.5 then gives 3 or 1.
        Runtime.Frame(time);

        Assert.Equal(new Vector3(2f), pulse.originalScale);
        var scale = pulse.Transform.LocalScale;
        Assert.Equal(2f * multiple, scale.X, 4);
        Assert.Equal(scale.X, scale.Z);
    }

    [Fact]
    public void TweenSettingsAsset_BuildsAFreshSetOnEveryRead_LinearYoyoOnceByDefault()
    {
        var data = new TweenParamsData();
        var first = data.TweenParams;
        var second = data.TweenParams;

        Assert.NotSame(first, second);
        // The field keeps the set built by the latest read, so holding the first one does not keep
        // it current.
        Assert.Same(second, data.tweenParams);
        Assert.Equal((true, 0f, Ease.Linear, 1, LoopType.Yoyo), (first.AutoKill, first.Delay, first.Ease, first.Loops, first.LoopType));
    }

    [Theory]
    [InlineData(1, 1.0, 2f)]
    [InlineData(2, 2.0, 0f)] // there and back
    [InlineData(0, 2.0, 2f)] // no loop count given plays once
    public void TestTweenParams_MovesItsObjectUpToTwo_WithTheAssetsSettings(int loops, double after, float height)
    {
        TestTweenParams mover = null!;
        host.Load("Tween", rt =>
        {
            mover = rt.CreateObject("Box").AddComponent<TestTweenParams>();
            mover.tweenParams = new TweenParamsData { loopCount = loops };
        });
        // Halfway through a linear one-second move to 2 the height is 1, whatever the loop count.
        Runtime.Frame(0.5);
        Assert.Equal(1f, mover.Transform.Position.Y, 4);

        // The remaining time is run in steps of 0.05: 10 frames up to 1 second, 30 up to 2.
        // Rounding keeps a quotient such as 9.999 from being cut down to 9 and losing a frame.
        Runtime.Frames((int)Math.Round((after - 0.5) / 0.05), 0.05);
        Assert.Equal(height, mover.Transform.Position.Y, 4);
    }
}
