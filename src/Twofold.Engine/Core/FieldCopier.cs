using System.Collections;
using System.Reflection;
using System.Reflection.Emit;

namespace Twofold.Engine;

/// <summary>
/// The per-type step of <see cref="GameRuntime.Instantiate(GameObject, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/>
/// that fixes up a shallow copy's fields: one method compiled per component class at its first copy, remapping the
/// reference fields that can point into the copied tree. Value fields and fields that cannot hold an engine object
/// (strings, materials and other sealed data classes) are already right after the shallow copy and are not
/// touched; nothing is read by reflection or boxed per copy.
/// </summary>
internal static class FieldCopier
{
    private static readonly Dictionary<Type, Action<Component, Component, Dictionary<EngineObject, EngineObject>>> Compiled = [];

    private static readonly Dictionary<Type, Action<Component, Component, Dictionary<EngineObject, EngineObject>>> CompiledRenewals = [];

    private static readonly MethodInfo RemapMethod = typeof(FieldCopier).GetMethod(nameof(Remap), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static readonly MethodInfo CopyListMethod = typeof(FieldCopier).GetMethod(nameof(CopyList), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static readonly MethodInfo RenewListMethod = typeof(FieldCopier).GetMethod(nameof(RenewList), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static readonly MethodInfo RenewArrayMethod = typeof(FieldCopier).GetMethod(nameof(RenewArray), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>Remaps <paramref name="copy"/>'s fields (a shallow copy of <paramref name="source"/>) through <paramref name="map"/>.</summary>
    public static void Copy(Component source, Component copy, Dictionary<EngineObject, EngineObject> map) =>
        For(source.GetType())(source, copy, map);

    /// <summary>
    /// Sets every field declared by <paramref name="copy"/>'s class (below <see cref="Behaviour"/> or
    /// <see cref="Component"/>) to <paramref name="template"/>'s value, remapped through <paramref name="map"/>, as a
    /// new copy would get it; lists and arrays the copy already owns are refilled instead of replaced.
    /// </summary>
    public static void Renew(Component template, Component copy, Dictionary<EngineObject, EngineObject> map) =>
        For(template.GetType(), CompiledRenewals, CompileRenewal)(template, copy, map);

    /// <summary>Compiles the renewal of <paramref name="type"/>'s fields now, so the first <see cref="Renew"/> of it makes nothing.</summary>
    public static void PrepareRenewal(Type type) => For(type, CompiledRenewals, CompileRenewal);

    private static Action<Component, Component, Dictionary<EngineObject, EngineObject>> For(Type type) => For(type, Compiled, Compile);

    private static Action<Component, Component, Dictionary<EngineObject, EngineObject>> For(
        Type type,
        Dictionary<Type, Action<Component, Component, Dictionary<EngineObject, EngineObject>>> compiled,
        Func<Type, Action<Component, Component, Dictionary<EngineObject, EngineObject>>> compile)
    {
        lock (compiled)
        {
            if (!compiled.TryGetValue(type, out var copier))
            {
                copier = compile(type);
                compiled.Add(type, copier);
            }

            return copier;
        }
    }

    private static Action<Component, Component, Dictionary<EngineObject, EngineObject>> CompileRenewal(Type type)
    {
        var method = NewMethod($"RenewFields<{type.Name}>");
        var il = method.GetILGenerator();
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // copy.field = template.field, or Remap / RenewList / RenewArray of it
                var fieldType = field.FieldType;
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, t);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, t);
                il.Emit(OpCodes.Ldfld, field);
                if (MayNeedRemap(fieldType))
                {
                    if (fieldType.IsGenericType && fieldType.GetGenericTypeDefinition() == typeof(List<>))
                    {
                        EmitCurrent(il, t, field);
                        il.Emit(OpCodes.Ldarg_2);
                        il.Emit(OpCodes.Call, RenewListMethod.MakeGenericMethod(fieldType.GetGenericArguments()[0]));
                    }
                    else if (fieldType.IsArray)
                    {
                        EmitCurrent(il, t, field);
                        il.Emit(OpCodes.Ldarg_2);
                        il.Emit(OpCodes.Call, RenewArrayMethod);
                        il.Emit(OpCodes.Castclass, fieldType);
                    }
                    else
                    {
                        il.Emit(OpCodes.Ldarg_2);
                        il.Emit(OpCodes.Call, RemapMethod);
                        il.Emit(OpCodes.Castclass, fieldType);
                    }
                }

                il.Emit(OpCodes.Stfld, field);
            }
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Component, Component, Dictionary<EngineObject, EngineObject>>>();
    }

    private static DynamicMethod NewMethod(string name) => new(
        name,
        null,
        [typeof(Component), typeof(Component), typeof(Dictionary<EngineObject, EngineObject>)],
        typeof(FieldCopier).Module,
        skipVisibility: true);

    private static void EmitCurrent(ILGenerator il, Type owner, FieldInfo field)
    {
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, owner);
        il.Emit(OpCodes.Ldfld, field);
    }

