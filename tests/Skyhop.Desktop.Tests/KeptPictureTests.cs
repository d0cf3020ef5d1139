using System.Numerics;
using SkiaSharp;
using Skyhop.Desktop.Window;
using Skyhop.Game.Art;
using Skyhop.Platform.Core;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.Services;
using PColor = Skyhop.Platform.Mathematics.Color;

namespace Skyhop.Desktop.Tests;

/// <summary>The still back of the world kept in a texture between frames: the same pixels as drawing it every frame.</summary>
[Collection("window")]
public sealed class KeptPictureTests(WindowFixture fixture)
{
    /// <summary>
    /// A large opaque sky (its own texture, magnified as the game's backgrounds are), a soft half-transparent glow over
    /// it off the pixel grid and a small dot in front.
    /// </summary>
    private static (Runtime Runtime, SpriteCatalog Catalog, SpriteRenderer Glow) Scene(bool turned)
    {
        var catalog = new SpriteCatalog();
        var sky = catalog.Add(ArtFamily.Themes, "sky", 600, 600, 280, canvas =>
        {
            using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(600, 600),
                [new SKColor(40, 90, 200), new SKColor(250, 200, 120), new SKColor(30, 160, 90)], SKShaderTileMode.Clamp);
            using var paint = new SKPaint { Shader = shader };
            canvas.DrawRect(0, 0, 600, 600, paint);
            using var stripe = new SKPaint { Color = SKColors.White, IsAntialias = true };
            for (var x = 0; x < 600; x += 37) canvas.DrawRect(x, 0, 3, 600, stripe);
        });
        var glow = catalog.Add(ArtFamily.Effects, "glow", 96, 96, 96, canvas =>
        {
            using var shader = SKShader.CreateRadialGradient(new SKPoint(48, 48), 48, [SKColors.Yellow, SKColors.Yellow.WithAlpha(0)], SKShaderTileMode.Clamp);
            using var paint = new SKPaint { Shader = shader };
            canvas.DrawCircle(48, 48, 48, paint);
        });
        var dot = catalog.Add(ArtFamily.Ui, "dot", 8, 8, 16, canvas => canvas.Clear(SKColors.Red));

