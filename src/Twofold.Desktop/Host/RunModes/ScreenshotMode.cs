using Twofold.Desktop.Measuring;

namespace Twofold.Desktop.Host.RunModes;

/// <summary>
/// <c>--screenshot</c>: a fixed 1/60 s per frame and no pacing, so a picture is the same on every machine; saves
/// the frame drawn after the asked game seconds and ends.
/// </summary>
internal sealed class ScreenshotMode(string path, double afterSeconds, GameWindow window) : IRunMode
{
    public const double FixedFrameSeconds = 1.0 / 60.0;
    private readonly int shotFrame = (int)Math.Round(afterSeconds / FixedFrameSeconds);

    public bool Automated => true;

    public int ExitCode { get; private set; }

    public double FrameSeconds(double interval) => FixedFrameSeconds;

    public bool BeforePresent(int frame)
    {
        if (frame < shotFrame)
        {
            return false;
        }

        ExitCode = window.SaveScreenshot(path) ? ExitCodes.Ok : ExitCodes.CannotWrite;
        return true;
    }

    public bool AfterPresent(in FrameTimes times) => false;

    public void Pace(double interval, int targetRate)
    {
    }
}