    private static Action<Component, Component, Dictionary<EngineObject, EngineObject>> Compile(Type type)
    {
        var method = NewMethod($"CopyFields<{type.Name}>");
        var il = method.GetILGenerator();
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!MayNeedRemap(field.FieldType))
                {
                    continue;
                }

                // copy.field = (FieldType)Remap(source.field, map), or CopyList<T>(source.field, map)
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, t);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, t);
                il.Emit(OpCodes.Ldfld, field);
                il.Emit(OpCodes.Ldarg_2);
                if (field.FieldType.IsGenericType && field.FieldType.GetGenericTypeDefinition() == typeof(List<>))
                {
                    il.Emit(OpCodes.Call, CopyListMethod.MakeGenericMethod(field.FieldType.GetGenericArguments()[0]));
                }
                else
                {
                    il.Emit(OpCodes.Call, RemapMethod);
                    il.Emit(OpCodes.Castclass, field.FieldType);
                }

                il.Emit(OpCodes.Stfld, field);
            }
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Component, Component, Dictionary<EngineObject, EngineObject>>>();
    }

    /// <summary>
    /// False for fields whose value the shallow copy already got right: value types (copied whole), strings, and
    /// sealed classes that are no engine object, delegate, array or list.
    /// </summary>
    private static bool MayNeedRemap(Type type)
    {
        if (type.IsValueType || type == typeof(string) || type.IsPointer)
        {
            return false;
        }

        if (!type.IsSealed || type.IsArray)
        {
            return true;
        }

        return typeof(EngineObject).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type) ||
            (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>));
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
                if (copy is object?[] items)
                {
                    for (var i = 0; i < items.Length; i++)
                    {
                        items[i] = Remap(items[i], map);
                    }
                }

                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                for (var i = 0; i < list.Count; i++)
                {
                    copy.Add(Remap(list[i], map));
                }

                return copy;
            }
            default:
                return value;
        }
    }

    /// <summary>A list of the template's items, remapped, with the template's room (a list made with room stays so in copies).</summary>
    private static List<T>? CopyList<T>(List<T>? template, Dictionary<EngineObject, EngineObject> map)
    {
        if (template is null)
        {
            return null;
        }

        var copy = new List<T>(template.Capacity);
        Fill(copy, template, map);
        return copy;
    }

    /// <summary>The copy's own list refilled with the template's items, remapped; a new list when it has none of its own.</summary>
    private static List<T>? RenewList<T>(List<T>? template, List<T>? current, Dictionary<EngineObject, EngineObject> map)
    {
        if (template is null)
        {
            return null;
        }

        if (current is null || ReferenceEquals(current, template))
        {
            return CopyList(template, map);
        }

        current.Clear();
        Fill(current, template, map);
        return current;
    }

    /// <summary>Adds the template's items to <paramref name="target"/>, remapped (value items as they are).</summary>
    private static void Fill<T>(List<T> target, List<T> template, Dictionary<EngineObject, EngineObject> map)
    {
        if (typeof(T).IsValueType)
        {
            target.AddRange(template);
            return;
        }

        for (var i = 0; i < template.Count; i++)
        {
            target.Add((T)Remap(template[i], map)!);
        }
    }

    /// <summary>The copy's own array of the same length refilled with the template's items, remapped; else a new copy.</summary>
    private static object? RenewArray(object? template, object? current, Dictionary<EngineObject, EngineObject> map)
    {
        if (template is not Array source || current is not Array own || ReferenceEquals(source, own) || own.Length != source.Length
            || own.GetType() != source.GetType())
        {
            return Remap(template, map);
        }

        Array.Copy(source, own, source.Length);
        if (own is object?[] items)
        {
            for (var i = 0; i < items.Length; i++)
            {
                items[i] = Remap(items[i], map);
            }
        }

        return own;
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
}
