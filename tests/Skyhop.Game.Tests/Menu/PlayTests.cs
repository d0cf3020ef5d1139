/*
 * Follows the "Play" button from the menu into a run and back: which character is played, when the
 * scene changes and what the cover blocks. Tests open the menu with MenuHarness.Open, click, then
 * let LeaveWait pass, because the scene changes only after that wait. The choice is read from the
 * menu's currentPlayer before the change and from TheGame.GlobalData.NumberLevel after it, as that
 * value carries the character into the run.
 */
using Skyhop.Game.Audio;
using Skyhop.Game.Flow;
using Skyhop.Game.Menu;
using Skyhop.Game.Scenes;
using Skyhop.Game.State;
using Skyhop.Platform.Rendering;

namespace Skyhop.Game.Tests.Menu;

public class PlayTests
{
    private static bool CoverShown(GameHarness g) => g.Menu().StartLogoAnimator!.GameObject.ActiveSelf;

    [Fact]
    public void Play_starts_a_run_with_the_selected_character_behind_the_cover()
    {
        var g = MenuHarness.Open(card: 0, unlocked: [3]);
        g.Arrows("Right", "Right", "Right");
        Assert.True(g.Click("Play"));
        Assert.True(CoverShown(g));

        // The two waits bracket LeaveWait: still in the menu 0.1 s before it ends, in the run 0.1
        // s after.
        g.Seconds(MainManager.LeaveWait - 0.1f);
        Assert.Equal(SceneNames.Main, g.Rt.ActiveSceneName);
        g.Seconds(0.2f);

        Assert.Equal(SceneNames.Game, g.Rt.ActiveSceneName);
        Assert.Equal(3, TheGame.GlobalData.NumberLevel);
        g.Frames();
        var picture = g.Player.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal("character_03", picture.Sprite!.Name);
        // Changing scenes must leave exactly one live music object, neither losing it nor adding a
        // second.
        Assert.Single(g.Rt.Objects, o => !o.IsDestroyed && o.GetComponent<MusicManager>() is not null);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(15)]
    public void Play_on_a_locked_character_does_nothing(int card)
    {
        var g = MenuHarness.Open(card: card);
        // The button does take the click; it is the menu that declines to leave, so no cover
        // appears.
        Assert.True(g.Click("Play"));
        Assert.False(CoverShown(g));
        g.Seconds(3f);

        Assert.Equal(SceneNames.Main, g.Rt.ActiveSceneName);
        Assert.Equal(card, TheGame.GlobalData.NumberLevel);
    }

    [Fact]
    public void With_only_the_first_character_unlocked_the_random_card_always_plays_it()
    {
        for (ulong seed = 1; seed <= 6; seed++)
        {
            var g = MenuHarness.Open(card: MainManager.RandomSlot, seed: seed);
            g.Click("Play");
            // The random card is replaced by a real character as soon as Play is clicked, before
            // the scene changes.
            Assert.Equal(0, g.Menu().currentPlayer);
            g.Seconds(MainManager.LeaveWait + 0.1f);
            Assert.Equal(SceneNames.Game, g.Rt.ActiveSceneName);
            Assert.Equal(0, TheGame.GlobalData.NumberLevel);
        }
    }

    [Fact]
    public void The_random_card_draws_once_among_the_unlocked_characters_and_can_land_on_each()
    {
        var picked = new HashSet<int>();
        for (ulong seed = 1; seed <= 24; seed++)
        {
            var g = MenuHarness.Open(card: MainManager.RandomSlot, unlocked: [4, 9], seed: seed);
            // Counted after opening, so that draws made while the menu starts are left out.
            var draws = g.Rt.Random.Draws;
            g.Click("Play");
            // Exactly one draw means the pick is made directly among the open characters. Drawing
            // again until an unlocked one comes up would fail for some seeds and shift later
            // random results.
            Assert.Equal(draws + 1, g.Rt.Random.Draws);
            var pick = g.Menu().currentPlayer;
            Assert.Contains(pick, new[] { 0, 4, 9 });
            picked.Add(pick);
            g.Seconds(MainManager.LeaveWait + 0.1f);
            Assert.Equal(pick, TheGame.GlobalData.NumberLevel);
        }

        // The seeds are fixed, so the outcome is repeatable; a change in how the draw maps to a
        // character may need other seeds to reach all three.
        Assert.Equal(new[] { 0, 4, 9 }, picked.Order());
    }

