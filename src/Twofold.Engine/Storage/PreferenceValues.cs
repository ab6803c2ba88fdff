namespace Twofold.Engine.Storage;

/// <summary>The locked in-memory map behind both preference stores.</summary>
internal sealed class PreferenceValues
{
    private readonly object gate = new();
    private readonly Dictionary<string, int> values;

    public PreferenceValues(Dictionary<string, int>? initial = null) =>
        values = initial ?? new Dictionary<string, int>(StringComparer.Ordinal);

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.ContainsKey(key);
        }
    }

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.GetValueOrDefault(key, defaultValue);
        }
    }

    public void SetInt(string key, int value)
    {
        PreferenceKey.ThrowIfInvalid(key);
        lock (gate)
        {
            values[key] = value;
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            values.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
        }
    }

    /// <summary>Fills <paramref name="copy"/> with the values sorted by key, so a save can be written without holding the lock.</summary>
    public void CopySorted(List<KeyValuePair<string, int>> copy)
    {
        copy.Clear();
        lock (gate)
        {
            foreach (var pair in values)
            {
                copy.Add(pair);
            }
        }

        copy.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
    }
}
