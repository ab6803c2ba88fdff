using System.Numerics;
using Twofold.Engine.Physics;

namespace Twofold.Engine;

public sealed partial class GameRuntime
{
    /// <summary>
    /// Makes <paramref name="copy"/>, an inactive earlier copy of <paramref name="template"/>, into what
    /// <see cref="Instantiate(GameObject, Vector3, Quaternion, Transform?)"/> of the template would give now, without
    /// making anything: for pools that reuse objects instead of destroying and copying them.
    /// </summary>
    /// <remarks>
    /// <para>Everything the copy did in its earlier life is undone, as if it were new. Name, tag, layer, local poses
    /// and scales come from the template again, and the root is placed at the given world pose under
    /// <paramref name="parent"/>. Every field declared by a component class is set from the template as
    /// <c>Instantiate</c> sets it (references into the tree remapped); lists and arrays the copy already owns are
    /// refilled rather than replaced. The objects and their components take fresh instance ids and the last places in
    /// creation order, in the order a new copy would, so searches and the order of contact callbacks treat the
    /// renewed copy exactly as a new one. Behaviours run <c>Awake</c>, <c>OnEnable</c> and then <c>Start</c> again;
    /// engine components (colliders, rigid bodies, render data) start over from the template's fields.</para>
    /// <para>A component the copy lost (destroyed on it) stays lost; the rest must match the template's in type and
    /// order, and the children in number. The renewed copy is active when the template's own flag is.</para>
    /// </remarks>
    /// <returns>
    /// False, changing nothing, when the copy cannot be renewed now: it is destroyed or active itself, its tree does
    /// not match the template's, a behaviour of it still waits for its first <c>Start</c>, or the physics world has
    /// not yet let go of its bodies (it does in the physics step after the deactivation).
    /// </returns>
    public bool Renew(GameObject copy, GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(copy);
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed || copy.IsDestroyed || copy.IsTemplate || copy.ActiveSelf || copy.RegistryIndex < 0 || !CanRenew(copy, template))
        {
            return false;
        }

        try
        {
            RenewTree(copy, template, copyMap, copyPairs);
            if (!ReferenceEquals(copy.Transform.Parent, parent))
            {
                copy.Transform.SetParent(parent, keepWorldPose: false);
            }

            copy.Transform.LocalPosition = template.Transform.LocalPosition;
            copy.Transform.LocalRotation = template.Transform.LocalRotation;
            copy.Transform.SetPositionAndRotation(position, rotation);
            for (var i = 0; i < copyPairs.Count; i++)
            {
                var (source, target) = copyPairs[i];
                FieldCopier.Renew(source, target, copyMap);
            }
        }
        finally
        {
            copyMap.Clear();
            copyPairs.Clear();
        }

        ObjectsRenewed++;
        CopyActiveFlags(template, copy);
        copy.SetActive(template.ActiveSelf);
        return true;
    }

    /// <summary>
    /// Does ahead the one-time work of the first <see cref="Renew"/> from <paramref name="template"/> (each component
    /// class's field renewal is compiled at its first use), so that a pool can make it while its level loads.
    /// Changes nothing in the scene.
    /// </summary>
    public void PrepareRenew(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var components = template.ComponentList;
        for (var i = 1; i < components.Count; i++)
        {
            FieldCopier.PrepareRenewal(components[i].GetType());
        }

        for (var i = 0; i < template.Transform.ChildCount; i++)
        {
            PrepareRenew(template.Transform.GetChild(i).GameObject);
        }
    }

    private static bool CanRenew(GameObject copy, GameObject template)
    {
        var own = copy.ComponentList;
        var wanted = template.ComponentList;
        var w = 1;
        for (var i = 1; i < own.Count; i++)
        {
            var component = own[i];
            if (component.IsDestroyed || component is Behaviour { StartPending: true } || component is Rigidbody { Body: not null }
                || component is Collider { Body: not null } or Collider { Listed: true })
            {
                return false;
            }

            while (w < wanted.Count && (wanted[w].IsDestroyed || wanted[w].GetType() != component.GetType()))
            {
                w++;
            }

            if (w++ == wanted.Count)
            {
                return false;
            }
        }

        var children = copy.Transform.ChildList;
        var templateChildren = template.Transform.ChildList;
        var c = 0;
        for (var i = 0; i < templateChildren.Count; i++)
        {
            var child = templateChildren[i].GameObject;
            if (child.IsDestroyed)
            {
                continue;
            }

            if (c == children.Count || !CanRenew(children[c++].GameObject, child))
            {
                return false;
            }
        }

        return c == children.Count;
    }

    private void RenewTree(GameObject copy, GameObject source, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        // Ids and places in creation order as CopyTree hands them out: the object, its transform, its components, then the children.
        copy.AssignNewInstanceId();
        copy.Transform.AssignNewInstanceId();
        HierarchyChanged(copy);
        objects[copy.RegistryIndex] = null;
        objectsHaveHoles = true;
        copy.RegistryIndex = objects.Count;
        objects.Add(copy);
        copy.Name = source.Name;
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        var own = copy.ComponentList;
        var wanted = source.ComponentList;
        var w = 1;
        for (var i = 1; i < own.Count; i++)
        {
            var component = own[i];
            while (wanted[w].IsDestroyed || wanted[w].GetType() != component.GetType())
            {
                if (!wanted[w].IsDestroyed)
                {
                    EngineObject.SkipInstanceId();
                }

                w++;
            }

            var original = wanted[w++];
            component.AssignNewInstanceId();
            if (component is Behaviour behaviour)
            {
                behaviour.ResetForRenewal((Behaviour)original);
            }
            else
            {
                // Engine components (colliders, bodies) have no creation step of their own beyond the reset their
                // fields get from the template, and one made ahead by InstantiateInactive has not had it yet.
                component.Awakened = true;
            }

            map[original] = component;
            pairs.Add((original, component));
        }

        for (; w < wanted.Count; w++)
        {
            if (!wanted[w].IsDestroyed)
            {
                EngineObject.SkipInstanceId();
            }
        }

        var children = copy.Transform.ChildList;
        var sourceChildren = source.Transform.ChildList;
        var c = 0;
        for (var i = 0; i < sourceChildren.Count; i++)
        {
            var child = sourceChildren[i].GameObject;
            if (!child.IsDestroyed)
            {
                var childCopy = children[c++].GameObject;
                childCopy.Transform.LocalPosition = child.Transform.LocalPosition;
                childCopy.Transform.LocalRotation = child.Transform.LocalRotation;
                RenewTree(childCopy, child, map, pairs);
            }
        }
    }
}
