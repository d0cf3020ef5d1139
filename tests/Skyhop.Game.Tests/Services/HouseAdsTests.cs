
/*
 * Checks the built-in adverts: rewarded videos, interstitials, their overlay and the callbacks
 * they owe the caller. Most tests call Make for a host with one screen-filling button beneath the
 * overlay, then step frames and click controls by name. Callbacks are collected in _ends and
 * _closes, so a test can tell a missing call from a repeated one. The last test runs the real game
 * to follow a video through to the player's coins.
 */
using Skyhop.Game;
using Skyhop.Game.Scenes;
using Skyhop.Game.Services;
using Skyhop.Game.State;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Tests.Services;

/// <summary>Tests that build the real game touch its class-wide state, so they never run beside each other.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = "Game state";
}

[Collection(GameStateCollection.Name)]
public sealed class HouseAdsTests
{
    /// <summary>
    /// Built once and shared by the tests in this class; the fields below are new for each test, as
    /// xUnit creates an instance per test.
    /// </summary>
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Create(new MemoryLog()));
    private readonly MemoryLog _log = new();
    private readonly List<bool> _ends = [];
    private int _closes;

    /// <summary>A host with the house adverts and a scene with one button under the overlay.</summary>
    private (GameHost Host, HouseAds Ads) Make(bool videos = true, bool start = true, float interstitialDelay = 0f)
    {
        // Short times keep the frame counts small: a one-second video is still running after 30
        // headless frames and over after 70.
        var ads = new HouseAds(_log, new HouseAdsOptions { VideosAvailable = videos, VideoSeconds = 1f, InterstitialSeconds = 0.5f, InterstitialDelay = interstitialDelay });
        var host = new GameHost(new RuntimeServices { Ads = ads, Log = _log });
        // The host needs the adverts among its services and the adverts need the host's runtime,
        // so they are joined in a second step, before any scene starts.
        ads.Attach(host.Runtime, Content.Value);
        host.Register("Plain", rt =>
        {
            var canvas = Ui.Canvas(rt, "UI", 0);
            // Covers the whole reference canvas, so a click that gets past the overlay lands here
            // and raises BeneathClicks.
            Ui.Button(rt, "Beneath", canvas, new(0, 0), Canvas.ReferenceSize, null, () => BeneathClicks++);
        });
        host.Start("Plain");
        if (start) ads.Initialize();
        return (host, ads);
    }

    private int BeneathClicks { get; set; }

    private static void Frames(GameHost host, int n)
    {
        for (var i = 0; i < n; i++) host.Step(GameHost.HeadlessFrameTime);
    }

    /// <summary>
    /// Clicks the centre of a control and steps one frame so the queued click is handled. An absent
    /// control throws, so a test cannot pass by clicking nothing.
    /// </summary>
    private static void Click(GameHost host, string name)
    {
        var control = host.Runtime.Ui.FindControl(name) ?? throw new InvalidOperationException("no visible control " + name);
        host.Runtime.Input.QueueClick(control.GameObject.GetComponent<RectTransform>()!.CanvasRect.Centre);
        host.Step(GameHost.HeadlessFrameTime);
    }

    [Fact]
    public void A_video_watched_to_the_end_reports_true_once_from_the_frame_loop()
    {
        var (host, ads) = Make();
        Assert.True(ads.IsRewardedVideoAvailable);
        ads.ShowRewardedVideo(_ends.Add);
        Assert.Empty(_ends);
        Assert.False(ads.IsRewardedVideoAvailable);
        Assert.Contains("Reward in 1", StateTexts(host));

        Frames(host, 30);
        // Also empty straight after the request: the answer comes from a later frame, never from
        // inside ShowRewardedVideo.
        Assert.Empty(_ends);
        Frames(host, 40);
        Assert.Equal([true], _ends);
        // Runs well past the end to catch a second report.
        Frames(host, 120);
        Assert.Equal([true], _ends);
        Assert.Null(host.Runtime.Ui.FindControl(HouseAds.SkipControl));
        Assert.True(ads.IsRewardedVideoAvailable);
    }

    [Fact]
    public void A_skipped_video_reports_false_once_and_no_click_reaches_the_game_beneath()
    {
        var (host, ads) = Make();
        ads.ShowRewardedVideo(_ends.Add);
        Frames(host, 10);
        // A point away from the skip control: the overlay must swallow the click without ending
        // the video.
        host.Runtime.Input.QueueClick(new(-400, 300));
        host.Step(GameHost.HeadlessFrameTime);
        Assert.Equal(0, BeneathClicks);

        Click(host, HouseAds.SkipControl);
        // Longer than the video would have lasted, so a late true following the skip would show up
        // in _ends.
        Frames(host, 120);
        Assert.Equal([false], _ends);
        Assert.Equal(0, BeneathClicks);
    }

    [Fact]
    public void No_video_is_offered_while_set_unavailable_and_a_request_answers_false_once()
    {
        var (host, ads) = Make(videos: false);
        Assert.False(ads.IsRewardedVideoAvailable);
        ads.ShowRewardedVideo(_ends.Add);
        // Even a refusal is not given inside the call; it arrives within the next three frames,
        // and no overlay is shown for it.
        Assert.Empty(_ends);
        Frames(host, 3);
        Assert.Equal([false], _ends);
        Assert.Null(host.Runtime.Ui.FindControl(HouseAds.SkipControl));

        // The switch works at run time, without another Initialize.
        ads.VideosAvailable = true;
        Assert.True(ads.IsRewardedVideoAvailable);
    }

    [Fact]
    public void Only_the_first_start_counts_and_nothing_shows_before_it()
    {
        var (host, ads) = Make(start: false);
        Assert.False(ads.IsRewardedVideoAvailable);
        ads.ShowInterstitial(() => _closes++);
        // Before the start the close callback runs inside the call itself, with no frame stepped,
        // so a caller waiting for it is not left hanging.
        Assert.Equal(1, _closes);

        ads.Initialize();
        ads.Initialize();
        Assert.Single(_log.Lines, l => l == "house ads started");
        Assert.True(ads.IsRewardedVideoAvailable);
        Frames(host, 1);
    }

    [Fact]
    public void An_interstitial_closes_on_its_control_or_by_itself_calling_back_once()
    {
        var (host, ads) = Make();
        ads.ShowInterstitial(() => _closes++);
        Assert.False(ads.IsRewardedVideoAvailable);
        Frames(host, 2);
        Click(host, HouseAds.CloseControl);
        // Outlasts the half-second limit, so closing by the control must also cancel the close by
        // time.
        Frames(host, 60);
        Assert.Equal(1, _closes);
        Assert.Equal(0, BeneathClicks);

        ads.ShowInterstitial(() => _closes++);
        // Left alone this time: still open after 20 frames, closed by frame 40.
        Frames(host, 20);
        Assert.Equal(1, _closes);
        Frames(host, 20);
        Assert.Equal(2, _closes);
        Assert.Null(host.Runtime.Ui.FindControl(HouseAds.CloseControl));

        // No callback at all is fine too.
        ads.ShowInterstitial();
        Frames(host, 60);
        Assert.False(ads.IsShowingInterstitial);
    }

    [Fact]
    public void An_interstitial_waits_before_it_covers_the_screen_and_its_time_starts_when_it_does()
    {
        var (host, ads) = Make(interstitialDelay: 0.5f);
        ads.ShowInterstitial(() => _closes++);
        // Counts as showing from the request on, although nothing covers the screen yet.
        Assert.True(ads.IsShowingInterstitial);
        Frames(host, 20);
        Assert.Null(host.Runtime.Ui.FindControl(HouseAds.CloseControl));
        // During the wait the game beneath still takes clicks.
        Click(host, "Beneath");
        Assert.Equal(1, BeneathClicks);

        Frames(host, 15);
        Assert.NotNull(host.Runtime.Ui.FindControl(HouseAds.CloseControl));
        // Now 54 frames after the request, counting the one Click stepped. Had the half second of
        // display run from the request, it would have closed already; it closes within the next 10
        // frames, as wait and display together take about 64 at most.
        Frames(host, 18);
        Assert.Equal(0, _closes);
        Frames(host, 10);
        Assert.Equal(1, _closes);
    }

    [Fact]
    public void A_video_runs_on_across_a_scene_load()
    {
        var (host, ads) = Make();
        ads.ShowRewardedVideo(_ends.Add);
        Frames(host, 10);
        host.Runtime.LoadScene("Plain");
        Frames(host, 70);
        Assert.Equal([true], _ends);
        // The overlay object outlives the load and is not created a second time.
        Assert.Single(host.Runtime.Objects, o => o.Name == HouseAds.OverlayName);
    }

    [Theory]
    [InlineData(true, 60)]
    [InlineData(false, 40)]
    public void In_the_real_run_scene_a_watched_video_earns_the_bonus_and_a_skipped_one_nothing(bool watch, int coins)
    {
        var ads = new HouseAds(_log, new HouseAdsOptions { VideoSeconds = 1f });
        var host = new GameHost(new RuntimeServices { Ads = ads, Log = _log });
        SkyhopGame.Register(host, Content.Value);
        host.Start(SceneNames.Game);
        Frames(host, 2);
        // The test never calls Initialize itself, so this shows that the run scene starts the
        // service.
        Assert.True(ads.IsStarted);
        var session = GameSession.Of(host.Runtime);
        session.GlobalData.Coin = 40;

        host.Runtime.FindObjectOfType<Admob_Runner>()!.ShowRewardedVideo();
        Frames(host, 5);
        if (!watch) Click(host, HouseAds.SkipControl);
        // Enough frames for the one-second video to end. Watched, the 20-coin bonus lifts 40 to
        // 60; skipped, the coins stay at 40, yet the request counts as one video either way.
        Frames(host, 90);
        Assert.Equal(coins, session.GlobalData.Coin);
        Assert.Equal(1, session.CountVideoAds);
    }

    /// <summary>
    /// Collects label texts from the draw order, so it sees what is drawn rather than every label
    /// that exists.
    /// </summary>
    private static List<string> StateTexts(GameHost host)
    {
        var texts = new List<string>();
        var order = host.Runtime.Ui.DrawOrder();
        for (var i = 0; i < order.Count; i++)
            if (order[i].GetComponent<Label>() is { } label) texts.Add(label.Text);
        return texts;
    }
}
