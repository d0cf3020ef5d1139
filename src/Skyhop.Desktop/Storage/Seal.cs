namespace Skyhop.Desktop.Storage;

/// <summary>
/// The digest stored with the progress rows, written in the same transaction: a key or value changed behind the
/// game's back (a flipped bit, a hand edit) no longer matches it.
/// </summary>
internal static class Seal
{
    /// <summary>The sum of every row's hash: any one row changed, added or lost changes it.</summary>
    public static long Digest(Dictionary<string, int> values)
    {
        ulong sum = 0;
        foreach (var (key, value) in values) sum = unchecked(sum + Row(key, value));
        return unchecked((long)sum);
    }

    /// <summary>
    /// FNV-1a over the key's characters, a separator and the value's bytes, then a final mix. Each step is
    /// one-to-one in the state for a given input, so two rows differing in a single byte always hash apart.
    /// </summary>
    public static ulong Row(string key, int value)
    {
        const ulong Prime = 0x100000001B3;
        var h = 0xCBF29CE484222325;
        foreach (var c in key)
        {
            h = (h ^ (byte)c) * Prime;
            h = (h ^ (byte)(c >> 8)) * Prime;
        }
        h = (h ^ 0xFF) * Prime;
        h = (h ^ (byte)key.Length) * Prime;
        for (var shift = 0; shift < 32; shift += 8) h = (h ^ (byte)(value >> shift)) * Prime;
        // fmix64: spreads the last bytes' effect over the whole word.
        h ^= h >> 33;
        h *= 0xFF51AFD7ED558CCD;
        h ^= h >> 33;
        h *= 0xC4CEB9FE1A85EC53;
        h ^= h >> 33;
        return h;
    }
}
