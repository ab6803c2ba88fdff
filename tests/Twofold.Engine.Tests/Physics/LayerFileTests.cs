/*
 * Checks how loading a collision layer file fails. A malformed file must raise a FormatException
 * that names the file and the problem, and must leave the runtime's current matrix as it was; a
 * missing file must raise an exception whose message starts with its path. Files are written to a
 * temporary folder.
 */
using Twofold.Engine.Physics;

namespace Twofold.Engine.Tests.Physics;

public sealed class LayerFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every row gets its own
    /// folder, which Dispose then deletes with its contents.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("twofold-layers-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Each row holds a file's text and the part of the message it must produce. The faults range
    /// from single pair entries up to the root value and broken JSON.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [ { "index": 6, "name": "Character" } ], "nonCollidingPairs": [ [6, 40] ] }""", "pair [6, 40]: layer 40 is outside 0..31")]
    [InlineData("""{ "layers": [ { "index": 6, "name": "Character" } ], "nonCollidingPairs": [ [6, 5] ] }""", "pair [6, 5]: layer 5 is not declared in \"layers\"")]
    [InlineData("""{ "layers": [ { "index": 6, "name": "Character" } ], "nonCollidingPairs": [ [6] ] }""", "nonCollidingPairs[0]: expected a pair [layer, layer], found [6]")]
    [InlineData("""{ "layers": [ { "index": 6, "name": "Character" } ], "nonCollidingPairs": [ [6, 1.5] ] }""", "pair [6, 1.5]: a layer must be a whole number, found 1.5")]
    [InlineData("""{ "layers": [ { "index": 40, "name": "Far" } ], "nonCollidingPairs": [] }""", "layers[0]: layer 40 is outside 0..31")]
    [InlineData("""{ "layers": [ { "index": 1, "name": "A" }, { "index": 1, "name": "B" } ], "nonCollidingPairs": [] }""", "layers[1]: layer 1 is declared twice")]
    [InlineData("""{ "layers": [ { "index": 1, "name": "A" }, { "index": 2, "name": "A" } ], "nonCollidingPairs": [] }""", "layers[1]: the name \"A\" is used twice")]
    [InlineData("""{ "layers": [ { "index": 1, "name": "" } ], "nonCollidingPairs": [] }""", "layers[0]: \"name\" must be a non-empty string")]
    [InlineData("""{ "layers": [ { "name": "A" } ], "nonCollidingPairs": [] }""", "layers[0]: missing \"index\"")]
    [InlineData("""{ "layers": [], "nonCollidingPairs": [], "extra": 1 }""", "unknown property \"extra\"")]
    [InlineData("""{ "layers": [] }""", "missing \"nonCollidingPairs\"")]
    [InlineData("""{ "layers": {}, "nonCollidingPairs": [] }""", "\"layers\" must be an array, found an object")]
    [InlineData("""[ 1, 2 ]""", "expected an object")]
    [InlineData("""{ "layers": [ """, "not valid JSON (line 1)")]
    public void MalformedFile_GivesOneClearError_AndChangesNothing(string json, string problem)
    {
        var path = Path.Combine(folder, "physics.json");
        File.WriteAllText(path, json);
        var runtime = PhysicsTestKit.NewRuntime();
        // Set before loading as a marker: a load that replaced or reset the matrix before failing
        // would turn this pair back on.
        runtime.Physics.Layers.SetCollides(3, 4, false);

        // Assert.Throws needs the exact type, so a JSON parser's own exception escaping from the
        // loader would fail the test.
        var error = Assert.Throws<FormatException>(() => runtime.Physics.LoadLayers(path));

        Assert.StartsWith($"{path}: ", error.Message);
        Assert.Contains(problem, error.Message);
        Assert.False(runtime.Physics.Layers.Collides(3, 4));
        // A pair nobody switched off must still collide after the failed load.
        Assert.True(runtime.Physics.Layers.Collides(6, 9));
    }

    [Fact]
    public void MissingFile_NamesTheFile()
    {
        // The parent folder is missing too. Plain file reads report that as
        // DirectoryNotFoundException, which would not satisfy the exact type expected below.
        var path = Path.Combine(folder, "absent", "physics.json");

        var error = Assert.Throws<FileNotFoundException>(() => CollisionMatrix.Load(path));

        Assert.StartsWith(path, error.Message);
    }
}
