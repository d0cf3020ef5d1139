/*
 * Checks the GameManager of a run: health, score and best score, game over, rewards, the view and
 * the logo transitions between scenes. Tests step a GameHarness by frames or seconds and often set
 * health to 0, which ends the run at the next health step. Several results depend on the order of
 * work within a frame, so checks sit at exact frames or on either side of a moment. A restart
 * replaces the manager and the player, so g.Manager and g.Player must be read again after it,
 * while TheGame and the store carry on.
 */
using Skyhop.Game.Audio;
using Skyhop.Game.Flow;
using Skyhop.Game.Run;
using Skyhop.Game.State;
using Skyhop.Platform.Animation;
using Skyhop.Platform.Core;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.Services;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Tests.Flow;

public sealed class RunManagerTests
{
    private const float Dt = GameHost.HeadlessFrameTime;

    /// <summary>
    /// Judges by the name lookup alone: whatever Find returns counts as shown, with no look at its
    /// alpha or scale.
    /// </summary>
    private static bool Shown(GameHarness g, string name) => g.Rt.Find(name) is not null;

    private static string Text(GameHarness g, string label) => g.Rt.Find(label)!.GetComponent<Label>()!.Text;

    /// <summary>A harness whose first tap hops onto a safe platform, past the logo that covers the first 1.5 s.</summary>
    private static GameHarness ReadyToTap(ulong seed = 1, InMemorySettingsStore? store = null, Action? beforeStart = null, bool record = false)
    {
        var g = new GameHarness(seed, store, beforeStart: beforeStart, record: record);
        g.Seconds(1.6f);
        // Guards the choice of seed: a layout with no safe neighbour stops the test here, before
        // it could fail later for a reason that has nothing to do with its subject.
        Assert.NotNull(g.SafeSide());
        return g;
    }

    // ---- health ----

    [Fact]
    public void Health_stays_full_until_the_first_tap_then_drains_nine_a_second()
    {
        var g = ReadyToTap();
        Assert.Equal(100f, g.Manager.health);
        Assert.False(Shown(g, "HealthBar"));

        Assert.True(g.Click(g.SafeSide()!));
        Assert.True(g.Manager.IsStart);
        // Read after the tap, so that only the 60 frames that follow are measured; at 1/60 s each
        // they drain 9.
        var atTap = g.Manager.health;
        g.Frames(60);

        Assert.Equal(atTap - 9f, g.Manager.health, 3);
        Assert.True(Shown(g, "HealthBar"));
        // The bar shows the health from before the frame's own drain, so it stands one step
        // higher: 9 * Dt, or 0.15.
        Assert.Equal(g.Manager.health + 9f * Dt, g.Rt.Find("HealthBar")!.GetComponent<Slider>()!.Value, 3);
    }

    /// <summary>
    /// No tap has been made, so nothing drains and 0.001 stays above zero. A single draining step
    /// of 0.15 would have ended that run too.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(-3f, true)]
    [InlineData(0.001f, false)]
    public void Health_at_zero_or_below_ends_the_run_at_the_next_health_step(float health, bool over)
    {
        var g = new GameHarness();
        g.Frames();
        g.Manager.health = health;
        g.Frames();

        Assert.Equal(over, TheGame.GlobalData.IsPause);
        Assert.Equal(over, Shown(g, "GameOverWindow"));
    }

    [Fact]
    public void Food_over_the_top_is_cut_back_to_one_hundred_at_the_next_health_step()
    {
        var g = new GameHarness();
        g.Frames();
        var food = g.Packs().SelectMany(GameHarness.PlatformsOf).First(p => p.Health);
        g.Manager.health = 90f;

        // The food is handed to the player directly and adds its 25 at once, so health stands at
        // 115 until the next health step cuts it back.
        g.Player.OtherObjectManger(food);
        Assert.Equal(115f, g.Manager.health);
        g.Frames();
        Assert.Equal(100f, g.Manager.health);
    }

