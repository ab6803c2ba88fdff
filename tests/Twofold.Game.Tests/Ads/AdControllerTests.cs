/*
 * Drives the ad controller against a scripted ad SDK and checks what it loads, shows, logs and
 * raises. A test builds an AdsHost, optionally scripting outcomes or holding callbacks back, runs
 * the start-up frames, then calls the controller or raises SDK events and compares the recorded
 * loads, banners, log lines and errors. Log comparisons are mostly exact and ordered, so tests
 * clear the log after start-up to leave only the lines of the step under test. Time moves in two
 * ways: frames advance the runtime's time, while the host's clock, which decides app open expiry,
 * is set by hand.
 */
using Twofold.Engine;
using Twofold.Game.Ads;
using Twofold.Game.Flow;
using Twofold.Game.Platform;

namespace Twofold.Game.Tests.Ads;

public class AdControllerTests
{
    [Fact]
    public void StartUp_ConfiguresTheSdk_ThenPreloadsTheFourFullScreenFormatsAFifthOfASecondApart()
    {
        // With TestAds on, the test identifier is expected at the end of each authored list, so it
        // is the last one a rotation reaches.
        var ads = new AdsHost(AdsHost.Settings with { TestAds = true });
        var startedAt = new List<double>();
        for (var frame = 0; frame < 60; frame++)
        {
            var before = ads.Sdk.Loads.Count;
            ads.Host.Frame();
            // Stamps each load started in this frame with the frame's time; a frame without loads
            // adds nothing. Two loads in one frame would get equal stamps and fail the gap check
            // below.
            startedAt.AddRange(Enumerable.Repeat(ads.Host.Runtime.Time.TimeAsDouble, ads.Sdk.Loads.Count - before));
        }

        var c = ads.Controller;
        Assert.Equal(["banner-0", "banner-1", "banner-2", "test-banner"], c.BannerAppId);
        Assert.Equal(["inter-0", "inter-1", "test-inter"], c.InterAppId);
        Assert.Equal(["reward-0", "test-reward"], c.RewardAppId);
        Assert.True(ads.Sdk.PauseOnBackground);
        Assert.Equal(TagForChildDirectedTreatment.Unspecified, ads.Sdk.Configuration!.TagForChildDirectedTreatment);
        Assert.Equal(["SIMULATOR", "0123456789ABCDEF0123456789ABCDEF"], ads.Sdk.Configuration.TestDeviceIds);
        Assert.Equal(1, ads.Sdk.AppStateSubscribers);

        Assert.Equal(
            [(AdFormat.Interstitial, "inter-0"), (AdFormat.Rewarded, "reward-0"), (AdFormat.RewardedInterstitial, "fixed-rewarded-interstitial"), (AdFormat.AppOpen, "fixed-app-open")],
            ads.Sdk.Loads.Select(l => (l.Format, l.AdUnitId)));
        // Index 3 is the app open load, by the order asserted just above.
        Assert.Equal(ScreenOrientation.Portrait, ads.Sdk.Loads[3].Orientation);
        Assert.All(ads.Sdk.Loads, l => Assert.Equal(["sample keyword"], l.Request.Keywords));

        // Each load gets a request value of its own; what they share is read-only, so no load can change another's.
        Assert.All(ads.Sdk.Loads, l => Assert.Throws<NotSupportedException>(() => ((IList<string>)l.Request.Keywords)[0] = "changed"));
        // A wait ends on the first frame at or after 0.2 s, so a gap may run over by up to one
        // frame of 1/60 s. The 1e-6 absorbs floating-point error.
        Assert.All(startedAt.Zip(startedAt.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 0.2 - 1e-6, 0.2 + 1 / 60.0 + 1e-6));
        // Start-up preloads no banner; one is made when RequestBannerAd is called.
        Assert.Empty(ads.Sdk.Banners);

        Assert.Equal(
        [
            "Initialization complete.", "Init Success",
            "Requesting Interstitial ad.", "Interstitial ad loaded.",
            "Requesting Rewarded ad.", "Rewarded ad loaded.",
            "Requesting Rewarded Interstitial ad.", "Rewarded interstitial ad loaded.",
            "Requesting App Open ad.", "App Open ad loaded. Please background the app and return.",
        ], ads.Lines);
        // Exact equality works because the host's clock has not been moved since the load.
        Assert.Equal(ads.Clock.Now + TimeSpan.FromHours(4), c.appOpenExpireTime);
    }

