using System.Globalization;
using Skyhop.Desktop.Audio;
using Skyhop.Game.Sound;
using Skyhop.Platform.Audio;
using Skyhop.Platform.Core;

namespace Skyhop.Bench;

/// <summary>
/// Measures the sound as a listener would meet it, without a speaker: every clip's peak and loudness, the game's
/// worst overlaps through the mixer, and when taps are heard after their frames on a model of the output path.
/// Run with <c>dotnet run -c Release --project bench/Skyhop.Bench -- --sound-report</c>.
/// </summary>
internal static partial class SoundReport
{
    private const float FrameTime = 1f / 60;

    // The scene's volumes for the effects.
    private static readonly (string Name, float Volume)[] Effects =
        [(SoundNames.Jump, 0.8f), (SoundNames.Eat, 0.9f), (SoundNames.Coin, 0.9f), (SoundNames.Congratulation, 1f)];

    private static readonly string[][] Overlaps =
    [
        [SoundNames.Jump, SoundNames.Coin],
        [SoundNames.Jump, SoundNames.Eat],
        [SoundNames.Jump, SoundNames.Coin, SoundNames.Congratulation],
        [SoundNames.Jump, SoundNames.Eat, SoundNames.Coin, SoundNames.Congratulation],
    ];

    public static int Run()
    {
        var bank = new SoundBank();
        var rate = AudioOutput.SampleRate;
        Console.WriteLine($"output rate {rate} Hz");
        Console.WriteLine("clip                  rate   seconds  peak dBFS  loudness");
        foreach (var name in SoundBank.Names)
        {
            var clip = bank[name];
            var x = Loudness.ToFloat(clip.Samples);
            var music = name.StartsWith("music", StringComparison.Ordinal);
            var lufs = music ? Loudness.Integrated(x, clip.SampleRate) : Loudness.MomentaryMax(x, clip.SampleRate);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-20} {clip.SampleRate,6} {clip.Length,8:0.000} {Db(Peak(x)),10:0.0} {lufs,8:0.0} LUFS{(music ? " integrated" : " momentary max")}"));
        }

        Console.WriteLine();
        Console.WriteLine("overlaps in one frame over a track, at 48 places through the loop (scene volumes, music at 1):");
        foreach (var track in (string[])[SoundNames.MusicCalm, SoundNames.MusicRun])
        {
            foreach (var set in Overlaps)
            {
                var (worstClipped, worstPeak, placesClipped) = (0, 0.0, 0);
                for (var place = 0; place < 48; place++)
                {
                    var at = bank[track].Length * place / 48;
                    var (clipped, peak) = OverlapAt(bank, rate, track, at, set);
                    worstClipped = Math.Max(worstClipped, clipped);
                    worstPeak = Math.Max(worstPeak, peak);
                    if (clipped > 0) placesClipped++;
                }

                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {track,-11} {string.Join('+', set),-32} clipped samples: worst {worstClipped,3}, at {placesClipped,2} of 48 places; peak {Db(worstPeak),5:0.0} dBFS"));
            }
        }

        var hops = 0;
        for (var hop = 0; hop < 60; hop++)
            if (OverlapAt(bank, rate, SoundNames.MusicRun, 0.05f + hop * 0.61f, [SoundNames.Jump, SoundNames.Coin]).Clipped > 0) hops++;
        Console.WriteLine($"  a bonus level: {hops} of 60 hops (jump + coin over the run track, 0.61 s apart) clip");

