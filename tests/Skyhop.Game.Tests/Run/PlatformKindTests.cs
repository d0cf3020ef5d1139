/*
 * Checks how each kind of platform decides whether the character can stand on it, reading IsActive
 * (solid), ActiveScript (its step still runs), Enabled, the sprite's alpha and TimeLeft after
 * stepping frames. Most tests build one platform in a PlatformRig, set its state by hand and step
 * a known number of frames; the last two play in a GameHarness to show the same rules holding
 * among generated packs. A platform from the rig starts in the next frame, so a test must step at
 * least once before it reads a result. Times are checked by frame counts, at 60 frames a second
 * unless a test passes its own frame time.
 */
using System.Numerics;
using Skyhop.Game.Run;
using Skyhop.Platform.Core;
using Skyhop.Platform.Physics;
using Skyhop.Platform.Rendering;

namespace Skyhop.Game.Tests.Run;

/// <summary>
/// Score and pack number are offset: with score n the character stands on pack n - 1. Packs below n
/// - 1 are frozen, and a kind that depends on range steps up to pack n + 1.
/// </summary>
public class PlatformKindTests
{
    private static SpriteRenderer Look(PlatformManager p) => p.GameObject.GetComponent<SpriteRenderer>()!;

    [Fact]
    public void A_crumbling_platform_holds_for_0_8_s_after_the_landing_then_crumbles_and_its_effect_goes_3_s_later()
    {
        var rig = new PlatformRig();
        var p = rig.Platform(PlatformManager.Crumbling);
        rig.Frames(1);
        Assert.True(p.IsActive);
        // Set by hand in place of a landing, since the rig's character stays far below at y = -50.
        // The 0.8 s hold counts from here.
        p.IsUsed = true;

        // 47 frames are 0.78 s and the 3 that follow make 0.83 s, so the change is pinned to
        // within three frames around 0.8 s.
        rig.Frames(47);
        Assert.True(p.IsActive, "still holding at 0.78 s");
        Assert.True(Look(p).Enabled);
        Assert.Null(rig.Find("CrumbleEffect"));

        rig.Frames(3);
        Assert.False(p.IsActive, "crumbled by 0.83 s");
        Assert.False(Look(p).Enabled);
        Assert.False(p.ActiveScript);
        var effect = rig.Find("CrumbleEffect");
        Assert.NotNull(effect);
        RunPlay.Near(p.Transform.Position, effect.Transform.Position);
        Assert.Same(Look(p), effect.GetComponent<DestroyPlatformManager>()!.parentSpriteRender);
        Assert.True(p.GameObject.Exists(), "the platform itself stays, hidden");

        // The effect appeared up to two frames ago, so it is now at most about 2.93 s old; the
        // next 0.2 s takes it past 3 s.
        rig.Seconds(2.9f);
        Assert.True(effect.Exists());
        rig.Seconds(0.2f);
        Assert.False(effect.Exists());
        Assert.False(p.IsActive);
    }

    /// <summary>
    /// Pack 0 at score 0 is in range and not frozen, so the platform holds because IsUsed stays
    /// false, not because its step is stopped.
    /// </summary>
    [Fact]
    public void A_crumbling_platform_nobody_lands_on_never_crumbles()
    {
        var rig = new PlatformRig();
        var p = rig.Platform(PlatformManager.Crumbling);
        rig.Seconds(10f);
        Assert.True(p.IsActive);
        Assert.True(Look(p).Enabled);
        Assert.Null(rig.Find("CrumbleEffect"));
    }

    [Theory]
    [InlineData(1, 2, true)] // the pack the character stands on: its step goes on
    [InlineData(0, 2, false)] // a pack below it: frozen whole
    public void A_landed_crumbling_platform_crumbles_only_while_its_pack_is_not_below_the_characters(int pack, int score, bool crumbles)
    {
        var rig = new PlatformRig();
        rig.Player.NumberPlatform = score;
        var p = rig.Platform(PlatformManager.Crumbling, pack);
        p.IsUsed = true;
        rig.Seconds(2f);
        Assert.Equal(!crumbles, p.IsActive);
        Assert.Equal(!crumbles, Look(p).Enabled);
        // Freezing disables the whole component, so a landed platform left below keeps its solid
        // state and its sprite.
        Assert.Equal(crumbles, p.Enabled);
    }

