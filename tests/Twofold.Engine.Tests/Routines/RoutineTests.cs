/*
 * Checks how routines start, wait, nest and stop, driving the runtime frame by frame with chosen
 * lengths. Host is the component that owns the routines. A routine takes its first step inside
 * StartRoutine and later steps during frames, so the expected counts include one step from the
 * start itself.
 */
using System.Collections;
using Twofold.Engine.Routines;
using Twofold.Engine.Tests.Support;

namespace Twofold.Engine.Tests.Routines;

public class RoutineTests
{
    private readonly GameRuntime runtime = TestRuntime.Create();
    private readonly Host host;

    public RoutineTests()
    {
        host = runtime.CreateObject("Host").AddComponent<Host>();
    }

    /// <summary>
    /// In the third row 0.25 + 0.05 meets the 0.3 wait on frame 2, so reaching the time exactly
    /// counts as passed. Since 0.3f widens to slightly more than 0.3, a plain comparison in doubles
    /// would resume a frame late. A wait of zero still takes one frame.
    /// </summary>
    public static TheoryData<double[], float, int> Waits => new()
    {
        // frame lengths, wait, frame (1-based) at which the routine resumes
        { [0.1, 0.1, 0.1, 0.1, 0.1, 0.1], 0.5f, 5 },
        { [0.3, 0.3, 0.5], 0.6f, 2 },
        { [0.25, 0.05, 0.05, 0.2], 0.3f, 2 },
        { [0.016, 0.7, 0.016], 0.01f, 1 },
        { [1 / 60.0, 1 / 60.0, 1 / 60.0, 1 / 60.0], 0f, 1 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void WaitForSeconds_EndsOnFirstFrameAtWhichItsTimeHasPassed(double[] frames, float wait, int expectedFrame)
    {
        runtime.Frame(0.0); // the routine starts inside frame 1
        var resumedAt = -1;
        host.StartRoutine(WaitThen(wait, () => resumedAt = runtime.Time.FrameCount));

        foreach (var dt in frames)
        {
            runtime.Frame(dt);
        }

        // Frame 1 was spent before the start, so subtracting it gives the position in the frames
        // array. A routine that did not resume leaves -1 and fails as -2.
        Assert.Equal(expectedFrame, resumedAt - 1);
    }

    [Fact]
    public void StopAllRoutines_FromInsideARoutine_StopsTheCallerToo_ButNotLaterOnes()
    {
        var steps = new List<string>();
        host.StartRoutine(Ticker("other", steps));
        host.StartRoutine(Stopper(steps));
        runtime.Frames(5, 0.1);

        // The two starts log "other" and "stopper". In the first frame "other" ticks once more,
        // then the stopper stops both and starts "fresh", which logs at once but does not step
        // again in that frame. The four remaining frames bring "fresh" to five.
        Assert.Equal(["other", "stopper", "other", "fresh", "fresh", "fresh", "fresh", "fresh"], steps);
        Assert.DoesNotContain("stopper-after", steps);

        IEnumerator Stopper(List<string> log)
        {
            log.Add("stopper");
            yield return null;
            host.StopAllRoutines();
            host.StartRoutine(Ticker("fresh", log));
            yield return null;
            log.Add("stopper-after");
        }
    }

    [Fact]
    public void Deactivation_EndsRoutinesForGood()
    {
        var ticks = 0;
        host.StartRoutine(Counter(() => ticks++));
        runtime.Frames(3, 0.1);
        host.GameObject.SetActive(false);
        // Reactivating the object must not revive the routine, so the next three frames add no
        // ticks.
        host.GameObject.SetActive(true);
        runtime.Frames(3, 0.1);
        Assert.Equal(4, ticks); // the first step at start plus three frames
    }

    [Fact]
    public void Routine_CanWaitForAnotherRoutine_AndForAConditionAndEndOfFrame()
    {
        var order = new List<string>();
        var gate = false;
        host.StartRoutine(Outer());
        runtime.Frame(0.1);
        // The condition reads the captured variable when it is evaluated, so the inner routine is
        // released by this assignment and the outer one continues after it.
        gate = true;
        runtime.Frames(4, 0.1);

        Assert.Equal(["inner-start", "inner-end", "outer-after-inner", "end-of-frame"], order);

        IEnumerator Outer()
        {
            yield return Inner();
            order.Add("outer-after-inner");
            yield return WaitForEndOfFrame.Instance;
            order.Add("end-of-frame");
        }

        IEnumerator Inner()
        {
            order.Add("inner-start");
            yield return new WaitUntil(() => gate);
            order.Add("inner-end");
        }
    }

    [Fact]
    public void StartRoutine_OnInactiveObject_RunsNothing()
    {
        var ran = false;
        host.GameObject.SetActive(false);
        // An inactive host still returns a handle, one that is already finished.
        var r = host.StartRoutine(WaitThen(0, () => ran = true));
        runtime.Frames(2, 0.1);
        Assert.True(r.IsFinished);
        Assert.False(ran);
    }

    private static IEnumerator WaitThen(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    [Fact]
    public void AnEndedRoutinesHandle_StaysFinished_AndCannotStopTheRoutineThatReusesItsSlot()
    {
        var old = host.StartRoutine(Counter(() => { }));
        host.StopRoutine(old);
        runtime.Frame(0.1); // the ended routine leaves the list; its slot is free
        var ticks = 0;
        var fresh = host.StartRoutine(Counter(() => ticks++));

        // The stale handle is used again on purpose: fresh must still make its step at the start
        // plus three frames.
        host.StopRoutine(old);
        runtime.Frames(3, 0.1);

        Assert.True(old.IsFinished);
        Assert.False(fresh.IsFinished);
        Assert.NotEqual(old, fresh);
        Assert.Equal(4, ticks);
        // A handle that was never given out also counts as finished.
        Assert.True(default(Routine).IsFinished);
    }

    /// <summary>
    /// Runs until it is stopped, logging once per step, so the log shows how many steps it was
    /// given.
    /// </summary>
    private static IEnumerator Ticker(string name, List<string> log)
    {
        while (true)
        {
            log.Add(name);
            yield return null;
        }
    }

    private static IEnumerator Counter(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    private sealed class Host : Behaviour;
}
