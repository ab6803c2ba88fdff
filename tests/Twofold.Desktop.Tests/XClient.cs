using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Twofold.Desktop.Tests;

/// <summary>
/// A plain Xlib connection for what xdotool cannot do on a display without a window manager: the polite close a
/// window manager sends (WM_DELETE_WINDOW), the WM_STATE a window manager sets when it iconifies or restores a
/// window, and reading back the window's pixels. X errors are collected instead of ending the test process.
/// </summary>
internal sealed class XClient : IDisposable
{
    private const int ClientMessage = 33;
    private const int PropModeReplace = 0;
    private const int ZPixmap = 2;
    private const long NormalState = 1;
    private const long IconicState = 3;

    private static readonly ConcurrentDictionary<IntPtr, int> ErrorsByConnection = new();

    // Xlib's own handler exits the process on any error; this one only counts it, by connection. Kept in a field
    // so it lives as long as Xlib may call it.
    private static readonly ErrorHandler CountErrors = (display, _) =>
    {
        ErrorsByConnection.AddOrUpdate(display, 1, (_, n) => n + 1);
        return 0;
    };

    private readonly IntPtr display;

    static XClient() => XSetErrorHandler(CountErrors);

    public XClient(string displayName)
    {
        display = XOpenDisplay(displayName);
        Assert.True(display != IntPtr.Zero, $"cannot open display {displayName}");
    }

    private delegate int ErrorHandler(IntPtr display, IntPtr errorEvent);

    /// <summary>Asks the window to close, as a window manager's close button does.</summary>
    public void RequestClose(ulong window)
    {
        var protocols = XInternAtom(display, "WM_PROTOCOLS", false);
        var delete = XInternAtom(display, "WM_DELETE_WINDOW", false);
        // An XClientMessageEvent laid out in the 24 longs of an XEvent: type, serial, send_event, display,
        // window, message_type, format, then the five longs of data.
        var errors = ErrorCount;
        var message = new long[24];
        message[0] = ClientMessage;
        message[4] = (long)window;
        message[5] = (long)protocols;
        message[6] = 32;
        message[7] = (long)delete;
        _ = XSendEvent(display, window, 0, 0, message);
        AssertNoErrorSince(errors, "close");
    }

    /// <summary>Minimises the window as a window manager does: it disappears and its WM_STATE says iconic.</summary>
    public void Iconify(ulong window)
    {
        var errors = ErrorCount;
        _ = XUnmapWindow(display, window);
        SetState(window, IconicState);
        AssertNoErrorSince(errors, "iconify");
    }

    /// <summary>Brings an iconified window back: it shows again and its WM_STATE says normal.</summary>
    public void Restore(ulong window)
    {
        var errors = ErrorCount;
        _ = XMapWindow(display, window);
        SetState(window, NormalState);
        AssertNoErrorSince(errors, "restore");
    }

    /// <summary>The window's pixels as 0xRRGGBB, row by row from the top.</summary>
    /// <returns>Null when the window cannot be read at that size.</returns>
    public uint[]? Capture(ulong window, int width, int height)
    {
        var image = XGetImage(display, window, 0, 0, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
        if (image == IntPtr.Zero)
        {
            return null;
        }

        try
        {
            var pixels = new uint[width * height];
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    pixels[y * width + x] = (uint)XGetPixel(image, x, y) & 0xFFFFFF;
                }
            }

            return pixels;
        }
        finally
        {
            _ = XDestroyImage(image);
        }
    }

    public void Dispose()
    {
        ErrorsByConnection.TryRemove(display, out _);
        _ = XCloseDisplay(display);
    }

    private void SetState(ulong window, long state)
    {
        var atom = XInternAtom(display, "WM_STATE", false);
        _ = XChangeProperty(display, window, atom, atom, 32, PropModeReplace, [state, 0], 2);
    }

    private int ErrorCount => ErrorsByConnection.GetValueOrDefault(display);

    private void AssertNoErrorSince(int before, string what)
    {
        _ = XSync(display, 0);
        Assert.True(ErrorCount == before, $"the X server refused the {what}");
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetErrorHandler(ErrorHandler handler);

    [DllImport("libX11.so.6")]
    private static extern ulong XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, ulong window, int propagate, long eventMask, long[] xevent);

    [DllImport("libX11.so.6")]
    private static extern int XChangeProperty(IntPtr display, ulong window, ulong property, ulong type, int format, int mode, long[] data, int elements);

    [DllImport("libX11.so.6")]
    private static extern int XMapWindow(IntPtr display, ulong window);

    [DllImport("libX11.so.6")]
    private static extern int XUnmapWindow(IntPtr display, ulong window);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport("libX11.so.6")]
    private static extern ulong XGetPixel(IntPtr image, int x, int y);

    [DllImport("libX11.so.6")]
    private static extern int XDestroyImage(IntPtr image);
}
