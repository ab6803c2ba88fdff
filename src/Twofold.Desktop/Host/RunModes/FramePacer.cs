using System.Diagnostics;

namespace Twofold.Desktop.Host.RunModes;

/// <summary>
/// Holds frames to an even period: sleeps while more than a couple of milliseconds remain (sleep is coarse),
/// then spins to the deadline. Deadlines advance by whole periods so small misses do not accumulate; a frame
/// that overruns by more than a period starts a fresh schedule instead of rushing to catch up.
/// </summary>
internal sealed class FramePacer
{
    private const double SpinSeconds = 0.0015;
    private readonly double period;
    private long next;

    public FramePacer(int framesPerSecond)
    {
        period = 1.0 / framesPerSecond;
        next = Stopwatch.GetTimestamp();
    }

    public double Period => period;

    /// <summary>Waits until the next frame is due.</summary>
    public void Wait()
    {
        var periodTicks = (long)(period * Stopwatch.Frequency);
        next += periodTicks;
        var now = Stopwatch.GetTimestamp();
        if (now - next > periodTicks)
        {
            next = now;
            return;
        }

        while (true)
        {
            now = Stopwatch.GetTimestamp();
            var remaining = (double)(next - now) / Stopwatch.Frequency;
            if (remaining <= 0)
            {
                return;
            }

            if (remaining > SpinSeconds + 0.001)
            {
                Thread.Sleep(TimeSpan.FromSeconds(remaining - SpinSeconds));
            }
            else
            {
                Thread.SpinWait(20);
            }
        }
    }
}
