/*
 * Plays the egg window of the results screen through its controls and checks each outcome in three
 * places: what is shown, what TheGame.GlobalData holds and what the store holds. InEggWindow seeds
 * a store, starts a game on it, ends the run and opens the window; Tap then presses one egg. The
 * first tap on an egg pays 150 coins and draws the character, and six more crack the egg, which is
 * why many tests tap seven times. Characters are numbered 0 to 15: 0 is owned from the start here
 * and 15 is not won from eggs.
 */
using System.Numerics;
using Skyhop.Game.Flow;
using Skyhop.Game.State;
using static Skyhop.Game.Tests.Flow.Results;

namespace Skyhop.Game.Tests.Flow;

public class EggsTests
{
    /// <summary>
    /// The store callback runs before the harness is built, because the game has to start with
    /// those values. The returned screen belongs to this run only; once Play or a scene load starts
    /// another, it has to be looked up again.
    /// </summary>
    private static (GameHarness G, GameOverManager Screen) InEggWindow(int coins = 200, ulong seed = 1, Action<Platform.Services.InMemorySettingsStore>? store = null)
    {
        var s = WaitingForCloud(coins);
        store?.Invoke(s);
        var g = new GameHarness(seed: seed, store: s);
        var screen = Over(g);
        OpenEggWindow(g);
        Assert.True(Shown(screen.OpenCharaterWindow));
        return (g, screen);
    }

    /// <summary>
    /// The egg number is zero-based and matches the index in EggShop.Eggs, so egg 1 is the second
    /// of three.
    /// </summary>
    private static void Tap(GameHarness g, int egg, int times = 1)
    {
        for (var i = 0; i < times; i++) Press(g, "SelectEgg" + egg);
    }

    [Fact]
    public void The_first_tap_buys_the_egg_and_wins_its_character_and_six_more_crack_it_open()
    {
        var (g, screen) = InEggWindow(coins: 200);
        // The draw count serves as a baseline: one more after the buying tap proves that the
        // character was picked then, with a single draw.
        var draws = g.Rt.Random.Draws;
        Tap(g, 1);

        // Paid and won in the frame of the tap: the payment and the character are stored together.
        Assert.Equal(draws + 1, g.Rt.Random.Draws);
        var k = screen.EggShop.Won;
        Assert.InRange(k, 1, 14);
        Assert.Equal(50, TheGame.GlobalData.Coin);
        Assert.Equal(50, g.Store.GetInt(StoredKeys.Coin));
        Assert.Equal(1, g.Store.GetInt(StoredKeys.OpenedPlayer(k)));
        Assert.False(Shown(screen.EggShop.BackButton));
        // The buying tap is not counted towards cracking, so the count is still 0 here and the
        // sixth tap after it opens the egg.
        Assert.Equal(0, screen.EggShop.Taps);
        g.Seconds(0.5f);
        Assert.False(Shown(screen.EggShop.Eggs[0]), "the other eggs leave the window");
        Assert.False(Shown(screen.EggShop.Eggs[2]));

        // The baseline is taken again after the half second of frames, so that the check below
        // covers only the cracking taps: they must not draw a second character.
        draws = g.Rt.Random.Draws;
        Tap(g, 1, 5);
        Assert.True(Shown(screen.EggShop.Eggs[1]));
        Assert.False(Shown(screen.EggShop.newCharaterObj), "the character stays hidden until the egg cracks");

        Tap(g, 1);
        Assert.Equal(draws, g.Rt.Random.Draws);
        Assert.Equal(k, screen.EggShop.Won);
        Assert.False(Shown(screen.EggShop.Eggs[1]));
        Assert.True(Shown(screen.EggShop.newCharaterObj));
        Assert.True(Shown(screen.EggShop.PlayOpenChar));
        Assert.False(Shown(screen.EggShop.TitleOpenCharater));
        Assert.False(Shown(screen.EggShop.priceOpenChar));
        // Cracking sets the count back to 0 instead of leaving it at six.
        Assert.Equal(0, screen.EggShop.Taps);
        Assert.Equal(1, TheGame.GlobalData.OpenedPlayer[k]);
        Assert.Equal(1, g.Store.GetInt(StoredKeys.OpenedPlayer(k)));
        // The character's picture is child 1 of the new character object; child 0 is the shine
        // that turns behind it.
        Assert.Same(screen.NewCharaterSprite[k], Sub(screen.EggShop.newCharaterObj!, 1).GetComponent<Platform.UI.Image>()!.Sprite);
        Assert.DoesNotContain(k, screen.EggShop.Locked);
        // Of the 14 characters an egg can yield (1 to 14), one has been won, which leaves 13.
        Assert.Equal(13, screen.EggShop.Locked.Count);
    }

