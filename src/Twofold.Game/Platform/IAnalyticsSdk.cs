namespace Twofold.Game.Platform;

/// <summary>The result of the analytics SDK's dependency check.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableMissing,
    UnavailableUpdating,
    UnavailableOther,
}

/// <summary>The analytics SDK's application object, usable once its dependencies are available.</summary>
public interface IAnalyticsApp
{
    string Name { get; }
}

/// <summary>The analytics SDK as the game uses it.</summary>
public interface IAnalyticsSdk
{
    /// <summary>The default application object; only meaningful after a check that reported available.</summary>
    IAnalyticsApp DefaultInstance { get; }

    /// <summary>Checks (and where it can, fixes) the SDK's dependencies; may complete on any thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
}
