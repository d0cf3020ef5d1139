/*
 * Renders the sound bank into a temporary folder through SoundSheet.Write, then checks the
 * returned names for a WAV per clip and the busy moment. After that it reads the busy moment and
 * the text report back from disk.
 */
using Skyhop.Desktop.Audio;
using Skyhop.Game.Sound;

namespace Skyhop.Desktop.Tests;

public sealed class SoundSheetTests
{
    [Fact]
    public void Writes_every_clip_and_a_busy_moment_as_playable_wav_with_a_report()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skyhop-sound-" + Guid.NewGuid().ToString("N"));
        try
        {
            var written = SoundSheet.Write(new SoundBank(), dir);
            foreach (var name in SoundBank.Names) Assert.Contains(name + ".wav", written);
            Assert.Contains(SoundSheet.BusyMomentFile, written);

            var bytes = File.ReadAllBytes(Path.Combine(dir, SoundSheet.BusyMomentFile));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // Offsets follow the plain 44-byte WAV header: channel count at 22, sample rate at 24,
            // data length in bytes at 40, samples from 44 on.
            Assert.Equal(2, BitConverter.ToInt16(bytes, 22));
            Assert.Equal(AudioOutput.SampleRate, BitConverter.ToInt32(bytes, 24));
            var samples = new short[(bytes.Length - 44) / 2];
            Buffer.BlockCopy(bytes, 44, samples, 0, samples.Length * 2);
            Assert.Equal(BitConverter.ToInt32(bytes, 40), samples.Length * 2);
            // Nine seconds of stereo: each second holds SampleRate samples for each of the two
            // channels.
            Assert.Equal(9 * AudioOutput.SampleRate * 2, samples.Length);
            // A crowded moment, mixed as the game mixes: loud, never clipped.
            Assert.Equal(0, samples.Count(s => s is short.MaxValue or short.MinValue));
            Assert.True(samples.Max(s => Math.Abs((int)s)) > 0.5 * short.MaxValue);
            Assert.Contains("LUFS", File.ReadAllText(Path.Combine(dir, SoundSheet.ReportFile)));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
