using Skyhop.Game.Sound;
using Skyhop.Platform.Audio;

namespace Skyhop.Game.Tests.Sound;

public class SoundBankTests
{
    private static readonly SoundBank Bank = new();

    private static readonly string[] Effects = [SoundNames.Jump, SoundNames.Eat, SoundNames.Coin, SoundNames.Congratulation];
    private static readonly string[] Music = [SoundNames.MusicCalm, SoundNames.MusicRun];

    public static TheoryData<string, double> EffectLengths => new()
    {
        { SoundNames.Jump, 0.12 },
        { SoundNames.Eat, 0.15 },
        { SoundNames.Coin, 0.35 },
        { SoundNames.Congratulation, 1.0 },
    };

    public static TheoryData<string> MusicNames => new(Music);

    public static TheoryData<string> AllNames => new(SoundBank.Names);

    [Theory]
    [MemberData(nameof(EffectLengths))]
    public void Effects_are_mono_at_the_bank_rate_and_as_long_as_designed(string name, double seconds)
    {
        var clip = Bank[name];
        Assert.Equal(name, clip.Name);
        Assert.Equal(SoundBank.SampleRate, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(seconds, clip.Length, 3);
    }

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void Music_loops_last_sixteen_bars_and_both_are_the_same_length(string name)
    {
        var clip = Bank[name];
        // Sixteen bars of 4/4 at 100 beats a minute.
        var sixteenBars = 16 * 4 * 60.0 / 100;
        Assert.Equal(SoundBank.SampleRate, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.True(clip.Length >= sixteenBars - 1e-3, $"{name} lasts {clip.Length} s, under sixteen bars");
        Assert.Equal(SoundBank.MusicLoopFrames, clip.FrameCount);
    }

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void Music_loops_wrap_without_a_click_or_a_dc_offset(string name)
    {
        var samples = Bank[name].Samples;
        Assert.True(SignalChecks.SeamIsSmooth(samples, out var seam, out var typical), $"{name}: seam step {seam}, typical step {typical}");
        Assert.InRange(SignalChecks.Mean(samples), -0.001, 0.001);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void No_clip_reaches_full_scale(string name)
    {
        var peak = SignalChecks.Peak(Bank[name].Samples);
        Assert.InRange(peak, 0.05, 0.95);
    }

    [Fact]
    public void Music_peaks_stay_well_under_every_effect()
    {
        var loudestMusic = Music.Max(n => SignalChecks.Peak(Bank[n].Samples));
        var quietestEffect = Effects.Min(n => SignalChecks.Peak(Bank[n].Samples));
        // At least 3 dB of headroom, so a jump is heard over the loudest bar.
        Assert.True(loudestMusic < quietestEffect * 0.7, $"music peak {loudestMusic}, quietest effect peak {quietestEffect}");
    }

    [Theory]
    [MemberData(nameof(EffectLengths))]
    public void Effects_start_and_end_on_silence(string name, double seconds)
    {
        _ = seconds;
        var samples = Bank[name].Samples;
        // A click is a jump out of or into silence: the first and last samples are silent, and the
        // first and last quarter millisecond stay quiet, ramping rather than leaping.
        var edge = SoundBank.SampleRate / 4000;
        Assert.True(Math.Abs(samples[0]) / 32767.0 < 0.01, $"{name} starts at {samples[0]}");
        Assert.True(Math.Abs(samples[^1]) / 32767.0 < 0.01, $"{name} ends at {samples[^1]}");
        Assert.InRange(SignalChecks.Peak(samples[..edge]), 0, 0.03);
        Assert.InRange(SignalChecks.Peak(samples[^edge..]), 0, 0.03);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Synthesis_gives_the_same_samples_every_time(string name)
    {
        var first = SoundBank.Synthesise(name);
        var second = SoundBank.Synthesise(name);
        Assert.Equal(first.Samples, second.Samples);
        Assert.Equal(first.Samples, Bank[name].Samples);
    }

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

    [Fact]
    public void An_unknown_name_is_refused_with_the_names_that_exist()
    {
        Assert.False(Bank.TryGet("boing", out var clip));
        Assert.Null(clip);
        var error = Assert.Throws<KeyNotFoundException>(() => Bank["boing"]);
        Assert.Contains("boing", error.Message);
        Assert.Contains(SoundNames.MusicRun, error.Message);
    }

    [Fact]
    public void Preload_makes_every_clip()
    {
        Bank.Preload();
        foreach (var name in SoundBank.Names) Assert.True(Bank.TryGet(name, out AudioClip? _));
    }
}
