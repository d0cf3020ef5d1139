/*
 * Times the drawing of one fixed, crowded scene in a desktop window. Setup runs once per parameter
 * value, outside the timing: it paints two sprites into a catalogue, fills a runtime with objects,
 * steps it so the trail and burst have something to show, then opens the window and hands it the
 * catalogue. Each measured call polls input and renders that same runtime without stepping it, so
 * simulation cost stays out of the result.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SkiaSharp;
using Skyhop.Desktop.Window;
using Skyhop.Game.Art;
using Skyhop.Platform.Core;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.Services;
using Skyhop.Platform.UI;

namespace Skyhop.Bench;

/// <summary>
/// One rendered frame of a busy scene in a real window: world sprites, a trail, particles, UI and text.
/// Needs a display: run under <c>xvfb-run -a</c>. The frame rate cap is lifted so presenting does not wait.
/// </summary>
[MemoryDiagnoser]
public class WindowBenchmarks
{
    private DesktopWindow _window = null!;
    private Runtime _runtime = null!;

    [Params(300)]
    public int Sprites { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var catalog = new SpriteCatalog();
        var slab = catalog.Add(ArtFamily.Platforms, "slab", 96, 32, 192, c =>
        {
            using var p = new SKPaint { Color = new SKColor(0x8B, 0x5A, 0x2B), IsAntialias = true };
            c.DrawRoundRect(2, 2, 92, 28, 10, 10, p);
        });
        var ball = catalog.Add(ArtFamily.Effects, "ball", 32, 32, 64, c =>
        {
            using var p = new SKPaint { Color = SKColors.White, IsAntialias = true };
            c.DrawCircle(16, 16, 15, p);
        });

        _runtime = new Runtime(new RuntimeServices());
        var cam = _runtime.CreateObject("cam");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().OrthographicSize = 5f;
        for (var i = 0; i < Sprites; i++)
        {
            var go = _runtime.CreateObject("p" + i);
            // Ten columns 0.54 apart and thirty rows 0.3 apart: sprite 0 sits at (-2.4, -4.6),
            // sprite 299 at (2.46, 4.1). The row wraps at 30, so a count above 300 stacks sprites
            // on places already taken.
            go.Transform.Position = new Vector2(-2.4f + i % 10 * 0.54f, -4.6f + i / 10 % 30 * 0.3f);
            go.Transform.Rotation = i * 7f;
            go.AddComponent<SpriteRenderer>().Sprite = slab;
        }

        var trail = _runtime.CreateObject("trail").AddComponent<TrailRenderer>();
        trail.Time = 10f;
        trail.Material = new Material("t") { MainTexture = ball };
        var burst = _runtime.CreateObject("burst").AddComponent<ParticleBurst>();
        burst.Sprite = ball;
        burst.Count = 40;
        burst.Lifetime = 100f;
        burst.Emit();
        // Moving before each step gives the trail a new place every frame. The last angle is 29 *
        // 0.2 = 5.8 radians, just short of a full circle of radius 2. The steps add up to half a
        // second, far below the 10 and 100 set above.
        for (var f = 0; f < 30; f++)
        {
            trail.Transform.Position = new Vector2(MathF.Cos(f * 0.2f) * 2, MathF.Sin(f * 0.2f) * 2);
            _runtime.Step(1f / 60f);
        }

        var canvas = _runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < 4; i++)
        {
            var label = _runtime.CreateObject("label" + i, canvas.Transform);
            label.Transform.LocalPosition = new Vector2(0, 800 - i * 200);
            label.AddComponent<RectTransform>().Size = new Vector2(900, 150);
            label.AddComponent<Image>().Color = new Skyhop.Platform.Mathematics.Color(0, 0, 0, 0.3f);
            label.AddComponent<Label>().Text = "SCORE " + i;
            label.GetComponent<Label>()!.Outline = Skyhop.Platform.Mathematics.Color.Black;
        }

        _window = DesktopWindow.Open(new WindowSettings { Fps = 100000 }, new MemoryLog());
        _window.LoadArt(catalog);
    }

    [Benchmark]
    public int RenderFrame()
    {
        _window.PollInput(_runtime);
        _window.Render(_runtime);
        // Returning a value from the frame lets BenchmarkDotNet consume it.
        return _window.LastFrame.DrawCalls;
    }

    [GlobalCleanup]
    public void Cleanup() => _window.Dispose();
}
