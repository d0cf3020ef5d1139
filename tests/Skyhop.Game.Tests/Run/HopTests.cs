/*
 * Checks hops from the tap to the landing: which platforms are the neighbours, how the character
 * rises and arcs, and what the landing does to score, sounds, trails, packs and camera. The tests
 * run one frame first, after which the player's Left and Right are found, then tap through
 * MobileInput, a key or the harness's Hop. A landing moves the score on and the neighbours with
 * it, so a test that needs the target afterwards keeps it in a variable before the hop. Fixed
 * seeds give each test the same platforms on every run.
 */
using System.Numerics;
using Skyhop.Game.Missions;
using Skyhop.Game.Rules;
using Skyhop.Game.Run;
using Skyhop.Game.Scenes;
using Skyhop.Game.State;
using Skyhop.Platform.Animation;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.Services;

namespace Skyhop.Game.Tests.Run;

public class HopTests
{
    private static string? PlayerState(GameHarness g) => g.Player.GameObject.GetComponent<Animator>()!.Current?.Name;

    /// <summary>
    /// The picture is the first child of the player, and it is this child that flips to face the
    /// hop; the player's own object carries the animator.
    /// </summary>
    private static SpriteRenderer Picture(GameHarness g) => g.Player.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>()!;

    /// <summary>
    /// Destroyed objects can still be in the list, so they are filtered out by their flag.
    /// </summary>
    private static List<GameObject> Trails(GameHarness g) => g.Rt.Objects.Where(o => !o.IsDestroyed && o.Name == "Trail").ToList();

    [Fact]
    public void The_neighbours_are_the_first_and_last_platforms_of_the_next_pack_within_reach()
    {
        var g = new GameHarness(seed: 12);
        g.Frames(1);
        for (var hop = 0; hop < 8; hop++)
        {
            var pc = g.Player;
            var here = pc.Transform.Position;
            // The score is also the number of the next pack. Start packs lie 2 units apart,
            // platforms 2.5 apart, and each pack is shifted by 1 against the one below, so the
            // nearest two lie 1 and 1.5 to the sides, at distances of about 2.24 and 2.5. The next
            // one out is more than 4 away, so a reach of 3.5 takes in just these two.
            var inReach = g.Platforms(pc.NumberPlatform).Where(p => Vector2.Distance(here, p.Transform.Position) < 3.5f).ToList();
            Assert.True(inReach.Count >= 2, $"hop {hop}: two platforms in reach");
            Assert.Same(inReach[0], pc.Left);
            Assert.Same(inReach[^1], pc.Right);
            Assert.True(pc.Left!.Transform.Position.X < pc.Right!.Transform.Position.X);
            g.ClimbSafely(1);
        }
    }

    [Fact]
    public void Before_the_first_hop_the_neighbours_are_the_two_middle_platforms_of_pack_0()
    {
        var g = new GameHarness(seed: 12);
        g.Frames(1);
        var pack0 = g.Platforms(0).ToList();
        // With its offset of -13.85, pack 0 has slot 5 at -13.85 + 12.5 = -1.35 and slot 6 at 1.15
        // from the start X, one on each side.
        Assert.Same(pack0[5], g.Player.Left);
        Assert.Same(pack0[6], g.Player.Right);
    }

    [Fact]
    public void The_rise_climbs_straight_up_at_40_units_a_second()
    {
        var g = new GameHarness(seed: 12);
        g.Frames(1);
        var start = g.PlayerPosition;
        g.Player.MobileInput("Left");
        g.Frames(1);
        // One frame is 1/60 s, so the character gains 40 / 60, or about 0.667 units, and the first
        // step comes in the first frame after the tap.
        RunPlay.Near(start + new Vector2(0f, 40f / 60f), g.PlayerPosition);
        g.Frames(1);
        RunPlay.Near(start + new Vector2(0f, 80f / 60f), g.PlayerPosition);
        // CountPath stays 0 during the rise and becomes 1 for the arc, which the arc test uses to
        // tell the two apart.
        Assert.Equal(0, g.Player.CountPath);
    }

