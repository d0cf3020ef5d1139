/*
 * Tests the synthesised effects and music of SoundBank as signals: length, loudness, edges, loop
 * seams and treble. The tests share one static bank, which keeps each clip it has made, so the
 * costly synthesis need not be repeated for every theory row. Tests that need an untouched clip
 * call the static SoundBank.Synthesise instead. SignalChecks and Loudness supply the shared
 * measurements, while the private helpers here measure high-frequency energy and the quietest
 * stretch of a loop.
 */
using Skyhop.Game.Sound;
using Skyhop.Platform.Audio;

namespace Skyhop.Game.Tests.Sound;

public class SoundBankTests
{
    /// <summary>
    /// Shared by all tests in the class, so a clip taken from it may already have its samples,
    /// depending on which tests ran before. Nothing here may assume that it is fresh.
    /// </summary>
    private static readonly SoundBank Bank = new();

    private static readonly string[] Effects =
        [SoundNames.Jump, SoundNames.Eat, SoundNames.Coin, SoundNames.Congratulation, SoundNames.Hit, SoundNames.GameOver];

    private static readonly string[] Music = [SoundNames.MusicCalm, SoundNames.MusicRun];

    public static TheoryData<string, double> EffectLengths => new()
    {
        { SoundNames.Jump, 0.12 },
        { SoundNames.Eat, 0.2 },
        { SoundNames.Coin, 0.35 },
        { SoundNames.Congratulation, 1.0 },
        { SoundNames.Hit, 0.3 },
        { SoundNames.GameOver, 1.4 },
    };

    public static TheoryData<string, int, double> MusicLengths => new()
    {
        // Sixteen bars of 4/4 at 100 beats a minute; thirty-two at 120.
        { SoundNames.MusicCalm, 16, 100 },
        { SoundNames.MusicRun, 32, 120 },
    };

    public static TheoryData<string> MusicNames => new(Music);

    public static TheoryData<string> AllNames => new(SoundBank.Names);

