/*
 * Plays whole runs in a GameHarness and reads the counters from TheGame.Session and the recorded
 * analytics reports, which must agree. TheGame.Session outlives a restart, so the first run and
 * two restarts count as three.
 */
using Skyhop.Game.State;

namespace Skyhop.Game.Tests.Flow;

/// <summary>The run counters over restarts and landings (what each report says is in the services' statistics tests).</summary>
public sealed class PlayStatisticsTests
{
    private static void Restart(GameHarness g)
    {
        g.Manager.health = 0f;
        g.Frames();
        // Restart takes no click until the results window has come in; the 1.3 s after the click
        // carry the game past the scene load.
        g.Seconds(1.6f);
        Assert.True(g.Click("Restart"));
        g.Seconds(1.3f);
    }

    [Fact]
    public void Every_run_of_the_process_is_counted()
    {
        var g = new GameHarness(store: GameHarness.ReturningPlayer(), character: 2);
        g.Frames();
        Restart(g);
        Restart(g);

        Assert.Equal(3, TheGame.Session.CountGameSession);
        Assert.Equal(3, g.Analytics.Reports.Count(r => r == "event Statistics|Players|2|1"));
    }

    [Fact]
    public void Landings_feed_the_platform_total()
    {
        var g = new GameHarness(seed: 48);
        g.Seconds(1.6f);
        Assert.True(g.HopSafely(3));
        Assert.True(TheGame.Session.CountPlatformsGame > 0);

        g.Host.Quit();
        Assert.Contains($"event Statistics|Average value platforms|{TheGame.Session.CountPlatformsGame}|1", g.Analytics.Reports);
    }
}