    /// <summary>
    /// At 30 frames a second, 0.1 s takes three frames of about 53.3 degrees each. At 60 it takes
    /// seven of about 26.7 degrees, one more than 0.1 × 60 = 6. The total is therefore 160 or about
    /// 187 degrees, not an exact half turn, and a change in how the time is used up shows in these
    /// counts.
    /// </summary>
    [Theory]
    [InlineData(30, "Left", 3)]
    [InlineData(60, "Left", 7)]
    [InlineData(30, "Right", 3)]
    [InlineData(60, "Right", 7)]
    public void The_arc_turns_1600_degrees_a_second_for_the_frames_that_use_up_a_tenth_of_a_second(int fps, string side, int arcFrames)
    {
        var dt = 1f / fps;
        var g = new GameHarness(seed: 12);
        g.Frames(1, dt);
        var target = side == "Left" ? g.Player.Left! : g.Player.Right!;
        var t = target.Transform.Position;
        // The arc starts at the target's height, straight above or below where the character
        // stood, and runs on a half circle whose pivot lies midway between this point and the
        // target. With the target 1.35 to the left, the pivot is 0.675 to the right of the target.
        var point = new Vector2(g.PlayerPosition.X, t.Y);
        var turn = side == "Left" ? 1f : -1f;
        var pivot = new Vector2(t.X + turn * Vector2.Distance(t, point) / 2f, t.Y);

        g.Player.MobileInput(side);
        var arcs = 0;
        var frames = 0;
        // The limit of 60 frames ends the loop if the character never lands; the count of arc
        // frames then fails the test.
        while (g.Player.NumberPlatform == 0 && frames++ < 60)
        {
            g.Frames(1, dt);
            // The landing frame counts as an arc frame too, though the score has already moved on
            // by the time it is read.
            if (g.Player.CountPath == 1 || g.Player.NumberPlatform == 1) arcs++;
            // Only the first arc frame is compared with the exact position, one step of turn ×
            // 1600 × dt degrees from the start of the arc. A frame that already landed is left
            // out.
            if (arcs == 1 && g.Player.NumberPlatform == 0)
                RunPlay.Near(pivot + Vec.Rotate(point - pivot, turn * 1600f * dt), g.PlayerPosition);
        }

        Assert.Equal(arcFrames, arcs);
        Assert.Same(target, g.Player.Standing);
        // The character turns along with the arc, so the landing has to set it upright again.
        Assert.Equal(0f, g.Player.Transform.Rotation, 1e-3f);
    }

    [Fact]
    public void After_landing_the_character_is_pulled_onto_its_platform_and_plays_its_landing()
    {
        var g = new GameHarness(seed: 12);
        g.Frames(1);
        var target = g.Player.Left!;
        g.Hop("Left");
        Assert.Equal("JumpPlayer", PlayerState(g));
        Assert.Same(target, g.Player.Standing);
        g.Seconds(0.5f);
        // The arc does not end exactly on the platform; the pull closes the gap within half a
        // second, to a thousandth of a unit.
        RunPlay.Near(target.Transform.Position, g.PlayerPosition, 1e-3f);
        Assert.False(TheGame.GlobalData.IsPause);
    }

    public static TheoryData<int, string> DeadlyKinds => new()
    {
        { PlatformManager.Gap, "PlayerDeathCloud" },
        { PlatformManager.False, "PlayerDeathCloud" },
        { PlatformManager.Spiked, "PlayerDeathSpike" },
    };

    [Theory]
    [MemberData(nameof(DeadlyKinds))]
    public void Landing_on_a_deadly_platform_plays_its_death_ends_the_run_and_still_counts_the_platform(int kind, string death)
    {
        var g = new GameHarness(seed: 31);
        g.Frames(1);
        // Climbs until a neighbour is of the wanted kind and gives its side. Null means none came
        // up, and the check below then stops the test before it hops to a wrong platform.
        var side = g.HopUntilNeighbour(p => p.TypePlatform == kind);
        Assert.NotNull(side);
        var target = side == "Left" ? g.Player.Left! : g.Player.Right!;
        var score = g.Player.NumberPlatform;
        var jumps = TheGame.Counters[MissionCounter.Jumps];

        g.Hop(side!);

        Assert.Equal(death, PlayerState(g));
        Assert.True(TheGame.GlobalData.IsPause);
        Assert.Equal(score + 1, g.Player.NumberPlatform);
        Assert.Equal(jumps + 1, TheGame.Counters[MissionCounter.Jumps]);
        // The death is stored at the landing and again by the check of that same frame, which already counts the platform.
        Assert.Equal(score + 1, TheGame.GlobalData.LastRound);
        // The key NumberPlatform holds the jump counter of the missions, not the score of the run,
        // which is why it is compared with jumps.
        Assert.Equal(jumps + 1, g.Store.GetInt("NumberPlatform"));
        // Of the three kinds, a false platform is the one that breaks; a gap and a spiked platform
        // are still there after the death.
        Assert.Equal(kind == PlatformManager.False, target.GameObject.IsDestroyed);
    }

