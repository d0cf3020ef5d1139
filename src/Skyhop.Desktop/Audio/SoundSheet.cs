using System.Globalization;
using System.Text;
using Skyhop.Game.Sound;
using Skyhop.Platform.Audio;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Audio;

/// <summary>
/// Sound for review without a speaker, as a player hears it: every clip (and every render of it) as a WAV file, a
/// scripted busy moment and a busy minute mixed the way the device mixes them (the player's volumes, the device's
/// uneven blocks, at 48 and 44.1 kHz, muted and at a quarter of the effects volume), and a report of each file's
/// true peak, clipped samples and loudness, each effect's loudness at its level in the game, the effects against the
/// music over the busy minute, and how hard the limiter worked.
/// </summary>
public static class SoundSheet
{
    public const string BusyMomentFile = "busy_moment.wav";
    public const string BusyMomentMutedFile = "busy_moment_muted.wav";
    public const string BusyMomentQuarterFile = "busy_moment_25.wav";
    public const string BusyMoment44100File = "busy_moment_44100.wav";
    public const string BusyMomentLoudestFile = "busy_moment_loudest.wav";
    public const string BusyMinuteFile = "busy_minute.wav";
    public const string ReportFile = "report.txt";

    /// <summary>The other rate devices commonly run at.</summary>
    public const int CdRate = 44100;

    private const float FrameTime = 1f / 60;

    /// <summary>Block sizes a device asks for, taken in turn: uneven, as a real one's are.</summary>
    private static ReadOnlySpan<int> BlockMilliseconds10 => [100, 53, 107, 213, 80, 160];

    /// <summary>The volume each effect's source plays at in the run scene.</summary>
    public static float SceneVolume(string name) => name switch
    {
        SoundNames.Jump => 0.8f,
        SoundNames.Eat or SoundNames.Coin => 0.9f,
        _ => 1f,
    };

    /// <summary>Writes everything into <paramref name="dir"/> and returns the names of the files written.</summary>
    public static IReadOnlyList<string> Write(SoundBank bank, string dir)
    {
        Directory.CreateDirectory(dir);
        var written = new List<string>();
        var meter = new TruePeak(TruePeak.MeterHalfWidth);
        var player = new PlayerSettings();
        var report = new StringBuilder();
        report.AppendLine(Inv($"Clips, and each effect at its level in the game (the scene's volume, the player's default volumes: music {player.MusicVolume:0.00}, effects {player.EffectsVolume:0.00})."));
        report.AppendLine("file                     channels  seconds  true peak  clipped  loudness       in game");
        foreach (var name in SoundBank.Names)
        {
            var clip = bank[name];
            var music = name.StartsWith("music", StringComparison.Ordinal);
            var volume = music ? player.MusicVolume : SceneVolume(name) * player.EffectsVolume;
            AudioClip[] renders = [clip, .. clip.Variants];
            for (var r = 0; r < renders.Length; r++)
            {
                var file = r == 0 ? name + ".wav" : Inv($"{name}_{r + 1}.wav");
                var samples = renders[r].Samples;
                WriteWav(Path.Combine(dir, file), clip.SampleRate, clip.Channels, samples);
                written.Add(file);
                var x = Loudness.ToFloat(samples);
                var lufs = music ? Loudness.Integrated(x, clip.SampleRate) : Loudness.MomentaryMax(x, clip.SampleRate);
                report.AppendLine(Inv($"{Columns(file, samples, clip.SampleRate, clip.Channels, meter)} {lufs,7:0.0} LUFS {lufs + 20 * Math.Log10(volume),7:0.0} LUFS"));
            }
        }

        report.AppendLine();
        report.AppendLine("Mixes, through the device's path (the player's volumes, blocks of 5 to 21 ms on the output clock, 60 frames a second):");
        report.AppendLine("file                     channels  seconds  true peak  clipped  loudness       limiter");
        var quarter = new PlayerSettings { EffectsVolume = 0.25f };
        var muted = new PlayerSettings { Mute = true };
        var loudest = new PlayerSettings { MusicVolume = 1f, EffectsVolume = 1f };
        (string File, int Rate, PlayerSettings Settings)[] moments =
        [
            (BusyMomentFile, AudioOutput.SampleRate, player),
            (BusyMoment44100File, CdRate, player),
            (BusyMomentQuarterFile, AudioOutput.SampleRate, quarter),
            (BusyMomentMutedFile, AudioOutput.SampleRate, muted),
            (BusyMomentLoudestFile, AudioOutput.SampleRate, loudest),
        ];
        foreach (var (file, rate, settings) in moments)
        {
            var mix = Render(bank, rate, settings, BusyMomentSeconds, BusyMoment);
            Add(file, mix, rate);
        }

        var minute = Render(bank, AudioOutput.SampleRate, player, BusyMinuteSeconds, BusyMinute);
        Add(BusyMinuteFile, minute, AudioOutput.SampleRate);
        var effects = Loudness.Integrated(minute.Effects, AudioOutput.SampleRate, 2);
        var musicAlone = Loudness.Integrated(minute.Music, AudioOutput.SampleRate, 2);
        report.AppendLine();
        report.AppendLine(Inv($"The busy minute's effects {effects:0.0} LUFS, its music {musicAlone:0.0} LUFS: the effects {effects - musicAlone:0.0} LU over the music."));
        report.AppendLine();
        report.AppendLine("True peak: dBTP, read four times oversampled. Loudness: integrated (LUFS) for the music and the mixes, the loudest");
        report.AppendLine("400 ms for an effect; the muted mix measures -70 when it is digital silence. Limiter: its deepest gain reduction and");
        report.AppendLine("for how long it turned the mix down at all. The loudest copy has both volumes at 1.");
        report.AppendLine("The busy moment: calm music, the run track cross-faded in at 1 s, hops every 0.35 s with coins and food, a hit at");
        report.AppendLine("4 s, a congratulation at 5 s, game over at 6.5 s with the calm track cross-faded back. The busy minute: a run of");
        report.AppendLine("hops every 0.35 s with coins on every other one and food on every fifth, a hit every 12 s, a congratulation at 20");
        report.AppendLine("and 40 s, game over at 57 s.");
        File.WriteAllText(Path.Combine(dir, ReportFile), report.ToString());
        written.Add(ReportFile);
        return written;

        void Add(string file, SheetMix mix, int rate)
        {
            WriteWav(Path.Combine(dir, file), rate, 2, mix.Samples);
            written.Add(file);
            var lufs = Loudness.Integrated(Loudness.ToFloat(mix.Samples), rate, 2);
            report.AppendLine(Inv($"{Columns(file, mix.Samples, rate, 2, meter)} {lufs,7:0.0} LUFS  {(mix.LimitedFrames == 0 ? "idle" : Inv($"-{mix.LimiterReductionDb:0.0} dB over {1000.0 * mix.LimitedFrames / rate:0} ms"))}"));
        }
    }

