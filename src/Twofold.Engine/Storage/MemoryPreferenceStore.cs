namespace Twofold.Engine.Storage;

/// <summary>A preference store that lives only in memory, for tests and tools.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly PreferenceValues values = new();

    /// <inheritdoc />
    public bool HasKey(string key) => values.HasKey(key);

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0) => values.GetInt(key, defaultValue);

    /// <inheritdoc />
    public void SetInt(string key, int value) => values.SetInt(key, value);

    /// <inheritdoc />
    public void DeleteKey(string key) => values.DeleteKey(key);

    /// <inheritdoc />
    public void DeleteAll() => values.DeleteAll();

    /// <summary>Does nothing: memory is all there is.</summary>
    /// <returns>Always true.</returns>
    public bool Save() => true;
}
