namespace Twofold.Engine.Storage;

/// <summary>The range a saved value must lie in for its file to count as sound.</summary>
/// <param name="Key">The preference key.</param>
/// <param name="Min">The smallest value a build ever saves under it.</param>
/// <param name="Max">The largest.</param>
public readonly record struct PreferenceBound(string Key, int Min, int Max);
