namespace Twofold.Engine;

/// <summary>
/// A part of a scene object. Plain components hold data; <see cref="Behaviour"/>s also get callbacks.
/// </summary>
/// <remarks>
/// A component belongs to exactly one <see cref="Engine.GameObject"/> for its whole life. Fields declared by
/// a subclass are copied by <see cref="GameRuntime.Instantiate(GameObject, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/>,
/// with references into the copied tree remapped to the copies.
/// </remarks>
public abstract class Component : EngineObject
{
    /// <summary>The scene object this component is attached to.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    /// <summary>The transform of <see cref="GameObject"/>.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The runtime that owns this component.</summary>
    public GameRuntime Runtime => GameObject.Runtime;

    /// <summary>The tag of <see cref="GameObject"/>.</summary>
    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    /// <summary>True when the object's tag equals <paramref name="tag"/> (ordinal comparison).</summary>
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>The first live component of type T on the same object, or null.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>The first live component of type T on this object or its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>The first live component of type T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>True once the creation step (<c>Awake</c>) has run.</summary>
    internal bool Awakened { get; set; }

    /// <summary>Called when the component's object becomes active in the hierarchy for the first time.</summary>
    internal virtual void RunAwake()
    {
    }

    /// <summary>Called when the component starts taking part (object active and, for behaviours, enabled).</summary>
    internal virtual void RunEnable()
    {
    }

    /// <summary>Called when the component stops taking part.</summary>
    internal virtual void RunDisable()
    {
    }

    /// <summary>Called once when the component is removed, if it was ever awake.</summary>
    internal virtual void RunDestroy()
    {
    }

    /// <summary>Called at the moment the component reads as destroyed (removal follows at the end of the frame).</summary>
    internal virtual void OnMarkedDestroyed()
    {
    }

    /// <summary>Called on a fresh field-by-field copy so that it starts life unattached and unawakened.</summary>
    internal virtual void ResetForCopy(GameObject owner)
    {
        GameObject = owner;
        IsDestroyed = false;
        Awakened = false;
        AssignNewInstanceId();
    }

    internal Component CloneShallow() => (Component)MemberwiseClone();
}
