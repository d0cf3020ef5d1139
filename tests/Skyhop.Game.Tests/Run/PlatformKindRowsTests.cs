/*
 * Checks the table of platform kinds in PlatformKinds three ways: which draw value gives which
 * kind, what each row holds, and how each kind's step behaves. The draw tests compare the active
 * slot with a second statement of the rules in ActiveKindByTheRules, and check that no two kinds
 * claim the same value. The step tests run a kind's Step against Body, a hand-set platform that
 * records crumbling and stopping, so no scene or host is needed. Kinds() holds the expected row
 * for each code, and one theory reads it by row number.
 */
using Skyhop.Tests;
using Skyhop.Game.Rules;
using Skyhop.Game.Run;

namespace Skyhop.Game.Tests.Run;

/// <summary>The kinds' rows: their places on the slots' draws, and what each row holds for the rest of the run.</summary>
public class PlatformKindRowsTests
{
    /// <summary>The active slot's cases as the rules state them, in their order: the first that applies.</summary>
    private static int ActiveKindByTheRules(int e, int pack, bool traps)
    {
        // Both ranges include their ends, so each covers seven values. For example, 12 gives 1 in
        // pack 57 but 0 in pack 0, where every value falls through to 0.
        if (e is >= 10 and <= 16 && pack != 0) return 1;
        if (e is >= 20 and <= 26 && pack != 0) return 2;
        if (e == 5 && pack != 0 && traps) return 3;
        return 0;
    }

    [Fact]
    public void Every_value_of_the_active_draw_gives_the_kind_the_stated_ranges_give_in_every_pack_and_theme()
    {
        // ActiveSlot is told only whether the pack is 0, so packs 1 and 57 must give the same
        // kinds.
        foreach (var pack in new[] { 0, 1, 57 })
            foreach (var traps in new[] { false, true })
                for (var e = 0; e < PlatformKinds.ActiveDraw; e++)
                    Assert.True(ActiveKindByTheRules(e, pack, traps) == PlatformKinds.ActiveSlot(e, pack == 0, traps).Code, $"e {e}, pack {pack}, traps {traps}");
    }

    [Fact]
    public void Every_value_of_the_passive_draw_gives_code_4_plus_the_value()
    {
        for (var r = 0; r < PlatformKinds.PassiveDraw; r++) Assert.Equal(r + 4, PlatformKinds.PassiveSlot(r).Code);
    }

    [Theory]
    [InlineData(SlotDraw.Active, PlatformKinds.ActiveDraw)]
    [InlineData(SlotDraw.Passive, PlatformKinds.PassiveDraw)]
    public void The_places_on_a_draw_do_not_overlap_and_lie_within_it(SlotDraw draw, int size)
    {
        // One cell for each value of the draw, holding the name of the kind that took it, or null
        // while it is free.
        var taken = new string?[size];
        foreach (var kind in PlatformKinds.All.Where(k => k.Odds.Draw == draw && !k.Odds.Rest))
        {
            // The end is exclusive: From 10 with Weight 7 takes 10 to 16. Checking the bounds
            // first keeps the loop below from indexing outside the array.
            Assert.True(kind.Odds.From >= 0 && kind.Odds.Weight > 0 && kind.Odds.From + kind.Odds.Weight <= size, kind.Name);
            for (var v = kind.Odds.From; v < kind.Odds.From + kind.Odds.Weight; v++)
            {
                Assert.True(taken[v] is null, $"{kind.Name} and {taken[v]} both take {v}");
                taken[v] = kind.Name;
            }
        }

        // The passive draw has no rest: each of its values is some kind's.
        if (draw == SlotDraw.Passive) Assert.All(taken, name => Assert.NotNull(name));
    }

    [Fact]
    public void Each_row_is_at_the_index_of_its_code_and_the_named_codes_are_the_rows()
    {
        for (var i = 0; i < PlatformKinds.All.Length; i++) Assert.Equal(i, PlatformKinds.All[i].Code);
        // Codes are compared pair by pair, so both lists must name the kinds in the same order.
        Assert.Equal(
            [PlatformManager.Plain, PlatformManager.Crumbling, PlatformManager.Flashing, PlatformManager.Trap, PlatformManager.Gap, PlatformManager.False, PlatformManager.Spiked],
            new[] { PlatformKinds.Plain, PlatformKinds.Crumbling, PlatformKinds.Flashing, PlatformKinds.Trap, PlatformKinds.Gap, PlatformKinds.False, PlatformKinds.Spiked }.Select(k => k.Code));
        // The indexes just outside either end of the table must give null, not throw.
        Assert.Null(PlatformKinds.Of(-1));
        Assert.Null(PlatformKinds.Of(PlatformKinds.All.Length));
    }

    /// <summary>A platform as a kind's step sees it, with every reading settable.</summary>
    private sealed class Body : IPlatformBody
    {
        public bool IsActive { get; set; }

        public bool IsUsed { get; set; }

        public float Timer { get; set; } = 0.8f;

        public bool FadingIn { get; set; }

        public bool HasLook { get; set; } = true;

        public float Alpha { get; set; } = 1f;

        public float FrameTime { get; set; } = 0.1f;

        public float? JawDistance { get; set; }

        /// <summary>
        /// No jaw distance counts as open, and so does exactly 0.5; 0.49 is closed.
        /// </summary>
        public bool JawOpen => JawDistance is not { } d || d >= 0.5f;

        /// <summary>
        /// A count rather than a flag, so that crumbling twice would show.
        /// </summary>
        public int Crumbled { get; private set; }

        /// <summary>
        /// Only records the call: a test can still step the body afterwards.
        /// </summary>
        public bool Stopped { get; private set; }

