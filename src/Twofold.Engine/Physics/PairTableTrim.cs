using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;

namespace Twofold.Engine.Physics;

/// <summary>
/// Keeps Jitter2's table of potential pairs small. Jitter2 never lets the table shrink below 16 384 slots and walks
/// every slot in each step to find the pairs to test, which cost about a tenth of a level's physics step here,
/// where a level has a few hundred pairs at most. The table is an open-addressing hash set of 8-byte pairs with
/// linear probing; this rebuilds it at a size fitting its count whenever it has grown far past that.
/// </summary>
/// <remarks>
/// The table is private to Jitter2 (version 2.13): if its layout is not what this expects, the trim turns itself
/// off and the step runs as it would anyway. The order in which pairs are visited changes with the size; the
/// deterministic solve mode does not depend on that order, so races stay the same.
/// </remarks>
internal sealed class PairTableTrim
{
    // Jitter2 grows the table back to 16 384 slots (a 128 kB array) once it is half full, and the trim then makes it
    // small again: both allocate. The smallest size holds 2 048 pairs before that, four times the most a level has
    // been seen to hold; above it the table is sized for the most pairs this world has held, so a crowded moment
    // does not make it grow and shrink again and again.
    internal const int SmallestSize = 4096;

    private readonly DynamicTree? tree;
    private readonly object? table;
    private readonly FieldInfo? slots;
    private int mostPairs;

    public PairTableTrim(DynamicTree tree)
    {
        var field = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
        var set = field?.GetValue(tree);
        var slotsField = set?.GetType().GetField("Slots", BindingFlags.Instance | BindingFlags.Public);
        var countField = set?.GetType().GetField("count", BindingFlags.Instance | BindingFlags.NonPublic);
        if (set is null || slotsField is null || countField?.FieldType != typeof(int) ||
            slotsField.FieldType.GetElementType() is not { IsValueType: true } pair ||
            Unsafe.SizeOf<long>() != Marshal.SizeOf(pair) ||
            pair.GetField("ID", BindingFlags.Instance | BindingFlags.Public)?.FieldType != typeof(long))
        {
            return;
        }

        table = set;
        slots = slotsField;
        this.tree = tree;

        // Made small with the world, behind the loading cover, rather than at its first step.
        Trim();
    }

    /// <summary>
    /// Rebuilds the table when it is larger than it needs to be: the smallest power of two from 4 096 up with at
    /// least four slots for each of the most pairs it has held.
    /// </summary>
    public void Trim()
    {
        if (table is null || tree is null)
        {
            return;
        }

        var (size, count) = tree.HashSetInfo;
        mostPairs = Math.Max(mostPairs, count);
        var wanted = SmallestSize;
        while (wanted < 4 * mostPairs)
        {
            wanted *= 2;
        }

        if (size <= wanted)
        {
            return;
        }

        var old = (Array)slots!.GetValue(table)!;
        var fresh = Array.CreateInstance(old.GetType().GetElementType()!, wanted);
        var from = Unsafe.As<long[]>(old);
        var to = Unsafe.As<long[]>(fresh);
        var mask = wanted - 1;
        for (var i = 0; i < from.Length; i++)
        {
            var id = from[i];
            if (id == 0)
            {
                continue;
            }

            // Same slot as Jitter2's own insertion: the pair's hash, then the next free slot.
            var slot = HashCode.Combine((int)id, (int)(id >> 32)) & mask;
            while (to[slot] != 0)
            {
                slot = (slot + 1) & mask;
            }

            to[slot] = id;
        }

        slots.SetValue(table, fresh);
    }
}
