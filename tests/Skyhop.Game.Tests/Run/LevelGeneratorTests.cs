/*
 * Checks what the level generator builds: where packs and platforms lie, which kinds and pickups
 * the slots get and how often, and where the record lines go. A harness starts with ten packs; the
 * tests inspect these or call Generate for hundreds more, enough to count odds on. Values that the
 * start packs must already obey, such as records or the bonus level, are set in beforeStart, as
 * those packs are built before the test gets the harness. Traps need one background, so their
 * tests search for a seed that plays it.
 */
using Skyhop.Tests;
using System.Numerics;
using Skyhop.Game.Run;
using Skyhop.Game.Scenes;
using Skyhop.Game.State;
using Skyhop.Platform.Core;
using Skyhop.Platform.Physics;
using Skyhop.Platform.Rendering;

namespace Skyhop.Game.Tests.Run;

/// <summary>
/// The tests rely on the order of the kind constants: active kinds run up to Trap and passive ones
/// begin at Gap. Renumbering them changes what comparisons such as &lt;= Trap and &gt;= Gap select.
/// </summary>
public class LevelGeneratorTests
{
    private const float Eps = 1e-4f;

    [Fact]
    public void The_ten_start_packs_stack_two_units_apart_and_alternate_their_offset_by_one_unit()
    {
        var g = new GameHarness(seed: 3);
        var startX = GameScene.StartPosition.X;
        Assert.Equal(10, g.Generator.PacksBuilt);
        // Ten packs two units apart, starting at -1, put the next one at -1 + 2 × 10 = 19.
        Assert.Equal(19f, g.Generator.NextPackY, Eps);
        for (var n = 0; n < 10; n++)
        {
            var pack = g.Pack(n);
            Assert.NotNull(pack);
            Assert.Equal(13, pack.Transform.ChildCount);
            var offset = n % 2 == 0 ? -13.85f : -12.85f;
            for (var i = 0; i < 13; i++)
            {
                var p = pack.Transform.GetChild(i);
                Assert.Equal(startX + offset + 2.5f * i, p.Position.X, Eps);
                Assert.Equal(-1f + 2f * n, p.Position.Y, Eps);
                Assert.Equal(n, p.GameObject.GetComponent<PlatformManager>()!.numberPack);
            }
        }

        Assert.Null(g.Pack(10));
    }

    /// <summary>The character finds packs by number; that must give what a find by the pack's name gives, always.</summary>
    [Fact]
    public void A_pack_found_by_number_is_the_one_found_by_its_name_as_packs_come_go_and_hide()
    {
        var g = new GameHarness(seed: 5);
        void AllAgree(string when)
        {
            // The range starts below the first number and ends 39 past the newest pack, so numbers
            // without a pack are tried as well. Both ways giving null counts as agreement.
            for (var n = -1; n < g.Generator.PacksBuilt + 40; n++)
                Assert.True(ReferenceEquals(g.Pack(n), g.Generator.FindPack(n)), $"{when}: pack {n}");
        }

        AllAgree("at the start");
        g.ClimbSafely(12);
        // Ten packs exist from the start, so a count above 12 shows that the climb itself added
        // some.
        Assert.True(g.Generator.PacksBuilt > 12, "the climb built no packs: the test tests nothing");
        Assert.Null(g.Generator.FindPack(0));
        AllAgree("after a climb that removed the first packs");

        // PacksBuilt is a count, so the newest pack has that number less one.
        var hidden = g.Generator.FindPack(g.Generator.PacksBuilt - 1)!;
        hidden.SetActive(false);
        AllAgree("with a pack hidden");
        hidden.SetActive(true);
        // Destroying takes effect in two steps: the object is marked here and removed in the next
        // frame. Both ways of finding a pack are compared in each state.
        g.Rt.Destroy(hidden);
        AllAgree("with a pack destroyed and not yet removed");
        g.Frames();
        AllAgree("with a pack removed");
        // A pack outside its slot's reach still agrees: the slot now holds another number.
        Assert.Null(g.Generator.FindPack(g.Generator.PacksBuilt + 32));
    }