        public void Crumble() => Crumbled++;

        public void StopStepping() => Stopped = true;
    }

    /// <summary>
    /// The seven kinds as the rules describe them: whether the step runs from creation, solid and stopped after one
    /// step on a fresh platform (trap: its jaw 1 unit away), the landing's death look, marked used, deadly even when
    /// solid, breaking away, the mission counter a landing counts for, and what the generator puts on it.
    /// </summary>
    public static TheoryData<int, bool, bool, bool, DeathLook, bool, bool, bool, MissionCounter?, Dressing> Kinds() => new()
    {
        { 0, false, true, true, DeathLook.Spikes, false, false, false, null, Dressing.Pickup },
        { 1, false, true, false, DeathLook.Cloud, true, false, false, MissionCounter.CrumblingPlatforms, Dressing.None },
        { 2, true, true, false, DeathLook.Cloud, false, false, false, MissionCounter.FlashingPlatforms, Dressing.None },
        { 3, false, true, false, DeathLook.Cloud, false, false, false, null, Dressing.Trap },
        { 4, false, false, true, DeathLook.Cloud, false, false, false, null, Dressing.None },
        { 5, false, false, true, DeathLook.Cloud, false, true, true, null, Dressing.None },
        { 6, false, false, false, DeathLook.Spikes, false, false, false, null, Dressing.None },
    };

    /// <summary>
    /// The theory receives row numbers, and the test looks its row up in Kinds() again.
    /// </summary>
    public static TheoryData<int> KindRows => CaseRows.Numbers(Kinds());

    [Theory]
    [MemberData(nameof(KindRows))]
    public void Each_kind_steps_lands_counts_and_is_dressed_as_the_rules_say(int row)
    {
        // Columns are read by position and cast, so a change to their order or types in Kinds()
        // must be repeated here. The counter in column 8 may be null.
        var c = CaseRows.Row(Kinds(), row);
        var (code, fromCreation, solid, stopped, death) = ((int)c[0]!, (bool)c[1]!, (bool)c[2]!, (bool)c[3]!, (DeathLook)c[4]!);
        var (markedUsed, alwaysDeadly, breaks, counts, dressing) = ((bool)c[5]!, (bool)c[6]!, (bool)c[7]!, (MissionCounter?)c[8], (Dressing)c[9]!);
        var kind = PlatformKinds.Of(code)!;
        // Only the trap gets a jaw, open at 1 unit. The body starts inactive, so a solid result
        // has to come from the step.
        var body = new Body { JawDistance = code == 3 ? 1f : null };
        kind.Step.Step(body);
        Assert.Equal(solid, body.IsActive);
        Assert.Equal(stopped, body.Stopped);
        Assert.Equal(0, body.Crumbled);
        Assert.Equal(fromCreation, kind.Step.StepsFromCreation);
        Assert.Equal(death, kind.Death);
        Assert.Equal(markedUsed, kind.MarkedUsed);
        Assert.Equal(alwaysDeadly, kind.AlwaysDeadly);
        Assert.Equal(breaks, kind.Breaks);
        Assert.Equal(counts, kind.Counts);
        Assert.Equal(dressing, kind.Dressing);
    }

    [Fact]
    public void A_used_crumbling_platform_holds_while_its_time_lasts_then_crumbles_once_and_stops()
    {
        // With frames of 0.1, the first step leaves 0.05. The second starts with that remainder
        // and must still hold; the third lets go.
        var body = new Body { IsUsed = true, Timer = 0.15f };
        PlatformKinds.Crumbling.Step.Step(body);
        Assert.True(body.IsActive);
        Assert.Equal(0.05f, body.Timer, 4);
        PlatformKinds.Crumbling.Step.Step(body);
        Assert.True(body.IsActive);
        PlatformKinds.Crumbling.Step.Step(body);
        Assert.False(body.IsActive);
        Assert.Equal(1, body.Crumbled);
        Assert.True(body.Stopped);
    }

    /// <summary>
    /// The two cases sit on either side of the limit, which itself counts as solid.
    /// </summary>
    [Theory]
    [InlineData(0.49f, false)]
    [InlineData(0.5f, true)]
    public void A_trap_platform_is_solid_unless_the_jaw_is_within_half_a_unit(float distance, bool solid)
    {
        var body = new Body { JawDistance = distance };
        PlatformKinds.Trap.Step.Step(body);
        Assert.Equal(solid, body.IsActive);
        // The trap has to go on stepping, because whether it is solid depends on the jaw's
        // distance at each step.
        Assert.False(body.Stopped);
    }

    [Fact]
    public void Plain_and_trap_platforms_share_a_picture_a_gap_has_none_and_a_crumbling_one_shows_its_material()
    {
        for (var t = 0; t < 22; t++)
        {
            Assert.Equal(PlatformKinds.Plain.SpriteOf(t), PlatformKinds.Trap.SpriteOf(t));
            Assert.Null(PlatformKinds.Gap.SpriteOf(t));
            // The name must be a single digit from 1 to 9, so null or "10" would fail.
            Assert.Matches("^[1-9]$", PlatformKinds.Crumbling.SpriteOf(t));
            // The trap is left out because it repeats the plain picture, and the gap because it
            // has none; the other five must all differ.
            var shown = new[] { PlatformKinds.Plain, PlatformKinds.Crumbling, PlatformKinds.Flashing, PlatformKinds.False, PlatformKinds.Spiked }
                .Select(k => k.SpriteOf(t)).ToList();
            Assert.Equal(shown.Count, shown.Distinct().Count());
        }
    }
}
