using System.Diagnostics;
using Twofold.Engine.Diagnostics;
using Twofold.Game.Platform;

namespace Twofold.Desktop.Platform;

/// <summary>
/// Opens an address with the desktop's handler (xdg-open on Linux), passing it as one argument and never
/// through a shell, so nothing in a settings file can become a command.
/// </summary>
internal sealed class DesktopUrlOpener(Log log) : IUrlOpener
{
    public bool Open(string url)
    {
        if (!UrlPolicy.IsOpenable(url, out var uri))
        {
            log.Error($"Not opening '{url}': only http and https addresses are opened");
            return false;
        }

        try
        {
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo("rundll32", ["url.dll,FileProtocolHandler", uri!.AbsoluteUri])
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open", [uri!.AbsoluteUri]);
            start.UseShellExecute = false;
            start.RedirectStandardOutput = start.RedirectStandardError = true;
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Error($"Could not open {uri!.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
