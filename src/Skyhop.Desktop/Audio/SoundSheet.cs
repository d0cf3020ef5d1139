/*
 * Renders the game's sounds to a folder and measures them. Write saves each clip of the bank
 * through WriteWav and has Line measure it, does the same for the mix from BusyMoment, and last
 * saves the collected lines as the report. BusyMoment drives its own runtime and sources; each
 * frame must step, set volumes and start sounds before the mixer syncs and fills its slice of the
 * output. Nothing is kept between calls.
 */
using System.Globalization;
using System.Text;
using Skyhop.Game.Sound;
using Skyhop.Platform.Audio;
using Skyhop.Platform.Core;

namespace Skyhop.Desktop.Audio;

/// <summary>
/// Sound for review without a speaker: every clip as a WAV file, a scripted busy moment mixed exactly as the game
/// mixes it, and a report of each file's peak, clipped samples and loudness.
/// </summary>
public static class SoundSheet
{
    public const string BusyMomentFile = "busy_moment.wav";
    public const string ReportFile = "report.txt";

    private const float FrameTime = 1f / 60;

    /// <summary>Writes everything into <paramref name="dir"/> and returns the names of the files written.</summary>
    public static IReadOnlyList<string> Write(SoundBank bank, string dir)
    {
        Directory.CreateDirectory(dir);
        var written = new List<string>();
        var report = new StringBuilder("file                 channels  seconds  peak dBFS  clipped  loudness\n");
        foreach (var name in SoundBank.Names)
        {
            var clip = bank[name];
            var file = name + ".wav";
            WriteWav(Path.Combine(dir, file), clip.SampleRate, clip.Channels, clip.Samples);
            written.Add(file);
            // The name's prefix picks the measure, and the comparison is case-sensitive: a leading
            // "music" gets integrated loudness, another clip its loudest moment.
            report.AppendLine(Line(file, clip.Samples, clip.SampleRate, clip.Channels, music: name.StartsWith("music", StringComparison.Ordinal)));
        }

        var mix = BusyMoment(bank);
        WriteWav(Path.Combine(dir, BusyMomentFile), AudioOutput.SampleRate, 2, mix);
        written.Add(BusyMomentFile);
        report.AppendLine(Line(BusyMomentFile, mix, AudioOutput.SampleRate, 2, music: true));
        report.AppendLine();
        report.AppendLine("Loudness: integrated (LUFS) for the music and the busy moment, the loudest 400 ms for an effect.");
        report.AppendLine("The busy moment: calm music, the run track cross-faded in at 1 s, hops every 0.35 s with coins and food,");
        report.AppendLine("a hit at 4 s, a congratulation at 5 s, game over at 6.5 s with the calm track cross-faded back.");
        File.WriteAllText(Path.Combine(dir, ReportFile), report.ToString());
        written.Add(ReportFile);
        return written;
    }

    /// <summary>
    /// Nine seconds of a run, frame by frame at 60 a second, through the game's own mixer: the music cross-fades as
    /// the music manager does it (two volume units a second), the effects at the scene's volumes.
    /// </summary>
    public static short[] BusyMoment(SoundBank bank)
    {
        var runtime = new Runtime(new RuntimeServices());
        AudioSource Source(string name, float volume, bool loop = false)
        {
            var s = runtime.CreateObject(name).AddComponent<AudioSource>();
            s.Clip = bank[name];
            s.Volume = volume;
            s.Loop = loop;
            return s;
        }

        var calm = Source(SoundNames.MusicCalm, 1f, loop: true);
        var run = Source(SoundNames.MusicRun, 0f, loop: true);
        var jump = Source(SoundNames.Jump, 0.8f);
        var eat = Source(SoundNames.Eat, 0.9f);
        var coin = Source(SoundNames.Coin, 0.9f);
        var congratulation = Source(SoundNames.Congratulation, 1f);
        var hit = Source(SoundNames.Hit, 1f);
        var gameOver = Source(SoundNames.GameOver, 1f);
        calm.Play();

        var mixer = new SoundMixer(AudioOutput.SampleRate);
        const int frames = 9 * 60;
        var perFrame = AudioOutput.SampleRate / 60;
        var output = new short[frames * perFrame * 2];
        var hop = 0;
        for (var frame = 0; frame < frames; frame++)
        {
            runtime.Step(FrameTime);
            var t = frame * FrameTime;
            var running = t is >= 1f and < 6.5f;
            // One track rises while the other falls, by 1/30 a frame, so a full cross-fade takes
            // 30 frames, half a second. The roles swap at 1 s and back at 6.5 s.
            var (rising, falling) = running ? (run, calm) : (calm, run);
            // A track that faded out was stopped below, so it has to be started again when its
            // turn comes.
            if (!rising.IsPlaying) rising.Play();
            falling.Volume -= 2 * FrameTime;
            rising.Volume += 2 * FrameTime;
            // This relies on the volume coming to rest at exactly 0 instead of passing below it.
            if (falling.Volume == 0f) falling.Stop();

            // 21 frames are 0.35 s, so hops fall on frames 60, 81, 102 and on to 375, numbered 0
            // to 15. Odd hops add a coin and hops 3, 8 and 13 add food, so hops 3 and 13 start
            // three sounds at once.
            if (running && frame >= 60 && (frame - 60) % 21 == 0)
            {
                jump.Play();
                if (hop % 2 == 1) coin.Play();
                if (hop % 5 == 3) eat.Play();
                hop++;
            }

            if (frame == 4 * 60) hit.Play();
            if (frame == 5 * 60) congratulation.Play();
            if (frame == 390) gameOver.Play();
            mixer.Sync(runtime.AudioSources);
            mixer.Mix(output.AsSpan(frame * perFrame * 2, perFrame * 2));
        }

        return output;
    }

    /// <summary>
    /// Writes a 44-byte header, then 16-bit PCM with the channels interleaved, replacing a file
    /// already there. The RIFF size leaves out its own first 8 bytes, hence 36 plus two bytes a
    /// sample. The tags are written as bytes because BinaryWriter puts a length before a string.
    /// </summary>
    public static void WriteWav(string path, int rate, int channels, ReadOnlySpan<short> samples)
    {
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(36 + samples.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
    }

    private static string Line(string file, short[] samples, int rate, int channels, bool music)
    {
        var x = Loudness.ToFloat(samples);
        var lufs = music ? Loudness.Integrated(x, rate, channels) : Loudness.MomentaryMax(x, rate, channels);
        // Widening to int matters because Math.Abs throws on short.MinValue; an empty clip gets
        // peak 0 because Max throws on an empty array.
        var peak = samples.Length == 0 ? 0 : samples.Max(s => Math.Abs((int)s)) / 32768.0;
        var clipped = samples.Count(s => s is short.MaxValue or short.MinValue);
        // The floor of 1e-9 keeps the logarithm finite: silence prints as -180.0, and a peak of
        // 16384, half of full scale, as -6.0.
        return string.Create(CultureInfo.InvariantCulture,
            $"{file,-20} {channels,8} {(double)samples.Length / channels / rate,8:0.000} {20 * Math.Log10(Math.Max(peak, 1e-9)),10:0.0} {clipped,8} {lufs,9:0.0} LUFS");
    }
}