    /// <summary>
    /// Error and Nothing are separate cases: the first gives an error whose message ends the line,
    /// the second gives neither an ad nor an error, so the line has no reason in it.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial, LoadOutcome.Error, "Interstitial ad failed to load with error: no fill")]
    [InlineData(AdFormat.Interstitial, LoadOutcome.Nothing, "Interstitial ad failed to load.")]
    [InlineData(AdFormat.Rewarded, LoadOutcome.Error, "Rewarded ad failed to load with error: no fill")]
    [InlineData(AdFormat.Rewarded, LoadOutcome.Nothing, "Rewarded ad failed to load.")]
    [InlineData(AdFormat.RewardedInterstitial, LoadOutcome.Error, "Rewarded interstitial ad failed to load with error: no fill")]
    [InlineData(AdFormat.RewardedInterstitial, LoadOutcome.Nothing, "Rewarded interstitial ad failed to load.")]
    [InlineData(AdFormat.AppOpen, LoadOutcome.Error, "App open ad failed to load with error: no fill")]
    [InlineData(AdFormat.AppOpen, LoadOutcome.Nothing, "App open ad failed to load.")]
    public void AFailedLoad_IsLoggedWithItsFormatsText_AndHoldsNothing(AdFormat format, LoadOutcome outcome, string line)
    {
        // The outcome applies to the format under test whichever identifier is asked for, so
        // rotation cannot rescue it. The other formats load normally.
        var ads = new AdsHost(script: sdk => sdk.Outcome = call => call.Format == format ? outcome : LoadOutcome.Ad);
        ads.StartUp();

        Assert.Contains(line, ads.Lines);
        var c = ads.Controller;
        IFullScreenAd? held = format switch
        {
            AdFormat.Interstitial => c.interstitialAd,
            AdFormat.Rewarded => c.rewardedAd,
            AdFormat.RewardedInterstitial => c.rewardedInterstitialAd,
            _ => c.appOpenAd,
        };
        Assert.Null(held);
        // A failed load belongs in the ordinary log; the error log is for setup faults such as a
        // missing identifier.
        Assert.Empty(ads.Errors);
    }

    /// <summary>
    /// Columns: format, authored identifiers, whether the test identifier is appended, identifiers
    /// that fail, loads expected during start-up, the counter afterwards, and the identifier the
    /// next explicit request must begin with.
    /// </summary>
    public static TheoryData<AdFormat, string[], bool, string[], string[], int, string> Rotations => new()
    {
        // Two failing authored identifiers with the test identifier appended: 0, 1, test; the test one stays.
        { AdFormat.Interstitial, ["a0", "a1"], true, ["a0", "a1"], ["a0", "a1", "test-inter"], 2, "test-inter" },
        { AdFormat.Rewarded, ["a0", "a1"], true, ["a0", "a1"], ["a0", "a1", "test-reward"], 2, "test-reward" },
        // Identifier 1 loads after 0 failed: later loads keep using it.
        { AdFormat.Interstitial, ["a0", "a1", "a2"], false, ["a0"], ["a0", "a1"], 1, "a1" },
        // Every identifier fails: the walk stops with the counter back at 0; the next load starts at the first.
        { AdFormat.Interstitial, ["a0", "a1"], false, ["a0", "a1"], ["a0", "a1"], 0, "a0" },
        { AdFormat.Rewarded, ["a0", "a1"], false, ["a0", "a1"], ["a0", "a1"], 0, "a0" },
    };

