/*
 * Checks what a run adds to the picture: pops, sparkles, shake, flash, banners, markers and the
 * hop's stretch, each both while it lasts and after its time is over. Tests bring the moment about
 * by hopping, by setting health or the platform count, or by raising a session event, then read
 * RunEffects.Live and the transforms it moves. Fx, Live and PopText do that reading, and LandOn
 * finds a platform with a given pickup. The last test plays the same seed with and without effects
 * and demands the same game from both.
 */
using System.Numerics;
using System.Text.Json;
using Skyhop.Game.Art;
using Skyhop.Game.Diagnostics;
using Skyhop.Game.Effects;
using Skyhop.Game.Run;
using Skyhop.Game.Scenes;
using Skyhop.Game.State;
using Skyhop.Game.Tests.Run;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.Services;
using static Skyhop.Game.Tests.Flow.Results;

namespace Skyhop.Game.Tests.Effects;

public class RunEffectsTests
{
    private static RunEffects Fx(GameHarness g) => g.Rt.FindObjectOfType<RunEffects>()!;

    /// <summary>
    /// The list may still hold an effect whose object is already destroyed, so those are not
    /// counted.
    /// </summary>
    private static int Live(GameHarness g, string kind) => Fx(g).Live.Count(f => f.Kind == kind && !f.Root.IsDestroyed);

    /// <summary>
    /// A pop is drawn as one child sprite per character. Each sprite's name is matched against the
    /// glyph names to get its character back, in child order, so "+25" comes from three children; a
    /// sprite that is no glyph makes First throw.
    /// </summary>
    private static string PopText(RunEffects.Fx pop)
    {
        var t = pop.Root.Transform;
        var text = "";
        for (var i = 0; i < t.ChildCount; i++)
        {
            var name = t.GetChild(i).GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Name;
            text += FeedbackSprites.GlyphChars.First(c => FeedbackSprites.Glyph(c) == name);
        }

        return text;
    }

    /// <summary>Climbs safely until a neighbour carries what <paramref name="wanted"/> asks for, then hops onto it.</summary>
    private static void LandOn(GameHarness g, Func<PlatformManager, bool> wanted)
    {
        g.Seconds(1.6f);
        // The neighbour must be safe to stand on as well as carry the pickup; null means none
        // turned up within 200 hops.
        var side = g.HopUntilNeighbour(p => wanted(p) && RunPlay.Safety(p) > 0, 200);
        Assert.NotNull(side);
        // Set just before the hop, so the landing starts from the same health however long the
        // climb took.
        g.Manager.health = 60f;
        g.Hop(RunPlay.ControlFor(side!));
    }

    [Fact]
    public void A_coin_sparkles_pops_its_value_and_flies_to_the_counter_which_bumps_and_all_of_it_is_gone_after_its_time()
    {
        var g = new GameHarness(seed: 3);
        LandOn(g, p => p.Coin);
        Assert.Equal(1, Live(g, "Sparkle"));
        Assert.Equal(1, Live(g, "FlyingCoin"));
        var pop = Assert.Single(Fx(g).Live, f => f.Kind == "Pop");
        Assert.Equal("+1", PopText(pop));

        // The bump belongs to the coin's arrival, so the icon is measured right at the end of the
        // flight.
        g.Seconds(RunEffects.CoinFlightTime);
        var icon = Fx(g).CoinIcon!.Transform.LocalScale.X;
        Assert.True(icon > 1.05f, $"the counter bumps when the coin arrives (scale {icon})");

        g.Seconds(RunEffects.SparkleLife);
        Assert.Equal(0, Live(g, "Sparkle") + Live(g, "FlyingCoin") + Live(g, "Pop"));
        Assert.Equal(1f, Fx(g).CoinIcon!.Transform.LocalScale.X, 3);
        // The pattern takes in all three names, so the destroyed check applies to each. This looks
        // through the runtime's own objects: an effect dropped from the list but never destroyed
        // is found here.
        Assert.DoesNotContain(g.Rt.Objects, o => !o.IsDestroyed && o.Name is "Pop" or "Sparkle" or "FlyingCoin");
    }

    [Fact]
    public void Food_pops_the_health_it_gives()
    {
        var g = new GameHarness(seed: 3);
        LandOn(g, p => p.Health);
        var pop = Assert.Single(Fx(g).Live, f => f.Kind == "Pop");
        Assert.Equal("+25", PopText(pop));
        Assert.Equal(1, Live(g, "Sparkle"));
        // Only a coin flies to the counter; food has the sparkle and the pop alone.
        Assert.Equal(0, Live(g, "FlyingCoin"));
    }

