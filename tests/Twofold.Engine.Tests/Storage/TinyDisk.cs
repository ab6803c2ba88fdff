using System.Diagnostics;

namespace Twofold.Engine.Tests.Storage;

/// <summary>
/// A 64 KiB tmpfs mounted on a fresh temp folder, for a disk that really fills up. Needs root and a
/// container that allows mounts; <see cref="TryMount"/> says why when it cannot.
/// </summary>
internal sealed class TinyDisk : IDisposable
{
    private TinyDisk(string path) => Path = path;

    public string Path { get; }

    private static readonly Lazy<string?> Unavailable = new(() =>
    {
        using var probe = TryMount(out var reason);
        return probe is null ? reason : null;
    });

    /// <summary>Why no tiny disk can be mounted on this machine, or null when one can (probed once).</summary>
    public static string? WhyUnavailable => Unavailable.Value;

    public static TinyDisk? TryMount(out string reason)
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            reason = "mounting a tmpfs needs Linux and root";
            return null;
        }

        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "twofold-tests", "disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        var (code, said) = Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", path);
        if (code == 0)
        {
            reason = "";
            return new TinyDisk(path);
        }

        Directory.Delete(path);
        reason = $"mount -t tmpfs failed ({code}: {said.Trim()})";
        return null;
    }

    /// <summary>Writes a filler file until the disk refuses more; deleting it gives the space back.</summary>
    public string Fill()
    {
        var filler = System.IO.Path.Combine(Path, "filler");

        // Unbuffered, so the write that hits the limit is the one that throws.
        using var stream = new FileStream(filler, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                stream.Write(block);
            }
        }
        catch (IOException)
        {
            return filler;
        }
    }

    public void Dispose()
    {
        Run("umount", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A busy mount point is left for the OS to clean; the test's verdict stands.
        }
    }

    private static (int Code, string Said) Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        try
        {
            using var process = Process.Start(start)!;
            var said = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, said);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }
}

/// <summary>A fact that needs a <see cref="TinyDisk"/>: reported skipped, with the reason, where none can be mounted.</summary>
internal sealed class TinyDiskFactAttribute : FactAttribute
{
    public TinyDiskFactAttribute() => Skip = TinyDisk.WhyUnavailable;
}
