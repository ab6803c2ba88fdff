using System.Numerics;

namespace Twofold.Desktop.Rendering;

/// <summary>
/// The instances of one unit mesh for one frame: drawing-space matrices in raylib's layout, each with its colour
/// in the spare bottom row. The array grows to the largest count seen and is reused, so steady frames allocate
/// nothing.
/// </summary>
internal sealed class InstanceList(int room = 64)
{
    private Matrix4x4[] items = new Matrix4x4[Math.Max(room, 1)];

    public int Count { get; private set; }

    public ReadOnlySpan<Matrix4x4> Items => items.AsSpan(0, Count);

    /// <summary>Queues one instance: a drawing-space matrix in raylib layout and its colour.</summary>
    public void Add(in Matrix4x4 drawLayout, Vector4 color)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        ref var m = ref items[Count++];
        m = drawLayout;
        m.M41 = color.X;
        m.M42 = color.Y;
        m.M43 = color.Z;
        m.M44 = color.W;
    }

    public void Clear() => Count = 0;

    public void CopyTo(InstanceList other)
    {
        if (other.items.Length < Count)
        {
            other.items = new Matrix4x4[Count];
        }

        Items.CopyTo(other.items);
        other.Count = Count;
    }
}
