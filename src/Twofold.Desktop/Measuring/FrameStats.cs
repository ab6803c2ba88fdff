namespace Twofold.Desktop.Measuring;

/// <summary>Frame durations and allocations recorded into preallocated arrays, summarised as percentiles.</summary>
internal sealed class FrameStats(int capacity)
{
    private readonly double[] work = new double[capacity];
    private readonly double[] interval = new double[capacity];
    private readonly long[] allocated = new long[capacity];
    private readonly long[] allocatedByGame = new long[capacity];
    private readonly double[] gameTime = new double[capacity];
    private readonly double[] present = new double[capacity];
    private readonly bool[] sceneLoad = new bool[capacity];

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

    /// <summary>Marks the last added frame as one that loaded a scene (or paid for a load, as its collection).</summary>
    public void MarkSceneLoad()
    {
        if (Count > 0)
        {
            sceneLoad[Count - 1] = true;
        }
    }

    /// <summary>
    /// Bytes allocated per counted frame in play, leaving out the frames marked as scene loads: the per-frame
    /// figure, the frames it covers, how many of them allocated anything, the most one of them allocated and which
    /// frame that was (counted from the first after <paramref name="skipFirst"/>).
    /// </summary>
    public (double PerFrame, int Frames, int Allocating, long Most, int MostAt) AllocatedInPlay(int skipFirst)
    {
        long bytes = 0;
        long most = 0;
        var mostAt = 0;
        var frames = 0;
        var allocating = 0;
        for (var i = Math.Min(skipFirst, Count); i < Count; i++)
        {
            if (sceneLoad[i])
            {
                continue;
            }

            frames++;
            bytes += allocated[i];
            if (allocated[i] > most)
            {
                most = allocated[i];
                mostAt = i - skipFirst + 1;
            }

            allocating += allocated[i] > 0 ? 1 : 0;
        }

        return (frames == 0 ? 0 : (double)bytes / frames, frames, allocating, most, mostAt);
    }

    /// <summary>
    /// The <paramref name="count"/> frames of play that allocated most, most first, as "bytes (frame N, game's
    /// frame bytes)", or "none" when none did: tells a one-off in a race from a steady leak, and the game's from the host's.
    /// </summary>
    public string LargestInPlay(int skipFirst, int count)
    {
        var from = Math.Min(skipFirst, Count);
        var order = new List<int>();
        for (var i = from; i < Count; i++)
        {
            if (!sceneLoad[i] && allocated[i] > 0)
            {
                order.Add(i);
            }
        }

        order.Sort((a, b) => allocated[b] != allocated[a] ? allocated[b].CompareTo(allocated[a]) : a.CompareTo(b));
        var text = new System.Text.StringBuilder();
        for (var k = 0; k < Math.Min(count, order.Count); k++)
        {
            var i = order[k];
            text.Append(System.Globalization.CultureInfo.InvariantCulture,
                $"{(k == 0 ? "" : "; ")}{allocated[i]} (frame {i - from + 1}, game's frame {allocatedByGame[i]})");
        }

        return order.Count == 0 ? "none" : text.ToString();
    }

    /// <summary>
    /// The <paramref name="count"/> slowest counted frames, slowest first, as "work ms (frame N, scene load|play;
    /// game, present ms)": tells a load's stall from a hitch in play.
    /// </summary>
    public string Slowest(int skipFirst, int count)
    {
        var from = Math.Min(skipFirst, Count);
        var order = new int[Count - from];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = from + i;
        }

        Array.Sort(order, (a, b) => work[b].CompareTo(work[a]));
        var text = new System.Text.StringBuilder();
        for (var k = 0; k < Math.Min(count, order.Length); k++)
        {
            var i = order[k];
            text.Append(System.Globalization.CultureInfo.InvariantCulture,
                $"{(k == 0 ? "" : "; ")}{work[i] * 1000:0.00} (frame {i - from + 1}, {(sceneLoad[i] ? "scene load" : "play")}; game {gameTime[i] * 1000:0.00}, present {present[i] * 1000:0.00})");
        }

