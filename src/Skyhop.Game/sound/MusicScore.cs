using System.Collections.Immutable;
namespace Skyhop.Game.Sound;

/// <summary>
/// What the two tracks share: the key, the chords and the tune. The run track plays the calm one's sixteen bars
/// faster and adds a second section of its own, so that a long run does not hear one phrase over and over.
/// </summary>
internal static class MusicScore
{
    /// <summary>Bars of the first section, the whole of the calm track.</summary>
    public const int Bars = 16;

    /// <summary>48 kHz divides into whole samples per sixteenth at both tempos (7200 and 6000).</summary>
    public const double CalmBeatsPerMinute = 100;

    public const double RunBeatsPerMinute = 120;

    /// <summary>A chord: its bass root and a close voicing around middle C for the pads.</summary>
    public readonly record struct Chord(int Root, ImmutableArray<int> Voicing);

    private static readonly Chord C = new(Pitch.Parse("C3"), [Pitch.Parse("G3"), Pitch.Parse("C4"), Pitch.Parse("E4")]);
    private static readonly Chord Am = new(Pitch.Parse("A2"), [Pitch.Parse("A3"), Pitch.Parse("C4"), Pitch.Parse("E4")]);
    private static readonly Chord F = new(Pitch.Parse("F2"), [Pitch.Parse("A3"), Pitch.Parse("C4"), Pitch.Parse("F4")]);
    private static readonly Chord G = new(Pitch.Parse("G2"), [Pitch.Parse("G3"), Pitch.Parse("B3"), Pitch.Parse("D4")]);
    private static readonly Chord Em = new(Pitch.Parse("E2"), [Pitch.Parse("G3"), Pitch.Parse("B3"), Pitch.Parse("E4")]);
    private static readonly Chord Dm = new(Pitch.Parse("D3"), [Pitch.Parse("A3"), Pitch.Parse("D4"), Pitch.Parse("F4")]);

    /// <summary>One chord a bar. The last bar is G, which leads back into the C the loop starts on.</summary>
    public static readonly ImmutableArray<Chord> Progression = [C, Am, F, G, C, Em, F, G, Am, F, C, G, Am, F, Dm, G];

    /// <summary>The run track's second section: it starts away from home on F and ends on G, back into the first.</summary>
    public static readonly ImmutableArray<Chord> SecondProgression = [F, G, Em, Am, F, G, C, C, Dm, Em, F, G, Am, F, G, G];

    public static StepGrid CalmGrid(int sampleRate) => new(sampleRate, CalmBeatsPerMinute, Bars);

    public static StepGrid RunGrid(int sampleRate) => new(sampleRate, RunBeatsPerMinute, 2 * Bars);

    /// <summary>The tune, a bar a line, chord tones on the strong beats.</summary>
    public static List<Note> Tune(StepGrid grid) => Score.Melody(grid, 0,
        "G4:4 C5:4 E5:6 D5:2",
        "C5:8 A4:4 C5:4",
        "A4:4 C5:4 F5:6 E5:2",
        "D5:12 B4:4",
        "C5:4 E5:4 G5:6 E5:2",
        "E5:8 B4:4 D5:4",
        "C5:4 A4:4 C5:4 F5:4",
        "D5:6 C5:2 B4:4 -:4",
        "E5:6 D5:2 C5:4 E5:4",
        "F5:8 E5:4 C5:4",
        "E5:4 G5:4 E5:4 C5:4",
        "D5:12 -:4",
        "C5:4 E5:4 A5:6 G5:2",
        "F5:4 E5:4 C5:8",
        "D5:4 F5:4 A5:4 F5:4",
        "B4:8 D5:6 -:2");

    /// <summary>The second section's tune: higher, answering the first.</summary>
    public static List<Note> SecondTune(StepGrid grid) => Score.Melody(grid, Bars,
        "A5:4 G5:2 F5:2 C5:8",
        "B4:4 D5:4 G5:6 F5:2",
        "E5:6 G5:2 B5:4 G5:4",
        "A5:12 -:4",
        "F5:4 A5:4 C6:6 A5:2",
        "G5:4 F5:4 D5:8",
        "E5:4 G5:4 C6:8",
        "G5:8 E5:4 -:4",
        "D5:4 F5:4 A5:6 F5:2",
        "G5:4 E5:4 B4:8",
        "C5:4 F5:4 A5:4 C6:4",
        "B5:8 G5:4 D5:4",
        "C6:4 A5:4 E5:6 A5:2",
        "A5:4 F5:4 C5:8",
        "D5:4 G5:4 B5:6 A5:2",
        "G5:12 -:4");

    /// <summary>Every bar's chord held for the whole bar, as one line per chord tone (low to high), which lets them render side by side.</summary>
    public static List<Note>[] PadLines(StepGrid grid, IReadOnlyList<Chord> chords)
    {
        var lines = new List<Note>[chords[0].Voicing.Length];
        for (var v = 0; v < lines.Length; v++)
        {
            lines[v] = [];
            for (var bar = 0; bar < chords.Count; bar++)
                lines[v].Add(new Note(bar * grid.StepsPerBar, grid.StepsPerBar, chords[bar].Voicing[v]));
        }
        return lines;
    }

    /// <summary>The warm pad both tracks hold their chords on.</summary>
    public static ToneVoice PadVoice(float gain) => new()
    {
        Shape = Waveform.Saw,
        DetuneCents = [-9, 0, 8],
        Envelope = new Adsr(0.6, 0.8, 0.75, 1.0),
        Cutoff = 900,
        CutoffFromEnvelope = 500,
        Gain = gain,
    };
}
