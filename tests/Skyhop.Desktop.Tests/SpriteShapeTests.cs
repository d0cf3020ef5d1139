using System.Numerics;
using SkiaSharp;
using Skyhop.Game.Art;
using Skyhop.Game.Content;
using Skyhop.Platform.Core;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.Services;
using PColor = Skyhop.Platform.Mathematics.Color;

namespace Skyhop.Desktop.Tests;

/// <summary>A large, mostly clear picture drawn over its coloured part only: the same pixels as the whole square.</summary>
public sealed class SpriteShapeTests
{
    private static Sprite SunShine()
    {
        var catalog = new SpriteCatalog();
        EffectArt.Register(catalog);
        return catalog[SpriteNames.SunShine];
    }

    private static bool Inside(ReadOnlySpan<Vector2> quad, Vector2 p)
    {
        // Convex, either winding: p is on the same side of every edge (a quad whose last corners meet is a triangle).
        var sign = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = quad[i];
            var b = quad[(i + 1) % 4];
            if (a == b) continue;
            var cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            var s = Math.Sign(cross);
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }

        return true;
    }

    private static int Covering(ReadOnlySpan<Vector2> shape, Vector2 p)
    {
        var n = 0;
        for (var i = 0; i + 3 < shape.Length; i += 4)
            if (Inside(shape.Slice(i, 4), p)) n++;
        return n;
    }

    [Fact]
    public void The_sun_shine_shape_covers_every_coloured_texel_and_what_filtering_reads_of_it_once()
    {
        var sprite = SunShine();
        var shape = sprite.Shape.Span;
        Assert.False(shape.IsEmpty);
        int w = sprite.Rect.Width, h = sprite.Rect.Height;
        var pixels = sprite.Texture.GetPixels();
        var outside = new List<(int X, int Y)>();
        var coloured = 0;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            if (BitConverter.ToUInt32(pixels, (y * w + x) * 4) == 0) continue;
            coloured++;
            // Bilinear sampling reads a texel from anywhere within one texel of its centre: all of that in the picture is covered.
            foreach (var dy in (ReadOnlySpan<float>)[-1f, 0f, 1f])
            foreach (var dx in (ReadOnlySpan<float>)[-1f, 0f, 1f])
            {
                var p = new Vector2(Math.Clamp(x + 0.5f + dx * 1.5f, 0.01f, w - 0.01f) / w, Math.Clamp(y + 0.5f + dy * 1.5f, 0.01f, h - 0.01f) / h);
                if (Covering(shape, p) == 0) outside.Add((x, y));
            }
        }

        Assert.True(coloured > w * h / 4, "the picture has hardly any colour: the test reads the wrong pixels");
        Assert.True(outside.Count == 0, $"{outside.Count} coloured texels outside the shape, first at {outside.FirstOrDefault()}: {string.Join(" ", outside.Distinct().Take(60))}");

        // No point under two quads (it would be blended twice), sampled off the quads' shared edges.
        var area = 0;
        for (var y = 0; y < h; y += 3)
        for (var x = 0; x < w; x += 3)
        {
            var n = Covering(shape, new Vector2((x + 0.37f) / w, (y + 0.61f) / h));
            Assert.True(n <= 1, $"({x}, {y}) is under {n} quads");
            area += n;
        }

        // What it saves: most of the square is clear.
        var fraction = area / (float)((w / 3 + 1) * (h / 3 + 1));
        Assert.InRange(fraction, 0.3f, 0.75f);
    }

    [Fact]
    public void A_polygon_is_clipped_to_the_picture_and_cut_into_quads_of_its_fan()
    {
        // A pentagon reaching past the right edge of a 10 x 10 picture: clipped, it keeps 5 corners (3 triangles, 2 quads).
        Vector2[] pentagon = [new(2, 2), new(14, 2), new(14, 8), new(6, 9), new(2, 6)];
        var quads = SpriteShape.Quads([pentagon], 10, 10);
        Assert.Equal(8, quads.Length);
        Assert.All(quads, q => Assert.InRange(q.X, 0f, 1f));
        Assert.Equal(quads[6], quads[7]);
        // Inside and outside the clipped pentagon.
        Assert.Equal(1, Covering(quads, new Vector2(0.9f, 0.5f)));
        Assert.Equal(1, Covering(quads, new Vector2(0.3f, 0.5f)));
        Assert.Equal(0, Covering(quads, new Vector2(0.1f, 0.5f)));
        Assert.Equal(0, Covering(quads, new Vector2(0.3f, 0.95f)));
        Assert.Empty(SpriteShape.Quads([[new(11, 1), new(14, 1), new(12, 5)]], 10, 10));
    }
}

