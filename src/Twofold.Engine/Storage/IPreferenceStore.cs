namespace Twofold.Engine.Storage;

/// <summary>Placeholder until the store lands.</summary>
public interface IPreferenceStore
{
    /// <summary>Has.</summary>
    bool HasKey(string key);
}
