/*
 * Checks what the results screen offers after a run and what its controls do: score lines, egg
 * offer, ads, free cloud and bonus level. A test seeds the store, ends the run with Over or
 * OverByStandingStill, then sends commands through real clicks or straight to the screen's Button
 * method. Windows change behind the logo overlay, so several tests look just before and just after
 * the moment of change. Values in TheGame are what the game holds in memory and values in g.Store
 * are what it has saved; where both are checked, both must have changed.
 */
using Skyhop.Game.Flow;
using Skyhop.Game.State;
using Skyhop.Platform.Animation;
using static Skyhop.Game.Tests.Flow.Results;

namespace Skyhop.Game.Tests.Flow;

public class ResultsScreenTests
{
    [Fact]
    public void A_run_that_ends_by_standing_still_shows_score_best_and_the_mission()
    {
        var g = new GameHarness(seed: 7, store: WaitingForCloud());
        var screen = OverByStandingStill(g);

        Assert.True(Shown(screen.GameObject));
        // The single hop counts as one platform, and WaitingForCloud stores no BestRecord, so a
        // score of 1 is already a new best.
        Assert.Equal("Score: 1", screen.RoundScoreTitle!.Text);
        Assert.Equal("NEW BEST: 1", screen.BestScoreTitle!.Text);
        Assert.True(Shown(screen.Mission));
        Assert.Equal("Jump 99 platforms", g.Player.MissionText!.Text);
        Assert.True(Shown(screen.FreeCloud));
        Assert.False(Shown(screen.BonusLevel), "no mission was completed, so no bonus level is offered");
    }

    /// <summary>
    /// The price is 150, so 149 coins leave 1 missing and 0 leave 150. With enough coins the
    /// missing amount is hidden and its text is not checked.
    /// </summary>
    [Theory]
    [InlineData(149, false, "1")]
    [InlineData(150, true, null)]
    [InlineData(0, false, "150")]
    public void The_offer_shows_the_egg_control_only_with_150_coins_and_otherwise_what_is_missing(int coins, bool canBuy, string? missing)
    {
        var g = new GameHarness(store: WaitingForCloud(coins));
        var screen = Over(g);
        var offer = screen.CountCharater!;

        // The offer's children are told apart by index: 0 and 3 show when the price can be paid, 2
        // when it cannot, 1 in both cases. Reordering them breaks these checks.
        Assert.Equal(canBuy, Shown(Sub(offer, 0)));
        Assert.True(Shown(Sub(offer, 1)));
        Assert.Equal(!canBuy, Shown(Sub(offer, 2)));
        Assert.Equal(canBuy, Shown(Sub(offer, 3)));
        if (missing is not null) Assert.Equal(missing, screen.CountToUnlockCharacterTitle!.Text);

        // The command itself is refused below the price, whichever control sends it.
        screen.Button("OpenCharacter");
        // This is the wait OpenEggWindow uses to get past the transition, so a window still hidden
        // now was refused and is not merely late.
        g.Seconds(3.4f);
        Assert.Equal(canBuy, Shown(screen.OpenCharaterWindow));
    }

    [Fact]
    public void Coins_won_while_the_screen_is_open_switch_the_offer_at_the_next_frame()
    {
        var g = new GameHarness(store: WaitingForCloud(149));
        var screen = Over(g);
        // Only the value in memory changes and no command is sent, so the screen has to notice the
        // coins by itself.
        TheGame.GlobalData.Coin = 150;
        g.Frames();
        Assert.True(Shown(Sub(screen.CountCharater!, 0)));
        Assert.False(Shown(Sub(screen.CountCharater!, 2)));
        Assert.Equal("1", screen.CountToUnlockCharacterTitle!.Text); // keeps its last text
    }

    [Fact]
    public void Every_fourth_results_screen_of_the_process_shows_an_interstitial()
    {
        var ads = new ScriptedAds();
        var g = new GameHarness(store: WaitingForCloud(), ads: ads);
        var shownOn = new List<int>();
        for (var screen = 1; screen <= 12; screen++)
        {
            // Taking the count before each Over ties an interstitial to the screen that showed it.
            // The game's own count of screens has to survive the scene load that each Restart
            // brings.
            var before = ads.Interstitials;
            Over(g);
            if (ads.Interstitials > before) shownOn.Add(screen);
            Press(g, "Restart");
            g.Seconds(1.3f);
        }

        Assert.Equal([4, 8, 12], shownOn);
        Assert.Equal(3, g.Log.Lines.Count(l => l == "show one inter"));
    }

