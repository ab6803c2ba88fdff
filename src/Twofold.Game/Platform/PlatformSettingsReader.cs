using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Twofold.Engine.Diagnostics;
using Twofold.Game.Content;

namespace Twofold.Game.Platform;

/// <summary>
/// Reads content/settings.json strictly: unknown, duplicate, missing or ill-typed fields and bad values are
/// problems. Any problem makes the whole file unused: one error line names the file and every problem, and
/// <see cref="PlatformSettings.Default"/> is used instead.
/// </summary>
public static partial class PlatformSettingsReader
{
    public const string FileName = "settings.json";

    /// <summary>Most identifiers in one list.</summary>
    public const int MaxIdentifiers = 16;

    private const int MaxTextLength = 200;

    /// <summary>Reads settings.json from the content directory.</summary>
    public static PlatformSettings Load(string contentDirectory, Log log)
    {
        ArgumentNullException.ThrowIfNull(contentDirectory);
        var sink = new List<ContentProblem>();
        var problems = new FileProblems(FileName, sink);
        using var document = JsonFile.Read(Path.Combine(contentDirectory, FileName), problems);
        return Finish(document is null ? null : Read(document.RootElement, problems), sink, log);
    }

    /// <summary>Every problem of settings.json in the content directory; empty when the game would use it.</summary>
    public static IReadOnlyList<ContentProblem> Check(string contentDirectory)
    {
        ArgumentNullException.ThrowIfNull(contentDirectory);
        var sink = new List<ContentProblem>();
        var problems = new FileProblems(FileName, sink);
        using var document = JsonFile.Read(Path.Combine(contentDirectory, FileName), problems);
        if (document is not null)
        {
            _ = Read(document.RootElement, problems);
        }

        return sink;
    }

    /// <summary>Reads settings from JSON text, as if it were the file's content.</summary>
    public static PlatformSettings Parse(string json, Log log)
    {
        ArgumentNullException.ThrowIfNull(json);
        var sink = new List<ContentProblem>();
        var problems = new FileProblems(FileName, sink);
        using var document = JsonFile.Parse(Encoding.UTF8.GetBytes(json), problems);
        return Finish(document is null ? null : Read(document.RootElement, problems), sink, log);
    }

    private static PlatformSettings Finish(PlatformSettings? settings, List<ContentProblem> problems, Log log)
    {
        if (problems.Count == 0 && settings is not null)
        {
            return settings;
        }

        log.Error($"{FileName} not used, default settings instead: {string.Join("; ", problems.Select(p => p.Where is null ? p.Rule : $"{p.Where}: {p.Rule}"))}");
        return PlatformSettings.Default;
    }

    private static PlatformSettings? Read(JsonElement root, FileProblems problems)
    {
        var file = JsonFields.Open(root, problems, null, ["ads", "links", "desktopAds", "desktopAnalytics"]);
        if (file is null)
        {
            return null;
        }

        var ads = Section(file, "ads", ReadAds);
        var links = Section(file, "links", ReadLinks);
        var desktopAds = Section(file, "desktopAds", ReadDesktopAds);
        var analytics = Section(file, "desktopAnalytics", ReadDesktopAnalytics);
        return ads is not null && links is not null && desktopAds is not null && analytics is not null
            ? new PlatformSettings(ads, links, desktopAds, analytics)
            : null;
    }

    private static T? Section<T>(JsonFields file, string name, Func<JsonElement, FileProblems, T?> read) where T : class =>
        file.Get(name) is { } element ? read(element, file.Problems) : null;

    private static AdSettings? ReadAds(JsonElement element, FileProblems problems)
    {
        var before = problems.Count;
        var ads = JsonFields.Open(element, problems, "ads",
        [
            "Test_Ads", "Banner_position", "BannerAppId", "InterAppId", "RewardAppId", "testBannerId", "testInterstitialId",
            "testRewardedId", "rewardedInterstitialId", "appOpenId", "testDeviceId", "keyword", "consentScene",
        ]);
        if (ads is null)
        {
            return null;
        }

        var testAds = Bool(ads, "Test_Ads");
        var position = Enum<AdPosition>(ads, "Banner_position");
        var banner = Identifiers(ads, "BannerAppId");
        var inter = Identifiers(ads, "InterAppId");
        var reward = Identifiers(ads, "RewardAppId");
        var testBanner = Identifier(ads, "testBannerId");
        var testInter = Identifier(ads, "testInterstitialId");
        var testReward = Identifier(ads, "testRewardedId");
        var rewardedInterstitial = Identifier(ads, "rewardedInterstitialId");
        var appOpen = Identifier(ads, "appOpenId");
        var device = ads.String("testDeviceId");
        if (device is not null && !TestDevice().IsMatch(device))
        {
            problems.Add("ads", $"testDeviceId {Quote(device)} is not 32 upper-case hexadecimal digits");
        }

        var keyword = Text(ads, "keyword", allowEmpty: true);
        var consent = Text(ads, "consentScene", allowEmpty: false);
        return problems.Count == before
            ? new AdSettings(testAds!.Value, position!.Value, banner!, inter!, reward!, testBanner!, testInter!, testReward!,
                rewardedInterstitial!, appOpen!, device!, keyword!, consent!)
            : null;
    }

