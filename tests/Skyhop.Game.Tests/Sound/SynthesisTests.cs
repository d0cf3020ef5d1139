using Skyhop.Game.Sound;

namespace Skyhop.Game.Tests.Sound;

public class SynthesisTests
{
    private const int Rate = 32000;

    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb5", 82)]
    [InlineData("C-1", 0)]
    public void Note_names_read_as_midi_numbers(string name, int expected) => Assert.Equal(expected, Pitch.Parse(name));

    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#")]
    [InlineData("Cx4")]
    public void Bad_note_names_are_refused(string name) => Assert.Throws<FormatException>(() => Pitch.Parse(name));

    [Fact]
    public void Concert_a_is_440_hz_and_octaves_double() =>
        Assert.Equal((440.0, 880.0, 261.626), (Pitch.Frequency(69), Pitch.Frequency(81), Math.Round(Pitch.Frequency(60), 3)));

    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.05, 0.5)]  // half way up the attack
    [InlineData(0.1, 1.0)]   // top of the attack
    [InlineData(0.3, 0.5)]   // decayed to the sustain
    [InlineData(0.5, 0.5)]   // still held
    [InlineData(0.6, 0.125)] // half way through the release: quarter of the level
    [InlineData(0.7, 0.0)]   // released
    [InlineData(5.0, 0.0)]
    public void Envelope_levels(double time, double expected)
    {
        var envelope = new Adsr(Attack: 0.1, Decay: 0.2, Sustain: 0.5, Release: 0.2);
        Assert.Equal(expected, envelope.Level(time, gate: 0.5), 6);
    }

    [Fact]
    public void A_note_released_during_its_attack_falls_from_where_it_was()
    {
        var envelope = new Adsr(Attack: 0.1, Decay: 0.2, Sustain: 0.5, Release: 0.2);
        Assert.Equal(0.5, envelope.Level(0.05, gate: 0.05), 6);
        Assert.Equal(0.125, envelope.Level(0.15, gate: 0.05), 6);
    }

    [Fact]
    public void Noise_is_reproducible_per_seed_bounded_and_centred()
    {
        var a = new NoiseGenerator(7);
        var b = new NoiseGenerator(7);
        var c = new NoiseGenerator(8);
        double sum = 0;
        var differs = false;
        for (var i = 0; i < 100_000; i++)
        {
            var x = a.Next();
            Assert.Equal(x, b.Next());
            differs |= x != c.Next();
            Assert.InRange(x, -1f, 1f);
            sum += x;
        }
        Assert.True(differs);
        Assert.InRange(sum / 100_000, -0.01, 0.01);
    }

    [Theory]
    [InlineData(0.5, 0.0)]
    [InlineData(0.3, 0.0)]
    [InlineData(0.3, 0.05)]
    [InlineData(0.12, 0.2)] // an edge wider than the pulse is narrowed to fit
    public void Pulses_have_no_dc_and_soft_edges_have_no_jumps(double width, double edge)
    {
        const int period = 400;
        double sum = 0;
        double largestStep = 0;
        var previous = Oscillator.Pulse(1 - 1.0 / period, width, edge, 1.0 / period);
        for (var i = 0; i < period; i++)
        {
            var x = Oscillator.Pulse((double)i / period, width, edge, 1.0 / period);
            sum += x;
            largestStep = Math.Max(largestStep, Math.Abs(x - previous));
            previous = x;
        }
        Assert.InRange(sum / period, -0.01, 0.01);
        // Even the narrowest edge spreads the jump of 2 over two samples.
        Assert.True(largestStep <= 1.01, $"step {largestStep}");
        if (edge >= 0.05) Assert.True(largestStep < 0.2, $"soft edge still steps {largestStep}");
    }

    [Fact]
    public void Low_pass_passes_the_bass_and_stops_the_treble()
    {
        Assert.InRange(SineGainThrough(100, cutoff: 1000), 0.9, 1.0);
        Assert.InRange(SineGainThrough(8000, cutoff: 1000), 0.0, 0.05);
    }

    [Fact]
    public void A_looping_mix_wraps_what_runs_past_its_end_and_a_one_shot_drops_it()
    {
        var loop = new MixBuffer(Rate, 10, loops: true);
        var once = new MixBuffer(Rate, 10, loops: false);
        foreach (var mix in new[] { loop, once })
        {
            mix.Add(9, 1);
            mix.Add(10, 2);
            mix.Add(23, 3);
        }
        Assert.Equal([2f, 0, 0, 3, 0, 0, 0, 0, 0, 1], loop.Samples);
        Assert.Equal([0f, 0, 0, 0, 0, 0, 0, 0, 0, 1], once.Samples);
    }

    [Fact]
    public void A_note_ringing_past_the_last_bar_finishes_at_the_start_of_the_loop()
    {
        var grid = new StepGrid(Rate, 120, bars: 1);
        var voice = new ToneVoice { Shape = Waveform.Triangle, Envelope = new Adsr(0.005, 0.05, 0.8, 0.3) };
        // The last sixteenth of the bar, with a release far longer than what is left of it.
        var samples = Sequencer.RenderLoop(grid, [new Part(voice, [new Note(15, 1, 69)])]);
        var pcm = Array.ConvertAll(samples, x => (short)(x * 20000));

        Assert.True(Math.Abs(pcm[grid.SampleOf(0.5)]) > 0 || Math.Abs(pcm[grid.SampleOf(0.5) + 9]) > 0, "the tail did not wrap to the start");
        Assert.True(SignalChecks.SeamIsSmooth(pcm, out var seam, out var typical), $"seam step {seam}, typical {typical}");
    }

    [Fact]
    public void The_seam_check_catches_a_loop_cut_mid_wave()
    {
        // 13.75 periods: the loop ends at the bottom of the wave and starts again at zero.
        var cut = new short[1000];
        for (var i = 0; i < cut.Length; i++) cut[i] = (short)(20000 * Math.Sin(Math.Tau * 13.75 * i / cut.Length));
        Assert.False(SignalChecks.SeamIsSmooth(cut, out _, out _));
    }

    [Fact]
    public void An_echo_repeats_the_part_later_and_quieter_round_the_loop()
    {
        var grid = new StepGrid(Rate, 120, bars: 1);
        var click = new ToneVoice { Shape = Waveform.Sine, Envelope = Adsr.Hit(0.001, 0.02) };
        Note[] note = [new Note(12, 1, 81)];
        var dry = Sequencer.RenderLoop(grid, [new Part(click, note)]);
        var wet = Sequencer.RenderLoop(grid, [new Part(click, note, new Echo(DelaySteps: 4, Feedback: 0.5f, Repeats: 2))]);

        float PeakNear(float[] s, int step) => s.Skip(grid.SampleOf(step)).Take(grid.SampleOf(1)).Max(Math.Abs);
        Assert.Equal(PeakNear(dry, 12), PeakNear(wet, 12), 4);
        // The first echo lands on step 16, which is step 0 of the loop; the second on step 4.
        Assert.Equal(0.5 * PeakNear(dry, 12), PeakNear(wet, 0), 3);
        Assert.Equal(0.25 * PeakNear(dry, 12), PeakNear(wet, 4), 3);
        Assert.Equal(0, PeakNear(dry, 0));
    }

    [Theory]
    [InlineData(1970)] // a coin-bell note: its straight-edged triangle used to fold partials back from 24 kHz
    [InlineData(110)]
    public void The_triangle_has_only_its_own_partials_under_the_limit(int frequency)
    {
        // A tenth of a second holds whole periods, so every partial sits exactly on a 10 Hz bin.
        const int rate = 48000, n = 4800;
        var x = new double[n];
        for (var i = 0; i < n; i++) x[i] = Oscillator.Triangle((double)i * frequency / rate % 1.0, (double)frequency / rate);
        var fundamental = Magnitude(x, frequency / 10);
        var strayest = 0.0;
        for (var bin = 1; bin < n / 2; bin++)
        {
            var hz = bin * 10;
            var partial = hz % frequency == 0 && hz / frequency % 2 == 1 && hz < Oscillator.PartialLimit * rate;
            if (!partial) strayest = Math.Max(strayest, Magnitude(x, bin));
        }
        Assert.True(strayest < fundamental * 1e-4, $"a stray component {20 * Math.Log10(strayest / fundamental):0} dB");
        // Still a triangle: its peak at phase 0 and trough half a period on.
        Assert.InRange(Oscillator.Triangle(0, 110.0 / rate), 0.97, 1.0);
        Assert.InRange(Oscillator.Triangle(0.5, 110.0 / rate), -1.0, -0.97);
    }

    [Fact]
    public void Loudness_reads_a_full_scale_tone_as_the_standard_does_and_ignores_silence()
    {
        // A 1 kHz sine at half scale, mono: -6.02 dB, less 3.01 dB for one channel of two.
        var tone = new float[3 * Rate];
        for (var i = 0; i < tone.Length; i++) tone[i] = 0.5f * MathF.Sin(MathF.Tau * 1000 * i / Rate);
        Assert.Equal(-9.03, Loudness.Integrated(tone, Rate), 1);
        Assert.Equal(-9.03, Loudness.MomentaryMax(tone, Rate), 1);
        var withSilence = tone.Concat(new float[3 * Rate]).ToArray();
        // Silence is gated out: only the few blocks across the boundary, part tone and part silence, count at all.
        Assert.InRange(Loudness.Integrated(tone, Rate) - Loudness.Integrated(withSilence, Rate), 0, 0.3);
        Assert.Equal(Loudness.Silence, Loudness.Integrated(new float[Rate], Rate));
        // Stereo counts both channels: the same tone in each is 3 dB louder.
        var stereo = tone.SelectMany(x => new[] { x, x }).ToArray();
        Assert.Equal(-6.02, Loudness.Integrated(stereo, Rate, 2), 1);
    }

    private static double Magnitude(double[] x, int bin)
    {
        double re = 0, im = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var a = Math.Tau * bin * i / x.Length;
            re += x[i] * Math.Cos(a);
            im -= x[i] * Math.Sin(a);
        }
        return Math.Sqrt(re * re + im * im);
    }

    private static double SineGainThrough(double frequency, double cutoff)
    {
        var filter = new LowPass(cutoff, Rate);
        double peak = 0;
        for (var i = 0; i < Rate / 4; i++)
        {
            var y = filter.Process((float)Math.Sin(Math.Tau * frequency * i / Rate));
            // Skip the filter's settling time.
            if (i > Rate / 8) peak = Math.Max(peak, Math.Abs(y));
        }
        return peak;
    }
}
