namespace Twofold.Engine;

public sealed partial class GameRuntime
{
    private readonly Dictionary<Type, object> foundByType = [];
    private readonly List<IFound> foundList = [];

    /// <summary>
    /// Something that can change what the find functions return happened to <paramref name="go"/> (created,
    /// destroyed, removed, its activity in the hierarchy changed): the kept searches for the types of its
    /// components are redone at their next use. Searches for other types stay.
    /// </summary>
    internal void HierarchyChanged(GameObject go)
    {
        if (foundList.Count == 0)
        {
            return;
        }

        var components = go.ComponentList;
        for (var c = 0; c < components.Count; c++)
        {
            HierarchyChanged(components[c]);
        }
    }

    /// <summary>A component was added, destroyed or removed: the kept searches it matches are redone.</summary>
    internal void HierarchyChanged(Component component)
    {
        for (var i = 0; i < foundList.Count; i++)
        {
            foundList[i].Touch(component);
        }
    }

    /// <summary>
    /// The matches of <see cref="FindObjectsOfType{T}"/> as of the current hierarchy. A scene holds thousands of
    /// objects, most under inactive level roots, and the game searches it every frame while the hierarchy changes
    /// only now and then: a kept search is scanned in full once, then only the objects whose components of that
    /// type came, went or changed activity are looked at again, and their matches put back in creation order.
    /// </summary>
    private List<T> Found<T>() where T : class
    {
        FoundOfType<T> found;
        if (foundByType.TryGetValue(typeof(T), out var entry))
        {
            found = (FoundOfType<T>)entry;
        }
        else
        {
            found = new FoundOfType<T>();
            foundByType.Add(typeof(T), found);
            foundList.Add(found);
        }

        if (found.Stale)
        {
            found.Items.Clear();
            found.Touched.Clear();
            for (var i = 0; i < objects.Count; i++)
            {
                var go = objects[i];
                if (go is { IsDestroyed: false, ActiveInHierarchy: true })
                {
                    go.GetComponents(found.Items);
                }
            }

            found.Stale = false;
        }
        else if (found.Touched.Count > 0)
        {
            Refresh(found);
        }

        return found.Items;
    }

    /// <summary>
    /// Brings a kept search up to date for its touched objects: their old matches leave, and the current ones of
    /// those still in the registry and active go back at their object's place, so the list reads as a full scan.
    /// </summary>
    private void Refresh<T>(FoundOfType<T> found) where T : class
    {
        var items = found.Items;
        var touched = found.Touched;
        var write = 0;
        for (var i = 0; i < items.Count; i++)
        {
            if (!touched.Contains(((Component)(object)items[i]).GameObject))
            {
                items[write++] = items[i];
            }
        }

        items.RemoveRange(write, items.Count - write);
        foreach (var go in touched)
        {
            if (go is not { IsDestroyed: false, ActiveInHierarchy: true } || go.RegistryIndex < 0 || !ReferenceEquals(objects[go.RegistryIndex], go))
            {
                continue;
            }

            // The matches are in the registry's order, which is creation order and survives compaction.
            var at = items.Count;
            var low = 0;
            while (low < at)
            {
                var middle = (low + at) >>> 1;
                if (((Component)(object)items[middle]).GameObject.RegistryIndex < go.RegistryIndex)
                {
                    low = middle + 1;
                }
                else
                {
                    at = middle;
                }
            }

            found.Scratch.Clear();
            go.GetComponents(found.Scratch);
            items.InsertRange(at, found.Scratch);
        }

        touched.Clear();
    }

    /// <summary>The kept search for <typeparamref name="T"/> when it is current, else null.</summary>
    private List<T>? CurrentFound<T>() where T : class =>
        foundByType.TryGetValue(typeof(T), out var entry) && entry is FoundOfType<T> { Stale: false } kept ? kept.Items : null;

    /// <summary>Forgets every kept search, so nothing of an unloaded scene stays referenced.</summary>
    internal void ForgetFound()
    {
        for (var i = 0; i < foundList.Count; i++)
        {
            foundList[i].Forget();
        }
    }

    private interface IFound
    {
        void Touch(Component component);

        void Forget();
    }

    private sealed class FoundOfType<T> : IFound where T : class
    {
        // Beyond this many touched objects (a scene load) a full scan is cheaper than putting each one back.
        private const int TouchedLimit = 64;

        // Room for a few hundred matches, so a kept search rarely has to grow in play.
        public readonly List<T> Items = new(512);
        public readonly HashSet<GameObject> Touched = new(TouchedLimit, ReferenceEqualityComparer.Instance);
        public readonly List<T> Scratch = new(8);
        public bool Stale = true;

        public void Touch(Component component)
        {
            if (component is not T || Stale)
            {
                return;
            }

            if (Touched.Count < TouchedLimit)
            {
                Touched.Add(component.GameObject);
            }
            else
            {
                Stale = true;
            }
        }

        public void Forget()
        {
            Items.Clear();
            Touched.Clear();
            Stale = true;
        }
    }
}
