namespace Skyhop.Game.State;

/// <summary>
/// The unlock flag of each character, 1 when unlocked, each stored under its own key. Entries 0 and 15 are never
/// stored: character 0 is unlocked by every load, character 15 by the menu while all the others are.
/// </summary>
public sealed class UnlockedCharacters : IReadOnlyList<int>
{
    private readonly StoredInt[] _entries;

    internal UnlockedCharacters(StoredInt[] entries) => _entries = entries;

    public int Length => _entries.Length;

    int IReadOnlyCollection<int>.Count => _entries.Length;

    public int this[int index]
    {
        get => _entries[index].Value;
        set => _entries[index].Set(value);
    }

    public IEnumerator<int> GetEnumerator()
    {
        for (var i = 0; i < _entries.Length; i++) yield return _entries[i].Value;
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
