using System.Numerics;

namespace Skyhop.Game.Sound;

/// <summary>
/// The peak of the wave a converter rebuilds from the samples, not just of the samples themselves: between two samples
/// the wave can rise well over both, and a device resampling to another rate puts samples there. Four points per
/// sample, interpolated by a Kaiser-windowed sinc in four phases, the broadcast way of measuring it.
/// </summary>
public sealed class TruePeak
{
    public const int Oversampling = 4;

    /// <summary>Taps either side of the point for the meter: long enough to read within a tenth of a dB.</summary>
    public const int MeterHalfWidth = 12;

    private readonly float[] _taps;

    /// <param name="halfWidth">Samples used either side of each point (the filter is twice as long).</param>
    public TruePeak(int halfWidth)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(halfWidth);
        HalfWidth = halfWidth;
        var length = 2 * halfWidth;
        _taps = new float[(Oversampling - 1) * length];
        for (var p = 1; p < Oversampling; p++)
        {
            var taps = _taps.AsSpan((p - 1) * length, length);
            double sum = 0;
            for (var j = 0; j < length; j++)
            {
                // Tap j weighs sample k - halfWidth + 1 + j for the point at k + p / 4.
                var u = (double)p / Oversampling + halfWidth - 1 - j;
                var w = Sinc(u) * Kaiser(u / halfWidth, 5);
                taps[j] = (float)w;
                sum += w;
            }

            // Each phase passes a constant unchanged.
            for (var j = 0; j < length; j++) taps[j] = (float)(taps[j] / sum);
        }
    }

    public int HalfWidth { get; }

    /// <summary>Taps for phase <paramref name="phase"/> (1..3) over samples k - HalfWidth + 1 .. k + HalfWidth, giving the wave at k + phase / 4.</summary>
    public ReadOnlySpan<float> Taps(int phase) => _taps.AsSpan((phase - 1) * 2 * HalfWidth, 2 * HalfWidth);

    /// <summary>The largest value of the rebuilt wave of interleaved samples in [-1, 1], as a fraction of full scale (silence beyond both ends).</summary>
    public double Measure(ReadOnlySpan<float> samples, int channels = 1)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        const int block = 64;
        var frames = samples.Length / channels;
        var length = 2 * HalfWidth;
        // No point can rise over the loudest sample it is made from times this.
        var gain = 0f;
        for (var p = 1; p < Oversampling; p++)
        {
            var sum = 0f;
            foreach (var t in Taps(p)) sum += Math.Abs(t);
            gain = Math.Max(gain, sum);
        }

        // Sample f at HalfWidth + f, silence either side.
        var padded = new float[frames + 2 * HalfWidth + block];
        float peak = 0;
        for (var c = 0; c < channels; c++)
        {
            for (var f = 0; f < frames; f++)
            {
                var x = samples[f * channels + c];
                padded[HalfWidth + f] = x;
                peak = Math.Max(peak, Math.Abs(x));
            }

            // Points from just before the first sample to just after the last, a block at a time; a block whose
            // samples are all too quiet to beat the peak so far is passed over.
            for (var start = -1; start < frames; start += block)
            {
                var loudest = 0f;
                for (var i = start + 1; i < Math.Min(padded.Length, start + 1 + block + length); i++) loudest = Math.Max(loudest, Math.Abs(padded[i]));
                if (loudest * gain <= peak) continue;
                for (var k = start; k < Math.Min(frames, start + block); k++)
                {
                    var window = padded.AsSpan(k + 1, length);
                    for (var p = 1; p < Oversampling; p++) peak = Math.Max(peak, Math.Abs(Dot(window, Taps(p))));
                }
            }
        }

        return peak;
    }

    /// <summary>16-bit samples' true peak as a fraction of full scale.</summary>
    public double Measure(ReadOnlySpan<short> samples, int channels = 1) => Measure(Loudness.ToFloat(samples), channels);

    /// <summary>A fraction of full scale in dB (dBTP for a true peak).</summary>
    public static double Db(double peak) => 20 * Math.Log10(Math.Max(peak, 1e-9));

    public static float Dot(ReadOnlySpan<float> x, ReadOnlySpan<float> taps)
    {
        var j = 0;
        float sum = 0;
        if (Vector.IsHardwareAccelerated && taps.Length >= Vector<float>.Count)
        {
            var acc = Vector<float>.Zero;
            for (; j <= taps.Length - Vector<float>.Count; j += Vector<float>.Count)
                acc += new Vector<float>(x[j..]) * new Vector<float>(taps[j..]);
            sum = Vector.Sum(acc);
        }

        for (; j < taps.Length; j++) sum += x[j] * taps[j];
        return sum;
    }

    private static double Sinc(double u) => u == 0 ? 1 : Math.Sin(Math.PI * u) / (Math.PI * u);

    private static double Kaiser(double x, double beta) => Math.Abs(x) >= 1 ? 0 : BesselI0(beta * Math.Sqrt(1 - x * x)) / BesselI0(beta);

    private static double BesselI0(double x)
    {
        double sum = 1, term = 1;
        for (var k = 1; k < 30; k++)
        {
            term *= x / (2 * k) * (x / (2 * k));
            sum += term;
        }

        return sum;
    }
}
