using Skyhop.Game.Missions;
using Skyhop.Game.Rules;
using Skyhop.Game.Run;
using Skyhop.Game.State;
using Skyhop.Game.Tests.Run;
using Skyhop.Platform.UI;
using static Skyhop.Game.Tests.Flow.Results;

namespace Skyhop.Game.Tests.Flow;

/// <summary>What a run earns is in the store the frame it is earned, and the next run starts from it.</summary>
public class EarnedProgressTests
{
    private static string Label(GameHarness g, string name) =>
        g.Rt.Objects.First(o => !o.IsDestroyed && o.Name == name).GetComponent<Label>()!.Text;

    /// <summary>Restarts from the results screen and waits for the next run's character to start.</summary>
    private static void Restart(GameHarness g)
    {
        g.Frames(60);
        Press(g, "Restart");
        g.Seconds(1.3f);
        g.Frames(2);
    }

    public enum Ending
    {
        HealthRanOut,
        LandedOnFalsePlatform,
    }

    [Theory]
    [InlineData(Ending.HealthRanOut)]
    [InlineData(Ending.LandedOnFalsePlatform)]
    public void Mission_progress_and_best_score_survive_into_the_next_run_whatever_ended_the_run(Ending ending)
    {
        // A player whose counters were stored before: the next run loads the store over memory.
        var store = GameHarness.ReturningPlayer();
        store.SetInt(MissionCounter.Jumps.Key, 0);
        var g = new GameHarness(seed: 5, store: store);
        g.Seconds(1.6f);
        g.ClimbSafely(3);

        if (ending == Ending.HealthRanOut)
        {
            g.Manager.health = 0f;
        }
        else
        {
            // The next landing is on a false platform: it ends the run and is still counted.
            g.Player.Left!.TypePlatform = PlatformManager.False;
            g.Hop(RunPlay.ControlFor("Left"));
        }

        g.Frames(3);
        Assert.True(TheGame.GlobalData.IsPause);
        var score = g.Player.NumberPlatform;
        var jumps = TheGame.Counters[MissionCounter.Jumps];
        Assert.Equal(ending == Ending.HealthRanOut ? 3 : 4, score);
        Assert.Equal(score, jumps);
        Assert.Equal("NEW BEST: " + score, Label(g, "BestScoreTitle"));
        Assert.Equal(score, g.Store.GetInt(StoredKeys.BestRecord));
        Assert.Equal(jumps, g.Store.GetInt(MissionCounter.Jumps.Key));

        Restart(g);
        Assert.Equal(0, g.Player.NumberPlatform);
        Assert.Equal(jumps, TheGame.Counters[MissionCounter.Jumps]);
        Assert.Equal(score, TheGame.GlobalData.BestRecord);
    }

    [Fact]
    public void The_jump_counter_is_stored_the_frame_it_grows()
    {
        var g = new GameHarness(seed: 5, store: GameHarness.ReturningPlayer());
        g.Seconds(1.6f);
        for (var i = 1; i <= 10; i++)
        {
            g.ClimbSafely(1);
            Assert.Equal(i, g.Store.GetInt(MissionCounter.Jumps.Key));
        }
    }

    [Theory]
    [InlineData(int.MaxValue - 7)]
    [InlineData(int.MaxValue)]
    public void Coins_near_the_largest_count_stop_there_instead_of_wrapping(int coins)
    {
        var store = GameHarness.ReturningPlayer();
        store.SetInt(StoredKeys.Coin, coins);
        var ads = new ScriptedAds { IsRewardedVideoAvailable = true };
        var g = new GameHarness(store: store, ads: ads);
        Over(g);
        Press(g, "ShowRewardedVideo");
        ads.PendingVideos.ForEach(v => v(true));
        g.Frames();

        Assert.Equal(int.MaxValue, g.GlobalData.Coin);
        Assert.Equal(int.MaxValue, g.Store.GetInt(StoredKeys.Coin));
    }
}
