using System.Numerics;
using SkiaSharp;
using Skyhop.Platform.Rendering;
using static Skyhop.Game.Art.WorldPainter;

namespace Skyhop.Game.Art;

/// <summary>Trails, particles, the sun rays, the shadow, and the record lines with their labels.</summary>
public static class EffectArt
{
    public const int TrailWidth = 128;
    public const int TrailHeight = 32;

    /// <summary>Record-line dashes: this many pixels on, then as many off, across the strip.</summary>
    public const int DashPixels = 2;

    /// <summary>
    /// The record line is placed stretched by (50, 0.1): at this density it is about 8 px thick in the view, with
    /// dashes about a quarter of a platform long.
    /// </summary>
    public const float RecordLinePixelsPerUnit = 160;

    /// <summary>
    /// The labels are placed at a scale of 0.4 (the hundreds) and 0.8 ("LAST", "BEST"): at this density a hundreds
    /// label is about 100 x 42 px in the view and "BEST" about 145 x 52 px.
    /// </summary>
    public const float RecordLabelPixelsPerUnit = 50;

    public static void Register(SpriteCatalog catalog)
    {
        Action<SKCanvas>[] trails = [SparkleTrail, BubbleTrail, BatSmokeTrail, RainbowTrail];
        for (var i = 0; i < trails.Length; i++)
        {
            var paint = trails[i];
            catalog.Add(ArtFamily.Effects, SpriteNames.Trails[i], TrailWidth, TrailHeight, 100, c =>
            {
                paint(c);
                SoftenEdges(c);
            });
        }

        catalog.Add(ArtFamily.Effects, SpriteNames.ParticleStar, 32, 32, 100, ParticleStar);
        catalog.Add(ArtFamily.Effects, SpriteNames.ParticleDot, 16, 16, 100, c => Glow(c, 8, 8, 8, SKColors.White));
        catalog.Add(ArtFamily.Effects, SpriteNames.SunShine, 512, 512, 100, new Vector2(0.5f, 0.5f), SunShine, shape: SunShineShape());
        catalog.Add(ArtFamily.Effects, SpriteNames.Shadow, 64, 24, 100, c =>
            SoftShadow(c, SKRect.Create(8, 5, 48, 14), 7, 4, 150, Hex(0x141020)));
        catalog.Add(ArtFamily.Effects, SpriteNames.RecordLine, 256, 320, RecordLinePixelsPerUnit, RecordLine);

        string[] texts = ["100", "200", "300", "400", "500", "1000", "LAST", "BEST"];
        uint[] tags = [0x3FA9F5, 0x3FC48A, 0xA970F0, 0xFF8A3A, 0xF0507A, 0xFFB81E, 0x8A93B0, 0xFFB81E];
        for (var i = 0; i < texts.Length; i++)
        {
            var text = texts[i];
            var tag = Hex(tags[i]);
            var small = i >= 6;
            var w = small ? 175 : 300;
            var h = small ? 62 : 125;
            catalog.Add(ArtFamily.Effects, SpriteNames.RecordLabels[i], w, h, RecordLabelPixelsPerUnit, c => Label(c, w, h, text, tag));
        }
    }

    /// <summary>Fades a trail picture out towards its top and bottom edges, so the ribbon has no hard border.</summary>
    private static void SoftenEdges(SKCanvas c)
    {
        SKColor[] ramp = [SKColors.Transparent, SKColors.White, SKColors.White, SKColors.Transparent];
        using var shader = SKShader.CreateLinearGradient(
            new SKPoint(0, 0), new SKPoint(0, TrailHeight), ramp, [0f, 0.35f, 0.65f, 1f], SKShaderTileMode.Clamp);
        using var mask = new SKPaint { Shader = shader, BlendMode = SKBlendMode.DstIn };
        c.DrawRect(SKRect.Create(0, 0, TrailWidth, TrailHeight), mask);
    }

    private static void Band(SKCanvas c, SKColor color)
    {
        using var f = Fill(color);
        c.DrawRect(SKRect.Create(0, 0, TrailWidth, TrailHeight), f);
    }

