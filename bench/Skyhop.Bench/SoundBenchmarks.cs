using BenchmarkDotNet.Attributes;
using Skyhop.Game.Sound;

namespace Skyhop.Bench;

/// <summary>Cost of the sounds: time and allocation to synthesise each clip's samples from nothing (the cache bypassed).</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 10)]
public class SoundBenchmarks
{
    [ParamsSource(nameof(Names))]
    public string Name { get; set; } = SoundNames.Jump;

    public static IEnumerable<string> Names => SoundBank.Names;

    [Benchmark]
    public short[] Synthesise() => SoundBank.Synthesise(Name).Samples;
}
