namespace Twofold.Engine;

public sealed partial class GameRuntime
{
    private readonly List<GameObject> destroyQueue = [];
    private readonly List<Component> componentDestroyQueue = [];
    private readonly List<(EngineObject Target, double DueTime)> delayedDestroys = [];

    /// <summary>
    /// Destroys an object (with its whole subtree) or a single component. It reads as gone at once
    /// (<see cref="EngineObject.IsDestroyed"/>), its routines end, and it gets no further callbacks; at the
    /// end of the frame <c>OnDisable</c> and <c>OnDestroy</c> run and it is removed. With a positive
    /// <paramref name="delay"/> (game seconds) all of that happens at the end of the first frame at which the
    /// delay has passed. Destroying something already destroyed does nothing. The transform cannot be
    /// destroyed alone: destroy its object.
    /// </summary>
    public void Destroy(EngineObject target, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsDestroyed)
        {
            return;
        }

        if (delay > 0f)
        {
            delayedDestroys.Add((target, Time.TimeAsDouble + delay));
            return;
        }

        switch (target)
        {
            case GameObject go:
                MarkDestroyed(go);
                destroyQueue.Add(go);
                break;
            case Transform:
                throw new InvalidOperationException("Destroy the object, not its transform.");
            case Component component:
                MarkDestroyed(component);
                componentDestroyQueue.Add(component);
                break;
        }

