using System.Numerics;
using System.Text;
using Twofold.Desktop.Host;
using Twofold.Desktop.Rendering;
using Twofold.Engine;
using Twofold.Engine.Diagnostics;
using Twofold.Engine.Rendering;
using Twofold.Engine.Scenes;

namespace Twofold.Desktop.Tests;

/// <summary>What keeps the window's memory flat: per-frame text bytes, pooled trail histories, a collection per scene load.</summary>
public class FrameMemoryTests
{
    [Theory]
    [InlineData("LEVEL 20")]
    [InlineData("12 m")]
    [InlineData("Größe ÷2")]
    public void InterfaceTexts_AreNulTerminatedUtf8_AndCopiesKeepThemAfterTheFrameMovesOn(string text)
    {
        var frame = new InterfaceFrame();
        frame.AddText("first");
        var at = frame.AddText(text);
        var copy = new InterfaceFrame();
        frame.CopyTo(copy);

        frame.Reset();
        frame.AddText(new string('x', 40));

        var expected = Encoding.UTF8.GetBytes(text + "\0");
        Assert.Equal(expected, copy.TextOf(at).ToArray());
    }

    [Fact]
    public void InterfaceTexts_ThatChangeEveryFrame_AllocateNothing()
    {
        var frame = new InterfaceFrame();
        var counters = Enumerable.Range(0, 500).Select(i => $"{i} m").ToArray();

        // A first pass lets the buffer reach its size and the runtime settle the loop's code (measured from the
        // start, a run now and then counted a few kB there); the second pass must allocate nothing.
        PlayFrames(frame, counters);
        var before = GC.GetAllocatedBytesForCurrentThread();
        PlayFrames(frame, counters);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static void PlayFrames(InterfaceFrame frame, string[] counters)
    {
        foreach (var counter in counters)
        {
            frame.Reset();
            for (var label = 0; label < 40; label++)
            {
                frame.AddText(counter);
            }
        }
    }

    [Fact]
    public void Trails_ThatStopEmitting_GiveTheirHistoryBack_SoPiledUpBallsCostNothing()
    {
        var runtime = new GameRuntime(log: new Log(new CaptureLogSink()));
        var trails = Enumerable.Range(0, 300).Select(i => runtime.CreateObject($"ball {i}").AddComponent<TrailRenderer>()).ToArray();
        var tracker = new TrailTracker();
        var now = 0.0;
        foreach (var t in trails.Take(5))
        {
            tracker.Track(t, Vector3.Zero, now);
        }

        tracker.EndFrame();
        Assert.Equal(5, tracker.Count);

        foreach (var t in trails)
        {
            t.Emitting = false;
        }

        var before = 0L;
        for (var frame = 0; frame < 120; frame++, now += 1 / 60.0)
        {
            before = frame == 1 ? GC.GetAllocatedBytesForCurrentThread() : before;
            TrackFrame(tracker, trails, new Vector3(frame, 0, 0), now);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, tracker.Count);
        Assert.Equal(0, allocated);
    }

    private static void TrackFrame(TrailTracker tracker, TrailRenderer[] trails, Vector3 head, double now)
    {
        foreach (var t in trails)
        {
            tracker.Track(t, head, now);
        }

        tracker.EndFrame();
    }

    [Fact]
    public void Collector_CollectsOnceSomeFramesAfterASceneLoad_AndNeverOnOrdinaryFrames()
    {
        var runtime = new GameRuntime(log: new Log(new CaptureLogSink()));
        runtime.Scenes.AddToBuildList(new SceneDefinition("Race", rt => rt.CreateObject("Track")));
        runtime.Scenes.LoadScene("Race");
        var collector = new SceneLoadCollector(runtime.Scenes.LoadCount);

        for (var i = 0; i < 10; i++)
        {
            runtime.Frame(1 / 60.0);
            collector.AfterGameFrame(runtime.Scenes);
            Assert.False(collector.LoadFrame);
        }

        Assert.Equal(0, collector.Collections);

        var fullCollections = GC.CollectionCount(2);
        runtime.Scenes.LoadScene("Race");
        runtime.Scenes.LoadScene("Race");
        var loadFrames = new List<bool>();
        var collections = new List<int>();
        for (var i = 0; i < 8; i++)
        {
            // A load again in the frames before the collection starts the wait over.
            if (i == 2)
            {
                runtime.Scenes.LoadScene("Race");
            }

            runtime.Frame(1 / 60.0);
            collector.AfterGameFrame(runtime.Scenes);
            loadFrames.Add(collector.LoadFrame);
            collections.Add(collector.Collections);
        }

        // The loads' frames, those settling after the last and the collection's count apart from play.
        Assert.Equal([true, true, true, true, true, true, false, false], loadFrames);
        Assert.Equal([0, 0, 0, 0, 0, 1, 1, 1], collections);
        Assert.True(GC.CollectionCount(2) > fullCollections);
        Assert.Contains("collections at scene loads: 1", collector.Report());
    }
}