    [Theory]
    [InlineData(PlatformManager.Plain, 1, 0, true)]
    [InlineData(PlatformManager.Plain, 2, 0, false)]
    [InlineData(PlatformManager.Plain, 3, 1, false)]
    [InlineData(PlatformManager.Plain, 2, 1, true)]
    public void The_kind_step_runs_only_for_packs_up_to_two_above_the_characters_platform(int kind, int pack, int score, bool solid)
    {
        var rig = new PlatformRig();
        rig.Player.NumberPlatform = score;
        var p = rig.Platform(kind, pack);
        rig.Frames(3);
        Assert.Equal(solid, p.IsActive);
        // A plain platform has nothing left to do once solid and clears ActiveScript; one out of
        // range keeps it set, so it can still become solid later.
        Assert.Equal(!solid, p.ActiveScript);
    }

    [Fact]
    public void A_flashing_platform_fades_from_creation_on_even_far_above_the_character()
    {
        var rig = new PlatformRig();
        var p = rig.Platform(PlatformManager.Flashing, pack: 8);
        // 1.2 s lies between the end of the solid phase at 0.8 s and the return to full alpha near
        // 1.5 s, so the alpha must be below 1 here.
        rig.Seconds(1.2f);
        Assert.True(Look(p).Color.A < 1f, "its fade runs however far its pack lies above");
    }

    [Fact]
    public void A_flashing_platform_is_solid_0_8_s_fades_at_3_a_second_takes_one_slow_step_fades_back_in_and_rests_2_s()
    {
        // 1/24 s frames make the fade an exact 0.125 a frame.
        const float dt = 1f / 24f;
        var rig = new PlatformRig();
        var p = rig.Platform(PlatformManager.Flashing, pack: 5);
        var trace = new List<(float Alpha, bool Solid, float Left)>();
        for (var i = 0; i < 24 * 5; i++)
        {
            // Alpha is read before the step and solidity after it, because the platform judges
            // solidity by the alpha the frame began with. A frame that starts at 0.625 and fades
            // to 0.5 still counts as solid.
            var alpha = Look(p).Color.A;
            rig.Frames(1, dt);
            trace.Add((alpha, p.IsActive, p.TimeLeft));
        }

        // The frame in which the timer runs out is still solid at full alpha, so fading starts one
        // later. If the timer never ran out, FindIndex would give -1 and firstFade 0, which the
        // range check rejects.
        var firstFade = trace.FindIndex(t => t.Left <= 0f) + 1;
        Assert.InRange(firstFade * dt, 0.8f, 0.8f + 2 * dt);
        Assert.All(trace.Take(firstFade), t => Assert.True(t.Solid && t.Alpha == 1f));

        // Fading out: 1, 0.875, ..., 0 at the start of the frames; solid only while above half.
        var expected = new List<float>();
        for (var k = 0; k <= 8; k++) expected.Add(1f - 0.125f * k);
        // One slow step lifts it from 0 by the frame time; then it rises at 3 a second past 1.
        var a = dt;
        // Starting at 1/24, this adds 0.0417, 0.1667 and so on up to 0.9167, eight values. With
        // the nine of the fade out, the cycle spans 17 frames.
        while (a < 1f)
        {
            expected.Add(a);
            a += 0.125f;
        }

        for (var k = 0; k < expected.Count; k++)
        {
            var t = trace[firstFade + k];
            Assert.Equal(expected[k], t.Alpha, 1e-4f);
            Assert.Equal(expected[k] > 0.5f, t.Solid);
        }

        var rest = firstFade + expected.Count;
        Assert.True(Look(p).Color.A >= 1f || trace[rest].Alpha >= 1f);
        // The rest lasts until TimeLeft reaches 0 again: 48 frames of 1/24 s, give or take one.
        var restFrames = trace.Skip(rest).TakeWhile(t => t.Left > 0f).Count();
        Assert.InRange(restFrames * dt, 2f - dt, 2f + dt);
        Assert.All(trace.Skip(rest).Take(restFrames), t => Assert.True(t.Solid));
    }

