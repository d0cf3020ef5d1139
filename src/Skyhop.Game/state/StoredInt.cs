using Skyhop.Platform.Services;

namespace Skyhop.Game.State;

/// <summary>
/// A field of the game state kept under a key of the store: setting it stores it, loading it copies the stored value
/// only when the key is present, and the value in memory outlives a deleted key.
/// </summary>
public sealed class StoredInt(ISettingsStore store, string key, int initial, bool stored = true)
{
    public string Key { get; } = key;

    public int Value { get; private set; } = initial;

    /// <summary>False for a field with a key that is loaded but never stored (unlock entries 0 and 15).</summary>
    public bool IsStored { get; } = stored;

    /// <summary>Sets the value and stores it in the same moment.</summary>
    public void Set(int value)
    {
        Value = value;
        if (IsStored) store.SetInt(Key, value);
    }

    /// <summary>Changes the value in memory only, for the few changes the rules never store.</summary>
    public void SetInMemoryOnly(int value) => Value = value;

    /// <summary>Stores the value as it is (the rules store some fields at moments when they did not change).</summary>
    public void Save()
    {
        if (IsStored) store.SetInt(Key, Value);
    }

    /// <summary>Copies the stored value in when the key is present; no range check.</summary>
    public void Load()
    {
        if (store.HasKey(Key)) Value = store.GetInt(Key);
    }

    /// <summary>Removes the key; memory keeps its value.</summary>
    public void Delete() => store.DeleteKey(Key);
}
