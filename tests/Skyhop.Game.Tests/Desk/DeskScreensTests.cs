/*
 * Checks the desk screens through a running game: the statistics page, the first-time How to play
 * window, what a run and its coins add to the totals, reduced motion, the pause panel and the
 * volume range. Most tests seed a store or a PlayerSettings, start a GameHarness on it, let game
 * time pass, click or hop, and then read the scene or the statistics. The pause test drives a bare
 * GameHost with recording callbacks instead. Statistics are read through the static TheGame, so
 * after a relaunch the same call reads the new session.
 */
using Skyhop.Game.Effects;
using Skyhop.Game.Menu;
using Skyhop.Game.Scenes;
using Skyhop.Game.State;
using Skyhop.Game.Tests.Menu;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;
using static Skyhop.Game.Tests.Flow.Results;

namespace Skyhop.Game.Tests.Desk;

/// <summary>The statistics, the settings the effects read, and the pause panel's scene.</summary>
public sealed class DeskScreensTests
{
    [Fact]
    public void The_statistics_page_shows_the_numbers_of_a_seeded_store_and_the_last_scores_oldest_first()
    {
        var store = new InMemorySettingsStore();
        store.SetInt(StoredKeys.BestRecord, 212);
        // Two characters are opened here and the page counts 3 owned, so one is owned without a
        // key in the store.
        store.SetInt(StoredKeys.OpenedPlayer(3), 1);
        store.SetInt(StoredKeys.OpenedPlayer(9), 1);
        // Writes to the same store the harness is given below, so the counts must be made before
        // the game starts on it.
        var stats = new PlayStatistics(store);
        // 33 runs: the ring keeps the last 30 (scores 3 to 32). Score 10 was played at 75 %; score 1's 60 % went
        // with it when score 31 took its slot.
        for (var s = 0; s < 33; s++) stats.CountRun(s, s switch { 1 => 60, 10 => 75, _ => 100 });
        stats.CountCoins(40);
        // A negative amount is left out of the coins earned: the page shows 40, not 35.
        stats.CountCoins(-5);
        var g = new GameHarness(store: store, scene: SceneNames.Main);
        // Waits until the logo has gone, since the menu takes no input while it is covered.
        g.Seconds(MainManager.CloseLogoWait + 0.1f);

        Assert.True(g.Click("Statistics"));
        g.Frames();
        var view = g.Rt.FindObjectOfType<StatisticsView>()!;
        var shown = view.Shown!;
        // Platforms is the sum of all 33 scores, 0 + 1 + ... + 32 = 32 * 33 / 2 = 528, so it still
        // holds the runs the ring has dropped. Best is the stored 212, not the highest score
        // counted here, 32.
        Assert.Equal((33, 212, 528, 40, 3), (shown.Runs, shown.Best, shown.Platforms, shown.CoinsEarned, shown.CharactersOwned));
        Assert.Equal(Enumerable.Range(3, 30), shown.LastScores);
        Assert.Equal("528", view.PlatformsValue!.Text);
        Assert.Equal("3 of 16", view.CharactersValue!.Text);
        // The tallest bar is the best of the kept scores, the newest is marked.
        Assert.Equal(StatisticsPage.ChartHeight, view.Bars[29].GameObject.GetComponent<Skyhop.Platform.UI.RectTransform>()!.Size.Y, 2);
        Assert.Equal(StatisticsView.LatestColor, view.Bars[29].Color);
        Assert.False(Shown(view.NoRuns!.GameObject));
        Assert.Equal(Enumerable.Range(3, 30).Select(s => s == 10 ? 75 : 100), shown.LastSpeeds!);
        Assert.Equal("1 of these played slower: 75%", view.SpeedNote!.Text);
        // The bars start at score 3, so bar 7 is score 10, the one played at 75 %.
        Assert.Equal(StatisticsView.SlowColor, view.Bars[7].Color);
        // The chart says what its axes are.
        var texts = Skyhop.Game.Diagnostics.StateDump.Capture(g.Rt)["texts"]!.AsArray().Select(t => (string?)t!["text"]).ToList();
        Assert.Contains("score", texts);
        Assert.Contains("runs: oldest \u2192 newest", texts);
    }