    /// <summary>
    /// A hit costs 10 and is not clamped: 4 becomes -6 and stays there. Reaching exactly 0 is
    /// enough to end the run.
    /// </summary>
    [Theory]
    [InlineData(100f, 90f, false)]
    [InlineData(20f, 10f, false)]
    [InlineData(10f, 0f, true)]
    [InlineData(4f, -6f, true)]
    public void A_hit_before_the_first_tap_lowers_health_without_drain_and_ends_the_run_at_zero(float before, float after, bool over)
    {
        var g = new GameHarness();
        g.Frames();
        g.Manager.health = before;

        g.Manager.DamagePlayer();
        Assert.Equal(after, g.Manager.health);
        Assert.Equal(SceneNames.PlayerDamage, g.Player.Transform.GetChild(0).GameObject.GetComponent<Animator>()!.Current?.Name);
        // Had the hit started the drain, these 30 frames would take another 4.5. A hit is not a
        // first tap, so IsStart stays false and health stays put.
        g.Frames(30);

        Assert.False(g.Manager.IsStart);
        Assert.Equal(after, g.Manager.health);
        Assert.Equal(over, TheGame.GlobalData.IsPause);
    }

    // ---- score and best score ----

    [Fact]
    public void A_score_equal_to_the_best_keeps_it_and_one_higher_raises_and_stores_it_a_frame_before_the_screen_shows_it()
    {
        var store = new InMemorySettingsStore();
        store.SetInt("BestRecord", 2);
        var g = ReadyToTap(seed: 48, store: store);

        // Two landings bring the score level with the stored best, which must not count as a new
        // one.
        Assert.True(g.HopSafely(2));
        Assert.Equal(2, g.Player.NumberPlatform);
        Assert.Equal(2, TheGame.GlobalData.BestRecord);
        Assert.Equal("Best: 2", Text(g, "BestScore"));

        // The third landing: the run manager's next text step raises the best, its label shows it a frame after that.
        var side = g.SafeSide();
        Assert.NotNull(side);
        // The hop is then stepped one frame at a time, so that the loop stops in the landing frame
        // itself and the checks after it fall on known frames.
        g.Player.MobileInput(side!);
        while (g.Player.NumberPlatform == 2) g.Frames();
        // Counted from the landing, frame 0 has the best at 2, frame 1 has it at 3 with the label
        // still at 2, and frame 2 has both at 3. The score label already reads 3 in frame 1.
        Assert.Equal(2, TheGame.GlobalData.BestRecord);
        g.Frames();
        Assert.Equal(3, TheGame.GlobalData.BestRecord);
        Assert.Equal("Best: 2", Text(g, "BestScore"));
        Assert.Equal("3", Text(g, "Score"));
        g.Frames();
        Assert.Equal("Best: 3", Text(g, "BestScore"));

        // Stored in the frame it was raised.
        Assert.Equal(3, store.GetInt("BestRecord"));
    }

    // ---- game over ----

    [Fact]
    public void Game_over_pauses_shows_the_results_stops_the_run_music_and_stores_coins_and_best()
    {
        var g = ReadyToTap(seed: 5);
        Assert.True(g.HopSafely());
        var music = g.Rt.FindObjectOfType<MusicManager>()!;
        Assert.True(music.StartMusic);
        // Changed in memory only, so finding 61 in the store afterwards proves that game over
        // wrote it.
        TheGame.GlobalData.Coin = 61;

        g.Manager.health = 0f;
        g.Frames();

        Assert.True(TheGame.GlobalData.IsPause);
        Assert.False(g.Manager.IsStart);
        Assert.True(Shown(g, "GameOverWindow"));
        Assert.NotNull(g.Rt.Ui.FindControl("Restart"));
        Assert.False(Shown(g, "HealthBar"));
        Assert.False(music.StartMusic);
        Assert.Equal(61, g.Store.GetInt("Coin"));
        Assert.Equal(1, g.Store.GetInt("BestRecord"));

        // Taps after game over are ignored.
        g.Player.MobileInput("Left");
        g.Player.MobileInput("Right");
        g.Frames(30);
        Assert.Equal(1, g.Player.NumberPlatform);
    }