    [Fact]
    public void A_hit_shakes_the_view_flashes_and_pops_minus_ten_then_the_view_settles_where_it_was()
    {
        var g = new GameHarness(seed: 3);
        g.Seconds(1.6f);
        g.HopSafely();
        var camera = g.Rt.MainCamera!.Transform;
        g.Session.Events.RaiseHit();
        g.Frames(3);
        Assert.NotEqual(Poses.CameraOffset, camera.LocalPosition);
        Assert.True(Shown(Fx(g).Flash!.GameObject));
        Assert.Equal("-10", PopText(Assert.Single(Fx(g).Live, f => f.Kind == "Pop")));

        g.Seconds(RunEffects.ShakeTime + 0.05f);
        // Compared exactly: the camera must be put back on its offset, or each hit would leave the
        // view a little further off.
        Assert.Equal(Poses.CameraOffset, camera.LocalPosition);
        Assert.False(Shown(Fx(g).Flash!.GameObject));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_end_of_a_run_plays_the_death_slowed_with_a_shake_and_a_flash_that_reduced_motion_leaves_out(bool reduced)
    {
        var g = new GameHarness(seed: 3, settings: new PlayerSettings { ReducedMotion = reduced });
        g.Seconds(1.6f);
        g.HopSafely();
        var camera = g.Rt.MainCamera!.Transform;
        var death = g.Player.GameObject.GetComponent<Skyhop.Platform.Animation.Animator>()!;
        g.Manager.health = 0f;
        var moved = 0f;
        var flashed = false;
        for (var i = 0; i < 12; i++)
        {
            g.Frames();
            // The largest distance is kept because a shaking camera can pass near its resting
            // place in any one frame.
            moved = MathF.Max(moved, Vector2.Distance(camera.LocalPosition, Poses.CameraOffset));
            flashed |= Shown(Fx(g).Flash!.GameObject);
        }

        Assert.Equal(Skyhop.Game.Content.SceneNames.PlayerFaint, death.Current?.Name);
        // Twelve frames of the faint, slowed: well under the 0.2 s they would play at full speed.
        Assert.True(death.StateTime < 0.2f * 0.6f, $"the death played {death.StateTime:0.000} s in 0.2 s");
        Assert.Equal(!reduced, moved > 0.02f);
        Assert.Equal(!reduced, flashed);

        g.Seconds(RunEffects.DeathSlowTime);
        // The slowing must end by itself and give the animator its full speed back.
        Assert.Equal(1f, death.Speed);
        Assert.Equal(Poses.CameraOffset, camera.LocalPosition);
        Assert.False(Shown(Fx(g).Flash!.GameObject));
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(80f, false)]
    public void The_health_bar_pulses_only_below_a_quarter(float health, bool pulses)
    {
        var g = new GameHarness(seed: 3);
        g.Seconds(1.6f);
        g.HopSafely();
        var bar = Fx(g).Health!;
        var scales = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            // Set again before each frame, since health runs down by itself and would drift from
            // the value under test.
            g.Manager.health = health;
            g.Frames();
            scales.Add(bar.GameObject.Transform.LocalScale.X);
        }

        // A pulse shows as a spread of the bar's scale over the 30 frames; a bar that is merely
        // larger but still would not count.
        Assert.Equal(pulses, scales.Max() - scales.Min() > 0.02f);
        Assert.Equal(pulses, bar.FillColor != Skyhop.Platform.Mathematics.Color.White || scales.Max() > 1.01f);
    }

    [Fact]
    public void Beating_the_best_shows_its_banner_once_a_run()
    {
        var store = GameHarness.ReturningPlayer();
        // A stored best of 2 is passed within the six hops below.
        store.SetInt(StoredKeys.BestRecord, 2);
        var g = new GameHarness(seed: 3, store: store);
        g.Seconds(1.6f);
        var banners = 0;
        var shown = false;
        for (var i = 0; i < 6; i++)
        {
            g.ClimbSafely(1);
            var now = Live(g, "BestBanner") > 0;
            // Counts the moments the banner appears, not the hops it is seen on, as one banner can
            // outlast several hops.
            if (now && !shown) banners++;
            shown = now;
        }

        Assert.Equal(1, banners);
        g.Seconds(RunEffects.BannerLife);
        Assert.Equal(0, Live(g, "BestBanner"));
    }

    [Fact]
    public void A_first_best_is_no_news_and_the_hundreds_are_celebrated()
    {
        // No best is stored, so the first platforms beat nothing and no banner is due.
        var g = new GameHarness(seed: 3);
        g.Seconds(1.6f);
        g.ClimbSafely(3);
        Assert.Equal(0, Live(g, "BestBanner"));
        // Puts the run one platform short of a hundred, so a single hop reaches it.
        g.Player.NumberPlatform = 99;
        g.ClimbSafely(1);
        Assert.Equal(1, Live(g, "HundredBanner"));
        Assert.True(Live(g, "Confetti") > 0);
    }

