/*
 * Checks which folder ContentDirectory.Find returns for an override, an executable directory and a
 * current directory. xUnit creates a new instance for each test, so the constructor builds a
 * separate temp tree every time and Dispose deletes it afterwards.
 */
using Twofold.Game.Content;

namespace Twofold.Game.Tests.Content;

public sealed class ContentDirectoryTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "twofold-dir-" + Guid.NewGuid().ToString("N"));

    public ContentDirectoryTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "exe"));
        Directory.CreateDirectory(Path.Combine(root, "repo", "content"));
        File.WriteAllText(Path.Combine(root, "repo", "content", "balls.json"), "{}");
        Directory.CreateDirectory(Path.Combine(root, "repo", "src", "deep"));
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void AnOverrideWins_AndIsMadeAbsolute()
    {
        // The elsewhere folder is not created, so an override is joined to the third argument
        // without having to exist.
        var found = ContentDirectory.Find("elsewhere", Path.Combine(root, "exe"), root);
        Assert.Equal(Path.Combine(root, "elsewhere"), found);
    }

    [Fact]
    public void ContentNextToTheExecutableIsFound()
    {
        Directory.CreateDirectory(Path.Combine(root, "exe", "content"));
        var found = ContentDirectory.Find(null, Path.Combine(root, "exe"), Path.Combine(root, "repo", "src", "deep"));
        Assert.Equal(Path.Combine(root, "exe", "content"), found);
    }

    [Fact]
    public void AContentFolderIn_OrAboveTheCurrentDirectoryIsNeverTaken()
    {
        // The filled repo/content lies two levels above src/deep and directly inside repo, so an
        // upward search or a look in the current directory would return it.
        var found = ContentDirectory.Find(null, Path.Combine(root, "exe"), Path.Combine(root, "repo", "src", "deep"));
        Assert.Null(found);
        Assert.Null(ContentDirectory.Find(null, Path.Combine(root, "exe"), Path.Combine(root, "repo")));
    }
}
