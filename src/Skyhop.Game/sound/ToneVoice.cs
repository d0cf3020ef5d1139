using System.Runtime.CompilerServices;

namespace Skyhop.Game.Sound;

/// <summary>
/// A pitched voice: one waveform on one or more slightly detuned oscillators, an optional sine an
/// octave up for brightness, an envelope, a pitch bend that settles at the start of the note,
/// a gentle vibrato and a low-pass whose cutoff can follow the envelope.
/// </summary>
internal sealed record ToneVoice : IVoice
{
    private const int EnvelopeBlock = 16;
    private readonly double[] _ratios = [1];

    public Waveform Shape { get; init; } = Waveform.Sine;

    /// <summary>For <see cref="Waveform.Pulse"/>: the fraction of the period spent high.</summary>
    public double PulseWidth { get; init; } = 0.5;

    /// <summary>For the edged waveforms: the fraction of the period each jump is spread over; larger is softer.</summary>
    public double Edge { get; init; }

    /// <summary>Detune of each oscillator in cents; several spread a little make a note wide and warm.</summary>
    public double[] DetuneCents
    {
        get => field;
        init
        {
            field = value.Length == 0 ? [0] : value;
            _ratios = Array.ConvertAll(field, c => Math.Pow(2, c / 1200));
        }
    } = [0];

    /// <summary>Level of a sine one octave above the note.</summary>
    public double Overtone { get; init; }

    public Adsr Envelope { get; init; } = new(0.005, 0.1, 0.7, 0.1);

    /// <summary>Semitones above (or below, if negative) the note that it starts at before settling.</summary>
    public double BendSemitones { get; init; }

    /// <summary>Time constant of the settling bend, in seconds.</summary>
    public double BendTime { get; init; } = 0.05;

    public double VibratoCents { get; init; }

    public double VibratoRate { get; init; } = 5;

    /// <summary>Low-pass cutoff in Hz with the envelope at rest; zero leaves the voice unfiltered.</summary>
    public double Cutoff { get; init; }

    /// <summary>Hz added to the cutoff at the envelope's peak, which makes plucks and bass notes "bounce".</summary>
    public double CutoffFromEnvelope { get; init; }

    public float Gain { get; init; } = 1;

    // Straight to optimised code: the music is rendered once, at start-up, before tiering would catch up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Play(MixBuffer mix, int start, int gate, double frequency, float velocity)
    {
        var rate = mix.SampleRate;
        var gateSeconds = (double)gate / rate;
        var length = (int)Math.Ceiling(Envelope.Length(gateSeconds) * rate);
        var ratios = _ratios;
        Span<double> phases = stackalloc double[ratios.Length];
        // Spread the starting phases so the detuned copies do not all start on the same edge.
        for (var k = 0; k < phases.Length; k++) phases[k] = k * 0.37 % 1.0;
        double overtonePhase = 0;
        double vibratoPhase = 0;
        var filter = new LowPass(Cutoff + CutoffFromEnvelope, rate);
        var filtered = Cutoff > 0;
        var gain = Gain * velocity / ratios.Length;
        var vibratoDepth = VibratoCents * Math.Log(2) / 1200;
        var bendDepth = BendSemitones * Math.Log(2) / 12;
        // Settings read once: this loop runs for millions of samples.
        var envelope = Envelope;
        var shape = Shape;
        var pulseWidth = PulseWidth;
        var edge = Edge;
        var overtone = (float)(Overtone * ratios.Length);
        var cutoff = Cutoff;
        var cutoffFromEnvelope = CutoffFromEnvelope;
        var bendTime = BendTime;
        var vibratoIncrement = VibratoRate / rate;
        var secondsPerSample = 1.0 / rate;
        Span<double> increments = stackalloc double[ratios.Length];
        var incrementsFor = -1.0;
        double level = 0, levelStep = 0;

        var samples = mix.Samples;
        var (j, count) = mix.Span(start, length);
        for (var i = 0; i < count; i++)
        {
            var t = i * secondsPerSample;
            if ((i & (EnvelopeBlock - 1)) == 0)
            {
                // The envelope is exact every few samples and a straight line between: far cheaper, and inaudible.
                level = envelope.Level(t, gateSeconds);
                levelStep = (envelope.Level(t + EnvelopeBlock * secondsPerSample, gateSeconds) - level) / EnvelopeBlock;
            }
            else
            {
                level += levelStep;
            }
            var f = frequency;
            if (bendDepth != 0) f *= Math.Exp(bendDepth * Math.Exp(-t / bendTime));
            if (vibratoDepth != 0)
            {
                // The vibrato fades in over the first quarter second, as a singer's would.
                f *= 1 + vibratoDepth * Math.Min(1, t * 4) * Oscillator.Sine(vibratoPhase);
                vibratoPhase += vibratoIncrement;
                if (vibratoPhase >= 1) vibratoPhase -= 1;
            }

            if (f != incrementsFor)
            {
                for (var k = 0; k < ratios.Length; k++) increments[k] = f * ratios[k] * secondsPerSample;
                incrementsFor = f;
            }

            float sum = 0;
            for (var k = 0; k < ratios.Length; k++)
            {
                var increment = increments[k];
                sum += Wave(shape, phases[k], increment, pulseWidth, edge);
                var p = phases[k] + increment;
                phases[k] = p >= 1 ? p - 1 : p;
            }
            if (overtone != 0)
            {
                sum += overtone * Oscillator.Sine(overtonePhase);
                overtonePhase += 2 * f * secondsPerSample;
                if (overtonePhase >= 1) overtonePhase -= 1;
            }
            if (filtered)
            {
                if (cutoffFromEnvelope != 0 && (i & (EnvelopeBlock - 1)) == 0) filter.SetCutoff(cutoff + cutoffFromEnvelope * level);
                sum = filter.Process(sum);
            }
            samples[j] += (float)(sum * level * gain);
            if (++j == samples.Length) j = 0;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Wave(Waveform shape, double phase, double increment, double pulseWidth, double edge) => shape switch
    {
        Waveform.Triangle => Oscillator.Triangle(phase, increment),
        Waveform.Saw => Oscillator.Saw(phase, increment),
        Waveform.Pulse => Oscillator.Pulse(phase, pulseWidth, edge, increment),
        _ => Oscillator.Sine(phase),
    };
}
