/*
 * Checks that the game assembly is compiled against the engine assembly.
 */
namespace Twofold.Game.Tests;

public class GameAssemblyTests
{
    [Fact]
    public void GameAssembly_References_TheEngine() =>
        Assert.Contains(typeof(GameAssembly).Assembly.GetReferencedAssemblies(), a => a.Name == "Twofold.Engine");
}
