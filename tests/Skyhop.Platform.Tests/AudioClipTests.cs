/*
 * Checks clips whose samples come from a render callback instead of a ready array. Shape and
 * length are known from the constructor's numbers; the callback runs on the first read of Samples
 * or in the background after Prepare, and IsReady turns true only once it has delivered.
 */
using Skyhop.Platform.Audio;

namespace Skyhop.Platform.Tests;

public class AudioClipTests
{
    [Fact]
    public void A_deferred_clip_knows_its_length_at_once_and_renders_once_when_its_samples_are_first_read()
    {
        var renders = 0;
        // 500 frames of 2 channels need 1000 samples, and 500 frames at 1000 a second last 0.5 s.
        var clip = new AudioClip("later", 1000, 2, 500, () =>
        {
            Interlocked.Increment(ref renders);
            return new short[1000];
        });
        Assert.Equal((500, 0.5f, false), (clip.FrameCount, clip.Length, clip.IsReady));
        Assert.Equal(0, renders);

        Parallel.For(0, 8, _ => Assert.Equal(1000, clip.Samples.Length));
        Assert.Equal(1, renders);
        Assert.True(clip.IsReady);
    }

    [Fact]
    public void Prepare_renders_on_another_thread_and_returns_at_once()
    {
        var gate = new ManualResetEventSlim();
        var clip = new AudioClip("later", 1000, 1, 10, () =>
        {
            gate.Wait();
            return new short[10];
        });
        // The callback blocks on the gate, so a Prepare that rendered on the calling thread would
        // hang here.
        clip.Prepare();
        clip.Prepare();
        Assert.False(clip.IsReady);
        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => clip.IsReady, TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void A_render_of_the_wrong_length_is_refused_by_name_and_a_background_one_stays_silent()
    {
        var clip = new AudioClip("short one", 1000, 1, 10, () => new short[9]);
        // The background failure is not thrown at the caller; reading Samples reports it, with the
        // clip's name in the message.
        clip.Prepare();
        var error = Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.Contains("short one", error.Message);
        Assert.False(clip.IsReady);
        Assert.Throws<ArgumentException>(() => new AudioClip("odd", 1000, 2, new short[3]));
    }
}
