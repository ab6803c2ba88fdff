using System.Reflection;
using System.Reflection.Emit;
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
    private const int Depth = 3;
    private const int MostPrepared = 20000;
    private static readonly Dictionary<short, OpCode> Codes = OpCodeTable();

    /// <summary>Compiles what the given methods' bodies call that is generic and closed; returns how many.</summary>
    public static int Prepare(IEnumerable<MethodBase> roots)
    {
        var seen = new HashSet<MethodBase>();
        var level = new List<MethodBase>(roots);
        var prepared = 0;
        for (var depth = 0; depth < Depth && level.Count > 0 && prepared < MostPrepared; depth++)
        {
            var next = new List<MethodBase>();
            foreach (var method in level)
            {
                foreach (var callee in Callees(method))
                {
                    if (IsClosedGeneric(callee) && seen.Add(callee) && Compile(callee))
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

    /// <summary>The methods named by call, constructor and function-pointer instructions in a method's body.</summary>
    internal static List<MethodBase> Callees(MethodBase method)
    {
        var found = new List<MethodBase>();
        byte[]? il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException)
        {
            return found;
        }

        if (il is null)
        {
            return found;
        }

        var typeArguments = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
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

            if (code.OperandType == OperandType.InlineMethod && at + 4 <= il.Length)
            {
                var token = BitConverter.ToInt32(il, at);
                if (Resolve(method.Module, token, typeArguments, methodArguments) is { } callee)
                {
                    found.Add(callee);
                }
            }

            at += OperandSize(code.OperandType, il, at);
        }

        return found;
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

    private static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : il.Length,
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
