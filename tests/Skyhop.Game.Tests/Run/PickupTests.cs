/*
 * Checks what landing on a platform gives the player in a generated level, then the trail a hop
 * leaves and the random obstacle drops. Most tests take a started harness from Scene, pick a
 * platform and pass it straight to the player's OtherObjectManger, which applies the landing's
 * effects without a hop. They then read the coins, tickets and mission counters from the static
 * TheGame state, the sound play counts from the player, and the saved values from the store. Since
 * that state is shared, a test opens its mission only after Scene has built the harness.
 */
using Skyhop.Game.Art;
using Skyhop.Game.Missions;
using Skyhop.Game.Rules;
using Skyhop.Game.Run;
using Skyhop.Game.State;
using Skyhop.Platform.Core;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.Services;

namespace Skyhop.Game.Tests.Run;

public sealed class PickupTests
{
    /// <summary>
    /// The backgrounds on which a landing may drop an obstacle; on other themes the drop test
    /// expects not even a random draw.
    /// </summary>
    private static readonly string[] ObstacleBackgrounds = ["BG-15", "BG-22", "BG-04", "BG-05", "BG-17", "BG-13", "BG-09"];

    private static GameHarness Scene(int character = 0, ulong seed = 1, Action? beforeStart = null)
    {
        var g = new GameHarness(seed, character: character, beforeStart: beforeStart);
        g.Frames();
        return g;
    }

    /// <summary>
    /// Throws if the level holds no matching platform, so each caller relies on its seed having
    /// generated one.
    /// </summary>
    private static PlatformManager First(GameHarness g, Func<PlatformManager, bool> which) =>
        g.Packs().SelectMany(GameHarness.PlatformsOf).First(which);

    /// <summary>
    /// Makes a mission current. With complete at 0 its counter can rise; the rows passing 1 expect
    /// a finished mission to count nothing.
    /// </summary>
    private static void OpenMission(int mission, int complete)
    {
        TheGame.GlobalData.CurrentMission = mission;
        TheGame.GlobalData.MissionComplite = complete;
    }

    // ---- coins, food, clouds ----

    [Theory]
    [InlineData(5, 0, 1)]
    [InlineData(6, 0, 1)]
    [InlineData(7, 0, 1)]
    [InlineData(4, 0, 0)]
    [InlineData(8, 0, 0)]
    [InlineData(6, 1, 0)]
    public void A_coin_adds_a_coin_plays_the_star_sound_and_counts_as_a_star_for_missions_five_to_seven(int mission, int complete, int stars)
    {
        // Missions 4 and 8 sit just outside the range that counts stars, and the row 6, 1 is a
        // finished mission inside it. The coin itself is gained in every row.
        var g = Scene();
        OpenMission(mission, complete);
        var platform = First(g, p => p.Coin);
        var coin = platform.Transform.GetChild(0).GameObject;
        var pc = g.Player;

        pc.OtherObjectManger(platform);

        // The run starts with 50 coins, so 51 means that exactly one was added.
        Assert.Equal(51, TheGame.GlobalData.Coin);
        Assert.Equal(stars, TheGame.Counters[MissionCounter.Stars]);
        Assert.Equal(1, pc.StarSound!.PlayCount);
        Assert.Equal(0, pc.EatSound!.PlayCount);
        Assert.Equal(100f, g.Manager.health);
        // Removal is deferred: the coin object outlives the call and is destroyed only once a
        // frame has run.
        Assert.False(coin.IsDestroyed);
        g.Frames();
        Assert.True(coin.IsDestroyed);
        // The platform's flag stays set after the pickup, so it cannot be used to tell whether the
        // coin is still there.
        Assert.True(platform.Coin);

        // Stored in the frame they are picked up, with the star counter, so a closed window or a crash loses none.
        Assert.Equal(51, g.Store.GetInt("Coin"));
        // The key must be missing, not zero, when no star counted, so the counter is written only
        // when it changes.
        Assert.Equal(stars == 1, g.Store.HasKey("MissionStars"));
    }

