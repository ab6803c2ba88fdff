using Twofold.Game.Platform;

namespace Twofold.Game.Tests.Platform;

public class UrlPolicyTests
{
    [Theory]
    [InlineData("https://twofold.example/privacy", true)]
    [InlineData("http://twofold.example/store?id=1", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("https://user:secret@twofold.example/", false)]
    [InlineData("https://twofold.example/\nrm -rf", false)]
    [InlineData("/relative/path", false)]
    [InlineData("", false)]
    public void OnlyAbsoluteHttpAddressesAreOpened(string url, bool openable) =>
        Assert.Equal(openable, UrlPolicy.IsOpenable(url, out _));
}
