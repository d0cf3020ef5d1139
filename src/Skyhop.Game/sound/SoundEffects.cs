using Skyhop.Platform.Audio;

namespace Skyhop.Game.Sound;

/// <summary>
/// The short effects. All in C major, like the music, so they never sound out of tune over it. Each is levelled by
/// its loudness (the loudest 400 ms, in LUFS), so that a busy run's effects sit just over the music rather than on
/// top of it, and the jump, heard hundreds of times a run, is the quietest of them. The jump, the food and the coin, heard again and again, come in a few renders each
/// (see <see cref="Renders"/>): the same sound played by a slightly different hand.
/// </summary>
internal static class SoundEffects
{
    // The ones heard all through a run sit a few LU over the music when they crowd together; the rare big moments a
    // little higher, with the music dipped under the fanfare and the game over.
    public const double JumpLufs = -27.5;
    public const double EatLufs = -24.5;
    public const double CoinLufs = -25;
    public const double CongratulationLufs = -21;
    public const double HitLufs = -20.5;
    public const double GameOverLufs = -22;

    /// <summary>How many renders of each sound there are (one unless listed).</summary>
    public static int Renders(string name) => name switch
    {
        SoundNames.Jump => 3,
        SoundNames.Eat => 3,
        SoundNames.Coin => 3,
        _ => 1,
    };

    /// <summary>A short rising blip: a soft-edged square sweeping up from below G5; the renders differ in the sweep and the tone's hollowness.</summary>
    public static AudioClip Jump(int rate, int render = 0) => Effect(SoundNames.Jump, rate, 0.12, JumpLufs, mix =>
    {
        (double width, double bend, double bendTime, double overtone, double cutoff)[] hands =
            [(0.5, -14, 0.035, 0.2, 2400), (0.42, -12, 0.03, 0.26, 2600), (0.56, -16, 0.04, 0.15, 2200)];
        var (width, bend, bendTime, overtone, cutoff) = hands[render];
        var blip = new ToneVoice
        {
            Shape = Waveform.Pulse,
            PulseWidth = width,
            Edge = 0.06,
            Overtone = overtone,
            BendSemitones = bend,
            BendTime = bendTime,
            Envelope = new Adsr(0.004, 0.1, 0, 0.012),
            Cutoff = cutoff,
            CutoffFromEnvelope = 2600,
        };
        blip.Play(mix, 0, Samples(rate, 0.104), Pitch.Frequency(Pitch.Parse("G5")), 1);
    });

    /// <summary>
    /// A crunch and a munch: three bites, each a gritty burst high above the drums' snare band over a little falling
    /// "nom" in the key, each bite duller and quieter than the one before.
    /// </summary>
    /// <remarks>The renders bite with other grit, a little sooner or later and harder or softer.</remarks>
    public static AudioClip Eat(int rate, int render = 0) => Effect(SoundNames.Eat, rate, 0.2, EatLufs, mix =>
    {
        (double at, double cut, float level, string note)[][] hands =
        [
            [(0.0, 9000, 1f, "E5"), (0.06, 8000, 0.8f, "D5"), (0.12, 7000, 0.65f, "C5")],
            [(0.0, 8500, 1f, "E5"), (0.055, 8200, 0.85f, "D5"), (0.115, 6800, 0.6f, "C5")],
            [(0.0, 9400, 0.95f, "E5"), (0.065, 7600, 0.8f, "D5"), (0.125, 7200, 0.7f, "C5")],
        ];
        var bites = hands[render];
        var nom = new ToneVoice
        {
            Shape = Waveform.Triangle,
            BendSemitones = 4,
            BendTime = 0.012,
            Envelope = new Adsr(0.003, 0.04, 0.2, 0.02),
            Cutoff = 1800,
            Gain = 0.7f,
        };
        for (var b = 0; b < bites.Length; b++)
        {
            var (at, cut, level, note) = bites[b];
            var crunch = new NoiseVoice
            {
                Seed = 11 + (uint)(b + 10 * render),
                Envelope = new Adsr(0.003, 0.025, 0.0, 0.005),
                HighCut = cut,
                LowCut = 3500,
                Gain = 0.8f,
            };
            var start = Samples(rate, at);
            crunch.Play(mix, start, Samples(rate, 0.028), 0, level);
            // A second, later grain in each bite makes it crackle rather than hiss.
            crunch.Play(mix, start + Samples(rate, 0.012), Samples(rate, 0.014), 0, level * 0.6f);
            nom.Play(mix, start, Samples(rate, 0.04), Pitch.Frequency(Pitch.Parse(note)), level);
        }
    });

    /// <summary>A bright chime of two notes, B5 then E6, the second left to ring; the renders strike a little brighter or softer and ring a little shorter or longer.</summary>
    public static AudioClip Coin(int rate, int render = 0) => Effect(SoundNames.Coin, rate, 0.35, CoinLufs, mix =>
    {
        (double overtone, float first, double ring)[] hands = [(0.35, 0.8f, 0.27), (0.45, 0.75f, 0.24), (0.28, 0.85f, 0.25)];
        var (overtone, first, ring) = hands[render];
        var bell = new ToneVoice
        {
            Shape = Waveform.Triangle,
            Overtone = overtone,
            Envelope = new Adsr(0.002, 0.3, 0.0, 0.02),
        };
        bell.Play(mix, 0, Samples(rate, 0.075), Pitch.Frequency(Pitch.Parse("B5")), first);
        var ringing = bell with { Envelope = new Adsr(0.002, ring, 0.0, 0.0) };
        ringing.Play(mix, Samples(rate, 0.075), Samples(rate, 0.27), Pitch.Frequency(Pitch.Parse("E6")), 1);
    });

