/*
 * Checks the order in which DataDirectory.Resolve picks a folder from its three arguments, and its
 * failure when none is usable. An empty override counts as unset, and an XDG path that is relative
 * or empty is passed over in favour of home.
 */
using Twofold.Engine.Storage;

namespace Twofold.Engine.Tests.Storage;

public class DataDirectoryTests
{
    [Theory]
    [InlineData("/games/tf", "/xdg", "/home/u", "/games/tf")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/twofold")]
    [InlineData("", "/xdg/", "/home/u", "/xdg/twofold")]
    [InlineData(null, "relative/data", "/home/u", "/home/u/.local/share/twofold")]
    [InlineData(null, "", "/home/u", "/home/u/.local/share/twofold")]
    [InlineData(null, null, "/home/u", "/home/u/.local/share/twofold")]
    public void ResolvesOverride_ThenAbsoluteXdg_ThenHome(string? overridePath, string? xdg, string home, string expected) =>
        Assert.Equal(expected, DataDirectory.Resolve(overridePath, xdg, home));

    /// <summary>
    /// An override is used as the folder itself, with no "twofold" appended.
    /// </summary>
    [Fact]
    public void ARelativeOverrideIsMadeAbsolute() =>
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), DataDirectory.Resolve("saves", null, "/home/u"));

    /// <summary>
    /// The relative XDG path doesn't count, and there is no home to fall back on.
    /// </summary>
    [Fact]
    public void WithoutAnyUsableLocationItSaysSo() =>
        Assert.Throws<InvalidOperationException>(() => DataDirectory.Resolve(null, "rel", null));
}
