using Skyhop.Platform.Audio;

namespace Skyhop.Game.Sound;

/// <summary>
/// The two loops: calm for waiting, lively for running. Same key, chords and tune; the run is faster, adds motion
/// and a second section. Each is made only when it is first to be heard: the clip knows its length at once.
/// </summary>
internal static class MusicTracks
{
    /// <summary>Both tracks measure the same, so the music neither drops nor swells as a run starts.</summary>
    public const double Lufs = -24;

    public static AudioClip Calm(int rate)
    {
        var grid = MusicScore.CalmGrid(rate);
        return new AudioClip(SoundNames.MusicCalm, rate, 1, grid.LengthInSamples, () => Render(grid, CalmParts(grid)));
    }

    public static AudioClip Run(int rate)
    {
        var grid = MusicScore.RunGrid(rate);
        return new AudioClip(SoundNames.MusicRun, rate, 1, grid.LengthInSamples, () => Render(grid, RunParts(grid)));
    }

    /// <summary>The run track's parts that repeat by the bar, by name, for checking that they do vary.</summary>
    internal static IReadOnlyList<string> RunPartNames { get; } = ["kick", "snare", "hat", "bass", "arpeggio"];

    internal static List<Note> RunPart(StepGrid grid, string name)
    {
        var chords = RunChords;
        var (kicks, snares, hats, _) = Drums(grid);
        return name switch
        {
            "kick" => kicks,
            "snare" => snares,
            "hat" => hats,
            "bass" => BouncyBass(grid, chords),
            "arpeggio" => Arpeggio(grid, chords),
            _ => throw new KeyNotFoundException(name),
        };
    }

    private static MusicScore.Chord[] RunChords => [.. MusicScore.Progression, .. MusicScore.SecondProgression];

    private static short[] Render(StepGrid grid, Part[] parts) =>
        Mastering.ToPcm(Mastering.Loop(Sequencer.RenderLoop(grid, parts), grid.SampleRate, Lufs));

    private static Part[] CalmParts(StepGrid grid)
    {
        var flute = new ToneVoice
        {
            Shape = Waveform.Sine,
            Overtone = 0.12,
            DetuneCents = [0],
            VibratoCents = 9,
            VibratoRate = 4.8,
            Envelope = new Adsr(0.06, 0.4, 0.65, 0.45),
            Gain = 0.3f,
        };
        var bass = new ToneVoice
        {
            Shape = Waveform.Triangle,
            Envelope = new Adsr(0.04, 1.2, 0.55, 0.5),
            Cutoff = 500,
            Gain = 0.32f,
        };

        var pad = MusicScore.PadVoice(0.16f);
        var padLines = MusicScore.PadLines(grid, MusicScore.Progression);
        return
        [
            new(pad, padLines[0]),
            new(pad, padLines[1]),
            new(pad, padLines[2]),
            // Dotted-eighth echoes give the tune room without a reverb.
            new(flute, MusicScore.Tune(grid), new Echo(DelaySteps: 3, Feedback: 0.35f, Repeats: 2)),
            new(bass, CalmBass(grid)),
        ];
    }

    private static Part[] RunParts(StepGrid grid)
    {
        var lead = new ToneVoice
        {
            Shape = Waveform.Pulse,
            PulseWidth = 0.5,
            Edge = 0.05,
            DetuneCents = [-4, 4],
            VibratoCents = 6,
            Envelope = new Adsr(0.01, 0.25, 0.55, 0.18),
            Cutoff = 1400,
            CutoffFromEnvelope = 1800,
            Gain = 0.2f,
        };
        var pluck = new ToneVoice
        {
            Shape = Waveform.Pulse,
            PulseWidth = 0.3,
            Edge = 0.03,
            Envelope = new Adsr(0.002, 0.16, 0, 0.03),
            Cutoff = 700,
            CutoffFromEnvelope = 3000,
            Gain = 0.11f,
        };
        var bass = new ToneVoice
        {
            Shape = Waveform.Saw,
            Envelope = new Adsr(0.003, 0.18, 0.35, 0.05),
            Cutoff = 220,
            CutoffFromEnvelope = 1400,
            Gain = 0.36f,
        };
        var kick = new ToneVoice
        {
            Shape = Waveform.Sine,
            BendSemitones = 26,
            BendTime = 0.025,
            Envelope = Adsr.Hit(0.001, 0.28),
            Gain = 0.4f,
        };
        var snareBody = new ToneVoice { Shape = Waveform.Triangle, BendSemitones = 5, BendTime = 0.02, Envelope = Adsr.Hit(0.001, 0.09), Gain = 0.18f };
        var snare = new NoiseVoice { Seed = 5, Envelope = Adsr.Hit(0.001, 0.16), HighCut = 6500, LowCut = 900, Gain = 0.28f };
        var hat = new NoiseVoice { Seed = 9, Envelope = Adsr.Hit(0.0008, 0.045), LowCut = 6000, Gain = 0.16f };
        var openHat = hat with { Seed = 13, Envelope = Adsr.Hit(0.001, 0.16), Gain = 0.1f };

        var (kicks, snares, hats, openHats) = Drums(grid);
        var chords = RunChords;
        var pad = MusicScore.PadVoice(0.1f);
        var padLines = MusicScore.PadLines(grid, chords);
        var tune = MusicScore.Tune(grid);
        tune.AddRange(MusicScore.SecondTune(grid));
        return
        [
            new(pad, padLines[0]),
            new(pad, padLines[1]),
            new(pad, padLines[2]),
            new(lead, tune),
            new(pluck, Arpeggio(grid, chords)),
            new(bass, BouncyBass(grid, chords)),
            new(kick, kicks),
            new(snareBody, snares.ConvertAll(n => n with { Pitch = Pitch.Parse("G3") })),
            new(snare, snares),
            new(hat, hats),
            new(openHat, openHats),
        ];
    }

