using Skyhop.Platform.Audio;

namespace Skyhop.Game.Sound;

/// <summary>
/// Turns a float mix into a 16-bit clip at a chosen loudness (as heard, not by peak), with its rare peaks rounded
/// off under a ceiling so that loudness and headroom can both be had.
/// </summary>
internal static class Mastering
{
    /// <summary>No clip's sample goes past this fraction of full scale, leaving the mixer room for overlaps.</summary>
    public const float Ceiling = 0.7f;

    /// <summary>
    /// An effect, scaled so that its loudest 400 ms measure <paramref name="lufs"/>, with the first two and the last
    /// six milliseconds faded so it starts and ends on silence whatever the recipe does there.
    /// </summary>
    public static short[] Effect(int sampleRate, float[] mix, double lufs)
    {
        var fade = Math.Min(mix.Length / 4, sampleRate * 6 / 1000);
        for (var i = 0; i < fade; i++)
        {
            var k = (float)i / fade;
            mix[mix.Length - 1 - i] *= k * k;
        }

        var fadeIn = Math.Min(mix.Length / 4, sampleRate * 2 / 1000);
        for (var i = 0; i < fadeIn; i++)
        {
            var k = (float)i / fadeIn;
            mix[i] *= k * k;
        }

        Level(mix, lufs, sampleRate, static (m, r) => Loudness.MomentaryMax(m, r));
        return ToPcm(mix);
    }

    /// <summary>
    /// A loop at an integrated loudness of <paramref name="lufs"/>, so that two tracks sound equally loud and a
    /// cross-fade neither dips nor swells. Its mean is taken out first: a constant shift keeps the seam smooth and leaves no DC.
    /// </summary>
    public static float[] Loop(float[] mix, int sampleRate, double lufs)
    {
        double sum = 0;
        foreach (var x in mix) sum += x;
        var mean = (float)(sum / mix.Length);
        for (var i = 0; i < mix.Length; i++) mix[i] -= mean;
        Level(mix, lufs, sampleRate, static (m, r) => Loudness.Integrated(m, r));
        return mix;
    }

    public static float Peak(ReadOnlySpan<float> mix)
    {
        float peak = 0;
        foreach (var x in mix) peak = Math.Max(peak, Math.Abs(x));
        return peak;
    }

    public static short[] ToPcm(float[] mix)
    {
        var samples = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++)
            samples[i] = (short)Math.Clamp(MathF.Round(mix[i] * short.MaxValue), -short.MaxValue, short.MaxValue);
        return samples;
    }

    /// <summary>Scales to the loudness, rounds off the peaks over the ceiling, and once more, since rounding takes a little loudness away.</summary>
    private static void Level(float[] mix, double lufs, int sampleRate, Func<float[], int, double> measure)
    {
        for (var pass = 0; pass < 2; pass++)
        {
            var now = measure(mix, sampleRate);
            if (now <= Loudness.Silence) return;
            var gain = (float)Math.Pow(10, (lufs - now) / 20);
            for (var i = 0; i < mix.Length; i++) mix[i] = SoftCeiling(mix[i] * gain);
        }
    }

    /// <summary>Straight up to 60 % of the ceiling, then bending smoothly towards it, never past it.</summary>
    internal static float SoftCeiling(float x)
    {
        const float knee = 0.6f * Ceiling;
        var a = Math.Abs(x);
        if (a <= knee) return x;
        var bent = knee + (Ceiling - knee) * MathF.Tanh((a - knee) / (Ceiling - knee));
        return MathF.CopySign(bent, x);
    }
}
