using System.Runtime.InteropServices;

namespace Twofold.Desktop.Tests;

/// <summary>Makes named pipes, the special file that an ordinary open waits on for ever.</summary>
internal static class Fifo
{
    /// <summary>0 when the FIFO was made.</summary>
    public static int Make(string path) => mkfifo(path, 0x1B6);

    [DllImport("libc")]
    private static extern int mkfifo(string path, uint mode);
}