    /// <summary>
    /// Reads the texts from a state dump of the whole runtime, so a match shows that the text
    /// exists there, not which label carries it.
    /// </summary>
    private static List<string?> Texts(GameHarness g) =>
        Skyhop.Game.Diagnostics.StateDump.Capture(g.Rt)["texts"]!.AsArray().Select(t => (string?)t!["text"]).ToList();

    [Fact]
    public void A_hatched_character_is_named_and_its_menu_card_says_new_until_it_is_first_played()
    {
        var (g, screen) = InEggWindow();
        Tap(g, 0, 7);
        var k = screen.EggShop.Won;
        Assert.Contains("You got " + Skyhop.Game.Scenes.MainScene.CardName(g.Rt, k) + "!", Texts(g));

        g.Rt.LoadScene(Skyhop.Game.Content.SceneNames.Main);
        g.Seconds(2f);
        Assert.Equal(Skyhop.Game.Content.SceneNames.Main, g.Rt.ActiveSceneName);
        var card = g.Rt.FindObjectOfType<Skyhop.Game.Menu.MainManager>()!.Players[k].GameObject;
        var badge = card.Transform.Find("NewBadge")!.GameObject;
        Assert.True(Shown(badge), "the new character's card carries no badge");
        // Exactly one card may carry the badge, so characters that are still locked, or owned from
        // the start, must not show it.
        Assert.Single(g.Rt.FindObjectOfType<Skyhop.Game.Menu.MainManager>()!.Players, p => Shown(p.Transform.Find("NewBadge")!.GameObject));

        // Played once, it is new no longer.
        g = g.Relaunch(scene: Skyhop.Game.Content.SceneNames.Game);
        // The character is chosen before the Game scene is loaded, so the run that starts is
        // played with k, and that run is what clears the badge. The relaunch replaced g, so
        // everything from here on goes through the new harness.
        TheGame.GlobalData.NumberLevel = k;
        g.Rt.LoadScene(Skyhop.Game.Content.SceneNames.Game);
        g.Seconds(0.5f);
        g.Rt.LoadScene(Skyhop.Game.Content.SceneNames.Main);
        g.Seconds(2f);
        Assert.False(Shown(g.Rt.FindObjectOfType<Skyhop.Game.Menu.MainManager>()!.Players[k].Transform.Find("NewBadge")!.GameObject));
    }