    /// <summary>
    /// Start-up alone triggers the whole walk: each failure asks for the next identifier without
    /// another call from the game. With a0 failing and a1 loading, the loads are a0, a1 and the
    /// counter rests at 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rotations))]
    public void AFailedLoad_RotatesToTheNextIdentifierAtOnce(AdFormat format, string[] ids, bool testAds, string[] failing, string[] loads, int counter, string next)
    {
        // Replaces the list of the tested format alone; the other one keeps its default
        // identifiers.
        var settings = format == AdFormat.Interstitial
            ? AdsHost.Settings with { TestAds = testAds, InterAppId = ids }
            : AdsHost.Settings with { TestAds = testAds, RewardAppId = ids };
        var ads = new AdsHost(settings, sdk => sdk.Outcome = call => failing.Contains(call.AdUnitId) ? LoadOutcome.Error : LoadOutcome.Ad);
        ads.StartUp();
        var c = ads.Controller;

        Assert.Equal(loads, ads.Sdk.Loads.Where(l => l.Format == format).Select(l => l.AdUnitId));
        Assert.Equal(counter, format == AdFormat.Interstitial ? c.interidcount : c.rewardcount);

        // Remembers where the explicit request's loads begin. In the rows where all identifiers
        // fail, that request walks on to a1 as well, so the last recorded load would be the wrong
        // one to check.
        var before = ads.Sdk.Loads.Count;
        if (format == AdFormat.Interstitial)
        {
            c.RequestAndLoadInterstitialAd();
        }
        else
        {
            c.RequestAndLoadRewardedAd();
        }

        Assert.Equal(next, ads.Sdk.Loads[before].AdUnitId);
    }

    /// <summary>
    /// Unlike the full-screen formats, a failed banner is not retried at once; the new identifier
    /// waits for the next request. Traced through the queue: banner-0 fails, banner-1 loads and is
    /// kept, banner-1 fails, banner-2 fails, and the index wraps so that banner-0 loads.
    /// </summary>
    [Fact]
    public void TheBannerIdentifier_MovesOnAFailureToTheNextLevelStart_AndWrapsAfterTheLast()
    {
        var ads = new AdsHost(AdsHost.Settings with { BannerPosition = AdPosition.TopLeft }, sdk =>
        {
            // One outcome per level, used up in order by the five requests below.
            foreach (var outcome in new[] { LoadOutcome.Error, LoadOutcome.Ad, LoadOutcome.Error, LoadOutcome.Error, LoadOutcome.Ad })
            {
                sdk.BannerOutcomes.Enqueue(outcome);
            }
        });
        ads.StartUp();
        var fired = new List<string>();
        ads.Controller.OnAdLoadedEvent = [() => fired.Add("loaded")];
        ads.Controller.OnAdFailedToLoadEvent = [() => fired.Add("failed")];
        ads.ClearLog();

        for (var level = 1; level <= 5; level++)
        {
            ads.Controller.RequestBannerAd();
            ads.Host.Frame();
        }

        var banners = ads.Sdk.Banners;
        Assert.Equal(["banner-0", "banner-1", "banner-1", "banner-2", "banner-0"], banners.Select(b => b.AdUnitId));
        // Each request destroys the banner before it, whether that one loaded or failed, so just
        // the newest is left alive.
        Assert.Equal([true, true, true, true, false], banners.Select(b => b.Destroyed));
        Assert.Same(banners[^1], ads.Controller.bannerView);
        // A request count of 1 shows that a banner is never asked to load again; each level start
        // builds a new one.
        Assert.All(banners, b => Assert.Equal((AdSize.Banner, AdPosition.TopLeft, 1), (b.Size, b.Position, b.Requests.Count)));
        Assert.Equal(["failed", "loaded", "failed", "failed", "loaded"], fired);
        Assert.Equal(["Requesting Banner ad.", "Banner ad failed to load with error: no fill", "Requesting Banner ad.", "Banner ad loaded."], ads.Lines.Take(4));
        Assert.Equal(0, ads.Controller.banneridcount);
    }

    /// <summary>
    /// Covers a show while the preload is still in flight: the controller does not wait for that
    /// load but starts a second one.
    /// </summary>
    [Fact]
    public void ShowInterstitial_BeforeAnyLoad_StartsALoad_AndShowsNothing()
    {
        var ads = new AdsHost(script: sdk => sdk.Hold = true);
        ads.StartUp();
        // Lets the held initialisation result through so that the start-up routine can begin. Hold
        // stays on, so the results of the loads it then starts are kept back.
        ads.Sdk.Release();
        ads.Host.Frame(60);
        ads.ClearLog();
        var loads = ads.Sdk.Loads.Count(l => l.Format == AdFormat.Interstitial);

        ads.Controller.ShowInterstitialAd();

        // The new load is requested before the not-ready line is written, and the ad is not shown
        // later on its own.
        Assert.Equal(["Inter Show Called", "Requesting Interstitial ad.", "Interstitial ad is not ready yet."], ads.Lines);
        Assert.Equal(loads + 1, ads.Sdk.Loads.Count(l => l.Format == AdFormat.Interstitial));
        Assert.Null(ads.Controller.interstitialAd);
    }

