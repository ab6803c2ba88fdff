using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Twofold.Engine.Scenes;

namespace Twofold.Desktop.Host;

/// <summary>
/// Collects the garbage once after every scene load, while the loading cover hides the rebuild: the old
/// scene and whatever the race before it left behind go in one pause nobody sees, the heap gives its free
/// space back, and on Linux the C heap returns its free pages too (the driver's and the window's). The heap and
/// resident memory so stay flat over any number of levels, and no collection lands in the middle of a race.
/// </summary>
/// <param name="loadsSoFar">Loads made before the first frame: start-up has no cover to hide a pause behind.</param>
internal sealed partial class SceneLoadCollector(int loadsSoFar)
{
    /// <summary>
    /// Frames from a load to its collection: the new scene's first frames run its first updates (and, in the
    /// first level of a run, compile code never run before), and a pause in one of them would add to that.
    /// The cover stays up far longer.
    /// </summary>
    public const int SettleFrames = 3;

    private int seenLoads = loadsSoFar;
    private int wait = -1;
    private bool trimWorks = OperatingSystem.IsLinux();

    /// <summary>How many collections this has made.</summary>
    public int Collections { get; private set; }

    /// <summary>The longest and the last pause, in seconds.</summary>
    public double LongestPause { get; private set; }

    public double LastPause { get; private set; }

    /// <summary>
    /// Whether the last game frame belongs to a scene load: the load, the frames settling after it or the
    /// collection (measuring counts these apart from play).
    /// </summary>
    public bool LoadFrame { get; private set; }

    /// <summary>
    /// After the game's frame: collects <see cref="SettleFrames"/> frames after the last one that loaded a scene.
    /// </summary>
    public void AfterGameFrame(SceneManager scenes)
    {
        var loaded = scenes.LoadCount != seenLoads;
        seenLoads = scenes.LoadCount;
        LoadFrame = loaded || wait >= 0;
        if (loaded)
        {
            wait = SettleFrames;
            return;
        }

        if (wait < 0 || --wait > 0)
        {
            return;
        }

        wait = -1;
        var start = Stopwatch.GetTimestamp();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TrimNativeHeap();
        LastPause = Stopwatch.GetElapsedTime(start).TotalSeconds;
        LongestPause = Math.Max(LongestPause, LastPause);
        Collections++;
    }

    public string Report() => string.Create(CultureInfo.InvariantCulture,
        $"collections at scene loads: {Collections}, longest pause {LongestPause * 1000:0.00} ms, last {LastPause * 1000:0.00} ms");

    private void TrimNativeHeap()
    {
        if (!trimWorks)
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no trim): the collection alone keeps the managed side flat.
            trimWorks = false;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