    [Fact]
    public void A_platform_is_named_tagged_layered_scaled_and_shaped_as_the_world_expects()
    {
        var g = new GameHarness(seed: 3);
        var platformLayer = g.Rt.Layers.NameToLayer(SceneNames.PlatformLayer);
        foreach (var pm in Enumerable.Range(0, 10).SelectMany(g.Platforms))
        {
            var go = pm.GameObject;
            Assert.Equal("platform", go.Name);
            Assert.Equal("Platform", go.Tag);
            Assert.Equal(platformLayer, go.Layer);
            Assert.Equal(new Vector2(0.7f, 0.7f), go.Transform.LossyScale);
            Assert.Equal(new Vector2(2f, 0.58f), go.GetComponent<BoxCollider2D>()!.Size);
            Assert.NotNull(go.GetComponent<SpriteRenderer>());
        }
    }

    [Fact]
    public void Each_kind_wears_its_themes_sprite_and_a_gap_wears_none_and_cannot_be_hit()
    {
        var g = new GameHarness(seed: 9);
        g.Frames(1);
        var lm = g.Rt.FindObjectOfType<LevelManager>()!;
        var t = g.Generator.numberSpritePlatform;
        Assert.Equal(lm.AppliedTheme, t);
        // The kinds keep their sprites in separate arrays, all indexed by the theme. Traps are
        // missing here because they depend on the background.
        var expected = new Dictionary<int, Sprite?>
        {
            [PlatformManager.Plain] = lm.ActivePlatform1[t],
            [PlatformManager.Crumbling] = lm.ActivePlatform2[t],
            [PlatformManager.Flashing] = lm.ActivePlatform3[t],
            [PlatformManager.Gap] = null,
            [PlatformManager.False] = lm.PosivePlatform1[t],
            [PlatformManager.Spiked] = lm.PosivePlatform2[t],
        };
        var all = Enumerable.Range(0, 10).SelectMany(g.Platforms).ToList();
        foreach (var (kind, sprite) in expected)
        {
            var ofKind = all.Where(p => p.TypePlatform == kind).ToList();
            // Assert.All passes on an empty list, so this makes sure that the seed has shown each
            // kind at least once.
            Assert.NotEmpty(ofKind);
            Assert.All(ofKind, p => Assert.Same(sprite, p.GameObject.GetComponent<SpriteRenderer>()!.Sprite));
            Assert.All(ofKind, p => Assert.Equal(kind != PlatformManager.Gap, p.GameObject.GetComponent<BoxCollider2D>()!.Enabled));
        }
    }

    [Fact]
    public void Pack_zero_never_holds_crumbling_flashing_or_trap_platforms_and_only_its_first_slot_may_be_passive()
    {
        var firstSlotPassive = 0;
        for (ulong seed = 1; seed <= 60; seed++)
        {
            // Character 10 can play BG-20, where traps occur, so the absence of traps in pack 0 is
            // tested too.
            var g = new GameHarness(seed: seed, character: 10);
            var kinds = g.Platforms(0).Select(p => p.TypePlatform).ToArray();
            Assert.All(kinds, k => Assert.True(k is PlatformManager.Plain or >= PlatformManager.Gap, $"seed {seed}: kind {k} in pack 0"));
            Assert.All(kinds.Skip(1), k => Assert.Equal(PlatformManager.Plain, k));
            if (kinds[0] >= PlatformManager.Gap) firstSlotPassive++;
        }

        // The first slot is passive when the pack's opening draw says so: about half the time.
        Assert.InRange(firstSlotPassive, 15, 45);
    }

