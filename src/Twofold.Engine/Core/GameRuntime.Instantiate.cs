using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Twofold.Engine;

public sealed partial class GameRuntime
{
    private static readonly Dictionary<Type, FieldInfo[]> CopiedFields = [];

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
    /// when a scene is being built). The template may be a template object or a live object.
    /// </remarks>
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed)
        {
            throw new ArgumentException($"Cannot copy destroyed object '{template.Name}'.", nameof(template));
        }

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var copy = CopyTree(template, parent, map, pairs);
        copy.Transform.SetPositionAndRotation(position, rotation);

        foreach (var (source, target) in pairs)
        {
            foreach (var field in FieldsOf(source.GetType()))
            {
                field.SetValue(target, Remap(field.GetValue(source), map));
            }
        }

        CopyActiveFlags(template, copy);
        copy.SetActive(template.ActiveSelf);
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

    private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject engineObject:
                return map.TryGetValue(engineObject, out var mapped) ? mapped : engineObject;
            case Delegate d:
                return RemapDelegate(d, map);
            case Array array:
            {
                var copy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    for (var i = 0; i < copy.Length; i++)
                    {
                        copy.SetValue(Remap(copy.GetValue(i), map), i);
                    }
                }

                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    copy.Add(Remap(item, map));
                }

                return copy;
            }
            default:
                return value;
        }
    }

    private static Delegate? RemapDelegate(Delegate d, Dictionary<EngineObject, EngineObject> map)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var target = part.Target is EngineObject eo && map.TryGetValue(eo, out var mapped) ? mapped : part.Target;
            var rebound = ReferenceEquals(target, part.Target) ? part : Delegate.CreateDelegate(part.GetType(), target, part.Method);
            result = Delegate.Combine(result, rebound);
        }

        return result;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (CopiedFields)
        {
            if (CopiedFields.TryGetValue(type, out var cached))
            {
                return cached;
            }

            var fields = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
            {
                fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            }

            cached = [.. fields];
            CopiedFields[type] = cached;
            return cached;
        }
    }
}
