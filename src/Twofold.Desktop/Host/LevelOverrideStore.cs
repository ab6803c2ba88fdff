using Twofold.Engine.Storage;

namespace Twofold.Desktop.Host;

/// <summary>
/// The saved preferences, except the level number: it starts as the one asked for on the command line, and what
/// the game writes to it (the next level after a win) is kept for this run only. Starting at a level for testing
/// never changes the saved progress; everything else (gems, settings, consent) is saved as usual.
/// </summary>
internal sealed class LevelOverrideStore(IPreferenceStore inner, string levelKey, int level) : IPreferenceStore
{
    private readonly int asked = level;
    private int current = level;

    public bool HasKey(string key) => key == levelKey || inner.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => key == levelKey ? current : inner.GetInt(key, defaultValue);

    public void SetInt(string key, int value)
    {
        if (key == levelKey)
        {
            current = value;
            return;
        }

        inner.SetInt(key, value);
    }

    public void DeleteKey(string key)
    {
        if (key == levelKey)
        {
            current = asked;
            return;
        }

        inner.DeleteKey(key);
    }

    public void DeleteAll()
    {
        current = asked;
        inner.DeleteAll();
    }

    public bool Save() => inner.Save();
}