    [Fact]
    public void Within_a_pack_passive_slots_never_touch_and_a_trap_is_always_followed_by_an_active_slot()
    {
        var g = HarnessUnderBackground("BG-20");
        // 300 packs of 13 slots are 3900. About two thirds of them are active and one active slot
        // in fifty is a trap, so some 52 traps are expected, well above the 20 asked for below.
        g.Generator.Generate(300, false);
        var traps = 0;
        foreach (var pack in g.Packs())
        {
            var kinds = GameHarness.PlatformsOf(pack).Select(p => p.TypePlatform).ToArray();
            // The rule holds within a pack, so the last slot, which has no right neighbour, is
            // only looked at as the partner of the one before.
            for (var i = 0; i + 1 < kinds.Length; i++)
            {
                if (kinds[i] >= PlatformManager.Gap) Assert.True(kinds[i + 1] <= PlatformManager.Trap, $"{pack.Name}: passive slots {i} and {i + 1} side by side");
                if (kinds[i] == PlatformManager.Trap)
                {
                    traps++;
                    Assert.True(kinds[i + 1] <= PlatformManager.Trap, $"{pack.Name}: a passive slot after the trap at {i}");
                }
            }
        }

        Assert.True(traps > 20, "the background BG-20 should give traps");
    }

    [Fact]
    public void A_trap_platform_carries_the_trap_as_its_first_child_with_the_moving_part_inside()
    {
        var g = HarnessUnderBackground("BG-20");
        g.Generator.Generate(60, false);
        var traps = g.Packs().SelectMany(GameHarness.PlatformsOf).Where(p => p.TypePlatform == PlatformManager.Trap).ToList();
        Assert.NotEmpty(traps);
        foreach (var trap in traps)
        {
            var part = trap.Transform.GetChild(0);
            Assert.Equal(1, trap.Transform.ChildCount);
            Assert.True(part.ChildCount > 0, "the moving part is the trap's first child");
            // This is the scale in the world. The platform has 0.7, so the trap's own scale works
            // out at 1.7.
            Assert.Equal(1.19f, part.LossyScale.X, Eps);
            RunPlay.Near(trap.Transform.Position, part.Position);
            // A trap looks like a plain platform of the theme; the child on top is the difference.
            Assert.Same(g.Rt.FindObjectOfType<LevelManager>()!.ActivePlatform1[g.Generator.numberSpritePlatform], trap.GameObject.GetComponent<SpriteRenderer>()!.Sprite);
            Assert.False(trap.Coin || trap.Health || trap.Cloud);
        }
    }

    [Fact]
    public void Traps_are_placed_only_under_the_background_named_BG_20()
    {
        var g = HarnessUnderBackground("BG-16");
        // As many packs as under BG-20, where they give about 52 traps, so finding none here is
        // not a matter of luck.
        g.Generator.Generate(300, false);
        Assert.DoesNotContain(g.Packs().SelectMany(GameHarness.PlatformsOf), p => p.TypePlatform == PlatformManager.Trap);
    }

