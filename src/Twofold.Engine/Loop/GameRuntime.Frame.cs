namespace Twofold.Engine;

public sealed partial class GameRuntime
{
    /// <summary>
    /// Runs one frame of <paramref name="deltaSeconds"/> real seconds (scaled by
    /// <see cref="GameTime.TimeScale"/> for game time). See the class remarks for the order of the phases.
    /// </summary>
    public void Frame(double deltaSeconds)
    {
        if (InFrame)
        {
            throw new InvalidOperationException("Frame is not re-entrant.");
        }

        if (!(deltaSeconds >= 0) || double.IsInfinity(deltaSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(deltaSeconds), deltaSeconds, "A frame lasts a finite, non-negative time.");
        }

        InFrame = true;
        try
        {
            Time.BeginFrame(deltaSeconds);
            Input.BeginFrame();
            RunPendingStarts();
            RunFixedSteps();
            RunPendingStarts();
            RunUpdates();
            Routines.RunFramePhase();
            Tweens.Update(Time.FrameDeltaTime, Time.UnscaledDeltaTime);
            RunLateUpdates();
            Routines.RunEndOfFramePhase();
            ProcessDelayedDestroys();
            ProcessDestroyQueues();
            updates.Compact();
            lateUpdates.Compact();
            fixedUpdates.Compact();
            Routines.Compact();
            CompactObjects();
        }
        finally
        {
            InFrame = false;
        }

        Scenes.ProcessEndOfFrame();
    }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="deltaSeconds"/> each.</summary>
    public void Frames(int count, double deltaSeconds)
    {
        for (var i = 0; i < count; i++)
        {
            Frame(deltaSeconds);
        }
    }

    private void RunFixedSteps()
    {
        var fixedDelta = Time.FixedDeltaTime;
        var steps = 0;
        while (Time.FixedAccumulator + GameTime.Epsilon >= fixedDelta)
        {
            if (steps == Time.MaxFixedStepsPerFrame)
            {
                // Drop whole steps we cannot afford; keep the fraction so the cadence stays even.
                Time.FixedAccumulator %= fixedDelta;
                break;
            }

            Time.FixedAccumulator -= fixedDelta;
            steps++;
            Time.AdvanceFixed();
            RunPendingStarts();
            Time.InFixedStep = true;
            try
            {
                RunFixedUpdates();
                var systemsFrom = System.Diagnostics.Stopwatch.GetTimestamp();
                for (var i = 0; i < fixedStepSystems.Count; i++)
                {
                    fixedStepSystems[i].FixedStep(fixedDelta);
                }

                FixedStepSystemTicks += System.Diagnostics.Stopwatch.GetTimestamp() - systemsFrom;
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
    }

    private void RunPendingStarts()
    {
        if (pendingStarts.Count == 0)
        {
            return;
        }

        // Starts may enable more behaviours; those are appended and run in the same pass.
        for (var i = 0; i < pendingStarts.Count; i++)
        {
            var b = pendingStarts[i];
            b.StartPending = false;
            if (b.Started || b.IsDestroyed || !b.IsTakingPart)
            {
                continue;
            }

            b.Started = true;
            try
            {
                b.Start();
            }
            catch (Exception e) when (!RethrowCallbackExceptions)
            {
                LogCallbackError(b, nameof(Behaviour.Start), e);
            }
        }

        pendingStarts.Clear();
    }

    private void RunFixedUpdates() => RunPhase(fixedUpdates, CallbackPhase.FixedUpdate);

    private void RunUpdates() => RunPhase(updates, CallbackPhase.Update);

    private void RunLateUpdates() => RunPhase(lateUpdates, CallbackPhase.LateUpdate);

    private void RunPhase(BehaviourList list, CallbackPhase phase)
    {
        // Behaviours enabled during the phase are appended past the count and wait for the next frame.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || b.IsDestroyed || !b.Started)
            {
                continue;
            }

            try
            {
                switch (phase)
                {
                    case CallbackPhase.FixedUpdate:
                        b.FixedUpdate();
                        break;
                    case CallbackPhase.Update:
                        b.Update();
                        break;
                    default:
                        b.LateUpdate();
                        break;
                }
            }
            catch (Exception e) when (!RethrowCallbackExceptions)
            {
                LogCallbackError(b, phase.ToString(), e);
            }
        }
    }

    internal void LogCallbackError(Component c, string callback, Exception e) =>
        Log.Error($"{c.GetType().Name}.{callback} on '{c.GameObject.Name}' threw", e);

    private enum CallbackPhase
    {
        FixedUpdate,
        Update,
        LateUpdate,
    }
}
