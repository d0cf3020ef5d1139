/*
 * Checks the results window from the frame a run ends until its controls can be pressed, and then
 * the texts, offers and banners around it. Typically a test builds a GameHarness on the
 * WaitingForCloud store, ends the run by health, by a deadly platform or by calling GameOver, and
 * reads the live scene objects. Time moves only when the harness steps it, so the place of each
 * check in the sequence matters. Over returns once EntranceGuard has gone, while EndByHealth
 * returns with the whole entrance still ahead.
 */
using Skyhop.Game.Flow;
using Skyhop.Game.Scenes;
using Skyhop.Game.State;
using Skyhop.Platform.Core;
using Skyhop.Platform.UI;
using Skyhop.Game.Tests.Run;
using static Skyhop.Game.Tests.Flow.Results;

namespace Skyhop.Game.Tests.Flow;

/// <summary>The results window lets the death play before it comes in, and the screens around it lay out cleanly.</summary>
public class ResultsEntranceTests
{
    /// <summary>
    /// Returns in the frame IsPause turns true, without waiting for the entrance. The 1.6 s get
    /// past the logo overlay and the hop starts the health drain; 60 * 15 frames are 15 s, enough
    /// for 100 health at 9 a second, which lasts about 11 s.
    /// </summary>
    private static GameOverManager EndByHealth(GameHarness g)
    {
        g.Seconds(1.6f);
        g.Hop("Left");
        Assert.True(g.Host.StepUntil(() => TheGame.GlobalData.IsPause, 60 * 15), "health ran out");
        return Screen(g);
    }

    [Fact]
    public void The_window_is_shown_at_game_over_but_its_controls_take_clicks_only_once_in_place()
    {
        var g = new GameHarness(seed: 7, store: WaitingForCloud());
        var screen = EndByHealth(g);
        Assert.True(Shown(screen.GameObject), "shown in the frame the run ends");
        var panel = screen.Transform.Find("ResultsPanel")!;
        Assert.True(panel.LocalScale.X < 0.1f, "the panel has not come in yet: the death is still playing");

        g.Seconds(0.3f);
        Assert.False(g.Click("Restart"), "Restart took a click during the entrance");
        // The name of what was hit shows that the guard took the click, which a missing or greyed
        // Restart would not prove.
        Assert.Equal("EntranceGuard", g.Rt.LastClicks[0].Hit?.Name);

        // Only the rest of the wait is stepped, as 0.3 s have already passed. Clicks are due at
        // EnterDone, but full scale is checked only at InPlace.
        g.Seconds(ResultsClips.EnterDone - 0.3f);
        Assert.True(g.Click("Restart"), "Restart takes clicks once the window is in sight");
        g.Seconds(ResultsClips.InPlace - ResultsClips.EnterDone);
        Assert.Equal(1f, panel.LocalScale.X, 3);
    }

