namespace Skyhop.Game.Sound;

/// <summary>
/// Loudness as a listener hears it, the broadcast way (K-weighted mean square, 400 ms blocks): the music and the
/// effects are levelled by it rather than by their peaks, which say little about how loud a sound seems.
/// </summary>
public static class Loudness
{
    /// <summary>What a block of digital silence measures: below every real sound.</summary>
    public const double Silence = -70;

    private const double BlockSeconds = 0.4;

    /// <summary>
    /// Integrated loudness in LUFS of interleaved samples in [-1, 1]: 400 ms blocks overlapping by three quarters,
    /// blocks under -70 LUFS left out, then blocks more than 10 LU under the mean of the rest left out.
    /// </summary>
    public static double Integrated(ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        var blocks = Blocks(samples, sampleRate, channels);
        if (blocks.Count == 0) return Silence;
        var loud = blocks.Where(z => ToLufs(z) > Silence).ToList();
        if (loud.Count == 0) return Silence;
        var relative = ToLufs(loud.Average()) - 10;
        var kept = loud.Where(z => ToLufs(z) > relative).ToList();
        return ToLufs(kept.Average());
    }

    /// <summary>
    /// The loudest 400 ms of a sound (momentary loudness, in LUFS). A sound shorter than a block counts as that
    /// sound followed by silence, which is how a short blip is heard: quieter than a held tone of the same level.
    /// </summary>
    public static double MomentaryMax(ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        var blocks = Blocks(samples, sampleRate, channels);
        return blocks.Count == 0 ? Silence : Math.Max(Silence, ToLufs(blocks.Max()));
    }

    /// <summary>16-bit samples as floats in [-1, 1].</summary>
    public static float[] ToFloat(ReadOnlySpan<short> samples)
    {
        var result = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++) result[i] = samples[i] / 32768f;
        return result;
    }

    /// <summary>The mean square of every block, channels summed, after K-weighting.</summary>
    private static List<double> Blocks(ReadOnlySpan<float> samples, int sampleRate, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        var frames = samples.Length / channels;
        var block = (int)Math.Round(BlockSeconds * sampleRate);
        var hop = block / 4;
        // Squared weighted samples summed per hop (a quarter block); a block is four hops.
        var hops = Math.Max(1, (frames + hop - 1) / hop);
        var energy = new double[hops + 3];
        for (var c = 0; c < channels; c++)
        {
            var weighting = KWeighting.For(sampleRate);
            for (var f = 0; f < frames; f++)
            {
                var y = weighting.Process(samples[f * channels + c]);
                energy[f / hop] += y * y;
            }
        }

        var result = new List<double>();
        // A sound shorter than one block still gets one block (padded with silence).
        var lastStart = Math.Max(0, hops - 4);
        for (var start = 0; start <= lastStart; start++)
        {
            double sum = 0;
            for (var k = 0; k < 4; k++) sum += energy[start + k];
            result.Add(sum / block);
        }

        return result;
    }

    private static double ToLufs(double meanSquare) => meanSquare <= 0 ? double.NegativeInfinity : -0.691 + 10 * Math.Log10(meanSquare);

    /// <summary>The standard's two filters: a shelf for the head's boost of the treble, a high-pass for the ear's deafness to rumble.</summary>
    private struct KWeighting
    {
        private Biquad _shelf;
        private Biquad _highPass;

        public static KWeighting For(int rate)
        {
            // The analogue prototypes, turned into filters at this rate (the standard gives the 48 kHz results).
            var k = Math.Tan(Math.PI * 1681.974450955533 / rate);
            const double q = 0.7071752369554196;
            var vh = Math.Pow(10, 3.999843853973347 / 20);
            var vb = Math.Pow(vh, 0.4996667741545416);
            var a0 = 1 + k / q + k * k;
            var shelf = new Biquad(
                (vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
                2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
            k = Math.Tan(Math.PI * 38.13547087602444 / rate);
            const double q2 = 0.5003270373238773;
            a0 = 1 + k / q2 + k * k;
            var highPass = new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q2 + k * k) / a0);
            return new KWeighting { _shelf = shelf, _highPass = highPass };
        }

        public double Process(double x) => _highPass.Process(_shelf.Process(x));
    }

    private struct Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double _x1, _x2, _y1, _y2;

        public double Process(double x)
        {
            var y = b0 * x + b1 * _x1 + b2 * _x2 - a1 * _y1 - a2 * _y2;
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}