    [Fact]
    public void The_kinds_of_the_slots_come_up_at_their_stated_odds()
    {
        var g = new GameHarness(seed: 11);
        // Under BG-20 a trap takes one share in fifty from the bare platforms, which would upset
        // the odds below.
        Assert.NotEqual("BG-20", g.Generator.BG!.Sprite!.Name);
        g.Generator.Generate(900, false);
        // Pack 0 follows rules of its own, with no crumbling or flashing platforms, and would
        // distort the counts.
        var slots = g.Packs().Where(p => p.Name != LevelGenerator.PackPrefix + "0").Select(p => GameHarness.PlatformsOf(p).ToArray()).ToList();

        var active = slots.SelectMany(s => s).Where(p => p.TypePlatform <= PlatformManager.Trap).ToList();
        var plain = active.Where(p => p.TypePlatform == PlatformManager.Plain).ToList();
        var n = active.Count;
        // The shares are out of 50 for each active slot: 7 crumbling, 7 flashing, 2 coins, 10 food
        // and 24 left over, of which one in 500 becomes a cloud. They are measured against all
        // active slots, not only the plain ones, so n is the same throughout.
        AssertOdds(active.Count(p => p.TypePlatform == PlatformManager.Crumbling), n, 7.0 / 50, "crumbling");
        AssertOdds(active.Count(p => p.TypePlatform == PlatformManager.Flashing), n, 7.0 / 50, "flashing");
        AssertOdds(plain.Count(p => p.Coin), n, 2.0 / 50, "coin");
        AssertOdds(plain.Count(p => p.Health), n, 10.0 / 50, "food");
        // With about 7800 active slots some 7.5 clouds are expected, with a deviation of 2.7. Four
        // deviations reach below zero, hence the separate check that there is at least one.
        AssertOdds(plain.Count(p => p.Cloud), n, 24.0 / 50 / 500, "cloud");
        // Four deviations around so few allow none at all: clouds must still come up.
        Assert.True(plain.Count(p => p.Cloud) > 0, "clouds are generated");
        AssertOdds(plain.Count(p => !p.Coin && !p.Health && !p.Cloud), n, 24.0 / 50 * 499 / 500, "bare plain");

        var passive = slots.SelectMany(s => s).Where(p => p.TypePlatform >= PlatformManager.Gap).ToList();
        foreach (var kind in new[] { PlatformManager.Gap, PlatformManager.False, PlatformManager.Spiked })
            AssertOdds(passive.Count(p => p.TypePlatform == kind), passive.Count, 1.0 / 3, "passive kind " + kind);

        // After an active slot the next one is passive half the time.
        var afterActive = slots.SelectMany(s => s.Zip(s.Skip(1))).Where(pair => pair.First.TypePlatform <= PlatformManager.Flashing).ToList();
        // Pairs are formed within a pack, so the last slot of one is never matched with the first
        // of the next. Slots after a passive one are left out, as they are always active and would
        // pull the share below a half.
        AssertOdds(afterActive.Count(pair => pair.Second.TypePlatform >= PlatformManager.Gap), afterActive.Count, 0.5, "passive after active");
    }

    [Fact]
    public void Under_BG_20_one_active_slot_in_fifty_is_a_trap()
    {
        var g = HarnessUnderBackground("BG-20");
        g.Generator.Generate(900, false);
        var active = g.Packs().Where(p => p.Name != LevelGenerator.PackPrefix + "0").SelectMany(GameHarness.PlatformsOf)
            .Where(p => p.TypePlatform <= PlatformManager.Trap).ToList();
        AssertOdds(active.Count(p => p.TypePlatform == PlatformManager.Trap), active.Count, 1.0 / 50, "trap");
        // The trap's share comes out of the 24 left over, so 23 in 50 remain, less the one in 500
        // that is a cloud.
        AssertOdds(active.Count(p => p.TypePlatform == PlatformManager.Plain && !p.Coin && !p.Health && !p.Cloud), active.Count, 23.0 / 50 * 499 / 500, "bare plain");
    }

    [Fact]
    public void The_bonus_level_puts_a_coin_on_every_plain_active_slot_and_no_food_or_cloud()
    {
        // The flag is set before the start so that the ten start packs follow the bonus rules as
        // well; they are checked along with the new ones.
        var g = new GameHarness(seed: 5, beforeStart: () => TheGame.GlobalData.BonusLevelActive = true);
        g.Generator.Generate(200, false);
        var all = g.Packs().SelectMany(GameHarness.PlatformsOf).ToList();
        var plain = all.Where(p => p.TypePlatform == PlatformManager.Plain).ToList();
        Assert.All(plain, p =>
        {
            Assert.True(p.Coin);
            Assert.Equal("Coin", p.Transform.GetChild(0).GameObject.Name);
        });
        Assert.DoesNotContain(all, p => p.Health || p.Cloud);
        // Looks through the live objects too, which also catches food or a cloud that was made
        // without its platform's flag being set.
        Assert.DoesNotContain(g.Rt.Objects, o => !o.IsDestroyed && o.Name is "Food" or "Cloud");
        foreach (var kind in new[] { PlatformManager.Crumbling, PlatformManager.Flashing, PlatformManager.Gap, PlatformManager.False, PlatformManager.Spiked })
            Assert.Contains(all, p => p.TypePlatform == kind);
    }

