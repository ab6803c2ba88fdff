using Twofold.Desktop.Measuring;

namespace Twofold.Desktop.Host.RunModes;

/// <summary>Play: real frame time (clamped to 0.1 s so a stall does not leap), paced, until the window closes.</summary>
internal sealed class InteractiveMode : IRunMode
{
    public const double MaxFrameSeconds = 0.1;
    private readonly Pacing pacing = new();

    public bool Automated => false;

    public int ExitCode => 0;

    public double FrameSeconds(double interval) => Math.Clamp(interval, 0, MaxFrameSeconds);

    public bool BeforePresent(int frame) => false;

    public bool AfterPresent(in FrameTimes times) => false;

    public void Pace(double interval, int targetRate) => pacing.Wait(interval, targetRate);
}
