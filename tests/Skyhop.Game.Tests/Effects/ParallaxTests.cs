/*
 * Checks the background layers drawn behind a run: which sprites they carry, where they lie and
 * how they slide while the camera climbs. Most tests start a seeded run, fetch its Parallax
 * through Layers and measure layer positions as offsets from the camera, since that difference is
 * what the player sees. ClimbAbout supplies the climb, and the expected offsets are then worked
 * out from the Parallax constants. The last test builds a bare scene by hand, to have a background
 * that belongs to no theme.
 */
using System.Numerics;
using Skyhop.Game.Art;
using Skyhop.Game.Effects;
using Skyhop.Game.Rules;
using Skyhop.Game.Scenes;
using Skyhop.Game.Tests.Run;
using Skyhop.Platform.Rendering;

namespace Skyhop.Game.Tests.Effects;

/// <summary>The background's layers: the theme's own, laid to cover the view, sliding by their factors as the camera climbs.</summary>
public class ParallaxTests
{
    private static Parallax Layers(GameHarness g) => g.Rt.FindObjectOfType<Parallax>()!;

    private static Vector2 Camera(GameHarness g) => g.Rt.MainCamera!.Transform.Position;

    /// <summary>Climbs safely until the camera has risen at least <paramref name="height"/>.</summary>
    private static void ClimbAbout(GameHarness g, float height)
    {
        // The run needs this time before its first hop, and the starting height is read only
        // afterwards, so that movement during the opening is not taken for climbing.
        g.Seconds(1.6f);
        var start = Camera(g).Y;
        // Hops one platform at a time and gives the camera 0.3 seconds to follow. Sixty hops are
        // the limit; the assertion after the loop then fails the test instead of letting it go on
        // with too small a climb.
        for (var i = 0; i < 60 && Camera(g).Y - start < height; i++)
        {
            g.ClimbSafely(1);
            g.Seconds(0.3f);
        }

        Assert.True(Camera(g).Y - start >= height, "the camera climbed");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(13)]
    [InlineData(14)]
    public void The_layers_are_the_theme_the_run_shows(int character)
    {
        var g = new GameHarness(seed: 5, character: character);
        g.Frames();
        // The theme is read from the background's own sprite, and the layers must be named after
        // it with "-mid" and "-near" added.
        var back = g.Rt.Find("BG")!.GetComponent<SpriteRenderer>()!.Sprite!.Name;
        var p = Layers(g);
        Assert.All(p.Mid, m => Assert.Equal(back + "-mid", m.Sprite!.Name));
        Assert.Equal(back + "-near", p.Near!.Sprite!.Name);
        Assert.All(p.Mid, m => Assert.True(m.Enabled));
    }