    private static void SparkleTrail(SKCanvas c)
    {
        Band(c, Hex(0xFFF2A0).WithAlpha(150));
        using var core = Fill(SKColors.White.WithAlpha(200));
        c.DrawRect(SKRect.Create(0, 12, TrailWidth, 8), core);
        using var star = Fill(SKColors.White);
        var rng = new Scatter(3);
        for (var x = 8f; x < TrailWidth; x += 20)
        {
            using var s = Star(x + rng.Range(-3, 3), 16 + rng.Range(-6, 6), rng.Range(5, 8), 1.8f, 4);
            c.DrawPath(s, star);
        }
    }

    private static void BubbleTrail(SKCanvas c)
    {
        Band(c, Hex(0x9AE6FF).WithAlpha(90));
        using var ring = Stroke(SKColors.White.WithAlpha(230), 2.5f);
        using var shine = Fill(SKColors.White);
        var rng = new Scatter(5);
        for (var x = 10f; x < TrailWidth; x += 18)
        {
            var r = rng.Range(4, 8);
            var y = 16 + rng.Range(-5, 5);
            c.DrawCircle(x, y, r, ring);
            c.DrawCircle(x - r * 0.35f, y - r * 0.35f, 1.6f, shine);
        }
    }

    private static void BatSmokeTrail(SKCanvas c)
    {
        Band(c, Hex(0x9A8AC0).WithAlpha(130));
        var rng = new Scatter(7);
        for (var x = 0f; x < TrailWidth + 12; x += 14)
        {
            var tone = rng.Next() < 0.5f ? Hex(0xC4B6E8) : Hex(0x7A6AA6);
            Glow(c, x, 16 + rng.Range(-4, 4), rng.Range(9, 14), tone.WithAlpha(230));
        }
    }

    private static void RainbowTrail(SKCanvas c)
    {
        uint[] bands = [0xFF5A5A, 0xFFA53A, 0xFFE14A, 0x6AD86A, 0x4AB0F0, 0x9A6AE0];
        var h = TrailHeight / (float)bands.Length;
        for (var i = 0; i < bands.Length; i++)
        {
            using var f = Fill(Hex(bands[i]));
            c.DrawRect(SKRect.Create(0, i * h, TrailWidth, h + 0.5f), f);
        }
    }

    private static void ParticleStar(SKCanvas c)
    {
        // White, so the game can tint it; a soft halo keeps it readable when small.
        Glow(c, 16, 16, 16, SKColors.White.WithAlpha(110));
        using var star = Star(16, 17, 13, 5.5f);
        using var f = Fill(SKColors.White);
        c.DrawPath(star, f);
    }

    private const int SunRays = 14;

    /// <summary>
    /// Where the sun rays have colour: in each ray's fourteenth of the circle, the glow's disc out to
    /// <c>Core</c> and beyond it the ray widened by its blur, out to where the rays' fade reaches nothing (256).
    /// </summary>
    private static Vector2[] SunShineShape()
    {
        // The glow reaches 130 px; the blur (6 px) spreads a ray by under 17 px; the fade ends at 256.
        const float Core = 140f, Blur = 19f, Reach = 258f;
        var centre = new Vector2(256, 256);
        var parts = new List<IReadOnlyList<Vector2>>();
        for (var i = 0; i < SunRays; i++)
        {
            var step = MathF.PI * 2 / SunRays;
            var axis = Dir(i * step);
            // The ray's fourteenth of the picture, as a triangle larger than it.
            IReadOnlyList<Vector2> sector = [centre, centre + Dir((i - 0.5f) * step) * 800f, centre + Dir((i + 0.5f) * step) * 800f];
            parts.Add(Keep(sector, axis, Vector2.Dot(axis, centre) + Core));
            var ray = Keep(sector, -axis, -Vector2.Dot(axis, centre) - Core);
            ray = Keep(ray, axis, Vector2.Dot(axis, centre) + Reach);
            // Inside the ray's edges pushed out by the blur.
            var n0 = Normal((i - 0.22f) * step);
            var n1 = -Normal((i + 0.22f) * step);
            ray = Keep(ray, n0, Vector2.Dot(n0, centre) + Blur);
            ray = Keep(ray, n1, Vector2.Dot(n1, centre) + Blur);
            parts.Add(ray);
        }

        return SpriteShape.Quads(parts, 512, 512);

        static Vector2 Dir(float a) => new(MathF.Cos(a), MathF.Sin(a));
        // Points to the side of the edge at angle a away from the ray it bounds on the near side.
        static Vector2 Normal(float a) => new(MathF.Sin(a), -MathF.Cos(a));
        static List<Vector2> Keep(IReadOnlyList<Vector2> p, Vector2 n, float limit) => SpriteShape.Clip(p, n, limit);
    }

