using Raylib_cs;

namespace Twofold.Desktop.Text;

/// <summary>
/// Where labels sit in a square atlas: rows (shelves) of one height, filled left to right. When no shelf has room
/// for a new label, the shelf used least recently is emptied and reused, so labels in use stay where they are and
/// the atlas never starts over. Areas are in texels of the stored rows, which run bottom-up in a render texture:
/// shelf 0 is the top row, at <c>Y = size − height</c>.
/// </summary>
internal sealed class LabelShelves<TKey>
    where TKey : notnull
{
    private readonly int size;
    private readonly int height;
    private readonly int[] filled;
    private readonly long[] lastUse;
    private readonly List<TKey>[] keys;
    private readonly Dictionary<TKey, (Rectangle Slot, int Shelf)> placed = new(256);
    private long frame = 1;
    private int opened;

    public LabelShelves(int size, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, height);
        this.size = size;
        this.height = height;
        var count = size / height;
        filled = new int[count];
        lastUse = new long[count];
        keys = new List<TKey>[count];
        for (var i = 0; i < count; i++)
        {
            keys[i] = new List<TKey>(32);
        }
    }

    public int ShelfCount => filled.Length;

    public int Count => placed.Count;

    /// <summary>The area of a placed label, marking its shelf as used in this frame.</summary>
    public bool TryGet(TKey key, out Rectangle slot)
    {
        if (placed.TryGetValue(key, out var entry))
        {
            lastUse[entry.Shelf] = frame;
            slot = entry.Slot;
            return true;
        }

        slot = default;
        return false;
    }

    /// <summary>
    /// Places a new label of <paramref name="width"/> texels (at most the atlas width). <paramref name="emptied"/> is
    /// the shelf that was emptied to make room, whose texels must be cleared before drawing into it, or −1.
    /// </summary>
    public Rectangle Place(TKey key, int width, out int emptied)
    {
        width = Math.Clamp(width, 1, size);
        emptied = -1;
        var shelf = -1;
        for (var i = 0; i < opened; i++)
        {
            if (filled[i] + width <= size)
            {
                shelf = i;
                break;
            }
        }

        if (shelf < 0 && opened < filled.Length)
        {
            shelf = opened++;
        }

        if (shelf < 0)
        {
            shelf = LeastRecentlyUsed();
            Empty(shelf);
            emptied = shelf;
        }

        var slot = new Rectangle(filled[shelf], size - (shelf + 1) * height, width, height);
        filled[shelf] += width;
        lastUse[shelf] = frame;
        keys[shelf].Add(key);
        placed.Add(key, (slot, shelf));
        return slot;
    }

    /// <summary>True when <paramref name="key"/> is placed at exactly <paramref name="slot"/>.</summary>
    public bool IsAt(TKey key, Rectangle slot) =>
        placed.TryGetValue(key, out var entry) && entry.Slot.X == slot.X && entry.Slot.Y == slot.Y;

    /// <summary>The stored rows of a shelf: its area across the whole atlas width.</summary>
    public Rectangle ShelfArea(int shelf) => new(0, size - (shelf + 1) * height, size, height);

    /// <summary>Ends a frame: uses from now on count as more recent than any before.</summary>
    public void EndFrame() => frame++;

    private int LeastRecentlyUsed()
    {
        var oldest = 0;
        for (var i = 1; i < lastUse.Length; i++)
        {
            if (lastUse[i] < lastUse[oldest])
            {
                oldest = i;
            }
        }

        return oldest;
    }

    private void Empty(int shelf)
    {
        foreach (var key in keys[shelf])
        {
            placed.Remove(key);
        }

        keys[shelf].Clear();
        filled[shelf] = 0;
    }
}
