using System.Collections.Immutable;
using System.Runtime.CompilerServices;

namespace Skyhop.Game.Sound;

/// <summary>
/// Waveforms of one period, read at a phase in [0, 1). The edged shapes are smoothed over their
/// jumps (polyBLEP), which keeps them from aliasing and lets a voice soften them further.
/// </summary>
internal static class Oscillator
{
    private const int SineTableSize = 4096;

    // One period and one extra point, so interpolation never wraps; error below 1e-6, far under 16-bit noise.
    private static readonly ImmutableArray<float> SineTable = [.. BuildSineTable()];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(double phase)
    {
        var x = phase * SineTableSize;
        var i = (int)x;
        var frac = (float)(x - i);
        i &= SineTableSize - 1;
        var table = SineTable;
        var a = table[i];
        return a + (table[i + 1] - a) * frac;
    }

    /// <summary>Odd partials of a triangle kept at most: the next would be 49 dB down, far under anything else playing.</summary>
    public const int MaxTrianglePartial = 15;

    /// <summary>
    /// A triangle (1 at phase 0, -1 at phase 0.5) built from its odd cosine partials, only those under
    /// <see cref="PartialLimit"/>: a straight-edged one folds its upper partials back as audible aliases.
    /// </summary>
    /// <param name="increment">Phase advance per sample, which says how many partials fit under the limit.</param>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Triangle(double phase, double increment)
    {
        double sum = 0;
        for (var n = 1; n <= MaxTrianglePartial && n * increment < PartialLimit; n += 2)
            sum += Sine(n * phase + 0.25) / (double)(n * n);
        return (float)(sum * (8 / (Math.PI * Math.PI)));
    }

    /// <summary>Highest partial any waveform makes, as a fraction of the sample rate (a little under half).</summary>
    public const double PartialLimit = 0.45;

    /// <param name="increment">Phase advance per sample: the narrowest edge that does not alias.</param>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Saw(double phase, double increment) => (float)(2 * phase - 1 - PolyBlep(phase, increment));

    /// <summary>A pulse with zero mean whatever its width, so that held notes add no DC.</summary>
    /// <param name="width">Fraction of the period spent high.</param>
    /// <param name="edge">Fraction of the period each jump is spread over; below <paramref name="increment"/> it has no effect.</param>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Pulse(double phase, double width, double edge, double increment)
    {
        var w = Math.Max(increment, edge);
        // Both jumps must fit in their half of the period, else the two smoothings overlap.
        w = Math.Min(w, 0.5 * Math.Min(width, 1 - width));
        var value = phase < width ? 1.0 : -1.0;
        value += PolyBlep(phase, w);
        var falling = phase - width;
        if (falling < 0) falling += 1;
        value -= PolyBlep(falling, w);
        return (float)(value - (2 * width - 1));
    }

    private static float[] BuildSineTable()
    {
        var table = new float[SineTableSize + 1];
        for (var i = 0; i <= SineTableSize; i++) table[i] = (float)Math.Sin(Math.Tau * i / SineTableSize);
        return table;
    }

    /// <summary>Polynomial step residual: added at a rising jump, it turns the jump into a smooth ramp of width 2·<paramref name="w"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double PolyBlep(double t, double w)
    {
        if (t < w)
        {
            t /= w;
            return t + t - t * t - 1;
        }
        if (t > 1 - w)
        {
            t = (t - 1) / w;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