    [Fact]
    public void Play_starts_a_run_with_the_character_just_unlocked()
    {
        var (g, screen) = InEggWindow();
        Tap(g, 0, 7);
        var k = screen.EggShop.Won;
        Press(g, "Play");
        g.Seconds(1.25f);

        Assert.Equal(k, TheGame.GlobalData.NumberLevel);
        // A different screen object proves that Play really began a new run, so the sprite is
        // compared through the new screen.
        Assert.NotSame(screen, Screen(g));
        g.Frames();
        Assert.Same(Screen(g).NewCharaterSprite[k], g.Player.Transform.GetChild(0).GameObject.GetComponent<Platform.Rendering.SpriteRenderer>()!.Sprite);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(14)]
    [InlineData(1)]
    public void With_one_character_left_the_egg_always_yields_it_and_the_offer_is_gone_next_time(int last)
    {
        // Several seeds are tried, since a single one could give the expected character by luck of
        // the draw.
        for (ulong seed = 1; seed <= 3; seed++)
        {
            var (g, screen) = InEggWindow(seed: seed, store: s => StoreUnlockedAllBut(s, last, 15));
            Tap(g, 2, 7);
            Assert.Equal(last, screen.EggShop.Won);
            // The flag turns true although character 15 is still locked: it tells that eggs have
            // nothing left to give, not that all 16 are owned.
            Assert.True(TheGame.GlobalData.FullOpenedPlayer, "refreshed by the frame of the last tap");
            Assert.Equal(0, TheGame.GlobalData.OpenedPlayer[15]);

            Press(g, "Play");
            g.Seconds(1.3f);
            var next = Over(g);
            Assert.False(Shown(next.CountCharater));
        }
    }

