namespace Skyhop.Platform.Services;

/// <summary>
/// Persistent signed 32-bit integers under text keys: the game's whole saved progress.
/// </summary>
/// <remarks>
/// Reads answer at once. A write is visible to the next read immediately; when it reaches
/// permanent storage is the store's own business (the desktop store commits at the end of each frame).
/// </remarks>
public interface ISettingsStore
{
    /// <summary>True if a value is stored under <paramref name="key"/>.</summary>
    bool HasKey(string key);

    /// <summary>The stored value, or <paramref name="fallback"/> when the key is absent.</summary>
    int GetInt(string key, int fallback = 0);

    /// <summary>Stores <paramref name="value"/>, creating the key if needed.</summary>
    void SetInt(string key, int value);

    /// <summary>Removes the key if present.</summary>
    void DeleteKey(string key);

    /// <summary>Removes every key of the store.</summary>
    void DeleteAll();

    /// <summary>Every stored key and its value, ordered by key (for dumps and diagnostics).</summary>
    IReadOnlyList<KeyValuePair<string, int>> Snapshot();
}