    /// <summary>A fanfare: C major rising in four plucked notes, then the whole chord ringing out.</summary>
    public static AudioClip Congratulation(int rate) => Effect(SoundNames.Congratulation, rate, 1.0, CongratulationLufs, mix =>
    {
        var brass = new ToneVoice
        {
            Shape = Waveform.Pulse,
            PulseWidth = 0.5,
            Edge = 0.08,
            DetuneCents = [-6, 6],
            Envelope = new Adsr(0.006, 0.08, 0.55, 0.12),
            Cutoff = 1800,
            CutoffFromEnvelope = 2200,
        };
        string[] rising = ["C5", "E5", "G5"];
        for (var n = 0; n < rising.Length; n++)
            brass.Play(mix, Samples(rate, 0.1 * n), Samples(rate, 0.085), Pitch.Frequency(Pitch.Parse(rising[n])), 0.8f);

        var held = brass with { Envelope = new Adsr(0.008, 0.2, 0.6, 0.34) };
        var chordAt = Samples(rate, 0.3);
        var chordGate = Samples(rate, 0.3);
        held.Play(mix, chordAt, chordGate, Pitch.Frequency(Pitch.Parse("C6")), 1);
        foreach (var name in (string[])["C5", "E5", "G5"])
            held.Play(mix, chordAt, chordGate, Pitch.Frequency(Pitch.Parse(name)), 0.45f);
        var sparkle = new ToneVoice { Shape = Waveform.Sine, Envelope = Adsr.Hit(0.002, 0.25), Gain = 0.35f };
        sparkle.Play(mix, chordAt + Samples(rate, 0.05), 1, Pitch.Frequency(Pitch.Parse("G6")), 1);
        sparkle.Play(mix, chordAt + Samples(rate, 0.12), 1, Pitch.Frequency(Pitch.Parse("C7")), 0.8f);
    });

    /// <summary>A hit: a dull thump with a short buzzy "bonk" falling from E4 to C4 over it.</summary>
    public static AudioClip Hit(int rate) => Effect(SoundNames.Hit, rate, 0.3, HitLufs, mix =>
    {
        var thump = new ToneVoice
        {
            Shape = Waveform.Sine,
            BendSemitones = 12,
            BendTime = 0.02,
            Envelope = Adsr.Hit(0.002, 0.12),
            Gain = 0.8f,
        };
        thump.Play(mix, 0, 1, 110, 1);
        var bonk = new ToneVoice
        {
            Shape = Waveform.Pulse,
            PulseWidth = 0.35,
            Edge = 0.04,
            DetuneCents = [-12, 12],
            BendSemitones = 4,
            BendTime = 0.06,
            Envelope = new Adsr(0.003, 0.12, 0.3, 0.08),
            Cutoff = 900,
            CutoffFromEnvelope = 1600,
            Gain = 0.6f,
        };
        bonk.Play(mix, Samples(rate, 0.005), Samples(rate, 0.17), Pitch.Frequency(Pitch.Parse("C4")), 1);
        var grit = new NoiseVoice { Seed = 21, Envelope = Adsr.Hit(0.001, 0.05), HighCut = 3000, LowCut = 400, Gain = 0.35f };
        grit.Play(mix, 0, 1, 0, 1);
    });

    /// <summary>Game over: three soft notes sinking from G4 through E4 to C4, the last held and fading, a little detuned and sad.</summary>
    public static AudioClip GameOver(int rate) => Effect(SoundNames.GameOver, rate, 1.4, GameOverLufs, mix =>
    {
        var horn = new ToneVoice
        {
            Shape = Waveform.Pulse,
            PulseWidth = 0.5,
            Edge = 0.1,
            DetuneCents = [-8, 8],
            VibratoCents = 14,
            VibratoRate = 5.5,
            Envelope = new Adsr(0.02, 0.15, 0.6, 0.12),
            Cutoff = 900,
            CutoffFromEnvelope = 900,
        };
        string[] falling = ["G4", "E4"];
        for (var n = 0; n < falling.Length; n++)
            horn.Play(mix, Samples(rate, 0.25 * n), Samples(rate, 0.2), Pitch.Frequency(Pitch.Parse(falling[n])), 0.85f);
        var last = horn with { Envelope = new Adsr(0.02, 0.4, 0.5, 0.4) };
        last.Play(mix, Samples(rate, 0.5), Samples(rate, 0.45), Pitch.Frequency(Pitch.Parse("C4")), 1);
        var low = new ToneVoice { Shape = Waveform.Triangle, Envelope = new Adsr(0.03, 0.5, 0.4, 0.4), Cutoff = 400, Gain = 0.5f };
        low.Play(mix, Samples(rate, 0.5), Samples(rate, 0.45), Pitch.Frequency(Pitch.Parse("C3")), 1);
    });

    /// <summary>
    /// A clip of <paramref name="seconds"/> whose samples <paramref name="recipe"/> mixes, then levelled at
    /// <paramref name="lufs"/>, only when they are first wanted: its length is known at once, so a run that hears
    /// nothing (headless, muted) never makes them.
    /// </summary>
    private static AudioClip Effect(string name, int rate, double seconds, double lufs, Action<MixBuffer> recipe)
    {
        var length = Samples(rate, seconds);
        return new AudioClip(name, rate, 1, length, () =>
        {
            var mix = new MixBuffer(rate, length, loops: false);
            recipe(mix);
            return Mastering.Effect(rate, mix.Samples, lufs);
        });
    }

    private static int Samples(int rate, double seconds) => (int)Math.Round(seconds * rate);
}