    [Fact]
    public void As_the_camera_climbs_the_middle_layer_slides_by_its_factor_and_repeats_and_the_ground_falls_behind_faster()
    {
        var g = new GameHarness(seed: 3);
        g.Frames();
        var p = Layers(g);
        // At the start the near layer lies NearDrop below the camera and the first middle copy is
        // centred on it; the offsets after the climb are measured against these.
        Assert.Equal(-Parallax.NearDrop, p.Near!.Transform.Position.Y - Camera(g).Y, 3);
        Assert.Equal(0f, p.Mid[0].Transform.Position.Y - Camera(g).Y, 3);

        ClimbAbout(g, 20f);
        // Expected values use the climb the Parallax itself reports, as the camera may have risen
        // further than the 20 asked for.
        var climb = p.Climb;
        Assert.True(climb >= 20f);
        var cam = Camera(g);
        // The ground has gone down by its share of the climb: the platforms (fixed to the world) by all of it.
        Assert.Equal(-Parallax.NearDrop - climb * Parallax.NearFactor, p.Near.Transform.Position.Y - cam.Y, 3);
        // The product is taken first, then the remainder, so the slide starts again after each
        // whole tile: a product of 2.25 tile heights leaves a slide of a quarter tile. The second
        // copy sits one tile higher and moves into the first one's place as the slide nears a full
        // tile.
        var slide = climb * Parallax.MidFactor % Parallax.TileHeight;
        Assert.Equal(-slide, p.Mid[0].Transform.Position.Y - cam.Y, 3);
        Assert.Equal(Parallax.TileHeight - slide, p.Mid[1].Transform.Position.Y - cam.Y, 3);

        // Between them the two copies cover the whole view, whatever the slide.
        var half = GameScene.CameraSize;
        // Lower edges of the two copies relative to the camera, lowest first. The view reaches
        // from -half to half: the lower copy must begin at or under its bottom, the upper one must
        // start no higher than the lower one ends, and its top must reach the view's top.
        var lows = p.Mid.Select(m => m.Transform.Position.Y - cam.Y - Parallax.TileHeight / 2).Order().ToArray();
        Assert.True(lows[0] <= -half && lows[1] <= lows[0] + Parallax.TileHeight + 1e-3f && lows[1] + Parallax.TileHeight >= half);
        Assert.All(p.Mid, m => Assert.Equal(cam.X, m.Transform.Position.X, 3));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_effects_or_with_reduced_motion_the_layers_stay_where_they_started_and_make_the_whole_picture(bool reducedMotionSetting)
    {
        // Two separate switches, the player's reduced motion setting and the harness's effects
        // flag, must lead to the same still picture.
        var g = reducedMotionSetting
            ? new GameHarness(seed: 3, settings: new Skyhop.Platform.Services.PlayerSettings { ReducedMotion = true })
            : new GameHarness(seed: 3, effects: false);
        g.Frames();
        var p = Layers(g);
        ClimbAbout(g, 10f);
        // The camera has risen by 10 or more here, yet the reported climb stays zero and the
        // offsets are those of the start.
        Assert.Equal(0f, p.Climb);
        Assert.Equal(-Parallax.NearDrop, p.Near!.Transform.Position.Y - Camera(g).Y, 3);
        Assert.Equal(0f, p.Mid[0].Transform.Position.Y - Camera(g).Y, 3);
    }

    [Fact]
    public void In_the_upside_down_view_the_layers_stay_upright_in_the_world_like_the_platforms()
    {
        var g = new GameHarness(seed: 3, character: Characters.Mirrored);
        g.Frames(2);
        // The view is turned over by rotating the camera half a circle, so the layers need no
        // rotation of their own.
        Assert.Equal(180f, g.Rt.MainCamera!.Transform.Rotation, 3);
        var p = Layers(g);
        Assert.Equal(0f, p.Near!.Transform.Rotation, 3);
        Assert.All(p.Mid, m => Assert.Equal(0f, m.Transform.Rotation, 3));
        // The ground lies below the camera in the world, which this view shows at the top of the screen.
        Assert.True(p.Near.Transform.Position.Y < Camera(g).Y);
    }

    [Fact]
    public void A_background_of_no_theme_shows_no_layers()
    {
        var host = new Skyhop.Platform.Core.GameHost(new Skyhop.Platform.Core.RuntimeServices());
        Parallax? parallax = null;
        // The plain white sprite has no theme layers to go with it. The Parallax is assigned while
        // the scene is being built, so it can be read only after the host has started.
        host.Register("Bare", rt =>
        {
            var cam = rt.CreateObject("Main Camera");
            cam.Tag = SceneNames.MainCameraTag;
            cam.AddComponent<Camera>().OrthographicSize = GameScene.CameraSize;
            var back = rt.CreateObject("BG", cam.Transform).AddComponent<SpriteRenderer>();
            back.Sprite = GameHarness.Content.Sprite(SpriteNames.White);
            parallax = Backdrop.Build(rt, GameHarness.Content, back, reducedMotion: false);
        });
        host.Start("Bare");
        host.Step(Skyhop.Platform.Core.GameHost.HeadlessFrameTime);
        // The renderers still exist without a theme; they are switched off rather than left out.
        Assert.False(parallax!.Near!.Enabled);
        Assert.All(parallax.Mid, m => Assert.False(m.Enabled));
    }
}
