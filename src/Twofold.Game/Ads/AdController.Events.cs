/*
 * Turns the ads SDK's callbacks into status lines, scene events and calls back into the
 * controller, passing each one through OnMainThread first. LoadCallbacks takes the outcome of a
 * full-screen load, while BannerHandlers and FullScreenHandlers take what happens to an ad
 * afterwards. The handlers are built once per owner and attached to each ad through Register, so
 * they hold no state of a single ad. Raise then runs the scene's own handlers for the events that
 * have them.
 */
using System.Globalization;
using Twofold.Game.Platform;

namespace Twofold.Game.Ads;

public sealed partial class AdController
{
    /// <summary>
    /// The arguments go by position and are all strings, so a swapped pair would still compile:
    /// impression, click, opened, closed, failed to show, paid. The fifth ends in a colon and a
    /// space because the error's message is appended to it.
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

    /// <summary>
    /// The opened line says "opened" where the other formats say "opening"; each format carries its
    /// own wording, and the handlers print it unchanged.
    /// </summary>
    private static readonly FullScreenTexts AppOpenTexts = new(
        "App open ad recorded an impression.",
        "App open ad recorded a click.",
        "App open ad opened.",
        "App open ad closed.",
        "App open ad failed to show with error: ",
        "App open ad received a paid event.");

    /// <summary>
    /// The invariant culture keeps the value's text the same whatever language the device is set
    /// to.
    /// </summary>
    private static string PaidLine(string line, AdValue value) =>
        string.Format(CultureInfo.InvariantCulture, "{0} (currency: {1}, value: {2}", line, value.CurrencyCode, value.Value);

    /// <summary>
    /// Calls the scene's handlers in list order, on the caller's thread. A handler that throws ends
    /// the loop, so the ones after it are not called.
    /// </summary>
    private static void Raise(List<Action>? sceneEvent)
    {
        // A null list means that no scene listens, and the event passes silently.
        if (sceneEvent is null)
        {
            return;
        }

        // Count is read again on each pass, so a handler may add another during the raise: the new
        // one runs in the same raise, where a foreach would throw on the changed list.
        for (var i = 0; i < sceneEvent.Count; i++)
        {
            sceneEvent[i]();
        }
    }

    /// <summary>What the SDK calls back when a full-screen ad has loaded or failed to: made once, used for every load.</summary>
    private sealed class LoadCallbacks(AdController owner)
    {
        /// <summary>
        /// The SDK hands over an ad or an error; both are passed on untouched, and the owner's
        /// method tells success from failure. Carrying them across needs a new closure for each
        /// finished load.
        /// </summary>
        public Action<IInterstitialAd?, AdError?> Interstitial { get; } =
            (ad, error) => owner.OnMainThread(() => owner.InterstitialLoaded(ad, error));

        public Action<IRewardedAd?, AdError?> Rewarded { get; } =
            (ad, error) => owner.OnMainThread(() => owner.RewardedLoaded(ad, error));

        public Action<IRewardedInterstitialAd?, AdError?> RewardedInterstitial { get; } =
            (ad, error) => owner.OnMainThread(() => owner.RewardedInterstitialLoaded(ad, error));

        public Action<IAppOpenAd?, AdError?> AppOpen { get; } =
            (ad, error) => owner.OnMainThread(() => owner.AppOpenLoaded(ad, error));
    }

    /// <summary>
    /// A banner's event handlers, made once: each level's new banner gets the same ones. The line and scene event of
    /// an event are made with the handler, so an event that arrives on the game's thread makes nothing.
    /// </summary>
    private sealed class BannerHandlers
    {
        private readonly AdController owner;
        private readonly Action loaded;
        /// <summary>
        /// These delegates live as long as this object and are shared by each banner registered, so
        /// none of them may capture a particular banner.
        /// </summary>
        private readonly Action<AdError> loadFailed;
        private readonly Action impression;
        private readonly Action click;
        private readonly Action opened;
        private readonly Action closed;
        private readonly Action<AdValue> paid;

