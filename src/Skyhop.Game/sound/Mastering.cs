using Skyhop.Platform.Audio;

namespace Skyhop.Game.Sound;

/// <summary>Turns a float mix into a 16-bit clip at a chosen loudness, never past full scale.</summary>
internal static class Mastering
{
    /// <summary>
    /// An effect: scaled so its loudest sample reaches <paramref name="peak"/> of full scale, with
    /// the last few milliseconds faded so it ends on silence whatever the recipe left ringing.
    /// </summary>
    public static AudioClip Effect(string name, int sampleRate, float[] mix, float peak)
    {
        var fade = Math.Min(mix.Length / 4, sampleRate * 6 / 1000);
        for (var i = 0; i < fade; i++)
        {
            var k = (float)i / fade;
            mix[mix.Length - 1 - i] *= k * k;
        }
        var loudest = Peak(mix);
        return ToClip(name, sampleRate, mix, loudest > 0 ? peak / loudest : 0);
    }

    /// <summary>
    /// A loop at a fixed <paramref name="gain"/>, so that parts shared by two tracks sound equally
    /// loud in both; only if the mix would pass <paramref name="ceiling"/> is it turned down.
    /// Its mean is taken out: a constant shift keeps the seam smooth and leaves no DC.
    /// </summary>
    public static AudioClip Loop(string name, int sampleRate, float[] mix, float gain, float ceiling)
    {
        double sum = 0;
        foreach (var x in mix) sum += x;
        var mean = (float)(sum / mix.Length);
        for (var i = 0; i < mix.Length; i++) mix[i] -= mean;
        var loudest = Peak(mix) * gain;
        if (loudest > ceiling) gain *= ceiling / loudest;
        return ToClip(name, sampleRate, mix, gain);
    }

    public static float Peak(ReadOnlySpan<float> mix)
    {
        float peak = 0;
        foreach (var x in mix) peak = Math.Max(peak, Math.Abs(x));
        return peak;
    }

    private static AudioClip ToClip(string name, int sampleRate, float[] mix, float gain)
    {
        var samples = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++)
            samples[i] = (short)Math.Clamp(MathF.Round(mix[i] * gain * short.MaxValue), -short.MaxValue, short.MaxValue);
        return new AudioClip(name, sampleRate, 1, samples);
    }
}
