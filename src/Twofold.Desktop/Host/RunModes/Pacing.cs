using Raylib_cs;

namespace Twofold.Desktop.Host.RunModes;

/// <summary>
/// Frame pacing for runs in real time: watches the first frames' intervals; when vsync already holds them near
/// the target period it leaves pacing to vsync, otherwise it turns vsync off and paces frames itself.
/// </summary>
internal sealed class Pacing
{
    private const int Skip = 30;
    private const int Frames = 60;
    private readonly double[] intervals = new double[Frames];
    private int seen;
    private int count;
    private FramePacer? pacer;
    private int pacedRate;

    public bool Decided { get; private set; }

    public bool VsyncWorks { get; private set; }

    public void Wait(double interval, int target)
    {
        if (!Decided)
        {
            Observe(interval, target);
            return;
        }

        if (VsyncWorks)
        {
            return;
        }

        if (pacer is null || pacedRate != target)
        {
            pacer = new FramePacer(target);
            pacedRate = target;
        }

        pacer.Wait();
    }

    public string Describe() => VsyncWorks ? "vsync" : "own pacing loop";

    private void Observe(double interval, int target)
    {
        // The first frames include start-up work and compilation: skip them.
        if (++seen <= Skip)
        {
            return;
        }

        intervals[count++] = interval;
        if (count < Frames)
        {
            return;
        }

        Array.Sort(intervals);
        var period = 1.0 / target;
        var median = intervals[Frames / 2];
        var fast = intervals[Frames / 10];
        // Vsync at the target rate holds every frame to the period; without it frames come as fast as they are made.
        VsyncWorks = median > period * 0.93 && median < period * 1.07 && fast > period * 0.85;
        if (!VsyncWorks)
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }

        Decided = true;
    }
}
