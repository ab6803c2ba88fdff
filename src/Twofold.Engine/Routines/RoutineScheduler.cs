using System.Collections;

namespace Twofold.Engine.Routines;

/// <summary>
/// Runs the timed routines of all behaviours, in the order they were started, once per frame after
/// <c>Update</c> (and the end-of-frame waits after <c>LateUpdate</c>). Allocates nothing per frame; starting a
/// routine reuses the slot of one that has ended (see <see cref="Routine"/>), so only the caller's
/// <see cref="IEnumerator"/> may allocate (an iterator method makes a new one per call).
/// </summary>
public sealed class RoutineScheduler
{
    private readonly GameRuntime runtime;
    private const int SlotsMadeAhead = 32;

    // Room and slots from the start for the routines a race runs at once (rivals' decisions, thrown balls' timers).
    private readonly List<RoutineSlot?> routines = new(2 * SlotsMadeAhead);
    private readonly Stack<RoutineSlot> spare = new(SlotsMadeAhead);
    private bool hasHoles;
    private bool inEndOfFrame;

    internal RoutineScheduler(GameRuntime runtime)
    {
        this.runtime = runtime;
        for (var i = 0; i < SlotsMadeAhead; i++)
        {
            spare.Push(new RoutineSlot());
        }
    }

    /// <summary>Number of routines that have not ended (counted on each read).</summary>
    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var r in routines)
            {
                if (r is { IsFinished: false })
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Starts <paramref name="body"/> as a routine of <paramref name="owner"/>; see <see cref="Behaviour.StartRoutine"/>.</summary>
    public Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var slot = spare.TryPop(out var reused) ? reused : new RoutineSlot();
        slot.Begin(owner, body);
        var handle = new Routine(slot);
        owner.RoutineCount++;
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            runtime.Log.Error($"Routine not started: '{owner.GameObject.Name}' is inactive or destroyed");
            slot.Stop();
            Recycle(slot);
            return handle;
        }

        routines.Add(slot);
        Advance(slot);
        return handle;
    }

    /// <summary>Stops every routine of <paramref name="owner"/>, including one that is running now.</summary>
    public void StopAll(Behaviour owner)
    {
        if (owner.RoutineCount == 0)
        {
            return;
        }

        for (var i = 0; i < routines.Count && owner.RoutineCount > 0; i++)
        {
            var r = routines[i];
            if (r is not null && r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    /// <summary>Stops <paramref name="routine"/> if it still runs; see <see cref="Behaviour.StopRoutine"/>.</summary>
    internal static void Stop(Routine routine) => routine.Slot?.Stop();

    internal void RunFramePhase()
    {
        var frame = runtime.Time.FrameCount;
        var now = runtime.Time.TimeAsDouble + GameTime.Epsilon;
        var realNow = runtime.Time.UnscaledTime + GameTime.Epsilon;

        // Routines started during this pass are appended and looked at too; their yield frame keeps them waiting.
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r is null)
            {
                continue;
            }

            if (r.IsFinished)
            {
                Remove(i);
                continue;
            }

            if (r.Kind == WaitKind.EndOfFrame || r.YieldFrame >= frame)
            {
                continue;
            }

            var ready = r.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.GameTime => r.ResumeAt <= now,
                WaitKind.RealTime => r.ResumeAt <= realNow,
                WaitKind.Until => Test(r, expected: true),
                WaitKind.While => Test(r, expected: false),
                WaitKind.Routine => r.WaitRoutine.IsFinished,
                _ => true,
            };

            if (ready && !r.IsFinished)
            {
                Advance(r);
            }
        }
    }

    internal void RunEndOfFramePhase()
    {
        inEndOfFrame = true;
        try
        {
            var count = routines.Count;
            for (var i = 0; i < count; i++)
            {
                var r = routines[i];
                if (r is { IsFinished: false, Kind: WaitKind.EndOfFrame, InEndOfFramePhase: false })
                {
                    Advance(r);
                }
            }

            for (var i = 0; i < routines.Count; i++)
            {
                var r = routines[i];
                if (r is not null)
                {
                    r.InEndOfFramePhase = false;
                }
            }
        }
        finally
        {
            inEndOfFrame = false;
        }
    }

    internal void Compact()
    {
        if (!hasHoles)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < routines.Count; read++)
        {
            if (routines[read] is { } r)
            {
                routines[write++] = r;
            }
        }

        routines.RemoveRange(write, routines.Count - write);
        hasHoles = false;
    }

    private bool Test(RoutineSlot r, bool expected)
    {
        var condition = r.Kind == WaitKind.Until ? ((WaitUntil)r.WaitObject!).Condition : ((WaitWhile)r.WaitObject!).Condition;
        try
        {
            return condition() == expected;
        }
        catch (Exception e) when (!runtime.RethrowCallbackExceptions)
        {
            runtime.LogCallbackError(r.Owner, "routine condition", e);
            r.Stop();
            return false;
        }
    }

    private void Advance(RoutineSlot r)
    {
        bool moved;
        try
        {
            moved = r.Body.MoveNext();
        }
        catch (Exception e) when (!runtime.RethrowCallbackExceptions)
        {
            runtime.LogCallbackError(r.Owner, "routine", e);
            moved = false;
        }

        if (!moved || r.IsFinished)
        {
            Finish(r);
            return;
        }

        var frame = runtime.Time.FrameCount;
        r.YieldFrame = frame;
        r.WaitObject = null;
        switch (r.Body.Current)
        {
            case WaitForSeconds w:
                r.Kind = WaitKind.GameTime;
                r.ResumeAt = runtime.Time.TimeAsDouble + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.Kind = WaitKind.RealTime;
                r.ResumeAt = runtime.Time.UnscaledTime + w.Seconds;
                break;
            case WaitForEndOfFrame:
                r.Kind = WaitKind.EndOfFrame;
                r.InEndOfFramePhase = inEndOfFrame;
                break;
            case WaitUntil w:
                r.Kind = WaitKind.Until;
                r.WaitObject = w;
                break;
            case WaitWhile w:
                r.Kind = WaitKind.While;
                r.WaitObject = w;
                break;
            case Routine other:
                r.Kind = WaitKind.Routine;
                r.WaitRoutine = other;
                break;
            case IEnumerator nested:
                r.Kind = WaitKind.Routine;
                r.WaitRoutine = Start(r.Owner, nested);
                break;
            default:
                r.Kind = WaitKind.NextFrame;
                break;
        }
    }

    private void Finish(RoutineSlot r)
    {
        r.Stop();
    }

    private void Remove(int index)
    {
        var slot = routines[index]!;
        routines[index] = null;
        hasHoles = true;
        Recycle(slot);
    }

    private void Recycle(RoutineSlot slot)
    {
        slot.Clear();
        spare.Push(slot);
    }
}
