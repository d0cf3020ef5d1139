using Skyhop.Game.Rules;
using Skyhop.Game.Run;

namespace Skyhop.Game.Tests.Run;

/// <summary>The kinds' rows: their places on the slots' draws, and what each row holds for the rest of the run.</summary>
public class PlatformKindRowsTests
{
    /// <summary>The active slot's cases as the rules state them, in their order: the first that applies.</summary>
    private static int ActiveKindByTheRules(int e, int pack, bool traps)
    {
        if (e is >= 10 and <= 16 && pack != 0) return 1;
        if (e is >= 20 and <= 26 && pack != 0) return 2;
        if (e == 5 && pack != 0 && traps) return 3;
        return 0;
    }

    [Fact]
    public void Every_value_of_the_active_draw_gives_the_kind_the_stated_ranges_give_in_every_pack_and_theme()
    {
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
        var taken = new string?[size];
        foreach (var kind in PlatformKinds.All.Where(k => k.Odds.Draw == draw && !k.Odds.Rest))
        {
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
        Assert.Equal(
            [PlatformManager.Plain, PlatformManager.Crumbling, PlatformManager.Flashing, PlatformManager.Trap, PlatformManager.Gap, PlatformManager.False, PlatformManager.Spiked],
            new[] { PlatformKinds.Plain, PlatformKinds.Crumbling, PlatformKinds.Flashing, PlatformKinds.Trap, PlatformKinds.Gap, PlatformKinds.False, PlatformKinds.Spiked }.Select(k => k.Code));
        Assert.Null(PlatformKinds.Of(-1));
        Assert.Null(PlatformKinds.Of(PlatformKinds.All.Length));
    }
}
