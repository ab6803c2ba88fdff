/*
 * Sorts a span in place, in ascending order of the given comparer. Sort sets a partition budget
 * and hands over to Quick, which splits the span around pivots until a run is short enough for
 * Insertion. A run that uses up its budget goes to Heap instead, which bounds the worst case at
 * O(n log n). The sort is not stable: items that compare equal may change their order, so a caller
 * that needs a fixed order among them must break ties in the comparer.
 */
namespace Twofold.Engine.Physics;

/// <summary>
/// An allocation-free, deterministic sort (quicksort with median-of-three pivots, insertion sort for short runs and
/// heap sort when partitioning degenerates). <c>Span.Sort</c> with a comparer allocates on every call.
/// </summary>
internal static class SpanSort
{
    private const int InsertionLimit = 16;

    /// <summary>
    /// The struct constraint lets the runtime specialise the code for each comparer, so comparing
    /// needs neither boxing nor a delegate.
    /// </summary>
    public static void Sort<T, TComparer>(Span<T> items, TComparer comparer)
        where TComparer : struct, IComparer<T>
    {
        if (items.Length < 2)
        {
            return;
        }

        // Twice the bit length of the count: 1000 items have 10 bits, which allows 20 nested
        // partitions.
        var depth = 2 * (32 - int.LeadingZeroCount(items.Length));
        Quick(items, comparer, depth);
    }

    private static void Quick<T, TComparer>(Span<T> items, TComparer comparer, int depth)
        where TComparer : struct, IComparer<T>
    {
        while (items.Length > InsertionLimit)
        {
            if (depth-- == 0)
            {
                Heap(items, comparer);
                return;
            }

            // The item at split is already in its final place, so both sides leave it out.
            // Recursing only into the smaller side keeps the stack depth logarithmic.
            var split = Partition(items, comparer);
            // Recurse into the smaller side, loop on the larger one.
            if (split < items.Length - split)
            {
                Quick(items[..split], comparer, depth);
                items = items[(split + 1)..];
            }
            else
            {
                Quick(items[(split + 1)..], comparer, depth);
                items = items[..split];
            }
        }

        Insertion(items, comparer);
    }

    /// <summary>
    /// Needs at least three items, which Quick's length check ensures, and a consistent comparer,
    /// since the scans have no bounds test and rely on the sentinels to stop.
    /// </summary>
    private static int Partition<T, TComparer>(Span<T> items, TComparer comparer)
        where TComparer : struct, IComparer<T>
    {
        var hi = items.Length - 1;
        var mid = hi / 2;
        if (comparer.Compare(items[mid], items[0]) < 0)
        {
            (items[mid], items[0]) = (items[0], items[mid]);
        }

        if (comparer.Compare(items[hi], items[0]) < 0)
        {
            (items[hi], items[0]) = (items[0], items[hi]);
        }

        if (comparer.Compare(items[hi], items[mid]) < 0)
        {
            (items[hi], items[mid]) = (items[mid], items[hi]);
        }

        // Pivot (the median) goes next to the end; items[0] ≤ pivot ≤ items[hi] act as sentinels.
        (items[mid], items[hi - 1]) = (items[hi - 1], items[mid]);
        var pivot = items[hi - 1];
        var left = 0;
        var right = hi - 1;
        while (true)
        {
            // Both scans also stop at items equal to the pivot, which keeps runs of duplicates
            // balanced: 17 equal items split at index 8, leaving 8 on each side.
            while (comparer.Compare(items[++left], pivot) < 0)
            {
            }

            while (comparer.Compare(pivot, items[--right]) < 0)
            {
            }

            if (left >= right)
            {
                break;
            }

            (items[left], items[right]) = (items[right], items[left]);
        }

        (items[left], items[hi - 1]) = (items[hi - 1], items[left]);
        return left;
    }

    private static void Insertion<T, TComparer>(Span<T> items, TComparer comparer)
        where TComparer : struct, IComparer<T>
    {
        for (var i = 1; i < items.Length; i++)
        {
            var item = items[i];
            var j = i - 1;
            // The strict comparison never moves an item past its equal.
            while (j >= 0 && comparer.Compare(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }

    private static void Heap<T, TComparer>(Span<T> items, TComparer comparer)
        where TComparer : struct, IComparer<T>
    {
        // Starts at the last parent, as leaves are heaps already: with 17 items that is index 7,
        // whose children are 15 and 16.
        for (var i = (items.Length / 2) - 1; i >= 0; i--)
        {
            SiftDown(items, i, items.Length, comparer);
        }

        // Each pass moves the largest remaining item to end; the heap then shrinks to the items
        // before it.
        for (var end = items.Length - 1; end > 0; end--)
        {
            (items[0], items[end]) = (items[end], items[0]);
            SiftDown(items, 0, end, comparer);
        }
    }

    private static void SiftDown<T, TComparer>(Span<T> items, int root, int length, TComparer comparer)
        where TComparer : struct, IComparer<T>
    {
        while (true)
        {
            var child = (2 * root) + 1;
            if (child >= length)
            {
                return;
            }

            // The larger child must move up, or the new parent would be smaller than its other
            // child.
            if (child + 1 < length && comparer.Compare(items[child], items[child + 1]) < 0)
            {
                child++;
            }

            if (comparer.Compare(items[root], items[child]) >= 0)
            {
                return;
            }

            (items[root], items[child]) = (items[child], items[root]);
            root = child;
        }
    }
}
