using System.Numerics;
using SkiaSharp;
using Skyhop.Desktop.Window;
using Skyhop.Game.Art;
using Skyhop.Platform.Core;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.Services;
using PColor = Skyhop.Platform.Mathematics.Color;

namespace Skyhop.Desktop.Tests;

/// <summary>
/// The picture as drawn: reordered by texture it is the very same; with moving pictures under a kept dimmer, drawn as
/// under it, it is the same but for rounding.
/// </summary>
[Collection("window")]
public sealed class DrawOrderPictureTests(WindowFixture fixture)
{
    /// <summary>
    /// Platforms on a sheet of their own and coins from the main atlas, turned and overlapping here and there, in
    /// creation order platform, coin, platform, coin (the climb's order), over a sky.
    /// </summary>
    private static (Runtime Runtime, SpriteCatalog Catalog, List<SpriteRenderer> Coins) Climb()
    {
        var catalog = new SpriteCatalog();
        var sky = catalog.Add(ArtFamily.Themes, "sky", 600, 600, 120, c =>
        {
            using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 600), [new SKColor(40, 90, 200), new SKColor(250, 200, 120)], SKShaderTileMode.Clamp);
            using var paint = new SKPaint { Shader = shader };
            c.DrawRect(0, 0, 600, 600, paint);
        });
        var slab = catalog.Add(ArtFamily.Platforms, "slab", 96, 32, 96, c =>
        {
            using var p = new SKPaint { Color = new SKColor(0x8B, 0x5A, 0x2B), IsAntialias = true };
            c.DrawRoundRect(2, 2, 92, 28, 10, 10, p);
        }, sheet: "theme");
        var coin = catalog.Add(ArtFamily.Pickups, "coin", 32, 32, 64, c =>
        {
            using var p = new SKPaint { Color = new SKColor(250, 200, 40, 220), IsAntialias = true };
            c.DrawCircle(16, 16, 15, p);
        });
        var runtime = new Runtime(new RuntimeServices());
        var cam = runtime.CreateObject("cam");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().OrthographicSize = 5f;
        var back = runtime.CreateObject("sky").AddComponent<SpriteRenderer>();
        back.Sprite = sky;
        back.SortingOrder = -10;
        // Over the whole view, as a background is.
        back.Transform.LocalScale = new Vector2(2.1f, 2.1f);
        var coins = new List<SpriteRenderer>();
        for (var i = 0; i < 24; i++)
        {
            var p = runtime.CreateObject("p" + i).AddComponent<SpriteRenderer>();
            p.Sprite = slab;
            p.Transform.Position = new Vector2(-2.2f + i % 4 * 1.45f, -4.3f + i / 4 * 1.6f);
            p.Transform.Rotation = i * 11f;
            var c = runtime.CreateObject("c" + i).AddComponent<SpriteRenderer>();
            c.Sprite = coin;
            // Every third coin reaches over the next platform: that pair must keep its order.
            c.Transform.Position = p.Transform.Position + (i % 3 == 0 ? new Vector2(0.9f, 0.1f) : new Vector2(0.1f, 0.35f));
            coins.Add(c);
        }

        return (runtime, catalog, coins);
    }

    private static byte[] Shot(DesktopWindow window)
    {
        var path = Path.Combine(Path.GetTempPath(), $"skyhop-order-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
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
    public void A_frame_drawn_reordered_by_texture_has_the_very_pixels_of_the_given_order_in_fewer_draw_calls()
    {
        var log = new MemoryLog();
        var (runtime, catalog, coins) = Climb();
        var window = fixture.Window(540, 960, log);
        window.LoadArt(catalog);
        try
        {
            // The coins turn, so the picture is drawn each frame rather than kept.
            int Frame(bool keepOrder, int i)
            {
                window.KeepDrawOrder = keepOrder;
                foreach (var c in coins) c.Transform.Rotation = i * 7f;
                window.PollInput(runtime);
                window.Render(runtime);
                return window.LastFrame.DrawCalls;
            }

            for (var i = 0; i < 3; i++)
            {
                var given = Frame(keepOrder: true, i);
                var givenPixels = Shot(window);
                var joined = Frame(keepOrder: false, i);
                Assert.True(givenPixels.AsSpan().SequenceEqual(Shot(window)), $"frame {i}: the reordered picture differs");
                Assert.True(joined * 4 < given, $"frame {i}: {joined} draw calls reordered, {given} as given");
            }
        }
        finally
        {
            window.KeepDrawOrder = false;
        }

        Assert.DoesNotContain(log.Lines, l => l.StartsWith("warning"));
    }

    [WindowFact]
    public void Moving_pictures_under_a_kept_dimmer_come_out_as_drawn_under_it_but_for_rounding_with_far_less_blending()
    {
        var log = new MemoryLog();
        var (runtime, catalog, coins) = Climb();
        // The results screen's layers: a dimmer over the view from the plain white picture, a panel over part of it.
        var white = catalog.Add(ArtFamily.Ui, SpriteNames.White, 8, 8, 100, c => c.Clear(SKColors.White));
        var canvas = Skyhop.Game.Content.Ui.Canvas(runtime, "results", 0);
        Skyhop.Game.Content.Ui.Image(runtime, "dimmer", canvas, Vector2.Zero, Skyhop.Platform.UI.Canvas.ReferenceSize, white, new PColor(0.08f, 0.1f, 0.2f, 0.55f));
        Skyhop.Game.Content.Ui.Image(runtime, "panel", canvas, new Vector2(0, 500), new Vector2(860, 400), null, new PColor(1f, 0.95f, 0.8f, 0.9f));
        var window = fixture.Window(540, 960, log);
        window.LoadArt(catalog);
        try
        {
            // The coins at the bottom turn (a frozen world's pickups); those under the panel stay still.
            var turning = coins.Where(c => c.Transform.Position.Y < 0f).ToList();
            long Frame(bool keep, int i)
            {
                window.KeepStillPicture = keep;
                foreach (var c in turning) c.Transform.Rotation = i * 5f;
                window.PollInput(runtime);
                window.Render(runtime);
                return window.LastBlendedPixels;
            }

            for (var i = 0; i < 8; i++) Frame(keep: true, i);
            for (var i = 8; i < 12; i++)
            {
                var kept = Frame(keep: true, i);
                // All but the turning coins and the platforms they reach over, the dimmer and the panel among them.
                Assert.True(window.KeptQuads >= 51 - turning.Count - 3, $"frame {i}: only {window.KeptQuads} quads kept");
                var keptPixels = Shot(window);
                var drawn = Frame(keep: false, i);
                var drawnPixels = Shot(window);
                // The dimmed pixel is stored in 8 bits before the coin goes over it, where drawing the coin first
                // stored the undimmed mix, and the mapped colour is stored in 8 bits before blending: the one order
                // rounds twice, the other three times, so a byte can come out up to two levels apart (each rounding
                // is at most half a level). Far fewer than one byte in a thousand is more than one level off.
                int one = 0, two = 0;
                for (var b = 0; b < keptPixels.Length; b++)
                {
                    var d = Math.Abs(keptPixels[b] - drawnPixels[b]);
                    Assert.True(d <= 2, $"frame {i}: byte {b} is {keptPixels[b]} kept, {drawnPixels[b]} drawn");
                    if (d == 1) one++;
                    if (d == 2) two++;
                }

                Assert.True(two * 1000 < keptPixels.Length / 4 && one < keptPixels.Length / 20, $"frame {i}: {one} bytes one level off, {two} two levels off");
                Assert.True(kept * 4 < drawn, $"frame {i}: {kept} pixels blended with the dimmer kept, {drawn} without");
            }
        }
        finally
        {
            window.KeepStillPicture = true;
        }

        Assert.DoesNotContain(log.Lines, l => l.StartsWith("warning"));
    }
}