    [Theory]
    [MemberData(nameof(EffectLengths))]
    public void Effects_are_mono_at_the_bank_rate_and_as_long_as_designed(string name, double seconds)
    {
        var clip = Bank[name];
        Assert.Equal(name, clip.Name);
        Assert.Equal(48000, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(seconds, clip.Length, 3);
    }

    /// <summary>
    /// The frame count must match to the sample, as a loop that is slightly long or short would
    /// drift off its beat at every repeat. At 48000 samples a second, sixteen bars at 100 beats a
    /// minute last 16 * 4 * 60 / 100 = 38.4 seconds, or 1843200 frames.
    /// </summary>
    [Theory]
    [MemberData(nameof(MusicLengths))]
    public void Music_loops_last_their_bars_exactly(string name, int bars, double beatsPerMinute)
    {
        var clip = Bank[name];
        Assert.Equal(SoundBank.SampleRate, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.Equal((int)Math.Round(bars * 4 * 60 / beatsPerMinute * SoundBank.SampleRate), clip.FrameCount);
        Assert.Equal(clip.FrameCount, clip.Samples.Length);
    }

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void Music_loops_wrap_without_a_click_or_a_dc_offset(string name)
    {
        var samples = Bank[name].Samples;
        Assert.True(SignalChecks.SeamIsSmooth(samples, out var seam, out var typical), $"{name}: seam step {seam}, typical step {typical}");
        // A mean away from zero would shift the whole wave, giving a thump whenever the track
        // starts or stops, so it must stay within a thousandth of full scale.
        Assert.InRange(SignalChecks.Mean(samples), -0.001, 0.001);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_heard_and_none_comes_near_full_scale(string name)
    {
        var samples = Bank[name].Samples;
        // The lower bound catches a silent clip. The upper bound is the mastering ceiling plus a
        // small allowance for rounding to 16 bits.
        Assert.InRange(SignalChecks.Peak(samples), 0.05, Mastering.Ceiling + 1e-4);
        // Heard throughout, not just at a spike: the quietest 100 ms of a loop is still music.
        if (Music.Contains(name)) Assert.True(QuietestTenth(samples) > 0.002, $"{name} has a silent stretch");
    }

    /// <summary>
    /// Compares integrated loudness, not peaks, since two tracks with equal peaks can still sound
    /// unequally loud. A gap of up to 1 LU is accepted.
    /// </summary>
    [Fact]
    public void The_two_tracks_are_equally_loud()
    {
        var calm = Loudness.Integrated(Loudness.ToFloat(Bank[SoundNames.MusicCalm].Samples), SoundBank.SampleRate);
        var run = Loudness.Integrated(Loudness.ToFloat(Bank[SoundNames.MusicRun].Samples), SoundBank.SampleRate);
        Assert.True(Math.Abs(calm - run) <= 1, $"calm {calm:0.0} LUFS, run {run:0.0} LUFS");
    }

    [Fact]
    public void The_big_moments_stand_out_over_the_music_and_the_jump_is_the_quietest()
    {
        // Takes the louder track, so an effect that clears this level clears both. Music is
        // measured over its whole length, effects by their loudest moment, because an average over
        // a short, decaying sound would understate it. With music at -20 LUFS, the hit would need
        // at least -18.
        var music = Music.Max(n => Loudness.Integrated(Loudness.ToFloat(Bank[n].Samples), SoundBank.SampleRate));
        var effects = Effects.ToDictionary(n => n, n => Loudness.MomentaryMax(Loudness.ToFloat(Bank[n].Samples), SoundBank.SampleRate));
        // The hit, the fanfare and the game over are heard over the music on their own; the sounds of every hop sit
        // just over it only as they crowd together (measured on a busy minute of the mixer).
        foreach (var name in (string[])[SoundNames.Hit, SoundNames.Congratulation, SoundNames.GameOver])
            Assert.True(effects[name] >= music + 2, $"{name} at {effects[name]:0.0} LUFS is not over the music at {music:0.0}");
        // Heard hundreds of times a run: at least 2 LU under every other effect.
        foreach (var (name, lufs) in effects.Where(e => e.Key != SoundNames.Jump))
            Assert.True(effects[SoundNames.Jump] <= lufs - 2, $"jump {effects[SoundNames.Jump]:0.0} LUFS against {name} {lufs:0.0}");
    }

    /// <summary>
    /// Lists each effect once per render, with 0 for the clip itself and 1 upwards for its
    /// variants: a clip with two variants gives rows 0, 1 and 2. Adding a variant to the bank
    /// therefore extends the render tests without a change here.
    /// </summary>
    public static TheoryData<string, int> Renders()
    {
        var data = new TheoryData<string, int>();
        foreach (var name in Effects)
            for (var r = 0; r < 1 + Bank[name].Variants.Count; r++) data.Add(name, r);
        return data;
    }

    /// <summary>
    /// Turns the numbering of Renders back into a clip, hence the minus one for variants.
    /// </summary>
    private static AudioClip RenderOf(string name, int render) => render == 0 ? Bank[name] : Bank[name].Variants[render - 1];

    /// <summary>
    /// Renders of one effect stand in for each other during play, so they must differ in their
    /// samples yet match in frame count and, within 0.3, in loudness. Otherwise the change of
    /// render would be heard as a change of volume or timing.
    /// </summary>
    [Fact]
    public void The_sounds_of_every_hop_come_in_several_renders_of_one_length_and_loudness()
    {
        foreach (var name in (string[])[SoundNames.Jump, SoundNames.Coin, SoundNames.Eat])
        {
            var clip = Bank[name];
            Assert.InRange(clip.Variants.Count, 1, 2);
            Assert.False(clip.Variation.IsNone, $"{name} varies from play to play");
            var lufs = Loudness.MomentaryMax(Loudness.ToFloat(clip.Samples), SoundBank.SampleRate);
            foreach (var variant in clip.Variants)
            {
                Assert.Equal(clip.FrameCount, variant.FrameCount);
                Assert.NotEqual(clip.Samples, variant.Samples);
                Assert.Equal(lufs, Loudness.MomentaryMax(Loudness.ToFloat(variant.Samples), SoundBank.SampleRate), 0.3);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Renders))]
    public void Every_render_is_band_limited(string name, int render)
    {
        // Next to nothing over 16 kHz, where a stepped or aliased wave puts its hiss; the food's crunch is noise with
        // treble of its own, and its other renders may have no more of it than the first.
        var share = HighShare(RenderOf(name, render).Samples);
        // The limit is twice the share of the first render, but never under 1e-4, so a very clean
        // first render does not make the limit impossibly tight. A first share of 0.002 allows
        // 0.004; one of 0.00001 still allows 0.0001.
        var allowed = Math.Max(1e-4, 2 * HighShare(Bank[name].Samples));
        Assert.True(share < allowed, $"{name} render {render}: {10 * Math.Log10(share):0} dB of it over 16 kHz");
        // Effects other than Eat must also meet the fixed limit, so a hissing first render cannot
        // raise the bar for itself and its variants.
        if (name != SoundNames.Eat) Assert.True(share < 1e-4, $"{name} render {render}: {10 * Math.Log10(share):0} dB of it over 16 kHz");
    }

    /// <summary>The share of the first 100 ms's energy above 16 kHz.</summary>
    private static double HighShare(short[] samples)
    {
        // At 48000 samples a second this is 4800 samples, which makes the frequency bins 10 Hz
        // apart. Even the shortest effect, 0.12 seconds, fills the window.
        var x = samples.Take(SoundBank.SampleRate / 10).Select(s => s / 32768.0).ToArray();
        var total = x.Sum(v => v * v);
        var high = 0.0;
        // Measures every third bin and counts it three times, an estimate that saves two thirds of
        // the work. With 4800 samples it runs from bin 1600, at 16 kHz, up to but not including
        // bin 2400, at half the sample rate.
        for (var bin = (int)(16000.0 * x.Length / SoundBank.SampleRate); bin < x.Length / 2; bin += 3) high += 3 * Power(x, bin);
        // The positive frequencies hold half of it.
        return high / (total / 2);
    }

    /// <summary>
    /// Computes one bin of the discrete Fourier transform directly, which is enough when few bins
    /// are needed. Dividing by the length makes the powers of all bins add up to the sum of the
    /// squared samples, so HighShare can compare the two; without it the share would grow with the
    /// window.
    /// </summary>
    private static double Power(double[] x, int bin)
    {
        double re = 0, im = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var a = Math.Tau * bin * i / x.Length;
            re += x[i] * Math.Cos(a);
            im += x[i] * Math.Sin(a);
        }

        return (re * re + im * im) / x.Length;
    }

    [Theory]
    [MemberData(nameof(Renders))]
    public void Effects_start_and_end_on_silence(string name, int render)
    {
        var samples = RenderOf(name, render).Samples;
        // A click is a jump out of or into silence: the first and last samples are silent, and the
        // first and last quarter millisecond stay quiet, ramping rather than leaping.
        var edge = SoundBank.SampleRate / 4000;
        // A hundredth of full scale is about 327 steps of a 16-bit sample. The edges checked below
        // are 48000 / 4000 = 12 samples long and may reach three times that level.
        Assert.True(Math.Abs(samples[0]) / 32767.0 < 0.01, $"{name} starts at {samples[0]}");
        Assert.True(Math.Abs(samples[^1]) / 32767.0 < 0.01, $"{name} ends at {samples[^1]}");
        Assert.InRange(SignalChecks.Peak(samples[..edge]), 0, 0.03);
        Assert.InRange(SignalChecks.Peak(samples[^edge..]), 0, 0.03);
    }

    /// <summary>
    /// Two independent syntheses must agree with each other and with the shared bank, so any noise
    /// in a sound has to come from a repeatable source. A clock or an unseeded random would fail
    /// here.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllNames))]
    public void Synthesis_gives_the_same_samples_every_time(string name)
    {
        var first = SoundBank.Synthesise(name);
        var second = SoundBank.Synthesise(name);
        Assert.Equal(first.Samples, second.Samples);
        Assert.Equal(first.Samples, Bank[name].Samples);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void No_clip_is_made_until_its_samples_are_wanted(string name)
    {
        // Uses a fresh clip because the shared one may already be made. Its frame count must be
        // known without synthesis, which is why readiness is checked again after reading it.
        var clip = SoundBank.Synthesise(name);
        Assert.False(clip.IsReady);
        Assert.Equal(Bank[name].FrameCount, clip.FrameCount);
        Assert.False(clip.IsReady, "knowing the length made the samples");
    }

    /// <summary>
    /// Checks for the same object and not just equal samples, since a second synthesis would give
    /// equal samples too and go unnoticed.
    /// </summary>
    [Fact]
    public void A_bank_makes_each_clip_once()
    {
        Assert.Same(Bank[SoundNames.Coin], Bank[SoundNames.Coin]);
    }

    [Fact]
    public void Calm_and_run_are_different_tracks()
    {
        Assert.NotEqual(Bank[SoundNames.MusicCalm].Samples, Bank[SoundNames.MusicRun].Samples);
    }

    /// <summary>
    /// Covers both ways to ask: TryGet answers false with a null clip, while the indexer throws.
    /// The message must hold the rejected name and at least one real one, so a typing mistake can
    /// be put right from the error alone.
    /// </summary>
    [Fact]
    public void An_unknown_name_is_refused_with_the_names_that_exist()
    {
        Assert.False(Bank.TryGet("boing", out var clip));
        Assert.Null(clip);
        var error = Assert.Throws<KeyNotFoundException>(() => Bank["boing"]);
        Assert.Contains("boing", error.Message);
        Assert.Contains(SoundNames.MusicRun, error.Message);
    }

    /// <summary>
    /// Checks IsReady before touching any samples, because reading them would itself make a lazy
    /// clip ready and hide a preload that did nothing.
    /// </summary>
    [Fact]
    public void Preload_makes_every_clip_and_its_samples()
    {
        Bank.Preload();
        foreach (var name in SoundBank.Names)
        {
            Assert.True(Bank.TryGet(name, out AudioClip? clip));
            Assert.True(clip.IsReady);
        }
    }

    /// <summary>
    /// Returns the lowest root mean square level, as a share of full scale, among consecutive
    /// windows of 100 ms. A remainder shorter than a window is left out, and a signal shorter than
    /// one window returns double.MaxValue. The calm track's 1843200 samples split into exactly 384
    /// windows of 4800, so none of it is skipped.
    /// </summary>
    private static double QuietestTenth(short[] samples)
    {
        var window = SoundBank.SampleRate / 10;
        var quietest = double.MaxValue;
        for (var start = 0; start + window <= samples.Length; start += window)
        {
            double sum = 0;
            for (var i = start; i < start + window; i++) sum += (double)samples[i] * samples[i];
            quietest = Math.Min(quietest, Math.Sqrt(sum / window) / 32767);
        }

        return quietest;
    }
}
