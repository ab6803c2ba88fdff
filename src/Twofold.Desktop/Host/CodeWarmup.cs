using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Twofold.Engine;
using Twofold.Engine.Diagnostics;

namespace Twofold.Desktop.Host;

/// <summary>
/// Compiles the game's and the runtime's methods ahead of play, so the first level does not stall while its
/// code is compiled on first use.
/// </summary>
internal static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>
    /// Prepares the game's, the runtime's, the physics library's and the host's code on a background thread at
    /// low priority while the splash shows, then what their first use would make in play (see
    /// <see cref="FirstUseWarmup"/>), and logs how long it took.
    /// </summary>
    public static void StartInBackground(Log log)
    {
        var assemblies = Assemblies;
        var thread = new Thread(() =>
        {
            // Only a head start: whatever goes wrong here, the code is compiled on first use as it would be anyway.
            try
            {
                var clock = Stopwatch.StartNew();
                var constructors = FirstUseWarmup.RunClassConstructors(OwnAssemblies);
                var count = Prepare(assemblies);
                var generic = GenericWarmup.Prepare(assemblies);
                var comparers = FirstUseWarmup.PrepareComparers(assemblies);
                FirstUseWarmup.FillCastCache(assemblies);
                log.Info($"compiled {count} methods and {generic} generic instances, ran {constructors} class constructors, made {comparers} comparers and filled the cast cache ahead of play in {clock.ElapsedMilliseconds} ms");
            }
            catch (Exception e)
            {
                log.Error("compiling ahead of play stopped", e);
            }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "code warm-up",
        };
        thread.Start();
    }

    /// <summary>The game's, the runtime's and the host's assemblies: their class constructors are known to be plain.</summary>
    private static Assembly[] OwnAssemblies => [typeof(Game.Flow.GameManager).Assembly, typeof(GameRuntime).Assembly, typeof(CodeWarmup).Assembly];

    /// <summary>The game's, the runtime's, the physics library's and the host's assemblies.</summary>
    private static Assembly[] Assemblies => [.. OwnAssemblies, typeof(Jitter2.World).Assembly];

    /// <summary>Prepares every non-generic method with a body in the given assemblies; returns how many.</summary>
    public static int Prepare(IEnumerable<Assembly> assemblies)
    {
        var count = 0;
        foreach (var method in DeclaredMethods(assemblies))
        {
            count += Prepare(method);
        }

        return count;
    }

    /// <summary>Every method and constructor with a body declared in the given assemblies' non-generic types.</summary>
    private static IEnumerable<MethodBase> DeclaredMethods(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies)
        {
            foreach (var type in Types(assembly))
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }

                foreach (var method in type.GetMethods(Declared))
                {
                    if (!method.ContainsGenericParameters)
                    {
                        yield return method;
                    }
                }

                foreach (var constructor in type.GetConstructors(Declared))
                {
                    yield return constructor;
                }
            }
        }
    }

    private static int Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || !HasBody(method))
        {
            return 0;
        }

        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException)
        {
            // A method the runtime cannot compile ahead is compiled on first use as usual.
            return 0;
        }
    }

    /// <summary>Whether a method has IL of its own, told by its flags (reading its body would allocate a copy of it).</summary>
    private static bool HasBody(MethodBase method) =>
        (method.Attributes & MethodAttributes.PinvokeImpl) == 0
        && (method.MethodImplementationFlags & (MethodImplAttributes.Runtime | MethodImplAttributes.InternalCall)) == 0;

    private static Type[] Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return [.. e.Types.OfType<Type>()];
        }
    }
}
