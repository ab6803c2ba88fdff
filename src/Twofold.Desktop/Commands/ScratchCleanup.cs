using System.Runtime.InteropServices;

namespace Twofold.Desktop.Commands;

/// <summary>
/// Removes a command's private scratch folder when the process is stopped by SIGINT, SIGTERM or SIGHUP, then ends
/// it at once with 128 + the signal's number, as the signal would have (going on, the run would make the folder
/// again with its next log line). A normal end or an exception removes it in the command's own <c>finally</c>;
/// only SIGKILL leaves it behind, in the system's temp folder.
/// </summary>
internal sealed partial class ScratchCleanup : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;

    private ScratchCleanup(string folder)
    {
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, _ => Stop(folder, 1)),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, _ => Stop(folder, 2)),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, _ => Stop(folder, 15)),
        ];
    }

    public static ScratchCleanup For(string folder) => new(folder);

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }
    }

    private static void Stop(string folder, int signal)
    {
        Console.Out.Flush();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only temp space is lost.
        }

        Exit(128 + signal);
    }

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int code);
}
