namespace Twofold.Game.Platform;

/// <summary>The deployment's settings from content/settings.json: ads, links and the desktop SDKs.</summary>
public sealed record PlatformSettings(AdSettings Ads, LinkSettings Links, DesktopAdsSettings DesktopAds, DesktopAnalyticsSettings DesktopAnalytics)
{
    /// <summary>
    /// Used when the file is missing or broken: no ad-unit identifiers (so no ad is requested with a
    /// configuration nobody checked), the desktop SDKs in their plain state.
    /// </summary>
    public static PlatformSettings Default { get; } = new(
        AdSettings.Default,
        new LinkSettings("", ""),
        new DesktopAdsSettings(0.5, []),
        new DesktopAnalyticsSettings(DependencyStatus.Available));
}

/// <summary>The ad controller's authored lists and flags, and the values that belong to the deployment.</summary>
public sealed record AdSettings(
    bool TestAds,
    AdPosition BannerPosition,
    IReadOnlyList<string> BannerAppId,
    IReadOnlyList<string> InterAppId,
    IReadOnlyList<string> RewardAppId,
    string TestBannerId,
    string TestInterstitialId,
    string TestRewardedId,
    string RewardedInterstitialId,
    string AppOpenId,
    string TestDeviceId,
    string Keyword,
    string ConsentScene)
{
    public static AdSettings Default { get; } = new(false, AdPosition.Bottom, [], [], [], "", "", "", "", "", "", "", "");
}

/// <summary>The addresses the game opens in the system's browser.</summary>
public sealed record LinkSettings(string StorePage, string PrivacyPolicy);

/// <summary>How the local ads SDK behaves: its load time and the ad units that never fill.</summary>
public sealed record DesktopAdsSettings(double LoadDelaySeconds, IReadOnlyList<string> FailingAdUnits);

/// <summary>What the local analytics SDK's dependency check reports.</summary>
public sealed record DesktopAnalyticsSettings(DependencyStatus DependencyStatus);
