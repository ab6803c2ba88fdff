namespace Twofold.Desktop.Text;

/// <summary>
/// A map of at most <see cref="Capacity"/> entries that forgets the least recently used one to make room, so a
/// cache of ever new texts (counters, distances, names) keeps a flat memory line. Hits and evictions allocate
/// nothing: an evicted entry's node carries the new one.
/// </summary>
internal sealed class LruCache<TKey, TValue>
    where TKey : notnull
{
    private readonly Dictionary<TKey, LinkedListNode<(TKey Key, TValue Value)>> nodes;
    private readonly LinkedList<(TKey Key, TValue Value)> order = new();

    public LruCache(int capacity, IEqualityComparer<TKey>? comparer = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
        nodes = new Dictionary<TKey, LinkedListNode<(TKey Key, TValue Value)>>(capacity, comparer);
    }

    public int Capacity { get; }

    public int Count => nodes.Count;

    /// <summary>Looks a key up and, when found, makes it the most recently used.</summary>
    public bool TryGet(TKey key, out TValue value)
    {
        if (nodes.TryGetValue(key, out var node))
        {
            if (!ReferenceEquals(order.First, node))
            {
                order.Remove(node);
                order.AddFirst(node);
            }

            value = node.Value.Value;
            return true;
        }

        value = default!;
        return false;
    }

    /// <summary>Adds a key not in the cache as the most recently used, forgetting the least recently used when full.</summary>
    public void Add(TKey key, TValue value)
    {
        LinkedListNode<(TKey Key, TValue Value)> node;
        if (nodes.Count >= Capacity)
        {
            node = order.Last!;
            order.RemoveLast();
            nodes.Remove(node.Value.Key);
            node.Value = (key, value);
        }
        else
        {
            node = new LinkedListNode<(TKey Key, TValue Value)>((key, value));
        }

        nodes.Add(key, node);
        order.AddFirst(node);
    }
}
