/*
 * Checks that the engine assembly loads, by resolving GameRuntime from it.
 */
namespace Twofold.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void EngineAssembly_Loads() => Assert.NotNull(typeof(GameRuntime).Assembly);
}
