/*
 * Drives tweens through GameRuntime frames and checks their values, flags and callback counts. A
 * test creates tweens with the Transform and Material helpers, or with Tweens.To over a getter and
 * setter of a local variable, then steps time with Frame or Frames. Apart from Complete and a
 * completing Kill, a tween writes its value only while a frame runs, so expected values follow
 * from the step lengths and the ease. Tests that set no ease get OutQuad; many choose Linear to
 * keep the arithmetic simple.
 */
using System.Numerics;
using Twofold.Engine.Rendering;
using Twofold.Engine.Tweens;

namespace Twofold.Engine.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// New for each test case, since xUnit builds a new instance each time. Rethrowing lets an
    /// exception inside a setter or callback fail the test instead of being logged.
    /// </summary>
    private readonly GameRuntime runtime = new() { RethrowCallbackExceptions = true };

    private Transform NewTransform(Vector3 position = default)
    {
        var t = runtime.CreateObject("tweened").Transform;
        t.Position = position;
        return t;
    }

    /// <summary>
    /// For values partway through a tween, where rounding is expected. Final values are mostly
    /// compared with Assert.Equal, because a tween must land on its end value exactly.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void UnevenFrames_CompleteExactlyOnceAtTheFrameThatReachesTheEnd()
    {
        var t = NewTransform();
        var end = new Vector3(10f, -3f, 0.7f);
        var completions = 0;
        var tween = t.TweenPosition(end, 1f).OnComplete(() => completions++);

        runtime.Frame(0.3);
        runtime.Frame(0.3);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, completions);
        // The start is zero, so the position is the end scaled by 1 − 0.4² = 0.84.
        Near(end * Easing.Evaluate(Ease.OutQuad, 0.6f), t.Position); // default easing is OutQuad

        // Brings the total to 1.1 s, past the one-second duration; the surplus must not carry the
        // value beyond the end.
        runtime.Frame(0.5);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.Equal(end, t.Position);

        // The finished tween has left the runner, so further frames neither call back nor count it
        // as active.
        runtime.Frames(3, 0.5);
        Assert.Equal(1, completions);
        Assert.Equal(0, runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void Yoyo_TwoLoops_GoesThereAndBack_EasingEachLegInItsOwnDirection()
    {
        var start = new Vector3(1f, 2f, 3f);
        var end = new Vector3(5f, 6f, 7f);
        var t = NewTransform(start);
        var completions = 0;
        var tween = t.TweenPosition(end, 1f).SetLoops(2, LoopType.Yoyo).OnComplete(() => completions++);

        runtime.Frame(0.5);
        Near(Vector3.Lerp(start, end, 0.75f), t.Position);
        runtime.Frame(0.5);
        Near(end, t.Position);
        Assert.Equal(1, tween.CompletedLoops);
        runtime.Frame(0.25); // a quarter into the way back: OutQuad(0.25) of the way from end to start
        // X is 5 − 4·0.4375 = 3.25. Playing the first leg backwards in time would instead use
        // OutQuad(0.75) = 0.9375 and give 4.75.
        Near(Vector3.Lerp(end, start, 0.4375f), t.Position);
        Assert.Equal(0, completions);
        runtime.Frame(0.75);
        Assert.Equal(start, t.Position);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Restart_Loops_JumpBackToTheStartEachLeg()
    {
        var x = 2f;
        var completions = 0;
        var tween = runtime.Tweens.To(() => x, v => x = v, 6f, 1f)
            .SetEase(Ease.Linear).SetLoops(3).OnComplete(() => completions++);

        runtime.Frames(5, 0.25); // 1.25 s: a quarter into the second leg
        // One leg runs from 2 to 6, so a quarter of the second leg gives 2 + 0.25·4 = 3. SetLoops
        // without a loop type restarts each leg.
        Assert.Equal(3f, x, 5);
        Assert.Equal(1, tween.CompletedLoops);
        runtime.Frames(6, 0.25); // 2.75 s
        Assert.Equal(5f, x, 5);
        Assert.Equal(0, completions);
        // Reaches 3 s exactly: the last leg stays at its end value and does not jump back to 2.
        runtime.Frame(0.25);
        Assert.Equal(6f, x);
        Assert.Equal(3, tween.CompletedLoops);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void InfiniteLoops_NeverComplete()
    {
        var x = 0f;
        var tween = runtime.Tweens.To(() => x, v => x = v, 1f, 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);
        // Each frame covers one whole leg of 0.1 s, so the loop count must match the frame count
        // without drifting.
        runtime.Frames(105, 0.1);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(105, tween.CompletedLoops);
        Assert.Equal(1f, x, 5); // an odd number of legs ends at the far end
    }

    [Fact]
    public void Delay_WaitsThenReadsTheStartValue_LeftoverTimeCounts()
    {
        var t = NewTransform();
        t.TweenPosition(new Vector3(10f, 0f, 0f), 1f).SetDelay(0.5f).SetEase(Ease.Linear);

        runtime.Frame(0.3);
        Assert.Equal(Vector3.Zero, t.Position);
        t.Position = new Vector3(2f, 0f, 0f); // moved during the delay: this is the start value
        runtime.Frame(0.3); // delay passes at 0.5; 0.1 s of playing
        // The start is 2 and the distance 8, so 0.1 s of linear play gives 2 + 0.1·8 = 2.8.
        Near(new Vector3(2.8f, 0f, 0f), t.Position);
        runtime.Frame(0.9);
        Assert.Equal(new Vector3(10f, 0f, 0f), t.Position);
    }

    [Fact]
    public void ZeroDuration_CompletesOnItsFirstUpdate_WithTheEndValue()
    {
        var x = 0f;
        var completions = 0;
        runtime.Tweens.To(() => x, v => x = v, 4f, 0f).OnComplete(() => completions++);
        Assert.Equal(0f, x); // nothing happens before the tween phase
        // A frame of zero length is enough to finish a tween of zero duration.
        runtime.Frame(0.0);
        Assert.Equal(4f, x);
        Assert.Equal(1, completions);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Kill_WithoutCompleting_LeavesTheValueAndSkipsTheCallback(bool throughRunner)
    {
        var t = NewTransform();
        var other = NewTransform();
        var completions = 0;
        var tween = t.TweenPosition(Vector3.One, 1f).OnComplete(() => completions++);
        // Targets another transform, to show that a kill by target leaves other targets' tweens
        // running to their end.
        var untouched = other.TweenPosition(Vector3.One, 1f);
        runtime.Frame(0.5);
        var midway = t.Position;

        if (throughRunner)
        {
            // Returns the number of tweens it killed.
            Assert.Equal(1, runtime.Tweens.Kill(t));
        }
        else
        {
            tween.Kill();
        }

        runtime.Frames(4, 0.5);
        Assert.Equal(midway, t.Position);
        Assert.Equal(0, completions);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.True(untouched.IsComplete);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Completing_JumpsToTheEndAndCallsBackOnce(bool throughRunner)
    {
        var t = NewTransform();
        var completions = 0;
        // The long delay means the tween is completed before it has started to play, and it must
        // still reach its end value.
        var tween = t.TweenPosition(new Vector3(3f, 4f, 5f), 1f).SetDelay(2f).OnComplete(() => completions++);
        runtime.Frame(0.5); // still in its delay

        if (throughRunner)
        {
            Assert.Equal(1, runtime.Tweens.Kill(t, complete: true));
        }
        else
        {
            tween.Complete();
        }

        Assert.Equal(new Vector3(3f, 4f, 5f), t.Position);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
        // Completing again does nothing, so the callback count stays at one.
        tween.Complete();
        runtime.Frames(5, 0.5);
        Assert.Equal(1, completions);
    }

    [Theory]
    [InlineData("object")]
    [InlineData("component")]
    [InlineData("material")]
    public void DestroyedTarget_StopsSilently(string kind)
    {
        var t = NewTransform();
        var material = new Material("paint", Color.Black);
        var x = 0f;
        var calls = 0;
        // The component case passes its target explicitly, because the getter and setter alone do
        // not tell the runner whose lifetime to follow.
        var tween = kind switch
        {
            "object" => t.TweenPosition(Vector3.One, 1f),
            "component" => runtime.Tweens.To(() => x, v => x = v, 1f, 1f, target: t.GameObject.AddComponent<Marker>()),
            _ => material.TweenColor(runtime.Tweens, Color.White, 1f),
        };
        // An update adds 1 and a completion adds 100, so one counter shows both: a total of 1
        // means a single update and no completion.
        tween.OnUpdate(() => calls++).OnComplete(() => calls += 100);
        runtime.Frame(0.5);
        Assert.Equal(1, calls);
        var (position, value, color) = (t.Position, x, material.Color);

        if (kind == "material")
        {
            // The material is marked through its flag, with no call to the runtime, so the runner
            // has to notice the flag by itself.
            material.IsDestroyed = true;
        }
        else
        {
            runtime.Destroy(t.GameObject);
        }

        runtime.Frames(3, 0.5);
        Assert.Equal(1, calls);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        // Compares all three values; whichever one the tween was driving must stay where the last
        // frame before destruction left it.
        Assert.Equal((position, value, color), (t.Position, x, material.Color));
    }

    [Fact]
    public void TwoTweensOnOneProperty_BothRunInCreationOrder_TheLaterWins()
    {
        var x = 0f;
        var writes = new List<string>();
        var first = runtime.Tweens.To(() => x, v => { x = v; writes.Add("first"); }, 10f, 1f).SetEase(Ease.Linear);
        var second = runtime.Tweens.To(() => x, v => { x = v; writes.Add("second"); }, -10f, 1f).SetEase(Ease.Linear);

        // The second tween reads its start only when it first updates, after the first has already
        // written 5 in the same frame.
        runtime.Frame(0.5);
        Assert.Equal(["first", "second"], writes);
        Assert.Equal(-2.5f, x, 5); // second started from first's 5 and went halfway to −10
        runtime.Frame(0.5);
        Assert.Equal(["first", "second", "first", "second"], writes);
        Assert.True(first.IsComplete && second.IsComplete);
        Assert.Equal(-10f, x);
    }

    [Fact]
    public void LocalY_ChangesOnlyY()
    {
        // The parent's offset makes local and world Y differ by 100, so a tween that wrote the
        // world value would miss the expected local one.
        var parent = NewTransform(new Vector3(100f, 100f, 100f));
        var t = runtime.CreateObject("child", parent).Transform;
        t.LocalPosition = new Vector3(1f, 2f, 3f);
        t.TweenLocalY(8f, 1f).SetEase(Ease.Linear);

        runtime.Frame(0.5);
        Near(new Vector3(1f, 5f, 3f), t.LocalPosition);
        // X and Z change in mid-tween; a tween that stored the whole vector at its start would put
        // 1 and 3 back.
        t.LocalPosition = t.LocalPosition with { X = 9f, Z = -4f };
        runtime.Frame(0.5);
        Assert.Equal(new Vector3(9f, 8f, -4f), t.LocalPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EulerRotation_TakesTheShortWayThroughZero(bool world)
    {
        // The parent is turned by 90 degrees, so mixing up local and world rotation would show as
        // a wrong yaw.
        var parent = NewTransform();
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var t = runtime.CreateObject("child", parent).Transform;
        if (world)
        {
            t.WorldEulerAngles = new Vector3(0f, 350f, 0f);
            t.TweenRotation(new Vector3(0f, 370f, 0f), 1f).SetEase(Ease.Linear); // 370 reads as 10
        }
        else
        {
            t.LocalEulerAngles = new Vector3(0f, 350f, 0f);
            t.TweenLocalRotation(new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);
        }

        // The short way from 350 to 10 is 20 degrees, so a quarter of it gives 355 and a half
        // gives 0. The long way would pass through 180.
        float Yaw() => (world ? t.WorldEulerAngles : t.LocalEulerAngles).Y;
        runtime.Frame(0.25);
        Assert.InRange(Yaw(), 354.99f, 355.01f);
        runtime.Frame(0.25);
        // At the crossing, rounding may leave the yaw just above 0 or just below 360, and both are
        // right.
        Assert.True(Yaw() < 0.01f || Yaw() > 359.99f, $"yaw {Yaw()}");
        runtime.Frame(0.5);
        Assert.InRange(Yaw(), 9.99f, 10.01f);
    }

    [Fact]
    public void QuaternionRotation_AndScale_AndColours_ReachTheirValues()
    {
        var t = NewTransform();
        // Alpha starts at 0 as well, so the colour check covers all four channels.
        var material = new Material("paint", new Color(0f, 0f, 0f, 0f));
        var color = Color.White;
        var v = Vector3.Zero;
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        var tweens = new[]
        {
            t.TweenLocalRotation(target, 1f),
            t.TweenScale(new Vector3(2f, 3f, 4f), 1f),
            material.TweenColor(runtime.Tweens, new Color(1f, 0.5f, 0.25f, 1f), 1f),
            runtime.Tweens.To(() => color, c => color = c, Color.Red, 1f),
            runtime.Tweens.To(() => v, x => v = x, new Vector3(-1f, -2f, -3f), 1f),
        };
        foreach (var tween in tweens)
        {
            tween.SetEase(Ease.Linear);
        }

        runtime.Frame(0.5);
        // W is the cosine of half the angle, so 2·acos(W) recovers the angle: half of the
        // one-radian turn.
        Assert.InRange(2f * MathF.Acos(t.LocalRotation.W), 0.499f, 0.501f);
        Near(new Vector3(1.5f, 2f, 2.5f), t.LocalScale);
        Assert.Equal(new Color(0.5f, 0.25f, 0.125f, 0.5f), material.Color);
        Assert.Equal(new Color(1f, 0.5f, 0.5f), color);
        Assert.Equal(new Vector3(-0.5f, -1f, -1.5f), v);

        runtime.Frame(0.5);
        // A dot product near 1 means the two unit quaternions agree in rotation and in sign.
        Assert.InRange(Quaternion.Dot(target, t.LocalRotation), 0.999999f, 1.000001f);
        Assert.Equal(new Vector3(2f, 3f, 4f), t.LocalScale);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 1f), material.Color);
        Assert.Equal(Color.Red, color);
        Assert.Equal(new Vector3(-1f, -2f, -3f), v);
        // The Transform and Material helpers record the object they animate as the tween's target.
        Assert.Same(t, tweens[0].Target);
        Assert.Same(material, tweens[2].Target);
    }

    [Fact]
    public void Settings_AreCopied_AndAutoKillOffKeepsACompletedTweenForRestart()
    {
        var settings = new TweenSettings { AutoKill = false, Delay = 0.5f, Ease = Ease.Linear, Loops = 2, LoopType = LoopType.Yoyo };
        var x = 0f;
        var completions = 0;
        var tween = runtime.Tweens.To(() => x, v => x = v, 8f, 1f).SetAs(settings).OnComplete(() => completions++);
        // Changed after SetAs, so the tween must still report 2 loops.
        settings.Loops = 5;
        Assert.Equal((false, 0.5f, Ease.Linear, 2, LoopType.Yoyo), (tween.AutoKill, tween.Delay, tween.Ease, tween.Loops, tween.LoopType));

        // The whole first frame is spent on the 0.5 s delay. The next two frames play one leg
        // each: out to 8, then back to 0.
        runtime.Frame(0.5);
        Assert.Equal(0f, x);
        runtime.Frame(1.0);
        Assert.Equal(8f, x);
        runtime.Frame(1.0);
        Assert.Equal(0f, x);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
        // With AutoKill off, a tween can be complete and active at once, which is what lets
        // Restart work later.
        Assert.True(tween.IsActive);

        x = 3f; // a kept tween holds still
        runtime.Frame(1.0);
        Assert.Equal(3f, x);

        tween.Restart();
        Assert.False(tween.IsComplete);
        runtime.Frame(1.0); // delay again, then half a leg from the start value read first (0)
        // Half of the way from 0 to 8. Reading the start again would have begun at 3 and given
        // 5.5.
        Assert.Equal(4f, x, 5);
        // Only 1.5 s of the two legs remain, so this frame completes the tween a second time.
        runtime.Frame(2.0);
        Assert.Equal(2, completions);
        tween.Kill();
        Assert.False(tween.IsActive);
        x = 5f;
        tween.Restart(); // a killed tween stays dead
        runtime.Frame(1.0);
        Assert.Equal(5f, x);
    }

    [Fact]
    public void TimeScaleZero_HoldsScaledTweens_ButNotThoseOnUnscaledTime()
    {
        var scaled = 0f;
        var unscaled = 0f;
        runtime.Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        var realTime = runtime.Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        // Set after both tweens exist, so the scale is applied as frames run and not fixed at
        // creation.
        runtime.Time.TimeScale = 0f;

        runtime.Frame(0.5);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 5);
        runtime.Frame(0.5);
        Assert.True(realTime.IsComplete);
        Assert.Equal(0f, scaled);

        runtime.Time.TimeScale = 2f;
        runtime.Frame(0.25);
        // A quarter second at double speed is half a second of scaled time. The two frames at
        // scale zero added nothing.
        Assert.Equal(0.5f, scaled, 5);
    }

    [Fact]
    public void CreationFrame_UpdateAndRoutinesMoveTheSameFrame_LateUpdateAndCallbacksTheNext()
    {
        var host = runtime.CreateObject("host").AddComponent<Spawner>();
        float early = 0f, late = 0f, chained = 0f;
        Tween? next = null;
        // Made in Update, before the tween phase, so it already moves in this frame. Its
        // completion callback runs inside the tween phase, and the tween created there waits for
        // the next frame.
        host.InUpdate = () => runtime.Tweens.To(() => early, v => early = v, 1f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => next = runtime.Tweens.To(() => chained, v => chained = v, 1f, 1f).SetEase(Ease.Linear));
        // LateUpdate comes after the tween phase, so this one still reads 0 after its first frame
        // and 0.5 after the second.
        host.InLateUpdate = () => runtime.Tweens.To(() => late, v => late = v, 1f, 1f).SetEase(Ease.Linear);

        runtime.Frame(0.5);
        Assert.Equal((0.5f, 0f), (early, late));
        runtime.Frame(0.5);
        Assert.Equal((1f, 0.5f), (early, late));
        Assert.NotNull(next);
        Assert.Equal(0f, chained);
        runtime.Frame(0.25);
        Assert.Equal(0.25f, chained, 5);
    }

    [Fact]
    public void ThrowingSetter_IsLoggedAndKilled_OthersGoOn()
    {
        // With rethrowing off, the exception does not leave Frame. The failing tween was created
        // first, so the good one moving in the same frame shows that the runner carried on.
        runtime.RethrowCallbackExceptions = false;
        var x = 0f;
        var bad = runtime.Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        var good = runtime.Tweens.To(() => x, v => x = v, 1f, 1f);

        runtime.Frame(0.5);
        Assert.False(bad.IsActive);
        Assert.True(x > 0f);
        runtime.Frame(0.5);
        Assert.True(good.IsComplete);
    }

    [Fact]
    public void ThrowingCallback_IsRethrownWhenAsked_AndTheTweenIsKilled()
    {
        var bad = runtime.Tweens.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        Assert.Throws<InvalidOperationException>(() => runtime.Frame(0.5));
        Assert.False(bad.IsActive);
        // Must not throw again: the tween was killed although its own completion callback failed.
        runtime.Frame(0.5);
    }

    [Fact]
    public void AStaleHandle_KeepsItsFinalStateUntilReused_ThenLeavesTheNewTweenAlone()
    {
        var t = NewTransform();
        var old = t.TweenPosition(Vector3.One, 0.1f);
        runtime.Frame(0.2);
        Assert.True(old.IsComplete);
        Assert.Same(t, old.Target);

        // Takes over the record that the finished tween used, which turns the old handle stale.
        var fresh = t.TweenPosition(new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear);
        Assert.True(old.IsStale);
        Assert.False(old.IsActive || old.IsComplete);
        Assert.Null(old.Target);
        // Calls through a stale handle have no effect. Had this reached the new tween, it would
        // have jumped straight to its end at (4, 0, 0).
        old.SetLoops(-1).Kill(complete: true);
        // Arguments are still validated on a stale handle.
        Assert.Throws<ArgumentOutOfRangeException>(() => old.SetDelay(-1f));

        runtime.Frame(0.5);
        Assert.True(fresh.IsActive);
        // Starts from (1, 1, 1), where the first tween ended, and is halfway to (4, 0, 0).
        Near(new Vector3(2.5f, 0.5f, 0.5f), t.Position);
        Assert.False(default(Tween).IsActive);
    }

    [Fact]
    public void InvalidArguments_AreRejected()
    {
        var t = NewTransform();
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenPosition(Vector3.One, -1f));
        // NaN needs a case of its own, because a plain check for less than zero is false for it.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenPosition(Vector3.One, float.NaN));
        var tween = t.TweenPosition(Vector3.One, 1f);
        // −1 stands for endless looping, so the refused counts tried here are 0 and −2.
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(-2));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetDelay(-0.1f));
    }

    /// <summary>
    /// Has no behaviour; it gives a tween a component target that goes away with its game object.
    /// </summary>
    private sealed class Marker : Component
    {
    }

    /// <summary>
    /// Runs an action once, from inside a chosen phase of the frame, so a test can create tweens at
    /// that point.
    /// </summary>
    private sealed class Spawner : Behaviour
    {
        public Action? InUpdate;
        public Action? InLateUpdate;

        protected internal override void Update()
        {
            // The field is cleared before the call, so the action does not run again in later
            // frames, even if it throws.
            var a = InUpdate;
            InUpdate = null;
            a?.Invoke();
        }

        protected internal override void LateUpdate()
        {
            var a = InLateUpdate;
            InLateUpdate = null;
            a?.Invoke();
        }
    }
}
