/*
 * Builds a fixed scene for renderer tests without any art files. The constructor first paints the
 * sprites into the catalog, then creates the runtime and fills it with a camera, world objects and
 * a canvas of UI elements that use those sprites. It keeps references to the parts a test may want
 * to change or read. The trail and the burst need time to pass before they have anything to show,
 * so call Warm before drawing if they matter.
 */
using System.Numerics;
using SkiaSharp;
using Skyhop.Game.Art;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.UI;

namespace Skyhop.Desktop.Tests;

/// <summary>A small scene with every kind of thing the renderer draws, built from a handful of sprites painted here.</summary>
internal sealed class DemoScene
{
    /// <summary>
    /// The count sets only how many slabs the staircase has; the rest of the scene stays the same,
    /// and 0 leaves the staircase out.
    /// </summary>
    public DemoScene(int platforms = 300)
    {
        Catalog = new SpriteCatalog();
        var bg = Catalog.Add(ArtFamily.Themes, "demo-bg", 270, 480, 48, c =>
        {
            using var paint = new SKPaint();
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 480),
                [new SKColor(0x4F, 0xA8, 0xF0), new SKColor(0xFF, 0xD9, 0xA0)], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, 270, 480, paint);
            using var hill = new SKPaint { Color = new SKColor(0x5C, 0xB8, 0x5C), IsAntialias = true };
            // Both hill centres lie below the picture's lower edge at 480, so only their caps
            // show. The tops meet at the same height: 520 - 140 and 540 - 160 are both 380.
            c.DrawCircle(60, 520, 140, hill);
            c.DrawCircle(230, 540, 160, hill);
        });
        var slab = Catalog.Add(ArtFamily.Platforms, "demo-slab", 96, 32, 192, c =>
        {
            using var p = new SKPaint { Color = new SKColor(0x8B, 0x5A, 0x2B), IsAntialias = true };
            // The slab leaves 2 clear pixels on each side (2 + 92 = 94 of 96), which gives its
            // smoothed edge room to fade out inside the picture.
            c.DrawRoundRect(2, 2, 92, 28, 10, 10, p);
            using var top = new SKPaint { Color = new SKColor(0xC8, 0x8E, 0x4E), IsAntialias = true };
            c.DrawRoundRect(6, 4, 84, 8, 4, 4, top);
        });
        // Eyes and beak sit right of the centre at x = 64, and the beak ends exactly at the right
        // edge, 108 + 20 = 128. Keep the drawing lopsided, or the flipped copy below would look
        // the same as this one.
        var hero = Catalog.Add(ArtFamily.Characters, "demo-hero", 128, 128, 128, new Vector2(0.5f, 0f), c =>
        {
            using var body = new SKPaint { Color = new SKColor(0xFF, 0xD2, 0x3F), IsAntialias = true };
            c.DrawCircle(64, 68, 56, body);
            using var eye = new SKPaint { Color = SKColors.White, IsAntialias = true };
            using var pupil = new SKPaint { Color = new SKColor(0x22, 0x22, 0x22), IsAntialias = true };
            // Both eyes look right, so a mirrored hero shows which way it faces.
            c.DrawCircle(80, 52, 16, eye);
            c.DrawCircle(108, 52, 12, eye);
            c.DrawCircle(86, 52, 7, pupil);
            c.DrawCircle(112, 52, 5, pupil);
            using var beak = new SKPaint { Color = new SKColor(0xFF, 0x7A, 0x1A), IsAntialias = true };
            c.DrawRect(108, 70, 20, 10, beak);
        });
        var spark = Catalog.Add(ArtFamily.Effects, "demo-spark", 32, 32, 64, c =>
        {
            using var p = new SKPaint { IsAntialias = true };
            // The colour stays white and only the alpha falls to 0, at radius 16, where the circle
            // meets the picture's edge. The spark therefore fades out with no visible rim.
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(16, 16), 16, [SKColors.White, SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp);
            c.DrawCircle(16, 16, 16, p);
        });
        var ribbon = Catalog.Add(ArtFamily.Effects, "demo-ribbon", 64, 16, 64, c =>
        {
            using var p = new SKPaint();
            // The colour changes along x only and fills the whole picture, so a trail that
            // stretches it shows how the texture runs along or across the strip.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(64, 0),
                [new SKColor(0xFF, 0x3B, 0x6B), new SKColor(0x7B, 0x4B, 0xFF)], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, 64, 16, p);
        });
        var button = Catalog.Add(ArtFamily.Ui, "demo-button", 240, 96, 100, c =>
        {
            // The shadow is painted first so that the button covers it. It sits 2 pixels right and
            // 8 down from the button, and its lower edge, 12 + 80 = 92, still fits the height of
            // 96.
            using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 70), IsAntialias = true };
            c.DrawRoundRect(6, 12, 228, 80, 36, 36, shadow);
            using var p = new SKPaint { Color = new SKColor(0x2E, 0xC4, 0x6A), IsAntialias = true };
            c.DrawRoundRect(4, 4, 228, 80, 36, 36, p);
            // A stroke is centred on its path, so half of the 6 pixels falls outside the shape.
            // Its outer edge is at 4 - 3 = 1, just inside the picture.
            using var edge = new SKPaint { Color = new SKColor(0x1B, 0x7A, 0x40), IsAntialias = true, IsStroke = true, StrokeWidth = 6 };
            c.DrawRoundRect(4, 4, 228, 80, 36, 36, edge);
        });

        Runtime = new Runtime(new RuntimeServices());
        var rt = Runtime;
        var cam = rt.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        Camera = cam.AddComponent<Camera>();
        Camera.OrthographicSize = 5f;
        Camera.BackgroundColor = Color.FromHex(0x203050);

        var back = rt.CreateObject("bg").AddComponent<SpriteRenderer>();
        back.Sprite = bg;
        // Sorting orders fix the layers among overlapping sprites: the background has -10, the
        // trail 5 and both heroes 10. The platforms keep the default.
        back.SortingOrder = -10;

        // A staircase of platforms, far more than a screen of the game holds.
        for (var i = 0; i < platforms; i++)
        {
            var go = rt.CreateObject("platform " + i);
            // Ten slabs make a row: i % 10 is the column and the whole-number division i / 10 is
            // the row. Slab 37 is in column 7 of row 3, at x = -2.4 + 3.78 = 1.38 and y = -4.6 +
            // 0.9 = -3.7.
            go.Transform.Position = new Vector2(-2.4f + i % 10 * 0.54f, -4.6f + i / 10 * 0.3f);
            go.Transform.LocalScale = new Vector2(0.9f, 0.9f);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = slab;
            // Slabs 3, 10, 17 and so on are half transparent, which mixes blended sprites in among
            // the opaque ones.
            r.Color = i % 7 == 3 ? new Color(1, 1, 1, 0.5f) : Color.White;
        }

        var player = rt.CreateObject("player");
        player.Transform.Position = new Vector2(0.8f, 1.2f);
        var pr = player.AddComponent<SpriteRenderer>();
        pr.Sprite = hero;
        pr.SortingOrder = 10;
        Player = pr;

        // Uses the same sprite as the player, but flipped and turned by 20 degrees, so flip and
        // rotation are tested together on one object.
        var mirrored = rt.CreateObject("mirrored");
        mirrored.Transform.Position = new Vector2(-1.2f, 1.2f);
        mirrored.Transform.Rotation = 20f;
        var mr = mirrored.AddComponent<SpriteRenderer>();
        mr.Sprite = hero;
        mr.FlipX = true;
        mr.SortingOrder = 10;

        var trailGo = rt.CreateObject("trail");
        Trail = trailGo.AddComponent<TrailRenderer>();
        // One second is longer than the 40 / 60 = 0.67 seconds that Warm steps, so the start of
        // the arc has not yet expired when Warm returns.
        Trail.Time = 1f;
        Trail.StartWidth = 0.5f;
        Trail.EndWidth = 0.1f;
        Trail.Material = new Material("ribbon") { MainTexture = ribbon };
        Trail.SortingOrder = 5;

        var burstGo = rt.CreateObject("burst");
        burstGo.Transform.Position = new Vector2(1.5f, 3f);
        Burst = burstGo.AddComponent<ParticleBurst>();
        Burst.Sprite = spark;
        Burst.Color = Color.FromHex(0xFFF07A);
        Burst.Count = 24;
        // Also outlasts Warm, so the particles are still in flight when it returns.
        Burst.Lifetime = 2f;

        var canvasGo = rt.CreateObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        var panel = rt.CreateObject("panel", canvasGo.Transform);
        panel.Transform.LocalPosition = new Vector2(0, 820);
        panel.AddComponent<RectTransform>().Size = new Vector2(1000, 180);
        panel.AddComponent<Image>().Color = new Color(0, 0, 0, 0.35f);
        var score = rt.CreateObject("score", canvasGo.Transform);
        // Has the same place and size as the panel, so the score text falls on the dark backing.
        // Move or resize the two together.
        score.Transform.LocalPosition = new Vector2(0, 820);
        score.AddComponent<RectTransform>().Size = new Vector2(1000, 180);
        var label = score.AddComponent<Label>();
        label.Text = "SCORE 1234";
        label.FontSize = 110;
        label.Outline = Color.FromHex(0x1B2A4A);
        var left = rt.CreateObject("Left", canvasGo.Transform);
        left.Transform.LocalPosition = new Vector2(-280, -780);
        left.AddComponent<RectTransform>().Size = new Vector2(440, 176);
        left.AddComponent<Image>().Sprite = button;
        left.AddComponent<Button>();
        // The text is a child of the button and sets no position, so it follows the button when
        // that moves.
        var leftText = rt.CreateObject("LeftText", left.Transform);
        leftText.AddComponent<RectTransform>().Size = new Vector2(400, 150);
        leftText.AddComponent<Label>().Text = "LEFT";
        var health = rt.CreateObject("health", canvasGo.Transform);
        health.Transform.LocalPosition = new Vector2(0, 640);
        health.AddComponent<RectTransform>().Size = new Vector2(800, 70);
        var slider = health.AddComponent<Slider>();
        slider.BackgroundColor = Color.FromHex(0x3A1F2B);
        slider.FillColor = Color.FromHex(0xFF4F6E);
        slider.Value = 0.7f;
        var coins = rt.CreateObject("coins", canvasGo.Transform);
        coins.Transform.LocalPosition = new Vector2(380, -560);
        coins.AddComponent<RectTransform>().Size = new Vector2(240, 100);
        var coinLabel = coins.AddComponent<Label>();
        coinLabel.Text = "x 42";
        // The only label here that sets its alignment; the score and the button text keep the
        // default.
        coinLabel.Align = TextAlign.Right;
        coinLabel.Color = Color.FromHex(0xFFD23F);
    }

    public SpriteCatalog Catalog { get; }

    public Runtime Runtime { get; }

    public Camera Camera { get; }

    /// <summary>
    /// The renderer of the unflipped hero; the mirrored one is not exposed.
    /// </summary>
    public SpriteRenderer Player { get; }

    public TrailRenderer Trail { get; }

    public ParticleBurst Burst { get; }

    /// <summary>Steps a second of game time: the trail sweeps an arc, the burst flies out.</summary>
    public void Warm()
    {
        // Emits before the first step so that the particles age through all 40 steps. A second
        // call to Warm emits again.
        Burst.Emit();
        for (var f = 0; f < 40; f++)
        {
            // The angle runs from 0 to 39/40 of a half turn, so the trail starts at (1.8, 2.5),
            // peaks at (0, 3.7) when f = 20 and ends near (-1.8, 2.6). The position is set before
            // Step, so each step sees the new point.
            var a = f / 40f * MathF.PI;
            Trail.Transform.Position = new Vector2(MathF.Cos(a) * 1.8f, 2.5f + MathF.Sin(a) * 1.2f);
            Runtime.Step(1f / 60f);
        }
    }
}