        public BannerHandlers(AdController owner)
        {
            this.owner = owner;
            // The status line comes before the scene event, so it is already out if a scene
            // handler throws.
            loaded = OnMain(() =>
            {
                owner.PrintStatus("Banner ad loaded.");
                Raise(owner.OnAdLoadedEvent);
            });
            // Written out rather than made by OnMain, because the error has to be captured for
            // each event.
            loadFailed = error => owner.OnMainThread(() =>
            {
                // The id is updated before the scene hears of the failure, so a scene handler that
                // asks for a banner at once finds the updated id.
                owner.UpdateBannerId();
                owner.PrintStatus("Banner ad failed to load with error: " + error.Message);
                Raise(owner.OnAdFailedToLoadEvent);
            });
            // Impressions, clicks and payments are only logged; no scene event is raised for them.
            impression = OnMain(() => owner.PrintStatus("Banner ad recorded an impression."));
            click = OnMain(() => owner.PrintStatus("Banner ad recorded a click."));
            opened = OnMain(() =>
            {
                owner.PrintStatus("Banner ad opening.");
                Raise(owner.OnAdOpeningEvent);
            });
            closed = OnMain(() =>
            {
                owner.PrintStatus("Banner ad closed.");
                Raise(owner.OnAdClosedEvent);
            });
            paid = value => owner.OnMainThread(() => owner.PrintStatus(PaidLine("Banner ad received a paid event.", value)));
        }

        /// <summary>
        /// Call it once per banner: a second call subscribes the same delegates again, and each
        /// event would then be logged and raised twice.
        /// </summary>
        public void Register(IBannerView banner)
        {
            banner.OnBannerAdLoaded += loaded;
            banner.OnBannerAdLoadFailed += loadFailed;
            banner.OnAdImpressionRecorded += impression;
            banner.OnAdClicked += click;
            banner.OnAdFullScreenContentOpened += opened;
            banner.OnAdFullScreenContentClosed += closed;
            banner.OnAdPaid += paid;
        }

        /// <summary>
        /// Builds the handler for an event without arguments. The action is made beforehand and the
        /// same one is passed on at each event, so the wrapper captures nothing new when it runs.
        /// </summary>
        private Action OnMain(Action action) => () => owner.OnMainThread(action);
    }

    /// <summary>One full-screen format's event handlers, made once and given to every ad of the format it loads.</summary>
    private sealed class FullScreenHandlers
    {
        private readonly AdController owner;
        private readonly Action<AdValue> paid;
        private readonly Action impression;
        private readonly Action click;
        private readonly Action opened;
        private readonly Action closed;
        private readonly Action<AdError> failed;

        /// <summary>
        /// The texts are all that differs between formats; the scene events raised are the same
        /// lists the banner uses, so a scene cannot tell from them which kind of ad opened or
        /// closed.
        /// </summary>
        public FullScreenHandlers(AdController owner, FullScreenTexts texts)
        {
            this.owner = owner;
            paid = value => owner.OnMainThread(() => owner.PrintStatus(PaidLine(texts.Paid, value)));
            impression = OnMain(() => owner.PrintStatus(texts.Impression));
            click = OnMain(() => owner.PrintStatus(texts.Click));
            opened = OnMain(() =>
            {
                owner.PrintStatus(texts.Opened);
                Raise(owner.OnAdOpeningEvent);
            });
            closed = OnMain(() =>
            {
                owner.PrintStatus(texts.Closed);
                Raise(owner.OnAdClosedEvent);
            });
            // A failed show is only logged. Neither the opening nor the closed scene event is
            // raised from here, so a scene that waits for the closed event gets none from this
            // handler.
            failed = error => owner.OnMainThread(() => owner.PrintStatus(texts.FailedToShow + error.Message));
        }

        /// <summary>
        /// Meant for a newly loaded ad, once: subscribing twice would double its lines and scene
        /// events.
        /// </summary>
        public void Register(IFullScreenAd ad)
        {
            ad.OnAdPaid += paid;
            ad.OnAdImpressionRecorded += impression;
            ad.OnAdClicked += click;
            ad.OnAdFullScreenContentOpened += opened;
            ad.OnAdFullScreenContentClosed += closed;
            ad.OnAdFullScreenContentFailed += failed;
        }

        private Action OnMain(Action action) => () => owner.OnMainThread(action);
    }

    /// <summary>The log lines of one full-screen format's six events.</summary>
    private sealed record FullScreenTexts(string Impression, string Click, string Opened, string Closed, string FailedToShow, string Paid);
}