    [Theory]
    [InlineData(4, 0, "objects_3", 1, 0)]
    [InlineData(4, 0, "objects_11", 1, 0)]
    [InlineData(8, 0, "objects_11", 0, 1)]
    [InlineData(8, 0, "objects_12", 0, 0)]
    [InlineData(9, 0, "objects_12", 0, 1)]
    [InlineData(10, 0, "objects_8", 0, 1)]
    [InlineData(11, 0, "objects_7", 0, 1)]
    [InlineData(11, 0, "objects_8", 0, 0)]
    [InlineData(0, 0, "objects_11", 0, 0)]
    [InlineData(4, 1, "objects_3", 0, 0)]
    [InlineData(8, 1, "objects_11", 0, 0)]
    public void Food_gives_health_plays_the_eat_sound_and_counts_for_the_food_missions(int mission, int complete, string food, int eat, int eats)
    {
        // Mission 4 counts both foods tried in Food. Missions 8 to 11 each want one picture and
        // count it in OneFood: objects_11, objects_12, objects_8 and objects_7 in that order. So
        // objects_11 scores in mission 8, while objects_12 does not.
        var g = Scene();
        OpenMission(mission, complete);
        var platform = First(g, p => p.Health);
        var item = platform.Transform.GetChild(0).GameObject;
        // Swapping the sprite is enough to change the food, since the missions tell foods apart by
        // the picture shown.
        item.GetComponent<SpriteRenderer>()!.Sprite = GameHarness.Content.Sprite(food);
        g.Manager.health = 40f;
        var pc = g.Player;

        pc.OtherObjectManger(platform);

        // From 40 to 65 is a gain of 25, the same in all rows, whether or not the food counts for
        // a mission.
        Assert.Equal(65f, g.Manager.health);
        Assert.Equal(eat, TheGame.Counters[MissionCounter.Food]);
        Assert.Equal(eats, TheGame.Counters[MissionCounter.OneFood]);
        Assert.Equal(1, pc.EatSound!.PlayCount);
        Assert.Equal(0, pc.StarSound!.PlayCount);
        Assert.Equal(50, TheGame.GlobalData.Coin);
        g.Frames();
        Assert.True(item.IsDestroyed);
    }

    [Fact]
    public void A_cloud_grants_one_ticket_stores_it_and_a_second_cloud_leaves_it_at_one()
    {
        var g = Scene();
        var pc = g.Player;
        // Childless plain platforms are chosen so that the added cloud becomes the first child,
        // where a pickup's object is expected.
        var plains = g.Packs().SelectMany(GameHarness.PlatformsOf)
            .Where(p => p.TypePlatform == PlatformManager.Plain && p.Transform.ChildCount == 0).Take(2).ToArray();
        var clouds = new GameObject[2];
        for (var i = 0; i < 2; i++)
        {
            // A cloud is rare in a generated level; place two by hand, as the generator does.
            clouds[i] = g.Rt.CreateObject("Cloud", plains[i].Transform);
            // The flag and the child belong together: the flag marks the platform as carrying a
            // cloud, and the child is the object that gets removed.
            plains[i].Cloud = true;
        }

        pc.OtherObjectManger(plains[0]);
        Assert.Equal(1, TheGame.GlobalData.PinataTickets);
        Assert.Equal(1, g.Store.GetInt("PinataTickets"));
        Assert.Equal(1, pc.CongratulationSound!.PlayCount);
        g.Frames();
        Assert.True(clouds[0].IsDestroyed);

        // Clears only the stored value, while the ticket in memory stays at 1. Finding 1 in the
        // store afterwards proves that the second cloud writes it again, and that it sets one
        // ticket instead of adding another.
        g.Store.SetInt("PinataTickets", 0);
        pc.OtherObjectManger(plains[1]);
        Assert.Equal(1, TheGame.GlobalData.PinataTickets);
        Assert.Equal(1, g.Store.GetInt("PinataTickets"));
        Assert.Equal(2, pc.CongratulationSound.PlayCount);
        Assert.Equal(50, TheGame.GlobalData.Coin);
        Assert.Equal(100f, g.Manager.health);
    }

    [Theory]
    [InlineData(PlatformManager.Crumbling, 12, 0, 1, 0)]
    [InlineData(PlatformManager.Crumbling, 13, 0, 0, 0)]
    [InlineData(PlatformManager.Crumbling, 12, 1, 0, 0)]
    [InlineData(PlatformManager.Flashing, 13, 0, 0, 1)]
    [InlineData(PlatformManager.Flashing, 12, 0, 0, 0)]
    [InlineData(PlatformManager.Flashing, 13, 1, 0, 0)]
    [InlineData(PlatformManager.Plain, 12, 0, 0, 0)]
    public void Crumbling_and_flashing_platforms_count_for_their_missions_at_the_landing(int kind, int mission, int complete, int crumbled, int flashed)
    {
        var g = Scene();
        OpenMission(mission, complete);
        // Platforms with pickups are left out, so that only the platform's kind can move a
        // counter. Crumbling ones count in mission 12 and flashing ones in mission 13, each only
        // while that mission is unfinished.
        var platform = First(g, p => p.TypePlatform == kind && !p.Coin && !p.Health && !p.Cloud);

        g.Player.OtherObjectManger(platform);

        Assert.Equal(crumbled, TheGame.Counters[MissionCounter.CrumblingPlatforms]);
        Assert.Equal(flashed, TheGame.Counters[MissionCounter.FlashingPlatforms]);
    }

