using Skyhop.Platform.Audio;

namespace Skyhop.Game.Sound;

/// <summary>The short effects. All in C major, like the music, so they never sound out of tune over it.</summary>
internal static class SoundEffects
{
    /// <summary>Loudest sample of every effect, as a fraction of full scale: clearly above the music.</summary>
    public const float Peak = 0.8f;

    /// <summary>A short rising blip: a soft-edged square sweeping up from below G5.</summary>
    public static AudioClip Jump(int rate)
    {
        var mix = new MixBuffer(rate, Samples(rate, 0.12), loops: false);
        var blip = new ToneVoice
        {
            Shape = Waveform.Pulse,
            PulseWidth = 0.5,
            Edge = 0.06,
            Overtone = 0.2,
            BendSemitones = -14,
            BendTime = 0.035,
            Envelope = new Adsr(0.004, 0.1, 0, 0.012),
            Cutoff = 2400,
            CutoffFromEnvelope = 2600,
        };
        blip.Play(mix, 0, Samples(rate, 0.104), Pitch.Frequency(Pitch.Parse("G5")), 1);
        return Mastering.Effect(SoundNames.Jump, rate, mix.Samples, Peak);
    }

    /// <summary>A soft crunch: three bursts of noise, each duller and quieter than the one before, over a small thump.</summary>
    public static AudioClip Eat(int rate)
    {
        var mix = new MixBuffer(rate, Samples(rate, 0.15), loops: false);
        (double at, double cut, float level)[] bites = [(0.0, 3200, 1f), (0.045, 2500, 0.75f), (0.092, 1900, 0.55f)];
        var thump = new ToneVoice
        {
            Shape = Waveform.Sine,
            BendSemitones = 7,
            BendTime = 0.015,
            Envelope = Adsr.Hit(0.002, 0.035),
            Gain = 0.5f,
        };
        for (var b = 0; b < bites.Length; b++)
        {
            var (at, cut, level) = bites[b];
            var crunch = new NoiseVoice
            {
                Seed = 11 + (uint)b,
                Envelope = new Adsr(0.002, 0.03, 0.0, 0.006),
                HighCut = cut,
                LowCut = 350,
            };
            var start = Samples(rate, at);
            crunch.Play(mix, start, Samples(rate, 0.032), 0, level);
            thump.Play(mix, start, Samples(rate, 0.03), 150, level);
        }
        return Mastering.Effect(SoundNames.Eat, rate, mix.Samples, Peak);
    }

    /// <summary>A bright chime of two notes, B5 then E6, the second left to ring.</summary>
    public static AudioClip Coin(int rate)
    {
        var mix = new MixBuffer(rate, Samples(rate, 0.35), loops: false);
        var bell = new ToneVoice
        {
            Shape = Waveform.Triangle,
            Overtone = 0.35,
            Envelope = new Adsr(0.002, 0.3, 0.0, 0.02),
        };
        bell.Play(mix, 0, Samples(rate, 0.075), Pitch.Frequency(Pitch.Parse("B5")), 0.8f);
        var ringing = bell with { Envelope = new Adsr(0.002, 0.27, 0.0, 0.0) };
        ringing.Play(mix, Samples(rate, 0.075), Samples(rate, 0.27), Pitch.Frequency(Pitch.Parse("E6")), 1);
        return Mastering.Effect(SoundNames.Coin, rate, mix.Samples, Peak);
    }

    /// <summary>A fanfare: C major rising in four plucked notes, then the whole chord ringing out.</summary>
    public static AudioClip Congratulation(int rate)
    {
        var mix = new MixBuffer(rate, Samples(rate, 1.0), loops: false);
        var brass = new ToneVoice
        {
            Shape = Waveform.Pulse,
            PulseWidth = 0.5,
            Edge = 0.08,
            DetuneCents = [-6, 6],
            Envelope = new Adsr(0.006, 0.08, 0.55, 0.12),
            Cutoff = 1800,
            CutoffFromEnvelope = 2200,
        };
        string[] rising = ["C5", "E5", "G5"];
        for (var n = 0; n < rising.Length; n++)
            brass.Play(mix, Samples(rate, 0.1 * n), Samples(rate, 0.085), Pitch.Frequency(Pitch.Parse(rising[n])), 0.8f);

        var held = brass with { Envelope = new Adsr(0.008, 0.2, 0.6, 0.34) };
        var chordAt = Samples(rate, 0.3);
        var chordGate = Samples(rate, 0.3);
        held.Play(mix, chordAt, chordGate, Pitch.Frequency(Pitch.Parse("C6")), 1);
        foreach (var name in (string[])["C5", "E5", "G5"])
            held.Play(mix, chordAt, chordGate, Pitch.Frequency(Pitch.Parse(name)), 0.45f);
        var sparkle = new ToneVoice { Shape = Waveform.Sine, Envelope = Adsr.Hit(0.002, 0.25), Gain = 0.35f };
        sparkle.Play(mix, chordAt + Samples(rate, 0.05), 1, Pitch.Frequency(Pitch.Parse("G6")), 1);
        sparkle.Play(mix, chordAt + Samples(rate, 0.12), 1, Pitch.Frequency(Pitch.Parse("C7")), 0.8f);
        return Mastering.Effect(SoundNames.Congratulation, rate, mix.Samples, Peak);
    }

    private static int Samples(int rate, double seconds) => (int)Math.Round(seconds * rate);
}
