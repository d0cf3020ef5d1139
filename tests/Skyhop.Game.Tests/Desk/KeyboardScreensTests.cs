/*
 * Plays the menu, the settings, the statistics and the results window by keys alone. Press sends
 * one key and lets frames pass; Reach walks the arrow targets from the starting control and
 * returns what it found beside what can be pressed, and the two sets must be equal for a screen to
 * be usable without a mouse. WithReplays puts a fake replay service in place before the scene
 * starts, so that the replay controls are there to be reached. The remaining tests follow Enter
 * and Escape through the quit question, the panels and the change of scene.
 */
using Skyhop.Game.Scenes;
using Skyhop.Game.Tests.Menu;
using Skyhop.Platform.Services;
using Skyhop.Platform.UI;
using static Skyhop.Game.Tests.Flow.Results;

namespace Skyhop.Game.Tests.Desk;

/// <summary>Every screen without a mouse: the focus order of each, and what Enter and Escape do there.</summary>
public sealed class KeyboardScreensTests
{
    private static void Press(GameHarness g, Key key, int frames = 1)
    {
        g.Rt.Input.PressKey(key);
        g.Frames(frames);
    }

    /// <summary>
    /// Every control the arrows reach from where the focus starts, each step to the nearest control that way; and
    /// every control of the scope that can be pressed now.
    /// </summary>
    private static (HashSet<string> Reached, HashSet<string> Pressable) Reach(GameHarness g)
    {
        // A key has to be used before the menu shows its focus; there this first Down only brings
        // up the ring and does not move it.
        Press(g, Key.Down);
        var scope = g.Rt.Ui.ActiveScope!;
        // On a panel that shows its ring at once the Down above has already moved, so the walk
        // starts from the scope's initial control where that can be pressed, and from the focused
        // one otherwise.
        var start = scope.Initial is { } i && UiSystem.CanPress(i) ? i : g.Rt.Ui.FocusedControl!;
        var seen = new HashSet<Button> { start };
        var todo = new Queue<Button>([start]);
        // Breadth-first over the four arrows, asking for targets without pressing keys, so the
        // game's focus stays put. Add is false for a control already seen, which ends the walk
        // though the arrows lead round in circles.
        while (todo.TryDequeue(out var at))
            foreach (var arrow in new[] { Key.Up, Key.Down, Key.Left, Key.Right })
                if (UiSystem.ArrowTarget(scope, at, arrow) is { } next && seen.Add(next)) todo.Enqueue(next);
        return (seen.Select(b => b.Name).ToHashSet(), scope.Controls.Where(UiSystem.CanPress).Select(b => b.Name).ToHashSet());
    }

    /// <summary>A host that keeps a best run and the last run's replay, so both controls are shown.</summary>
    private sealed class KeptReplays : Skyhop.Game.Services.IReplays
    {
        /// <summary>
        /// These two flags are what bring up the controls; the commands below do nothing, as the
        /// tests only look for the controls and never press them.
        /// </summary>
        public bool LastRunReady => true;
        public bool BestRunKept => true;
        public void WatchLastRun() { }
        public void WatchBestRun() { }
        public void SaveLastRun() { }
        public Skyhop.Game.Services.OfferedReplay? Offered => null;
        public void WatchOffered() { }
        public void RaceOffered() { }
        public void DismissOffer() { }
    }

    /// <summary>
    /// To be passed as beforeStart: the service must be among the resources before the screens are
    /// built.
    /// </summary>
    private static void WithReplays() => TheGame.Runtime.Resources.Add<Skyhop.Game.Services.IReplays>(new KeptReplays());

    [Fact]
    public void The_menu_starts_on_Play_the_arrows_reach_every_control_best_run_included_and_Enter_starts_the_run()
    {
        var g = MenuHarness.Open(beforeStart: WithReplays);
        var (reached, pressable) = Reach(g);
        // The whole list is spelled out, so a control added to the menu fails here until it is
        // named; the next line then asks that the arrows reach it.
        Assert.Equal(["BestRun", "DailyClimb", "Left", "Play", "Promo0", "Promo1", "Promo2", "Quit", "Right", "Settings", "Statistics"], pressable.Order());
        Assert.Equal(pressable.Order(), reached.Order());
        Assert.Equal("Play", g.Rt.Ui.FocusedControl!.Name);
        Press(g, Key.Enter);
        g.Seconds(1.5f);
        Assert.Equal(SceneNames.Game, g.Rt.ActiveSceneName);
    }

