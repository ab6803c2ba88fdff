namespace Twofold.Engine;

public sealed partial class GameRuntime
{
    private readonly Dictionary<Type, object> foundByType = [];

    /// <summary>
    /// Bumped by everything that can change what the find functions return: objects created, destroyed or removed,
    /// activity in the hierarchy changing, components added, destroyed or removed.
    /// </summary>
    internal int HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    /// <summary>
    /// The matches of <see cref="FindObjectsOfType{T}"/> as of the current hierarchy. A scene holds thousands of
    /// objects, most under inactive level roots, and the game searches it every frame while the hierarchy changes
    /// only now and then: the scan runs once per change.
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
        }

        if (found.Version != HierarchyVersion)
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

            found.Version = HierarchyVersion;
        }

        return found.Items;
    }

    /// <summary>Forgets every kept search, so nothing of an unloaded scene stays referenced.</summary>
    internal void ForgetFound()
    {
        foreach (var entry in foundByType.Values)
        {
            ((IFound)entry).Forget();
        }
    }

    private interface IFound
    {
        void Forget();
    }

    private sealed class FoundOfType<T> : IFound
    {
        public readonly List<T> Items = [];
        public int Version = -1;

        public void Forget()
        {
            Items.Clear();
            Version = -1;
        }
    }
}
