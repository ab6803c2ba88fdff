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
    public void An_override_wins_and_is_made_absolute()
    {
        var found = ContentDirectory.Find("elsewhere", Path.Combine(root, "exe"), root);
        Assert.Equal(Path.Combine(root, "elsewhere"), found);
    }

    [Fact]
    public void Content_next_to_the_executable_is_found()
    {
        Directory.CreateDirectory(Path.Combine(root, "exe", "content"));
        var found = ContentDirectory.Find(null, Path.Combine(root, "exe"), Path.Combine(root, "repo", "src", "deep"));
        Assert.Equal(Path.Combine(root, "exe", "content"), found);
    }

    [Fact]
    public void A_content_folder_in_or_above_the_current_directory_is_never_taken()
    {
        var found = ContentDirectory.Find(null, Path.Combine(root, "exe"), Path.Combine(root, "repo", "src", "deep"));
        Assert.Null(found);
        Assert.Null(ContentDirectory.Find(null, Path.Combine(root, "exe"), Path.Combine(root, "repo")));
    }
}