    private static LinkSettings? ReadLinks(JsonElement element, FileProblems problems)
    {
        var before = problems.Count;
        var links = JsonFields.Open(element, problems, "links", ["storePage", "privacyPolicy"]);
        if (links is null)
        {
            return null;
        }

        var store = Url(links, "storePage");
        var privacy = Url(links, "privacyPolicy");
        return problems.Count == before ? new LinkSettings(store!, privacy!) : null;
    }

    private static DesktopAdsSettings? ReadDesktopAds(JsonElement element, FileProblems problems)
    {
        var before = problems.Count;
        var desktop = JsonFields.Open(element, problems, "desktopAds", ["loadDelaySeconds", "failingAdUnits"]);
        if (desktop is null)
        {
            return null;
        }

        var delay = desktop.Float("loadDelaySeconds");
        if (delay is < 0 or > 10)
        {
            problems.Add("desktopAds", $"loadDelaySeconds {delay.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not from 0 to 10");
        }

        var failing = Identifiers(desktop, "failingAdUnits");
        return problems.Count == before ? new DesktopAdsSettings(delay!.Value, failing!) : null;
    }

    private static DesktopAnalyticsSettings? ReadDesktopAnalytics(JsonElement element, FileProblems problems)
    {
        var before = problems.Count;
        var analytics = JsonFields.Open(element, problems, "desktopAnalytics", ["dependencyStatus"]);
        var status = analytics is null ? null : Enum<DependencyStatus>(analytics, "dependencyStatus");
        return problems.Count == before && status is { } s ? new DesktopAnalyticsSettings(s) : null;
    }

    private static bool? Bool(JsonFields fields, string name)
    {
        if (fields.Get(name) is not { } e)
        {
            return null;
        }

        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return e.GetBoolean();
        }

        fields.Problems.Add(fields.Where, $"{name} must be true or false, found {JsonFields.Describe(e)}");
        return null;
    }

    private static T? Enum<T>(JsonFields fields, string name) where T : struct, System.Enum
    {
        var text = fields.String(name);
        if (text is null)
        {
            return null;
        }

        // Names only, spelled exactly: a number or a different case would hide a typo.
        foreach (var value in System.Enum.GetValues<T>())
        {
            if (value.ToString() == text)
            {
                return value;
            }
        }

        fields.Problems.Add(fields.Where, $"{name} {Quote(text)} is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
        return null;
    }

    private static string? Text(JsonFields fields, string name, bool allowEmpty)
    {
        var text = fields.String(name);
        if (text is null)
        {
            return null;
        }

        if (text.Length > MaxTextLength || text.Any(char.IsControl) || (!allowEmpty && text.Trim().Length == 0))
        {
            fields.Problems.Add(fields.Where, $"{name} {Quote(text)} must be {(allowEmpty ? "" : "non-empty ")}text of at most {MaxTextLength} characters on one line");
            return null;
        }

        return text;
    }

    private static string? Identifier(JsonFields fields, string name)
    {
        var text = fields.String(name);
        if (text is not null && !IsIdentifier(text))
        {
            fields.Problems.Add(fields.Where, $"{name} {Quote(text)} is not an ad-unit identifier (non-empty, no spaces, at most {MaxTextLength} characters)");
            return null;
        }

        return text;
    }

    private static List<string>? Identifiers(JsonFields fields, string name)
    {
        var items = fields.Array(name, MaxIdentifiers);
        if (items is null)
        {
            return null;
        }

        var result = new List<string>(items.Count);
        var ok = true;
        for (var i = 0; i < items.Count; i++)
        {
            var text = fields.AsString(items[i], $"{name} {i}");
            if (text is not null && !IsIdentifier(text))
            {
                fields.Problems.Add(fields.Where, $"{name} {i} {Quote(text)} is not an ad-unit identifier (non-empty, no spaces, at most {MaxTextLength} characters)");
                text = null;
            }

            ok &= text is not null;
            result.Add(text ?? "");
        }

        return ok ? result : null;
    }

    private static string? Url(JsonFields fields, string name)
    {
        var text = fields.String(name);
        if (text is not null && !(Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "https" or "http" && text.Length <= MaxTextLength))
        {
            fields.Problems.Add(fields.Where, $"{name} {Quote(text)} is not an http or https address");
            return null;
        }

        return text;
    }

    private static bool IsIdentifier(string text) =>
        text.Length is > 0 and <= MaxTextLength && !text.Any(c => char.IsWhiteSpace(c) || char.IsControl(c));

    private static string Quote(string text) => Content.Text.Quote(text);

    [GeneratedRegex("^[0-9A-F]{32}$", RegexOptions.CultureInvariant)]
    private static partial Regex TestDevice();
}