        return text.ToString();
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
        return Ranked(sorted, p);
    }

    private static double Ranked(double[] sorted, double p)
    {
        var rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    /// <summary>Median, tail percentiles and the slowest of the counted frames' work, in seconds.</summary>
    public Spread Work(int skipFirst) => SpreadOf(work, skipFirst);

    /// <summary>The same for the frames <paramref name="from"/> to <paramref name="to"/> (exclusive) only.</summary>
    public Spread WorkBetween(int from, int to) => SpreadOf(work.AsSpan(0, Math.Min(to, Count)).ToArray(), from);

    /// <summary>The same for the start-to-start intervals.</summary>
    public Spread Interval(int skipFirst) => SpreadOf(interval, skipFirst);

    private Spread SpreadOf(double[] samples, int skipFirst)
    {
        var count = Math.Min(Count, samples.Length);
        var from = Math.Min(skipFirst, count);
        if (from == count)
        {
            return new Spread(double.NaN, double.NaN, double.NaN, double.NaN, double.NaN);
        }

        var sorted = samples.AsSpan(from, count - from).ToArray();
        Array.Sort(sorted);
        return new Spread(Ranked(sorted, 0.5), Ranked(sorted, 0.95), Ranked(sorted, 0.99), Ranked(sorted, 0.999), sorted[^1]);
    }

    /// <summary>The median time spent presenting (buffer swap), in seconds.</summary>
    public double PresentMedian(int skipFirst)
    {
        var from = Math.Min(skipFirst, Count);
        return Percentile(present.AsSpan(from, Count - from), 0.5);
    }

    /// <summary>Bytes allocated per counted frame, in all and inside the game's frame.</summary>
    public (double All, double Game, long Total) AllocatedPerFrame(int skipFirst)
    {
        var from = Math.Min(skipFirst, Count);
        long bytes = 0;
        long game = 0;
        for (var i = from; i < Count; i++)
        {
            bytes += allocated[i];
            game += allocatedByGame[i];
        }

        var frames = Count - from;
        return frames == 0 ? (0, 0, bytes) : ((double)bytes / frames, (double)game / frames, bytes);
    }

    /// <summary>The report lines: busy time and frame interval (median, p95, p99, p99.9, max, ms) and allocation per frame.</summary>
    public string Report(int width, int height, int skipFirst)
    {
        var from = Math.Min(skipFirst, Count);
        var w = Work(from);
        var iv = Interval(from);
        var g = Percentile(gameTime.AsSpan(from, Count - from), 0.5);
        var pr = Percentile(present.AsSpan(from, Count - from), 0.5);
        var (perFrame, gamePerFrame, bytes) = AllocatedPerFrame(from);
        var drawing = new double[Count - from];
        for (var i = from; i < Count; i++)
        {
            drawing[i - from] = work[i] - gameTime[i] - present[i];
        }

        var play = AllocatedInPlay(from);
        var gameP99 = Percentile(gameTime.AsSpan(from, Count - from), 0.99);
        var presentP99 = Percentile(present.AsSpan(from, Count - from), 0.99);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"""
            frames: {Count - from} at {width}x{height} (first {from} not counted)
            frame work ms: {w}
              of which game frame median {g * 1000:0.00}, drawing {(w.Median - g - pr) * 1000:0.00}, present (swap) median {pr * 1000:0.00}
              p99 of the parts: game frame {gameP99 * 1000:0.00}, drawing {Percentile(drawing, 0.99) * 1000:0.00}, present {presentP99 * 1000:0.00}
            slowest frames ms: {Slowest(from, 5)}
            frame interval ms: {iv}
            allocated: {perFrame:0.0} bytes per frame ({bytes} in total; {gamePerFrame:0.0} per frame inside the game's frame, {perFrame - gamePerFrame:0.0} in host and renderer)
            allocated in play: {play.PerFrame:0.0} bytes per frame over the {play.Frames} frames without a scene load ({play.Allocating} of them allocated, at most {play.Most} bytes, in frame {play.MostAt})
              frames of play that allocated most, bytes: {LargestInPlay(from, 5)}
            """);
    }

    /// <summary>A summary of frame times in seconds; printed in milliseconds.</summary>
    internal readonly record struct Spread(double Median, double P95, double P99, double P999, double Max)
    {
        public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"median {Median * 1000:0.00}, p95 {P95 * 1000:0.00}, p99 {P99 * 1000:0.00}, p99.9 {P999 * 1000:0.00}, max {Max * 1000:0.00}");
    }
}
