namespace Twofold.Game.Platform;

/// <summary>Where the SDK places a banner on the screen.</summary>
public enum AdPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
}

/// <summary>The ad formats an ads SDK serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    AppOpen,
}

/// <summary>Whether the game is in front of the player. The names are written to the log.</summary>
public enum AppState
{
    Background,
    Foreground,
}

/// <summary>How requests are marked for child-directed treatment.</summary>
public enum TagForChildDirectedTreatment
{
    Unspecified,
    False,
    True,
}

/// <summary>The screen orientation an app-open ad is made for.</summary>
public enum ScreenOrientation
{
    Portrait,
    Landscape,
}

/// <summary>A banner's size in density-independent pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 × 50.</summary>
    public static AdSize Banner => new(320, 50);
}

/// <summary>
/// One ad request; every load takes a fresh one. A value, so each load has its own and making one costs nothing;
/// <see cref="Keywords"/> is read-only, so it may be shared between requests.
/// </summary>
public readonly record struct AdRequest(IReadOnlyList<string> Keywords);

/// <summary>The settings that apply to every later request.</summary>
public sealed record RequestConfiguration(TagForChildDirectedTreatment TagForChildDirectedTreatment, IReadOnlyList<string> TestDeviceIds);

/// <summary>Why a load, a show or the ad inspector failed.</summary>
public sealed record AdError(string Message)
{
    public override string ToString() => Message;
}

/// <summary>What an impression earned: a currency code and the value in micro-units of it.</summary>
public readonly record struct AdValue(string CurrencyCode, long Value);

/// <summary>A reward the player earned from a rewarded format.</summary>
public readonly record struct Reward(string Type, double Amount);

/// <summary>Handed to the initialisation callback; the game does not look inside.</summary>
public sealed record InitializationStatus(string Description);
