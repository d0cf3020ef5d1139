/*
 * Checks the sound sheet from the outside: SoundSheet.Write puts its WAV files and a report into a
 * fresh temporary directory, and the first test reads them back as raw 16-bit samples through
 * ReadWav. It then measures peaks and loudness on those samples, so the file format and the mix
 * are tested together. The second test skips the disk and compares the separate effects and music
 * tracks that SoundSheet.Render returns. Loudness is compared as a difference between two
 * measurements, so a change that moves both equally passes.
 */
using Skyhop.Desktop.Audio;
using Skyhop.Game.Sound;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Tests;

public sealed class SoundSheetTests
{
    /// <summary>
    /// Reads fields at fixed offsets: 22 is the channel count, 24 the sample rate, 40 the data
    /// size. This holds only for a header of exactly 44 bytes.
    /// </summary>
    private static short[] ReadWav(string path, int rate)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(2, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(rate, BitConverter.ToInt32(bytes, 24));
        var samples = new short[(bytes.Length - 44) / 2];
        Buffer.BlockCopy(bytes, 44, samples, 0, samples.Length * 2);
        // The declared data size must equal everything after the header, so a truncated file or a
        // trailing chunk fails here.
        Assert.Equal(BitConverter.ToInt32(bytes, 40), samples.Length * 2);
        return samples;
    }

    [Fact]
    public void Writes_every_clip_and_the_busy_moment_as_a_player_hears_it_with_a_report()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skyhop-sound-" + Guid.NewGuid().ToString("N"));
        try
        {
            var written = SoundSheet.Write(new SoundBank(), dir);
            foreach (var name in SoundBank.Names) Assert.Contains(name + ".wav", written);
            Assert.Contains("jump_2.wav", written);

            var meter = new TruePeak(TruePeak.MeterHalfWidth);
            foreach (var (file, rate) in (ReadOnlySpan<(string, int)>)[(SoundSheet.BusyMomentFile, AudioOutput.SampleRate), (SoundSheet.BusyMoment44100File, SoundSheet.CdRate)])
            {
                var samples = ReadWav(Path.Combine(dir, file), rate);
                // Two interleaved channels: each second holds rate * 2 samples.
                Assert.Equal(SoundSheet.BusyMomentSeconds * rate * 2, samples.Length);
                // A crowded moment, mixed as the game mixes: heard, never clipped, never over -1 dB between the samples.
                Assert.Equal(0, samples.Count(s => s is short.MaxValue or short.MinValue));
                // The lower bound catches a silent or far too quiet mix, which the clipping check
                // alone would pass.
                Assert.InRange(TruePeak.Db(meter.Measure(samples, 2)), -12, -1);
            }

            Assert.All(ReadWav(Path.Combine(dir, SoundSheet.BusyMomentMutedFile), AudioOutput.SampleRate), s => Assert.Equal(0, s));
            var full = Loudness.Integrated(Loudness.ToFloat(ReadWav(Path.Combine(dir, SoundSheet.BusyMomentFile), AudioOutput.SampleRate)), AudioOutput.SampleRate, 2);
            var quarter = Loudness.Integrated(Loudness.ToFloat(ReadWav(Path.Combine(dir, SoundSheet.BusyMomentQuarterFile), AudioOutput.SampleRate)), AudioOutput.SampleRate, 2);
            // The order matters: the full mix must be the louder one, by at least 2 LU.
            Assert.InRange(full - quarter, 2, 8);

            var report = File.ReadAllText(Path.Combine(dir, SoundSheet.ReportFile));
            foreach (var word in (string[])["dBTP", "in game", "LU over the music", "limiter", SoundSheet.BusyMomentMutedFile, SoundSheet.BusyMoment44100File])
                Assert.Contains(word, report);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_busy_minute_s_effects_sit_2_to_4_lu_over_the_music()
    {
        var minute = SoundSheet.Render(new SoundBank(), AudioOutput.SampleRate, new PlayerSettings(), SoundSheet.BusyMinuteSeconds, SoundSheet.BusyMinute);
        var effects = Loudness.Integrated(minute.Effects, AudioOutput.SampleRate, 2);
        var music = Loudness.Integrated(minute.Music, AudioOutput.SampleRate, 2);
        Assert.InRange(effects - music, 2, 4);
    }
}
