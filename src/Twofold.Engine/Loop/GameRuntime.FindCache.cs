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
    /// only now and then: the scan for a type runs once per change that concerns a component of that type.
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

        return found.Items;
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
        // Room for a few hundred matches, so a kept search rarely has to grow in play.
        public readonly List<T> Items = new(512);
        public bool Stale = true;

        public void Touch(Component component)
        {
            if (component is T)
            {
                Stale = true;
            }
        }

        public void Forget()
        {
            Items.Clear();
            Stale = true;
        }
    }
}
