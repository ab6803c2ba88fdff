namespace Twofold.Engine.Storage;

/// <summary>Argument checks shared by the preference stores.</summary>
internal static class PreferenceKey
{
    public static void ThrowIfInvalid(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        for (var i = 0; i < key.Length; i++)
        {
            if (char.IsHighSurrogate(key[i]) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(key[i]))
            {
                // UTF-8 has no encoding for a lone surrogate: the key would come back altered.
                throw new ArgumentException($"Key has a lone surrogate at index {i}.", nameof(key));
            }
        }
    }
}
