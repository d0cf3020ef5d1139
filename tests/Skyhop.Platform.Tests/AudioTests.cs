/*
 * Checks AudioSource playback against simulated game time, with no sound device involved in the
 * assertions. Tests get a source from the Source helper, start it with Play or PlayOnAwake, step
 * the host and read IsPlaying, Time and PlayCount. When Play is called matters: from inside an
 * Update the current frame adds nothing to Time, while a Play made between frames counts the whole
 * next frame. The last tests cover the limits on volume and on the shape of a clip.
 */
using Skyhop.Platform.Audio;
using Skyhop.Platform.Core;

namespace Skyhop.Platform.Tests;

public class AudioTests
{
    private readonly GameHost _host = Kit.EmptyHost();

    /// <summary>
    /// At 1000 samples a second and one channel, the array length is the duration in milliseconds:
    /// 0.25 s gives 250 samples.
    /// </summary>
    private AudioSource Source(float seconds, bool loop = false)
    {
        var source = _host.Runtime.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = new AudioClip("beep", 1000, 1, new short[(int)(seconds * 1000)]);
        source.Loop = loop;
        return source;
    }

    /// <summary>
    /// The last column is the clip length divided by the frame time, rounded up: 0.25 s at 0.1 s a
    /// frame is still playing at 0.2 s and has stopped at 0.3 s, after 3 frames.
    /// </summary>
    [Theory]
    // frame time, clip length, frames after the one it was played in at which it has stopped
    [InlineData(1f / 60f, 0.5f, 30)]
    [InlineData(1f / 30f, 1f, 30)]
    [InlineData(0.1f, 0.25f, 3)]
    public void Is_playing_advances_with_game_time_and_stops_at_the_clips_end(float frameTime, float length, int frames)
    {
        var source = Source(length);
        Probe? player = null;
        _host.Step(frameTime);
        player = _host.Runtime.CreateObject("Player").AddComponent<Probe>();
        _host.Step(frameTime);
        // Played from an Update, like game code does.
        player.OnUpdate = _ => source.Play();
        _host.Step(frameTime);
        // Cleared at once, or the probe would call Play again in each later frame and the clip
        // would never reach its end.
        player.OnUpdate = null;
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        _host.Steps(frames - 1, frameTime);
        Assert.True(source.IsPlaying);
        _host.Step(frameTime);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Looping_source_wraps_and_keeps_playing()
    {
        var source = Source(1f, loop: true);
        source.Play();

        _host.StepFor(2.5f);

        Assert.True(source.IsPlaying);
        // Two whole passes of the 1 s clip are taken off 2.5 s, which leaves 0.5 s.
        Assert.Equal(0.5f, source.Time, 2);
    }

    [Fact]
    public void Play_restarts_from_the_start_and_stop_ends_it()
    {
        var source = Source(1f);
        source.Play();
        _host.StepFor(0.5f);

        source.Play();
        Assert.Equal(0f, source.Time);
        // A restart counts as another play, even though the first one had not finished.
        Assert.Equal(2, source.PlayCount);
        source.Stop();
        _host.StepFor(0.1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Nothing_plays_without_a_clip_or_with_an_empty_one()
    {
        var source = _host.Runtime.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Play();
        Assert.False(source.IsPlaying);

        // A clip with no samples can be made, but Play on it is ignored and does not raise
        // PlayCount.
        source.Clip = new AudioClip("silence", 44100, 2, []);
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.PlayCount);
    }

    [Fact]
    public void Play_on_awake_starts_by_itself()
    {
        var source = Source(1f);
        source.PlayOnAwake = true;

        _host.Step(Kit.Fps60);

        Assert.True(source.IsPlaying);
        // Made before this frame, so it has played through it.
        Assert.Equal(Kit.Fps60, source.Time, 5);
    }

    [Fact]
    public void Play_on_awake_of_an_object_made_during_an_update_counts_from_then()
    {
        var spawner = _host.Runtime.CreateObject("Spawner").AddComponent<Probe>();
        AudioSource? made = null;
        spawner.OnUpdate = _ =>
        {
            // The callback runs in each frame; without this guard it would make a second speaker
            // in the second frame and the test would look at the wrong one.
            if (made is not null) return;
            made = Source(1f);
            made.PlayOnAwake = true;
        };

        _host.Step(Kit.Fps60);
        _host.Step(Kit.Fps60);

        Assert.True(made!.IsPlaying);
        // Two frames have run but only one counts, because the source did not exist when the first
        // began.
        Assert.Equal(Kit.Fps60, made.Time, 5);
    }

    [Fact]
    public void Source_of_a_destroyed_object_stops()
    {
        var source = Source(1f);
        source.Play();
        _host.Runtime.Destroy(source.GameObject);
        _host.Step(Kit.Fps60);

        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// NaN needs a case of its own: an ordinary clamp compares false on both sides and lets it
    /// through, whereas here it must become 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Volume_is_kept_in_zero_to_one(float set, float kept)
    {
        var source = Source(1f);
        source.Volume = set;
        Assert.Equal(kept, source.Volume);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1000, 3)]
    public void Clip_refuses_bad_shapes(int sampleRate, int channels)
    {
        // ThrowsAny also accepts types derived from ArgumentException, so the test does not fix
        // which one is thrown.
        Assert.ThrowsAny<ArgumentException>(() => new AudioClip("bad", sampleRate, channels, new short[4]));
    }

    [Fact]
    public void Clip_length_counts_frames_of_all_channels()
    {
        // 1000 samples over 2 channels are 500 frames, or 0.5 s at 1000 frames a second; 3 samples
        // cannot be shared evenly by 2 channels.
        var clip = new AudioClip("stereo", 1000, 2, new short[1000]);
        Assert.Equal(0.5f, clip.Length);
        Assert.Throws<ArgumentException>(() => new AudioClip("odd", 1000, 2, new short[3]));
    }
}