    [Fact]
    public void Game_over_after_the_bonus_level_clears_its_flags_once_and_they_stay_cleared()
    {
        // The flags are set before the scene starts, so the run is a bonus run from its first
        // frame.
        var g = new GameHarness(beforeStart: () =>
        {
            TheGame.GlobalData.BonusLevelActive = true;
            TheGame.Session.OpenedBonus = true;
        });
        g.Frames();
        g.Manager.health = 0f;
        g.Frames();

        Assert.False(TheGame.GlobalData.BonusLevelActive);
        Assert.False(TheGame.Session.OpenedBonus);

        // Game over repeats each frame while health stays at zero; a bonus offered again meanwhile is not taken back.
        TheGame.Session.OpenedBonus = true;
        g.Frames(10);
        Assert.True(TheGame.Session.OpenedBonus);
    }

    [Fact]
    public void Game_over_by_health_and_by_a_deadly_platform_in_one_frame_stores_the_same_values()
    {
        var g = ReadyToTap(seed: 5, record: true, beforeStart: () => TheGame.GlobalData.BonusLevelActive = true);
        Assert.True(g.HopSafely());
        var standing = g.Player.Standing!;
        TheGame.GlobalData.Coin = 77;
        // Drops the calls recorded so far, above all those of the hop, so that the list below
        // holds only what this one frame writes.
        g.Recorder!.ClearCalls();

        // The platform underfoot stops being solid in the very frame health runs out.
        standing.IsActive = false;
        g.Manager.health = 0f;
        g.Frames();

        var writes = g.Recorder.Calls.Where(c => c.StartsWith("set Coin=", StringComparison.Ordinal) || c.StartsWith("set BestRecord=", StringComparison.Ordinal)).ToList();
        // Both causes run the whole game over, each writing coins and then best. The second pass
        // must repeat the values of the first, or the frame would end with something else in the
        // store.
        Assert.Equal(["set Coin=77", "set BestRecord=1", "set Coin=77", "set BestRecord=1"], writes);
        Assert.Contains("set NumberPlatform=1", g.Recorder.Calls);
        Assert.False(TheGame.GlobalData.BonusLevelActive);
        Assert.False(TheGame.Session.OpenedBonus);
    }

    // ---- rewarded video, camera, analytics object, sun shine ----

    [Fact]
    public void Two_rewarded_videos_in_one_run_grant_twenty_once_and_a_restart_grants_again()
    {
        var g = new GameHarness(store: GameHarness.ReturningPlayer());
        g.Frames();
        // The store starts with 50 coins, so 70 after both calls means that the second one added
        // nothing.
        g.Manager.RewardedVideo();
        g.Manager.RewardedVideo();
        g.Frames();

        Assert.Equal(70, TheGame.GlobalData.Coin);
        Assert.Equal(70, g.Store.GetInt("Coin"));
        Assert.True(Shown(g, "RewardedWindow"));

        g.Manager.health = 0f;
        g.Frames();
        g.Seconds(1.6f);
        Assert.True(g.Click("Restart"));
        g.Seconds(1.3f);
        Assert.False(Shown(g, "RewardedWindow"));
        // This is the new run's manager, and the limit of one reward goes with the run: 70 becomes
        // 90.
        g.Manager.RewardedVideo();
        Assert.Equal(90, TheGame.GlobalData.Coin);
        Assert.Equal(90, g.Store.GetInt("Coin"));
    }

    /// <summary>
    /// Characters 13 and 15 stand on either side of 14, so a test for a range in place of the exact
    /// number would be caught.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(13, 0f)]
    [InlineData(14, 180f)]
    [InlineData(15, 0f)]
    public void Only_character_fourteen_turns_the_view_upside_down(int character, float rotation)
    {
        var g = new GameHarness(character: character);
        g.Frames();
        Assert.Equal(rotation, g.Rt.MainCamera!.Transform.LocalRotation);

        // And again in every run of that character.
        g.Manager.health = 0f;
        g.Frames();
        g.Seconds(1.6f);
        g.Click("Restart");
        g.Seconds(1.3f);
        Assert.Equal(rotation, g.Rt.MainCamera!.Transform.LocalRotation);
    }