        var runtime = new Runtime(new RuntimeServices());
        var cam = runtime.CreateObject("cam");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 1f;
        camera.BackgroundColor = PColor.FromHex(0x102030);
        cam.Transform.Rotation = turned ? 180f : 0f;
        var back = runtime.CreateObject("sky").AddComponent<SpriteRenderer>();
        back.Sprite = sky;
        // A little larger than the view, as the game's backgrounds are: every pixel is filtered.
        back.Transform.LocalScale = new Vector2(1.043f, 1.043f);
        back.SortingOrder = -10;
        var layer = runtime.CreateObject("glow").AddComponent<SpriteRenderer>();
        layer.Sprite = glow;
        layer.Color = new PColor(1f, 1f, 1f, 0.7f);
        layer.Transform.Position = new Vector2(0.123f, 0.311f);
        layer.Transform.LocalScale = new Vector2(1.37f, 1.37f);
        layer.SortingOrder = -5;
        var front = runtime.CreateObject("dot").AddComponent<SpriteRenderer>();
        front.Sprite = dot;
        front.Transform.Position = new Vector2(-0.2f, -0.4f);
        return (runtime, catalog, layer);
    }

    private static string TempPng() => Path.Combine(Path.GetTempPath(), $"skyhop-kept-{Environment.ProcessId}-{Guid.NewGuid():N}.png");

    /// <summary>Draws <paramref name="frames"/> frames, then the screenshot's pixels.</summary>
    private static byte[] Draw(DesktopWindow window, Runtime runtime, int frames, bool keep, Action<int>? eachFrame = null)
    {
        window.KeepStillPicture = keep;
        for (var i = 0; i < frames; i++)
        {
            eachFrame?.Invoke(i);
            window.PollInput(runtime);
            window.Render(runtime);
        }

        var path = TempPng();
        try
        {
            Assert.True(window.SaveScreenshot(path));
            using var bitmap = SKBitmap.Decode(path);
            return bitmap.Bytes;
        }
        finally
        {
            File.Delete(path);
        }
    }

    [WindowFact]
    public void A_kept_picture_gives_the_very_pixels_of_drawing_it_letterboxed_cropped_or_turned()
    {
        // The picture fills the window, sits between bars, and is cropped at its minimum in a window smaller than that.
        (int Width, int Height, bool Turned)[] cases = [(540, 960, false), (600, 900, false), (400, 700, true), (200, 300, false)];
        var log = new MemoryLog();
        foreach (var (width, height, turned) in cases)
        {
            var (runtime, catalog, _) = Scene(turned);
            var window = fixture.Window(width, height, log);
            window.LoadArt(catalog);
            try
            {
                var kept = Draw(window, runtime, 8, keep: true);
                // The sky and the glow come from the kept picture; the dot with them, all three being still.
                Assert.Equal(3, window.KeptQuads);
                var drawn = Draw(window, runtime, 2, keep: false);
                Assert.Equal(0, window.KeptQuads);
                Assert.True(kept.AsSpan().SequenceEqual(drawn), $"{width}x{height}{(turned ? " turned" : "")}: the kept picture differs");
            }
            finally
            {
                window.KeepStillPicture = true;
            }
        }

        Assert.DoesNotContain(log.Lines, l => l.StartsWith("warning"));
    }

    [WindowFact]
    public void What_moves_is_drawn_as_it_is_and_the_still_part_below_it_stays_kept()
    {
        var log = new MemoryLog();
        var (runtime, catalog, glow) = Scene(turned: false);
        var window = fixture.Window(540, 960, log);
        window.LoadArt(catalog);
        try
        {
            var start = glow.Transform.Position;
            // The glow drifts a fraction of a pixel each frame, then back and forth (a flashing platform's kind of change).
            for (var step = 1; step <= 4; step++)
            {
                var at = start + new Vector2(0.0031f * step, step % 2 == 0 ? 0.0017f : -0.0017f);
                var moving = Draw(window, runtime, 6, keep: true, i => glow.Transform.Position = at + new Vector2(0.0007f * i, 0f));
                // Only the sky stayed the same over the last frames.
                Assert.Equal(1, window.KeptQuads);
                var drawn = Draw(window, runtime, 1, keep: false);
                Assert.True(moving.AsSpan().SequenceEqual(drawn), $"step {step}: a moving layer came out differently");
            }

            // Still again: after a few frames the glow and the dot are kept too, and the picture is the glow's new place.
            var still = Draw(window, runtime, 8, keep: true);
            Assert.Equal(3, window.KeptQuads);
            Assert.True(still.AsSpan().SequenceEqual(Draw(window, runtime, 1, keep: false)), "the picture kept anew is stale");

            // A change of the picture itself (the sky's colour) is never served from what was kept.
            runtime.SpriteRenderers[0].Color = new PColor(0.5f, 0.5f, 0.5f, 1f);
            var tinted = Draw(window, runtime, 1, keep: true);
            Assert.False(tinted.AsSpan().SequenceEqual(still), "the tinted sky still shows the kept picture");
            Assert.True(tinted.AsSpan().SequenceEqual(Draw(window, runtime, 1, keep: false)));
        }
        finally
        {
            window.KeepStillPicture = true;
        }

        Assert.DoesNotContain(log.Lines, l => l.StartsWith("warning"));
    }

    [WindowFact]
    public void A_still_screen_keeps_its_canvases_over_the_world_and_stops_at_what_changes()
    {
        var log = new MemoryLog();
        var (runtime, catalog, _) = Scene(turned: false);
        // The results screen's kind of layers: a dimmer over the whole picture, a panel, a line of text, a turning shine.
        var canvas = Skyhop.Game.Content.Ui.Canvas(runtime, "results", 0);
        Skyhop.Game.Content.Ui.Image(runtime, "dimmer", canvas, Vector2.Zero, Skyhop.Platform.UI.Canvas.ReferenceSize, null, new PColor(0.05f, 0.06f, 0.1f, 0.55f));
        Skyhop.Game.Content.Ui.Image(runtime, "panel", canvas, new Vector2(0, 200), new Vector2(860, 560), null, new PColor(1f, 0.95f, 0.8f, 0.9f));
        Skyhop.Game.Content.Ui.Label(runtime, "score", canvas, new Vector2(0, 260), new Vector2(800, 160), "1269", 120f);
        var shine = Skyhop.Game.Content.Ui.Image(runtime, "shine", canvas, new Vector2(0, -400), new Vector2(500, 500), catalog["glow"], PColor.White);
        var window = fixture.Window(540, 960, log);
        window.LoadArt(catalog);
        try
        {
            // Still: the world and every canvas quad come from the kept picture.
            var kept = Draw(window, runtime, 8, keep: true);
            var all = window.KeptQuads;
            Assert.True(all > 5, $"only {all} quads kept: the canvases were drawn");
            Assert.True(kept.AsSpan().SequenceEqual(Draw(window, runtime, 2, keep: false)), "the kept canvases differ from drawing them");

            // The shine turns every frame: everything before it stays kept, it and what follows are drawn.
            var turning = Draw(window, runtime, 8, keep: true, i => shine.Transform.LocalRotation = i * 3f);
            Assert.Equal(all - 1, window.KeptQuads);
            Assert.True(turning.AsSpan().SequenceEqual(Draw(window, runtime, 1, keep: false)), "a turning shine over kept canvases came out differently");
        }
        finally
        {
            window.KeepStillPicture = true;
        }

        Assert.DoesNotContain(log.Lines, l => l.StartsWith("warning"));
    }
}
