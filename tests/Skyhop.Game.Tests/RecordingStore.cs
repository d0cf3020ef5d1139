/*
 * Wraps an in-memory settings store and writes a line of text for each key check, read, write and
 * delete before passing it on, so tests can check which calls were made and in what order.
 * Snapshot and ClearCalls leave no line.
 */
using Skyhop.Platform.Services;

namespace Skyhop.Game.Tests;

/// <summary>A store that remembers every call made to it, in order ("has Coin", "get Coin", "set Coin=5", "delete Coin", "delete all").</summary>
public sealed class RecordingStore(InMemorySettingsStore? inner = null) : ISettingsStore
{
    private readonly InMemorySettingsStore _inner = inner ?? new InMemorySettingsStore();
    private readonly List<string> _calls = [];

    /// <summary>
    /// This is the live list, so a reference held by a test grows with later calls and empties on
    /// ClearCalls.
    /// </summary>
    public IReadOnlyList<string> Calls => _calls;

    public bool HasKey(string key)
    {
        _calls.Add("has " + key);
        return _inner.HasKey(key);
    }

    public int GetInt(string key, int fallback = 0)
    {
        _calls.Add("get " + key);
        return _inner.GetInt(key, fallback);
    }

    public void SetInt(string key, int value)
    {
        _calls.Add($"set {key}={value}");
        _inner.SetInt(key, value);
    }

    public void DeleteKey(string key)
    {
        _calls.Add("delete " + key);
        _inner.DeleteKey(key);
    }

    public void DeleteAll()
    {
        _calls.Add("delete all");
        _inner.DeleteAll();
    }

    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() => _inner.Snapshot();

    public void ClearCalls() => _calls.Clear();
}
