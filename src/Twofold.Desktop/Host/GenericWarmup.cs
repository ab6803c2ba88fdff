using System.Buffers.Binary;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;

namespace Twofold.Desktop.Host;

/// <summary>
/// Finds the closed generic methods that code calls by name (a <c>List&lt;Opening&gt;.Add</c>, a sort over a
/// struct), and the generic methods those call in turn, a few calls deep, and compiles them. Preparing every
/// declared method misses these: they are compiled for each instantiation, and for value types nowhere ahead,
/// so without this the first level build stalls on tens of milliseconds of compiling.
/// </summary>
internal static class GenericWarmup
{
    private const int Depth = 2;
    private const int MostPrepared = 20000;
    private static readonly Dictionary<short, OpCode> Codes = OpCodeTable();

    /// <summary>Compiles what the given assemblies' plain methods call that is generic and closed, and so on a few calls deep; returns how many.</summary>
    public static int Prepare(IEnumerable<Assembly> assemblies)
    {
        var calls = new List<MethodBase>();
        foreach (var assembly in assemblies)
        {
            calls.AddRange(CalleesOfAssembly(assembly));
        }

        return Prepare(calls, Depth - 1);
    }

    /// <summary>Compiles the given closed generic methods and what they call, <paramref name="deeper"/> calls deep; returns how many.</summary>
    public static int Prepare(IEnumerable<MethodBase> called, int deeper)
    {
        var seen = new HashSet<MethodBase>();
        var level = new List<MethodBase>();
        var prepared = 0;
        foreach (var method in called)
        {
            if (seen.Add(method) && Compile(method))
            {
                prepared++;
                level.Add(method);
            }
        }

        var callees = new List<MethodBase>();
        for (var depth = 0; depth < deeper && level.Count > 0 && prepared < MostPrepared; depth++)
        {
            var next = new List<MethodBase>();
            foreach (var method in level)
            {
                callees.Clear();
                AddCallees(method, callees);
                foreach (var callee in callees)
                {
                    if (seen.Add(callee) && Compile(callee))
                    {
                        prepared++;
                        next.Add(callee);
                    }
                }
            }

            level = next;
        }

        return prepared;
    }

    /// <summary>The generic methods named by call, constructor and function-pointer instructions in a method's body.</summary>
    internal static List<MethodBase> Callees(MethodBase method)
    {
        var found = new List<MethodBase>();
        AddCallees(method, found);
        return found;
    }

    private static void AddCallees(MethodBase method, List<MethodBase> found)
    {
        byte[]? il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException)
        {
            return;
        }

        if (il is not null)
        {
            var typeArguments = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
            var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
            AddCallees(il, method.Module, typeArguments, methodArguments, found);
        }
    }

    /// <summary>
    /// The closed generic methods called by the bodies of an assembly's plain methods (not of generic types or
    /// generic methods), read from its file without a copy of each body.
    /// </summary>
    public static unsafe List<MethodBase> CalleesOfAssembly(Assembly assembly)
    {
        var found = new List<MethodBase>();
        // The shipped single-file build has no assembly files to read: there the pass finds nothing, and the
        // precompiled code stands in for most of what it would compile.
#pragma warning disable IL3000
        var location = assembly.Location;
#pragma warning restore IL3000
        if (string.IsNullOrEmpty(location))
        {
            return found;
        }

        using var pe = new PEReader(File.OpenRead(location));
        var metadata = pe.GetMetadataReader();
        foreach (var handle in metadata.MethodDefinitions)
        {
            var definition = metadata.GetMethodDefinition(handle);
            if (definition.RelativeVirtualAddress == 0 || definition.GetGenericParameters().Count > 0
                || metadata.GetTypeDefinition(definition.GetDeclaringType()).GetGenericParameters().Count > 0)
            {
                continue;
            }

            var il = pe.GetMethodBody(definition.RelativeVirtualAddress).GetILReader();
            AddCallees(new ReadOnlySpan<byte>(il.StartPointer, il.Length), assembly.ManifestModule, null, null, found);
        }

        return found;
    }

    private static void AddCallees(ReadOnlySpan<byte> il, Module module, Type[]? typeArguments, Type[]? methodArguments, List<MethodBase> found)
    {
        for (var at = 0; at < il.Length;)
        {
            short value = il[at++];
            if (value == 0xFE && at < il.Length)
            {
                value = (short)(0xFE00 | il[at++]);
            }

            if (!Codes.TryGetValue(value, out var code))
            {
                // Not an instruction we know: stop rather than read operands as code.
                break;
            }

            // A method definition token names a method of a plain class: only references (0x0A) and instances of
            // generic methods (0x2B) can name a generic one.
            if (code.OperandType == OperandType.InlineMethod && at + 4 <= il.Length && il[at + 3] is 0x0A or 0x2B
                && Resolve(module, BinaryPrimitives.ReadInt32LittleEndian(il[at..]), typeArguments, methodArguments) is { } callee
                && IsClosedGeneric(callee))
            {
                found.Add(callee);
            }

            at += OperandSize(code.OperandType, il, at);
        }
    }

    private static MethodBase? Resolve(Module module, int token, Type[]? typeArguments, Type[]? methodArguments)
    {
        try
        {
            return module.ResolveMethod(token, typeArguments, methodArguments);
        }
        catch (Exception e) when (e is ArgumentException or MissingMemberException or BadImageFormatException or TypeLoadException or FileNotFoundException)
        {
            return null;
        }
    }

    private static bool IsClosedGeneric(MethodBase method) =>
        (method.IsGenericMethod || method.DeclaringType is { IsConstructedGenericType: true })
        && !method.ContainsGenericParameters && method.DeclaringType is { ContainsGenericParameters: false }
        && !method.IsAbstract;

    private static bool Compile(MethodBase method)
    {
        try
        {
            var typeArguments = method.DeclaringType!.IsGenericType ? method.DeclaringType.GetGenericArguments() : [];
            var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : [];
            var instantiation = new RuntimeTypeHandle[typeArguments.Length + methodArguments.Length];
            for (var i = 0; i < typeArguments.Length; i++)
            {
                instantiation[i] = typeArguments[i].TypeHandle;
            }

            for (var i = 0; i < methodArguments.Length; i++)
            {
                instantiation[typeArguments.Length + i] = methodArguments[i].TypeHandle;
            }

            RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException)
        {
            // Compiled on first use instead, as it would be anyway.
            return false;
        }
    }

    private static int OperandSize(OperandType type, ReadOnlySpan<byte> il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BinaryPrimitives.ReadInt32LittleEndian(il[at..]) : il.Length,
        _ => 4,
    };

    private static Dictionary<short, OpCode> OpCodeTable()
    {
        var table = new Dictionary<short, OpCode>();
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is OpCode code)
            {
                table[code.Value] = code;
            }
        }

        return table;
    }
}
