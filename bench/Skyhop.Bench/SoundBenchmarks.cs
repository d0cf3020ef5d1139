using BenchmarkDotNet.Attributes;
using Skyhop.Game.Sound;
using Skyhop.Platform.Audio;

namespace Skyhop.Bench;

/// <summary>Start-up cost of the sounds: time and allocation to synthesise each clip from nothing (the cache bypassed).</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 10)]
public class SoundBenchmarks
{
    [ParamsSource(nameof(Names))]
    public string Name { get; set; } = SoundNames.Jump;

    public static IEnumerable<string> Names => SoundBank.Names;

    [Benchmark]
    public AudioClip Synthesise() => SoundBank.Synthesise(Name);
}
