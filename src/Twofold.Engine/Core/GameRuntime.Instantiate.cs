using System.Numerics;

namespace Twofold.Engine;

public sealed partial class GameRuntime
{
    // Kept between copies (cleared after each), so a copy allocates only the objects it makes.
    private readonly Dictionary<EngineObject, EngineObject> copyMap = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Source, Component Copy)> copyPairs = [];

    /// <summary>
    /// Copies <paramref name="template"/> with its whole tree of children and components (prefab semantics)
    /// and places the copy at a world pose, as a child of <paramref name="parent"/> when given.
    /// </summary>
    /// <remarks>
    /// Every field declared by a component class is copied. References to objects or components inside the
    /// copied tree are remapped to their copies; references outside it stay. Arrays and <see cref="List{T}"/>s
    /// are copied (so copies never share a list), with their elements remapped; delegates bound to a component
    /// of the tree are rebound to the copy; other reference values (data assets, materials) are shared.
    /// The copy is active when the template's own flag is; its creation steps run at once (after the builder
    /// when a scene is being built). The template may be a template object or a live object. The field copy is
    /// compiled once per component class, so a copy allocates only the objects, components and lists it makes.
    /// </remarks>
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Copy(template, position, rotation, parent, activate: true);

    /// <summary>
    /// Like <see cref="Instantiate(GameObject, Vector3, Quaternion, Transform?)"/>, but the copy stays inactive
    /// whatever the template's flag, so none of its creation steps runs and it takes no part until activated or
    /// renewed (<see cref="Renew"/>): for pools made ahead of play.
    /// </summary>
    public GameObject InstantiateInactive(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Copy(template, position, rotation, parent, activate: false);

    private GameObject Copy(GameObject template, Vector3 position, Quaternion rotation, Transform? parent, bool activate)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed)
        {
            throw new ArgumentException($"Cannot copy destroyed object '{template.Name}'.", nameof(template));
        }

        GameObject copy;
        try
        {
            copy = CopyTree(template, parent, copyMap, copyPairs);
            copy.Transform.SetPositionAndRotation(position, rotation);
            for (var i = 0; i < copyPairs.Count; i++)
            {
                var (source, target) = copyPairs[i];
                FieldCopier.Copy(source, target, copyMap);
            }
        }
        finally
        {
            copyMap.Clear();
            copyPairs.Clear();
        }

        CopyActiveFlags(template, copy);
        copy.SetActive(activate && template.ActiveSelf);
        return copy;
    }

    /// <summary>Copies <paramref name="template"/> at its own local pose under <paramref name="parent"/>.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        var copy = Instantiate(template, Vector3.Zero, Quaternion.Identity, parent);
        copy.Transform.LocalPosition = template.Transform.LocalPosition;
        copy.Transform.LocalRotation = template.Transform.LocalRotation;
        return copy;
    }

    /// <summary>Copies the object that carries <paramref name="template"/> and returns the copied component.</summary>
    public T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var go = template.GameObject;
        var index = go.ComponentList.IndexOf(template);
        var copy = Instantiate(go, position, rotation, parent);
        return (T)copy.ComponentList[index];
    }

    private GameObject CopyTree(GameObject source, Transform? parent, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        // Built inactive and silent; activation runs once the whole tree and its references are in place.
        var copy = new GameObject(this, source.Name, isTemplate: false)
        {
            Tag = source.Tag,
            Layer = source.Layer,
            Scene = Scenes.ActiveScene,
        };
        Register(copy);
        copy.SetActiveSilently(false);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, keepWorldPose: false);
        }

        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;

        var components = source.ComponentList;
        for (var i = 1; i < components.Count; i++)
        {
            var original = components[i];
            if (original.IsDestroyed)
            {
                continue;
            }

            var clone = original.CloneShallow();
            clone.ResetForCopy(copy);
            copy.ComponentList.Add(clone);
            HierarchyChanged(clone);
            map[original] = clone;
            pairs.Add((original, clone));
        }

        var children = source.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.IsDestroyed)
            {
                CopyTree(child, copy.Transform, map, pairs);
            }
        }

        return copy;
    }

    private static void CopyActiveFlags(GameObject source, GameObject copy)
    {
        // Children take their template's flag silently; the root's SetActive then cascades parents first.
        var sourceChildren = source.Transform.ChildList;
        var copyChildren = copy.Transform.ChildList;
        var c = 0;
        for (var i = 0; i < sourceChildren.Count; i++)
        {
            var child = sourceChildren[i].GameObject;
            if (child.IsDestroyed)
            {
                continue;
            }

            var childCopy = copyChildren[c++].GameObject;
            childCopy.SetActiveSilently(child.ActiveSelf);
            CopyActiveFlags(child, childCopy);
        }
    }
}