    [Fact]
    public void The_video_offer_follows_the_availability_of_a_video_frame_by_frame()
    {
        var ads = new ScriptedAds();
        var g = new GameHarness(store: WaitingForCloud(), ads: ads);
        var screen = Over(g);
        Assert.False(Shown(screen.VideoADS));

        ads.IsRewardedVideoAvailable = true;
        g.Frames();
        Assert.True(Shown(screen.VideoADS));

        Press(g, "ShowRewardedVideo");
        // ScriptedAds holds the callback until it is called here. The reward of 20 on top of the
        // store's 50 coins gives 70, and it must be in memory and in the store before another
        // frame runs.
        ads.PendingVideos.Single()(true);
        Assert.Equal(70, TheGame.GlobalData.Coin);
        Assert.Equal(70, g.Store.GetInt(StoredKeys.Coin));

        ads.IsRewardedVideoAvailable = false;
        g.Frames();
        Assert.False(Shown(screen.VideoADS));
    }

    [Theory]
    [InlineData(1, 0, false, true)] // a ticket, never a cloud opened: the cloud is the only way on
    [InlineData(1, 1, true, false)] // a ticket, a cloud opened before: the controls keep their state
    [InlineData(0, 0, true, false)] // no ticket
    public void With_a_first_ticket_the_cloud_is_highlighted_and_restart_and_shop_are_disabled(int tickets, int cloudOpenedBefore, bool interactive, bool highlighted)
    {
        var store = WaitingForCloud(200);
        store.SetInt(StoredKeys.IsRealFirstCloud, cloudOpenedBefore);
        // WaitingForCloud has already stored zero tickets, so only the cases with a ticket need a
        // write.
        if (tickets == 1) store.SetInt(StoredKeys.PinataTickets, 1);
        var g = new GameHarness(store: store);
        var screen = Over(g);

        Assert.Equal(interactive, screen.RestartButton!.Interactable);
        Assert.Equal(interactive, screen.ShopButton!.Interactable);
        var glow = Sub(screen.FreeCloud!, 0).GetComponent<Animator>()!;
        // Without the highlight the glow's animator plays no clip, which is why null is expected.
        Assert.Equal(highlighted ? "shadowCloud" : null, glow.Current?.Name);
        // The click comes last because one that goes through starts the restart and leaves this
        // screen.
        Assert.Equal(interactive, g.Click("Restart"));
    }

    [Fact]
    public void The_first_cloud_keeps_restart_and_shop_disabled_after_it_was_opened()
    {
        var store = WaitingForCloud(200);
        store.SetInt(StoredKeys.PinataTickets, 1);
        store.SetInt(StoredKeys.IsRealFirstCloud, 0);
        var g = new GameHarness(store: store);
        var screen = Over(g);
        OpenCloud(g);
        Assert.False(g.Click("CloseCloud"), "the hint lets only the cloud be tapped");
        for (var i = 0; i < 5; i++) Press(g, "ClickToCloud");
        g.Seconds(5f);
        Press(g, "ClickToCloud");
        Press(g, "CloseCloud");

        // The ticket is spent by now, yet this screen keeps both controls disabled, so MainMenu
        // has to remain usable or the player would be stuck.
        Assert.False(screen.RestartButton!.Interactable);
        Assert.False(screen.ShopButton!.Interactable);
        Assert.True(g.Click("MainMenu"), "the menu is still a way out");
    }

    [Fact]
    public void Opening_the_free_pinata_spends_the_ticket_when_the_cloud_opens_and_starts_the_next_wait()
    {
        // A fresh installation: the first-launch ticket, no cloud ever opened.
        var g = new GameHarness();
        g.Clock.Set(new DateTime(2026, 1, 5, 10, 20, 15));
        var screen = Over(g);
        Press(g, "OpenFreePinata");

        Assert.True(screen.CloudTutorial!.ActiveSelf, "the hint is set up before the cloud opens");
        Assert.True(Shown(LogoOverlay(g)));
        // This flag is stored at the press itself, ahead of the ticket, which is spent only when
        // the window opens.
        Assert.Equal(1, g.Store.GetInt(StoredKeys.IsRealFirstCloud));
        // The checks at 1.15 s and 1.25 s stand on either side of the switch. The ticket and the
        // window must change together, so that a ticket is not gone while the cloud is still
        // closed.
        g.Seconds(1.15f);
        Assert.Equal(1, TheGame.GlobalData.PinataTickets);
        Assert.False(Shown(screen.FreePinataWindow));

        g.Seconds(0.1f);
        Assert.True(Shown(screen.FreePinataWindow));
        Assert.Equal(0, TheGame.GlobalData.PinataTickets);
        Assert.Equal(0, g.Store.GetInt(StoredKeys.PinataTickets));
        Assert.Equal(0, g.Store.GetInt(StoredKeys.CountOpenCloud));
        Assert.Equal(1, g.Store.GetInt(StoredKeys.CloudComplite));
        // The next wait is 5 minutes long here: 10:20 on the clock becomes 10:25 in the store,
        // with the hour unchanged.
        Assert.Equal(25, g.Store.GetInt(StoredKeys.CurrentFreePinataMinute));
        Assert.Equal(10, g.Store.GetInt(StoredKeys.CurrentFreePinataHour));

        g.Seconds(1.5f);
        Assert.False(Shown(LogoOverlay(g)));
    }

