namespace Twofold.Game.Platform;

/// <summary>
/// The mobile ads SDK as the game uses it. Callbacks and events may arrive on any thread; the game brings
/// them to its own thread through <see cref="MainThread"/> before it touches scene objects.
/// </summary>
public interface IAdsSdk
{
    /// <summary>Runs actions on the game's thread during a frame.</summary>
    IMainThreadExecutor MainThread { get; }

    /// <summary>Raised on every change of the application state.</summary>
    event Action<AppState>? AppStateChanged;

    /// <summary>The iOS-only option that pauses the app while a full-screen ad is up; no effect elsewhere.</summary>
    void SetiOSAppPauseOnBackground(bool pause);

    /// <summary>Applies to every request made after it.</summary>
    void SetRequestConfiguration(RequestConfiguration configuration);

    /// <summary>Starts the SDK; <paramref name="onComplete"/> runs once when it is ready.</summary>
    void Initialize(Action<InitializationStatus> onComplete);

    /// <summary>A banner view that loads when given a request and shows itself once loaded.</summary>
    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);

    /// <summary>Starts a load; <paramref name="onLoaded"/> runs exactly once with the ad or an error (or neither).</summary>
    void LoadInterstitialAd(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded);

    /// <inheritdoc cref="LoadInterstitialAd"/>
    void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded);

    /// <inheritdoc cref="LoadInterstitialAd"/>
    void LoadRewardedInterstitialAd(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> onLoaded);

    /// <inheritdoc cref="LoadInterstitialAd"/>
    void LoadAppOpenAd(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded);

    /// <summary>Opens the SDK's ad inspector; the callback gets an error, or null when it opened.</summary>
    void OpenAdInspector(Action<AdError?> onResult);
}

/// <summary>A banner. Its events may arrive on any thread.</summary>
public interface IBannerView
{
    event Action? OnBannerAdLoaded;

    event Action<AdError>? OnBannerAdLoadFailed;

    event Action? OnAdImpressionRecorded;

    event Action? OnAdClicked;

    event Action? OnAdFullScreenContentOpened;

    event Action? OnAdFullScreenContentClosed;

    event Action<AdValue>? OnAdPaid;

    void LoadAd(AdRequest request);

    /// <summary>Takes the banner off the screen for good; destroying twice does nothing.</summary>
    void Destroy();
}

/// <summary>A loaded full-screen ad. Its events may arrive on any thread.</summary>
public interface IFullScreenAd
{
    event Action? OnAdImpressionRecorded;

    event Action? OnAdClicked;

    event Action? OnAdFullScreenContentOpened;

    event Action? OnAdFullScreenContentClosed;

    event Action<AdError>? OnAdFullScreenContentFailed;

    event Action<AdValue>? OnAdPaid;

    /// <summary>False once the ad has been shown or destroyed.</summary>
    bool CanShowAd();

    void Destroy();
}

public interface IInterstitialAd : IFullScreenAd
{
    void Show();
}

public interface IRewardedAd : IFullScreenAd
{
    /// <summary>Shows the ad; <paramref name="onUserEarnedReward"/> runs when the player has earned the reward.</summary>
    void Show(Action<Reward> onUserEarnedReward);
}

public interface IRewardedInterstitialAd : IFullScreenAd
{
    /// <inheritdoc cref="IRewardedAd.Show"/>
    void Show(Action<Reward> onUserEarnedReward);
}

public interface IAppOpenAd : IFullScreenAd
{
    void Show();
}