    /// <summary>
    /// A shown ad is not replaced straight away. The next show finds it used up, destroys it and
    /// requests another, so it shows nothing itself; the show after that presents the new ad.
    /// </summary>
    [Fact]
    public void ThreeShows_AfterOneLoad_ShowTheAd_ThenLoadAnother_ThenShowThat()
    {
        var ads = new AdsHost();
        ads.StartUp();
        var first = ads.Sdk.Last(AdFormat.Interstitial);
        var c = ads.Controller;

        ads.ClearLog();
        c.ShowInterstitialAd();
        Assert.Equal(["Inter Show Called", "Inter Available"], ads.Lines);
        Assert.Equal(1, first.Shows);

        // Keeps the second ad from arriving during the call, so that this show has to report that
        // it is not ready.
        ads.Sdk.Hold = true;
        ads.ClearLog();
        c.ShowInterstitialAd();
        Assert.Equal(["Inter Show Called", "Requesting Interstitial ad.", "Interstitial ad is not ready yet."], ads.Lines);
        Assert.True(first.Destroyed);

        ads.Sdk.Release();
        ads.Host.Frame(30);
        var second = ads.Sdk.Last(AdFormat.Interstitial);
        c.ShowInterstitialAd();
        // Still one show for the first ad: the used one was not presented again.
        Assert.Equal((1, 1), (first.Shows, second.Shows));
        Assert.NotSame(first, second);
    }

    /// <summary>
    /// Show_Inter asks by itself once its scene is loaded, whereas GameManager has to be told
    /// through ShowAD.
    /// </summary>
    [Theory]
    [InlineData("Show_Inter")]
    [InlineData("GameManager.ShowAD")]
    public void TheTwoEntryPoints_AskTheControllerForAnInterstitial(string entry)
    {
        var ads = new AdsHost();
        ads.StartUp();
        ads.ClearLog();

        ads.Host.Load("Start", rt =>
        {
            if (entry == "Show_Inter")
            {
                rt.CreateObject("LevelCompletePanel").AddComponent<Show_Inter>();
            }
            else
            {
                rt.CreateObject("GameManager").AddComponent<GameManager>();
            }
        });
        // Does nothing when no GameManager instance exists, as the Show_Inter case needs; a call
        // there would add a second show.
        GameManager.instance?.ShowAD();

        Assert.Equal(1, ads.Sdk.Last(AdFormat.Interstitial).Shows);
        Assert.Contains("Inter Show Called", ads.Lines);
        // ShowAD also writes "Inter show" to the error log, and that line is part of the expected
        // behaviour.
        Assert.Equal(entry == "Show_Inter" ? [] : ["Inter show"], ads.Errors);
    }

    [Fact]
    public void RewardedFormats_SayWhenNotReady_AndRunTheRewardBeforeLoggingTheAmount()
    {
        var ads = new AdsHost(script: sdk => sdk.Hold = true);
        ads.StartUp();
        var c = ads.Controller;
        var rewards = 0;

        // Initialisation is still held, so nothing has loaded. The rewarded show requests a load,
        // while the rewarded interstitial one only reports that it is not ready.
        c.ShowRewardedAd(() => rewards++);
        c.ShowRewardedInterstitialAd();
        Assert.Equal(["Reward Show Called", "Requesting Rewarded ad.", "reward ad is not ready yet.", "Rewarded interstitial ad is not ready yet."], ads.Lines[^4..]);

        // Hold goes off before the release, so the loads that follow initialisation also complete
        // without another release.
        ads.Sdk.Hold = false;
        ads.Sdk.Release();
        ads.Host.Frame(60);
        ads.ClearLog();
        var rewardedLinesAtReward = -1;
        // Captures how many lines exist when the reward runs. A value of 2 means it ran after
        // "Reward Available" and before the amount was logged.
        c.ShowRewardedAd(() => rewardedLinesAtReward = ads.Lines.Length);
        // Showing the scripted ad grants nothing by itself, so the test invokes the reward
        // callback by hand.
        ads.Sdk.Last(AdFormat.Rewarded).RewardCallback!(new Reward("coins", 2.5));
        Assert.Equal(["Reward Show Called", "Reward Available", "Rewarded ad granted a reward: 2.5"], ads.Lines);
        Assert.Equal(2, rewardedLinesAtReward);
        // The callback passed to the earlier not-ready show was dropped, not kept for the ad that
        // loaded later.
        Assert.Equal(0, rewards);

        // The rewarded interstitial is shown without asking whether it still can be.
        var interstitial = ads.Sdk.Last(AdFormat.RewardedInterstitial);
        c.ShowRewardedInterstitialAd();
        c.ShowRewardedInterstitialAd();
        interstitial.RewardCallback!(new Reward("coins", 3));
        Assert.Equal(2, interstitial.Shows);
        Assert.Equal("Rewarded interstitial granded a reward: 3", ads.Lines[^1]);
    }

