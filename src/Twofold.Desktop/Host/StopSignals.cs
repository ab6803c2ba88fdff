using System.Runtime.InteropServices;
using Twofold.Engine.Diagnostics;

namespace Twofold.Desktop.Host;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP (the session ending, Ctrl+C in a terminal, the terminal closing) into a request
/// to stop at the end of the frame, so the program leaves as it does when the window closes: nothing cut off midway,
/// window and sound closed, exit code 0. A second signal is let through and ends the process at once, so a program
/// stuck in a frame can still be stopped.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private readonly Log log;
    private volatile bool requested;
    private volatile int caught;
    private bool noted;

    public StopSignals(Log log)
    {
        this.log = log;
        registrations = [Register(PosixSignal.SIGTERM), Register(PosixSignal.SIGINT), Register(PosixSignal.SIGHUP)];
    }

    /// <summary>True once a signal has asked the program to stop; the first time, says so in the log.</summary>
    /// <remarks>Call it from the game's thread: the handlers run on another one and only set a flag.</remarks>
    public bool Requested()
    {
        if (!requested)
        {
            return false;
        }

        if (!noted)
        {
            noted = true;
            log.Info($"stopping at the end of the frame: {(PosixSignal)caught}");
        }

        return true;
    }

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }
    }

    private PosixSignalRegistration Register(PosixSignal signal) => PosixSignalRegistration.Create(signal, context =>
    {
        if (requested)
        {
            return;
        }

        context.Cancel = true;
        caught = (int)context.Signal;
        requested = true;
    });
}
