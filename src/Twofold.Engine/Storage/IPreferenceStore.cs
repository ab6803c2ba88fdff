namespace Twofold.Engine.Storage;

/// <summary>
/// Persistent 32-bit integers by string key (progress, settings, currency).
/// Changes live in memory until <see cref="Save"/> is called; the game decides when.
/// </summary>
/// <remarks>
/// Keys are any non-null, well-formed UTF-16 strings (no lone surrogates, which could not
/// be stored faithfully). Implementations are safe to call from several threads.
/// </remarks>
public interface IPreferenceStore
{
    /// <summary>Whether a value is stored under <paramref name="key"/>.</summary>
    /// <param name="key">The key.</param>
    bool HasKey(string key);

    /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent.</summary>
    /// <param name="key">The key.</param>
    /// <param name="defaultValue">Returned when the key is absent.</param>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> in memory only.</summary>
    /// <param name="key">The key; see the remarks on <see cref="IPreferenceStore"/>.</param>
    /// <param name="value">The value.</param>
    /// <exception cref="ArgumentException">The key holds a lone surrogate.</exception>
    void SetInt(string key, int value);

    /// <summary>Removes <paramref name="key"/> in memory; nothing happens when it is absent.</summary>
    /// <param name="key">The key.</param>
    void DeleteKey(string key);

    /// <summary>Removes every key in memory.</summary>
    void DeleteAll();

    /// <summary>
    /// Persists the current values. Never throws for IO errors: failures are logged and
    /// the previous save stays intact.
    /// </summary>
    /// <returns>True when the values are persisted.</returns>
    bool Save();
}
