using System.Numerics;
using SkiaSharp;
using Skyhop.Desktop.Audio;
using Skyhop.Desktop.Text;
using Skyhop.Desktop.Window;
using Skyhop.Game.Art;
using Skyhop.Platform.Audio;
using Skyhop.Platform.Core;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.Services;
using PColor = Skyhop.Platform.Mathematics.Color;

namespace Skyhop.Desktop.Tests;

/// <summary>A test that needs a real window; skipped, saying why, when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopWindow.HasDisplay(Environment.GetEnvironmentVariable, out var reason))
            Skip = $"needs a display ({reason}); run under xvfb-run -a";
    }
}

[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>;

/// <summary>The log a shared window writes to, pointed at each test's own log in turn.</summary>
public sealed class SwitchableLog : ILog
{
    public ILog Target { get; set; } = new MemoryLog();

    public void Info(string line) => Target.Info(line);

    public void Warn(string line) => Target.Warn(line);
}

/// <summary>
/// One window for all the window tests: the library holds one window per process and does not reopen reliably,
/// so the tests share it the way the game does.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private DesktopWindow? _window;

    public SwitchableLog Log { get; } = new();

    /// <summary>The window at the given size, its log going to <paramref name="log"/>.</summary>
    public DesktopWindow Window(int width, int height, MemoryLog log)
    {
        Log.Target = log;
        _window ??= DesktopWindow.Open(new WindowSettings { Width = width, Height = height }, Log);
        _window.ShowStats = false;
        if (_window.Width != width || _window.Height != height)
        {
            _window.Resize(width, height);
            // The new size arrives with the next events.
            for (var i = 0; i < 10 && (_window.Width != width || _window.Height != height); i++) _window.Render(new Runtime(new RuntimeServices()));
        }

        return _window;
    }

    public void Dispose() => _window?.Dispose();
}

/// <summary>A real window under a display (Xvfb in CI), shared by the tests of the collection.</summary>
[Collection("window")]
public sealed class WindowTests(WindowFixture fixture)
{
    private static string TempPng(string name) => Path.Combine(Path.GetTempPath(), $"skyhop-{name}-{Environment.ProcessId}.png");

    /// <summary>Loads the art, draws a few frames of the runtime, saves the window and reads it back.</summary>
    private SKBitmap Shoot(Runtime runtime, SpriteCatalog catalog, int width, int height, MemoryLog log, Action<DesktopWindow>? check = null, bool stats = false, bool loadArt = true)
    {
        var path = TempPng("shot" + Guid.NewGuid().ToString("N")[..6]);
        try
        {
            var window = fixture.Window(width, height, log);
            if (loadArt) window.LoadArt(catalog);
            window.ShowStats = stats;
            for (var i = 0; i < 3; i++)
            {
                window.PollInput(runtime);
                window.Render(runtime);
            }

            check?.Invoke(window);
            Assert.True(window.SaveScreenshot(path), string.Join("\n", log.Lines));
            return SKBitmap.Decode(path) ?? throw new InvalidOperationException("the screenshot is not a PNG");
        }
        finally
        {
            File.Delete(path);
        }
    }

