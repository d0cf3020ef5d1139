using Skyhop.Desktop.Audio;
using Skyhop.Platform.Audio;
using Skyhop.Platform.Core;

namespace Skyhop.Desktop.Tests;

public sealed class SoundMixerTests
{
    private const int Rate = 1000;

    private static (Runtime Runtime, AudioSource Source) SourceWith(short[] samples, int channels = 1, int rate = Rate)
    {
        var runtime = new Runtime(new RuntimeServices());
        var source = runtime.CreateObject("speaker").AddComponent<AudioSource>();
        source.Clip = new AudioClip("clip", rate, channels, samples);
        return (runtime, source);
    }

    private static short[] Mix(SoundMixer mixer, int frames)
    {
        var output = new short[frames * 2];
        mixer.Mix(output);
        return output;
    }

    private static short[] Ramp(int n) => Enumerable.Range(0, n).Select(i => (short)(i * 100)).ToArray();

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void Plays_a_source_at_its_volume_on_both_channels(float volume)
    {
        var (runtime, source) = SourceWith(Ramp(10));
        source.Volume = volume;
        source.Play();
        var mixer = new SoundMixer(Rate);
        mixer.Sync(runtime.AudioSources);
        var output = Mix(mixer, 10);
        for (var i = 0; i < 10; i++)
        {
            Assert.Equal((short)(i * 100 * volume), output[i * 2]);
            Assert.Equal(output[i * 2], output[i * 2 + 1]);
        }
    }

    [Fact]
    public void A_looping_source_wraps_and_a_single_play_ends_in_silence()
    {
        var (runtime, looped) = SourceWith(Ramp(4));
        looped.Loop = true;
        looped.Play();
        var mixer = new SoundMixer(Rate);
        mixer.Sync(runtime.AudioSources);
        var output = Mix(mixer, 10);
        Assert.Equal(new short[] { 0, 100, 200, 300, 0, 100, 200, 300, 0, 100 }, output.Where((_, i) => i % 2 == 0));

        looped.Loop = false;
        looped.Play();
        mixer.Sync(runtime.AudioSources);
        output = Mix(mixer, 8);
        Assert.Equal(new short[] { 0, 100, 200, 300, 0, 0, 0, 0 }, output.Where((_, i) => i % 2 == 0));
        // Its tail is not played again while the game still thinks it is playing.
        mixer.Sync(runtime.AudioSources);
        Assert.All(Mix(mixer, 4), s => Assert.Equal(0, s));
    }

    [Fact]
    public void Stop_silences_and_a_new_play_starts_from_the_beginning()
    {
        var (runtime, source) = SourceWith(Ramp(100));
        source.Play();
        var mixer = new SoundMixer(Rate);
        mixer.Sync(runtime.AudioSources);
        Mix(mixer, 5);

        source.Stop();
        mixer.Sync(runtime.AudioSources);
        Assert.Equal(0, mixer.VoiceCount);
        Assert.All(Mix(mixer, 5), s => Assert.Equal(0, s));

        source.Play();
        mixer.Sync(runtime.AudioSources);
        Mix(mixer, 20);
        // Play again while playing: the voice goes back to the start.
        source.Play();
        mixer.Sync(runtime.AudioSources);
        Assert.Equal(0, Mix(mixer, 1)[0]);
    }

    [Fact]
    public void Follows_the_source_clock_when_it_drifts_too_far()
    {
        var samples = Enumerable.Range(0, 2 * Rate).Select(i => (short)(i * 10)).ToArray();
        var (runtime, source) = SourceWith(samples);
        source.Play();
        var mixer = new SoundMixer(Rate);
        mixer.Sync(runtime.AudioSources);
        // Half a second of game time passes with no audio mixed (a stalled device): the voice jumps to the source.
        runtime.Step(0.5f);
        mixer.Sync(runtime.AudioSources);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);
        Assert.Equal(5000, Mix(mixer, 1)[0]);
    }

    [Fact]
    public void Stereo_clips_keep_their_sides_and_other_rates_are_resampled()
    {
        var (runtime, stereo) = SourceWith([1000, -1000, 2000, -2000, 3000, -3000, 4000, -4000], channels: 2, rate: Rate / 2);
        stereo.Play();
        var mixer = new SoundMixer(Rate);
        mixer.Sync(runtime.AudioSources);
        var output = Mix(mixer, 4);
        // Half the rate: every other output frame lies halfway between two clip frames.
        Assert.Equal(new short[] { 1000, -1000, 1500, -1500, 2000, -2000, 2500, -2500 }, output);
    }

    [Fact]
    public void Loud_sources_add_up_and_clip_instead_of_wrapping()
    {
        var runtime = new Runtime(new RuntimeServices());
        for (var i = 0; i < 3; i++)
        {
            var s = runtime.CreateObject("s" + i).AddComponent<AudioSource>();
            s.Clip = new AudioClip("loud", Rate, 1, [30000, -30000]);
            s.Play();
        }

        var mixer = new SoundMixer(Rate);
        mixer.Sync(runtime.AudioSources);
        var output = Mix(mixer, 2);
        Assert.Equal(new short[] { short.MaxValue, short.MaxValue, short.MinValue, short.MinValue }, output);
    }

    [Fact]
    public void Paused_or_destroyed_sources_are_silent()
    {
        var (runtime, source) = SourceWith(Ramp(50));
        source.Loop = true;
        source.Play();
        var mixer = new SoundMixer(Rate) { Paused = true };
        mixer.Sync(runtime.AudioSources);
        Assert.All(Mix(mixer, 10), s => Assert.Equal(0, s));

        mixer.Paused = false;
        runtime.Destroy(source.GameObject);
        mixer.Sync(runtime.AudioSources);
        Assert.All(Mix(mixer, 10), s => Assert.Equal(0, s));
    }
}
