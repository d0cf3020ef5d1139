using Skyhop.Desktop.Audio;
using Skyhop.Game.Sound;
using Skyhop.Platform.Audio;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Tests;

public sealed class SoundMixerTests
{
    private const int Rate = 48000;
    private static readonly short Full = short.MaxValue;

    private static (Runtime Runtime, AudioSource Source) SourceWith(short[] samples, int channels = 1, int rate = Rate)
    {
        var runtime = new Runtime(new RuntimeServices());
        return (runtime, Add(runtime, new AudioClip("clip", rate, channels, samples)));
    }

    private static AudioSource Add(Runtime runtime, AudioClip clip, float volume = 1f, bool loop = false)
    {
        var source = runtime.CreateObject(clip.Name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = loop;
        return source;
    }

    /// <summary>Left channel of <paramref name="frames"/> mixed frames, with the limiter's look-ahead skipped.</summary>
    private static short[] Left(SoundMixer mixer, int frames, bool skipLookahead = true)
    {
        var output = new short[(frames + (skipLookahead ? mixer.LookaheadFrames : 0)) * 2];
        mixer.Mix(output);
        var left = output.Where((_, i) => i % 2 == 0);
        return (skipLookahead ? left.Skip(mixer.LookaheadFrames) : left).ToArray();
    }

    private static short[] Ramp(int n, int step = 100) => Enumerable.Range(0, n).Select(i => (short)(i * step)).ToArray();

    private static short[] Constant(int n, short value) => Enumerable.Repeat(value, n).ToArray();

    private static int LargestStep(short[] x) => x.Zip(x.Skip(1), (a, b) => Math.Abs(b - a)).DefaultIfEmpty(0).Max();

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void Plays_a_source_from_its_first_sample_at_its_volume_on_both_channels(float volume)
    {
        var (runtime, source) = SourceWith(Ramp(100));
        source.Volume = volume;
        source.Play();
        var mixer = new SoundMixer(Rate);
        mixer.Sync(runtime.AudioSources);
        var output = new short[(100 + mixer.LookaheadFrames) * 2];
        mixer.Mix(output);
        // The limiter's look-ahead comes first; then the clip, untouched, as it is far under the ceiling.
        Assert.All(output.Take(mixer.LookaheadFrames * 2), s => Assert.Equal(0, s));
        for (var i = 0; i < 100; i++)
        {
            var f = (i + mixer.LookaheadFrames) * 2;
            Assert.Equal((short)Math.Round(i * 100 * volume), output[f]);
            Assert.Equal(output[f], output[f + 1]);
        }
    }

    [Fact]
    public void A_looping_source_wraps_and_a_single_play_ends_in_silence_once()
    {
        var (runtime, looped) = SourceWith(Ramp(4));
        looped.Loop = true;
        looped.Play();
        var mixer = new SoundMixer(Rate);
        mixer.Sync(runtime.AudioSources);
        Assert.Equal(new short[] { 0, 100, 200, 300, 0, 100, 200, 300, 0, 100 }, Left(mixer, 10));

        var (runtime2, once) = SourceWith(Ramp(4));
        once.Play();
        var mixer2 = new SoundMixer(Rate);
        mixer2.Sync(runtime2.AudioSources);
        Assert.Equal(new short[] { 0, 100, 200, 300, 0, 0, 0, 0 }, Left(mixer2, 8));
        // Its tail is not played again while the game still thinks it is playing.
        mixer2.Sync(runtime2.AudioSources);
        Assert.All(Left(mixer2, 16, skipLookahead: false), s => Assert.Equal(0, s));
    }

    [Fact]
    public void A_stop_fades_out_over_a_few_milliseconds_instead_of_cutting()
    {
        var (runtime, source) = SourceWith(Constant(Rate, 20000));
        source.Loop = true;
        source.Play();
        var mixer = new SoundMixer(Rate);
        mixer.Sync(runtime.AudioSources);
        Left(mixer, 500);

        source.Stop();
        mixer.Sync(runtime.AudioSources);
        Assert.Equal(0, mixer.VoiceCount);
        var tail = Left(mixer, mixer.FadeFrames + mixer.LookaheadFrames + 60, skipLookahead: false);
        // Down from 20000 to nothing in even steps, about 5 ms long, and silent after.
        Assert.True(LargestStep(tail) <= 20000 / mixer.FadeFrames + 2, $"largest step {LargestStep(tail)}");
        Assert.InRange(Array.FindIndex(tail, s => s == 0), mixer.FadeFrames - 2, mixer.FadeFrames + mixer.LookaheadFrames + 2);
        Assert.All(tail[^50..], s => Assert.Equal(0, s));
        Assert.InRange(mixer.FadeFrames, Rate * 2 / 1000, Rate * 10 / 1000);
    }

    [Fact]
    public void A_restart_fades_the_old_play_out_while_the_new_one_starts_from_the_beginning()
    {
        var (runtime, source) = SourceWith(Constant(Rate, 12000));
        source.Play();
        var mixer = new SoundMixer(Rate);
        mixer.Sync(runtime.AudioSources);
        Left(mixer, 1000);

        source.Play();
        mixer.Sync(runtime.AudioSources);
        var output = Left(mixer, 2 * mixer.FadeFrames);
        // The new play starts on its first sample at full volume, with the old one fading out over it.
        Assert.True(output[0] > 12000, $"first sample {output[0]}");
        Assert.Equal(12000, output[^1]);
        Assert.True(LargestStep(output) <= 12000 / mixer.FadeFrames + 2);
    }

    [Fact]
    public void A_volume_change_glides_and_a_pause_fades_out_and_holds()
    {
        var (runtime, source) = SourceWith(Constant(Rate, 20000));
        source.Loop = true;
        source.Play();
        var mixer = new SoundMixer(Rate);
        mixer.Sync(runtime.AudioSources);
        Left(mixer, 100);
        source.Volume = 0.25f;
        mixer.Sync(runtime.AudioSources);
        var glide = Left(mixer, mixer.GlideFrames + mixer.LookaheadFrames + 10, skipLookahead: false);
        Assert.True(LargestStep(glide) <= 15000 / mixer.GlideFrames + 2, $"largest step {LargestStep(glide)}");
        Assert.Equal(5000, glide[^1]);

        mixer.Paused = true;
        var fade = Left(mixer, mixer.FadeFrames + mixer.LookaheadFrames + 10, skipLookahead: false);
        Assert.True(LargestStep(fade) <= 5000 / mixer.FadeFrames + 2);
        Assert.Equal(0, fade[^1]);
        Assert.All(Left(mixer, 100, skipLookahead: false), s => Assert.Equal(0, s));
    }

    [Fact]
    public void Follows_the_source_clock_when_it_drifts_too_far_fading_in_where_it_joins()
    {
        var samples = Enumerable.Range(0, 2 * Rate).Select(i => (short)(i / 4)).ToArray();
        var (runtime, source) = SourceWith(samples);
        source.Play();
        var mixer = new SoundMixer(Rate);
        mixer.Sync(runtime.AudioSources);
        // Half a second of game time passes with no audio mixed (a stalled device): the voice jumps to the source.
        runtime.Step(0.5f);
        mixer.Sync(runtime.AudioSources);
        Assert.True(source.IsPlaying);
        var joined = Left(mixer, 2 * mixer.FadeFrames);
        // The voice that stayed at the start fades out as the one at the source's place fades in.
        Assert.True(LargestStep(joined) <= 6000 / mixer.FadeFrames + 2, $"largest step {LargestStep(joined)}");
        Assert.Equal((Rate / 2 + 2 * mixer.FadeFrames - 1) / 4, joined[^1], 1.0);
    }

    [Fact]
    public void A_slower_game_plays_the_music_slower_and_the_effects_as_they_are()
    {
        var runtime = new Runtime(new RuntimeServices());
        var music = Add(runtime, new AudioClip("music", Rate, 1, Ramp(8)), loop: true);
        music.Play();
        var mixer = new SoundMixer(Rate) { MusicRate = 0.5 };
        mixer.Sync(runtime.AudioSources);
        // Half the rate: the clip's frames come every other frame, with halfway values between.
        Assert.Equal(new short[] { 100, 150, 200, 250, 300, 350 }, Left(mixer, 8)[2..]);

        var (runtime2, effect) = SourceWith(Ramp(8));
        effect.Play();
        var mixer2 = new SoundMixer(Rate) { MusicRate = 0.5 };
        mixer2.Sync(runtime2.AudioSources);
        Assert.Equal(new short[] { 0, 100, 200, 300 }, Left(mixer2, 4));
    }

    [Fact]
    public void Stereo_clips_keep_their_sides_and_other_rates_are_resampled()
    {
        var (runtime, stereo) = SourceWith([1000, -1000, 2000, -2000, 3000, -3000, 4000, -4000], channels: 2, rate: Rate / 2);
        stereo.Play();
        var mixer = new SoundMixer(Rate);
        mixer.Sync(runtime.AudioSources);
        var output = new short[(4 + mixer.LookaheadFrames) * 2];
        mixer.Mix(output);
        // Half the rate: every other output frame lies halfway between two clip frames.
        Assert.Equal(new short[] { 1000, -1000, 1500, -1500, 2000, -2000, 2500, -2500 }, output[(mixer.LookaheadFrames * 2)..]);
    }

    [Fact]
    public void Loud_sources_are_limited_under_full_scale_and_come_back_afterwards()
    {
        var runtime = new Runtime(new RuntimeServices());
        var tone = Enumerable.Range(0, Rate / 10).Select(i => (short)(30000 * Math.Sin(Math.Tau * 440 * i / Rate))).ToArray();
        for (var i = 0; i < 3; i++) Add(runtime, new AudioClip("loud" + i, Rate, 1, tone)).Play();
        var quiet = Add(runtime, new AudioClip("quiet", Rate, 1, Constant(Rate, 1000)));
        quiet.Play();

        var mixer = new SoundMixer(Rate);
        mixer.Sync(runtime.AudioSources);
        var output = Left(mixer, Rate);
        var limit = (int)(SoundMixer.Ceiling * Full) + 1;
        Assert.All(output, s => Assert.InRange(s, -limit, limit));
        Assert.True(output.Take(Rate / 10).Max() > 0.8 * limit, "the limiter turns down to the ceiling, not far below it");
        // No step larger than the tones themselves make: the gain comes down ahead of the peaks, not at them.
        Assert.True(LargestStep(output[..(Rate / 10)]) < 3 * 3 * 30000 * Math.Tau * 440 / Rate);
        // Once the loud part is over the quiet one comes back to its own level.
        Assert.Equal(1000, output[^1]);
    }

    [Fact]
    public void Every_overlap_of_the_game_sounds_with_either_track_stays_under_full_scale()
    {
        var bank = new SoundBank();
        string[] effects = [SoundNames.Jump, SoundNames.Eat, SoundNames.Coin, SoundNames.Congratulation, SoundNames.Hit, SoundNames.GameOver];
        foreach (var track in (string[])[SoundNames.MusicCalm, SoundNames.MusicRun])
        {
            // The loudest second of the track, found from the clip itself, with every effect at full volume at once.
            var music = bank[track];
            var loudest = LoudestSecond(music);
            var runtime = new Runtime(new RuntimeServices());
            var source = Add(runtime, music, loop: true);
            source.Play();
            runtime.Step(0);
            runtime.Step(loudest);
            foreach (var name in effects) Add(runtime, bank[name]).Play();
            var mixer = new SoundMixer(Rate);
            mixer.Sync(runtime.AudioSources);
            var output = new short[2 * Rate * 2];
            mixer.Mix(output);
            var clipped = output.Count(s => Math.Abs((int)s) >= Full);
            Assert.True(clipped == 0, $"{track}: {clipped} clipped samples");
            Assert.True(output.Max(s => Math.Abs((int)s)) <= SoundMixer.Ceiling * Full + 1);
        }
    }

    [Fact]
    public void With_a_clock_each_tap_starts_a_fixed_short_delay_after_its_frame_and_none_is_lost()
    {
        // The device asks for 10 ms blocks; the game's frames run at 60 a second; a tap every fifth frame, eight times.
        var block = Rate / 100;
        var now = 0.0;
        var mixer = new SoundMixer(Rate, () => now);
        var click = new short[Rate / 10];
        click.AsSpan(0, 20).Fill(10000);
        var runtime = new Runtime(new RuntimeServices());
        var source = Add(runtime, new AudioClip("click", Rate, 1, click));
        var output = new short[Rate * 2];
        var blocks = 0;
        var tapFrames = new List<long>();
        for (var frame = 0; frame < 45; frame++)
        {
            var frameAt = frame / 60.0;
            for (; (double)blocks * block / Rate <= frameAt; blocks++)
            {
                now = (double)blocks * block / Rate;
                mixer.Mix(output.AsSpan(blocks * block * 2, block * 2));
            }

            now = frameAt;
            runtime.Step(1f / 60);
            if (frame % 5 == 2)
            {
                source.Play();
                tapFrames.Add((long)Math.Round(frameAt * Rate));
            }

            mixer.Sync(runtime.AudioSources);
        }

        var left = output.Where((_, i) => i % 2 == 0).ToArray();
        var onsets = Enumerable.Range(1, left.Length - 1).Where(i => left[i] != 0 && left[i - 1] == 0).ToList();
        Assert.Equal(tapFrames.Count, onsets.Count);
        var lags = onsets.Zip(tapFrames, (o, t) => o - t).ToList();
        // The same delay for every tap, to a sample or two, and within 20 ms (the device's own buffer comes on top).
        Assert.InRange(lags.Max() - lags.Min(), 0, 2);
        Assert.InRange(lags.Min(), 0, Rate / 50);
        Assert.InRange(lags[0], mixer.StartDelayFrames - 2, mixer.StartDelayFrames + 2);
    }

    [Fact]
    public void A_clip_still_being_made_keeps_time_in_silence_and_fades_in_where_it_has_got_to()
    {
        var gate = new ManualResetEventSlim();
        var clip = new AudioClip("late", Rate, 1, Rate, () =>
        {
            gate.Wait();
            return Constant(Rate, 8000);
        });
        var runtime = new Runtime(new RuntimeServices());
        var source = Add(runtime, clip, loop: true);
        source.Play();
        var mixer = new SoundMixer(Rate);
        mixer.Sync(runtime.AudioSources);
        Assert.All(Left(mixer, 1000), s => Assert.Equal(0, s));

        gate.Set();
        SpinWait.SpinUntil(() => clip.IsReady, TimeSpan.FromSeconds(30));
        Assert.True(clip.IsReady, "asking to hear the clip started making it");
        var joined = Left(mixer, 2 * mixer.FadeFrames, skipLookahead: false);
        Assert.True(joined[0] < 1000);
        Assert.Equal(8000, joined[^1]);
    }

    [Fact]
    public void Destroyed_sources_fade_out()
    {
        var (runtime, source) = SourceWith(Constant(Rate, 12000));
        source.Loop = true;
        source.Play();
        var mixer = new SoundMixer(Rate);
        mixer.Sync(runtime.AudioSources);
        Left(mixer, 100);
        runtime.Destroy(source.GameObject);
        mixer.Sync(runtime.AudioSources);
        var tail = Left(mixer, mixer.FadeFrames + 100, skipLookahead: false);
        Assert.True(LargestStep(tail) <= 12000 / mixer.FadeFrames + 2);
        Assert.Equal(0, tail[^1]);
    }

    [Fact]
    public void The_output_runs_at_the_rate_the_clips_are_made_at() => Assert.Equal(SoundBank.SampleRate, AudioOutput.SampleRate);

    private static readonly SoundBank Bank = Ready(new SoundBank());

    /// <summary>A bank with every render made, so the mixer does not wait for one in silence.</summary>
    private static SoundBank Ready(SoundBank bank)
    {
        bank.Preload();
        foreach (var name in SoundBank.Names)
            foreach (var variant in bank[name].Variants) _ = variant.Samples;
        return bank;
    }

    private static readonly string[] EffectNames =
        [SoundNames.Jump, SoundNames.Eat, SoundNames.Coin, SoundNames.Congratulation, SoundNames.Hit, SoundNames.GameOver];

    /// <summary>
    /// The first 10 ms block of one play of <paramref name="name"/> at its scene volume, through the host's path with
    /// the player's <paramref name="settings"/>; the same seed each time, so the same render, pitch and level.
    /// </summary>
    private static short[] FirstBlock(string name, PlayerSettings settings)
    {
        var runtime = new Runtime(new RuntimeServices());
        var source = Add(runtime, Bank[name], SoundSheet.SceneVolume(name));
        var mixer = new SoundMixer(Rate);
        source.Play();
        mixer.Follow(runtime, settings, paused: false);
        return Left(mixer, Rate / 100);
    }

    public static TheoryData<float, bool, float> PlayerLevels => new()
    {
        { 1f, false, 1f },
        { 0.25f, false, 0.25f },
        { 0f, false, 0f },
        { 1f, true, 0f },
        { 0.25f, true, 0f },
    };

    [Theory]
    [MemberData(nameof(PlayerLevels))]
    public void Every_effect_starts_at_the_level_it_plays_at_and_mute_is_digital_silence(float effectsVolume, bool mute, float gain)
    {
        foreach (var name in EffectNames)
        {
            var full = FirstBlock(name, new PlayerSettings { EffectsVolume = 1f });
            var block = FirstBlock(name, new PlayerSettings { EffectsVolume = effectsVolume, Mute = mute });
            Assert.True(full.Max(s => Math.Abs((int)s)) > 100, $"{name} is heard in its first block");
            if (gain == 0)
            {
                Assert.All(block, s => Assert.Equal(0, s));
                continue;
            }

            // Sample for sample the full-volume play scaled, from the very first: no start loud and glide down.
            var worst = block.Zip(full, (b, f) => Math.Abs(b - f * gain)).Max();
            Assert.True(worst <= 1, $"{name} at {effectsVolume}: off by {worst} from its level");
        }
    }

    [Fact]
    public void Ten_jumps_are_all_different_and_none_clicks()
    {
        var runtime = new Runtime(new RuntimeServices());
        var clip = Bank[SoundNames.Jump];
        var jump = Add(runtime, clip, SoundSheet.SceneVolume(SoundNames.Jump));
        var mixer = new SoundMixer(Rate);
        const int framesApart = 18;
        var perFrame = Rate / 60;
        var output = new short[(10 * framesApart + 2) * perFrame * 2];
        for (var frame = 0; frame < 10 * framesApart + 2; frame++)
        {
            runtime.Step(1f / 60);
            if (frame % framesApart == 0) jump.Play();
            mixer.Follow(runtime, new PlayerSettings(), paused: false);
            mixer.Mix(output.AsSpan(frame * perFrame * 2, perFrame * 2));
        }

        var left = output.Where((_, i) => i % 2 == 0).ToArray();
        var plays = Enumerable.Range(0, 10)
            .Select(n => left.AsSpan(n * framesApart * perFrame, framesApart * perFrame).ToArray()).ToList();
        for (var a = 0; a < plays.Count; a++)
            for (var b = a + 1; b < plays.Count; b++)
                Assert.False(plays[a].SequenceEqual(plays[b]), $"jumps {a} and {b} are the same samples");

        // Never a step the renders themselves do not take (allowing for a play a dB louder and a few percent higher),
        // each play in and out of silence.
        AudioClip[] renders = [clip, .. clip.Variants];
        var steepest = renders.Max(r => LargestStep(r.Samples)) * SoundSheet.SceneVolume(SoundNames.Jump) * 1.13 * 1.05;
        foreach (var play in plays)
        {
            Assert.True(LargestStep(play) <= steepest + 2, $"a step of {LargestStep(play)} against {steepest:0} in the clips");
            var onset = Array.FindIndex(play, s => s != 0);
            Assert.InRange(Math.Abs((int)play[onset]), 0, 300);
            Assert.All(play[^200..], s => Assert.Equal(0, s));
        }
    }

    [Fact]
    public void A_clip_with_renders_never_plays_the_same_one_twice_running_and_plays_them_all()
    {
        var runtime = new Runtime(new RuntimeServices());
        var clip = new AudioClip("a", Rate, 1, Constant(100, 1000))
        {
            Variants = [new AudioClip("a", Rate, 1, Constant(100, 2000)), new AudioClip("a", Rate, 1, Constant(100, 3000))],
        };
        var source = Add(runtime, clip);
        var mixer = new SoundMixer(Rate);
        var heard = new List<short>();
        for (var i = 0; i < 30; i++)
        {
            source.Play();
            mixer.Sync(runtime.AudioSources);
            heard.Add(Left(mixer, 50)[^1]);
            source.Stop();
            mixer.Sync(runtime.AudioSources);
            Left(mixer, 400, skipLookahead: false);
        }

        Assert.All(heard.Zip(heard.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.Equal(new short[] { 1000, 2000, 3000 }, heard.Distinct().Order());
    }

    [Fact]
    public void The_music_dips_a_few_db_under_a_ducking_effect_only_and_comes_back_slowly()
    {
        static float[] MusicLevel(float duckDb, float effectsVolume)
        {
            var runtime = new Runtime(new RuntimeServices());
            var music = Add(runtime, new AudioClip("music", Rate, 1, Constant(Rate, 10000)), loop: true);
            var moment = Add(runtime, new AudioClip("moment", Rate, 1, new short[Rate / 2]) { MusicDuckDb = duckDb });
            music.Play();
            moment.Play();
            var mixer = new SoundMixer(Rate) { EffectsGain = effectsVolume };
            mixer.Sync(runtime.AudioSources);
            // The level every 100 ms over three seconds (the moment is silent, so all is the music).
            return Enumerable.Range(0, 30).Select(_ => Left(mixer, Rate / 10, skipLookahead: false)[^1] / 10000f).ToArray();
        }

        var ducked = MusicLevel(4, 1f);
        Assert.InRange(20 * Math.Log10(ducked[1]), -4.2, -3.8);
        Assert.InRange(20 * Math.Log10(ducked[3]), -4.2, -3.8);
        // Back over a second or so, not at once.
        Assert.InRange(20 * Math.Log10(ducked[6]), -3.5, -1);
        Assert.InRange(ducked[29], 0.98f, 1f);
        Assert.All(MusicLevel(0, 1f), l => Assert.Equal(1f, l, 3));
        // The dip follows how loud the player hears the effect: a quarter as deep at a quarter of the volume, none when off.
        Assert.InRange(20 * Math.Log10(MusicLevel(4, 0.25f)[2]), -1.1, -0.9);
        Assert.All(MusicLevel(4, 0f), l => Assert.Equal(1f, l, 3));
    }

    [Fact]
    public void A_play_slower_than_written_finishes_after_its_source_has_run_out()
    {
        // A fifth of a second at one level, played at up to 5 % off its pitch: the slow plays outlast the source.
        var longest = 0;
        for (var seed = 1u; seed <= 12; seed++)
        {
            var runtime = new Runtime(new RuntimeServices());
            var source = Add(runtime, new AudioClip("tone", Rate, 1, Constant(Rate / 5, 8000)) { Variation = new PlayVariation(0.05f, 0) });
            var mixer = new SoundMixer(Rate, seed: seed);
            var output = new short[30 * 800 * 2];
            for (var frame = 0; frame < 30; frame++)
            {
                runtime.Step(1f / 60);
                if (frame == 0) source.Play();
                mixer.Sync(runtime.AudioSources);
                mixer.Mix(output.AsSpan(frame * 800 * 2, 800 * 2));
            }

            Assert.False(source.IsPlaying);
            longest = Math.Max(longest, output.Where((_, i) => i % 2 == 0).Count(x => x >= 7990));
        }

        Assert.InRange(longest, Rate / 5 + 150, Rate / 5 * 1.06);
    }

    /// <summary>The game's worst pile-ups, at the loudest volumes a player can set.</summary>
    public static TheoryData<string, int> StressMixes()
    {
        var data = new TheoryData<string, int>();
        foreach (var rate in (int[])[SoundSheet.CdRate, Rate])
            foreach (var mix in (string[])["bonus hops", "coins", "everything", "busy minute"])
                data.Add(mix, rate);
        return data;
    }

    [Theory]
    [MemberData(nameof(StressMixes))]
    public void No_stress_mix_has_a_true_peak_over_minus_1_dbtp(string mix, int rate)
    {
        Action<int, SheetScene> script = mix switch
        {
            // Sixty hops of a bonus level, each a jump and a coin, 0.6 s apart, over the run track.
            "bonus hops" => (frame, scene) =>
            {
                scene.Running = true;
                if (frame % 36 == 30)
                {
                    scene.Play(SoundNames.Jump);
                    scene.Play(SoundNames.Coin);
                }
            },
            // Eight coins within 100 ms, on sources of their own.
            "coins" => (frame, scene) =>
            {
                scene.Running = true;
                if (frame is >= 60 and < 66) scene.PlayExtra(SoundNames.Coin);
                if (frame is 61 or 63) scene.PlayExtra(SoundNames.Coin);
            },
            // Every effect in one frame, twice, over each track.
            "everything" => (frame, scene) =>
            {
                scene.Running = frame >= 120;
                if (frame is 60 or 180)
                    foreach (var name in EffectNames) scene.Play(name);
            },
            _ => SoundSheet.BusyMinute,
        };
        double seconds = mix switch { "bonus hops" => 36.5, "busy minute" => SoundSheet.BusyMinuteSeconds, _ => 4.5 };
        var loudest = new PlayerSettings { MusicVolume = 1f, EffectsVolume = 1f };
        var result = SoundSheet.Render(Bank, rate, loudest, seconds, script);
        var peak = new TruePeak(TruePeak.MeterHalfWidth).Measure(result.Samples, 2);
        Assert.True(TruePeak.Db(peak) <= -1, $"{mix} at {rate} Hz: true peak {TruePeak.Db(peak):0.00} dBTP");
        Assert.True(peak > 0.1, "the mix is heard");
    }

    [Fact]
    public void The_limiter_holds_a_pile_up_between_its_samples_too()
    {
        // A tone at a quarter of the rate, sampled at 45 degrees: every sample at 0.707 of the crest, so a sample-peak
        // limiter lets the wave between them through at full scale.
        var runtime = new Runtime(new RuntimeServices());
        var tone = Enumerable.Range(0, Rate / 5).Select(i => (short)Math.Round(32000 * Math.Sin(Math.PI / 2 * i + Math.PI / 4))).ToArray();
        tone[..96].AsSpan().Clear();
        Add(runtime, new AudioClip("high", Rate, 1, tone)).Play();
        var mixer = new SoundMixer(Rate);
        mixer.Sync(runtime.AudioSources);
        var output = new short[Rate / 5 * 2];
        mixer.Mix(output);
        var peak = new TruePeak(TruePeak.MeterHalfWidth).Measure(output[(Rate / 50 * 2)..^(Rate / 50 * 2)], 2);
        Assert.InRange(TruePeak.Db(peak), -1.5, -1);
        Assert.InRange(mixer.LimiterReductionDb, 1, 3);
    }

    private static float LoudestSecond(AudioClip clip)
    {
        var samples = clip.Samples;
        var best = (Sum: 0.0, At: 0);
        for (var start = 0; start + clip.SampleRate <= samples.Length; start += clip.SampleRate / 4)
        {
            double sum = 0;
            for (var i = start; i < start + clip.SampleRate; i++) sum += Math.Abs((int)samples[i]);
            if (sum > best.Sum) best = (sum, start);
        }

        return (float)best.At / clip.SampleRate;
    }
}