    /// <summary>
    /// Expiry is four hours after the load, or 240 minutes: 30 minutes away is within it and shows
    /// the ad, 300 minutes is past it and does not.
    /// </summary>
    [Theory]
    [InlineData(30, 1)]
    [InlineData(5 * 60, 0)]
    public void ComingBackToTheForeground_ShowsTheAppOpenAdOnTheNextFrame_OnlyWithinFourHoursAndOnce(int minutesAway, int shows)
    {
        var ads = new AdsHost();
        ads.StartUp();
        var appOpen = ads.Sdk.Last(AdFormat.AppOpen);
        ads.ClearLog();

        ads.Clock.Now += TimeSpan.FromMinutes(minutesAway);
        // The SDK may report app state from any thread. The log line is written at once, but
        // showing the ad waits for the game's next frame, hence the zero shows before it.
        AdsHost.OnOtherThread(() => ads.Sdk.RaiseAppState(AppState.Background));
        ads.Host.Frame();
        AdsHost.OnOtherThread(() => ads.Sdk.RaiseAppState(AppState.Foreground));
        Assert.Equal(["App State is Background", "App State is Foreground"], ads.Lines);
        Assert.Equal(0, appOpen.Shows);

        ads.Host.Frame();
        Assert.Equal(shows, appOpen.Shows);

        // A second return must change nothing: a shown ad is not shown twice, an expired one stays
        // unshown, and neither case requests a new one.
        ads.Clock.Now += TimeSpan.FromMinutes(10);
        ads.Sdk.RaiseAppState(AppState.Background);
        ads.Sdk.RaiseAppState(AppState.Foreground);
        ads.Host.Frame();
        Assert.Equal(shows, appOpen.Shows);
        Assert.DoesNotContain("Requesting App Open ad.", ads.Lines);
    }

    /// <summary>
    /// Failing inter-0 moves the first controller's counter to 1, a value a fresh controller would
    /// not have, so it shows later that the state was carried over.
    /// </summary>
    [Fact]
    public void ASecondController_DestroysItsOwnObject_AndTheFirstKeepsItsStateAcrossTheSceneChange()
    {
        var ads = new AdsHost(script: sdk => sdk.Outcome = call => call.AdUnitId == "inter-0" ? LoadOutcome.Error : LoadOutcome.Ad);
        // Five frames are about 0.08 s, short of the 0.2 s wait, so the interstitial has been
        // requested and the other three formats are still to come.
        ads.Host.Frame(5);
        var first = ads.Controller;
        GameObject? newcomer = null;

        // The scene changes while the start-up routine is still waiting between loads.
        ads.Host.Load("Start", rt =>
        {
            newcomer = rt.CreateObject("ad");
            var second = newcomer.AddComponent<AdController>();
            // Both controllers share one SDK, so a second initialisation or app state subscription
            // would show in the counts below.
            second.sdk = ads.Sdk;
            second.Configure(AdsHost.Settings);
        });
        ads.Host.Frame(60);

        Assert.False(newcomer.IsAlive());
        Assert.Same(first, AdController.instance);
        Assert.True(first.GameObject.IsAlive());
        Assert.Equal(1, ads.Sdk.InitializeCalls);
        Assert.Equal(1, ads.Sdk.AppStateSubscribers);
        Assert.Equal(1, first.interidcount);
        Assert.Same(ads.Sdk.Last(AdFormat.Interstitial), first.interstitialAd);
        // The two interstitial entries are the failed inter-0 and its retry with inter-1. The
        // remaining formats appear once each, so the interrupted routine went on after the scene
        // change and was not restarted.
        Assert.Equal([AdFormat.Interstitial, AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.RewardedInterstitial, AdFormat.AppOpen], ads.Sdk.Loads.Select(l => l.Format));
    }

