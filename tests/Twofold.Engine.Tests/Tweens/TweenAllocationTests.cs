/*
 * Checks that running tweens allocates no managed memory, both in steady frames and when many end
 * together. Each test builds a runtime that rethrows callback exceptions, creates its tweens and
 * runs a few frames to get first-use work done. It then compares two
 * GC.GetAllocatedBytesForCurrentThread readings taken around the measured frames. That counter
 * covers the calling thread alone, and the class joins the MeasuredAlone collection so that no
 * other test runs beside it.
 */
using System.Numerics;
using Twofold.Engine.Rendering;
using Twofold.Engine.Tests.Support;
using Twofold.Engine.Tweens;

namespace Twofold.Engine.Tests.Tweens;

[Collection(nameof(MeasuredAlone))]
public class TweenAllocationTests
{
    [Fact]
    public void SteadyFrames_With200Tweens_AllocateNothing()
    {
        var runtime = new GameRuntime { RethrowCallbackExceptions = true };
        var material = new Material("paint", Color.Black);
        var value = 0f;
        var updates = 0;
        var completions = 0;
        var finite = new List<Tween>();
        for (var i = 0; i < 200; i++)
        {
            var t = runtime.CreateObject($"o{i}").Transform;
            var tween = (i % 5) switch
            {
                0 => t.TweenPosition(new Vector3(i, 1f, 2f), 0.5f),
                1 => t.TweenLocalRotation(new Vector3(0f, 90f, 0f), 0.7f),
                2 => t.TweenScale(Vector3.One * 2f, 0.3f).SetUpdate(true),
                3 => material.TweenColor(runtime.Tweens, Color.White, 0.4f),
                _ => runtime.Tweens.To(() => value, v => value = v, 1f, 0.6f).OnUpdate(() => updates++),
            };

            // Every tenth tween ends inside the measured frames, so removal is measured too.
            if (i % 10 == 0)
            {
                // These are all 0.5 s position tweens, since a multiple of ten is also one of
                // five. Loop counts run from 10 (i = 0) to 29 (i = 190), so they end between 5 s
                // and 14.5 s, inside the 25 s measured below.
                tween.SetLoops(10 + i / 10, LoopType.Restart).OnComplete(() => completions++);
                finite.Add(tween);
            }
            else
            {
                tween.SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack);
            }
        }

        runtime.Frames(10, 1.0 / 60.0); // warm-up: first reads of start values, JIT

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            runtime.Frame(0.25);
        }

        // Read before the asserts, whose own allocations would otherwise be counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(finite.TrueForAll(static t => t.IsComplete));
        Assert.Equal(finite.Count, completions);
        Assert.Equal(180, runtime.Tweens.ActiveCount);
        Assert.True(updates > 0);
    }

    [Fact]
    public void APeakOfOneKind_EndingAtOnce_AllocatesNothing_AndTheNextPeakReusesItAll()
    {
        const int Peak = 100;
        var runtime = new GameRuntime { RethrowCallbackExceptions = true };
        var targets = new Transform[Peak];
        for (var i = 0; i < Peak; i++)
        {
            targets[i] = runtime.CreateObject($"o{i}").Transform;
        }

        // Far more than the pool makes ahead: the extra ones are made now, and their room to come back with them.
        for (var i = 0; i < Peak; i++)
        {
            targets[i].TweenPosition(new Vector3(i, 1f, 0f), 0.5f);
        }

        runtime.Frame(1.0 / 60.0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // One second of frames against 0.5 s tweens, so all 100 end inside the count.
        runtime.Frames(60, 1.0 / 60.0);
        var ending = GC.GetAllocatedBytesForCurrentThread() - before;

        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Peak; i++)
        {
            // Creation falls inside the count here, so a tween that was not reused would show up
            // in it.
            targets[i].TweenPosition(Vector3.Zero, 0.5f);
        }

        runtime.Frames(60, 1.0 / 60.0);
        var again = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((0L, 0L), (ending, again));
        Assert.Equal(0, runtime.Tweens.ActiveCount);
        Assert.Equal(Vector3.Zero, targets[Peak - 1].Position);
    }
}
