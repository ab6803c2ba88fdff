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
                for (var i = 0; i < fixedStepSystems.Count; i++)
                {
                    fixedStepSystems[i].FixedStep(fixedDelta);
                }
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

    private void RunFixedUpdates()
    {
        var count = fixedUpdates.Count;
        for (var i = 0; i < count; i++)
        {
            var b = fixedUpdates[i];
            if (b is null || b.IsDestroyed || !b.Started)
            {
                continue;
            }

            try
            {
                b.FixedUpdate();
            }
            catch (Exception e) when (!RethrowCallbackExceptions)
            {
                LogCallbackError(b, nameof(Behaviour.FixedUpdate), e);
            }
        }
    }

    private void RunUpdates()
    {
        var count = updates.Count;
        for (var i = 0; i < count; i++)
        {
            var b = updates[i];
            if (b is null || b.IsDestroyed || !b.Started)
            {
                continue;
            }

            try
            {
                b.Update();
            }
            catch (Exception e) when (!RethrowCallbackExceptions)
            {
                LogCallbackError(b, nameof(Behaviour.Update), e);
            }
        }
    }

    private void RunLateUpdates()
    {
        var count = lateUpdates.Count;
        for (var i = 0; i < count; i++)
        {
            var b = lateUpdates[i];
            if (b is null || b.IsDestroyed || !b.Started)
            {
                continue;
            }

            try
            {
                b.LateUpdate();
            }
            catch (Exception e) when (!RethrowCallbackExceptions)
            {
                LogCallbackError(b, nameof(Behaviour.LateUpdate), e);
            }
        }
    }

    internal void LogCallbackError(Component c, string callback, Exception e) =>
        Log.Error($"{c.GetType().Name}.{callback} on '{c.GameObject.Name}' threw", e);
}
