using System.Reflection;
using System.Runtime.CompilerServices;

namespace Twofold.Desktop.Host;

/// <summary>
/// Makes ahead of play what the runtime otherwise makes on the first use of some code, in the middle of a race:
/// class constructors (a type's static colours, tables and cached delegates), the default equality comparer of a
/// type (what <c>List&lt;T&gt;.Contains</c>, <c>IndexOf</c> and <c>Remove</c> compare with), and the runtime's
/// cache of type-cast results, which doubles as distinct casts come until it reaches its full size (96 kB).
/// </summary>
internal static class FirstUseWarmup
{
    // Cast targets that every type is checked against to fill the cast cache: each check of a type not seen
    // with that target before takes an entry. Enough pairs to fill a cache far larger than the runtime's 4 096.
    private static readonly Type[] CastTargets =
    [
        typeof(IDisposable), typeof(System.Collections.IEnumerable), typeof(IComparable), typeof(ICloneable),
        typeof(IFormattable), typeof(IEquatable<int>), typeof(Attribute), typeof(Exception), typeof(Delegate),
        typeof(ValueType), typeof(MarshalByRefObject), typeof(IAsyncDisposable),
    ];

    /// <summary>
    /// Runs the class constructors of the given assemblies' types; returns how many types have one. Only for
    /// constructors that set up plain data: one the loop's thread needs meanwhile just waits for it to finish.
    /// </summary>
    public static int RunClassConstructors(IEnumerable<Assembly> assemblies)
    {
        var count = 0;
        foreach (var type in Types(assemblies))
        {
            if (type.ContainsGenericParameters || type.TypeInitializer is null)
            {
                continue;
            }

            try
            {
                RuntimeHelpers.RunClassConstructor(type.TypeHandle);
                count++;
            }
            catch (TypeInitializationException)
            {
                // It fails the same way on first use, where the caller sees it as it always would.
            }
        }

        return count;
    }

    /// <summary>Makes the default equality comparer of every plain type of the given assemblies; returns how many.</summary>
    public static int PrepareComparers(IEnumerable<Assembly> assemblies)
    {
        var count = 0;
        foreach (var type in Types(assemblies))
        {
            if (type.ContainsGenericParameters || type.IsByRefLike || type.IsPointer || (type.IsAbstract && type.IsSealed))
            {
                continue;
            }

            try
            {
                _ = typeof(EqualityComparer<>).MakeGenericType(type).GetProperty(nameof(EqualityComparer<>.Default))!.GetValue(null);
                count++;
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or TargetInvocationException)
            {
                // Made on first use instead, as it would have been.
            }
        }

        return count;
    }

    /// <summary>
    /// Checks every type of the given assemblies against a dozen targets, so the runtime's cast cache grows to its
    /// full size now, off the loop's thread, and not when a race's casts happen to fill one of its buckets.
    /// </summary>
    public static void FillCastCache(IEnumerable<Assembly> assemblies)
    {
        var types = Types(assemblies);
        foreach (var target in CastTargets)
        {
            foreach (var type in types)
            {
                _ = target.IsAssignableFrom(type);
            }
        }
    }

    private static List<Type> Types(IEnumerable<Assembly> assemblies)
    {
        var types = new List<Type>();
        foreach (var assembly in assemblies)
        {
            try
            {
                types.AddRange(assembly.GetTypes());
            }
            catch (ReflectionTypeLoadException e)
            {
                types.AddRange(e.Types.OfType<Type>());
            }
        }

        return types;
    }
}