    /// <summary>
    /// The window opens only for a player who is offered it and has not seen it; either flag alone
    /// keeps it shut.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void A_first_time_players_menu_opens_on_how_to_play_once_and_closing_it_leaves_the_menu(bool offered, bool seen, bool shown)
    {
        var settings = new PlayerSettings { OfferHowToPlay = offered, HowToPlaySeen = seen };
        var g = new GameHarness(scene: SceneNames.Main, settings: settings);
        g.Seconds(MainManager.CloseLogoWait + 0.1f);
        Assert.Equal(shown, g.Rt.Ui.FindControl("CloseHowToPlay") is not null);
        if (!shown) return;

        // Seen is set by showing the window, before it is closed, so a player who leaves without
        // closing it is not asked again.
        Assert.True(settings.HowToPlaySeen);
        Assert.True(g.Click("CloseHowToPlay"));
        g.Frames();
        // Closing must lead to the menu itself and not to a settings window left open behind.
        Assert.Null(g.Rt.Ui.FindControl("CloseSettings"));
        Assert.NotNull(g.Rt.Ui.FindControl("Play"));

        // The next menu does not ask again.
        g.Rt.LoadScene(SceneNames.Main);
        g.Seconds(MainManager.CloseLogoWait + 0.1f);
        Assert.Null(g.Rt.Ui.FindControl("CloseHowToPlay"));
    }

    [Fact]
    public void How_to_play_shows_a_picture_beside_every_platform_kinds_line_the_gap_an_empty_outline()
    {
        var g = new GameHarness(scene: SceneNames.Main, settings: new PlayerSettings { OfferHowToPlay = true });
        g.Seconds(MainManager.CloseLogoWait + 0.1f);
        // Collected rather than asserted one at a time, so a failure names every kind without a
        // picture.
        var missing = new List<string>();
        foreach (var kind in Skyhop.Game.Rules.PlatformKinds.All)
        {
            var row = "HowToPlayKind" + kind.Code;
            var picture = g.Rt.Find(row + "Picture0")?.GetComponent<Skyhop.Platform.UI.Image>();
            var line = g.Rt.Find(row + "Text")!.Transform.Position;
            // A picture counts only when it is enabled, has a sprite and is active in the
            // hierarchy; one that counts must also lie within 1 unit of its line's height.
            if (picture is not { Enabled: true, Sprite: not null } || !picture.GameObject.ActiveInHierarchy) missing.Add(kind.Name);
            else Assert.True(MathF.Abs(picture.Transform.Position.Y - line.Y) < 1f, kind.Name + "'s picture is not on its line");
        }

        Assert.True(missing.Count == 0, "no picture beside: " + string.Join(", ", missing));
        var gap = g.Rt.Find("HowToPlayKind" + Skyhop.Game.Run.PlatformManager.Gap + "Picture0")!.GetComponent<Skyhop.Platform.UI.Image>()!;
        Assert.Equal(Skyhop.Game.Art.DeskSprites.GapOutline, gap.Sprite!.Name);
    }

    [Fact]
    public void A_run_is_counted_once_with_its_score_and_coins_earned_are_counted_as_they_come()
    {
        var store = GameHarness.ReturningPlayer();
        var g = new GameHarness(seed: 3, store: store);
        g.Seconds(1.6f);
        g.HopSafely();
        g.HopSafely();
        var score = g.Player.NumberPlatform;
        // No health left ends the run; the frames after it let the run be closed and counted.
        g.Manager.health = 0f;
        g.Frames(30);
        var s = TheGame.Session.Statistics.Read(TheGame.GlobalData);
        Assert.Equal(1, s.Runs);
        Assert.Equal([score], s.LastScores);
        Assert.Equal(score, s.Platforms);
        // The run may have picked up coins of its own, so only the difference of 20 is checked.
        var before = s.CoinsEarned;
        TheGame.GlobalData.EarnCoins(20);
        Assert.Equal(before + 20, TheGame.Session.Statistics.Read(TheGame.GlobalData).CoinsEarned);
    }

