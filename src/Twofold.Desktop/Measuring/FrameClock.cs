using System.Diagnostics;

namespace Twofold.Desktop.Measuring;

/// <summary>One frame's measured times, in seconds, and its allocations on the loop's thread, in bytes.</summary>
internal readonly record struct FrameTimes(double Interval, double Work, double Game, double Present, long Allocated, long AllocatedByGame);

/// <summary>Takes the times of the frame loop's phases; a handful of timestamp reads per frame, nothing allocated.</summary>
internal sealed class FrameClock
{
    private long last = Stopwatch.GetTimestamp();
    private long start;
    private long gameStart;
    private long presentStart;
    private long allocatedAtStart;
    private long allocatedAtGame;
    private double interval;
    private double game;
    private long byGame;

    /// <summary>A frame begins; returns the real seconds since the last one began.</summary>
    public double BeginFrame()
    {
        start = Stopwatch.GetTimestamp();
        interval = Stopwatch.GetElapsedTime(last, start).TotalSeconds;
        last = start;
        allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        return interval;
    }

    public void BeginGame()
    {
        allocatedAtGame = GC.GetAllocatedBytesForCurrentThread();
        gameStart = Stopwatch.GetTimestamp();
    }

    public void EndGame()
    {
        game = Stopwatch.GetElapsedTime(gameStart).TotalSeconds;
        byGame = GC.GetAllocatedBytesForCurrentThread() - allocatedAtGame;
    }

    public void BeginPresent() => presentStart = Stopwatch.GetTimestamp();

    /// <summary>The frame has been presented: its times.</summary>
    public FrameTimes EndFrame()
    {
        var now = Stopwatch.GetTimestamp();
        return new FrameTimes(interval, Stopwatch.GetElapsedTime(start, now).TotalSeconds, game,
            Stopwatch.GetElapsedTime(presentStart, now).TotalSeconds, GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart, byGame);
    }
}