    public const int BusyMomentSeconds = 9;

    public const int BusyMinuteSeconds = 60;

    /// <summary>
    /// Nine seconds of a run: calm music, the run track from 1 s, hops every 0.35 s with coins and food, a hit at 4 s,
    /// a congratulation at 5 s, game over at 6.5 s.
    /// </summary>
    public static void BusyMoment(int frame, SheetScene scene)
    {
        var t = frame * FrameTime;
        scene.Running = t is >= 1f and < 6.5f;
        if (scene.Running && frame >= 60 && (frame - 60) % 21 == 0) scene.Hop();
        if (frame == 4 * 60) scene.Play(SoundNames.Hit);
        if (frame == 5 * 60) scene.Play(SoundNames.Congratulation);
        if (frame == 390) scene.Play(SoundNames.GameOver);
    }

    /// <summary>A minute of a busy run: hops every 0.35 s, a hit every 12 s, congratulations at 20 and 40 s, game over at 57 s.</summary>
    public static void BusyMinute(int frame, SheetScene scene)
    {
        scene.Running = frame is >= 120 and < 57 * 60;
        if (scene.Running && (frame - 120) % 21 == 0) scene.Hop();
        if (scene.Running && frame % (12 * 60) == 6 * 60) scene.Play(SoundNames.Hit);
        if (frame is 20 * 60 or 40 * 60) scene.Play(SoundNames.Congratulation);
        if (frame == 57 * 60) scene.Play(SoundNames.GameOver);
    }