    private static void SunShine(SKCanvas c)
    {
        SKColor[] fade = [Hex(0xFFF8D8).WithAlpha(250), Hex(0xFFEA90).WithAlpha(160), Hex(0xFFE680).WithAlpha(0)];
        SunRaysPainted(c, fade, [0f, 0.5f, 1f]);
        Glow(c, 256, 256, 130, Hex(0xFFF8D8).WithAlpha(170));
    }

    /// <summary>
    /// The rays behind a run's first rows: a warm tint rather than a light, faintest where they meet in the middle
    /// (where the rows are), so the platforms and the sky keep their contrast under them.
    /// </summary>
    private static void RunSunShine(SKCanvas c)
    {
        SKColor[] fade = [Hex(0xFFF4D0).WithAlpha(56), Hex(0xFFF0C0).WithAlpha(92), Hex(0xFFE090).WithAlpha(0)];
        SunRaysPainted(c, fade, [0f, 0.4f, 1f]);
    }

    private static void SunRaysPainted(SKCanvas c, SKColor[] fade, float[] stops)
    {
        const int Rays = SunRays;
        using var rays = new SKPath();
        for (var i = 0; i < Rays; i++)
        {
            var a0 = (i - 0.22f) * MathF.PI * 2 / Rays;
            var a1 = (i + 0.22f) * MathF.PI * 2 / Rays;
            rays.MoveTo(256, 256);
            rays.LineTo(256 + MathF.Cos(a0) * 260, 256 + MathF.Sin(a0) * 260);
            rays.LineTo(256 + MathF.Cos(a1) * 260, 256 + MathF.Sin(a1) * 260);
            rays.Close();
        }

        using var shader = SKShader.CreateRadialGradient(new SKPoint(256, 256), 256, fade, stops, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        using var soft = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
        paint.MaskFilter = soft;
        c.DrawPath(rays, paint);
    }

    /// <summary>The run's own rays, with the run's feedback pictures (the menu's and the egg's stay as they are).</summary>
    public static void AddRunSunShine(SpriteCatalog catalog) =>
        catalog.Add(ArtFamily.Effects, SpriteNames.RunSunShine, 512, 512, 100, new Vector2(0.5f, 0.5f), RunSunShine, shape: SunShineShape());

    private static void RecordLine(SKCanvas c)
    {
        // Vertical columns the full height: stretched by (50, 0.1) they become a long dashed line, white with a dark
        // edge above and below, so it reads on pale skies as well as dark ones.
        using var edge = new SKPaint { Color = Hex(0x1C2440).WithAlpha(200), IsAntialias = false };
        using var on = new SKPaint { Color = SKColors.White, IsAntialias = false };
        for (var x = 0; x < 256; x += DashPixels * 2)
        {
            c.DrawRect(SKRect.Create(x, 0, DashPixels, 320), edge);
            c.DrawRect(SKRect.Create(x, 80, DashPixels, 160), on);
        }
    }

    private static void Label(SKCanvas c, int w, int h, string text, SKColor tag)
    {
        var pad = h * 0.08f;
        var r = SKRect.Create(pad, pad, w - pad * 2, h - pad * 2.6f);
        SoftShadow(c, SKRect.Create(r.Left + 4, r.Top + h * 0.1f, r.Width - 8, r.Height), r.Height / 2, h * 0.04f, 100);
        using var body = RoundRect(r, r.Height / 2);
        Outlined(c, body, tag, h * 0.07f);
        OutlinedText(c, text, w / 2f, r.MidY, r.Height * 0.78f, r.Width - r.Height * 0.4f, SKColors.White, Darker(tag, 0.55f), h * 0.09f);
    }
}