    [WindowFact]
    public void Renders_the_scene_into_a_window_sized_png_with_content_in_few_draw_calls()
    {
        var log = new MemoryLog();
        var scene = new DemoScene(platforms: 300);
        scene.Warm();
        using var bitmap = Shoot(scene.Runtime, scene.Catalog, 600, 900, log, window =>
        {
            // Sprites, the trail's quads, particles, UI and glyphs: one atlas page, so a handful of calls.
            Assert.True(window.LastFrame.Sprites > 300, window.LastFrame.ToString());
            Assert.InRange(window.LastFrame.DrawCalls, 1, 8);
            Assert.Equal(1, window.AtlasPages);
            // Drawn straight into its letterbox at the size it shows.
            Assert.Equal((506, 900), window.PictureSize);
        }, stats: true);

        Assert.Equal((600, 900), (bitmap.Width, bitmap.Height));
        var colours = new HashSet<uint>();
        for (var y = 0; y < bitmap.Height; y += 3)
            for (var x = 0; x < bitmap.Width; x += 3)
                colours.Add((uint)bitmap.GetPixel(x, y));
        Assert.True(colours.Count > 500, $"only {colours.Count} colours");
        // 600 x 900 holds a 506 x 900 picture: black bars at the sides.
        Assert.Equal(SKColors.Black, bitmap.GetPixel(10, 450));
        Assert.Equal(SKColors.Black, bitmap.GetPixel(590, 450));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("warning"));
    }

    [WindowFact]
    public void The_bars_of_a_wide_or_tall_window_show_the_background_dimmed_and_stay_black_without_one()
    {
        var log = new MemoryLog();
        var (runtime, catalog, _) = HalfScene();
        // A bright orange background over the whole view, at the background's place in the drawing order.
        var orange = new SKColor(255, 150, 40);
        var sprite = catalog.Add(ArtFamily.Themes, "backdrop", 54, 96, 48, c => c.Clear(orange));
        var bg = runtime.CreateObject("bg").AddComponent<SpriteRenderer>();
        bg.Sprite = sprite;
        bg.SortingOrder = Skyhop.Game.Content.Sorting.Background;
        static double Luma(SKColor c) => 0.3 * c.Red + 0.59 * c.Green + 0.11 * c.Blue;

        // Window, a bar's area and the picture's area (x0, y0, x1, y1).
        (int W, int H, SKRectI Bar, SKRectI Picture)[] cases =
        [
            (1280, 720, new SKRectI(0, 0, 430, 720), new SKRectI(440, 0, 840, 720)),
            (1280, 720, new SKRectI(850, 0, 1280, 720), new SKRectI(440, 0, 840, 720)),
            (540, 1100, new SKRectI(0, 0, 540, 68), new SKRectI(0, 72, 540, 1028)),
        ];
        foreach (var (w, h, bar, picture) in cases)
        {
            using var shot = Shoot(runtime, catalog, w, h, log);
            double barLuma = 0, pictureLuma = 0;
            var barCount = 0;
            var pictureCount = 0;
            for (var y = bar.Top; y < bar.Bottom; y += 4)
                for (var x = bar.Left; x < bar.Right; x += 4)
                {
                    var p = shot.GetPixel(x, y);
                    barLuma += Luma(p);
                    barCount++;
                    // The background's own hue, dimmed: never black, never as bright as the picture's orange.
                    Assert.True(p.Red > p.Blue + 20 && Luma(p) > 25 && Luma(p) < Luma(orange) * 0.7, $"{w}x{h} bar at ({x}, {y}): {p}");
                }

            for (var y = picture.Top; y < picture.Bottom; y += 4)
                for (var x = picture.Left; x < picture.Right; x += 4)
                {
                    pictureLuma += Luma(shot.GetPixel(x, y));
                    pictureCount++;
                }

            Assert.True(barLuma / barCount < pictureLuma / pictureCount, $"{w}x{h}: bars {barLuma / barCount:F0} brighter than the picture {pictureLuma / pictureCount:F0}");
        }

        // A world with no background leaves its bars black.
        bg.Enabled = false;
        using var bare = Shoot(runtime, catalog, 1280, 720, log);
        Assert.Equal(SKColors.Black, bare.GetPixel(100, 360));
        Assert.Equal(SKColors.Black, bare.GetPixel(1200, 360));
    }

    /// <summary>A world with a left-red, right-blue picture filling the top half of the view and nothing below.</summary>
    private static (Runtime Runtime, SpriteCatalog Catalog, SpriteRenderer Renderer) HalfScene()
    {
        var catalog = new SpriteCatalog();
        var sprite = catalog.Add(ArtFamily.Effects, "halves", 64, 64, 64, new Vector2(0.5f, 0f), c =>
        {
            using var red = new SKPaint { Color = SKColors.Red };
            using var blue = new SKPaint { Color = SKColors.Blue };
            c.DrawRect(0, 0, 32, 64, red);
            c.DrawRect(32, 0, 32, 64, blue);
        });
        var runtime = new Runtime(new RuntimeServices());
        var cam = runtime.CreateObject("cam");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 1f;
        camera.BackgroundColor = PColor.FromHex(0x00FF00);
        var go = runtime.CreateObject("halves");
        // One unit wide at scale 1; the view is 1.125 wide and 2 high: scale up to fill the top half.
        go.Transform.LocalScale = new Vector2(1.2f, 1.2f);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        return (runtime, catalog, r);
    }

    [WindowFact]
    public void The_world_is_drawn_y_up_mirrored_by_flip_and_upside_down_by_a_turned_camera()
    {
        var log = new MemoryLog();
        var (runtime, catalog, renderer) = HalfScene();

        using (var plain = Shoot(runtime, catalog, 540, 960, log))
        {
            Assert.Equal(SKColors.Red, plain.GetPixel(135, 240));
            Assert.Equal(SKColors.Blue, plain.GetPixel(405, 240));
            Assert.Equal(new SKColor(0, 255, 0), plain.GetPixel(270, 720));
        }

        renderer.FlipX = true;
        using (var flipped = Shoot(runtime, catalog, 540, 960, log))
        {
            Assert.Equal(SKColors.Blue, flipped.GetPixel(135, 240));
            Assert.Equal(SKColors.Red, flipped.GetPixel(405, 240));
        }

        renderer.FlipX = false;
        runtime.MainCamera!.Transform.Rotation = 180f;
        using (var turned = Shoot(runtime, catalog, 540, 960, log))
        {
            Assert.Equal(new SKColor(0, 255, 0), turned.GetPixel(270, 240));
            Assert.Equal(SKColors.Blue, turned.GetPixel(135, 720));
            Assert.Equal(SKColors.Red, turned.GetPixel(405, 720));
        }
    }

    [WindowFact]
    public void Large_pictures_wait_for_their_first_draw_and_only_the_latest_stay_on_the_card()
    {
        var log = new MemoryLog();
        var catalog = new SpriteCatalog();
        SKColor[] colours = [SKColors.Red, new SKColor(0, 255, 0), SKColors.Blue, SKColors.Yellow];
        var backgrounds = colours.Select((c, i) => catalog.Add(ArtFamily.Themes, "bg" + i, 540, 960, 480, canvas => canvas.Clear(c))).ToArray();
        catalog.Add(ArtFamily.Ui, "dot", 8, 8, 8, canvas => canvas.Clear(SKColors.White));
        var runtime = new Runtime(new RuntimeServices());
        var cam = runtime.CreateObject("cam");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().OrthographicSize = 1f;
        var shown = runtime.CreateObject("bg").AddComponent<SpriteRenderer>();

        var window = fixture.Window(540, 960, log);
        window.LoadArt(catalog);
        // The pieces and the glyphs share the one page; no background was painted yet.
        Assert.Equal(1, window.AtlasPages);
        Assert.All(backgrounds, b => Assert.False(b.Texture.IsPainted));

        // Each theme in turn, then back to the first: it is painted again when it returns.
        foreach (var i in new[] { 0, 1, 2, 3, 0 })
        {
            shown.Sprite = backgrounds[i];
            using var shot = Shoot(runtime, catalog, 540, 960, log, w => Assert.InRange(w.LooseTextures, 1, Rendering.SpriteAtlas.KeptLarge), loadArt: false);
            Assert.Equal(colours[i], shot.GetPixel(270, 480));
        }

        Assert.DoesNotContain(log.Lines, l => l.StartsWith("warning"));
    }

    [WindowFact]
    public void A_half_transparent_tint_blends_premultiplied_and_a_picture_outside_the_catalogue_still_draws()
    {
        var log = new MemoryLog();
        var (runtime, catalog, renderer) = HalfScene();
        renderer.Color = new PColor(1, 1, 1, 0.5f);
        // A downloaded picture: plain bytes, not in the catalogue, white.
        var pixels = new byte[8 * 8 * 4];
        pixels.AsSpan().Fill(255);
        var loose = runtime.CreateObject("loose");
        loose.Transform.Position = new Vector2(0f, -0.5f);
        loose.AddComponent<SpriteRenderer>().Sprite = Sprite.Whole("download", new Skyhop.Platform.Rendering.Texture("download", 8, 8, pixels), 16);
        using var shot = Shoot(runtime, catalog, 540, 960, log);

        // Half red over green: (128, 128, 0) give or take rounding.
        var mixed = shot.GetPixel(135, 240);
        Assert.InRange(mixed.Red, 120, 135);
        Assert.InRange(mixed.Green, 120, 135);
        Assert.InRange((int)mixed.Blue, 0, 4);
        Assert.Equal(SKColors.White, shot.GetPixel(270, 720));
    }

    [WindowFact]
    public void Broken_pictures_and_unwritable_screenshots_give_warnings_not_crashes()
    {
        var log = new MemoryLog();
        var (runtime, catalog, _) = HalfScene();
        var broken = catalog.Add(ArtFamily.Effects, "broken", 16, 16, 16, _ => throw new InvalidOperationException("recipe fell over"));
        runtime.CreateObject("broken").AddComponent<SpriteRenderer>().Sprite = broken;

        var window = fixture.Window(540, 960, log);
        window.LoadArt(catalog);
        window.PollInput(runtime);
        window.Render(runtime);
        Assert.Contains(log.Lines, l => l.Contains("broken") && l.Contains("recipe fell over"));

        var blocker = TempPng("blocker");
        File.WriteAllText(blocker, "not a folder");
        try
        {
            Assert.False(window.SaveScreenshot(Path.Combine(blocker, "shot.png")));
            Assert.Contains(log.Lines, l => l.StartsWith("warning: screenshot"));
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [WindowFact]
    public void A_font_file_that_is_not_a_font_falls_back_to_the_next_font_and_at_last_to_the_built_in_one()
    {
        var log = new MemoryLog();
        fixture.Window(540, 960, log); // fonts need the window's graphics context
        var path = TempPng("notafont");
        var system = FontLocator.Ordered(null, File.Exists, new MemoryLog()).FirstOrDefault();
        // Half a real font if there is one (the loader would read past its end), else plain junk.
        File.WriteAllBytes(path, system is null ? "junk"u8.ToArray() : File.ReadAllBytes(system)[..4096]);
        try
        {
            if (system is not null)
            {
                using var next = TextRenderer.Load([path, system], log);
                Assert.Equal(Path.GetFileName(system), next.Description);
                Assert.True(next.Measure("SKYHOP", 96, 0).X > 96);
            }

            using var builtIn = TextRenderer.Load([path], log);
            Assert.Equal("built-in font", builtIn.Description);
            Assert.True(builtIn.Measure("SKYHOP", 96, 0).X > 96);
            Assert.Contains(log.Lines, l => l.StartsWith("warning: font " + path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [WindowFact]
    public void A_display_that_will_not_answer_is_no_display_rather_than_a_crash()
    {
        if (!OperatingSystem.IsLinux()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        // The library would take the process down here; the window must refuse first.
        Environment.SetEnvironmentVariable("DISPLAY", ":9876");
        try
        {
            // Refused before the one-window rule is even looked at.
            var e = Assert.Throws<NoDisplayException>(() => DesktopWindow.Open(new WindowSettings(), new MemoryLog()));
            Assert.Equal("cannot open a window on display :9876: the X server does not answer (not running, resetting, or refusing us)", e.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
        }
    }

    [WindowFact]
    public void The_picture_lands_in_its_letterbox_whatever_the_window_and_a_small_window_crops_it_at_its_minimum()
    {
        var log = new MemoryLog();
        var (runtime, catalog, _) = HalfScene();
        var green = new SKColor(0, 255, 0);
        // Window size, the letterbox expected, and window pixels with the colour each must show.
        (int W, int H, Letterbox Box, (int X, int Y, SKColor Colour)[] Probes)[] cases =
        [
            // Smaller than the minimum: a 270 x 480 picture centred, its middle showing.
            (200, 300, new Letterbox(-35, -90, 270, 480), [(50, 50, SKColors.Red), (150, 50, SKColors.Blue), (100, 250, green)]),
            // Wider than 9:16: bars left and right.
            (800, 1000, new Letterbox(118, 0, 562, 1000), [(60, 500, SKColors.Black), (740, 500, SKColors.Black), (258, 250, SKColors.Red), (538, 250, SKColors.Blue), (400, 750, green)]),
            // Taller than 9:16: bars above and below.
            (540, 1100, new Letterbox(0, 70, 540, 960), [(270, 30, SKColors.Black), (270, 1070, SKColors.Black), (135, 310, SKColors.Red), (405, 310, SKColors.Blue), (270, 790, green)]),
        ];
        foreach (var (w, h, box, probes) in cases)
        {
            using var shot = Shoot(runtime, catalog, w, h, log, window =>
            {
                Assert.Equal(box, window.Letterbox);
                Assert.Equal(((int)box.Width, (int)box.Height), window.PictureSize);
            });
            Assert.Equal((w, h), (shot.Width, shot.Height));
            foreach (var (x, y, colour) in probes) Assert.True(colour == shot.GetPixel(x, y), $"{w}x{h} at ({x}, {y}): {shot.GetPixel(x, y)}, expected {colour}");
        }
    }

    [Fact]
    public void Sound_plays_on_a_device_when_there_is_one_and_stays_silent_when_muted()
    {
        // The machine's own sound setup is used as it is: changing the process environment natively while the
        // graphics driver's threads read it is a race. CI points ALSA_CONFIG_PATH at a null device before the run,
        // so the playing path is tested there; with no device at all the silent path is.

        var runtime = new Runtime(new RuntimeServices());
        var source = runtime.CreateObject("music").AddComponent<AudioSource>();
        source.Clip = new AudioClip("tone", 22050, 1, Enumerable.Range(0, 22050).Select(i => (short)(Math.Sin(i * 0.1) * 8000)).ToArray());
        source.Loop = true;
        source.Play();

        var log = new MemoryLog();
        using (var muted = AudioOutput.Open(true, log))
        {
            Assert.False(muted.IsActive);
            muted.Update(runtime);
            Assert.Equal(0, muted.VoiceCount);
        }

        using var audio = AudioOutput.Open(false, log);
        for (var i = 0; i < 10; i++)
        {
            runtime.Step(1 / 60f);
            audio.Update(runtime);
        }

        if (!audio.IsActive)
        {
            // No device at all is a legal outcome: silent, and said so.
            Assert.Contains(log.Lines, l => l.Contains("silent"));
            return;
        }

        Assert.Equal(1, audio.VoiceCount);
        source.Stop();
        audio.Update(runtime);
        Assert.Equal(0, audio.VoiceCount);
    }
}
