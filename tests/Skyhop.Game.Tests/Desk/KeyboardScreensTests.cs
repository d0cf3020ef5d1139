using Skyhop.Game.Scenes;
using Skyhop.Game.Tests.Menu;
using Skyhop.Platform.Services;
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

    /// <summary>The focus order shown by pressing Down round the whole screen once.</summary>
    private static List<string> FocusRound(GameHarness g)
    {
        Press(g, Key.Down);
        var first = g.Rt.Ui.FocusedControl!.Name;
        var names = new List<string> { first };
        for (var i = 0; i < 20; i++)
        {
            Press(g, Key.Down);
            var name = g.Rt.Ui.FocusedControl!.Name;
            if (name == first) break;
            names.Add(name);
        }

        return names;
    }

    [Fact]
    public void The_menu_starts_on_Play_its_order_covers_every_control_and_Enter_starts_the_run()
    {
        var g = MenuHarness.Open();
        Assert.Equal(["Play", "Left", "Right", "Statistics", "Settings", "DailyClimb", "Promo0", "Promo1", "Promo2", "Quit"], FocusRound(g));
        Assert.Equal("Play", g.Rt.Ui.FocusedControl!.Name);
        Press(g, Key.Enter);
        g.Seconds(1.5f);
        Assert.Equal(SceneNames.Game, g.Rt.ActiveSceneName);
    }

    [Fact]
    public void On_the_menu_left_and_right_turn_the_carousel_and_Escape_quits_without_asking()
    {
        var g = MenuHarness.Open(unlocked: [1]);
        Press(g, Key.Right);
        Press(g, Key.Right);
        Press(g, Key.Left);
        Assert.Equal(1, g.Menu().currentPlayer);
        Assert.False(g.HostControls.QuitRequested);
        Press(g, Key.Escape);
        Assert.True(g.HostControls.QuitRequested);
    }

    [Fact]
    public void While_the_logo_covers_the_menu_no_key_turns_the_carousel_or_presses()
    {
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
        Assert.Equal(["CloseSettings", "MusicDown", "MusicUp", "EffectsDown", "EffectsUp", "SpeedDown", "SpeedUp", "TextSmaller", "TextLarger", "Mute", "Fullscreen", "ReducedMotion", "Counters", "Ghosts", "HighContrast", "Language", "HowToPlay", "Controls"], FocusRound(g));
        Press(g, Key.Down);
        Press(g, Key.Enter);
        Assert.Equal(Skyhop.Platform.Services.PlayerSettings.DefaultMusicVolume - 0.1f, g.Settings.MusicVolume, 3);
        Press(g, Key.Escape);
        Assert.False(Shown(g.Rt.Find("SettingsWindow")));
        Assert.False(g.HostControls.QuitRequested);

        Assert.True(g.Click("Statistics"));
        g.Frames();
        Press(g, Key.Enter);
        Assert.False(Shown(g.Rt.Find("StatisticsWindow")));
        Assert.Equal("Play", g.Rt.Ui.FocusedControl!.Name);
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
        Press(g, Key.Enter);
        Assert.True(Shown(EntranceGuard(g)));
        Assert.Equal(1, g.Rt.Scenes.LoadCount);
        EnteredFully(g);
        Press(g, Key.Enter);
        g.Seconds(1.5f);
        Assert.Equal(2, g.Rt.Scenes.LoadCount);
        Assert.False(TheGame.GlobalData.IsPause);
    }
}
