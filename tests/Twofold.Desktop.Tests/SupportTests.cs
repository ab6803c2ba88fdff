using System.Numerics;
using System.Text;
using Twofold.Desktop.Audio;
using Twofold.Desktop.Host;
using Twofold.Desktop.Measuring;
using Twofold.Desktop.Rendering;
using Twofold.Desktop.Text;
using Twofold.Engine;
using Twofold.Engine.Storage;

namespace Twofold.Desktop.Tests;

public class SupportTests
{
    [Theory]
    [InlineData("Doubled")]
    [InlineData("Lost")]
    [InlineData("Gate")]
    [InlineData("Win")]
    [InlineData("Loss")]
    [InlineData("Gem")]
    public void Effects_AreShortAudibleSoundsThatStartAndEndSilently(string name)
    {
        var samples = ToneSynth.Samples(Enum.Parse<SoundEffect>(name));
        var seconds = samples.Length / (double)ToneSynth.SampleRate;
        Assert.InRange(seconds, 0.05, 1.2);
        var peak = samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, short.MaxValue / 5, short.MaxValue);
        Assert.InRange(Math.Abs((int)samples[0]), 0, 200);
        Assert.InRange(Math.Abs((int)samples[^1]), 0, 200);
    }

    [Fact]
    public void Effects_SoundDifferent() =>
        Assert.Equal(6, Enum.GetValues<SoundEffect>().Select(e => Convert.ToBase64String(ToneSynth.Samples(e).SelectMany(BitConverter.GetBytes).ToArray())).Distinct().Count());

    [Fact]
    public void Percentile_IsTheNearestRank()
    {
        double[] samples = [5, 1, 4, 2, 3, 10, 6, 7, 9, 8];
        Assert.Equal(5, FrameStats.Percentile(samples, 0.5));
        Assert.Equal(10, FrameStats.Percentile(samples, 0.99));
        Assert.Equal(1, FrameStats.Percentile(samples, 0.0));
    }

    [Fact]
    public void Report_NamesMedianAndTailTimes_AndAllocationsPerFrame()
    {
        var stats = new FrameStats(4);
        stats.Add(0.010, 0.0166, 0, 0);
        stats.Add(0.012, 0.0166, 0, 0);
        stats.Add(0.011, 0.0167, 80, 80);
        stats.Add(0.020, 0.0200, 0, 0);
        stats.MarkSceneLoad();
        var report = stats.Report(1280, 720, skipFirst: 1);
        Assert.Contains("frames: 3 at 1280x720", report);
        Assert.Contains("median 12.00", report);
        Assert.Contains("p99 20.00, p99.9 20.00, max 20.00", report);
        Assert.Contains("26.7 bytes per frame", report);

        // The slowest first, counted from the first frame after the skipped ones, loads told from play.
        Assert.Contains("slowest frames ms: 20.00 (frame 3, scene load; game 0.00, present 0.00); 12.00 (frame 1, play;", report);
    }

    [Fact]
    public void LargestInPlay_ListsTheFramesOfPlayThatAllocatedMost_MostFirst_LeavingOutTheWarmUpAndLoads()
    {
        var stats = new FrameStats(8);
        Assert.Equal("none", stats.LargestInPlay(0, 3));
        long[] bytes = [500, 0, 24, 98352, 0, 1472, 24, 7000];
        foreach (var b in bytes)
        {
            stats.Add(0.01, 0.0166, b, b / 2);
        }

        stats.MarkSceneLoad();

        // Frame 1 is the warm-up and frame 8 a load: the rest are counted from the first after the warm-up.
        Assert.Equal("98352 (frame 3, game's frame 49176); 1472 (frame 5, game's frame 736); 24 (frame 2, game's frame 12)", stats.LargestInPlay(1, 3));
        Assert.Contains("frames of play that allocated most, bytes: 98352 (frame 3,", stats.Report(1280, 720, skipFirst: 1));
    }

    [Fact]
    public void BareGeometry_KeepsASpreadAtEvenSteps_AndTheHeaviestFramesInTheirOwnSlots()
    {
        // 240 frames: every 10th in one of the 24 spread slots; the others compete for the 8 heavy slots.
        var run = new BareGeometryRun(240);
        Assert.Equal(0, run.SlotFor(0, 0.001));
        Assert.Equal(23, run.SlotFor(230, 0.001));
        Assert.Equal(-1, run.SlotFor(240, 0.050));
        var heavy = Enumerable.Range(1, 8).Select(i => run.SlotFor(i, 0.010 + i * 0.001)).ToList();
        Assert.Equal(Enumerable.Range(BareGeometryRun.SpreadSamples, 8), heavy.Order());

        // A frame lighter than every kept heavy one is not kept; a heavier one replaces the lightest.
        Assert.Equal(-1, run.SlotFor(11, 0.005));
        Assert.Equal(heavy[0], run.SlotFor(12, 0.030));
        Assert.Equal(heavy[1], run.SlotFor(13, 0.031));
        Assert.Equal(0.031, run.HeaviestKept);
    }

    [Fact]
    public void Numbers_AreWrittenAsNulTerminatedUtf8()
    {
        Span<byte> buffer = stackalloc byte[32];
        var length = Utf8Number.Write(buffer, "+"u8, 2048, "!"u8);
        Assert.Equal("+2048!", Encoding.UTF8.GetString(buffer[..length]));
        Assert.Equal(0, buffer[length]);
        length = Utf8Number.Write(buffer, 16.666, 2);
        Assert.Equal("16.67", Encoding.UTF8.GetString(buffer[..length]));
    }

    [Fact]
    public void Effects_ReuseTheirPools_AndFadeOut()
    {
        var effects = new FeedbackEffects();
        for (var i = 0; i < 100; i++)
        {
            effects.Burst(Vector3.Zero, Color.Red);
            effects.PopNumber(Vector3.Zero, 16, Color.White);
        }

        Assert.Equal(FeedbackEffects.MaxParticles, CountAlive(effects));
        effects.Update(0.1f);
        var look = effects.PopUps[0].Look();
        Assert.True(look.Position.Y > 0f, "a pop-up rises");
        for (var i = 0; i < 20; i++)
        {
            effects.Update(0.1f);
        }

        Assert.Equal(0, CountAlive(effects));
        Assert.DoesNotContain(effects.PopUps.ToArray(), p => p.Active);
    }

    private static int CountAlive(FeedbackEffects effects)
    {
        var n = 0;
        foreach (var p in effects.Particles)
        {
            n += p.Alive ? 1 : 0;
        }

        return n;
    }

    [Fact]
    public void Shake_WobblesThenSettles_AndCanBeSwitchedOff()
    {
        var shake = new CameraShake();
        shake.Start(0.5f, 0.3f);
        var offsets = Enumerable.Range(0, 30).Select(_ => shake.Update(1 / 60f)).ToList();
        Assert.Contains(offsets, o => o.Length() > 0.1f);
        Assert.All(offsets, o => Assert.True(o.Length() <= 0.5f));
        Assert.Equal(Vector3.Zero, offsets[^1]);

        shake.Enabled = false;
        shake.Start(0.5f, 0.3f);
        Assert.Equal(Vector3.Zero, shake.Update(1 / 60f));
    }

    [Fact]
    public void LevelOverride_ReadsTheAskedLevel_AndKeepsTheGamesLevelWritesFromTheSavedProgress()
    {
        var saved = new MemoryPreferenceStore();
        saved.SetInt("level", 3);
        saved.SetInt("gem", 40);
        var store = new LevelOverrideStore(saved, "level", 12);
        Assert.Equal(12, store.GetInt("level"));
        Assert.Equal(40, store.GetInt("gem"));
        Assert.Equal(3, saved.GetInt("level"));
        store.SetInt("level", 13);
        store.SetInt("gem", 45);
        Assert.Equal(13, store.GetInt("level"));
        Assert.Equal((3, 45), (saved.GetInt("level"), saved.GetInt("gem")));
        store.DeleteAll();
        Assert.Equal((12, false), (store.GetInt("level"), saved.HasKey("gem")));
    }

    [Fact]
    public void Labels_SortFarthestFirst()
    {
        var items = new[] { 3f, 9f, 1f, 9f, 5f }.Select(d => new LabelDraw(Vector3.Zero, 1, 1, default, d)).ToArray();
        LabelPass.SortForDrawing(items);
        Assert.Equal([9f, 9f, 5f, 3f, 1f], items.Select(i => i.Depth));
    }

    [Fact]
    public void Labels_OnTopOfTheWorld_AreDrawnAfterAllOthers_FarthestFirst()
    {
        var items = new[] { (2f, true), (9f, false), (7f, true), (1f, false) }
            .Select(d => new LabelDraw(Vector3.Zero, 1, 1, default, d.Item1, d.Item2)).ToArray();
        LabelPass.SortForDrawing(items);
        Assert.Equal([(9f, false), (1f, false), (7f, true), (2f, true)], items.Select(i => (i.Depth, i.OnTop)));
    }
}
