/*
 * Checks the menu's card names, padlocks, locked-card answer and promotion icon by running the
 * real scene and reading its objects. Each test opens its own menu through MenuHarness.Open, acts
 * by clicking or by changing TheGame.GlobalData, then advances frames or seconds before it looks
 * again. Objects are found by name ("Lock", "Name", "Promo1"), so renaming one in the scene breaks
 * these tests.
 */
using Skyhop.Game.Menu;
using Skyhop.Game.Rules;
using Skyhop.Game.Scenes;
using Skyhop.Game.State;
using Skyhop.Platform.Core;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Tests.Menu;

/// <summary>What the carousel's cards tell the player: a name on each, a padlock on the locked ones, an answer to "Play" on one.</summary>
public class CardsTests
{
    private static GameObject Hint(GameHarness g) => g.Rt.FindObjectOfType<LockedAnswer>()!.Hint!;

    private static GameObject Padlock(GameHarness g, int i) => g.Card(i).Transform.Find("Lock")!.GameObject;

    [Fact]
    public void Every_card_shows_its_characters_name()
    {
        var g = MenuHarness.Open();
        for (var i = 0; i < Characters.Count; i++)
        {
            var name = g.Card(i).Transform.Find("Name")!.GameObject.GetComponent<Label>()!;
            var creature = Characters.Of(i)!.Creature;
            // Only the first letter is raised; the rest must match the rule table's spelling
            // exactly.
            Assert.Equal(char.ToUpperInvariant(creature[0]) + creature[1..], name.Text);
            Assert.True(name.GameObject.ActiveInHierarchy);
        }
    }

    [Fact]
    public void Every_locked_card_wears_a_padlock_which_goes_when_its_character_is_unlocked()
    {
        var g = MenuHarness.Open(unlocked: [3, 9]);
        // Card 0 is expected open though it is not in the unlocked list, because the menu unlocks
        // the first character itself.
        for (var i = 0; i < Characters.Count; i++)
            Assert.True(Padlock(g, i).ActiveSelf == (i is not (0 or 3 or 9)), $"card {i}'s padlock");

        // An egg opened elsewhere (the results screen) unlocks a character: its card loses the padlock.
        TheGame.GlobalData.OpenedPlayer[7] = 1;
        // The padlock follows the state only when a frame runs. Card 8 is checked too, to show
        // that just the changed card reacts.
        g.Frames();
        Assert.False(Padlock(g, 7).ActiveSelf);
        Assert.True(Padlock(g, 8).ActiveSelf);
    }

    [Fact]
    public void Play_on_a_locked_card_shakes_it_and_says_how_to_unlock_it_for_a_moment_and_nothing_else()
    {
        var g = MenuHarness.Open(card: 5);
        Assert.False(Hint(g).ActiveSelf);
        Assert.True(g.Click("Play"));
        g.Frames(3);

        Assert.True(Hint(g).ActiveInHierarchy);
        Assert.Equal("Open an egg to unlock", Hint(g).Transform.Find("LockedHintText")!.GameObject.GetComponent<Label>()!.Text);
        // Three frames in, the shake must have turned card 5 away from zero, while its neighbour
        // stays still.
        Assert.NotEqual(0f, g.Card(5).Transform.LocalRotation);
        Assert.Equal(0f, g.Card(4).Transform.LocalRotation);

        g.Seconds(LockedAnswer.ShakeTime);
        Assert.Equal(0f, g.Card(5).Transform.LocalRotation);
        Assert.True(Hint(g).ActiveSelf, "the hint stays a while after the shake");
        g.Seconds(LockedAnswer.HintTime);
        Assert.False(Hint(g).ActiveSelf);
        Assert.Equal(SceneNames.Main, g.Rt.ActiveSceneName);
        Assert.Equal(0, g.Store.GetInt(StoredKeys.OpenedPlayer(5), 0));
    }

    [Fact]
    public void Asked_again_while_it_shows_the_hint_stays_its_full_time_from_the_second_ask()
    {
        var g = MenuHarness.Open(card: 5);
        g.Click("Play");
        // The check falls 0.3 s past HintTime counted from the first ask but only 0.6 s after the
        // second, so it fails if the second ask does not restart the time.
        g.Seconds(LockedAnswer.HintTime - 0.3f);
        g.Click("Play");
        g.Seconds(0.6f);
        Assert.True(Hint(g).ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(MainManager.RandomSlot)]
    public void Play_on_a_card_that_plays_shows_no_hint(int card)
    {
        var g = MenuHarness.Open(card: card);
        g.Click("Play");
        g.Frames(3);
        Assert.False(Hint(g).ActiveSelf);
    }

    [Fact]
    public void A_promotion_icon_answers_a_click_with_a_bounce_and_settles()
    {
        var g = MenuHarness.Open();
        var icon = g.Rt.Find("Promo1")!.Transform;
        Assert.True(g.Click("Promo1"));
        g.Frames(4);
        Assert.NotEqual(1f, icon.LocalScale.X);
        g.Seconds(PressBounce.Time + 0.05f);
        // Exact equality: the bounce must end on 1 itself, not merely close to it.
        Assert.Equal(1f, icon.LocalScale.X);
    }
}
