using System.Reflection;
using Twofold.Desktop.Host;

namespace Twofold.Desktop.Tests;

public class FirstUseWarmupTests
{
    private static readonly Assembly[] Game = [typeof(Game.Flow.GameManager).Assembly, typeof(Engine.GameRuntime).Assembly, typeof(FirstUseWarmup).Assembly, typeof(Jitter2.World).Assembly];

    [Fact]
    public void FillCastCache_LeavesTheCacheNothingToGrow_ForCastsNeverMadeBefore()
    {
        FirstUseWarmup.FillCastCache(Game);

        // Pairs no code has cast before: each takes a cache entry, and a cache that could still grow would grow here.
        Type[] targets = [typeof(IServiceProvider), typeof(IObserver<int>), typeof(IProgress<int>)];
        var types = typeof(System.Xml.XmlDocument).Assembly.GetTypes().Concat(typeof(System.Text.Json.JsonSerializer).Assembly.GetTypes()).ToArray();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var castable = 0;
        foreach (var target in targets)
        {
            foreach (var type in types)
            {
                castable += target.IsAssignableFrom(type) ? 1 : 0;
            }
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(types.Length * targets.Length > 4096, $"{types.Length * targets.Length} pairs, {castable} castable");
    }

    [Fact]
    public void RunClassConstructors_RunsThemBeforeFirstUse()
    {
        Assert.False(Witness.Ran);

        var count = FirstUseWarmup.RunClassConstructors([typeof(FirstUseWarmupTests).Assembly]);

        Assert.True(Witness.Ran);
        Assert.True(count >= 1);
    }

    [Fact]
    public void PrepareComparers_MakesTheComparerAListSearchesWith_SoItsFirstSearchAllocatesNothing()
    {
        var list = new List<NeverCompared> { new(), new() };
        var sought = list[1];

        FirstUseWarmup.PrepareComparers([typeof(FirstUseWarmupTests).Assembly]);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var at = list.IndexOf(sought);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, at);
    }

    private static class Witness
    {
        public static bool Ran;
    }

    private sealed class WithConstructor
    {
        public static readonly int Value = Mark();

        private static int Mark()
        {
            Witness.Ran = true;
            return 1;
        }
    }

    private sealed class NeverCompared;
}
