using Skyhop.Desktop.Audio;

namespace Skyhop.Bench;

internal static partial class SoundReport
{
    static partial void CallbackReport(int rate)
    {
        Taps("device asking for 10 ms blocks, the mixer on its thread (60 fps frames)", CallbackModel(rate, rate / 100, FrameTime));
        Taps("the same with frames of 1/57 s, drifting against the blocks", CallbackModel(rate, rate / 100, 1f / 57));
    }

    /// <summary>
    /// The device asks for a block of <paramref name="block"/> frames every block's length (played from then on, on
    /// the output clock); the game's frames run on their own period and sync the mixer on the same clock.
    /// </summary>
    private static List<(double, double?)> CallbackModel(int rate, int block, float frameTime)
    {
        var (runtime, click, tapsAt) = Tapper(rate);
        var now = 0.0;
        var mixer = new SoundMixer(rate, () => now);
        var output = new short[(int)(rate * 1.5) * 2];
        var blocks = 0;
        var frames = new List<double>();
        for (var frame = 0; frame < 70; frame++)
        {
            var frameAt = frame * (double)frameTime;
            // Every block the device asks for up to this frame.
            while ((double)blocks * block / rate <= frameAt && (blocks + 1) * block * 2 <= output.Length)
            {
                now = (double)blocks * block / rate;
                mixer.Mix(output.AsSpan(blocks * block * 2, block * 2));
                blocks++;
            }

            now = frameAt;
            runtime.Step(frameTime);
            if (tapsAt(frame))
            {
                click.Play();
                frames.Add(frameAt);
            }

            mixer.Sync(runtime.AudioSources);
        }

        return Match(frames, Onsets(output, rate));
    }
}
