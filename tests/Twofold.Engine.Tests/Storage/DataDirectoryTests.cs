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
    public void Resolves_override_then_absolute_xdg_then_home(string? overridePath, string? xdg, string home, string expected) =>
        Assert.Equal(expected, DataDirectory.Resolve(overridePath, xdg, home));

    [Fact]
    public void A_relative_override_is_made_absolute() =>
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), DataDirectory.Resolve("saves", null, "/home/u"));

    [Fact]
    public void Without_any_usable_location_it_says_so() =>
        Assert.Throws<InvalidOperationException>(() => DataDirectory.Resolve(null, "rel", null));
}
