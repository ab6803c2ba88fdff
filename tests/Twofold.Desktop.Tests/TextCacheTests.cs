using Twofold.Desktop.Text;

namespace Twofold.Desktop.Tests;

/// <summary>The text caches stay bounded and forget what was used least recently, never what is in use.</summary>
public class TextCacheTests
{
    [Fact]
    public void LruCache_ForgetsTheLeastRecentlyUsed_AndStaysWithinItsCapacity()
    {
        var cache = new LruCache<string, int>(3);
        cache.Add("a", 1);
        cache.Add("b", 2);
        cache.Add("c", 3);
        Assert.True(cache.TryGet("a", out _));

        cache.Add("d", 4);

        Assert.Equal(3, cache.Count);
        Assert.False(cache.TryGet("b", out _));
        Assert.True(cache.TryGet("a", out var a));
        Assert.Equal(1, a);
        Assert.True(cache.TryGet("d", out var d));
        Assert.Equal(4, d);
    }

    [Fact]
    public void LruCache_OfEverNewTexts_KeepsAFlatMemoryLine()
    {
        var cache = new LruCache<string, byte[]>(64, StringComparer.Ordinal);
        var texts = Enumerable.Range(0, 64).Select(i => $"{i}m").ToArray();
        foreach (var t in texts)
        {
            cache.Add(t, new byte[4]);
        }

        // Hits and evictions of a full cache allocate nothing beyond what the caller brings; a first round lets the
        // runtime settle the lookup's code (measured cold, a run now and then counted a few kB).
        foreach (var t in texts)
        {
            Assert.True(cache.TryGet(t, out _));
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 10; round++)
        {
            foreach (var t in texts)
            {
                Assert.True(cache.TryGet(t, out _));
            }
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        for (var i = 0; i < 10_000; i++)
        {
            cache.Add($"new {i}", []);
        }

        Assert.Equal(64, cache.Count);
    }

    [Fact]
    public void LabelShelves_PackLeftToRight_ThenTopDown()
    {
        var shelves = new LabelShelves<string>(100, 20);
        var a = shelves.Place("a", 60, out var e1);
        var b = shelves.Place("b", 30, out var e2);
        var c = shelves.Place("c", 30, out var e3);

        Assert.Equal((0f, 80f), (a.X, a.Y));
        Assert.Equal((60f, 80f), (b.X, b.Y));
        Assert.Equal((0f, 60f), (c.X, c.Y));
        Assert.Equal([-1, -1, -1], new[] { e1, e2, e3 });
        Assert.True(shelves.TryGet("b", out var again));
        Assert.Equal(b, again);
    }

    [Fact]
    public void LabelShelves_WhenFull_EmptyTheLeastRecentlyUsedShelf_AndKeepLabelsInUse()
    {
        var shelves = new LabelShelves<string>(100, 25);
        for (var i = 0; i < shelves.ShelfCount; i++)
        {
            shelves.Place($"row {i}", 100, out _);
            shelves.EndFrame();
        }

        // Rows 0 and 2 stay in use; row 1 is now the least recently used.
        Assert.True(shelves.TryGet("row 0", out var kept));
        Assert.True(shelves.TryGet("row 2", out _));
        Assert.True(shelves.TryGet("row 3", out _));
        shelves.EndFrame();

        var slot = shelves.Place("new", 40, out var emptied);

        Assert.Equal(1, emptied);
        Assert.Equal(shelves.ShelfArea(1).Y, slot.Y);
        Assert.False(shelves.TryGet("row 1", out _));
        Assert.True(shelves.TryGet("row 0", out var still));
        Assert.Equal(kept, still);
        Assert.Equal(shelves.ShelfCount, shelves.Count);

        // The emptied shelf takes the next label too, without emptying another.
        shelves.Place("next", 40, out var none);
        Assert.Equal(-1, none);
    }
}