    [Fact]
    public void CallbacksFromAnotherThread_TouchNothingUntilTheNextFrame()
    {
        var ads = new AdsHost(script: sdk => sdk.Hold = true);
        ads.Host.Frame();
        var c = ads.Controller;
        var openedOn = new List<int>();
        // Records the thread each call arrives on, to be compared with the test's own thread,
        // which runs the frames.
        c.OnAdOpeningEvent = [() => openedOn.Add(Environment.CurrentManagedThreadId)];

        // Initialisation: no routine, no load, no line until a frame drains the queue.
        AdsHost.OnOtherThread(ads.Sdk.Release);
        Assert.Empty(ads.Lines);
        Assert.Empty(ads.Sdk.Loads);
        // One frame both drains the queue and starts the routine, so the first load is requested
        // in it. Its result is held, so no loaded line follows yet.
        ads.Host.Frame();
        Assert.Equal(["Initialization complete.", "Init Success", "Requesting Interstitial ad."], ads.Lines);

        // A load result: the field and the event subscriptions wait for the frame.
        AdsHost.OnOtherThread(ads.Sdk.Release);
        Assert.Null(c.interstitialAd);
        ads.Host.Frame();
        var ad = ads.Sdk.Last(AdFormat.Interstitial);
        Assert.Same(ad, c.interstitialAd);

        // An ad event: the scene event is raised on the game's thread.
        ads.ClearLog();
        AdsHost.OnOtherThread(() => ad.Raise("opened"));
        Assert.Empty(openedOn);
        Assert.Empty(ads.Lines);
        ads.Host.Frame();
        // A single entry also proves that the event was raised once.
        Assert.Equal([Environment.CurrentManagedThreadId], openedOn);
        Assert.Equal(["Interstitial ad opening."], ads.Lines);
    }

    /// <summary>
    /// An empty identifier list and an empty identifier string both count as missing, each with its
    /// own message.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Banner, "BannerAppId is empty: no banner ads")]
    [InlineData(AdFormat.Interstitial, "InterAppId is empty: no interstitial ads")]
    [InlineData(AdFormat.Rewarded, "RewardAppId is empty: no rewarded ads")]
    [InlineData(AdFormat.RewardedInterstitial, "rewardedInterstitialId is not set: no rewarded interstitial ads")]
    [InlineData(AdFormat.AppOpen, "appOpenId is not set: no app open ads")]
    public void AMissingIdentifier_WritesOneError_AndLeavesOnlyThatFormatOff(AdFormat format, string error)
    {
        var settings = format switch
        {
            AdFormat.Banner => AdsHost.Settings with { BannerAppId = [] },
            AdFormat.Interstitial => AdsHost.Settings with { InterAppId = [] },
            AdFormat.Rewarded => AdsHost.Settings with { RewardAppId = [] },
            AdFormat.RewardedInterstitial => AdsHost.Settings with { RewardedInterstitialId = "" },
            _ => AdsHost.Settings with { AppOpenId = "" },
        };
        var ads = new AdsHost(settings);
        ads.StartUp();
        var c = ads.Controller;
        // Start-up has already tried the full-screen formats, and these two rounds ask again, yet
        // the error must appear once. A null reward callback has to be accepted too.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            c.RequestBannerAd();
            c.ShowInterstitialAd();
            c.ShowRewardedAd(null);
            c.RequestAndLoadRewardedInterstitialAd();
            c.RequestAndLoadAppOpenAd();
        }