    [Fact]
    public void Landing_on_a_flashing_platform_while_it_is_faded_ends_the_run_with_the_cloud_death()
    {
        var g = new GameHarness(seed: 31);
        g.Frames(1);
        // The character has to stand still until the neighbour fades, so the platform under it
        // must be one that can be waited on.
        var side = g.HopUntilNeighbour(p => p.TypePlatform == PlatformManager.Flashing && RunPlay.CanWaitOn(g.Player.Standing));
        Assert.NotNull(side);
        var target = side == "Left" ? g.Player.Left! : g.Player.Right!;
        var look = target.GameObject.GetComponent<SpriteRenderer>()!;
        // Set off as it starts to fade, so that it is below half by the landing.
        var last = look.Color.A;
        // Goes on until the hold time is over, the colour is fading rather than coming back, and
        // the fade has clearly begun. As last starts at the present value, at least one frame
        // runs. The limit of 300 frames is 5 s.
        for (var i = 0; i < 300 && !(target.TimeLeft <= 0f && look.Color.A < last && look.Color.A < 0.95f); i++)
        {
            last = look.Color.A;
            // Health is filled up each frame so that running out of it cannot end the run during
            // the wait.
            g.Manager.health = 100f;
            g.Frames();
        }

        // The run must still be going before the hop, or the pause found afterwards would say
        // nothing about the landing.
        Assert.False(TheGame.GlobalData.IsPause);
        g.Hop(side!);
        Assert.False(target.IsActive);
        Assert.True(TheGame.GlobalData.IsPause);
        Assert.Equal("PlayerDeathCloud", PlayerState(g));
    }

    [Fact]
    public void A_false_platform_breaks_under_the_character_into_a_break_effect()
    {
        var g = new GameHarness(seed: 31);
        g.Frames(1);
        var side = g.HopUntilNeighbour(p => p.TypePlatform == PlatformManager.False)!;
        var target = side == "Left" ? g.Player.Left! : g.Player.Right!;
        // Kept before the hop, because the landing destroys the platform and the effect has to
        // appear at its place.
        var at = target.Transform.Position;
        g.Hop(side);
        var effect = g.Rt.Find("BreakEffect");
        Assert.NotNull(effect);
        RunPlay.Near(at, effect.Transform.Position);
        Assert.False(target.GameObject.Exists());
        // The platform is gone, so standing there tests nothing more and nothing is stored again.
        g.Store.DeleteKey("NumberPlatform");
        g.Frames(10);
        Assert.False(g.Store.HasKey("NumberPlatform"));
    }

    [Fact]
    public void Standing_on_a_crumbling_platform_past_its_hold_ends_the_run_with_the_cloud_death()
    {
        var g = new GameHarness(seed: 31);
        g.Frames(1);
        var side = g.HopUntilNeighbour(p => p.TypePlatform == PlatformManager.Crumbling)!;
        g.Manager.health = 100f;
        g.Hop(side);
        Assert.False(TheGame.GlobalData.IsPause);
        // The two waits lie on either side of the 0.8 s hold: 0.6 s is still within it, 1.0 s in
        // total is past it.
        g.Seconds(0.6f);
        Assert.False(TheGame.GlobalData.IsPause, "it holds 0.8 s");
        g.Seconds(0.4f);
        Assert.True(TheGame.GlobalData.IsPause);
        Assert.Equal("PlayerDeathCloud", PlayerState(g));
    }

    [Fact]
    public void From_the_fourth_landing_on_each_landing_adds_a_pack_on_top_and_removes_the_oldest()
    {
        var g = new GameHarness(seed: 12);
        g.Frames(1);
        for (var score = 1; score <= 14; score++)
        {
            g.ClimbSafely(1);
            var names = g.Packs().Select(p => p.Name).ToList();
            // The packs present run from score - 3 to score + 6, but never below the start set of
            // 0 to 9. Score 3 still has 0 to 9, score 4 has 1 to 10 and score 14 has 11 to 20, so
            // from 4 on there are ten.
            var first = Math.Max(0, score - 3);
            var last = Math.Max(9, score + 6);
            Assert.Equal(Enumerable.Range(first, last - first + 1).Select(n => LevelGenerator.PackPrefix + n), names);
            if (score >= 4) Assert.Equal(10, names.Count);
            if (score < 4) continue;

            // The new pack is centred on where the character landed, always with the -13.85 offset.
            var top = g.Platforms(last).ToList();
            Assert.Equal(g.Generator.PlayerCurrentPos.X - 13.85f, top[0].Transform.Position.X, 1e-3f);
            Assert.Equal(-1f + 2f * last, top[0].Transform.Position.Y, 1e-3f);
        }
    }