    [Fact]
    public void On_the_menu_the_arrows_go_to_the_nearest_control_that_way()
    {
        var g = MenuHarness.Open(beforeStart: WithReplays);
        var scope = g.Rt.Ui.ActiveScope!;
        Button B(string name) => Focus.FindButton(scope.Transform, name)!;
        Assert.Equal("Promo1", UiSystem.ArrowTarget(scope, B("Play"), Key.Down)?.Name);
        Assert.Equal("Statistics", UiSystem.ArrowTarget(scope, B("Left"), Key.Down)?.Name);
        Assert.Equal("Quit", UiSystem.ArrowTarget(scope, B("BestRun"), Key.Right)?.Name);
        // No target at all that way: the arrow gives null instead of going round to the other
        // side.
        Assert.Null(UiSystem.ArrowTarget(scope, B("Play"), Key.Right));
        Assert.Equal("Right", UiSystem.ArrowTarget(scope, B("Left"), Key.Right)?.Name);
        Assert.Equal("Settings", UiSystem.ArrowTarget(scope, B("Right"), Key.Down)?.Name);
    }

    [Fact]
    public void On_the_menu_left_and_right_turn_the_carousel_and_Escape_asks_before_quitting()
    {
        var g = MenuHarness.Open(unlocked: [1]);
        Press(g, Key.Right);
        Press(g, Key.Right);
        Press(g, Key.Left);
        // From character 0, two steps right and one left end on 1. Had the first Right only shown
        // the ring, as Down does, this would be 0.
        Assert.Equal(1, g.Menu().currentPlayer);
        Press(g, Key.Escape);
        Assert.False(g.HostControls.QuitRequested, "Escape quit without asking");
        Assert.Contains("Quit Skyhop?", Texts(g));
        Press(g, Key.Escape);
        Assert.True(g.HostControls.QuitRequested, "a second Escape did not quit");
    }

    [Theory]
    [InlineData(Key.Enter, true)]
    [InlineData(Key.Left, false)]
    [InlineData(Key.Down, false)]
    [InlineData(Key.Space, false)]
    public void The_quit_question_quits_on_Enter_and_stays_on_any_other_key(Key key, bool quits)
    {
        var g = MenuHarness.Open();
        Press(g, Key.Escape);
        Press(g, key);
        Assert.Equal(quits, g.HostControls.QuitRequested);
        // Once quitting has been asked for there is no menu left to check.
        if (quits) return;
        Assert.DoesNotContain("Quit Skyhop?", Texts(g));
        // The key that answers the question is used up by it: Left must not turn the carousel as
        // well.
        Assert.Equal(0, g.Menu().currentPlayer);
        // The keys must go back to the menu's own scope, or the arrows would be lost after the
        // question closes.
        Assert.Same(g.Rt.Find("MenuUI")!.GetComponent<FocusScope>(), g.Rt.Ui.ActiveScope);
    }

    [Fact]
    public void A_click_beside_the_quit_question_stays()
    {
        var g = MenuHarness.Open();
        Press(g, Key.Escape);
        Assert.True(g.Click("StayInGame"));
        g.Frames();
        Assert.False(g.HostControls.QuitRequested);
        Assert.DoesNotContain("Quit Skyhop?", Texts(g));
    }

    /// <summary>
    /// Reads the wording from the state dump, so the question is looked for as text on the screen
    /// and not by the name of its window.
    /// </summary>
    private static List<string?> Texts(GameHarness g) =>
        Skyhop.Game.Diagnostics.StateDump.Capture(g.Rt)["texts"]!.AsArray().Select(t => (string?)t!["text"]).ToList();