    /// <summary>
    /// Four-bar phrases, each ending on a variation, with a fill at the end of every eight bars; the second
    /// section drives four to the floor with open hats on the off-beats.
    /// </summary>
    private static (List<Note> Kicks, List<Note> Snares, List<Note> Hats, List<Note> OpenHats) Drums(StepGrid grid)
    {
        List<Note> kicks = [], snares = [], hats = [], openHats = [];
        var kick = Pitch.Parse("G1");
        for (var bar = 0; bar < grid.Bars; bar++)
        {
            var second = bar >= MusicScore.Bars;
            var inPhrase = bar % 4;
            var endsEight = bar % 8 == 7;
            var lastBar = bar == grid.Bars - 1;
            kicks.AddRange(Score.Rhythm(grid, (second, inPhrase) switch
            {
                (false, 3) => "x.....x.x.....x.",
                (false, _) => "x.......x.....x.",
                (true, 3) => "x...x...x...x.x.",
                (true, _) => "x...x...x...x...",
            }, bar, 1, kick));
            snares.AddRange(Score.Rhythm(grid, (endsEight, lastBar, second) switch
            {
                (_, true, _) => "....x.......xoxo",
                (true, _, false) => "....x.......x.oo",
                (true, _, true) => "....x...x.x.xxxx",
                (_, _, _) when inPhrase == 3 => "....x.......x..o",
                _ => "....x.......x...",
            }, bar, 1));
            hats.AddRange(Score.Rhythm(grid, (second, bar % 8 < 4) switch
            {
                (false, true) => "o.x.o.x.o.x.o.xo",
                (false, false) => "x.o.x.o.xoo.x.oo",
                (true, _) => "x.o.x.o.x.o.x.oo",
            }, bar, 1));
            if (second) openHats.AddRange(Score.Rhythm(grid, "..x...x...x...x.", bar, 1));
        }

        return (kicks, snares, hats, openHats);
    }

    /// <summary>The root on the first beat and the fifth on the third, an octave under the pad.</summary>
    private static List<Note> CalmBass(StepGrid grid)
    {
        var notes = new List<Note>();
        for (var bar = 0; bar < MusicScore.Bars; bar++)
        {
            var root = MusicScore.Progression[bar].Root;
            notes.Add(new Note(bar * grid.StepsPerBar, 8, root));
            notes.Add(new Note(bar * grid.StepsPerBar + 8, 8, root + 7, 0.7f));
        }
        return notes;
    }

    /// <summary>
    /// Root, octave and fifth on a syncopated pattern; the second half of the first section pushes on the
    /// off-beats, and the second section drives straight eighths.
    /// </summary>
    private static List<Note> BouncyBass(StepGrid grid, IReadOnlyList<MusicScore.Chord> chords)
    {
        (int step, int interval, float velocity)[] bounce =
            [(0, 0, 1f), (3, 0, 0.7f), (6, 12, 0.85f), (8, 0, 1f), (10, 12, 0.8f), (12, 7, 0.9f), (14, 12, 0.75f)];
        (int step, int interval, float velocity)[] push =
            [(0, 0, 1f), (2, 0, 0.6f), (4, 12, 0.8f), (7, 7, 0.8f), (8, 0, 1f), (11, 0, 0.7f), (12, 12, 0.85f), (14, 7, 0.75f)];
        (int step, int interval, float velocity)[] drive =
            [(0, 0, 1f), (2, 12, 0.7f), (4, 0, 0.9f), (6, 12, 0.7f), (8, 0, 1f), (10, 12, 0.7f), (12, 7, 0.9f), (14, 12, 0.75f)];
        var notes = new List<Note>();
        for (var bar = 0; bar < chords.Count; bar++)
        {
            var root = chords[bar].Root;
            var pattern = bar >= MusicScore.Bars ? drive : bar % 8 >= 4 ? push : bounce;
            foreach (var (step, interval, velocity) in pattern)
                notes.Add(new Note(bar * grid.StepsPerBar + step, 2, root + interval, velocity));
        }
        return notes;
    }

    /// <summary>The pad's chord an octave up, broken into sixteenths, its order turning every four bars; eighths in the second section.</summary>
    private static List<Note> Arpeggio(StepGrid grid, IReadOnlyList<MusicScore.Chord> chords)
    {
        int[][] orders = [[0, 1, 2, 1], [0, 2, 1, 2], [2, 1, 0, 1], [0, 1, 2, 0]];
        var notes = new List<Note>();
        for (var bar = 0; bar < chords.Count; bar++)
        {
            var voicing = chords[bar].Voicing;
            var second = bar >= MusicScore.Bars;
            var order = orders[bar / 4 % orders.Length];
            var length = second ? 2 : 1;
            for (var s = 0; s < grid.StepsPerBar; s += length)
            {
                var k = s / length;
                // In the second section the fourth note of each group climbs an octave higher.
                var pitch = voicing[order[k % order.Length]] + (second && k % 4 == 3 ? 24 : 12);
                notes.Add(new Note(bar * grid.StepsPerBar + s, length, pitch, s % 4 == 0 ? 1f : 0.6f));
            }
        }
        return notes;
    }
}