    public static TheoryData<int, string, bool, string> Controls => new()
    {
        // character, control, by key?, side hopped to in the world
        { 0, "Left", false, "Left" },
        { 0, "Right", false, "Right" },
        { 0, "Left", true, "Left" },
        { 0, "Right", true, "Right" },
        { 14, "Left", false, "Right" },
        { 14, "Right", false, "Left" },
        { 14, "Left", true, "Right" },
        { 14, "Right", true, "Left" },
    };

    /// <summary>
    /// The view of character 14 is turned upside down, so what is left on the screen is right in
    /// the world. The picture faces left unless flipped, so FlipX follows the side in the world and
    /// not the control pressed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Controls))]
    public void The_controls_hop_to_their_side_swapped_for_character_14_and_the_picture_faces_the_hop(int character, string control, bool byKey, string worldSide)
    {
        var g = new GameHarness(seed: 12, character: character);
        g.Frames(1);
        var target = worldSide == "Left" ? g.Player.Left : g.Player.Right;
        if (byKey) g.Rt.Input.PressKey(control == "Left" ? Key.Left : Key.Right);
        else g.Player.MobileInput(control);
        g.Host.StepUntil(() => g.Player.NumberPlatform == 1, 60);
        Assert.Same(target, g.Player.Standing);
        Assert.Equal(worldSide == "Right", Picture(g).FlipX);
    }

    [Theory]
    [InlineData("Left")]
    [InlineData("Right")]
    public void After_game_over_a_hop_in_either_direction_stops_where_it_is_and_taps_are_ignored(string side)
    {
        var g = new GameHarness(seed: 12);
        g.Frames(1);
        g.Player.MobileInput(side);
        // Two frames leave the character in the middle of its rise, so the game over catches it
        // between platforms: it keeps its position, has no score and stands on nothing.
        g.Frames(2);
        g.Manager.GameOver();
        var frozen = g.PlayerPosition;
        var jumps = g.Player.JumpSound!.PlayCount;
        var trail = g.Player.CurrentTrail;

        g.Player.MobileInput(side);
        g.Player.MobileInput(side == "Left" ? "Right" : "Left");
        g.Seconds(1f);

        Assert.Equal(frozen, g.PlayerPosition);
        Assert.Equal(0, g.Player.NumberPlatform);
        Assert.Null(g.Player.Standing);
        Assert.Equal(jumps, g.Player.JumpSound.PlayCount);
        Assert.Same(trail, g.Player.CurrentTrail);
    }

    [Fact]
    public void The_first_tap_closes_the_mission_panel_and_starts_the_run_even_when_it_asks_for_no_hop()
    {
        var g = new GameHarness(seed: 12);
        g.Frames(1);
        var panel = g.Rt.Find("MissionPanel");
        Assert.NotNull(panel);
        Assert.False(g.Manager.IsStart);

        // "Up" names neither side. It still counts as the first tap, with its sound, the closing
        // panel and the start of the run, but sets off no hop and so makes no trail.
        g.Player.MobileInput("Up");
        g.Frames(1);

        Assert.True(g.Manager.IsStart);
        Assert.Equal("MessageClose", panel.GetComponent<Animator>()!.Current?.Name);
        Assert.Equal(1, g.Player.JumpSound!.PlayCount);
        Assert.False(g.Player.IsHopping);
        Assert.Empty(Trails(g));
    }

    [Theory]
    [InlineData("Left", "Right")]
    [InlineData("Right", "Left")]
    public void A_tap_for_the_other_side_during_a_hop_is_refused_after_its_sound(string first, string second)
    {
        var g = new GameHarness(seed: 12);
        g.Frames(1);
        var target = first == "Left" ? g.Player.Left : g.Player.Right;
        g.Player.MobileInput(first);
        g.Frames(1);
        g.Player.MobileInput(second);
        Assert.Equal(2, g.Player.JumpSound!.PlayCount);
        Assert.Single(Trails(g));
        Assert.True(g.Host.StepUntil(() => g.Player.NumberPlatform == 1, 60), "the first hop landed");
        Assert.Same(target, g.Player.Standing);
        Assert.Equal(first == "Right", Picture(g).FlipX);
        // Half a second more shows that the refused tap was not kept for later: no second hop
        // starts after the landing.
        g.Frames(30);
        Assert.Equal(1, g.Player.NumberPlatform);
        Assert.False(g.Player.IsHopping);
    }