    [Fact]
    public void With_only_the_dragon_locked_no_egg_is_sold()
    {
        // The dragon never comes out of an egg; taking 150 coins here would buy nothing.
        var (g, screen) = InEggWindow(coins: 400, store: s => StoreUnlockedAllBut(s, 15));
        // With nothing to win, the taps must leave coins, store and random draws alike untouched;
        // a changed draw count would shift later random results.
        var draws = g.Rt.Random.Draws;
        Tap(g, 1, 7);

        Assert.Equal(400, TheGame.GlobalData.Coin);
        Assert.Equal(400, g.Store.GetInt(StoredKeys.Coin));
        Assert.Equal(0, TheGame.GlobalData.OpenedPlayer[15]);
        Assert.Equal(0, g.Store.GetInt(StoredKeys.OpenedPlayer(15)));
        Assert.Equal(draws, g.Rt.Random.Draws);
        Assert.True(Shown(screen.EggShop.BackButton), "the way back stays");
        Assert.True(TheGame.GlobalData.FullOpenedPlayer);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Only_the_very_first_egg_shows_the_hint(int eggsBoughtBefore, bool hint)
    {
        // The stored value works as a flag: 0 shows the hint and becomes 1 with the purchase,
        // while 1 shows no hint and stays 1.
        var (g, screen) = InEggWindow(store: s => s.SetInt(StoredKeys.IsRealFirstEgg, eggsBoughtBefore));
        Tap(g, 0);

        Assert.Equal(hint, Shown(screen.EggShop.EggTutorial));
        Assert.Equal(1, TheGame.GlobalData.IsRealFirstEgg);
        Assert.Equal(1, g.Store.GetInt(StoredKeys.IsRealFirstEgg));
        Tap(g, 0, 6);
        Assert.False(Shown(screen.EggShop.EggTutorial));
    }

    [Fact]
    public void Three_hundred_coins_buy_one_egg_per_results_screen()
    {
        var (g, screen) = InEggWindow(coins: 300);
        Tap(g, 0, 7);
        g.Seconds(0.5f);

        Assert.Equal(150, TheGame.GlobalData.Coin);
        Assert.Equal(150, g.Store.GetInt(StoredKeys.Coin));
        // The 150 coins left would pay for a second egg, so it is the missing controls, not the
        // price, that prevent another purchase. With the way back gone too, Play remains.
        for (var i = 0; i < screen.EggShop.Eggs.Length; i++) Assert.Null(g.Rt.Ui.FindControl("SelectEgg" + i));
        Assert.Null(g.Rt.Ui.FindControl("BackInGameOver"));
        Assert.NotNull(g.Rt.Ui.FindControl("Play"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_game_left_between_purchase_and_crack_keeps_both_the_payment_and_the_character(int taps)
    {
        // One tap only buys; four taps buy and add three towards the crack. Either way 180 - 150
        // leaves 30 coins, and the character is already decided.
        var (g, screen) = InEggWindow(coins: 180);
        Tap(g, 1, taps);
        var k = screen.EggShop.Won;
        g.Host.Quit();
        // The second harness shares nothing with the first but the store, so what it loads is what
        // was saved before the quit.
        var again = new GameHarness(store: g.Store);
        again.Frames();

        Assert.Equal(30, TheGame.GlobalData.Coin);
        Assert.Equal([0, k], Enumerable.Range(0, 16).Where(i => TheGame.GlobalData.OpenedPlayer[i] == 1));
        Assert.Equal(1, again.Store.GetInt(StoredKeys.OpenedPlayer(k)));
    }

    [Theory]
    [InlineData(-320f, -330f)]
    [InlineData(0f, -330f)]
    [InlineData(400f, 700f)]
    [InlineData(0f, -20f)]
    public void The_bought_egg_comes_to_rest_at_the_centre_and_is_left_there(float x, float y)
    {
        var (g, screen) = InEggWindow();
        var egg = screen.EggShop.Eggs[1];
        // The egg is moved before the tap so that it travels from different sides and distances;
        // the last case already starts at the resting point (0, -20) and must still finish.
        egg.Transform.LocalPosition = new Vector2(x, y);
        Tap(g, 1);
        Assert.True(g.Host.StepUntil(() => screen.EggShop.MovingEgg is null, 240), "the egg arrived");

        var rest = egg.Transform.LocalPosition;
        Assert.True(Vector2.Distance(rest, new Vector2(0, -20)) < 1e-5f, $"rests at {rest}");
        // Moving the egg away after its arrival shows that nothing pulls it back: the position
        // must stay exactly as set for ten frames.
        egg.Transform.LocalPosition = new Vector2(5, 5);
        g.Frames(10);
        Assert.Equal(new Vector2(5, 5), egg.Transform.LocalPosition);
    }

    [Fact]
    public void The_shine_behind_the_new_character_turns_a_degree_a_frame()
    {
        var (g, screen) = InEggWindow();
        var shine = Sub(screen.EggShop.newCharaterObj!, 0).Transform;
        var before = shine.LocalRotation;
        // The turn is counted in frames, not seconds: 30 frames add 30 degrees, compared to three
        // decimals. No egg has been tapped, so it does not depend on a purchase.
        g.Frames(30);
        Assert.Equal(before + 30f, shine.LocalRotation, 3);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void An_egg_number_outside_the_window_s_eggs_is_refused_before_and_after_buying(int num)
    {
        var (g, screen) = InEggWindow(coins: 200);
        Assert.Equal(3, screen.EggShop.Eggs.Length);
        var draws = g.Rt.Random.Draws;
        // SelectEgg is called directly because no control carries such a number. The valid ones
        // are 0 to 2, so -1 and 3 lie just outside and the other two are the extremes of int.
        screen.SelectEgg(num);
        g.Frames();
        Assert.Equal(200, TheGame.GlobalData.Coin);
        Assert.Equal(200, g.Store.GetInt(StoredKeys.Coin));
        Assert.Equal(draws, g.Rt.Random.Draws);
        Assert.Equal(14, screen.EggShop.Locked.Count);
        Assert.True(Shown(screen.EggShop.BackButton));
        Assert.Null(screen.EggShop.MovingEgg);

        // Bought: taps of no egg count for nothing.
        Tap(g, 1);
        // The calls are as many as TapsToCrack, so if they were counted, the bought egg would show
        // progress; instead the count stays 0 and the egg stays whole.
        for (var i = 0; i < EggShop.TapsToCrack; i++) screen.SelectEgg(num);
        g.Frames();
        Assert.Equal(0, screen.EggShop.Taps);
        Assert.Equal(50, TheGame.GlobalData.Coin);
        Assert.True(Shown(screen.EggShop.Eggs[1]));
        Assert.False(Shown(screen.EggShop.newCharaterObj));
    }
}
