/*
 * Holds the SDK calls as static delegates that take everything they need in one argument, a tuple
 * where there are several values. That shape fits the TrySdk overloads taking a state, which catch
 * and log a throw, so a call needs no closure.
 */
using Twofold.Game.Platform;

namespace Twofold.Game.Ads;

public sealed partial class AdController
{
    // The SDK calls of the loads, shows and banners, made with the type: a static lambda's delegate is made at its
    // first run, and the first run of most of these falls in play.
    private static readonly Func<(IAdsSdk Sdk, string Id, AdPosition Position), IBannerView?> CreateBanner =
        static s => s.Sdk.CreateBannerView(s.Id, AdSize.Banner, s.Position);

    /// <summary>
    /// The banner must already exist, so this follows a CreateBanner that gave one back.
    /// </summary>
    private static readonly Action<(IBannerView Banner, AdRequest Request)> LoadBanner = static s => s.Banner.LoadAd(s.Request);

    private static readonly Action<(IAdsSdk Sdk, string Id, AdRequest Request, Action<IInterstitialAd?, AdError?> OnLoaded)> LoadInterstitial =
        static s => s.Sdk.LoadInterstitialAd(s.Id, s.Request, s.OnLoaded);

    private static readonly Action<(IAdsSdk Sdk, string Id, AdRequest Request, Action<IRewardedAd?, AdError?> OnLoaded)> LoadRewarded =
        static s => s.Sdk.LoadRewardedAd(s.Id, s.Request, s.OnLoaded);

    private static readonly Action<(IAdsSdk Sdk, string Id, AdRequest Request, Action<IRewardedInterstitialAd?, AdError?> OnLoaded)> LoadRewardedInterstitial =
        static s => s.Sdk.LoadRewardedInterstitialAd(s.Id, s.Request, s.OnLoaded);

    /// <summary>
    /// The only load here that also passes an orientation, fixed to portrait.
    /// </summary>
    private static readonly Action<(IAdsSdk Sdk, string Id, AdRequest Request, Action<IAppOpenAd?, AdError?> OnLoaded)> LoadAppOpen =
        static s => s.Sdk.LoadAppOpenAd(s.Id, ScreenOrientation.Portrait, s.Request, s.OnLoaded);

    private static readonly Action<IInterstitialAd> ShowInterstitial = static a => a.Show();

    private static readonly Action<IAppOpenAd> ShowAppOpen = static a => a.Show();

    private static readonly Action<IBannerView> DestroyBanner = static b => b.Destroy();

    /// <summary>
    /// Typed on the shared interface, so one delegate serves each full-screen format.
    /// </summary>
    private static readonly Action<IFullScreenAd> DestroyFullScreen = static a => a.Destroy();

    /// <summary>
    /// Subscribing touches SDK objects too, so it is shaped for the same guard. A throw partway
    /// leaves the handlers added before it attached.
    /// </summary>
    private static readonly Action<(IBannerView Banner, BannerHandlers Handlers)> RegisterBanner = static s => s.Handlers.Register(s.Banner);

    private static readonly Action<(IFullScreenAd Ad, FullScreenHandlers Handlers)> RegisterFullScreen = static s => s.Handlers.Register(s.Ad);
}
