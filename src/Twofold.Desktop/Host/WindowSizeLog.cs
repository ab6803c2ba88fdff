using Twofold.Engine.Diagnostics;

namespace Twofold.Desktop.Host;

/// <summary>
/// Notes the window's size in the log when it first shows and whenever it changes, so a report of a bad frame
/// says what the window went through. Silent while the size holds: nothing is written or allocated then.
/// </summary>
internal sealed class WindowSizeLog(Log log)
{
    private int width;
    private int height;

    public void Observe(int newWidth, int newHeight)
    {
        if (newWidth == width && newHeight == height)
        {
            return;
        }

        log.Info(width == 0 ? $"window shown at {newWidth}x{newHeight}" : $"window resized to {newWidth}x{newHeight}");
        width = newWidth;
        height = newHeight;
    }
}