    [Fact]
    public void The_analytics_object_is_made_once_per_process_and_survives_restarts()
    {
        var g = new GameHarness(store: GameHarness.ReturningPlayer());
        // Still null before the first frame, so it is the running game that makes the object and
        // not the building of the harness.
        Assert.Null(TheGame.Session.AnalyticsObject);
        g.Frames();
        var first = TheGame.Session.AnalyticsObject;
        Assert.True(first.Exists());

        for (var run = 0; run < 2; run++)
        {
            g.Manager.health = 0f;
            g.Frames();
            g.Seconds(1.6f);
            Assert.True(g.Click("Restart"));
            g.Seconds(1.3f);
        }

        Assert.Same(first, TheGame.Session.AnalyticsObject);
        Assert.True(first.Exists());
        // The same reference is not enough, as a reloaded scene could have made a second object
        // beside the first. Counting the living objects of that name rules this out.
        Assert.Single(g.Rt.Objects, o => !o.IsDestroyed && o.Name == first!.Name);
    }

    [Fact]
    public void The_sun_shine_turns_every_frame_and_after_the_first_tap_fades_out_and_goes()
    {
        var g = new GameHarness(seed: 5);
        var sun = g.Rt.Find("SunShine")!;
        var image = sun.GetComponent<SpriteRenderer>()!;
        var alpha = image.Color.A;
        g.Frames(100);
        // The turn is 0.05 per frame and not per second: 5 after 100 frames, 5.5 after 110.
        Assert.Equal(100 * 0.05f, sun.Transform.LocalRotation, 3);
        Assert.Equal(alpha, image.Color.A);

        // Set by hand, so the fade begins without a hop that would move the player as well.
        g.Manager.IsStart = true;
        g.Frames(10);
        Assert.Equal(110 * 0.05f, sun.Transform.LocalRotation, 3);
        Assert.Equal(alpha - 10 * 0.005f, image.Color.A, 4);
        Assert.Equal((1f, 1f, 1f), (image.Color.R, image.Color.G, image.Color.B));

        // 0.8 alpha lasts 160 frames at 0.005 a frame; the frame after it reaches zero the image is removed.
        var framesLeft = (int)Math.Ceiling(alpha / 0.005f) - 10;
        // From 0.8 alpha about 150 frames are left. After 148 of them alpha is near 0.01 and the
        // object still exists; four more carry it past zero. The two frames to spare on each side
        // absorb float rounding.
        g.Frames(framesLeft - 2);
        Assert.True(sun.Exists());
        g.Frames(4);
        Assert.False(sun.Exists());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(14)]
    public void The_start_of_run_rays_lie_behind_everything_a_run_is_played_on(int character)
    {
        var g = new GameHarness(seed: 5, store: GameHarness.ReturningPlayer(), character: character);
        g.Frames(2);
        var sun = g.Rt.Find("SunShine")!;
        // Walks from the sun up through its parents. A Canvas on any of them would make the rays
        // part of the UI, and comparing their SortingOrder with that of the sprites would then say
        // nothing.
        for (var t = sun.Transform; t is not null; t = t.Parent) Assert.Null(t.GameObject.GetComponent<Canvas>());
        var rays = sun.GetComponent<SpriteRenderer>();
        Assert.NotNull(rays);
        // Only living, active objects with a sprite count. The sun itself is left out, since its
        // order equals its own and it would land in the list of things under the rays.
        var drawn = g.Rt.Objects.Where(o => !o.IsDestroyed && o.ActiveInHierarchy && o != sun && o.GetComponent<SpriteRenderer>() is { Sprite: not null })
            .Select(o => (o.Name, o.GetComponent<SpriteRenderer>()!.SortingOrder)).ToList();
        // Without this a scene with no rows would leave nothing under the rays, and the test would
        // pass without having checked anything.
        Assert.True(drawn.Count > 60, "the rows and their pickups are drawn");
        Assert.Contains(drawn, x => x.Name == "Picture" && x.SortingOrder > rays!.SortingOrder);
        // Only the sky and its far layers lie under the rays.
        var under = drawn.Where(x => x.SortingOrder <= rays!.SortingOrder && x.Name is not ("BG" or "LayerMid0" or "LayerMid1" or "LayerNear")).Select(x => $"{x.Name} {x.SortingOrder}").ToList();
        Assert.True(under.Count == 0, "drawn under the rays: " + string.Join(", ", under.Distinct()));
        Assert.True(rays!.SortingOrder > Sorting.Background + 2, "the rays are drawn over the sky and its layers");
    }

