namespace Skyhop.Desktop.Rendering;

/// <summary>
/// For each quad of the picture, how many frames running it came out the same. Quads are matched in order with the
/// last frame's, a few quads gone or added between them (a fading platform not drawn while it is clear) leaving the
/// rest matched.
/// </summary>
internal sealed class StillQuads
{
    private RecordedQuad[] _last = new RecordedQuad[256];
    private int[] _lastFrames = new int[256];
    private int[] _frames = new int[256];
    private int _lastCount;

    /// <summary>Frames quad <paramref name="i"/> of the last <see cref="Update"/> has stayed the same (1: changed in it).</summary>
    public int this[int i] => _frames[i];

    /// <summary>Takes this frame's quads; <paramref name="sameTarget"/> false when the picture's size, place or art changed (nothing matches).</summary>
    public void Update(ReadOnlySpan<RecordedQuad> quads, bool sameTarget)
    {
        var n = quads.Length;
        Grow(ref _frames, n);
        var last = _last.AsSpan(0, _lastCount);
        if (!sameTarget) last = default;
        int i = 0, k = 0;
        while (i < n)
        {
            if (k < last.Length && quads[i] == last[k])
            {
                _frames[i++] = _lastFrames[k++] + 1;
                continue;
            }

            // A few quads gone from before this one (a platform faded out), or a few new ones before the last frame's.
            var gone = Find(last, k + 1, quads[i]);
            if (gone >= 0)
            {
                k = gone;
                continue;
            }

            var added = k < last.Length ? Find(quads, i + 1, last[k]) : -1;
            var end = added >= 0 ? added : i + 1;
            while (i < end) _frames[i++] = 1;
            if (added < 0) k++;
        }

        Grow(ref _last, n);
        Grow(ref _lastFrames, n);
        quads.CopyTo(_last);
        _frames.AsSpan(0, n).CopyTo(_lastFrames);
        _lastCount = n;
    }

    /// <summary>Looks ahead this many quads for a match.</summary>
    private const int Reach = 8;

    private static int Find(ReadOnlySpan<RecordedQuad> quads, int from, in RecordedQuad quad)
    {
        var to = Math.Min(quads.Length, from + Reach);
        for (var i = from; i < to; i++)
        {
            if (quads[i] == quad) return i;
        }

        return -1;
    }

    private static void Grow<T>(ref T[] array, int n)
    {
        if (array.Length >= n) return;
        var size = array.Length;
        while (size < n) size *= 2;
        var more = new T[size];
        array.CopyTo(more, 0);
        array = more;
    }
}
