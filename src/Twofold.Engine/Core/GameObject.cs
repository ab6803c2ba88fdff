using Twofold.Engine.Scenes;

namespace Twofold.Engine;

/// <summary>
/// A scene object: a name, a tag, a physics layer, an active flag, a <see cref="Engine.Transform"/> and an
/// ordered list of components. Create objects through <see cref="GameRuntime.CreateObject"/>.
/// </summary>
/// <remarks>
/// Activity: an object takes part when it is <see cref="ActiveInHierarchy"/>, that is active itself and
/// every ancestor is active. A template (<see cref="IsTemplate"/>) never takes part: it only serves as the
/// source of <see cref="GameRuntime.Instantiate(GameObject, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/>.
/// </remarks>
public sealed class GameObject : EngineObject
{
    /// <summary>The tag every object starts with.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private int layer;

    internal GameObject(GameRuntime runtime, string name, bool isTemplate)
    {
        Runtime = runtime;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
        components.Add(Transform);
    }

    /// <summary>The runtime that owns the object.</summary>
    public GameRuntime Runtime { get; }

    /// <summary>The object's name; not required to be unique.</summary>
    public string Name { get; set; }

    /// <summary>The tag that contact handlers compare; <see cref="Untagged"/> by default.</summary>
    public string Tag { get; set; } = Untagged;

    /// <summary>
    /// The physics layer, 0..31. The collision matrix decides which layers touch; a change takes effect from
    /// the next physics step.
    /// </summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            }

            if (layer != value)
            {
                layer = value;
                Runtime.NotifyLayerChanged(this);
            }
        }
    }

    /// <summary>The object's position, rotation, scale and hierarchy.</summary>
    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its ancestors are active (and it is not a template).</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True for templates: objects that are only copied, never run.</summary>
    public bool IsTemplate { get; }

    /// <summary>The scene the object belongs to (the survivors' scene once marked to survive scene changes).</summary>
    public Scene Scene { get; internal set; }

    /// <summary>Index in the runtime's object registry (creation order), or -1 once removed.</summary>
    internal int RegistryIndex { get; set; } = -1;

    internal List<Component> ComponentList => components;

    /// <summary>True when <see cref="Tag"/> equals <paramref name="tag"/> (ordinal).</summary>
    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// Sets the object's own active flag. Activation runs <c>Awake</c> (first time) and <c>OnEnable</c> on
    /// this object and the descendants that become active, parents first; deactivation runs <c>OnDisable</c>
    /// and ends every routine of the behaviours that stop taking part.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }

        activeSelf = value;
        RefreshHierarchyActivity();
    }

    /// <summary>
    /// Adds a component. On an object active in the hierarchy its <c>Awake</c> and <c>OnEnable</c> run at
    /// once (unless a scene is being built, when they run after the builder has finished).
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }

        var component = new T { GameObject = this };
        if (component is Transform)
        {
            throw new InvalidOperationException("An object has exactly one transform.");
        }

        components.Add(component);
        Runtime.HierarchyChanged(component);
        if (ActiveInHierarchy && !Runtime.IsBuildingScene)
        {
            Runtime.ActivateComponent(component);
        }

        return component;
    }

    /// <summary>The first live component of type T, in the order they were added, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Like <see cref="GetComponent{T}"/>, as a try-pattern.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every live component of type T to <paramref name="results"/> (not cleared first).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>
    /// The first live component of type T on this object or a descendant, depth first in child order.
    /// Inactive objects are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy && !IsTemplate))
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Appends the live components of type T of this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy && !IsTemplate))
        {
            return;
        }

        GetComponents(results);
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first live component of type T on this object or the nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <inheritdoc />
    public override string ToString() => Name;

    internal void OnParentChanged() => RefreshHierarchyActivity();

    /// <summary>Sets the cached hierarchy activity without running callbacks (used while building a scene).</summary>
    internal void RefreshHierarchyActivity()
    {
        var parent = Transform.Parent;
        var shouldBeActive = !IsTemplate && !IsDestroyed && activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (shouldBeActive == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = shouldBeActive;
        Runtime.HierarchyChanged(this);
        if (!Runtime.IsBuildingScene && RegistryIndex >= 0)
        {
            if (shouldBeActive)
            {
                Runtime.ActivateComponents(this);
            }
            else
            {
                Runtime.DeactivateComponents(this);
            }
        }

        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.RefreshHierarchyActivity();
        }
    }

    /// <summary>Sets the own flag without refreshing activity (the copy of a tree before it goes live).</summary>
    internal void SetActiveSilently(bool value) => activeSelf = value;

    /// <summary>Marks the cached activity false without callbacks (removal, where callbacks run separately).</summary>
    internal void ClearActivityForRemoval()
    {
        ActiveInHierarchy = false;
        Runtime.HierarchyChanged(this);
    }
}
