/*
 * Checks the game's ad runner against a fake ad service: when it starts the service, what it
 * counts and when it pays the coin bonus. ServiceHarness runs the real game, and FakeAds holds
 * each video's callback until a test calls Finish with the video's index. Coins and counters are
 * read through TheGame, which the harness ties to its own runtime, so a harness must exist before
 * they are set.
 */
using Skyhop.Game.Flow;
using Skyhop.Game.Scenes;
using Skyhop.Game.Services;
using Skyhop.Game.State;

namespace Skyhop.Game.Tests.Services;

public class AdRunnerTests
{
    /// <summary>
    /// Looked up afresh after a scene load, because the reloaded scene has its own runner.
    /// </summary>
    private static Admob_Runner Runner(ServiceHarness g) => g.Rt.FindObjectOfType<Admob_Runner>()!;

    private static bool RewardShown(ServiceHarness g) => g.Rt.FindObjectOfType<GameManager>()!.RewardedWindow!.ActiveSelf;

    [Fact]
    public void The_run_scene_starts_the_service_and_every_reload_asks_again()
    {
        var g = new ServiceHarness();
        Assert.Equal(1, g.Ads.Initialized);
        g.Load(SceneNames.Game);
        Assert.Equal(2, g.Ads.Initialized);
        Assert.NotNull(Runner(g));
    }

    [Fact]
    public void A_skipped_video_grants_nothing_but_is_counted()
    {
        var g = new ServiceHarness();
        TheGame.GlobalData.Coin = 40;
        Runner(g).ShowRewardedVideo();
        // Counted at the request, before the outcome is known.
        Assert.Equal(1, TheGame.Session.CountVideoAds);
        g.Ads.Finish(0, watched: false);
        g.Frames();

        Assert.Equal(40, TheGame.GlobalData.Coin);
        Assert.False(RewardShown(g));
        Assert.Equal(40, g.Store.GetInt(StoredKeys.Coin));
    }

    [Fact]
    public void Two_watched_videos_in_one_run_grant_the_bonus_once_and_store_it()
    {
        var g = new ServiceHarness();
        TheGame.GlobalData.Coin = 40;
        var runner = Runner(g);
        runner.ShowRewardedVideo();
        runner.ShowRewardedVideo();
        g.Ads.Finish(0, watched: true);
        g.Frames();
        // The second video is also watched in full, yet coins go from 40 to 60 and not to 80: the
        // bonus is 20 and is paid once per run scene.
        g.Ads.Finish(1, watched: true);
        g.Frames();

        Assert.Equal(60, TheGame.GlobalData.Coin);
        Assert.Equal(60, g.Store.GetInt(StoredKeys.Coin));
        Assert.True(RewardShown(g));
        Assert.Equal(2, TheGame.Session.CountVideoAds);
    }

    [Fact]
    public void A_new_run_scene_may_earn_the_bonus_again()
    {
        var g = new ServiceHarness();
        TheGame.GlobalData.Coin = 0;
        Runner(g).ShowRewardedVideo();
        g.Ads.Finish(0, watched: true);
        g.Load(SceneNames.Game);
        Runner(g).ShowRewardedVideo();
        // Finish indexes count across scenes, so the second scene's video is number 1. Two scenes
        // pay 20 each, giving 40, and no frame is needed after the callback.
        g.Ads.Finish(1, watched: true);

        Assert.Equal(40, TheGame.GlobalData.Coin);
    }

    [Fact]
    public void An_interstitial_is_asked_for_with_no_close_callback()
    {
        var g = new ServiceHarness();
        Runner(g).ShowInterstitial();
        Assert.Equal(1, g.Ads.Interstitials);
        Assert.False(g.Ads.InterstitialHadCallback);
        Assert.Equal(0, TheGame.Session.CountVideoAds);
    }
}
