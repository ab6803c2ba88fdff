using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Twofold.Desktop.Measuring;

/// <summary>
/// Milestones of start-up measured from the moment the operating system started the process, so a cold start
/// counts the runtime's own start and compilation too, not only what Main does.
/// </summary>
internal sealed class StartupTimeline
{
    private const int Capacity = 16;
    private readonly string[] names = new string[Capacity];
    private readonly double[] seconds = new double[Capacity];
    private readonly DateTime processStart;
    private readonly long clockAtCreation;
    private readonly double secondsAtCreation;
    private int count;

    public StartupTimeline()
    {
        clockAtCreation = Stopwatch.GetTimestamp();
        using var process = Process.GetCurrentProcess();
        processStart = process.StartTime.ToUniversalTime();
        secondsAtCreation = (DateTime.UtcNow - processStart).TotalSeconds;
    }

    /// <summary>Seconds from process start to the first presented frame, once it is marked.</summary>
    public double? FirstFrameSeconds { get; private set; }

    /// <summary>Seconds since the process started.</summary>
    public double Now => secondsAtCreation + Stopwatch.GetElapsedTime(clockAtCreation).TotalSeconds;

    /// <summary>Notes that a step of start-up has finished.</summary>
    public void Mark(string name)
    {
        if (count < Capacity)
        {
            names[count] = name;
            seconds[count++] = Now;
        }
    }

    /// <summary>Notes the first presented frame; later calls change nothing.</summary>
    public void MarkFirstFrame()
    {
        if (FirstFrameSeconds is null)
        {
            Mark("first frame");
            FirstFrameSeconds = seconds[count - 1];
        }
    }

    /// <summary>One line: the total and how long each step took after the one before it, in milliseconds.</summary>
    public string Report()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"cold start: {FirstFrameSeconds * 1000 ?? double.NaN:0} ms from process start to the first frame (");
        var previous = 0.0;
        for (var i = 0; i < count; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? "" : ", ")}{names[i]} {(seconds[i] - previous) * 1000:0}");
            previous = seconds[i];
        }

        return text.Append(')').ToString();
    }
}
