using System.Runtime.InteropServices;

namespace Twofold.Desktop.Commands;

/// <summary>
/// Removes a command's private scratch folder when the process is stopped by SIGINT, SIGTERM or SIGHUP; the
/// signal then ends the process as usual. (A normal end or an exception removes it in the command's own
/// <c>finally</c>; only SIGKILL leaves it behind, in the system's temp folder.)
/// </summary>
internal sealed class ScratchCleanup : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;

    private ScratchCleanup(string folder)
    {
        registrations =
        [
            .. new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP }
                .Select(signal => PosixSignalRegistration.Create(signal, _ => Delete(folder))),
        ];
    }

    public static ScratchCleanup For(string folder) => new(folder);

    public static void Delete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only temp space is lost.
        }
    }

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }
    }
}
