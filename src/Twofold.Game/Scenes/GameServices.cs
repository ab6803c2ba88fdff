using Twofold.Game.Platform;

namespace Twofold.Game.Scenes;

/// <summary>What the scenes need from outside the game: settings, the SDKs and the URL opener.</summary>
/// <param name="Settings">Ad identifiers, links and the local SDKs' configuration.</param>
/// <param name="Ads">The ads SDK, or null for a game without ads (headless runs).</param>
/// <param name="Analytics">The analytics SDK, or null.</param>
/// <param name="UrlOpener">Opens the store page and the privacy policy.</param>
public sealed record GameServices(PlatformSettings Settings, IAdsSdk? Ads, IAnalyticsSdk? Analytics, IUrlOpener UrlOpener)
{
    /// <summary>No SDKs, default settings, no browser: what headless runs and tests use.</summary>
    public static GameServices Headless { get; } = new(PlatformSettings.Default, null, null, NoUrlOpener.Instance);
}
