using Twofold.Engine.Storage;

namespace Twofold.Desktop.Host;

/// <summary>
/// The saved preferences, except that the level number reads as the one asked for on the command line until
/// the game itself writes a level: starting at a level for testing leaves saved progress as it was.
/// </summary>
internal sealed class LevelOverrideStore(IPreferenceStore inner, string levelKey, int level) : IPreferenceStore
{
    private bool overriding = true;

    public bool HasKey(string key) => (overriding && key == levelKey) || inner.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        overriding && key == levelKey ? level : inner.GetInt(key, defaultValue);

    public void SetInt(string key, int value)
    {
        if (key == levelKey)
        {
            overriding = false;
        }

        inner.SetInt(key, value);
    }

    public void DeleteKey(string key)
    {
        if (key == levelKey)
        {
            overriding = false;
        }

        inner.DeleteKey(key);
    }

    public void DeleteAll()
    {
        overriding = false;
        inner.DeleteAll();
    }

    public bool Save() => inner.Save();
}