/// <summary>The shaped pictures on the card: the very pixels of the whole square, turned, faded, large and small.</summary>
[Collection("window")]
public sealed class ShapedPictureTests(WindowFixture fixture)
{
    [WindowFact]
    public void A_turning_fading_shine_drawn_by_its_shape_gives_the_pixels_of_its_whole_square()
    {
        var log = new MemoryLog();
        var catalog = new SpriteCatalog();
        EffectArt.Register(catalog);
        var shine = catalog[SpriteNames.SunShine];
        var runtime = new Runtime(new RuntimeServices());
        var cam = runtime.CreateObject("cam");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().BackgroundColor = PColor.FromHex(0x4A7FC0);
        var hud = Ui.Canvas(runtime, "hud", 0);
        // The run's shine (off the centre, larger than the view), the menu's and one in the world, mirrored.
        var big = Ui.Image(runtime, "big", hud, new Vector2(0, 300), new Vector2(1500, 1500), shine, new PColor(1, 1, 1, 0.8f));
        var small = Ui.Image(runtime, "small", hud, new Vector2(-200, -500), new Vector2(720, 720), shine, new PColor(1f, 0.9f, 0.5f, 0.85f));
        var world = runtime.CreateObject("world").AddComponent<SpriteRenderer>();
        world.Sprite = shine;
        world.FlipX = true;
        world.Transform.Position = new Vector2(1.3f, -2.1f);
        world.Transform.LocalScale = new Vector2(0.9f, 0.6f);

        var window = fixture.Window(540, 960, log);
        window.LoadArt(catalog);
        try
        {
            (float Turn, float Alpha)[] frames = [(0f, 0.8f), (0.05f, 0.795f), (17.3f, 0.4f), (90f, 0.8f), (233.71f, 0.05f)];
            foreach (var (turn, alpha) in frames)
            {
                big.Transform.LocalRotation = turn;
                big.Color = new PColor(1, 1, 1, alpha);
                small.Transform.LocalRotation = -turn * 3f;
                world.Transform.Rotation = turn * 0.5f;
                var shaped = Draw(window, runtime, shapes: true);
                var whole = Draw(window, runtime, shapes: false);
                // Each quad of the shape is sampled through triangles of its own: the card interpolates the texture
                // coordinates across them and rounds the filtered colour a level either way in a few pixels. Nothing else
                // may differ: no pixel outside the shape coloured, none inside left out or blended twice.
                var differ = 0;
                var worst = 0;
                for (var i = 0; i < shaped.Length; i++)
                {
                    var d = Math.Abs(shaped[i] - whole[i]);
                    if (d == 0) continue;
                    differ++;
                    worst = Math.Max(worst, d);
                }

                Assert.True(worst <= 1 && differ < shaped.Length / 400,
                    $"turned {turn}, alpha {alpha}: {differ} bytes differ from the whole square, by up to {worst}");
            }
        }
        finally
        {
            window.DrawShapes = true;
        }

        Assert.DoesNotContain(log.Lines, l => l.StartsWith("warning"));
    }

    [WindowFact]
    public void Pixels_blended_count_each_blended_quad_where_it_is_in_the_picture()
    {
        var log = new MemoryLog();
        var runtime = new Runtime(new RuntimeServices());
        var cam = runtime.CreateObject("cam");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().BackgroundColor = PColor.FromHex(0x4A7FC0);
        var hud = Ui.Canvas(runtime, "hud", 0);
        // A dimmer over the whole picture, a square half past the right edge (1080 canvas units = 540 px wide), a clear one.
        var dimmer = Ui.Image(runtime, "dimmer", hud, Vector2.Zero, Skyhop.Platform.UI.Canvas.ReferenceSize, null, new PColor(0f, 0f, 0f, 0.5f));
        var half = Ui.Image(runtime, "half", hud, new Vector2(540, 0), new Vector2(200, 200), null, new PColor(1f, 0f, 0f, 0.5f));
        Ui.Image(runtime, "clear", hud, new Vector2(0, 400), new Vector2(300, 300), null, PColor.Clear);
        var window = fixture.Window(540, 960, log);
        window.LoadArt(new SpriteCatalog());
        window.KeepStillPicture = false;
        try
        {
            window.PollInput(runtime);
            window.Render(runtime);
            // 540 x 960 for the dimmer, 50 x 100 px of the square's 100 x 100; nothing for the clear one.
            Assert.Equal(540 * 960 + 50 * 100, window.LastBlendedPixels);
            dimmer.Enabled = false;
            half.Transform.LocalRotation = 45f;
            window.Render(runtime);
            // Turned, the square's half inside is still half its area.
            Assert.InRange(window.LastBlendedPixels, 5000 - 2, 5000 + 2);
        }
        finally
        {
            window.KeepStillPicture = true;
        }
    }

    private static byte[] Draw(Skyhop.Desktop.Window.DesktopWindow window, Runtime runtime, bool shapes)
    {
        window.DrawShapes = shapes;
        window.PollInput(runtime);
        window.Render(runtime);
        var path = Path.Combine(Path.GetTempPath(), $"skyhop-shape-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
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
}
