using Skyhop.Platform.Audio;

namespace Skyhop.Game.Sound;

/// <summary>The two loops: calm for waiting, lively for running. Same grid, chords and tune; the run adds motion.</summary>
internal static class MusicTracks
{
    /// <summary>
    /// Both tracks go through the same gain so their shared parts match in a cross-fade; the
    /// ceiling keeps the music well under the effects' peak.
    /// </summary>
    private const float Gain = 0.5f;

    public const float Ceiling = 0.45f;

    public static AudioClip Calm(int rate)
    {
        var grid = MusicScore.Grid(rate);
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
        var padLines = MusicScore.PadLines(grid);
        Part[] parts =
        [
            new(pad, padLines[0]),
            new(pad, padLines[1]),
            new(pad, padLines[2]),
            // Dotted-eighth echoes give the tune room without a reverb.
            new(flute, MusicScore.Tune(grid), new Echo(DelaySteps: 3, Feedback: 0.35f, Repeats: 2)),
            new(bass, CalmBass(grid)),
        ];
        return Mastering.Loop(SoundNames.MusicCalm, rate, Sequencer.RenderLoop(grid, parts), Gain, Ceiling);
    }

    public static AudioClip Run(int rate)
    {
        var grid = MusicScore.Grid(rate);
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

        const int lastBar = MusicScore.Bars - 1;
        var kicks = Score.Rhythm(grid, "x.......x.....x.", 0, MusicScore.Bars, Pitch.Parse("G1"));
        var snares = Score.Rhythm(grid, "....x.......x...", 0, 7);
        // A little fill at the end of each half: the last one leads the loop back to its start.
        snares.AddRange(Score.Rhythm(grid, "....x.......x.oo", 7, 1));
        snares.AddRange(Score.Rhythm(grid, "....x.......x...", 8, 7));
        snares.AddRange(Score.Rhythm(grid, "....x.......xoxo", lastBar, 1));
        var hats = Score.Rhythm(grid, "o.x.o.x.o.x.o.xo", 0, MusicScore.Bars);

        var pad = MusicScore.PadVoice(0.1f);
        var padLines = MusicScore.PadLines(grid);
        Part[] parts =
        [
            new(pad, padLines[0]),
            new(pad, padLines[1]),
            new(pad, padLines[2]),
            new(lead, MusicScore.Tune(grid)),
            new(pluck, Arpeggio(grid)),
            new(bass, BouncyBass(grid)),
            new(kick, kicks),
            new(snareBody, snares.ConvertAll(n => n with { Pitch = Pitch.Parse("G3") })),
            new(snare, snares),
            new(hat, hats),
        ];
        return Mastering.Loop(SoundNames.MusicRun, rate, Sequencer.RenderLoop(grid, parts), Gain, Ceiling);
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

    /// <summary>Root and octave jumping on a syncopated eighth pattern, with the fifth to turn the bar.</summary>
    private static List<Note> BouncyBass(StepGrid grid)
    {
        (int step, int interval, float velocity)[] pattern =
            [(0, 0, 1f), (3, 0, 0.7f), (6, 12, 0.85f), (8, 0, 1f), (10, 12, 0.8f), (12, 7, 0.9f), (14, 12, 0.75f)];
        var notes = new List<Note>();
        for (var bar = 0; bar < MusicScore.Bars; bar++)
        {
            var root = MusicScore.Progression[bar].Root;
            foreach (var (step, interval, velocity) in pattern)
                notes.Add(new Note(bar * grid.StepsPerBar + step, 2, root + interval, velocity));
        }
        return notes;
    }

    /// <summary>The pad's chord an octave up, broken into sixteenths: up, up, down, up.</summary>
    private static List<Note> Arpeggio(StepGrid grid)
    {
        int[] order = [0, 1, 2, 1];
        var notes = new List<Note>();
        for (var bar = 0; bar < MusicScore.Bars; bar++)
        {
            var voicing = MusicScore.Progression[bar].Voicing;
            for (var s = 0; s < grid.StepsPerBar; s++)
            {
                var pitch = voicing[order[s % order.Length]] + 12;
                notes.Add(new Note(bar * grid.StepsPerBar + s, 1, pitch, s % 4 == 0 ? 1f : 0.6f));
            }
        }
        return notes;
    }
}
