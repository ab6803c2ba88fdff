namespace Twofold.Engine.Rendering;

/// <summary>
/// The render components that take part, one list per kind. Components add and remove themselves as they are
/// enabled and disabled; a list's order is arbitrary (removal swaps the last item in), and
/// <see cref="RenderList.Version"/> changes only when the list does, so a host re-sorts only on change.
/// </summary>
public sealed class RenderRegistry
{
    /// <summary>Meshes in a material's colour.</summary>
    public RenderList<MeshRenderer> Meshes { get; } = new();

    /// <summary>Character figures.</summary>
    public RenderList<FigureLook> Figures { get; } = new();

    /// <summary>Camera-facing labels in the world.</summary>
    public RenderList<WorldLabel> Labels { get; } = new();

    /// <summary>Numbers on balls.</summary>
    public RenderList<BallNumber> Numbers { get; } = new();

    /// <summary>Grounds that receive contact shadows.</summary>
    public RenderList<ShadowReceiver> Grounds { get; } = new();

    /// <summary>Trails behind moving objects.</summary>
    public RenderList<TrailRenderer> Trails { get; } = new();

    /// <summary>Scenery drawn behind everything (sky, far hills).</summary>
    public RenderList<SkyLook> Skies { get; } = new();
}

/// <summary>A registry list without its item type, for the components' own adding and removing.</summary>
public abstract class RenderList
{
    /// <summary>Changes each time an item is added or removed.</summary>
    public int Version { get; protected set; }

    internal abstract void Add(RenderComponent component);

    internal abstract void Remove(RenderComponent component);
}

/// <summary>The listed components of one kind. Adding and removing are O(1) and allocate only to grow.</summary>
public sealed class RenderList<T> : RenderList
    where T : RenderComponent
{
    // Room for a busy level's balls (each has a label and a trail), so that no list grows as balls come into play.
    private T[] items = new T[256];

    /// <summary>How many are listed.</summary>
    public int Count { get; private set; }

    /// <summary>The listed components, valid until the next add or remove.</summary>
    public ReadOnlySpan<T> Items => items.AsSpan(0, Count);

    internal override void Add(RenderComponent component)
    {
        if (component.RegistrySlot >= 0)
        {
            return;
        }

        if (Count == items.Length)
        {
            Array.Resize(ref items, Count * 2);
        }

        component.RegistrySlot = Count;
        items[Count++] = (T)component;
        Version++;
    }

    internal override void Remove(RenderComponent component)
    {
        var slot = component.RegistrySlot;
        if (slot < 0 || slot >= Count || !ReferenceEquals(items[slot], component))
        {
            return;
        }

        var last = items[--Count];
        items[slot] = last;
        last.RegistrySlot = slot;
        items[Count] = null!;
        component.RegistrySlot = -1;
        Version++;
    }
}
