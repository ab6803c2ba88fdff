using Twofold.Desktop.Measuring;

namespace Twofold.Desktop.Host.RunModes;

/// <summary>
/// How a run goes: how much game time each frame advances, when the run ends, and how frames are paced. The
/// frame loop calls these at fixed points of every frame and does not otherwise know which mode runs.
/// </summary>
internal interface IRunMode
{
    /// <summary>True for runs nobody plays: the window keeps its size as asked and focus changes are ignored.</summary>
    bool Automated { get; }

    /// <summary>The process's exit code once the mode has ended the run.</summary>
    int ExitCode { get; }

    /// <summary>The game seconds this frame advances, from the real seconds since the last frame began.</summary>
    double FrameSeconds(double interval);

    /// <summary>After drawing, before the frame is presented; true ends the run with this frame.</summary>
    bool BeforePresent(int frame);

    /// <summary>After the frame is presented, with its measured times; true ends the run.</summary>
    bool AfterPresent(in FrameTimes times);

    /// <summary>Waits until the next frame is due.</summary>
    void Pace(double interval, int targetRate);
}
