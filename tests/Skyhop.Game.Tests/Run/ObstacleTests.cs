/*
 * Runs the falling obstacle in a small hand-built scene, without a window, and checks how it
 * dresses, falls, lands, walks and hurts. A test builds a World, passing a callback that adds its
 * platforms or character; the constructor runs that callback while starting the scene. The test
 * then calls Drop to place an obstacle, calls Frames to step the host, and reads the obstacle's
 * transform, sprite or ObstracleManager flags. Nothing moves between those calls, so the frame
 * counts together with the start heights decide what has happened by the time of each assertion.
 */
using System.Numerics;
using Skyhop.Game.Art;
using Skyhop.Game.Flow;
using Skyhop.Game.Run;
using Skyhop.Game.Scenes;
using Skyhop.Platform.Animation;
using Skyhop.Platform.Core;
using Skyhop.Platform.Physics;
using Skyhop.Platform.Rendering;

namespace Skyhop.Game.Tests.Run;

public sealed class ObstacleTests
{
    /// <summary>A tiny world: a background, a run manager, and whatever platforms and character a test sets up.</summary>
    private sealed class World
    {
        public World(string background = "BG-09", Action<Runtime>? build = null, ulong seed = 3)
        {
            Host = new GameHost(new RuntimeServices { Seed = seed });
            SkyhopGame.Register(Host, GameHarness.Content);
            TheGame.Playing(Host.Runtime);
            // The scene builder has run by the time Start returns, so Manager and anything
            // captured by the build callback can be used as soon as the constructor is done.
            Host.Register("World", rt =>
            {
                Manager = rt.CreateObject("GameManager").AddComponent<GameManager>();
                rt.CreateObject("BG").AddComponent<SpriteRenderer>().Sprite = GameHarness.Content.Sprite(background);
                build?.Invoke(rt);
            });
            Host.Start("World");
        }

        public GameHost Host { get; }

        public Runtime Rt => Host.Runtime;

        public GameManager Manager { get; private set; } = null!;

        public GameObject Drop(Vector2 at) => Rt.Instantiate(new Prefabs(GameHarness.Content).Obstacle, at);

        /// <summary>
        /// Steps exactly n frames of dt seconds each; the simulated time is n times dt, whatever
        /// the real time taken.
        /// </summary>
        public void Frames(int n, float dt = GameHost.HeadlessFrameTime)
        {
            for (var i = 0; i < n; i++) Host.Step(dt);
        }
    }

    /// <summary>A platform as the generator makes it: a sprite (none for a gap), its record, a box on the platform layer.</summary>
    private static PlatformManager Platform(Runtime rt, Vector2 at, int kind, float width = 2f)
    {
        var go = rt.CreateObject("platform");
        go.Transform.Position = at;
        go.Layer = rt.Layers.NameToLayer(SceneNames.PlatformLayer);
        // A gap loses only its picture. It still gets the box below, so an obstacle passing
        // through it must go by TypePlatform, not by a missing collider.
        go.AddComponent<SpriteRenderer>().Sprite = kind == PlatformManager.Gap ? null : GameHarness.Content.Sprite(SpriteNames.PlainPlatform(0));
        var pm = go.AddComponent<PlatformManager>();
        pm.TypePlatform = kind;
        // With a height of 0.58 the top edge lies 0.29 above the platform's position, the figure
        // the landing checks build on.
        go.AddComponent<BoxCollider2D>().Size = new Vector2(width, 0.58f);
        return pm;
    }

    /// <summary>
    /// Builds a character whose first child carries the Animator with the damage clip; the damage
    /// test reaches it through GetChild(0), so the picture must stay the first child.
    /// </summary>
    private static GameObject Character(Runtime rt, Vector2 at)
    {
        var player = rt.CreateObject("Player");
        player.Layer = rt.Layers.NameToLayer(SceneNames.PlayerLayer);
        player.Transform.Position = at;
        player.AddComponent<BoxCollider2D>().Size = new Vector2(0.9f, 1.3f);
        rt.CreateObject("Picture", player.Transform).AddComponent<Animator>().AddState(Clips.DamageClip());
        return player;
    }

    private static string Look(GameObject obstacle) => obstacle.GetComponent<SpriteRenderer>()!.Sprite!.Name;

