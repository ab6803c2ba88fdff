namespace Twofold.Engine.Storage;

/// <summary>Placeholder until the store lands.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    /// <summary>Has.</summary>
    public bool HasKey(string key) => false;
}
