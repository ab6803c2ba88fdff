/*
 * Runs a failing save against a small mounted disk that is filled up, then frees the space and
 * saves again. The same store is used throughout, while Reopen reads the disk through new ones.
 */
using Twofold.Engine.Diagnostics;
using Twofold.Engine.Storage;
using Xunit.Abstractions;

namespace Twofold.Engine.Tests.Storage;

/// <summary>A save onto a disk that is really full, not one that pretends through a seam.</summary>
public sealed class FullDiskTests(ITestOutputHelper output)
{
    [TinyDiskFact]
    public void ASaveOntoAFullDiskKeepsThePreviousSave_AndTheNextOneLandsOnceSpaceIsBack()
    {
        using var disk = TinyDisk.TryMount(out var reason)
            ?? throw new InvalidOperationException("a tiny disk mounted before but not now: " + reason);

        var capture = new CaptureLogSink();
        var store = new FilePreferenceStore(new Log(capture), disk.Path);
        store.SetInt("gem", 1);
        Assert.True(store.Save());
        store.SetInt("gem", 2);
        Assert.True(store.Save());
        // Taken after the second save, so a backup with gem 1 exists and differs from these bytes.
        var previous = File.ReadAllBytes(store.FilePath);

        var filler = disk.Fill();
        store.SetInt("gem", 3);

        Assert.False(store.Save());
        var line = Assert.Single(capture.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith($"{store.FilePath}: save failed, previous save kept (", line.Message);
        // The system words the reason, so a single word is matched, ignoring case.
        Assert.Contains("space", line.Message, StringComparison.OrdinalIgnoreCase);
        // The main file is still in place, so the save failed before it renamed anything.
        Assert.Equal(previous, File.ReadAllBytes(store.FilePath));
        Assert.DoesNotContain(Directory.GetFiles(disk.Path), f => f.EndsWith(".tmp", StringComparison.Ordinal));
        Assert.Equal(2, Reopen(disk.Path).GetInt("gem"));

        File.Delete(filler);
        // The store still holds gem 3 from before the failure.
        Assert.True(store.Save());
        Assert.Equal(3, Reopen(disk.Path).GetInt("gem"));
        output.WriteLine("full tmpfs: " + line.Message);
    }

    /// <summary>
    /// Uses its own log, so that the caller's capture keeps just the failed save, and requires the
    /// load to log nothing.
    /// </summary>
    private static FilePreferenceStore Reopen(string path)
    {
        var capture = new CaptureLogSink();
        var store = new FilePreferenceStore(new Log(capture), path);
        Assert.Empty(capture.Lines);
        return store;
    }
}
