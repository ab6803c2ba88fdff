namespace Twofold.Desktop.Host;

/// <summary>Frame durations and allocations recorded into preallocated arrays, summarised as percentiles.</summary>
internal sealed class FrameStats(int capacity)
{
    private readonly double[] work = new double[capacity];
    private readonly double[] interval = new double[capacity];
    private readonly long[] allocated = new long[capacity];
    private readonly long[] allocatedByGame = new long[capacity];
    private readonly double[] gameTime = new double[capacity];
    private readonly double[] present = new double[capacity];

    public int Count { get; private set; }

    public bool IsFull => Count == work.Length;

    /// <summary>
    /// Adds one frame: its busy time and its start-to-start time in seconds, the bytes it allocated, and the part
    /// of those allocated inside the game's frame (the rest is the host's and the renderer's).
    /// </summary>
    public void Add(double workSeconds, double intervalSeconds, long allocatedBytes, long allocatedByGameBytes) =>
        Add(workSeconds, intervalSeconds, allocatedBytes, allocatedByGameBytes, 0, 0);

    /// <summary>As above, with the parts of the work spent in the game's frame and in presenting (buffer swap).</summary>
    public void Add(double workSeconds, double intervalSeconds, long allocatedBytes, long allocatedByGameBytes, double gameSeconds, double presentSeconds)
    {
        if (Count == work.Length)
        {
            return;
        }

        work[Count] = workSeconds;
        gameTime[Count] = gameSeconds;
        present[Count] = presentSeconds;
        interval[Count] = intervalSeconds;
        allocated[Count] = allocatedBytes;
        allocatedByGame[Count] = allocatedByGameBytes;
        Count++;
    }

    /// <summary>The value below which the fraction <paramref name="p"/> of the samples lie (nearest rank).</summary>
    public static double Percentile(ReadOnlySpan<double> samples, double p)
    {
        if (samples.Length == 0)
        {
            return double.NaN;
        }

        var sorted = samples.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    /// <summary>The report lines: busy time and frame interval (median, p95, p99, ms) and allocation per frame.</summary>
    public string Report(int width, int height, int skipFirst)
    {
        var from = Math.Min(skipFirst, Count);
        var w = work.AsSpan(from, Count - from);
        var iv = interval.AsSpan(from, Count - from);
        var g = gameTime.AsSpan(from, Count - from);
        var pr = present.AsSpan(from, Count - from);
        long bytes = 0;
        long game = 0;
        for (var i = from; i < Count; i++)
        {
            bytes += allocated[i];
            game += allocatedByGame[i];
        }

        var frames = Count - from;
        var perFrame = frames == 0 ? 0 : (double)bytes / frames;
        var gamePerFrame = frames == 0 ? 0 : (double)game / frames;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"""
            frames: {frames} at {width}x{height} (first {from} not counted)
            frame work ms: median {Percentile(w, 0.5) * 1000:0.00}, p95 {Percentile(w, 0.95) * 1000:0.00}, p99 {Percentile(w, 0.99) * 1000:0.00}
              of which game frame median {Percentile(g, 0.5) * 1000:0.00}, drawing {(Percentile(w, 0.5) - Percentile(g, 0.5) - Percentile(pr, 0.5)) * 1000:0.00}, present (swap) median {Percentile(pr, 0.5) * 1000:0.00}
            frame interval ms: median {Percentile(iv, 0.5) * 1000:0.00}, p95 {Percentile(iv, 0.95) * 1000:0.00}, p99 {Percentile(iv, 0.99) * 1000:0.00}
            allocated: {perFrame:0.0} bytes per frame ({bytes} in total; {gamePerFrame:0.0} per frame inside the game's frame, {perFrame - gamePerFrame:0.0} in host and renderer)
            """);
    }
}