    [Fact]
    public void A_landing_on_a_coin_collects_it()
    {
        // Seed 4's first left neighbour carries a coin.
        var g = Scene(seed: 4);
        g.Seconds(1.6f);
        var target = g.Player.Left!;
        // Guards the choice of seed: if level generation changes, this fails with a clear message
        // before the coin checks can mislead.
        Assert.True(target.Coin, "the fixture needs a coin on the left neighbour");
        var coin = target.Transform.GetChild(0).GameObject;

        // Goes through a real hop, so it also covers the path from the landing to the pickup that
        // the direct calls skip.
        g.Hop("Left");
        g.Frames();

        Assert.Equal(1, g.Player.NumberPlatform);
        Assert.Equal(51, TheGame.GlobalData.Coin);
        Assert.True(coin.IsDestroyed);
    }

    // ---- the trail ----

    [Theory]
    [InlineData(0, 3)]
    [InlineData(8, 3)]
    [InlineData(9, 2)]
    [InlineData(10, 2)]
    [InlineData(11, 0)]
    [InlineData(12, 0)]
    [InlineData(13, 3)]
    [InlineData(14, 1)]
    [InlineData(15, 3)]
    public void A_hop_leaves_a_trail_under_the_picture_textured_by_character(int character, int entry)
    {
        // Each row pairs a character with an index into SpriteNames.Trails. Several characters
        // share an entry, such as 9 and 10 with entry 2.
        var g = Scene(character);
        var pc = g.Player;
        var picture = pc.Transform.GetChild(0);

        pc.MobileInput("Left");

        var trail = pc.CurrentTrail!;
        Assert.Equal("Trail", trail.Name);
        // Hanging under the picture, not the player object itself, makes the trail follow the
        // picture's movement during the hop.
        Assert.Same(picture, trail.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector2(0f, 0.5f), trail.Transform.LocalPosition);
        var renderer = trail.GetComponent<TrailRenderer>()!;
        Assert.Equal((0.25f, 0.8f, 0.8f, 0.1f, 90, 0, true), (renderer.Time, renderer.StartWidth, renderer.EndWidth,
            renderer.MinVertexDistance, renderer.NumCornerVertices, renderer.NumCapVertices, renderer.Autodestruct));
        Assert.Equal(SpriteNames.Trails[entry], renderer.Material!.MainTexture!.Name);

        // The trail has its own copy of the material; the shared one is untouched.
        Assert.NotSame(pc.TrailMaterial, renderer.Material);
        Assert.Null(pc.TrailMaterial!.MainTexture);
    }

    [Fact]
    public void At_the_landing_the_trail_is_let_go_and_removes_itself_once_faded()
    {
        var g = Scene(seed: 5);
        g.Seconds(1.6f);
        // The side must be one that can be landed on, as the trail is let go at the landing; the
        // test relies on seed 5 offering one.
        var side = g.SafeSide()!;
        g.Player.MobileInput(side);
        var trail = g.Player.CurrentTrail!;
        while (g.Player.IsHopping) g.Frames();
        g.Frames();
        // Without a parent the trail no longer moves with the character, yet it still has points
        // left to fade.
        Assert.Null(trail.Transform.Parent);
        Assert.True(trail.GetComponent<TrailRenderer>()!.PointCount > 0);

        // The trail lasts 0.25 seconds, so it must still exist after 0.2 and be gone after 0.3.
        g.Seconds(0.2f);
        Assert.True(trail.Exists());
        g.Seconds(0.1f);
        Assert.False(trail.Exists());
    }

    // ---- obstacle drops ----

    private static int Obstacles(GameHarness g) => g.Rt.Objects.Count(o => !o.IsDestroyed && o.GetComponent<ObstracleManager>() is not null);

    [Fact]
    public void Obstacles_drop_one_time_in_eleven_only_on_the_seven_obstacle_backgrounds_and_only_above_score_fifty()
    {
        var g = Scene(character: 12);
        var pc = g.Player;
        var bg = g.Rt.Find("BG")!.GetComponent<SpriteRenderer>()!;
        // 51 is the lowest score at which a drop is allowed.
        pc.NumberPlatform = 51;

        for (var t = 0; t < SpriteNames.ThemeCount; t++)
        {
            var name = SpriteNames.Background(t);
            bg.Sprite = GameHarness.Content.Sprite(name);
            var allowed = ObstacleBackgrounds.Contains(name);

            // Follow the run's own draws with a twin random from the same seed.
            var seed = (ulong)(100 + t);
            // Reseeding also restarts the draw count, which is why each theme is checked against
            // 60 and not a running total.
            g.Rt.Random.Reseed(seed);
            var twin = new GameRandom(seed);
            var expected = 0;
            // Obstacles from earlier themes are still in the scene, as no frame runs inside these
            // loops, so only the difference counts.
            var before = Obstacles(g);
            for (var landing = 0; landing < 60; landing++)
            {
                pc.CreateObstracle();
                // The twin draws only on allowed backgrounds, just as the run must, or the two
                // sequences would drift apart. Of the eleven values 0 to 10, only 5 makes a drop.
                if (allowed && twin.Range(0, 11) == 5) expected++;
            }

            Assert.Equal(allowed ? 60 : 0, g.Rt.Random.Draws);
            Assert.Equal(expected, Obstacles(g) - before);
            // Sixty landings give five or six drops on average; requiring at least one keeps the
            // comparison from passing on zero against zero.
            if (allowed) Assert.InRange(expected, 1, 20);
        }
    }