    /// <summary>
    /// <paramref name="seconds"/> of play at 60 frames a second through the device's path at <paramref name="rate"/>:
    /// the mixer on the output clock, asked for uneven blocks as they fall due, the host's handling of the player's
    /// volumes after each frame, the music cross-faded as the music manager does it (two volume units a second),
    /// the effects at the scene's volumes. <paramref name="script"/> plays what each frame plays.
    /// </summary>
    public static SheetMix Render(SoundBank bank, int rate, PlayerSettings settings, double seconds, Action<int, SheetScene> script)
    {
        // As a window with sound does at its start: offline, nothing may be left to catch up in silence.
        bank.Preload();
        var runtime = new Runtime(new RuntimeServices());
        var scene = new SheetScene(runtime, bank);
        var now = 0.0;
        var mixer = new SoundMixer(rate, () => now);
        var total = (int)Math.Round(seconds * rate);
        var samples = new short[total * 2];
        var music = new float[total * 2];
        var effects = new float[total * 2];
        var mixed = 0;
        var blocks = 0;
        var frames = (int)Math.Round(seconds * 60);
        for (var frame = 0; frame <= frames && mixed < total; frame++)
        {
            var frameAt = frame * (double)FrameTime;
            // Every block that falls due before this frame, each asked for at its own start on the output clock.
            while (mixed < total && (double)mixed / rate <= frameAt)
            {
                var size = Math.Min(total - mixed, rate * BlockMilliseconds10[blocks++ % BlockMilliseconds10.Length] / 10000);
                now = (double)mixed / rate;
                mixer.Mix(samples.AsSpan(mixed * 2, size * 2), music.AsSpan(mixed * 2, size * 2), effects.AsSpan(mixed * 2, size * 2));
                mixed += size;
            }

            now = frameAt;
            runtime.Step(FrameTime);
            script(frame, scene);
            scene.FollowMusic(FrameTime);
            mixer.Follow(runtime, settings, paused: false);
        }

        return new SheetMix(samples, music, effects, mixer.LimiterReductionDb, mixer.LimitedFrames);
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

    private static string Columns(string file, short[] samples, int rate, int channels, TruePeak meter)
    {
        var peak = meter.Measure(samples, channels);
        var clipped = samples.Count(s => s is short.MaxValue or short.MinValue);
        var db = peak == 0 ? "silent" : Inv($"{TruePeak.Db(peak):0.0} dBTP");
        return Inv($"{file,-24} {channels,8} {(double)samples.Length / channels / rate,8:0.000} {db,10} {clipped,8}");
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A mix of the sheet, with what the music and the effects gave to it (floats, interleaved) and the limiter's work.</summary>
public sealed record SheetMix(short[] Samples, float[] Music, float[] Effects, double LimiterReductionDb, long LimitedFrames);

/// <summary>The run scene's sounds for a sheet's script: one source per effect, as the scene has, and the two tracks.</summary>
public sealed class SheetScene
{
    private readonly Runtime _runtime;
    private readonly SoundBank _bank;
    private readonly Dictionary<string, AudioSource> _sources = new(StringComparer.Ordinal);
    private readonly AudioSource _calm;
    private readonly AudioSource _run;
    private int _hops;

    public SheetScene(Runtime runtime, SoundBank bank)
    {
        _runtime = runtime;
        _bank = bank;
        foreach (var name in SoundBank.Names.Where(n => !n.StartsWith("music", StringComparison.Ordinal)))
            _sources[name] = Source(name, SoundSheet.SceneVolume(name));
        _calm = Source(SoundNames.MusicCalm, 1f, loop: true);
        _run = Source(SoundNames.MusicRun, 0f, loop: true);
        _calm.Play();
    }

    /// <summary>The run track plays (else the calm one).</summary>
    public bool Running { get; set; }

    /// <summary>Plays the scene's source of the effect (a restart if it is still playing).</summary>
    public void Play(string name) => _sources[name].Play();

    /// <summary>Plays the effect on a source of its own, for piling many of one sound up at once.</summary>
    public void PlayExtra(string name) => Source(name, SoundSheet.SceneVolume(name)).Play();

    /// <summary>A hop: the jump, a coin on every other one, food on every fifth.</summary>
    public void Hop()
    {
        Play(SoundNames.Jump);
        if (_hops % 2 == 1) Play(SoundNames.Coin);
        if (_hops % 5 == 3) Play(SoundNames.Eat);
        _hops++;
    }

    /// <summary>The music manager's cross-fade, at two volume units a second.</summary>
    public void FollowMusic(float frameTime)
    {
        var (rising, falling) = Running ? (_run, _calm) : (_calm, _run);
        if (!rising.IsPlaying) rising.Play();
        falling.Volume -= 2 * frameTime;
        rising.Volume += 2 * frameTime;
        if (falling.Volume == 0f) falling.Stop();
    }

    private AudioSource Source(string name, float volume, bool loop = false)
    {
        var s = _runtime.CreateObject(name).AddComponent<AudioSource>();
        s.Clip = _bank[name];
        s.Volume = volume;
        s.Loop = loop;
        return s;
    }
}