        Console.WriteLine();
        Console.WriteLine("taps 83 ms apart (every fifth frame at 60 fps), time from each tap's frame to its first sample on the output clock:");
        CallbackReport(rate);
        return 0;
    }

    static partial void CallbackReport(int rate);

    private static void Taps(string label, List<(double Frame, double? Heard)> taps)
    {
        var heard = taps.Where(t => t.Heard is not null).ToList();
        if (heard.Count == 0) { Console.WriteLine($"  {label}: none heard"); return; }
        var lags = heard.Select(t => (t.Heard!.Value - t.Frame) * 1000).ToList();
        var gaps = heard.Zip(heard.Skip(1), (a, b) => (b.Heard!.Value - a.Heard!.Value) * 1000).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {label}: lag {lags.Min():0.0} to {lags.Max():0.0} ms; heard {heard.Count} of {taps.Count}; gaps {string.Join('/', gaps.Select(g => g.ToString("0", CultureInfo.InvariantCulture)))} ms"));
    }

    /// <summary>A click source and a runtime that plays it every fifth frame, eight times.</summary>
    private static (Runtime Runtime, AudioSource Click, Func<int, bool> TapsAt) Tapper(int rate)
    {
        var runtime = new Runtime(new RuntimeServices());
        var click = runtime.CreateObject("click").AddComponent<AudioSource>();
        // As long as a jump, its first millisecond a pulse: a tap cut short by the next one still shows its start.
        var samples = new short[rate * 12 / 100];
        samples.AsSpan(0, rate / 1000).Fill(10000);
        click.Clip = new AudioClip("click", rate, 1, samples);
        return (runtime, click, frame => frame % 5 == 2 && frame / 5 < 8);
    }

    /// <summary>The first sample of every click in a stereo output, as times on the output clock.</summary>
    private static List<double> Onsets(short[] output, int rate)
    {
        var onsets = new List<double>();
        for (var f = 1; f < output.Length / 2; f++)
            if (output[f * 2] != 0 && output[(f - 1) * 2] == 0) onsets.Add((double)f / rate);
        return onsets;
    }

    private static List<(double, double?)> Match(List<double> frames, List<double> onsets) =>
        frames.Select(f => (f, onsets.Where(o => o >= f - 1e-9 && o < f + 0.083).Select(o => (double?)o).FirstOrDefault())).ToList();

    /// <summary>
    /// The old path: a stream of two sub-buffers of <paramref name="chunk"/> frames, played from time 0 on the
    /// output clock; a sub-buffer is free once played, and each frame refills whatever is free.
    /// </summary>
    private static List<(double, double?)> StreamModel(int rate, int chunk)
    {
        var (runtime, click, tapsAt) = Tapper(rate);
        var mixer = new SoundMixer(rate);
        var output = new short[(int)(rate * 1.5) * 2];
        var filled = 0;
        void Fill()
        {
            var span = output.AsSpan(filled * chunk * 2, chunk * 2);
            mixer.Mix(span);
            filled++;
        }

        Fill();
        Fill();
        var frames = new List<double>();
        for (var frame = 0; frame < 70; frame++)
        {
            var now = frame * (double)FrameTime;
            runtime.Step(FrameTime);
            // As the game does: played during the frame's update, seen by the mixer right after it.
            if (tapsAt(frame))
            {
                click.Play();
                frames.Add(now);
            }

            mixer.Sync(runtime.AudioSources);
            // Chunk k is played over [k, k + 1) chunks of time and frees its sub-buffer when done.
            while ((filled - 1) * chunk <= now * rate && (filled + 1) * chunk * 2 <= output.Length) Fill();
        }

        return Match(frames, Onsets(output, rate));
    }

    private static (int Clipped, double Peak) OverlapAt(SoundBank bank, int rate, string track, float at, string[] set)
    {
        var runtime = new Runtime(new RuntimeServices());
        var music = runtime.CreateObject("music").AddComponent<AudioSource>();
        music.Clip = bank[track];
        music.Loop = true;
        music.Play();
        runtime.Step(0);
        runtime.Step(at);
        foreach (var name in set)
        {
            var s = runtime.CreateObject(name).AddComponent<AudioSource>();
            s.Clip = bank[name];
            s.Volume = Effects.First(e => e.Name == name).Volume;
            s.Play();
        }

        var mixer = new SoundMixer(rate);
        mixer.Sync(runtime.AudioSources);
        var output = new short[rate * 2];
        mixer.Mix(output);
        var clipped = output.Count(s => s is short.MaxValue or short.MinValue);
        return (clipped, output.Max(s => Math.Abs((int)s)) / 32768.0);
    }

    private static double Peak(float[] x) => x.Length == 0 ? 0 : x.Max(Math.Abs);

    private static double Db(double level) => 20 * Math.Log10(Math.Max(level, 1e-9));
}
