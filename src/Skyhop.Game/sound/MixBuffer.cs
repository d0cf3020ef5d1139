namespace Skyhop.Game.Sound;

/// <summary>
/// Where voices add their samples. A looping buffer wraps whatever runs past its end back to its
/// start, so a note's tail at the end of a loop sounds over the loop's first bars and the seam is
/// as smooth as any other moment. A one-shot buffer drops what runs past its end.
/// </summary>
internal sealed class MixBuffer
{
    public MixBuffer(int sampleRate, int length, bool loops)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        SampleRate = sampleRate;
        Loops = loops;
        Samples = new float[length];
    }

    public int SampleRate { get; }

    public bool Loops { get; }

    public float[] Samples { get; }

    public int Length => Samples.Length;

    /// <summary>
    /// Where a sound starting at <paramref name="start"/> and <paramref name="length"/> samples long
    /// writes first, and how many of its samples land in the buffer. Voices then write sample after
    /// sample, going back to 0 at the end (only a looping buffer lets them get that far).
    /// </summary>
    public (int First, int Count) Span(int start, int length)
    {
        if (Loops)
        {
            var first = start % Samples.Length;
            return (first < 0 ? first + Samples.Length : first, length);
        }
        if (start < 0 || start >= Samples.Length) return (0, 0);
        return (start, Math.Min(length, Samples.Length - start));
    }

    public void Add(int index, float value)
    {
        var samples = Samples;
        if ((uint)index >= (uint)samples.Length)
        {
            if (!Loops) return;
            index %= samples.Length;
            if (index < 0) index += samples.Length;
        }
        samples[index] += value;
    }
}