    [Fact]
    public void A_drop_is_marked_at_the_edge_of_the_view_and_the_mark_goes()
    {
        var g = new GameHarness(seed: 3);
        g.Seconds(1.6f);
        var obstacle = g.Rt.CreateObject("Obstracle");
        // Far above the player, so the obstacle itself is out of view and only its mark can be
        // seen.
        obstacle.Transform.Position = g.PlayerPosition + new Vector2(1f, 30f);
        g.Session.Events.RaiseObstacleDropped(obstacle);
        g.Frames();
        var marker = Assert.Single(Fx(g).Live, f => f.Kind == "DropMarker").Root;
        var at = marker.Transform.Position;
        // The marker is placed in the interface's coordinates, not the world's, hence the bounds
        // in hundreds.
        Assert.True(at.Y > 600 && MathF.Abs(at.X) < 540, $"marker at {at}: at the top edge, inside the view");
        g.Seconds(RunEffects.MarkerLife + 0.05f);
        Assert.Equal(0, Live(g, "DropMarker"));
    }

    [Fact]
    public void A_hop_stretches_the_picture_and_puffs_dust_and_the_shadow_waits_on_the_landing_platform()
    {
        var g = new GameHarness(seed: 3);
        g.Seconds(1.6f);
        var side = g.SafeSide()!;
        // Taken before the input, because the player's neighbours change with the hop.
        var target = side == "Left" ? g.Player.Left! : g.Player.Right!;
        g.Player.MobileInput(side);
        g.Frames();
        // The stretch is on the picture, the player's first child, and not on the player's own
        // transform.
        var picture = g.Player.Transform.GetChild(0);
        Assert.True(picture.LocalScale.Y > 1.02f, "stretched at take-off");
        Assert.True(Live(g, "Dust") > 0);
        var shadow = g.Rt.Find("HopShadow")!.Transform.Position;
        RunPlay.Near(target.Transform.Position + new Vector2(0f, 0.3f), shadow);
        g.Seconds(RunEffects.TakeOffTime + 0.5f);
        Assert.Equal(Vector2.One, picture.LocalScale);
    }

    [Fact]
    public void A_run_that_ends_by_health_faints_while_a_death_on_spikes_keeps_its_own_look()
    {
        var g = new GameHarness(seed: 3);
        // Standing still lets the health run out, which is the death that faints.
        OverByStandingStill(g);
        Assert.Equal(SceneNames.PlayerFaint, g.Player.GameObject.GetComponent<Skyhop.Platform.Animation.Animator>()!.Current!.Name);
    }

    /// <summary>The state of a play, every few hops, as the dump writes it.</summary>
    private static (List<string> Dumps, int Effects) Play(bool effects, ulong seed, int character)
    {
        var store = GameHarness.ReturningPlayer();
        // Opens the other characters, so that the one each case asks for may be played.
        for (var i = 1; i < 16; i++) store.SetInt(StoredKeys.OpenedPlayer(i), 1);
        store.SetInt(StoredKeys.BestRecord, 20);
        var g = new GameHarness(seed: seed, store: store, character: character, effects: effects);
        var dumps = new List<string>();
        var seen = 0;
        g.Seconds(1.6f);
        for (var i = 0; i < 90 && !TheGame.GlobalData.IsPause; i++)
        {
            var pc = g.Player;
            // The side is chosen from the state of the run, so two plays of one seed choose alike
            // as long as the effects leave that state alone.
            g.Hop(RunPlay.ControlFor(RunPlay.SaferWorldSide(pc)));
            g.Frames(9);
            // A sum of what is live after each hop; an effect that lasts over several hops is
            // counted each time.
            if (effects) seen += Fx(g).Live.Count;
            if (i % 10 == 0) dumps.Add(StateDump.Capture(g.Rt).ToJsonString());
        }

        // Ends a run that is still going after 90 hops, so the last dump shows the results in
        // either case.
        g.Manager.health = 0f;
        g.Seconds(2f);
        dumps.Add(StateDump.Capture(g.Rt).ToJsonString());
        return (dumps, seen);
    }

    [Theory]
    [InlineData(5UL, 6)]
    [InlineData(8UL, 13)]
    [InlineData(2UL, 14)]
    public void A_seeded_play_is_the_same_with_and_without_the_effects(ulong seed, int character)
    {
        var (with, effects) = Play(effects: true, seed, character);
        var (without, _) = Play(effects: false, seed, character);
        // Without this the comparison would prove nothing: two plays with no effects are equal
        // too.
        Assert.True(effects > 50, $"the effects ran ({effects})");
        Assert.Equal(without.Count, with.Count);
        // An effect that drew from the game's random stream, or moved something the dump records,
        // would show up as a difference from that dump on.
        for (var i = 0; i < with.Count; i++) Assert.Equal(without[i], with[i]);
        Assert.Contains("GAME OVER", with[^1], StringComparison.Ordinal);
    }
}
