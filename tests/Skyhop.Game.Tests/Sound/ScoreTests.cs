/*
 * Checks how written music becomes timed notes, on two levels. The first tests feed short melody
 * and rhythm strings to Score on a small fixed grid and compare exact notes or the refusal. The
 * later ones build the real run tunes and parts on MusicScore's grids and check bar coverage,
 * variety and whole-sample steps. Note steps count sixteenths from the start of the piece, so
 * dividing by the steps per bar gives a zero-based bar.
 */
using Skyhop.Game.Sound;

namespace Skyhop.Game.Tests.Sound;

public class ScoreTests
{
    private static readonly StepGrid Grid = new(32000, 100, bars: 4);

    [Fact]
    public void The_grid_puts_every_sixteenth_on_a_whole_sample()
    {
        // At 100 beats a minute a beat is 0.6 s and a sixteenth 0.15 s, which is 4800 samples at
        // 32000 Hz.
        Assert.Equal(4800, Grid.SamplesPerStep);
        Assert.Equal(4 * 16 * 4800, Grid.LengthInSamples);
    }

    [Fact]
    public void A_melody_fills_its_bars_in_order_and_skips_rests()
    {
        // Starting at bar 1 puts the first note on step 16. The rest makes no note but still takes
        // its four steps, so E5 lands on 24, and the second string opens the next bar at 32.
        var notes = Score.Melody(Grid, 1, "C5:4 -:4 E5:8", "G4:16");
        Assert.Equal(
            [new Note(16, 4, 72), new Note(24, 8, 76), new Note(32, 16, 67)],
            notes);
    }

    [Theory]
    [InlineData("C5:4 E5:4")]         // a bar too short
    [InlineData("C5:12 E5:8")]        // a bar too long
    [InlineData("C5 E5:12")]          // no length
    [InlineData("C5:0 E5:16")]        // an empty note
    [InlineData("Q5:4 E5:12")]        // no such note
    public void A_melody_that_does_not_fit_its_bar_is_refused_with_the_bar_named(string bar)
    {
        // The start bar counts from zero but the message counts from one, so bar 2 is reported as
        // "bar 3". The unknown note name is held only to the exception type.
        var error = Assert.Throws<FormatException>(() => Score.Melody(Grid, 2, bar));
        if (!bar.StartsWith('Q')) Assert.Contains("bar 3", error.Message);
    }

    [Fact]
    public void A_rhythm_repeats_every_bar_with_full_and_soft_hits()
    {
        var notes = Score.Rhythm(Grid, "x...o...........", 1, 2, pitch: 36);
        Assert.Equal(
            [new Note(16, 1, 36), new Note(20, 1, 36, Score.SoftHit), new Note(32, 1, 36), new Note(36, 1, 36, Score.SoftHit)],
            notes);
    }

    [Theory]
    [InlineData("x...")]
    [InlineData("x...y...........")]
    public void A_rhythm_that_is_not_one_mark_per_step_is_refused(string pattern) =>
        Assert.Throws<FormatException>(() => Score.Rhythm(Grid, pattern, 0, 1));

    [Fact]
    public void Both_tunes_fill_their_sections_and_both_tempos_put_every_sixteenth_on_a_whole_sample()
    {
        var grid = MusicScore.RunGrid(SoundBank.SampleRate);
        Assert.Equal(MusicScore.Bars, MusicScore.Progression.Length);
        Assert.Equal(MusicScore.Bars, MusicScore.SecondProgression.Length);
        Assert.Equal(MusicScore.Bars - 1, MusicScore.Tune(grid).Max(n => n.Step) / grid.StepsPerBar);
        // The second tune is placed after the first: its notes start in bar Bars and reach bar 2 *
        // Bars - 1.
        Assert.Equal(2 * MusicScore.Bars - 1, MusicScore.SecondTune(grid).Max(n => n.Step) / grid.StepsPerBar);
        Assert.Equal(MusicScore.Bars, MusicScore.SecondTune(grid).Min(n => n.Step) / grid.StepsPerBar);
        foreach (var g in new[] { grid, MusicScore.CalmGrid(SoundBank.SampleRate) })
            Assert.Equal(Math.Round(g.SamplesPerStep), g.SamplesPerStep);
    }

    public static TheoryData<string> RunParts => new(MusicTracks.RunPartNames);

    [Theory]
    [MemberData(nameof(RunParts))]
    public void No_run_part_plays_one_bar_pattern_all_the_way_through(string part)
    {
        var grid = MusicScore.RunGrid(SoundBank.SampleRate);
        var notes = MusicTracks.RunPart(grid, part);
        // A bar's pattern: its notes' steps within the bar, lengths, velocities, and which of the bar's pitches
        // (lowest first) each plays, so that the same figure over another chord counts as the same pattern.
        var patterns = notes.GroupBy(n => n.Step / grid.StepsPerBar).Select(bar =>
        {
            // Ranking pitches within the bar removes the chord: C E G and F A C both read as 0, 1,
            // 2.
            var pitches = bar.Select(n => n.Pitch).Distinct().Order().ToList();
            return string.Join(' ', bar.Select(n => $"{n.Step % grid.StepsPerBar}:{n.Length}:{pitches.IndexOf(n.Pitch)}:{n.Velocity}"));
        }).Distinct().Count();
        Assert.True(patterns >= 3, $"{part}: {patterns} bar patterns");
        Assert.Equal(2 * MusicScore.Bars - 1, notes.Max(n => n.Step) / grid.StepsPerBar);
    }
}
