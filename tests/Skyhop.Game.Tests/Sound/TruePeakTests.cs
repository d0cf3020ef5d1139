using Skyhop.Game.Sound;

namespace Skyhop.Game.Tests.Sound;

public class TruePeakTests
{
    /// <summary>
    /// A second of a sine of <paramref name="amplitude"/> at 48 kHz, from <paramref name="phaseDegrees"/>, faded in and
    /// out over 50 ms: a wave cut off from silence rings, and would read louder than itself.
    /// </summary>
    private static float[] Sine(double frequency, double amplitude, double phaseDegrees) =>
        Enumerable.Range(0, 48000).Select(i =>
        {
            var fade = Math.Min(1, Math.Min(i, 47999 - i) / 2400.0);
            return (float)(fade * amplitude * Math.Sin(Math.Tau * frequency * i / 48000 + phaseDegrees * Math.PI / 180));
        }).ToArray();

    [Theory]
    // A quarter of the rate sampled 45 degrees off its crests: every sample 3 dB under the wave's peak.
    [InlineData(12000, 1.0, 45, 0.0)]
    [InlineData(12000, 0.5, 45, -6.02)]
    // Slow waves are sampled near their crests anyway.
    [InlineData(1000, 1.0, 0, 0.0)]
    [InlineData(997, 0.25, 17, -12.04)]
    public void Reads_the_crest_of_the_wave_between_the_samples(double frequency, double amplitude, double phase, double expectedDb)
    {
        var peak = new TruePeak(TruePeak.MeterHalfWidth).Measure(Sine(frequency, amplitude, phase));
        Assert.InRange(TruePeak.Db(peak), expectedDb - 0.15, expectedDb + 0.15);
    }

    [Fact]
    public void Stereo_takes_the_louder_side_and_silence_reads_nothing()
    {
        var meter = new TruePeak(TruePeak.MeterHalfWidth);
        var left = Sine(12000, 0.5, 45);
        var right = Sine(1000, 0.9, 0);
        var stereo = left.Zip(right).SelectMany(p => (float[])[p.First, p.Second]).ToArray();
        Assert.Equal(0.9, meter.Measure(stereo, 2), 2);
        Assert.Equal(0, meter.Measure(new float[1000]));
        Assert.Throws<ArgumentOutOfRangeException>(() => meter.Measure(new float[4], 3));
    }
}
