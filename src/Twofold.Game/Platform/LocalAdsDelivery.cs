using System.Diagnostics;

namespace Twofold.Game.Platform;

/// <summary>
/// The thread <see cref="LocalAdsSdk"/> answers on, one for the process: each call waits in a list until its
/// time and then runs there, earliest first and in the order given when due together. Queueing a load makes
/// nothing once the list has room, where a task per load made several objects on the game's thread.
/// </summary>
internal sealed class LocalAdsDelivery
{
    public static readonly LocalAdsDelivery Shared = new();

    private readonly object gate = new();
    // Room for start-up's loads and a level's, so the list never grows in play.
    private readonly List<LocalAdsCall> waiting = new(16);
    private bool started;

    /// <summary>Runs <paramref name="call"/> on the delivery thread once <paramref name="delay"/> has passed.</summary>
    public void Add(TimeSpan delay, LocalAdsCall call)
    {
        var dueAt = Stopwatch.GetTimestamp() + (long)(delay.TotalSeconds * Stopwatch.Frequency);
        lock (gate)
        {
            waiting.Add(call with { DueAt = dueAt });
            if (!started)
            {
                started = true;
                new Thread(Run) { IsBackground = true, Name = "local ads SDK" }.Start();
            }

            Monitor.Pulse(gate);
        }
    }

    private void Run()
    {
        while (true)
        {
            LocalAdsCall next;
            lock (gate)
            {
                TimeSpan wait;
                while (!TryTakeDue(out next, out wait))
                {
                    Monitor.Wait(gate, wait);
                }
            }

            try
            {
                next.Deliver();
            }
            catch (Exception)
            {
                // As a faulted task's exception was before: an answer's fault must not end the SDK's thread, or the game.
            }
        }
    }

    private bool TryTakeDue(out LocalAdsCall due, out TimeSpan wait)
    {
        due = default;
        wait = Timeout.InfiniteTimeSpan;
        if (waiting.Count == 0)
        {
            return false;
        }

        var first = 0;
        for (var i = 1; i < waiting.Count; i++)
        {
            if (waiting[i].DueAt < waiting[first].DueAt)
            {
                first = i;
            }
        }

        var now = Stopwatch.GetTimestamp();
        if (waiting[first].DueAt > now)
        {
            wait = Stopwatch.GetElapsedTime(now, waiting[first].DueAt);
            return false;
        }

        due = waiting[first];
        waiting.RemoveAt(first);
        return true;
    }
}

/// <summary>
/// One answer of <see cref="LocalAdsSdk"/>: a full-screen load (<see cref="Format"/>, <see cref="AdUnitId"/> and the
/// typed callback in <see cref="OnLoaded"/>), a banner load (<see cref="Banner"/> as it was when asked), or any other action.
/// </summary>
internal readonly record struct LocalAdsCall(
    LocalAdsSdk? Sdk, AdFormat Format, string AdUnitId, Delegate? OnLoaded, LocalBannerView? Banner, int BannerLife, Action? Action)
{
    public long DueAt { get; init; }

    public void Deliver()
    {
        if (Action is not null)
        {
            Action();
        }
        else if (Banner is not null)
        {
            Banner.CompleteLoad(BannerLife);
        }
        else
        {
            Sdk?.CompleteLoad(Format, AdUnitId, OnLoaded);
        }
    }
}