    [Theory]
    [InlineData("BG-15", "obstacle_crow")]
    [InlineData("BG-22", "obstacle_crow")]
    [InlineData("BG-04", "obstacle_crab")]
    [InlineData("BG-05", "obstacle_crab")]
    [InlineData("BG-17", "obstacle_meteor")]
    [InlineData("BG-13", "obstacle_pigeon")]
    [InlineData("BG-09", "obstacle_lava")]
    [InlineData("BG-20", SpriteNames.ObstacleDefault)]
    [InlineData("BG-01", SpriteNames.ObstacleDefault)]
    public void An_obstacle_dresses_for_the_background(string background, string look)
    {
        // Backgrounds without a look of their own, BG-20 and BG-01 here, must fall back to the
        // default obstacle.
        var w = new World(background);
        var obstacle = w.Drop(new Vector2(0f, 10f));
        w.Frames(1);
        Assert.Equal(look, Look(obstacle));
    }

    [Theory]
    [InlineData(1f / 60f, 60, 2.4f)]
    [InlineData(1f / 30f, 30, 1.2f)]
    public void An_obstacle_falls_a_fixed_distance_each_frame_whatever_the_frame_time(float dt, int framesPerSecond, float perSecond)
    {
        var w = new World();
        var obstacle = w.Drop(new Vector2(0f, 10f));
        w.Frames(framesPerSecond, dt);

        // The step is 0.04 units a frame: 60 frames give 2.4 and 30 frames give 1.2, though both
        // rows simulate one second. Scaling the fall by the frame time would make the two rows
        // equal and fail one of them.
        Assert.Equal(10f - perSecond, obstacle.Transform.Position.Y, 3);
        Assert.Equal(0f, obstacle.Transform.Position.X);
    }

    [Fact]
    public void A_drop_finds_its_standing_looks_again_without_making_anything()
    {
        var content = GameHarness.Content;
        var standing = new Vector2(0.5f, 0.12f);
        // This first lookup stays outside the measured stretch, because it may have to build the
        // sprite; only the repeat has to be free of allocation.
        var first = content.Sprite(SpriteNames.Obstacles[0], standing);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = content.Sprite(SpriteNames.Obstacles[0], standing);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Same(first, again);
        // Changing either the vector or the name must give another sprite, so the lookup has to
        // tell entries apart by both.
        Assert.NotSame(first, content.Sprite(SpriteNames.Obstacles[0], new Vector2(0.5f, 0.5f)));
        Assert.NotSame(first, content.Sprite(SpriteNames.Obstacles[1], standing));

        // Drops of one template share the bodies they show (read only), so a drop makes no list of them.
        var world = new World();
        var prefab = new Prefabs(content).Obstacle;
        var a = world.Rt.Instantiate(prefab, new Vector2(0f, 5f)).GetComponent<ObstracleManager>()!;
        var b = world.Rt.Instantiate(prefab, new Vector2(3f, 5f)).GetComponent<ObstracleManager>()!;
        Assert.Same(a.SpriteBody, b.SpriteBody);
        Assert.Equal(SpriteNames.Obstacles.Length, a.SpriteBody.Length);
    }

    [Fact]
    public void On_a_platform_it_walks_a_hundredth_a_frame_in_the_direction_it_landed_with()
    {
        // Seeds enough for both directions to come up.
        var directions = new HashSet<int>();
        for (ulong seed = 1; seed <= 6; seed++)
        {
            // A platform 40 wide reaches 20 units to each side, far more than the 0.6 walked in 60
            // frames, so the end never interferes.
            var w = new World(build: rt => Platform(rt, Vector2.Zero, PlatformManager.Plain, width: 40f), seed: seed);
            var obstacle = w.Drop(new Vector2(0f, 1f));
            w.Frames(60);
            var om = obstacle.GetComponent<ObstracleManager>()!;
            Assert.True(om.IsPlatform);
            // The fall from 1 takes under 20 of the first 60 frames, so the obstacle is already
            // walking here. Only the distance covered from this point on is compared.
            var landed = obstacle.Transform.Position;
            var direction = om.RandDir;
            directions.Add(direction);

            w.Frames(60);

            Assert.Equal(direction, om.RandDir);
            Assert.Equal(landed.Y, obstacle.Transform.Position.Y);
            // Sixty frames at 0.01 make 0.6 units; direction 1 walks towards negative X and
            // direction 0 towards positive X.
            Assert.Equal(direction == 1 ? -0.6f : 0.6f, obstacle.Transform.Position.X - landed.X, 3);
            Assert.InRange(landed.Y, 0.29f - 0.04f, 0.29f + 0.1f + 0.04f);
        }

        Assert.Equal([0, 1], directions.Order());
    }