    [Fact]
    public void While_the_logo_covers_the_menu_no_key_turns_the_carousel_or_presses()
    {
        // Leaves the logo up, which the other tests wait out.
        var g = MenuHarness.Open(waitForCover: false);
        Press(g, Key.Right);
        Press(g, Key.Escape);
        Assert.Equal(0, g.Menu().currentPlayer);
        Assert.False(g.HostControls.QuitRequested);
    }

    [Fact]
    public void Settings_and_statistics_open_from_the_menu_take_the_keys_and_Escape_closes_them()
    {
        var g = MenuHarness.Open();
        Assert.True(g.Click("Settings"));
        g.Frames();
        // A panel that opens shows its focus at once: the first Down already moves.
        Assert.Equal("CloseSettings", g.Rt.Ui.RingedControl?.Name);
        var (reached, pressable) = Reach(g);
        // "ReadAloud" is not among them: no speech service was given to this harness, and the
        // switch cannot be pressed without one.
        Assert.Equal(["CloseSettings", "Controls", "Counters", "EffectsDown", "EffectsUp", "Fullscreen", "Ghosts", "HighContrast", "HowToPlay", "Language", "MusicDown", "MusicUp", "Mute", "ReducedMotion", "SpeedDown", "SpeedUp", "TextLarger", "TextSmaller"], pressable.Order());
        Assert.Equal(pressable.Order(), reached.Order());
        Press(g, Key.Escape);
        Assert.False(Shown(g.Rt.Find("SettingsWindow")));
        Assert.False(g.HostControls.QuitRequested);

        Assert.True(g.Click("Statistics"));
        g.Frames();
        // Enter closes the page without an arrow first, so its focus starts on the control that
        // closes it.
        Press(g, Key.Enter);
        Assert.False(Shown(g.Rt.Find("StatisticsWindow")));
        // The focus returns to "Play", not to the "Statistics" control that was clicked.
        Assert.Equal("Play", g.Rt.Ui.FocusedControl!.Name);
    }

    [Fact]
    public void The_results_window_rings_Restart_at_once_and_watch_replay_takes_the_focus()
    {
        var g = new GameHarness(seed: 3, store: GameHarness.ReturningPlayer(), beforeStart: WithReplays);
        Over(g);
        g.Frames(2);
        Assert.Equal("Restart", g.Rt.Ui.RingedControl?.Name);
        var (reached, pressable) = Reach(g);
        // Being pressable is checked by name, and the equal sets below then prove that the arrows
        // reach it too.
        Assert.Contains(ReplayControls.WatchControl, pressable);
        Assert.Equal(pressable.Order(), reached.Order());
    }

    [Fact]
    public void The_results_window_starts_on_Restart_and_Escape_leaves_for_the_menu()
    {
        var g = new GameHarness(seed: 3, store: GameHarness.ReturningPlayer());
        Over(g);
        Assert.Equal("Restart", g.Rt.Ui.ActiveScope?.Initial?.Name);
        Press(g, Key.Escape);
        g.Seconds(1.5f);
        Assert.Equal(SceneNames.Main, g.Rt.ActiveSceneName);
    }

    [Fact]
    public void While_the_results_window_comes_in_Enter_does_nothing_then_it_plays_again()
    {
        var g = new GameHarness(seed: 3, store: GameHarness.ReturningPlayer());
        Uncovered(g);
        g.Manager.GameOver();
        g.Frames();
        // Pressed while the window is still coming in, as by a player still hopping when the run
        // ends; the guard must swallow it.
        Press(g, Key.Enter);
        Assert.True(Shown(EntranceGuard(g)));
        // The count includes the first load, so 1 means no restart and the 2 below exactly one.
        Assert.Equal(1, g.Rt.Scenes.LoadCount);
        EnteredFully(g);
        Press(g, Key.Enter);
        g.Seconds(1.5f);
        Assert.Equal(2, g.Rt.Scenes.LoadCount);
        // The end of a run leaves the game paused; the new run must have cleared that.
        Assert.False(TheGame.GlobalData.IsPause);
    }
}