    [Fact]
    public void The_start_of_run_rays_tint_the_rows_rather_than_wash_them_out()
    {
        var g = new GameHarness(seed: 5);
        var sun = g.Rt.Find("SunShine")!;
        // Reads whichever of the two components the sun carries, so the measure works for a sprite
        // and for a UI image alike.
        var (name, alpha) = sun.GetComponent<SpriteRenderer>() is { } sr
            ? (sr.Sprite!.Name, sr.Color.A)
            : (sun.GetComponent<Image>()!.Sprite!.Name, sun.GetComponent<Image>()!.Color.A);
        var pixels = Skyhop.Game.Tests.Art.SharedArt.PixelsOf(name);
        // The picture's most opaque pixel decides, since that is where the rays cover the rows the
        // most.
        var peak = 0;
        for (var y = 0; y < pixels.Height; y++)
            for (var x = 0; x < pixels.Width; x++)
                peak = Math.Max(peak, pixels.AlphaAt(x, y));
        // Over the rows, under a third of what lies beneath is the rays' at their strongest.
        var strongest = alpha * peak / 255f;
        // The pixel peak runs from 0 to 255 and is scaled by the component's alpha. At 0.8 alpha a
        // peak of 80 gives about 0.25 and passes, while a peak of 100 gives about 0.31 and fails.
        Assert.True(strongest <= 0.3f, $"the rays cover the rows at {strongest:0.00} alpha at their strongest");
        Assert.True(strongest >= 0.12f, $"the rays are hardly there ({strongest:0.00})");
    }

    // ---- transitions ----

    [Fact]
    public void The_logo_covers_the_first_second_and_a_half_and_blocks_taps_meanwhile()
    {
        var g = new GameHarness();
        g.Seconds(1f);
        Assert.True(Shown(g, "LogoOverlay"));
        Assert.False(g.Click("Left"));
        // The overlay is named as what was hit, so the tap was blocked and did not simply miss the
        // control.
        Assert.Equal("LogoOverlay", g.Rt.LastClicks[0].Hit?.Name);
        Assert.False(g.Manager.IsStart);

        // Now at 1.55 s, just past the second and a half that the logo covers; the same tap must
        // get through.
        g.Seconds(0.55f);
        Assert.False(Shown(g, "LogoOverlay"));
        Assert.True(g.Click("Left"));
        Assert.True(g.Manager.IsStart);
    }

    [Fact]
    public void Restart_reloads_the_run_scene_with_the_same_character_behind_the_logo()
    {
        var g = new GameHarness(store: GameHarness.ReturningPlayer(), character: 7);
        g.Frames();
        // The scene is called Game before and after, so only a new manager and one more load can
        // prove the restart.
        var oldManager = g.Manager;
        var loads = g.Rt.Scenes.LoadCount;
        g.Manager.health = 0f;
        g.Frames();
        g.Seconds(1.6f);

        Assert.True(g.Click("Restart"));
        Assert.True(Shown(g, "LogoOverlay"));
        Assert.Equal("StartLogo", g.Rt.Find("LogoOverlay")!.GetComponent<Animator>()!.Current?.Name);
        g.Seconds(0.5f);
        Assert.True(Shown(g, "WhitePanel"));
        Assert.Equal("OpenWhitePanel", g.Rt.Find("WhitePanel")!.GetComponent<Animator>()!.Current?.Name);
        Assert.Equal(1f, g.Rt.Find("WhitePanel")!.GetComponent<Image>()!.Color.A, 3);

        // The load falls between 1.1 s and 1.25 s after the click. By 0.5 s the white panel is
        // already opaque, so the change of scene is covered.
        g.Seconds(0.6f);
        Assert.Same(oldManager, g.Manager);
        g.Seconds(0.15f);
        Assert.NotSame(oldManager, g.Manager);
        Assert.Equal(loads + 1, g.Rt.Scenes.LoadCount);
        Assert.Equal("Game", g.Rt.ActiveSceneName);
        Assert.Equal(7, TheGame.GlobalData.NumberLevel);
        // The picture is read from the new player, which shows that the chosen character reached
        // the reloaded scene and not only that NumberLevel was kept.
        Assert.Equal("character_07", g.Player.Transform.GetChild(0).GameObject.GetComponent<Platform.Rendering.SpriteRenderer>()!.Sprite?.Name);
        Assert.False(TheGame.GlobalData.IsPause);
        Assert.Equal(0, g.Player.NumberPlatform);
        Assert.False(Shown(g, "GameOverWindow"));
    }

