using System.Reflection;
using System.Runtime;
using Twofold.Desktop.Host;

namespace Twofold.Desktop.Tests;

public class CodeWarmupTests
{
    private static readonly MethodInfo Body = typeof(CodeWarmupTests).GetMethod(nameof(SortProbes), BindingFlags.NonPublic | BindingFlags.Static)!;

    [Fact]
    public void Callees_NameTheClosedGenericCallsOfABody_PastSwitchesAndWideConstants()
    {
        var callees = GenericWarmup.Callees(Body);

        // The calls come after a switch table and eight-byte operands: misread operands would lose them.
        Assert.Contains(callees, m => m.DeclaringType == typeof(List<Probe>) && m.Name == "Add");
        Assert.Contains(callees, m => m.DeclaringType == typeof(List<Probe>) && m.Name == "Sort");
        Assert.Contains(callees, m => m is ConstructorInfo && m.DeclaringType == typeof(List<Probe>));
    }

    [Fact]
    public void CalleesOfAssembly_ReadTheSameCallsFromTheFile()
    {
        var callees = GenericWarmup.CalleesOfAssembly(typeof(CodeWarmupTests).Assembly);

        Assert.Contains(callees, m => m.DeclaringType == typeof(List<Probe>) && m.Name == "Sort");
        Assert.Contains(callees, m => m.DeclaringType == typeof(List<Probe>) && m.Name == "Add");
    }

    [Fact]
    public void Prepare_CompilesThoseCalls_AndWhatTheyCallInTurn()
    {
        var called = GenericWarmup.Callees(Body);
        var direct = called.Count;
        var compiledBefore = JitInfo.GetCompiledMethodCount(currentThread: true);

        var prepared = GenericWarmup.Prepare(called, deeper: 1);

        // A list of a struct nothing else uses: its methods, and the sort helper's for it, were never compiled.
        Assert.True(prepared > direct, $"{prepared} prepared, {direct} called directly");
        Assert.True(JitInfo.GetCompiledMethodCount(currentThread: true) - compiledBefore >= direct);
    }

    [Fact]
    public void CalleesOfAssembly_ReadEveryBodyOfTheGame_WithoutThrowing()
    {
        var callees = GenericWarmup.CalleesOfAssembly(typeof(Game.Flow.GameManager).Assembly);
        Assert.True(callees.Count > 100, $"{callees.Count} generic calls");
        Assert.All(callees, c => Assert.False(c.ContainsGenericParameters));
    }

    private static int SortProbes(int kind)
    {
        var weight = kind switch
        {
            0 => 3L << 40,
            1 => 5L << 40,
            2 => 7L << 40,
            3 => 11L << 40,
            _ => 1L,
        };
        var scale = kind * 1.5;
        var list = new List<Probe>(4) { new(kind, weight, scale) };
        list.Sort(static (a, b) => a.Kind.CompareTo(b.Kind));
        return list.Count;
    }

    private readonly record struct Probe(int Kind, long Weight, double Scale);
}