    /// <summary>
    /// Neither ending goes through a game over, yet the run must enter the totals exactly once.
    /// </summary>
    [Theory]
    [InlineData("quit to menu")]
    [InlineData("window closed")]
    public void A_run_ended_mid_climb_counts_in_the_totals_as_it_does_for_the_best(string ending)
    {
        var store = GameHarness.ReturningPlayer();
        var g = new GameHarness(seed: 3, store: store);
        g.Seconds(1.6f);
        g.HopSafely();
        g.HopSafely();
        var score = g.Player.NumberPlatform;
        // With a score of 0 the comparisons of best and platforms below would hold even if nothing
        // had been counted.
        Assert.True(score > 0);
        if (ending == "quit to menu")
        {
            SkyhopGame.QuitToMenu(g.Rt);
            g.Seconds(1.5f);
        }
        else g = g.Relaunch(scene: SceneNames.Main);

        var s = TheGame.Session.Statistics.Read(TheGame.GlobalData);
        Assert.Equal(score, s.Best);
        Assert.Equal(1, s.Runs);
        Assert.Equal(score, s.Platforms);
        Assert.Equal([score], s.LastScores);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Reduced_motion_leaves_out_the_shake_and_the_flash_of_a_hit_but_not_its_minus_ten(bool reduced, bool moves)
    {
        var g = new GameHarness(seed: 3, settings: new PlayerSettings { ReducedMotion = reduced });
        g.Seconds(1.6f);
        g.HopSafely();
        var camera = g.Rt.MainCamera!.Transform;
        // The event is raised by hand, so no obstacle has to fall; after three frames the camera
        // is off its resting place only if the shake is allowed.
        g.Session.Events.RaiseHit();
        g.Frames(3);
        var fx = g.Rt.FindObjectOfType<RunEffects>()!;
        Assert.Equal(moves, camera.LocalPosition != Poses.CameraOffset);
        Assert.Equal(moves, Shown(fx.Flash!.GameObject));
        Assert.Contains(fx.Live, f => f.Kind == "Pop");
    }

    [Fact]
    public void The_pause_panel_starts_on_Resume_and_Escape_resumes_while_its_settings_window_closes_back_to_it()
    {
        var host = new GameHost(new RuntimeServices());
        var asked = new List<string>();
        // The callbacks only write down what was asked, so both the choice and its order can be
        // checked at the end.
        SkyhopGame.RegisterPause(host, GameHarness.Content, new PauseActions(() => asked.Add("resume"), () => asked.Add("menu")));
        host.Start(PauseScene.Name);
        // One step after each key, so it is handled before the next is pressed.
        void Press(Key k)
        {
            host.Runtime.Input.PressKey(k);
            host.Step(GameHost.HeadlessFrameTime);
        }

        host.Step(GameHost.HeadlessFrameTime);
        // The ring is on "Resume" at once, so the first Down already moves it.
        Assert.Equal("Resume", host.Runtime.Ui.RingedControl?.Name);
        Press(Key.Down);
        Assert.Equal("Settings", host.Runtime.Ui.FocusedControl!.Name);
        Press(Key.Enter);
        Assert.True(Shown(host.Runtime.Find("SettingsWindow")));
        Press(Key.Escape);
        Assert.True(Shown(host.Runtime.Find("PauseWindow")));
        // Back on the panel the focus is on "Resume" again; up from it wraps to "Quit to menu".
        Press(Key.Up);
        Press(Key.Enter);
        Press(Key.Escape);
        // Up and Enter gave "menu", the last Escape "resume". The earlier Escape closed only the
        // settings window: had it also resumed, "resume" would stand first.
        Assert.Equal(["menu", "resume"], asked);
    }

    /// <summary>
    /// Pairs of value set and value kept: below the range goes to 0, above it to 1, 0.123 is
    /// rounded to 0.12. NaN passes through a plain clamp, so it needs its own way to 0.
    /// </summary>
    public static TheoryData<float, float> Volumes => new() { { -1f, 0f }, { 0.123f, 0.12f }, { 7f, 1f }, { float.NaN, 0f } };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void A_volume_is_kept_in_range_to_the_hundredth(float set, float kept)
    {
        var s = new PlayerSettings { MusicVolume = set };
        Assert.Equal(kept, s.MusicVolume, 4);
    }
}
