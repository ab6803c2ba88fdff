using System.Runtime.InteropServices;
using Twofold.Engine.Diagnostics;

namespace Twofold.Desktop.Host;

/// <summary>
/// Ends the game with one log line and exit code 4 when the X server goes away. Xlib's own handler prints its
/// line and exits with 1, leaving the game's log silent. Saves are written whole at the moment they are made,
/// so leaving at once keeps the save as it was.
/// </summary>
internal static unsafe partial class DisplayLoss
{
    public const string Message = "the connection to the display was lost; the game ends, its progress as last saved";

    private static Log? log;

    /// <summary>Installs the handler (Linux only; once the window is open, so the display connection exists).</summary>
    public static void Watch(Log target)
    {
        log = target;
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            XSetIOErrorHandler(&OnLost);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib (Wayland only): the window library reports its own losses.
        }
    }

    [UnmanagedCallersOnly]
    private static int OnLost(IntPtr display)
    {
        try
        {
            // The file sink writes each line through to the file: nothing is left in a buffer.
            log?.Error(Message);
            Console.Out.Flush();
            Console.Error.Flush();
        }
        catch (Exception)
        {
            // Nothing more can be said; leave anyway.
        }

        // Xlib must not get control back, and the runtime's shutdown would talk to the dead display again.
        Exit(ExitCodes.DisplayLost);
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int code);
}