    [Fact]
    public void The_cover_takes_every_click_while_the_run_loads_so_the_pick_cannot_go_back_to_the_random_card()
    {
        var g = MenuHarness.Open(card: 0, unlocked: [2]);
        g.Arrows("Left");
        g.Click("Play");
        var pick = g.Menu().currentPlayer;

        // Click returns false when the button does not get the click, here because the cover lies
        // over it.
        Assert.False(g.Click("Right"));
        Assert.False(g.Click("Play"));
        Assert.Equal(pick, g.Menu().currentPlayer);
        g.Seconds(MainManager.LeaveWait);
        Assert.Equal(SceneNames.Game, g.Rt.ActiveSceneName);
        // The range leaves out -1, which would start a run with no actual character.
        Assert.InRange(TheGame.GlobalData.NumberLevel, 0, 15);
    }

    [Fact]
    public void The_arrows_are_covered_while_the_menu_uncovers_itself()
    {
        // Opened without the usual wait, so the cover is still up when the first click is tried.
        var g = MenuHarness.Open(card: 0, waitForCover: false);
        Assert.True(CoverShown(g));
        Assert.False(g.Click("Right"));
        g.Seconds(MainManager.CloseLogoWait);

        Assert.False(CoverShown(g));
        Assert.True(g.Click("Right"));
        Assert.Equal(1, g.Menu().currentPlayer);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, false, 0)]
    public void The_last_character_opens_and_loses_its_padlock_only_once_all_the_others_are_unlocked(bool full, bool playable, int opened)
    {
        // The flag is set before the menu starts, because the menu decides on character 15 while
        // opening.
        var g = MenuHarness.Open(card: 15, beforeStart: () => TheGame.GlobalData.FullOpenedPlayer = full);

        Assert.Equal(opened, TheGame.GlobalData.OpenedPlayer[15]);
        var padlock = g.Card(15).Transform.GetChild(0).GameObject;
        Assert.Equal("Lock", padlock.Name);
        Assert.Equal(!full, padlock.ActiveSelf);
        // This unlock is worked out from the flag and kept in memory, so no key is stored even
        // when the card is open.
        Assert.False(g.Store.HasKey(StoredKeys.OpenedPlayer(15)));

        g.Click("Play");
        g.Seconds(MainManager.LeaveWait + 0.1f);
        Assert.Equal(playable ? SceneNames.Game : SceneNames.Main, g.Rt.ActiveSceneName);
    }

    [Fact]
    public void Back_from_a_run_the_menu_opens_on_its_first_card_again_not_on_the_one_played()
    {
        var g = MenuHarness.Open(card: 0, unlocked: [6]);
        // Eleven steps: the first reaches -1, the second 15, and nine more go down from 15 to 6.
        g.Arrows("Left", "Left", "Left", "Left", "Left", "Left", "Left", "Left", "Left", "Left", "Left");
        Assert.Equal(6, g.Menu().currentPlayer);
        g.Click("Play");
        g.Seconds(MainManager.LeaveWait + 0.1f);
        Assert.Equal(6, TheGame.GlobalData.NumberLevel);

        g.Rt.FindObjectOfType<GameManager>()!.Button("MainMenu");
        // The run has its own LeaveWait, separate from the menu's.
        g.Seconds(GameManager.LeaveWait + 0.1f);

        Assert.Equal(SceneNames.Main, g.Rt.ActiveSceneName);
        // Both values must return to 0; a leftover 6 in the shared state would disagree with the
        // card shown.
        Assert.Equal(0, g.Menu().currentPlayer);
        Assert.Equal(0, TheGame.GlobalData.NumberLevel);
    }

    [Fact]
    public void The_menu_unlocks_the_first_character_before_loading_even_when_the_state_says_otherwise()
    {
        // Character 0 is locked in memory before the menu starts, so the 1 read next can come only
        // from the menu itself.
        var g = MenuHarness.Open(card: 0, beforeStart: () => TheGame.GlobalData.OpenedPlayer[0] = 0);
        Assert.Equal(1, TheGame.GlobalData.OpenedPlayer[0]);
        Assert.True(g.Click("Play"));
        g.Seconds(MainManager.LeaveWait + 0.1f);
        Assert.Equal(SceneNames.Game, g.Rt.ActiveSceneName);
    }
}