    [Theory]
    [InlineData(0.51f, true)]
    [InlineData(0.5f, false)]
    [InlineData(0.2f, false)]
    [InlineData(0.9f, true)]
    public void Outside_its_solid_phase_a_flashing_platform_is_solid_only_above_half_transparency(float alpha, bool solid)
    {
        var rig = new PlatformRig();
        var p = rig.Platform(PlatformManager.Flashing);
        // The timer must run out first, since during the solid phase alpha is not what decides.
        // The frame after it would fade by 0.05, yet 0.51 still counts as solid because it is
        // judged before fading.
        rig.Host.StepUntil(() => p.TimeLeft <= 0f, 120);
        var look = Look(p);
        look.Color = look.Color with { A = alpha };
        rig.Frames(1);
        Assert.Equal(solid, p.IsActive);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.49f, false)]
    [InlineData(0.5f, true)]
    [InlineData(1.19f, true)]
    public void A_trap_platform_is_unsafe_while_the_traps_moving_part_is_within_half_a_unit_of_its_centre(float jawHeight, bool solid)
    {
        var rig = new PlatformRig();
        var p = rig.Platform(PlatformManager.Trap, at: new Vector2(3f, 2f));
        // The platform finds the moving part as the first child of its first child, so the rig
        // must nest the objects this way.
        var trap = rig.Rt.CreateObject("Trap", p.Transform);
        var jaw = rig.Rt.CreateObject("Jaw", trap.Transform);
        jaw.Transform.Position = p.Transform.Position + new Vector2(0f, jawHeight);
        rig.Frames(2);
        Assert.Equal(solid, p.IsActive);
        Assert.True(p.ActiveScript, "a trap is tested every frame");

        // Moves the jaw across the limit the other way, to show that solidity follows it in both
        // directions on the same platform.
        jaw.Transform.Position = p.Transform.Position + new Vector2(0f, solid ? 0.1f : 2f);
        rig.Frames(1);
        Assert.Equal(!solid, p.IsActive);
    }

    [Fact]
    public void A_gap_has_no_sprite_and_no_working_collision_shape()
    {
        var rig = new PlatformRig();
        var gap = rig.Platform(PlatformManager.Gap, withSprite: false, at: new Vector2(0f, 0f));
        // A control: finding this platform with the same mask and radius proves that the empty
        // result at the gap comes from its disabled collider.
        var plain = rig.Platform(PlatformManager.Plain, at: new Vector2(10f, 0f));
        rig.Frames(1);
        var mask = rig.Rt.Layers.GetMask("Platform");
        Assert.False(gap.GameObject.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.Null(rig.Rt.Physics.OverlapCircle(new Vector2(0f, 0f), 0.3f, mask));
        Assert.NotNull(rig.Rt.Physics.OverlapCircle(new Vector2(10f, 0f), 0.3f, mask));
        Assert.False(gap.IsActive);
        Assert.True(plain.IsActive);
    }

    [Theory]
    [InlineData(PlatformManager.Spiked, true)]
    [InlineData(PlatformManager.False, false)]
    [InlineData(PlatformManager.Gap, false)]
    public void The_passive_kinds_are_never_solid(int kind, bool keepsStepping)
    {
        var rig = new PlatformRig();
        var p = rig.Platform(kind, withSprite: kind != PlatformManager.Gap);
        rig.Seconds(3f);
        Assert.False(p.IsActive);
        // The spiked kind goes on stepping though it never turns solid, while the other two clear
        // ActiveScript.
        Assert.Equal(keepsStepping, p.ActiveScript);
        if (kind == PlatformManager.Spiked) Assert.NotNull(Look(p).Sprite);
    }

    [Fact]
    public void In_a_run_plain_platforms_become_solid_only_once_their_pack_is_within_two_of_the_characters()
    {
        var g = new GameHarness(seed: 8);
        g.Frames(1);
        Assert.All(g.Platforms(1).Where(p => p.TypePlatform == PlatformManager.Plain), p => Assert.True(p.IsActive));
        Assert.All(g.Platforms(2).Where(p => p.TypePlatform == PlatformManager.Plain), p => Assert.False(p.IsActive));
        g.ClimbSafely(1);
        // Landing raises the score to 1, and this frame lets pack 2 step with the new score.
        g.Frames(1);
        Assert.All(g.Platforms(2).Where(p => p.TypePlatform == PlatformManager.Plain), p => Assert.True(p.IsActive));
        Assert.All(g.Platforms(3).Where(p => p.TypePlatform == PlatformManager.Plain), p => Assert.False(p.IsActive));
    }

    [Fact]
    public void In_a_run_a_trap_opens_and_shuts_and_the_platform_is_solid_only_while_it_is_open()
    {
        var g = LevelGeneratorTests.HarnessUnderBackground("BG-20");
        g.Generator.Generate(40, false);
        var trap = g.Packs().SelectMany(GameHarness.PlatformsOf).First(p => p.TypePlatform == PlatformManager.Trap);
        // Bring its pack in range, as if the character stood just below it.
        g.Player.NumberPlatform = trap.numberPack - 1;
        var seen = new HashSet<bool>();
        for (var i = 0; i < 60 * 4; i++)
        {
            // The platform measures the jaw where the trap's animation left it in the frame before.
            var jaw = trap.Transform.GetChild(0).GetChild(0);
            var open = Vector2.Distance(jaw.Position, trap.Transform.Position) >= 0.5f;
            g.Frames(1);
            // The first frame is not compared, as its jaw was read before any frame had run since
            // the packs were generated.
            if (i > 0) Assert.Equal(open, trap.IsActive);
            seen.Add(trap.IsActive);
        }

        // Both states must have been seen in the 240 frames, or a trap stuck open or shut would
        // pass.
        Assert.Equal(2, seen.Count);
    }
}