        if (!InFrame)
        {
            ProcessDestroyQueues();
        }
    }

    /// <summary>
    /// Every live component of type T on objects active in the hierarchy (enabled or not), in creation order
    /// of the objects and then in the order the components were added, appended to <paramref name="results"/>.
    /// Templates are never found.
    /// </summary>
    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        var found = Found<T>();
        for (var i = 0; i < found.Count; i++)
        {
            results.Add(found[i]);
        }
    }

    /// <summary>The first match of <see cref="FindObjectsOfType{T}"/>, or null.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        if (CurrentFound<T>() is { } kept)
        {
            return kept.Count > 0 ? kept[0] : null;
        }

        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go is { IsDestroyed: false, ActiveInHierarchy: true })
            {
                var found = go.GetComponent<T>();
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>The first live active object with this tag, in creation order, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go is { IsDestroyed: false, ActiveInHierarchy: true } && go.CompareTag(tag))
            {
                return go;
            }
        }

        return null;
    }

    /// <summary>Every live active object with this tag, in creation order, appended to <paramref name="results"/>.</summary>
    public void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go is { IsDestroyed: false, ActiveInHierarchy: true } && go.CompareTag(tag))
            {
                results.Add(go);
            }
        }
    }

    /// <summary>The first live object with this name, active or not (templates excluded), or null.</summary>
    public GameObject? FindByName(string name)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go is { IsDestroyed: false, IsTemplate: false } && go.Name == name)
            {
                return go;
            }
        }

        return null;
    }

    /// <summary>Runs the creation and enabling steps of one component of an object active in the hierarchy.</summary>
    internal void ActivateComponent(Component component)
    {
        if (component.IsDestroyed || !component.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (!component.Awakened)
        {
            component.Awakened = true;
            Guard(component, static c => c.RunAwake());
        }

        if (!component.IsDestroyed && component.GameObject.ActiveInHierarchy)
        {
            component.RunEnable();
        }
    }

    /// <summary>Activation of one object that has just become active in the hierarchy (children handled by the caller).</summary>
    internal void ActivateComponents(GameObject go)
    {
        var list = go.ComponentList;
        for (var i = 0; i < list.Count && go.ActiveInHierarchy; i++)
        {
            ActivateComponent(list[i]);
        }
    }

    /// <summary>Deactivation of one object that has just stopped being active in the hierarchy.</summary>
    internal void DeactivateComponents(GameObject go)
    {
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b)
            {
                Routines.StopAll(b);
            }

            // Every component stops taking part, not only behaviours (colliders leave the physics world).
            list[i].RunDisable();
        }
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.IsTakingPart)
        {
            return;
        }

        b.IsTakingPart = true;
        var traits = b.Traits;
        if (traits.HasUpdate)
        {
            updates.Add(b);
        }

        if (traits.HasLateUpdate)
        {
            lateUpdates.Add(b);
        }

        if (traits.HasFixedUpdate)
        {
            fixedUpdates.Add(b);
        }

        if (!b.Started && !b.StartPending)
        {
            b.StartPending = true;
            pendingStarts.Add(b);
        }

        Guard(b, static x => ((Behaviour)x).OnEnable());
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.IsTakingPart)
        {
            return;
        }

        b.IsTakingPart = false;
        updates.Remove(b);
        lateUpdates.Remove(b);
        fixedUpdates.Remove(b);
        Guard(b, static x => ((Behaviour)x).OnDisable());
    }

    private void MarkDestroyed(GameObject go)
    {
        HierarchyChanged(go);
        go.IsDestroyed = true;
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            MarkDestroyed(list[i]);
        }

        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            MarkDestroyed(children[i].GameObject);
        }
    }

    private void MarkDestroyed(Component component)
    {
        HierarchyChanged(component);
        component.IsDestroyed = true;
        if (component is Behaviour b)
        {
            Routines.StopAll(b);
        }

        component.OnMarkedDestroyed();
    }

    private void ProcessDelayedDestroys()
    {
        if (delayedDestroys.Count == 0)
        {
            return;
        }

        var now = Time.TimeAsDouble + GameTime.Epsilon;
        var write = 0;
        for (var i = 0; i < delayedDestroys.Count; i++)
        {
            var entry = delayedDestroys[i];
            if (entry.DueTime <= now)
            {
                Destroy(entry.Target);
            }
            else
            {
                delayedDestroys[write++] = entry;
            }
        }

        delayedDestroys.RemoveRange(write, delayedDestroys.Count - write);
    }

    private void ProcessDestroyQueues()
    {
        // OnDestroy may destroy more; the loops pick those up too.
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            for (var i = 0; i < componentDestroyQueue.Count; i++)
            {
                RemoveComponent(componentDestroyQueue[i]);
            }

            componentDestroyQueue.Clear();
            for (var i = 0; i < destroyQueue.Count; i++)
            {
                var go = destroyQueue[i];
                go.Transform.DetachFromParentForRemoval();
                RemoveTree(go);
            }

            destroyQueue.Clear();
        }
    }

    private void RemoveTree(GameObject go)
    {
        if (go.RegistryIndex < 0)
        {
            return;
        }

        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            FinishComponent(list[i]);
        }

        go.ClearActivityForRemoval();
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            RemoveTree(children[i].GameObject);
        }

        objects[go.RegistryIndex] = null;
        HierarchyChanged(go);
        go.RegistryIndex = -1;
        objectsHaveHoles = true;
        ObjectCount--;
    }

    private void RemoveComponent(Component component)
    {
        var owner = component.GameObject;
        if (!owner.ComponentList.Contains(component))
        {
            return;
        }

        FinishComponent(component);
        owner.ComponentList.Remove(component);
        HierarchyChanged(component);
    }

    private void FinishComponent(Component component)
    {
        component.RunDisable();
        if (component.Awakened)
        {
            component.Awakened = false;
            Guard(component, static c => c.RunDestroy());
        }
    }

    private void CompactObjects()
    {
        if (!objectsHaveHoles)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < objects.Count; read++)
        {
            var go = objects[read];
            if (go is null)
            {
                continue;
            }

            go.RegistryIndex = write;
            objects[write++] = go;
        }

        objects.RemoveRange(write, objects.Count - write);
        objectsHaveHoles = false;
    }

    /// <summary>Objects in creation order, for scene changes (holes skipped by callers).</summary>
    internal List<GameObject?> Registry => objects;

    internal void QueueForRemoval(GameObject go)
    {
        if (!go.IsDestroyed)
        {
            MarkDestroyed(go);
        }

        destroyQueue.Add(go);
    }

    internal void FlushRemovals() => ProcessDestroyQueues();

    internal void Guard(Component target, Action<Component> callback)
    {
        try
        {
            callback(target);
        }
        catch (Exception e) when (!RethrowCallbackExceptions)
        {
            Log.Error($"{target.GetType().Name} on '{target.GameObject.Name}' threw", e);
        }
    }
}