    /// <summary>How much of the results window is drawn: the dim's alpha and each part's scale and own alpha.</summary>
    private static (float Dim, List<(string Name, float Scale, float Alpha)> Parts) Drawn(GameOverManager screen)
    {
        var window = screen.GameObject;
        var parts = new List<(string, float, float)>();
        for (var i = 0; i < window.Transform.ChildCount; i++)
        {
            var part = window.Transform.GetChild(i).GameObject;
            // The guard only holds clicks, so it is no part of what must come into sight; an
            // inactive part is not drawn and must not count as unseen.
            if (part.Name == "EntranceGuard" || !part.ActiveSelf) continue;
            // The alpha comes from the part's Image, else from its Label, else it counts as 1, so
            // a bare container is judged by its scale alone. The alpha of its children is not
            // looked at.
            var alpha = part.GetComponent<Image>()?.Color.A ?? part.GetComponent<Label>()?.Color.A ?? 1f;
            parts.Add((part.Name, part.Transform.LocalScale.X, alpha));
        }

        return (window.GetComponent<Image>()!.Color.A, parts);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_death_is_seen_alone_for_most_of_a_second_and_nothing_takes_clicks_before_it_is_in_sight(bool byPlatform)
    {
        var g = new GameHarness(seed: 7, store: WaitingForCloud());
        if (byPlatform)
        {
            g.Seconds(1.6f);
            // Plays on until a Gap platform lies beside the player, so that the next hop ends the
            // run on purpose and not through health.
            var side = g.HopUntilNeighbour(p => p.TypePlatform == Skyhop.Game.Run.PlatformManager.Gap, 200);
            Assert.NotNull(side);
            g.Hop(RunPlay.ControlFor(side!));
            Assert.True(g.Host.StepUntil(() => TheGame.GlobalData.IsPause, 120), "the deadly platform ended the run");
        }
        else
        {
            EndByHealth(g);
        }

        var screen = Screen(g);
        var guard = EntranceGuard(g);
        var alone = 0f;
        var sawClicksTaken = false;
        // Each pass looks first and steps afterwards, so t = 0 is the frame in which the run
        // ended. The extra 0.1 s takes the loop just past InPlace.
        for (var t = 0f; t < ResultsClips.InPlace + 0.1f; t += GameHost.HeadlessFrameTime)
        {
            var (dim, parts) = Drawn(screen);
            // A part counts as unseen when it is tiny or transparent, so one that waits at a scale
            // of about 0.02 passes as well as one at zero.
            var nothing = dim < 0.01f && parts.All(p => p.Scale <= 0.021f || p.Alpha < 0.01f);
            // Grows only while the empty stretch is unbroken. With a frame of f, the pass at t = 0
            // makes it f and the pass at t = f makes it 2f; after one visible frame it falls
            // behind t, and a later empty frame cannot extend it. The 0.001 absorbs float
            // rounding.
            if (nothing && alone >= t - 0.001f) alone = t + GameHost.HeadlessFrameTime;
            if (!Shown(guard))
            {
                sawClicksTaken = true;
                // Once clicks get through, a part may still be growing, but it must have reached
                // 0.6 of its size and be practically opaque.
                var unseen = parts.Where(p => p.Scale < 0.6f || p.Alpha < 0.99f).Select(p => $"{p.Name} at {p.Scale:0.00} x, alpha {p.Alpha:0.00}");
                Assert.True(!unseen.Any(), $"{t:0.00} s after game over the controls take clicks, but not all is in sight: {string.Join(", ", unseen)}");
            }

            g.Frames();
        }

        // If the guard stayed up for the whole loop, the check inside would not have run once and
        // the test would prove nothing.
        Assert.True(sawClicksTaken);
        Assert.True(alone >= 0.65f, $"only the death is seen for {alone:0.00} s before the results come in");
    }

    [Fact]
    public void The_results_texts_are_in_the_dump_while_the_window_comes_in()
    {
        var g = new GameHarness(seed: 7, store: WaitingForCloud());
        EndByHealth(g);
        g.Frames(2);
        Assert.True(Shown(g.Rt.Find("EntranceGuard")), "still coming in");
        var texts = Skyhop.Game.Diagnostics.StateDump.Capture(g.Rt)["texts"]!.AsArray().Select(t => (string?)t!["text"]).ToList();
        Assert.Contains("GAME OVER", texts);
        Assert.Contains("PLAY AGAIN", texts);
    }

    /// <summary>
    /// The offers stand 315 apart around zero, so n of them start at -(n - 1) * 157.5: two give
    /// -157.5 and 157.5, three give -315, 0 and 315.
    /// </summary>
    [Theory]
    [InlineData(false, false, new[] { 0f })]
    [InlineData(true, false, new[] { -157.5f, 157.5f })]
    [InlineData(true, true, new[] { -315f, 0f, 315f })]
    public void The_row_of_offers_stays_centred_whichever_offers_are_missing(bool video, bool bonus, float[] xs)
    {
        var ads = new ScriptedAds { IsRewardedVideoAvailable = video };
        var g = new GameHarness(seed: 7, store: WaitingForCloud(), ads: ads);
        g.Session.OpenedBonus = bonus;
        var screen = Over(g);
        // Hidden offers are dropped before comparing, so xs fixes how many are shown as well as
        // their order: cloud, video, bonus.
        var shown = new[] { screen.FreeCloud!, screen.VideoADS!, screen.BonusLevel! }.Where(o => o.ActiveSelf).Select(o => o.Transform.LocalPosition.X);
        Assert.Equal(xs, shown);
    }

    [Fact]
    public void The_rewarded_coins_notice_keeps_off_the_egg_offer_and_closes_by_itself()
    {
        var ads = new ScriptedAds { IsRewardedVideoAvailable = true };
        var g = new GameHarness(seed: 7, store: WaitingForCloud(), ads: ads);
        var screen = Over(g);
        Press(g, "ShowRewardedVideo");
        // ScriptedAds only queues the callback; calling it with true reports the video as watched.
        // Single also proves that the press asked for exactly one video.
        ads.PendingVideos.Single()(true);
        g.Frames();
        var notice = g.Manager.RewardedWindow!;
        Assert.True(Shown(notice));
        var (nc, ns) = notice.GetComponent<RectTransform>()!.CanvasRect;
        var (oc, os) = screen.CountCharater!.GetComponent<RectTransform>()!.CanvasRect;
        // Two boxes are clear of each other vertically when their centres lie further apart than
        // half the sum of their heights: heights of 100 and 60 need more than 80.
        Assert.True(MathF.Abs(nc.Y - oc.Y) > (ns.Y + os.Y) / 2, "the notice lies on the egg offer");
        g.Seconds(3f);
        Assert.False(Shown(notice));
    }

    [Fact]
    public void After_the_first_clouds_count_the_hint_names_done_and_done_can_be_pressed()
    {
        var store = WaitingForCloud();
        // A ticket in hand and no cloud opened before make this the guided first cloud, in which
        // DONE is held back.
        store.SetInt(StoredKeys.PinataTickets, 1);
        store.SetInt(StoredKeys.IsRealFirstCloud, 0);
        var g = new GameHarness(seed: 7, store: store);
        Over(g);
        OpenCloud(g);
        var hint = g.Rt.Find("CloudHintText")!.GetComponent<Label>()!;
        var done = g.Rt.Find("CloseCloud")!.GetComponent<Button>()!;
        Assert.Equal("Tap the cloud for coins!", hint.Text);
        Assert.False(done.Interactable, "DONE is pressable while the coins are still to be won");
        for (var i = 0; i < 5; i++) Press(g, "ClickToCloud");
        // The coins go on being counted after the last tap, so the hint and DONE are read only
        // after this wait.
        g.Seconds(8f);
        Assert.Equal("All counted! Tap DONE", hint.Text);
        Assert.True(done.Interactable, "the hint asks for DONE but DONE is greyed");
        Assert.True(g.Click("CloseCloud"), "DONE took no click once the hint asked for it");
    }

    [Fact]
    public void On_the_first_results_the_greyed_ways_on_say_why_in_the_dump()
    {
        // With no store passed this is a fresh installation, whose unspent first-launch ticket
        // holds Restart back.
        var g = new GameHarness(seed: 7);
        Over(g);
        var restart = Control(g, "Restart");
        Assert.False(restart.Interactable);
        var texts = Skyhop.Game.Diagnostics.StateDump.Capture(g.Rt)["texts"]!.AsArray().Select(t => (string?)t!["text"]).ToList();
        Assert.Contains("Open your free gift first", texts);
        Assert.Contains("Free gift: tap it!", texts);

        // The gift opened, the ways on stay greyed on this screen: the reason says where to go on instead.
        OpenCloud(g);
        Assert.Equal("Gift opened: go on from MENU", g.Rt.Find("RestartReason")!.GetComponent<Label>()!.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_run_ever_says_how_to_hop_until_the_first_hop(bool firstEver)
    {
        var store = GameHarness.ReturningPlayer();
        // The stored best is the only thing that differs between the two cases, so it alone must
        // decide whether the hint appears.
        if (!firstEver) store.SetInt(StoredKeys.BestRecord, 12);
        var g = new GameHarness(seed: 3, store: store);
        g.Seconds(1.6f);
        // A function and not a variable, because the dump has to be captured anew after the hop.
        List<string?> Texts() => Skyhop.Game.Diagnostics.StateDump.Capture(g.Rt)["texts"]!.AsArray().Select(t => (string?)t!["text"]).ToList();
        Assert.Equal(firstEver, Texts().Contains("Tap left or right to hop"));
        g.HopSafely();
        Assert.DoesNotContain("Tap left or right to hop", Texts());
    }

    /// <summary>
    /// Two hops beat a best of 0 but not one of 500, so the second case must keep the old best on
    /// the screen.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(500, false)]
    public void A_new_best_is_celebrated_on_the_results_with_a_banner_and_a_score_counting_up(int bestBefore, bool celebrated)
    {
        var store = WaitingForCloud();
        store.SetInt(StoredKeys.BestRecord, bestBefore);
        var g = new GameHarness(seed: 3, store: store);
        g.Seconds(1.6f);
        g.HopSafely();
        g.HopSafely();
        var score = g.Player.NumberPlatform;
        Assert.True(score > 1);
        Uncovered(g);
        g.Manager.GameOver();
        g.Frames(2);
        var screen = Screen(g);
        // Two frames in, a celebrated score is still counting up. The other case makes no claim
        // here, as only its final text matters.
        if (celebrated) Assert.NotEqual("Score: " + score, screen.RoundScoreTitle!.Text);
        g.Seconds(NewBestLook.CountTime + 0.2f);
        Assert.Equal("Score: " + score, screen.RoundScoreTitle!.Text);
        Assert.Equal(celebrated ? "NEW BEST: " + score : "Best: " + bestBefore, screen.BestScoreTitle!.Text);
    }

    [Fact]
    public void A_way_on_that_can_be_pressed_gives_no_reason()
    {
        // This store holds no ticket, so nothing holds Restart back and there is no reason to
        // give.
        var g = new GameHarness(seed: 7, store: WaitingForCloud());
        Over(g);
        Assert.True(Control(g, "Restart").Interactable);
        var texts = Skyhop.Game.Diagnostics.StateDump.Capture(g.Rt)["texts"]!.AsArray().Select(t => (string?)t!["text"]).ToList();
        Assert.DoesNotContain("Open your free gift first", texts);
    }

    /// <summary>
    /// The side is the sign expected of the banner's y. For character 14, whose view is turned by
    /// 180 degrees, y = -300 times -1 gives 300 and passes, while a banner left at 300 gives -300
    /// and fails.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(14, -1)]
    public void The_mission_banner_sits_clear_of_the_middle_on_the_characters_far_side(int character, int side)
    {
        var g = new GameHarness(seed: 7, store: GameHarness.ReturningPlayer(), character: character);
        g.Seconds(1.6f);
        var y = g.Rt.Find("MissionPanel")!.Transform.Position.Y;
        Assert.True(y * side > 250, $"mission banner at {y}");
    }
}
