using System.Runtime.CompilerServices;

namespace Skyhop.Game.Sound;

/// <summary>
/// Filtered noise under an envelope: crunches, snares and hats. Each note takes its noise from a
/// generator seeded by the voice's seed and the note's start, so repeated hits differ a little
/// but every run of the game sounds the same.
/// </summary>
internal sealed record NoiseVoice : IVoice
{
    public uint Seed { get; init; } = 1;

    public Adsr Envelope { get; init; } = Adsr.Hit(0.001, 0.1);

    /// <summary>Low-pass cutoff in Hz; zero leaves the top open.</summary>
    public double HighCut { get; init; }

    /// <summary>High-pass cutoff in Hz (the noise less its own low-passed part); zero keeps the bottom.</summary>
    public double LowCut { get; init; }

    public float Gain { get; init; } = 1;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Play(MixBuffer mix, int start, int gate, double frequency, float velocity)
    {
        var rate = mix.SampleRate;
        var gateSeconds = (double)gate / rate;
        var length = (int)Math.Ceiling(Envelope.Length(gateSeconds) * rate);
        var noise = new NoiseGenerator(Seed * 0x9E3779B9u ^ (uint)start);
        var top = new LowPass(HighCut, rate);
        var bottom = new LowPass(LowCut, rate);
        var gain = Gain * velocity;
        var envelope = Envelope;
        var highCut = HighCut;
        var lowCut = LowCut;
        var secondsPerSample = 1.0 / rate;
        var samples = mix.Samples;
        var (j, count) = mix.Span(start, length);
        for (var i = 0; i < count; i++)
        {
            var x = noise.Next();
            if (highCut > 0) x = top.Process(x);
            if (lowCut > 0) x -= bottom.Process(x);
            samples[j] += (float)(x * envelope.Level(i * secondsPerSample, gateSeconds) * gain);
            if (++j == samples.Length) j = 0;
        }
    }
}
