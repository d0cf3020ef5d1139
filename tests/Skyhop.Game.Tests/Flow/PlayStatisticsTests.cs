/*
 * Checks the analytics reports of a play session by running a GameHarness and comparing the
 * recorded lines with exact strings. Starting a run reports the screen and the character and
 * raises the session's run count, while quitting the host adds four closing figures. Some tests
 * play real frames and restarts, others write the counters in TheGame.Session by hand. Those
 * writes must come after the first frame, which itself counts a run, and before Quit, which reads
 * them.
 */
using Skyhop.Game.Scenes;
using Skyhop.Game.Services;
using Skyhop.Game.State;

namespace Skyhop.Game.Tests.Flow;

public sealed class PlayStatisticsTests
{
    private static void Restart(GameHarness g)
    {
        // Zero health ends the run on the next frame. The 1.6 s let the results window come in so
        // that Restart takes the click, and the last 1.3 s outlast the scene reload.
        g.Manager.health = 0f;
        g.Frames();
        g.Seconds(1.6f);
        Assert.True(g.Click("Restart"));
        g.Seconds(1.3f);
    }

    [Fact]
    public void A_run_reports_its_screen_then_the_character_and_counts_one_run()
    {
        var g = new GameHarness(character: 7);
        g.Frames();

        Assert.Equal(["screen Game", "event Statistics|Players|7|1"], g.Analytics.Reports);
        Assert.Equal(1, TheGame.Session.CountGameSession);
    }

    [Fact]
    public void The_menu_reports_only_its_screen()
    {
        var g = new GameHarness(scene: SceneNames.Main);
        g.Frames();

        Assert.Equal(["screen Main"], g.Analytics.Reports);
        Assert.Equal(0, TheGame.Session.CountGameSession);
    }

    [Fact]
    public void Every_run_of_the_process_is_counted()
    {
        // A returning player is needed here: a fresh store brings a first ticket, and with that
        // the results screen disables Restart.
        var g = new GameHarness(store: GameHarness.ReturningPlayer(), character: 2);
        g.Frames();
        Restart(g);
        Restart(g);

        Assert.Equal(3, TheGame.Session.CountGameSession);
        Assert.Equal(3, g.Analytics.Reports.Count(r => r == "event Statistics|Players|2|1"));
    }

    /// <summary>
    /// Integer division cuts toward zero: 7 / 2 gives 3, and -7 / 2 gives -3 where rounding down
    /// would give -4.
    /// </summary>
    [Theory]
    [InlineData(7, 2, 3)]
    [InlineData(0, 1, 0)]
    [InlineData(11, 4, 2)]
    [InlineData(-7, 2, -3)]
    public void At_quit_the_average_is_the_integer_quotient_of_platforms_by_runs(int platforms, int runs, int average)
    {
        var g = new GameHarness();
        g.Frames();
        TheGame.Session.CountPlatformsGame = platforms;
        TheGame.Session.CountGameSession = runs;
        TheGame.Session.CountVideoAds = 2;
        TheGame.GlobalData.BestRecord = 42;

        g.Host.Quit();

        // Skip(2) drops the screen and character reports that the first frame of the run sent.
        Assert.Equal([
            $"event Statistics|Average value platforms|{average}|1",
            "event Statistics|Max platforms|42|1",
            $"event Statistics|Count session on game|{runs}|1",
            "event Statistics|Count rewarded Video|2|1",
        ], g.Analytics.Reports.Skip(2));
    }

    /// <summary>
    /// The menu starts no run, so the divisor is zero. The quit must still send its four figures,
    /// with 0 for the average.
    /// </summary>
    [Fact]
    public void A_quit_with_no_run_counted_sends_zero_as_the_average()
    {
        var g = new GameHarness(scene: SceneNames.Main, store: StoreWithBest(12));
        g.Frames();
        TheGame.Session.CountVideoAds = 1;

        g.Host.Quit();

        Assert.Equal([
            "screen Main",
            "event Statistics|Average value platforms|0|1",
            "event Statistics|Max platforms|12|1",
            "event Statistics|Count session on game|0|1",
            "event Statistics|Count rewarded Video|1|1",
        ], g.Analytics.Reports);
    }

    [Fact]
    public void Landings_feed_the_platform_total()
    {
        var g = new GameHarness(seed: 48);
        g.Seconds(1.6f);
        Assert.True(g.HopSafely(3));
        Assert.True(TheGame.Session.CountPlatformsGame > 0);

        g.Host.Quit();
        // One run was counted, so the expected average is the platform total itself (total / 1).
        Assert.Contains($"event Statistics|Average value platforms|{TheGame.Session.CountPlatformsGame}|1", g.Analytics.Reports);
    }

    private static Platform.Services.InMemorySettingsStore StoreWithBest(int best)
    {
        var store = new Platform.Services.InMemorySettingsStore();
        store.SetInt("BestRecord", best);
        return store;
    }
}
