using System.Runtime.InteropServices;

namespace Twofold.Desktop.Host;

/// <summary>
/// Tells whether a window can be opened. Raylib kills the process when it finds no display, so the host asks
/// the X server itself first.
/// </summary>
internal static partial class DisplayProbe
{
    public const string NoDisplayMessage = "no display found: Twofold needs a desktop session (or run it under Xvfb)";

    /// <summary>True when a display answers (on Linux: DISPLAY is set and the X server accepts a connection).</summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return false;
        }

        try
        {
            var handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero)
            {
                return false;
            }

            _ = XCloseDisplay(handle);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
