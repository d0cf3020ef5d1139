using BenchmarkDotNet.Attributes;
using Skyhop.Desktop.Audio;
using Skyhop.Desktop.Rendering;
using Skyhop.Platform.Audio;
using Skyhop.Platform.Core;

namespace Skyhop.Bench;

/// <summary>The desktop's sound work: one frame's sync and one 10 ms block the device asks for, from several playing sources.</summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    private readonly short[] _block = new short[AudioOutput.SampleRate / 100 * 2];
    private Runtime _runtime = null!;
    private SoundMixer _mixer = null!;

    [Params(2, 8)]
    public int Sources { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeServices());
        for (var i = 0; i < Sources; i++)
        {
            var s = _runtime.CreateObject("s" + i).AddComponent<AudioSource>();
            // Music at the device rate, effects at half of it (resampled).
            var rate = i == 0 ? AudioOutput.SampleRate : AudioOutput.SampleRate / 2;
            s.Clip = new AudioClip("c" + i, rate, i == 0 ? 2 : 1, new short[rate * (i == 0 ? 2 : 1)]);
            s.Loop = true;
            s.Play();
        }

        _mixer = new SoundMixer(AudioOutput.SampleRate);
    }

    [Benchmark]
    public void SyncAndMixOneBlock()
    {
        _mixer.Sync(_runtime.AudioSources);
        _mixer.Mix(_block);
    }
}

/// <summary>Start-up work of the atlas: placing a catalogue's worth of sprites on pages.</summary>
[MemoryDiagnoser]
public class AtlasPackerBenchmarks
{
    private (int, int)[] _sizes = null!;

    [GlobalSetup]
    public void Setup()
    {
        var r = new Random(7);
        // Roughly the game's mix: a few dozen large backgrounds and hundreds of small pieces.
        _sizes = Enumerable.Range(0, 400).Select(i => i < 22 ? (1080, 1920) : (r.Next(32, 400), r.Next(32, 400))).ToArray();
    }

    [Benchmark]
    public int Pack() => new AtlasPacker(4096, 4096, 2).Pack(_sizes).Length;
}