        Assert.Equal([error], ads.Errors);
        // Banners are recorded apart from the other loads, so they are added here as a format of
        // their own. Sorting then lines the set up with the enum's value order.
        var formats = ads.Sdk.Loads.Select(l => l.Format).Concat(ads.Sdk.Banners.Select(_ => AdFormat.Banner)).ToHashSet();
        Assert.Equal(Enum.GetValues<AdFormat>().Where(f => f != format), formats.Order());
    }

    /// <summary>
    /// Columns: format, SDK event, the exact log line, and the scene event raised with it, or null
    /// when the SDK event is only logged.
    /// </summary>
    public static TheoryData<AdFormat, string, string, string?> Events()
    {
        var data = new TheoryData<AdFormat, string, string, string?>
        {
            { AdFormat.Banner, "loaded", "Banner ad loaded.", "loaded" },
            { AdFormat.Banner, "failed to load", "Banner ad failed to load with error: no fill", "failed" },
            { AdFormat.Banner, "impression", "Banner ad recorded an impression.", null },
            { AdFormat.Banner, "click", "Banner ad recorded a click.", null },
            { AdFormat.Banner, "opened", "Banner ad opening.", "opening" },
            { AdFormat.Banner, "closed", "Banner ad closed.", "closed" },
            { AdFormat.Banner, "paid", "Banner ad received a paid event. (currency: USD, value: 1250000", null },
        };
        // The full-screen formats share their wording except for the opened line, where app open
        // says "opened" and the others say "opening", so that text is passed in whole.
        foreach (var (format, name, opened) in new[]
        {
            (AdFormat.Interstitial, "Interstitial ad", "Interstitial ad opening."),
            (AdFormat.Rewarded, "Rewarded ad", "Rewarded ad opening."),
            (AdFormat.RewardedInterstitial, "Rewarded interstitial ad", "Rewarded interstitial ad opening."),
            (AdFormat.AppOpen, "App open ad", "App open ad opened."),
        })
        {
            data.Add(format, "impression", $"{name} recorded an impression.", null);
            data.Add(format, "click", $"{name} recorded a click.", null);
            data.Add(format, "opened", opened, "opening");
            data.Add(format, "closed", $"{name} closed.", "closed");
            data.Add(format, "failed to show", $"{name} failed to show with error: busy", null);
            data.Add(format, "paid", $"{name} received a paid event. (currency: USD, value: 1250000", null);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void EveryAdEvent_WritesItsLine_AndSomeRaiseASceneEvent(AdFormat format, string adEvent, string line, string? sceneEvent)
    {
        var ads = new AdsHost();
        ads.StartUp();
        var c = ads.Controller;
        // Start-up makes no banner, so one is requested for the banner rows. This comes before the
        // handlers are attached, so its own load result is not counted as a fired event.
        c.RequestBannerAd();
        var fired = new List<string>();
        c.OnAdLoadedEvent = [() => fired.Add("loaded")];
        c.OnAdFailedToLoadEvent = [() => fired.Add("failed")];
        c.OnAdOpeningEvent = [() => fired.Add("opening")];
        c.OnAdClosedEvent = [() => fired.Add("closed")];
        ads.ClearLog();

        if (format == AdFormat.Banner)
        {
            ads.Sdk.Banners[^1].Raise(adEvent);
        }
        else
        {
            ads.Sdk.Last(format).Raise(adEvent);
        }

        Assert.Equal([line], ads.Lines);
        // Compares the whole list, so an extra or repeated scene event fails as well as a missing
        // one.
        Assert.Equal(sceneEvent is null ? [] : [sceneEvent], fired);
    }

    /// <summary>
    /// A null error from the SDK means that the inspector opened.
    /// </summary>
    [Theory]
    [InlineData(null, "Ad inspector opened successfully.")]
    [InlineData("not available", "Ad inspector failed to open with error: not available")]
    public void OpenAdInspector_LogsTheOutcome(string? error, string line)
    {
        var ads = new AdsHost(script: sdk => sdk.InspectorAnswer = error is null ? null : new AdError(error));
        ads.StartUp();
        ads.ClearLog();

        ads.Controller.OpenAdInspector();

        Assert.Equal(["Opening Ad inspector.", line], ads.Lines);
    }

    [Fact]
    public void LoadConsentScene_ReplacesTheScenes_AndTheControllerStays()
    {
        var ads = new AdsHost();
        ads.StartUp();
        var formShown = false;
        // Registers a scene under the name the controller asks for; its build callback sets the
        // flag, which shows that the scene was really built.
        ads.Host.Runtime.Scenes.AddToBuildList(new Engine.Scenes.SceneDefinition("ConsentForm", rt => formShown = true));

        ads.Controller.LoadConsentScene();
        ads.Host.Frame();

        Assert.True(formShown);
        Assert.Equal("ConsentForm", ads.Host.Runtime.Scenes.ActiveScene.Name);
        // The controller's object must outlive the replaced scenes, or its loaded ads and counters
        // would go with them.
        Assert.True(ads.Controller.GameObject.IsAlive());
    }
}
