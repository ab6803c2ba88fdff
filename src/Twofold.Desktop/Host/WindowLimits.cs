using System.Runtime.InteropServices;
using Twofold.Engine.Diagnostics;

namespace Twofold.Desktop.Host;

/// <summary>
/// Caps the window to the display's screen (or to 7680×4320 when the display does not say): a window larger
/// than any screen only costs seconds and gigabytes for its first frame.
/// </summary>
internal static partial class WindowLimits
{
    public const int MaxWidth = 7680;
    public const int MaxHeight = 4320;

    private static IntPtr held;

    /// <summary>
    /// The size to open; one log line when it is smaller than asked. The display connection used to ask stays
    /// open until <see cref="Release"/>: an X server resets when its last client leaves, and refuses the
    /// window's own connection meanwhile.
    /// </summary>
    public static (int Width, int Height) Cap(int width, int height, Log log)
    {
        var (screenWidth, screenHeight) = ScreenSize() ?? (MaxWidth, MaxHeight);
        var capped = (Math.Min(width, Math.Min(screenWidth, MaxWidth)), Math.Min(height, Math.Min(screenHeight, MaxHeight)));
        if (capped != (width, height))
        {
            log.Info($"window size {width}x{height} is larger than the display's {screenWidth}x{screenHeight}; opening at {capped.Item1}x{capped.Item2}");
        }

        return capped;
    }

    private static (int, int)? ScreenSize()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(name))
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            var screen = XDefaultScreen(display);
            var size = (XDisplayWidth(display, screen), XDisplayHeight(display, screen));
            Release();
            held = display;
            return size.Item1 > 0 && size.Item2 > 0 ? size : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Closes the connection <see cref="Cap"/> kept open, once the window has its own.</summary>
    public static void Release()
    {
        if (held != IntPtr.Zero)
        {
            _ = XCloseDisplay(held);
            held = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);
}