    [Fact]
    public void Climbing_past_score_fifty_on_an_obstacle_background_makes_obstacles_drop_at_landings()
    {
        var g = Scene(character: 13, seed: 4);
        Assert.Equal("BG-09", g.Rt.Find("BG")!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        g.Seconds(1.6f);
        var dropped = new HashSet<GameObject>();
        for (var score = 1; score <= 90; score++)
        {
            g.ClimbSafely(1);
            // Collected after every hop, because an obstacle may be gone again before the climb
            // ends.
            dropped.UnionWith(g.Rt.Objects.Where(o => !o.IsDestroyed && o.GetComponent<ObstracleManager>() is not null));
            // Reaching 50 must not have dropped anything yet; the limit has to be passed, not just
            // met.
            if (score == 50) Assert.Empty(dropped);
        }

        Assert.NotEmpty(dropped);
    }

    [Fact]
    public void Up_to_score_fifty_the_draw_is_made_but_nothing_drops()
    {
        var g = Scene(character: 13);
        Assert.Equal("BG-09", g.Rt.Find("BG")!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        var pc = g.Player;
        pc.NumberPlatform = 50;
        var draws = g.Rt.Random.Draws;

        for (var i = 0; i < 200; i++) pc.CreateObstracle();

        // One draw per call even though the score forbids a drop, so the random sequence moves on
        // in the same way below and above the limit. At one in eleven, 200 calls would otherwise
        // give about 18 obstacles.
        Assert.Equal(draws + 200, g.Rt.Random.Draws);
        Assert.Equal(0, Obstacles(g));
    }

    [Fact]
    public void A_dropped_obstacle_starts_fifteen_units_above_the_character_and_is_gone_fifteen_seconds_later()
    {
        var g = Scene(character: 13);
        var pc = g.Player;
        pc.NumberPlatform = 51;
        GameObject? obstacle = null;
        // Drops are random, so it tries until the first one appears; the cap of 500 only keeps a
        // broken drop from looping forever.
        for (var i = 0; i < 500 && obstacle is null; i++)
        {
            pc.CreateObstracle();
            obstacle = g.Rt.Objects.FirstOrDefault(o => !o.IsDestroyed && o.GetComponent<ObstracleManager>() is not null);
        }

        Assert.NotNull(obstacle);
        // Compared before any frame runs, while the obstacle has not yet begun to fall.
        Assert.Equal(pc.Transform.Position + new System.Numerics.Vector2(0f, 15f), obstacle!.Transform.Position);
        Assert.Equal(0f, obstacle.Transform.Rotation);

        // Held still, so that only its lifetime can end it.
        obstacle.GetComponent<ObstracleManager>()!.Enabled = false;
        g.Seconds(14.9f);
        Assert.True(obstacle.Exists());
        // Brings the total to 15.05 seconds, just past the lifetime of 15, after it was still
        // present at 14.9.
        g.Seconds(0.15f);
        Assert.False(obstacle.Exists());
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(Skyhop.Game.Rules.Characters.Mirrored, 180f)]
    public void Pickups_stand_upright_on_the_screen_also_in_the_upside_down_view(int character, float turn)
    {
        var g = Scene(character, seed: 4);
        // The pattern covers all three names before the && applies, so the renderer check holds
        // for each of them.
        var pickups = g.Rt.Objects.Where(o => !o.IsDestroyed && o.Name is "Coin" or "Food" or "Cloud" && o.GetComponent<SpriteRenderer>() is not null).ToList();
        // Needed because Assert.All passes on an empty list, which would hide a level without
        // pickups.
        Assert.NotEmpty(pickups);
        var view = g.Rt.MainCamera!.Transform.Rotation;
        // Drawn turned as far as the view is, a picture shows the right way up.
        Assert.All(pickups, p => Assert.Equal(turn, p.Transform.Rotation, 3));
        Assert.Equal(turn, view, 3);
    }
}
