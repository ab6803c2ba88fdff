/*
 * Turns the SDK's banner and full-screen ad events into log lines and scene callbacks. The
 * controller registers handlers on each new banner before loading it, and on each full-screen ad
 * once its load has succeeded. Every handler goes through OnMainThread, so its body runs on the
 * game's thread and is dropped if the controller is no longer alive.
 */
using System.Globalization;
using Twofold.Game.Platform;

namespace Twofold.Game.Ads;

public sealed partial class AdController
{
    /// <summary>
    /// The arguments are positional and all strings, so a swapped pair still compiles and only
    /// shows up as a wrong log line. The failure text ends in a colon and space because the error
    /// message is appended to it.
    /// </summary>
    private static readonly FullScreenTexts InterstitialTexts = new(
        "Interstitial ad recorded an impression.",
        "Interstitial ad recorded a click.",
        "Interstitial ad opening.",
        "Interstitial ad closed.",
        "Interstitial ad failed to show with error: ",
        "Interstitial ad received a paid event.");

    private static readonly FullScreenTexts RewardedTexts = new(
        "Rewarded ad recorded an impression.",
        "Rewarded ad recorded a click.",
        "Rewarded ad opening.",
        "Rewarded ad closed.",
        "Rewarded ad failed to show with error: ",
        "Rewarded ad received a paid event.");

    private static readonly FullScreenTexts RewardedInterstitialTexts = new(
        "Rewarded interstitial ad recorded an impression.",
        "Rewarded interstitial ad recorded a click.",
        "Rewarded interstitial ad opening.",
        "Rewarded interstitial ad closed.",
        "Rewarded interstitial ad failed to show with error: ",
        "Rewarded interstitial ad received a paid event.");

    private static readonly FullScreenTexts AppOpenTexts = new(
        "App open ad recorded an impression.",
        "App open ad recorded a click.",
        "App open ad opened.",
        "App open ad closed.",
        "App open ad failed to show with error: ",
        "App open ad received a paid event.");

    /// <summary>
    /// The invariant culture keeps the logged number in the same form whatever the device's locale.
    /// </summary>
    private static string PaidLine(string line, AdValue value) =>
        string.Format(CultureInfo.InvariantCulture, "{0} (currency: {1}, value: {2}", line, value.CurrencyCode, value.Value);

    private static void Raise(List<Action>? sceneEvent)
    {
        if (sceneEvent is null)
        {
            return;
        }

        // Count is read again on each pass, so a callback may add another to the list, which then
        // runs too; a foreach would throw. A callback that throws keeps the later ones from
        // running.
        for (var i = 0; i < sceneEvent.Count; i++)
        {
            sceneEvent[i]();
        }
    }

    private void RegisterBannerEvents(IBannerView banner)
    {
        banner.OnBannerAdLoaded += () => OnMainThread(() =>
        {
            PrintStatus("Banner ad loaded.");
            // The field is read when the event arrives, not at registration, so callbacks bound
            // after the banner was created still run.
            Raise(OnAdLoadedEvent);
        });
        banner.OnBannerAdLoadFailed += error => OnMainThread(() =>
        {
            // Only moves the index, wrapping at the end (with three identifiers 0, 1, 2, 0); the
            // next RequestBannerAd uses it. No retry starts here, unlike a failed interstitial or
            // rewarded load.
            UpdateBannerId();
            PrintStatus("Banner ad failed to load with error: " + error.Message);
            Raise(OnAdFailedToLoadEvent);
        });
        banner.OnAdImpressionRecorded += () => OnMainThread(() => PrintStatus("Banner ad recorded an impression."));
        banner.OnAdClicked += () => OnMainThread(() => PrintStatus("Banner ad recorded a click."));
        banner.OnAdFullScreenContentOpened += () => OnMainThread(() =>
        {
            PrintStatus("Banner ad opening.");
            Raise(OnAdOpeningEvent);
        });
        banner.OnAdFullScreenContentClosed += () => OnMainThread(() =>
        {
            PrintStatus("Banner ad closed.");
            Raise(OnAdClosedEvent);
        });
        banner.OnAdPaid += value => OnMainThread(() => PrintStatus(PaidLine("Banner ad received a paid event.", value)));
    }

    private void RegisterEventHandlers(IFullScreenAd ad, FullScreenTexts texts)
    {
        ad.OnAdPaid += value => OnMainThread(() => PrintStatus(PaidLine(texts.Paid, value)));
        ad.OnAdImpressionRecorded += () => OnMainThread(() => PrintStatus(texts.Impression));
        ad.OnAdClicked += () => OnMainThread(() => PrintStatus(texts.Click));
        ad.OnAdFullScreenContentOpened += () => OnMainThread(() =>
        {
            PrintStatus(texts.Opened);
            Raise(OnAdOpeningEvent);
        });
        ad.OnAdFullScreenContentClosed += () => OnMainThread(() =>
        {
            PrintStatus(texts.Closed);
            Raise(OnAdClosedEvent);
        });
        // A failed show is only logged: no scene callback runs and no new load starts here.
        ad.OnAdFullScreenContentFailed += error => OnMainThread(() => PrintStatus(texts.FailedToShow + error.Message));
    }

    /// <summary>The log lines of one full-screen format's six events.</summary>
    private sealed record FullScreenTexts(string Impression, string Click, string Opened, string Closed, string FailedToShow, string Paid);
}
