/*
 * Checks how PlatformSettingsReader turns settings.json into PlatformSettings, for the shipped
 * file and for damaged ones. Load takes a directory and Parse takes text; in the failures tried
 * here, either one logs a single error and returns the shared PlatformSettings.Default object, so
 * reference identity tells loaded settings from fallback ones. Log output goes to a capture sink,
 * whose lines are compared with the expected problem. Broken inputs come from applying a small
 * edit command to the shipped text, so the rows depend on the fields that file holds.
 */
using System.Text.Json.Nodes;
using Twofold.Engine.Diagnostics;
using Twofold.Game.Platform;
using Twofold.Game.Tests.Content;

namespace Twofold.Game.Tests.Ads;

public class PlatformSettingsTests
{
    private const string NotUsed = "settings.json not used, default settings instead: ";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the captured lines come from
    /// one case alone.
    /// </summary>
    private readonly CaptureLogSink capture = new();

    private static string ShippedText => File.ReadAllText(Path.Combine(ContentFixture.ShippedDirectory, PlatformSettingsReader.FileName));

    [Fact]
    public void TheShippedFile_LoadsWithoutProblems_AndLetsTheRotationBeSeenOnTheDesktop()
    {
        var settings = PlatformSettingsReader.Load(ContentFixture.ShippedDirectory, new Log(capture));

        Assert.Empty(capture.Lines);
        Assert.NotSame(PlatformSettings.Default, settings);
        Assert.Equal(AdPosition.Bottom, settings.Ads.BannerPosition);
        Assert.All([settings.Ads.BannerAppId, settings.Ads.InterAppId, settings.Ads.RewardAppId], Assert.NotEmpty);
        // The first interstitial unit is listed as failing and the first banner unit is not, so
        // the shipped desktop settings cover both outcomes.
        Assert.Contains(settings.Ads.InterAppId[0], settings.DesktopAds.FailingAdUnits);
        Assert.DoesNotContain(settings.Ads.BannerAppId[0], settings.DesktopAds.FailingAdUnits);
        Assert.StartsWith("https://", settings.Links.PrivacyPolicy, StringComparison.Ordinal);
    }

    /// <summary>
    /// Field names are case-sensitive: setting ads.Keyword adds a second field beside keyword and
    /// is reported as unknown. In "InterAppId 1" the number is the zero-based position of the bad
    /// array item.
    /// </summary>
    [Theory]
    [InlineData("text {", "not valid JSON")]
    [InlineData("text []", "the file must be an object, found an array of 0 items")]
    [InlineData("set ads.Banner_position \"Middle\"", "ads: Banner_position \"Middle\" is not one of Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center")]
    [InlineData("set ads.Test_Ads \"yes\"", "ads: Test_Ads must be true or false, found the string \"yes\"")]
    [InlineData("set ads.testDeviceId \"5b0e2c4a9d7f41e38c6a0b1d2e3f4a5b\"", "ads: testDeviceId \"5b0e2c4a9d7f41e38c6a0b1d2e3f4a5b\" is not 32 upper-case hexadecimal digits")]
    [InlineData("set ads.InterAppId [\"ok\", \"two words\"]", "ads: InterAppId 1 \"two words\" is not an ad-unit identifier")]
    [InlineData("set ads.appOpenId \"\"", "ads: appOpenId \"\" is not an ad-unit identifier")]
    [InlineData("set ads.consentScene \" \"", "ads: consentScene \" \" must be non-empty text")]
    [InlineData("remove ads.keyword", "ads: missing field \"keyword\"")]
    [InlineData("set ads.Keyword \"x\"", "ads: unknown field \"Keyword\" (did you mean \"keyword\"?)")]
    [InlineData("set links.privacyPolicy \"ftp://example.com/p\"", "links: privacyPolicy \"ftp://example.com/p\" is not an http or https address")]
    [InlineData("set desktopAds.loadDelaySeconds 11", "desktopAds: loadDelaySeconds 11 is not from 0 to 10")]
    [InlineData("set desktopAnalytics.dependencyStatus \"available\"", "desktopAnalytics: dependencyStatus \"available\" is not one of Available")]
    [InlineData("remove desktopAds", "missing field \"desktopAds\"")]
    public void ABrokenFile_IsOneErrorNamingTheFileAndTheProblem_AndTheDefaultsAreUsed(string mutation, string problem)
    {
        var text = Mutate(ShippedText, mutation);

        var settings = PlatformSettingsReader.Parse(text, new Log(capture));

        // One bad field discards the whole file; the valid fields around it are not merged into
        // the defaults.
        Assert.Same(PlatformSettings.Default, settings);
        var line = Assert.Single(capture.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith(NotUsed, line.Message, StringComparison.Ordinal);
        Assert.Contains(problem, line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingFile_IsOneError_AndTheDefaultsTurnEveryAdFormatOff()
    {
        var empty = Directory.CreateTempSubdirectory("twofold-settings-");
        try
        {
            var settings = PlatformSettingsReader.Load(empty.FullName, new Log(capture));

            Assert.Equal([NotUsed + "file missing"], capture.Lines.Select(l => l.Message));
            Assert.Same(PlatformSettings.Default, settings);
            var ads = settings.Ads;
            Assert.False(ads.TestAds);
            Assert.All([ads.BannerAppId, ads.InterAppId, ads.RewardAppId], Assert.Empty);
            Assert.Equal(("", ""), (ads.RewardedInterstitialId, ads.AppOpenId));
        }
        finally
        {
            // Runs even when an assertion above throws, so a failing test leaves no directory
            // behind.
            empty.Delete(recursive: true);
        }
    }

    /// <summary>"text RAW" replaces the file; "set a.b JSON" and "remove a.b" edit one field.</summary>
    private static string Mutate(string text, string mutation)
    {
        // The limit of three keeps spaces inside the JSON value: set ads.InterAppId ["ok", "two
        // words"] gives set, the path and the whole array.
        var parts = mutation.Split(' ', 3);
        if (parts[0] == "text")
        {
            // Five is the length of "text" plus its space, so "text {" leaves "{".
            return mutation[5..];
        }

        var root = JsonNode.Parse(text)!.AsObject();
        var path = parts[1].Split('.');
        var parent = root;
        // Walks to the object that holds the last name. For "remove desktopAds" the path has one
        // name, so the loop does nothing and the root itself is edited; an absent object on the
        // way throws.
        foreach (var name in path[..^1])
        {
            parent = parent[name]!.AsObject();
        }

        if (parts[0] == "remove")
        {
            parent.Remove(path[^1]);
        }
        else
        {
            parent[path[^1]] = JsonNode.Parse(parts[2]);
        }

        return root.ToJsonString();
    }
}
