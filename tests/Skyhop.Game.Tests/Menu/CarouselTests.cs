/*
 * Checks the menu's card carousel together with the coin and best-score titles beside it. Most
 * tests open the menu on a chosen card through MenuHarness, press arrows, let the movement settle
 * and then read positions, scales and colours. The layout they expect follows one rule: card i
 * rests at (i - selected) times the spacing, and the random card counts as slot -1, just left of
 * card 0.
 */
using System.Numerics;
using Skyhop.Game.Menu;
using Skyhop.Game.State;
using Skyhop.Platform.Mathematics;

namespace Skyhop.Game.Tests.Menu;

public class CarouselTests
{
    /// <summary>
    /// The selection runs through 17 values, -1 for the random card and then 0 to 15. From 3, five
    /// steps left give 2, 1, 0, -1, 15; from 14, three steps right give 15, -1, 0.
    /// </summary>
    [Theory]
    [InlineData(0, "Left", -1)]
    [InlineData(0, "Left Left", 15)]
    [InlineData(15, "Right", -1)]
    [InlineData(15, "Right Right", 0)]
    [InlineData(7, "Right Left Left", 6)]
    [InlineData(3, "Left Left Left Left Left", 15)]
    [InlineData(14, "Right Right Right", 0)]
    public void The_arrows_step_through_the_random_card_and_the_sixteen_characters_and_wrap(int start, string arrows, int selected)
    {
        var g = MenuHarness.Open(card: start);
        g.Arrows(arrows.Split(' '));

        Assert.Equal(selected, g.Menu().currentPlayer);
        // The game's state has to follow the menu's own selection, including -1 for the random
        // card.
        Assert.Equal(selected, TheGame.GlobalData.NumberLevel);
    }

    /// <summary>
    /// Directions are matched exactly, so a lower-case "left" does nothing, and neither does an
    /// empty one.
    /// </summary>
    [Theory]
    [InlineData("Up")]
    [InlineData("left")]
    [InlineData("")]
    public void Any_other_direction_leaves_the_selection(string dir)
    {
        var g = MenuHarness.Open(card: 4);
        g.Menu().ArrowManager(dir);
        Assert.Equal(4, g.Menu().currentPlayer);
    }

    [Fact]
    public void The_selected_card_sits_enlarged_in_the_middle_and_the_others_line_up_350_apart()
    {
        var g = MenuHarness.Open(card: 5, unlocked: [5]);
        g.Settle();

        for (var i = 0; i < 16; i++)
        {
            // With card 5 selected, card 4 rests at -350, card 6 at 350 and card 0 at -1750, which
            // puts the random card at -2100.
            AssertNear(new Vector2((i - 5) * MainManager.CardSpacing, 0), g.CardPosition(i));
            AssertNear(new Vector2(i == 5 ? 1.8f : 1f), g.Card(i).Transform.LocalScale);
        }

        var menu = g.Menu();
        AssertNear(new Vector2(-6 * MainManager.CardSpacing, 0), menu.RandomCube!.Transform.LocalPosition);
        AssertNear(Vector2.One, menu.RandomCube.Transform.LocalScale);
        AssertNear(Vector2.One, menu.SunShine!.Transform.LocalScale);
    }

    [Fact]
    public void With_the_random_card_selected_every_card_moves_one_slot_right_and_the_random_card_takes_the_middle()
    {
        // One step left from 0 selects -1, so the offset i - selected becomes i + 1 and card 0
        // rests at 350.
        var g = MenuHarness.Open(card: 0);
        g.Arrows("Left");
        g.Settle();

        for (var i = 0; i < 16; i++)
        {
            AssertNear(new Vector2((i + 1) * MainManager.CardSpacing, 0), g.CardPosition(i));
            AssertNear(Vector2.One, g.Card(i).Transform.LocalScale);
        }

        var menu = g.Menu();
        AssertNear(Vector2.Zero, menu.RandomCube!.Transform.LocalPosition);
        AssertNear(new Vector2(1.8f), menu.RandomCube.Transform.LocalScale);
        AssertNear(Vector2.One, menu.SunShine!.Transform.LocalScale);
    }

    [Fact]
    public void The_random_card_follows_card_0_frame_by_frame_while_it_slides()
    {
        var g = MenuHarness.Open(card: 8);
        g.Settle();
        g.Arrows("Right");
        for (var f = 0; f < 10; f++)
        {
            g.Frames();
            var first = g.CardPosition(0);
            // Compared exactly and after every frame: a random card eased on its own, or placed
            // from last frame's position, would fail while card 0 is still moving.
            Assert.Equal(new Vector2(first.X - MainManager.CardSpacing, first.Y), g.Menu().RandomCube!.Transform.LocalPosition);
        }
    }

