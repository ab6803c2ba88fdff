/*
 * Plays a few levels twice with the same seed, each time in a new runtime, and expects equal
 * results.
 */
using Xunit.Abstractions;
using Twofold.Game.Content;
using Twofold.Game.Simulation;
using Twofold.Game.Tests.Support;

namespace Twofold.Game.Tests.Simulation;

public class HeadlessSessionTests(ITestOutputHelper output)
{
    /// <summary>
    /// Must stay above Shipped: static fields are initialised in the order they are written, and
    /// Shipped reads this one.
    /// </summary>
    private static readonly string Directory = ContentDirectory.Find(null)!;
    private static readonly ContentSet Shipped = ContentLoader.Load(Directory).Content;

    private List<LevelResult> Play(int seed, int levels)
    {
        var host = new GameTestRuntime();
        host.Runtime.Physics.LoadLayers(Path.Combine(Directory, "physics.json"));
        host.Runtime.Random.InitState(seed);
        var session = new HeadlessSession(host.Runtime, Shipped) { RaceTimeLimit = 120 };
        var results = new List<LevelResult>();
        foreach (var r in session.Play(levels))
        {
            output.WriteLine(r.ToString());
            // Wall-clock times differ between runs, so they are zeroed before the results are
            // compared.
            results.Add(r with { WallSeconds = 0, PhysicsSeconds = 0 });
        }

        return results;
    }

    [Fact]
    public void SameSeed_PlaysTheSameLevels_WithTheSameResults()
    {
        var first = Play(seed: 3, levels: 3);
        var second = Play(seed: 3, levels: 3);
        Assert.Equal(first, second);
        // Two runs that both timed out could still be equal, so finishing is checked separately.
        Assert.All(first, r => Assert.False(r.TimedOut, $"level {r.Level} timed out"));
    }
}