    [Fact]
    public void It_walks_on_a_little_past_a_platform_end_then_falls_again()
    {
        // The platform spans only -0.1 to 0.1, so at 0.01 a frame the obstacle passes its end
        // after about ten frames of walking.
        var w = new World(build: rt => Platform(rt, Vector2.Zero, PlatformManager.Plain, width: 0.2f));
        var obstacle = w.Drop(new Vector2(0f, 1f));
        w.Frames(30);
        var om = obstacle.GetComponent<ObstracleManager>()!;
        Assert.True(om.IsPlatform);

        w.Frames(120);
        Assert.False(om.IsPlatform);
        Assert.True(obstacle.Transform.Position.Y < -1f);
    }

    [Fact]
    public void It_falls_through_a_gap_but_lands_on_a_crumbled_platform()
    {
        PlatformManager? gap = null, crumbling = null;
        var w = new World(build: rt =>
        {
            gap = Platform(rt, new Vector2(-5f, 0f), PlatformManager.Gap);
            crumbling = Platform(rt, new Vector2(5f, 0f), PlatformManager.Crumbling);
        });
        w.Frames(1);
        crumbling!.IsUsed = true;
        w.Frames(60);
        // Once used and given 60 frames, the platform is inactive and hidden; the drop below shows
        // that it still carries an obstacle.
        Assert.False(crumbling.IsActive);
        Assert.False(crumbling.GameObject.GetComponent<SpriteRenderer>()!.Enabled);

        var overGap = w.Drop(new Vector2(-5f, 1f));
        var overCrumbled = w.Drop(new Vector2(5f, 1f));
        w.Frames(90);

        // Ninety frames of free fall cover 3.6 units, from 1 down to -2.6, so being below -2 means
        // that the gap did not hold it up.
        Assert.True(overGap.Transform.Position.Y < -2f);
        Assert.True(overCrumbled.GetComponent<ObstracleManager>()!.IsPlatform);
        Assert.True(overCrumbled.Transform.Position.Y > 0f);
    }

    [Fact]
    public void Touching_the_character_costs_ten_health_once_and_removes_the_obstacle()
    {
        GameObject? player = null;
        var w = new World(build: rt => player = Character(rt, new Vector2(0f, 0f)));
        // The character exists only after the scene is built, so it is handed to the manager here.
        // The next test leaves this out and still expects the health loss, so the damage itself
        // does not depend on it.
        w.Manager.Player = player;
        var obstacle = w.Drop(new Vector2(0f, 3f));

        w.Frames(120);

        Assert.False(obstacle.Exists());
        // Exactly 90 also rules out a second hit from the frames in which the two boxes overlap.
        Assert.Equal(90f, w.Manager.health);
        Assert.Equal("PlayerDamage", player!.Transform.GetChild(0).GameObject.GetComponent<Animator>()!.Current?.Name);
    }

    [Fact]
    public void Touching_the_character_and_a_platform_in_the_same_step_still_hurts()
    {
        var w = new World(build: rt =>
        {
            Platform(rt, Vector2.Zero, PlatformManager.Plain);
            Character(rt, Vector2.Zero);
        });
        // At 0.2 the obstacle starts inside both boxes, the platform's reaching up to 0.29 and the
        // character's to 0.65, so both contacts come together.
        var obstacle = w.Drop(new Vector2(0f, 0.2f));
        // Fetched before stepping, because the obstacle is removed during the frames and its flags
        // are read afterwards.
        var om = obstacle.GetComponent<ObstracleManager>()!;

        w.Frames(3);

        Assert.True(om.IsPlatform);
        Assert.True(om.IsPlayer);
        Assert.False(obstacle.Exists());
        Assert.Equal(90f, w.Manager.health);
    }
}
