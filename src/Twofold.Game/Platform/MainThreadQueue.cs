using System.Collections.Concurrent;

namespace Twofold.Game.Platform;

/// <summary>Brings actions from any thread onto the game's thread.</summary>
public interface IMainThreadExecutor
{
    /// <summary>Queues an action; safe from any thread. It runs during a later frame.</summary>
    void Enqueue(Action action);

    /// <summary>
    /// Runs the actions queued so far. The game calls it once per frame from its update, on its own thread;
    /// an executor that drives itself may do nothing here.
    /// </summary>
    void RunPending();
}

/// <summary>A lock-free queue drained by the game once per frame.</summary>
public sealed class MainThreadQueue : IMainThreadExecutor
{
    private readonly ConcurrentQueue<Action> pending = new();

    /// <summary>Actions waiting for the next frame.</summary>
    public int PendingCount => pending.Count;

    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        pending.Enqueue(action);
    }

    public void RunPending()
    {
        // Only what was queued before this frame's pass: an action that queues another must not spin here.
        for (var n = pending.Count; n > 0 && pending.TryDequeue(out var action); n--)
        {
            action();
        }
    }
}