    [Fact]
    public void A_second_tap_the_same_way_during_a_hop_makes_a_second_trail_and_only_that_one_is_left_behind()
    {
        var g = new GameHarness(seed: 12);
        g.Frames(1);
        g.Player.MobileInput("Left");
        g.Frames(4);
        g.Player.MobileInput("Left");
        // Taken while both trails are on the character. The list keeps hold of them, so their
        // parents can be compared after the landing, when only the second has been let go.
        var trails = Trails(g);
        Assert.Equal(2, trails.Count);
        g.Host.StepUntil(() => g.Player.NumberPlatform == 1, 60);

        var picture = g.Player.Transform.GetChild(0);
        Assert.Same(picture, trails[0].Transform.Parent);
        Assert.Null(trails[1].Transform.Parent);
    }

    /// <summary>
    /// The score after the landing is what counts, one more than the second number. It has to equal
    /// the last round, not exceed it: with 37, the landing on 37 sounds and the one on 38 does not.
    /// A last round of 0 gives no sound of its own.
    /// </summary>
    public static TheoryData<int, int, bool> CongratulationCases => new()
    {
        // last round, score before the landing, sound at the landing
        { 0, 99, true },
        { 0, 199, true },
        { 0, 149, false },
        { 0, 0, false },
        { 37, 36, true },
        { 37, 37, false },
        { 37, 99, true },
    };

    [Theory]
    [MemberData(nameof(CongratulationCases))]
    public void The_congratulation_sound_plays_once_at_the_landing_that_reaches_100_200_or_the_last_round(int lastRound, int before, bool sound)
    {
        var g = new GameHarness(seed: 12, beforeStart: () => TheGame.GlobalData.LastRound = lastRound);
        g.Frames(1);
        // The score is written in directly instead of climbing 99 platforms. The neighbours were
        // already found in the frame before, on pack 0.
        g.Player.NumberPlatform = before;
        var plays = g.Player.CongratulationSound!.PlayCount;
        g.Hop("Left");
        Assert.Equal(before + 1, g.Player.NumberPlatform);
        Assert.Equal(plays + (sound ? 1 : 0), g.Player.CongratulationSound.PlayCount);
    }

    [Fact]
    public void Climbing_to_the_last_rounds_score_plays_the_congratulation_sound_on_that_landing_only()
    {
        var g = new GameHarness(seed: 12, beforeStart: () => TheGame.GlobalData.LastRound = 3);
        g.Frames(1);
        var plays = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            g.ClimbSafely(1);
            plays.Add(g.Player.CongratulationSound!.PlayCount);
        }

        // The play count adds up over the climb, so the single step from 0 to 1 at the third
        // landing means one sound there and none at the others.
        Assert.Equal([0, 0, 1, 1, 1], plays);
    }

    [Fact]
    public void Below_height_0_the_camera_follows_the_characters_x_only_and_above_it_moves_only_during_hops()
    {
        var g = new GameHarness(seed: 12);
        var rig = g.Rt.Find("cam")!.Transform;
        g.Frames(1);
        var startY = rig.Position.Y;
        g.Hop("Left");
        // The first hop lands on pack 0 at height -1. The two safe hops that follow lead to pack 2
        // at height 3, which is where the other camera rule holds.
        Assert.True(g.PlayerPosition.Y < 0f);
        g.Seconds(2f);
        Assert.Equal(g.PlayerPosition.X, rig.Position.X, 1e-2f);
        Assert.Equal(startY, rig.Position.Y);

        g.ClimbSafely(2);
        Assert.True(g.PlayerPosition.Y > 0f);
        // Gives the camera time to come to rest after the last hop, before its standstill is
        // measured.
        g.Seconds(0.3f);
        var resting = rig.Position;
        g.Seconds(1f);
        Assert.Equal(resting, rig.Position);

        var target = g.Player.Left!.Transform.Position;
        g.Player.MobileInput("Left");
        g.Frames(2);
        Assert.True(Vector2.Distance(rig.Position, target) < Vector2.Distance(resting, target), "the camera heads for the target during the hop");
        Assert.NotEqual(resting.Y, rig.Position.Y);
    }
}
