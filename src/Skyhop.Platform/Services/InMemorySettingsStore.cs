namespace Skyhop.Platform.Services;

/// <summary>A store that lives only as long as the process: for tests, and the fallback when nothing can be saved.</summary>
public sealed class InMemorySettingsStore : ISettingsStore
{
    // Room for every key a game keeps, so a run's first writes of its counters grow nothing.
    private readonly Dictionary<string, int> _values = new(256, StringComparer.Ordinal);

    /// <summary>Counts every write and delete, so tests can tell that nothing was stored.</summary>
    public int WriteCount { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        WriteCount++;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) WriteCount++;
    }

    public void DeleteAll()
    {
        _values.Clear();
        WriteCount++;
    }

    public IReadOnlyList<KeyValuePair<string, int>> Snapshot()
    {
        var list = new List<KeyValuePair<string, int>>(_values);
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }
}