    [Fact]
    public void Without_a_ticket_the_cloud_does_nothing()
    {
        var g = new GameHarness(store: WaitingForCloud());
        var screen = Over(g);
        // Taken after Over, because ending a run writes to the store itself. From here on the
        // refused command must write nothing.
        var writes = g.Store.WriteCount;
        // The click does fire, so it is the command behind it that turns the player away and not a
        // greyed control.
        Assert.True(g.Click("OpenFreePinata"));
        g.Seconds(3f);

        Assert.False(Shown(screen.FreePinataWindow));
        Assert.False(Shown(LogoOverlay(g)));
        Assert.Equal(2, TheGame.GlobalData.CountOpenCloud);
        Assert.Equal(writes, g.Store.WriteCount);
    }

    /// <summary>
    /// Names must match exactly, in case and in spaces. Restart is the name of a control on this
    /// screen, but the screen's own Button method does not act on it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("openCharacter")]
    [InlineData("Restart")]
    [InlineData("Play ")]
    public void Other_command_names_do_nothing(string? name)
    {
        // With 500 coins the egg could be paid for, so openCharacter can fail only by its name and
        // not by the price.
        var g = new GameHarness(store: WaitingForCloud(500));
        var screen = Over(g);
        screen.Button(name);
        g.Seconds(3.5f);

        Assert.False(Shown(LogoOverlay(g)));
        Assert.False(Shown(screen.OpenCharaterWindow));
        Assert.Equal("Game", g.Rt.ActiveSceneName);
        // A restart would load the Game scene again under the same name; only the same screen
        // instance proves that nothing was reloaded.
        Assert.Same(screen, Screen(g));
    }

    [Fact]
    public void Back_from_the_egg_window_returns_to_the_results_behind_the_logo()
    {
        var g = new GameHarness(store: WaitingForCloud(200));
        var screen = Over(g);
        OpenEggWindow(g);
        Assert.True(Shown(screen.OpenCharaterWindow));

        Press(g, "BackInGameOver");
        // The window is still there at 1.15 s and gone by 1.2 s, while the logo stays up for
        // longer, so the swap happens out of sight.
        g.Seconds(1.15f);
        Assert.True(Shown(screen.OpenCharaterWindow));
        g.Seconds(0.05f);
        Assert.False(Shown(screen.OpenCharaterWindow));
        Assert.True(Shown(LogoOverlay(g)));
        g.Seconds(1.35f);
        Assert.False(Shown(LogoOverlay(g)));
        // Looking into the egg window and going back costs nothing.
        Assert.Equal(200, TheGame.GlobalData.Coin);
    }

    [Fact]
    public void The_bonus_level_is_offered_after_a_mission_and_only_until_the_bonus_run_ends()
    {
        var g = new GameHarness(store: WaitingForCloud());
        // The offer hangs on this flag, so the test sets it directly instead of playing a mission
        // to its end.
        TheGame.Session.OpenedBonus = true;
        var screen = Over(g);
        Assert.True(Shown(screen.BonusLevel));

        Press(g, "OpenBonusLevel");
        g.Seconds(1.15f);
        Assert.False(TheGame.GlobalData.BonusLevelActive);
        g.Seconds(0.1f);
        Assert.True(TheGame.GlobalData.BonusLevelActive);
        Assert.True(TheGame.Session.OpenedBonus, "entering the bonus level leaves the offer set");

        // Ends the bonus run, which was played in a newly loaded scene with a results screen of
        // its own. Ending it is what clears the flag; entering it did not.
        var bonusRun = Over(g);
        Assert.NotSame(screen, bonusRun);
        Assert.False(TheGame.Session.OpenedBonus);
        Assert.False(Shown(bonusRun.BonusLevel));
    }
}