    [Fact]
    public void Locked_cards_turn_to_silhouettes_at_once_and_unlocked_ones_fade_to_white_or_light_grey()
    {
        var g = MenuHarness.Open(card: 2, unlocked: [2, 6], waitForCover: false);

        // After one frame locked cards are silhouettes, without any fade.
        for (var i = 0; i < 16; i++)
            if (i is not (0 or 2 or 6))
                Assert.Equal(MainManager.Locked, g.CardImage(i).Color);

        g.Settle();
        AssertNear(Color.White, g.CardImage(2).Color);
        // The shade for an opened but unselected card is held to a range, not one value. Card 0
        // must share it although it is not in the unlocked list, since it counts as open from the
        // start.
        var grey = g.CardImage(6).Color;
        Assert.InRange(grey.R, 0.6f, 0.95f);
        Assert.Equal(grey.R, grey.G);
        Assert.Equal(1f, grey.A, 3);
        AssertNear(grey, g.CardImage(0).Color);
        Assert.Equal(MainManager.Locked, g.CardImage(9).Color);
    }

    [Fact]
    public void The_glow_shrinks_away_behind_a_locked_card_and_comes_back_for_an_unlocked_one()
    {
        var g = MenuHarness.Open(card: 0);
        g.Settle();
        var glow = g.Menu().SunShine!.Transform;
        AssertNear(Vector2.One, glow.LocalScale);

        g.Arrows("Right");
        g.Settle();
        AssertNear(Vector2.Zero, glow.LocalScale);
        // Being locked removes only the glow; the selected card is still enlarged.
        AssertNear(new Vector2(1.8f), g.Card(1).Transform.LocalScale);

        g.Arrows("Left");
        g.Settle();
        AssertNear(Vector2.One, glow.LocalScale);
    }

    /// <summary>
    /// The limit itself counts as arriving, while a normal 1/60 s frame must leave the cards short
    /// of their targets.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(1f / 15f, true)]
    [InlineData(1f / 60f, false)]
    public void A_frame_of_a_fifteenth_of_a_second_or_more_moves_the_carousel_to_its_targets_in_one_step(float dt, bool arrives)
    {
        var g = MenuHarness.Open(card: 3);
        g.Settle();
        g.Menu().ArrowManager("Right");
        g.Frames(1, dt);

        // Uses exact equality with no tolerance, so a single card that is slightly off makes this
        // false. Card 4 is the new middle after one step from 3.
        var exact = true;
        for (var i = 0; i < 16; i++)
            exact &= g.CardPosition(i) == new Vector2((i - 4) * MainManager.CardSpacing, 0);
        exact &= g.Card(4).Transform.LocalScale == new Vector2(1.8f) && g.Card(3).Transform.LocalScale == Vector2.One;
        Assert.Equal(arrives, exact);
    }

    [Fact]
    public void The_coin_count_and_the_best_score_come_from_the_store_and_a_stored_zero_is_kept()
    {
        // An empty store shows 50 coins, so the stored 0 below must come out as "0" and not fall
        // back to that default.
        var fresh = MenuHarness.Open();
        Assert.Equal("50", fresh.Menu().CoinTitle!.Text);

        var store = new Platform.Services.InMemorySettingsStore();
        store.SetInt(StoredKeys.Coin, 0);
        store.SetInt(StoredKeys.BestRecord, 42);
        store.SetInt(StoredKeys.PinataTickets, 1);
        var loaded = new GameHarness(store: store, scene: SceneNames.Main);
        loaded.Frames();

        Assert.Equal(0, TheGame.GlobalData.Coin);
        Assert.Equal(1, TheGame.GlobalData.PinataTickets);
        Assert.Equal("0", loaded.Menu().CoinTitle!.Text);
        Assert.Equal("Best: 42", loaded.Menu().BestTitle!.Text);
    }

    [Fact]
    public void Looking_through_the_menu_writes_nothing_to_the_store()
    {
        var g = MenuHarness.Open(card: 0, unlocked: [4]);
        // Copied now, to be compared after the browsing. The write count is checked as well
        // because rewriting an equal value would leave the contents unchanged.
        var before = g.Store.Snapshot().ToArray();
        var writes = g.Store.WriteCount;
        // Passes locked cards 1 and 2, returns over 0 and ends on the random card.
        g.Arrows("Right", "Right", "Left", "Left", "Left");
        g.Settle();

        Assert.Equal(writes, g.Store.WriteCount);
        Assert.Equal(before, g.Store.Snapshot().ToArray());
        Assert.False(g.Store.HasKey(StoredKeys.OpenedPlayer(0)));
    }

    /// <summary>
    /// Allows a distance of 0.01, because eased values come close to their targets without having
    /// to equal them.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, was {actual}");
    }

    /// <summary>
    /// Sums the differences of the four channels, so the 0.01 is shared between them.
    /// </summary>
    private static void AssertNear(Color expected, Color actual)
    {
        var d = MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B) + MathF.Abs(expected.A - actual.A);
        Assert.True(d < 0.01f, $"expected {expected}, was {actual}");
    }
}