    [Fact]
    public void MainMenu_loads_the_menu_behind_the_logo()
    {
        var g = new GameHarness();
        g.Frames();
        g.Manager.health = 0f;
        g.Frames();
        g.Seconds(1.6f);

        Assert.True(g.Click("MainMenu"));
        Assert.True(Shown(g, "LogoOverlay"));
        // The same wait as for a restart: by 1.25 s the new scene is loaded, and the run's manager
        // has gone with the old one.
        g.Seconds(1.25f);
        Assert.Equal("Main", g.Rt.ActiveSceneName);
        Assert.Null(g.Rt.FindObjectOfType<GameManager>());
    }

    [Fact]
    public void A_double_click_during_a_transition_reaches_the_logo_not_the_button()
    {
        var g = new GameHarness(store: GameHarness.ReturningPlayer());
        g.Frames();
        g.Manager.health = 0f;
        g.Frames();
        g.Seconds(1.6f);
        // Kept from before the first click, so that its PressCount can be read from the same
        // button afterwards.
        var restart = g.Rt.Ui.FindControl("Restart")!;

        Assert.True(g.Click("Restart"));
        Assert.False(g.Click("Restart"));
        Assert.Equal("LogoOverlay", g.Rt.LastClicks[0].Hit?.Name);
        Assert.Equal(1, restart.PressCount);

        // Nor does "MainMenu" sneak in beside it.
        Assert.False(g.Click("MainMenu"));
        // Waits past the load: had the click on MainMenu got through, the active scene could be
        // Main by now.
        g.Seconds(1.3f);
        Assert.Equal("Game", g.Rt.ActiveSceneName);
    }

    /// <summary>
    /// Commands must match exactly: "restart" differs only in case, and "Main" is the name of a
    /// scene and not of a command.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("restart")]
    [InlineData("Main")]
    public void Other_commands_do_nothing(string command)
    {
        var g = new GameHarness();
        g.Seconds(1.6f);
        var loads = g.Rt.Scenes.LoadCount;
        g.Manager.Button(command);
        // Longer than the 1.25 s by which an accepted command would have loaded its scene.
        g.Seconds(1.5f);

        Assert.Equal(loads, g.Rt.Scenes.LoadCount);
        Assert.False(Shown(g, "LogoOverlay"));
    }

    [Fact]
    public void The_game_over_sound_is_heard_once_while_health_stays_at_zero_and_again_in_the_next_run()
    {
        var g = new GameHarness(store: GameHarness.ReturningPlayer());
        g.Seconds(1.6f);
        var sound = g.Manager.GameOverSound!;
        Assert.Equal(0, sound.PlayCount);
        g.Manager.health = 0f;
        // Game over repeats in each of these frames, roughly 96 times, and the sound must still
        // have been started only once.
        g.Seconds(1.6f);
        Assert.Equal(0f, g.Manager.health, 3);
        Assert.Equal(1, sound.PlayCount);

        Assert.True(g.Click("Restart"));
        g.Seconds(1.3f);
        // The new scene brings its own sound, so it has to be fetched again; a count of 1 on it
        // belongs to the second run alone.
        var next = g.Manager.GameOverSound!;
        g.Manager.health = 0f;
        g.Seconds(1f);
        Assert.Equal(1, next.PlayCount);
    }
}