    [Fact]
    public void Pickups_sit_on_their_platform_as_its_only_child_with_the_matching_flag()
    {
        var g = new GameHarness(seed: 21);
        g.Generator.Generate(100, false);
        var carriers = g.Packs().SelectMany(GameHarness.PlatformsOf).Where(p => p.Coin || p.Health || p.Cloud).ToList();
        Assert.Contains(carriers, p => p.Health);
        foreach (var p in carriers)
        {
            Assert.Equal(PlatformManager.Plain, p.TypePlatform);
            // The flags exclude each other: a platform carries one pickup, never two kinds at
            // once.
            Assert.Equal(1, (p.Coin ? 1 : 0) + (p.Health ? 1 : 0) + (p.Cloud ? 1 : 0));
            var pickup = p.Transform.GetChild(0);
            RunPlay.Near(p.Transform.Position + new Vector2(0f, 0.7f), pickup.Position);
            if (p.Health)
            {
                Assert.Equal(0.6f, pickup.LossyScale.X, Eps);
                Assert.Contains(pickup.GameObject.GetComponent<SpriteRenderer>()!.Sprite, g.Generator.EatSprite);
            }
        }

        // Each food's look is drawn from all of them, not left as the template's.
        var looks = carriers.Where(p => p.Health).Select(RunPlay.FoodOn).Distinct().Count();
        // One active slot in five carries food, so about 110 packs give well over a hundred draws,
        // enough for each sprite to appear.
        Assert.Equal(g.Generator.EatSprite.Length, looks);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void Generate_with_no_packs_asked_changes_nothing(int count)
    {
        var g = new GameHarness(seed: 2);
        var objects = g.Rt.Objects.Count;
        // The number of random draws is compared as well, because even one unused draw would shift
        // what the seed gives for all later packs.
        var draws = g.Rt.Random.Draws;
        g.Generator.Generate(count, false);
        Assert.Equal(10, g.Generator.PacksBuilt);
        Assert.Equal(19f, g.Generator.NextPackY);
        Assert.Equal(objects, g.Rt.Objects.Count);
        Assert.Equal(draws, g.Rt.Random.Draws);
    }

    /// <summary>
    /// Score s is reached on pack s - 1 at height 2s - 3, so its line lies at 2s - 2: 6 gives 10
    /// and 100 gives 198. Label 6 marks the last round, 7 the best score, 0 and 1 the first two
    /// hundreds. A best score equal to the last round gets no line of its own, a record of 0 gets
    /// none, and a milestone can share its height with a record.
    /// </summary>
    public static TheoryData<int, int, int, (float Y, int Label)[]> RecordLineCases => new()
    {
        // last round, best score, packs built: the lines (height, label), oldest first; a line lies 1 above the pack that reaches its score
        { 0, 0, 10, [] },
        { 0, 7, 10, [(12f, 7)] },
        { 6, 6, 10, [(10f, 6)] },
        { 4, 8, 10, [(6f, 6), (14f, 7)] },
        { 100, 100, 100, [(198f, 6), (198f, 0)] },
        { 0, 100, 100, [(198f, 7), (198f, 0)] },
        { 0, 0, 200, [(198f, 0), (398f, 1)] },
    };

    /// <summary>
    /// The theory gets row numbers and looks each case up in the table, so its parameter stays a
    /// plain int although a case holds an array of tuples.
    /// </summary>
    public static TheoryData<int> RecordLineRows => CaseRows.Numbers(RecordLineCases);

    [Theory]
    [MemberData(nameof(RecordLineRows))]
    public void Record_lines_mark_the_last_round_the_best_score_and_the_milestones(int row)
    {
        var c = CaseRows.Row(RecordLineCases, row);
        var (lastRound, best, packs, expected) = ((int)c[0]!, (int)c[1]!, (int)c[2]!, ((float Y, int Label)[])c[3]!);
        var g = new GameHarness(seed: 4, beforeStart: () =>
        {
            TheGame.GlobalData.LastRound = lastRound;
            TheGame.GlobalData.BestRecord = best;
        });
        // Ten packs are there from the start, so only the rest is asked for; at 10 this is a call
        // for none, which changes nothing.
        g.Generator.Generate(packs - 10, false);
        var lines = RecordLines(g);
        Assert.Equal(expected.Length, lines.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            var line = lines[i];
            Assert.Equal(expected[i].Y, line.Transform.Position.Y, Eps);
            Assert.Same(g.Generator.Squat, line.GetComponent<SpriteRenderer>()!.Sprite);
            Assert.Equal(new Vector2(50f, 0.1f), line.Transform.LocalScale);
            var label = line.Transform.GetChild(0);
            Assert.Same(g.Generator.SpriteNumberRecord[expected[i].Label], label.GameObject.GetComponent<SpriteRenderer>()!.Sprite);
            // Labels up to 5, here those of the hundreds, are drawn at half the size of the two
            // record labels 6 and 7.
            Assert.Equal(expected[i].Label <= 5 ? 0.4f : 0.8f, label.LossyScale.X, Eps);
            Assert.Equal(line.Transform.Position.Y + 0.4f, label.Position.Y, Eps);
        }

        if (lines.Count > 0) Assert.Same(lines[^1], g.Generator.NewestRecordLine);
    }

    [Fact]
    public void Only_the_newest_record_line_follows_the_camera_rig_sideways()
    {
        var g = new GameHarness(seed: 4, beforeStart: () =>
        {
            TheGame.GlobalData.LastRound = 3;
            TheGame.GlobalData.BestRecord = 5;
        });
        // The last round of 3 has its line at height 4 and the best score of 5 at height 8. The
        // higher one was made later and is the one that must follow.
        var (older, newest) = (RecordLines(g)[0], RecordLines(g)[1]);
        var rig = g.Rt.Find("cam")!;
        rig.Transform.Position = new Vector2(6.5f, rig.Transform.Position.Y);
        g.Frames();
        Assert.Equal(6.5f, newest.Transform.Position.X, Eps);
        Assert.Equal(8f, newest.Transform.Position.Y, Eps);
        Assert.Equal(GameScene.StartPosition.X, older.Transform.Position.X, Eps);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(14, 180f)]
    public void Record_labels_turn_upside_down_with_the_view_of_character_14(int character, float rotation)
    {
        var g = new GameHarness(seed: 4, character: character, beforeStart: () => TheGame.GlobalData.BestRecord = 5);
        var label = RecordLines(g)[0].Transform.GetChild(0);
        // Only the label turns, by its own rotation; the line that carries it stays at 0, as the
        // last check shows.
        Assert.Equal(rotation, label.Rotation, Eps);
        Assert.Equal(0f, RecordLines(g)[0].Transform.Rotation, Eps);
    }

    private static List<GameObject> RecordLines(GameHarness g) =>
        g.Rt.Objects.Where(o => !o.IsDestroyed && o.Name == "RecordLine").OrderBy(o => o.CreationIndex).ToList();

    /// <summary>A run whose background has the given name: character 10 plays BG-16 or BG-20, drawn from the seed.</summary>
    internal static GameHarness HarnessUnderBackground(string background)
    {
        // The background is drawn from the seed, so seeds are tried in order until one fits. The
        // search returns at the first match, which leaves the harness it hands out as the last one
        // started. A missing background or sprite counts as no match.
        for (ulong seed = 1; seed < 100; seed++)
        {
            var g = new GameHarness(seed: seed, character: 10);
            if (g.Generator.BG?.Sprite?.Name == background) return g;
        }

        throw new InvalidOperationException("no seed below 100 plays " + background);
    }

    /// <summary>A count drawn <paramref name="n"/> times at odds <paramref name="p"/> lies within four standard deviations of its mean.</summary>
    private static void AssertOdds(int count, int n, double p, string what)
    {
        // For 7800 draws at 7 in 50 the mean is 1092 and the deviation about 30.6, so counts from
        // 970 to 1214 pass. The band is wide enough for chance, yet an added or lost share of 1 in
        // 50, about 156, falls outside it.
        var mean = n * p;
        var sd = Math.Sqrt(n * p * (1 - p));
        Assert.True(Math.Abs(count - mean) <= 4 * sd, $"{what}: {count} of {n}, expected about {mean:F1} (sd {sd:F1})");
    }
}
