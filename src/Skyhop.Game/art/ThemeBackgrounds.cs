using SkiaSharp;
using static Skyhop.Game.Art.WorldPainter;

namespace Skyhop.Game.Art;

/// <summary>The 22 backgrounds: a sky gradient, two or three layers of silhouettes and a few details per place.</summary>
public static partial class ThemeArt
{
    private const float W = 540;
    private const float H = 960;

    private static void PaintBackground(SKCanvas c, int theme)
    {
        var p = Palettes[theme];
        VerticalGradient(c, SKRect.Create(0, 0, W, H), p.SkyTop, p.SkyBottom);
        var rng = new Scatter((uint)(theme + 1) * 977u);
        switch (theme)
        {
            case 0: // meadow morning
                Sun(c, 410, 170, 60, Hex(0xFFE45C));
                Clouds(c, ref rng, 4, SKColors.White.WithAlpha(230), 80, 520);
                Hills(c, 700, 70, 3, p.Far, ref rng);
                RoundTrees(c, ref rng, 4, 760, 40, Darker(p.Near, 0.15f));
                Hills(c, 820, 50, 2, p.Near, ref rng);
                Flowers(c, ref rng, 26, 850, 950, [Hex(0xFFFFFF), Hex(0xFFD23F), Hex(0xFF7AA8)]);
                break;
            case 1: // bamboo forest
                Sun(c, 130, 160, 50, Hex(0xFFF6D8));
                Mountains(c, ref rng, 640, 260, 3, p.Far, snow: false);
                Bamboo(c, ref rng, 7, p.Far, 14, 0.55f);
                Bamboo(c, ref rng, 5, p.Near, 24, 1f);
                Petals(c, ref rng, 18, p.Accent.WithAlpha(200), 10);
                break;
            case 2: // farm at sunset
                Sun(c, 270, 600, 110, Hex(0xFFE9A0));
                Clouds(c, ref rng, 3, Lighter(p.SkyTop, 0.35f).WithAlpha(200), 80, 380);
                Hills(c, 650, 60, 3, p.Far, ref rng);
                Barn(c, 110, 760, p.Near);
                Hills(c, 800, 40, 2, p.Near, ref rng);
                Fence(c, 870, Darker(p.Near, 0.2f));
                break;
            case 3: // coral reef
                LightRays(c, ref rng, SKColors.White.WithAlpha(40));
                Bubbles(c, ref rng, 24, SKColors.White.WithAlpha(150), 0, 900);
                Hills(c, 820, 40, 3, p.Far, ref rng);
                Seaweed(c, ref rng, 8, Darker(p.Far, 0.25f), 740);
                Coral(c, ref rng, 6, p.Near, 900, 150);
                Coral(c, ref rng, 4, p.Accent, 940, 110);
                Hills(c, 930, 16, 4, Hex(0xF3D38A), ref rng);
                break;
            case 4: // deep sea
                Bubbles(c, ref rng, 30, p.Accent.WithAlpha(90), 0, 960);
                Glimmers(c, ref rng, 22, p.Accent.WithAlpha(200), 900);
                Hills(c, 780, 80, 3, p.Far, ref rng);
                Seaweed(c, ref rng, 7, Darker(p.Far, 0.1f), 800);
                Hills(c, 880, 50, 2, p.Near, ref rng);
                Jellyfish(c, 400, 300, p.Accent.WithAlpha(150));
                Jellyfish(c, 120, 520, p.Accent.WithAlpha(110));
                break;
            case 5: // snowy hills
                Sun(c, 420, 150, 50, Hex(0xFFF8E0));
                Mountains(c, ref rng, 640, 300, 3, p.Far, snow: true);
                Hills(c, 760, 70, 3, Hex(0xDCEAF8), ref rng);
                Pines(c, ref rng, 6, 800, 90, Hex(0x4E8A8C));
                Hills(c, 860, 50, 2, p.Near, ref rng);
                Snowflakes(c, ref rng, 50, SKColors.White.WithAlpha(220));
                break;
            case 6: // jungle
                Sun(c, 120, 140, 46, Hex(0xFFF2A8));
                Hills(c, 620, 90, 3, p.Far, ref rng);
                Vines(c, ref rng, 7, Darker(p.Near, 0.1f));
                Palms(c, ref rng, 3, 820, 240, p.Near);
                BigLeaves(c, ref rng, 940, p.Near);
                break;
            case 7: // cherry blossom
                Sun(c, 400, 200, 70, Hex(0xFFFFFF).WithAlpha(230));
                Mountains(c, ref rng, 680, 260, 2, Hex(0xE9B7CF), snow: true);
                Hills(c, 790, 50, 3, p.Far, ref rng);
                BlossomTree(c, 90, 900, p.Near, p.Accent);
                BlossomTree(c, 470, 940, p.Near, Lighter(p.Accent, 0.3f));
                Petals(c, ref rng, 40, Lighter(p.Accent, 0.2f).WithAlpha(220), 9);
                break;
            case 8: // volcano
                Glimmers(c, ref rng, 30, Hex(0xFFB050).WithAlpha(200), 700);
                Volcano(c, p.Far, p.Accent);
                Hills(c, 840, 60, 3, p.Near, ref rng);
                LavaRiver(c, p.Accent);
                break;
            case 9: // golden sky with a rainbow
                Sun(c, 270, 860, 120, Hex(0xFFF7D0));
                Rainbow(c, 270, 760, 340);
                Clouds(c, ref rng, 6, SKColors.White.WithAlpha(235), 80, 700);
                CloudBank(c, 860, SKColors.White);
                Sparkles(c, ref rng, 24, SKColors.White);
                break;
            case 10: // sunny beach
                Sun(c, 420, 150, 60, Hex(0xFFF07A));
                Clouds(c, ref rng, 3, SKColors.White.WithAlpha(230), 80, 400);
                Sea(c, 660, p.Far);
                Hills(c, 830, 30, 2, p.Near, ref rng);
                Palms(c, ref rng, 2, 860, 300, Hex(0x3E9C5A));
                Umbrella(c, 360, 860, p.Accent);
                break;
            case 11: // mountain lake
                Sun(c, 140, 180, 44, Hex(0xFFF8E4));
                Clouds(c, ref rng, 3, SKColors.White.WithAlpha(220), 100, 400);
                Mountains(c, ref rng, 680, 380, 3, p.Far, snow: true);
                Pines(c, ref rng, 9, 700, 80, Darker(p.Near, 0.1f));
                Lake(c, 700, p.Accent);
                Hills(c, 880, 40, 2, p.Near, ref rng);
                Pines(c, ref rng, 4, 900, 150, Darker(p.Near, 0.35f));
                break;
            case 12: // city at night
                Stars(c, ref rng, 60, SKColors.White, 500);
                Moon(c, 420, 150, 46, Hex(0xFFF6D0), p.SkyTop);
                Skyline(c, ref rng, 700, 380, 12, p.Far, p.Accent.WithAlpha(110));
                Skyline(c, ref rng, 820, 250, 8, p.Near, p.Accent);
                break;
            case 13: // savanna
                Sun(c, 270, 560, 130, Hex(0xFFE06A));
                Hills(c, 640, 30, 2, p.Far, ref rng);
                Acacia(c, 130, 760, 1f, p.Near);
                Acacia(c, 430, 700, 0.7f, Darker(p.Far, 0.2f));
                Birds(c, ref rng, 5, Darker(p.Near, 0.2f));
                Grass(c, ref rng, 860, p.Near);
                break;
            case 14: // rooftops
                Sun(c, 110, 160, 46, Hex(0xFFF4C0));
                Clouds(c, ref rng, 3, SKColors.White.WithAlpha(230), 80, 400);
                Roofs(c, ref rng, 700, 5, p.Far, 0.8f);
                Roofs(c, ref rng, 840, 4, p.Near, 1.2f);
                break;
            case 15: // alien planet
                Stars(c, ref rng, 70, SKColors.White.WithAlpha(220), 600);
                Planet(c, 390, 200, 80, p.Accent, ring: true);
                Planet(c, 110, 330, 30, Hex(0xFFB0E0), ring: false);
                Hills(c, 720, 90, 3, p.Far, ref rng);
                AlienSpires(c, ref rng, p.Near, p.Accent);
                break;
            case 16: // space station
                Stars(c, ref rng, 110, SKColors.White, 960);
                Planet(c, 430, 780, 160, Hex(0x3C7BD6), ring: false);
                Station(c, p.Near, p.Accent);
                break;
            case 17: // haunted castle
                Stars(c, ref rng, 30, SKColors.White.WithAlpha(180), 500);
                Moon(c, 370, 230, 80, Hex(0xFFF4C0), null);
                Castle(c, Darker(p.Far, 0.3f), Hex(0xFFD46A));
                Hills(c, 860, 50, 3, p.Near, ref rng);
                Graves(c, ref rng, p.Near);
                Bats(c, ref rng, 5, p.Near);
                break;
            case 18: // bat cave by moonlight: symmetric, since the view turns over here
                Stars(c, ref rng, 40, SKColors.White.WithAlpha(200), 960);
                Moon(c, 270, 480, 70, p.Accent, null);
                CaveRock(c, ref rng, p.Far, 150, 150, 11);
                CaveRock(c, ref rng, p.Near, 80, 110, 8);
                break;
            case 19: // crystal cave
                Glimmers(c, ref rng, 40, p.Accent.WithAlpha(180), 960);
                CaveRock(c, ref rng, p.Far, 140, 120, 9);
                Crystals(c, ref rng, p.Accent, Hex(0xE07CFF));
                CaveRock(c, ref rng, p.Near, 60, 70, 7);
                break;
            case 20: // autumn forest
                Sun(c, 400, 180, 60, Hex(0xFFF0B0));
                Hills(c, 680, 60, 3, p.Far, ref rng);
                RoundTrees(c, ref rng, 5, 760, 60, Hex(0xE89A30));
                RoundTrees(c, ref rng, 3, 860, 80, p.Accent);
                Hills(c, 880, 30, 2, p.Near, ref rng);
                Leaves(c, ref rng, 24, [Hex(0xE8482A), Hex(0xF59A2A), Hex(0xC8641E)]);
                break;
            default: // neon alley
                Stars(c, ref rng, 20, SKColors.White.WithAlpha(150), 300);
                Skyline(c, ref rng, 600, 420, 6, p.Far, Hex(0x5A3A8C));
                NeonSigns(c, p.Accent, Hex(0x3AF0FF));
                Skyline(c, ref rng, 860, 180, 5, p.Near, p.Accent.WithAlpha(120));
                Rain(c, ref rng, 40, Hex(0x9A8AFF).WithAlpha(90));
                break;
        }
    }

    private static void Sun(SKCanvas c, float x, float y, float r, SKColor color)
    {
        Glow(c, x, y, r * 2.2f, color.WithAlpha(110));
        using var f = Fill(color);
        c.DrawCircle(x, y, r, f);
    }

    private static void Moon(SKCanvas c, float x, float y, float r, SKColor color, SKColor? crescentSky)
    {
        Glow(c, x, y, r * 2.4f, color.WithAlpha(70));
        using var f = Fill(color);
        c.DrawCircle(x, y, r, f);
        if (crescentSky is { } sky)
        {
            using var bite = Fill(sky);
            c.DrawCircle(x + r * 0.45f, y - r * 0.25f, r * 0.85f, bite);
            return;
        }

        using var crater = Fill(Darker(color, 0.1f));
        c.DrawCircle(x - r * 0.3f, y - r * 0.2f, r * 0.2f, crater);
        c.DrawCircle(x + r * 0.3f, y + r * 0.3f, r * 0.14f, crater);
        c.DrawCircle(x + r * 0.15f, y - r * 0.45f, r * 0.1f, crater);
    }

    private static void Stars(SKCanvas c, ref Scatter rng, int count, SKColor color, float maxY)
    {
        using var f = Fill(color);
        for (var i = 0; i < count; i++)
        {
            var x = rng.Range(0, W);
            var y = rng.Range(0, maxY);
            var r = rng.Range(1.2f, 3f);
            if (i % 9 == 0)
            {
                using var s = Star(x, y, r * 3, r, 4);
                c.DrawPath(s, f);
            }
            else
            {
                c.DrawCircle(x, y, r, f);
            }
        }
    }

    private static void Sparkles(SKCanvas c, ref Scatter rng, int count, SKColor color)
    {
        using var f = Fill(color.WithAlpha(200));
        for (var i = 0; i < count; i++)
        {
            using var s = Star(rng.Range(0, W), rng.Range(0, 700), rng.Range(5, 11), 2, 4);
            c.DrawPath(s, f);
        }
    }

    private static void Clouds(SKCanvas c, ref Scatter rng, int count, SKColor color, float minY, float maxY)
    {
        using var f = Fill(color);
        for (var i = 0; i < count; i++)
        {
            var w = rng.Range(120, 200);
            var x = rng.Range(-40, W - w + 40);
            var y = minY + (maxY - minY) * (i + rng.Next() * 0.6f) / count;
            using var cloud = Cloud(SKRect.Create(x, y, w, w * 0.45f));
            c.DrawPath(cloud, f);
        }
    }

    /// <summary>Rolling hills across the width, filled down to the bottom.</summary>
    private static void Hills(SKCanvas c, float baseY, float amp, int bumps, SKColor color, ref Scatter rng)
    {
        using var path = new SKPath();
        path.MoveTo(-10, H + 10);
        var phase = rng.Range(0, MathF.PI * 2);
        path.LineTo(-10, baseY);
        for (var x = -10f; x <= W + 10; x += 10)
        {
            var y = baseY - amp * 0.5f * (1 + MathF.Sin(x / W * bumps * MathF.PI + phase));
            path.LineTo(x, y);
        }

        path.LineTo(W + 10, H + 10);
        path.Close();
        using var f = Fill(color);
        c.DrawPath(path, f);
    }

    private static void Mountains(SKCanvas c, ref Scatter rng, float baseY, float height, int peaks, SKColor color, bool snow)
    {
        using var f = Fill(color);
        using var cap = Fill(Lighter(color, 0.75f));
        using var shade = Fill(Darker(color, 0.1f));
        for (var i = 0; i < peaks; i++)
        {
            var cx = W * (i + 0.5f) / peaks + rng.Range(-40, 40);
            var h = height * rng.Range(0.7f, 1f);
            var half = rng.Range(180, 260);
            using var m = new SKPath();
            m.MoveTo(cx - half, baseY + 400);
            m.LineTo(cx - half, baseY);
            m.LineTo(cx - 14, baseY - h + 8);
            m.QuadTo(cx, baseY - h - 6, cx + 14, baseY - h + 8);
            m.LineTo(cx + half, baseY);
            m.LineTo(cx + half, baseY + 400);
            m.Close();
            c.DrawPath(m, f);
            using var side = new SKPath();
            side.MoveTo(cx + 10, baseY - h + 6);
            side.LineTo(cx + half, baseY);
            side.LineTo(cx + half, baseY + 400);
            side.LineTo(cx + 30, baseY + 400);
            side.Close();
            c.DrawPath(side, shade);
            if (!snow) continue;
            using var s = new SKPath();
            var k = 0.28f;
            s.MoveTo(cx - 14, baseY - h + 8);
            s.QuadTo(cx, baseY - h - 6, cx + 14, baseY - h + 8);
            s.LineTo(cx + half * k, baseY - h * (1 - k));
            s.LineTo(cx + half * k * 0.4f, baseY - h * (1 - k) - 12);
            s.LineTo(cx, baseY - h * (1 - k) + 6);
            s.LineTo(cx - half * k * 0.5f, baseY - h * (1 - k) - 10);
            s.LineTo(cx - half * k, baseY - h * (1 - k));
            s.Close();
            c.DrawPath(s, cap);
        }
    }

    private static void RoundTrees(SKCanvas c, ref Scatter rng, int count, float baseY, float size, SKColor crown)
    {
        using var trunk = Fill(Darker(crown, 0.55f));
        using var f = Fill(crown);
        using var light = Fill(Lighter(crown, 0.15f));
        for (var i = 0; i < count; i++)
        {
            var x = W * (i + 0.5f) / count + rng.Range(-30, 30);
            var s = size * rng.Range(0.8f, 1.2f);
            c.DrawRoundRect(SKRect.Create(x - s * 0.12f, baseY - s * 1.4f, s * 0.24f, s * 1.6f), 4, 4, trunk);
            c.DrawCircle(x, baseY - s * 1.7f, s, f);
            c.DrawCircle(x - s * 0.6f, baseY - s * 1.3f, s * 0.7f, f);
            c.DrawCircle(x + s * 0.6f, baseY - s * 1.35f, s * 0.72f, f);
            c.DrawCircle(x - s * 0.3f, baseY - s * 2f, s * 0.4f, light);
        }
    }

    private static void Pines(SKCanvas c, ref Scatter rng, int count, float baseY, float size, SKColor color)
    {
        using var f = Fill(color);
        for (var i = 0; i < count; i++)
        {
            var x = W * (i + 0.5f) / count + rng.Range(-25, 25);
            var s = size * rng.Range(0.75f, 1.2f);
            using var tree = new SKPath();
            for (var tier = 0; tier < 3; tier++)
            {
                var top = baseY - s * (1.6f - tier * 0.42f);
                var half = s * (0.3f + tier * 0.12f);
                tree.MoveTo(x, top);
                tree.LineTo(x + half, top + s * 0.62f);
                tree.LineTo(x - half, top + s * 0.62f);
                tree.Close();
            }

            tree.AddRect(SKRect.Create(x - s * 0.07f, baseY - s * 0.35f, s * 0.14f, s * 0.4f));
            c.DrawPath(tree, f);
        }
    }

    private static void Bamboo(SKCanvas c, ref Scatter rng, int count, SKColor color, float width, float lean)
    {
        using var f = Fill(color);
        using var node = Stroke(Darker(color, 0.3f), 3);
        using var leaf = Fill(color);
        for (var i = 0; i < count; i++)
        {
            var x = W * (i + 0.3f) / count + rng.Range(-20, 20);
            c.DrawRect(SKRect.Create(x, -10, width, H + 20), f);
            for (var y = rng.Range(40, 120); y < H; y += rng.Range(90, 130))
            {
                c.DrawLine(x, y, x + width, y, node);
                if (rng.Next() < 0.5f * lean)
                {
                    using var l = new SKPath();
                    var dir = rng.Next() < 0.5f ? -1 : 1;
                    var lx = dir < 0 ? x : x + width;
                    l.MoveTo(lx, y);
                    l.QuadTo(lx + dir * 40, y - 22, lx + dir * 80, y - 6);
                    l.QuadTo(lx + dir * 40, y + 4, lx, y);
                    c.DrawPath(l, leaf);
                }
            }
        }
    }

    private static void Petals(SKCanvas c, ref Scatter rng, int count, SKColor color, float size)
    {
        using var f = Fill(color);
        for (var i = 0; i < count; i++)
        {
            c.Save();
            c.Translate(rng.Range(0, W), rng.Range(0, H * 0.85f));
            c.RotateDegrees(rng.Range(0, 180));
            c.DrawOval(0, 0, size, size * 0.55f, f);
            c.Restore();
        }
    }

    private static void Leaves(SKCanvas c, ref Scatter rng, int count, SKColor[] colors)
    {
        for (var i = 0; i < count; i++)
        {
            using var f = Fill(colors[i % colors.Length]);
            c.Save();
            c.Translate(rng.Range(0, W), rng.Range(0, H * 0.8f));
            c.RotateDegrees(rng.Range(0, 360));
            using var leaf = new SKPath();
            leaf.MoveTo(-12, 0);
            leaf.QuadTo(0, -10, 12, 0);
            leaf.QuadTo(0, 10, -12, 0);
            c.DrawPath(leaf, f);
            c.Restore();
        }
    }

    private static void Flowers(SKCanvas c, ref Scatter rng, int count, float minY, float maxY, SKColor[] colors)
    {
        using var centre = Fill(Hex(0xFFB020));
        for (var i = 0; i < count; i++)
        {
            using var f = Fill(colors[i % colors.Length]);
            var x = rng.Range(10, W - 10);
            var y = rng.Range(minY, maxY);
            for (var k = 0; k < 5; k++)
            {
                var a = k * MathF.PI * 2 / 5;
                c.DrawCircle(x + MathF.Cos(a) * 5, y + MathF.Sin(a) * 5, 4.5f, f);
            }

            c.DrawCircle(x, y, 3.5f, centre);
        }
    }

    private static void Barn(SKCanvas c, float x, float baseY, SKColor color)
    {
        using var f = Fill(color);
        using var barn = new SKPath();
        barn.MoveTo(x - 80, baseY);
        barn.LineTo(x - 80, baseY - 100);
        barn.LineTo(x - 50, baseY - 150);
        barn.LineTo(x, baseY - 175);
        barn.LineTo(x + 50, baseY - 150);
        barn.LineTo(x + 80, baseY - 100);
        barn.LineTo(x + 80, baseY);
        barn.Close();
        c.DrawPath(barn, f);
        c.DrawRect(SKRect.Create(x + 110, baseY - 200, 44, 200), f);
        c.DrawOval(x + 132, baseY - 200, 22, 16, f);
        using var window = Fill(Hex(0xFFD870));
        c.DrawRect(SKRect.Create(x - 14, baseY - 130, 28, 24), window);
    }

    private static void Fence(SKCanvas c, float y, SKColor color)
    {
        using var f = Fill(color);
        c.DrawRect(SKRect.Create(0, y - 26, W, 8), f);
        c.DrawRect(SKRect.Create(0, y - 8, W, 8), f);
        for (var x = 10f; x < W; x += 46) c.DrawRoundRect(SKRect.Create(x, y - 44, 12, 70), 5, 5, f);
    }

    private static void LightRays(SKCanvas c, ref Scatter rng, SKColor color)
    {
        using var f = Fill(color);
        for (var i = 0; i < 4; i++)
        {
            var x = rng.Range(0, W);
            using var ray = new SKPath();
            ray.MoveTo(x, -10);
            ray.LineTo(x + 60, -10);
            ray.LineTo(x + 180, 760);
            ray.LineTo(x + 60, 760);
            ray.Close();
            c.DrawPath(ray, f);
        }
    }

    private static void Bubbles(SKCanvas c, ref Scatter rng, int count, SKColor color, float minY, float maxY)
    {
        using var ring = Stroke(color, 3);
        using var dot = Fill(color);
        for (var i = 0; i < count; i++)
        {
            var x = rng.Range(0, W);
            var y = rng.Range(minY, maxY);
            var r = rng.Range(4, 14);
            c.DrawCircle(x, y, r, ring);
            c.DrawCircle(x - r * 0.35f, y - r * 0.35f, r * 0.25f, dot);
        }
    }

    private static void Glimmers(SKCanvas c, ref Scatter rng, int count, SKColor color, float maxY)
    {
        using var f = Fill(color);
        for (var i = 0; i < count; i++) c.DrawCircle(rng.Range(0, W), rng.Range(0, maxY), rng.Range(1.5f, 3.5f), f);
    }

    private static void Seaweed(SKCanvas c, ref Scatter rng, int count, SKColor color, float baseY)
    {
        using var s = Stroke(color, 14);
        for (var i = 0; i < count; i++)
        {
            var x = W * (i + 0.5f) / count + rng.Range(-20, 20);
            var h = rng.Range(140, 260);
            using var weed = new SKPath();
            weed.MoveTo(x, baseY + 200);
            weed.CubicTo(x - 30, baseY + 100 - h * 0.3f, x + 30, baseY - h * 0.5f, x - 5, baseY - h);
            c.DrawPath(weed, s);
        }
    }

    private static void Coral(SKCanvas c, ref Scatter rng, int count, SKColor color, float baseY, float size)
    {
        using var s = Stroke(color, size * 0.14f);
        using var tip = Fill(color);
        for (var i = 0; i < count; i++)
        {
            var x = W * (i + 0.5f) / count + rng.Range(-30, 30);
            var h = size * rng.Range(0.7f, 1.1f);
            using var branch = new SKPath();
            branch.MoveTo(x, baseY + 30);
            branch.LineTo(x, baseY - h * 0.5f);
            branch.LineTo(x - h * 0.3f, baseY - h * 0.8f);
            branch.MoveTo(x, baseY - h * 0.5f);
            branch.LineTo(x + h * 0.1f, baseY - h);
            branch.MoveTo(x, baseY - h * 0.25f);
            branch.LineTo(x + h * 0.35f, baseY - h * 0.6f);
            c.DrawPath(branch, s);
            c.DrawCircle(x - h * 0.3f, baseY - h * 0.8f, size * 0.09f, tip);
            c.DrawCircle(x + h * 0.1f, baseY - h, size * 0.09f, tip);
            c.DrawCircle(x + h * 0.35f, baseY - h * 0.6f, size * 0.09f, tip);
        }
    }

    private static void Jellyfish(SKCanvas c, float x, float y, SKColor color)
    {
        using var f = Fill(color);
        using var bell = new SKPath();
        bell.AddArc(SKRect.Create(x - 40, y - 36, 80, 72), 180, 180);
        bell.Close();
        c.DrawPath(bell, f);
        using var s = Stroke(color, 5);
        for (var i = 0; i < 4; i++)
        {
            var tx = x - 27 + i * 18;
            using var t = new SKPath();
            t.MoveTo(tx, y);
            t.QuadTo(tx - 10, y + 30, tx, y + 55);
            t.QuadTo(tx + 10, y + 75, tx, y + 95);
            c.DrawPath(t, s);
        }
    }

    private static void Snowflakes(SKCanvas c, ref Scatter rng, int count, SKColor color)
    {
        using var f = Fill(color);
        using var s = Stroke(color, 2.5f);
        for (var i = 0; i < count; i++)
        {
            var x = rng.Range(0, W);
            var y = rng.Range(0, H);
            var r = rng.Range(2.5f, 6f);
            if (i % 6 == 0)
            {
                for (var k = 0; k < 3; k++)
                {
                    var a = k * MathF.PI / 3;
                    var dx = MathF.Cos(a) * r * 1.8f;
                    var dy = MathF.Sin(a) * r * 1.8f;
                    c.DrawLine(x - dx, y - dy, x + dx, y + dy, s);
                }
            }
            else
            {
                c.DrawCircle(x, y, r, f);
            }
        }
    }

    private static void Vines(SKCanvas c, ref Scatter rng, int count, SKColor color)
    {
        using var s = Stroke(color, 7);
        using var leaf = Fill(color);
        for (var i = 0; i < count; i++)
        {
            var x = W * (i + 0.5f) / count + rng.Range(-20, 20);
            var len = rng.Range(160, 380);
            using var v = new SKPath();
            v.MoveTo(x, -10);
            v.CubicTo(x + 30, len * 0.3f, x - 30, len * 0.6f, x + 5, len);
            c.DrawPath(v, s);
            for (var y = 40f; y < len; y += 55)
            {
                var side = ((int)(y / 55) % 2 == 0) ? -1 : 1;
                c.DrawOval(x + side * 14, y, 14, 8, leaf);
            }
        }
    }

    private static void Palms(SKCanvas c, ref Scatter rng, int count, float baseY, float height, SKColor color)
    {
        using var trunk = Stroke(Mix(color, Hex(0x6A4A2A), 0.6f), 16);
        using var frond = Fill(color);
        for (var i = 0; i < count; i++)
        {
            var x = i % 2 == 0 ? rng.Range(20, 110) : rng.Range(W - 110, W - 20);
            var h = height * rng.Range(0.8f, 1.1f);
            var lean = i % 2 == 0 ? 40f : -40f;
            var topX = x + lean;
            var topY = baseY - h;
            using var t = new SKPath();
            t.MoveTo(x, baseY + 40);
            t.QuadTo(x + lean * 0.1f, baseY - h * 0.5f, topX, topY);
            c.DrawPath(t, trunk);
            for (var k = 0; k < 6; k++)
            {
                var a = (-170 + k * 34) * MathF.PI / 180;
                var ex = topX + MathF.Cos(a) * 110;
                var ey = topY + MathF.Sin(a) * 60 + 40;
                using var f = new SKPath();
                f.MoveTo(topX, topY);
                f.QuadTo((topX + ex) / 2 + MathF.Sin(a) * 20, (topY + ey) / 2 - 40, ex, ey);
                f.QuadTo((topX + ex) / 2, (topY + ey) / 2 - 5, topX, topY);
                c.DrawPath(f, frond);
            }
        }
    }

    private static void BigLeaves(SKCanvas c, ref Scatter rng, float baseY, SKColor color)
    {
        using var f = Fill(Darker(color, 0.15f));
        for (var i = 0; i < 7; i++)
        {
            c.Save();
            c.Translate(i * 90 - 20 + rng.Range(-15, 15), baseY);
            c.RotateDegrees(rng.Range(-50, 50));
            using var leaf = new SKPath();
            leaf.MoveTo(0, 0);
            leaf.QuadTo(-60, -90, 0, -190);
            leaf.QuadTo(60, -90, 0, 0);
            c.DrawPath(leaf, f);
            c.Restore();
        }
    }

    private static void BlossomTree(SKCanvas c, float x, float baseY, SKColor trunkColor, SKColor blossom)
    {
        using var trunk = Stroke(trunkColor, 20);
        using var t = new SKPath();
        t.MoveTo(x, baseY + 40);
        t.QuadTo(x + 10, baseY - 150, x - 30, baseY - 260);
        t.MoveTo(x + 5, baseY - 120);
        t.QuadTo(x + 60, baseY - 170, x + 90, baseY - 240);
        c.DrawPath(t, trunk);
        using var f = Fill(blossom);
        using var light = Fill(Lighter(blossom, 0.35f));
        c.DrawCircle(x - 30, baseY - 280, 70, f);
        c.DrawCircle(x + 60, baseY - 260, 62, f);
        c.DrawCircle(x + 100, baseY - 300, 44, f);
        c.DrawCircle(x - 80, baseY - 240, 46, f);
        c.DrawCircle(x - 40, baseY - 310, 30, light);
        c.DrawCircle(x + 70, baseY - 290, 24, light);
    }

    private static void Volcano(SKCanvas c, SKColor color, SKColor lava)
    {
        using var f = Fill(color);
        using var v = new SKPath();
        v.MoveTo(-40, 900);
        v.LineTo(190, 450);
        v.LineTo(350, 450);
        v.LineTo(580, 900);
        v.Close();
        c.DrawPath(v, f);
        Glow(c, 270, 440, 160, lava.WithAlpha(120));
        // A lava pool in the crater, spilling down the flanks in round streams.
        using var pool = Fill(lava);
        c.DrawOval(270, 452, 82, 14, pool);
        using var stream = Stroke(lava, 20);
        using var flows = new SKPath();
        flows.MoveTo(215, 452);
        flows.QuadTo(200, 520, 160, 600);
        flows.MoveTo(300, 454);
        flows.QuadTo(320, 540, 350, 640);
        flows.MoveTo(260, 456);
        flows.QuadTo(262, 500, 250, 540);
        c.DrawPath(flows, stream);
        using var hotLine = Stroke(Lighter(lava, 0.45f), 7);
        c.DrawPath(flows, hotLine);
        using var smoke = Fill(Hex(0x5A2A2A).WithAlpha(160));
        c.DrawCircle(260, 380, 44, smoke);
        c.DrawCircle(300, 320, 56, smoke);
        c.DrawCircle(250, 250, 66, smoke);
        using var ember = Fill(Lighter(lava, 0.3f));
        c.DrawCircle(210, 400, 8, ember);
        c.DrawCircle(340, 380, 6, ember);
        c.DrawCircle(280, 350, 7, ember);
    }

    private static void LavaRiver(SKCanvas c, SKColor lava)
    {
        Glow(c, 270, 930, 200, lava.WithAlpha(90));
        using var f = Fill(lava);
        using var river = new SKPath();
        river.MoveTo(-10, 960);
        river.QuadTo(140, 900, 270, 920);
        river.QuadTo(400, 940, 550, 890);
        river.LineTo(550, 960);
        river.Close();
        c.DrawPath(river, f);
        using var hot = Fill(Lighter(lava, 0.45f));
        c.DrawOval(150, 930, 36, 6, hot);
        c.DrawOval(390, 925, 30, 5, hot);
    }

    private static void Rainbow(SKCanvas c, float cx, float cy, float r)
    {
        uint[] bands = [0xFF5A5A, 0xFFA53A, 0xFFE14A, 0x6AD86A, 0x4AB0F0, 0x9A6AE0];
        for (var i = 0; i < bands.Length; i++)
        {
            using var s = Stroke(Hex(bands[i]).WithAlpha(210), 26);
            s.StrokeCap = SKStrokeCap.Butt;
            var rr = r - i * 25;
            c.DrawArc(SKRect.Create(cx - rr, cy - rr, rr * 2, rr * 2), 180, 180, false, s);
        }
    }

    private static void CloudBank(SKCanvas c, float top, SKColor color)
    {
        using var f = Fill(color);
        using var shade = Fill(Darker(color, 0.06f));
        for (var i = 0; i < 6; i++) c.DrawCircle(i * 110 - 10, top + 40 + i % 2 * 20, 90, shade);
        for (var i = 0; i < 6; i++) c.DrawCircle(i * 110 + 40, top + 70 + i % 2 * 16, 80, f);
    }

    private static void Sea(SKCanvas c, float top, SKColor color)
    {
        using var f = Fill(color);
        c.DrawRect(SKRect.Create(0, top, W, H - top), f);
        using var wave = Stroke(Lighter(color, 0.35f), 4);
        for (var row = 0; row < 4; row++)
        {
            var y = top + 24 + row * 38;
            for (var x = (row % 2) * 40f; x < W; x += 90) c.DrawArc(SKRect.Create(x, y, 40, 16), 200, 140, false, wave);
        }
    }

    private static void Umbrella(SKCanvas c, float x, float y, SKColor color)
    {
        using var pole = Stroke(Hex(0xF4F4F4), 6);
        c.DrawLine(x, y - 150, x + 10, y + 20, pole);
        using var canopy = new SKPath();
        canopy.AddArc(SKRect.Create(x - 90, y - 200, 180, 110), 180, 180);
        canopy.Close();
        using var f = Fill(color);
        c.DrawPath(canopy, f);
        using var white = Fill(SKColors.White);
        c.Save();
        c.ClipPath(canopy, SKClipOperation.Intersect, true);
        c.DrawRect(SKRect.Create(x - 50, y - 210, 30, 70), white);
        c.DrawRect(SKRect.Create(x + 10, y - 210, 30, 70), white);
        c.Restore();
    }

    private static void Lake(SKCanvas c, float top, SKColor color)
    {
        using var f = Fill(color);
        c.DrawRect(SKRect.Create(0, top, W, 200), f);
        using var shine = Stroke(SKColors.White.WithAlpha(150), 4);
        for (var i = 0; i < 6; i++) c.DrawLine(40 + i * 80, top + 30 + i % 3 * 40, 90 + i * 80, top + 30 + i % 3 * 40, shine);
    }

    private static void Skyline(SKCanvas c, ref Scatter rng, float baseY, float maxHeight, int count, SKColor color, SKColor window)
    {
        using var f = Fill(color);
        using var lit = Fill(window);
        var x = -10f;
        while (x < W)
        {
            var w = rng.Range(W / count * 0.7f, W / count * 1.3f);
            var h = rng.Range(maxHeight * 0.45f, maxHeight);
            c.DrawRect(SKRect.Create(x, baseY - h, w - 4, H - baseY + h), f);
            if (rng.Next() < 0.3f) c.DrawRect(SKRect.Create(x + w * 0.4f, baseY - h - 30, 4, 30), f);
            for (var wy = baseY - h + 16; wy < H - 20; wy += 26)
                for (var wx = x + 8; wx < x + w - 16; wx += 18)
                {
                    if (rng.Next() < 0.45f) c.DrawRect(SKRect.Create(wx, wy, 8, 12), lit);
                }

            x += w;
        }
    }

    private static void Acacia(SKCanvas c, float x, float baseY, float scale, SKColor color)
    {
        using var s = Stroke(color, 14 * scale);
        using var t = new SKPath();
        t.MoveTo(x, baseY + 60);
        t.LineTo(x, baseY - 120 * scale);
        t.LineTo(x - 60 * scale, baseY - 200 * scale);
        t.MoveTo(x, baseY - 120 * scale);
        t.LineTo(x + 70 * scale, baseY - 210 * scale);
        c.DrawPath(t, s);
        using var f = Fill(color);
        c.DrawOval(x, baseY - 220 * scale, 170 * scale, 36 * scale, f);
        c.DrawOval(x - 40 * scale, baseY - 240 * scale, 90 * scale, 26 * scale, f);
    }

    private static void Birds(SKCanvas c, ref Scatter rng, int count, SKColor color)
    {
        using var s = Stroke(color, 4);
        for (var i = 0; i < count; i++)
        {
            var x = rng.Range(60, W - 60);
            var y = rng.Range(120, 420);
            using var b = new SKPath();
            b.MoveTo(x - 16, y - 6);
            b.QuadTo(x - 8, y - 10, x, y);
            b.QuadTo(x + 8, y - 10, x + 16, y - 6);
            c.DrawPath(b, s);
        }
    }

    private static void Grass(SKCanvas c, ref Scatter rng, float top, SKColor color)
    {
        using var f = Fill(color);
        c.DrawRect(SKRect.Create(0, top, W, H - top), f);
        using var tuft = new SKPath();
        for (var x = -10f; x < W + 10; x += 14)
        {
            var h = rng.Range(18, 46);
            tuft.MoveTo(x, top + 2);
            tuft.LineTo(x + 6 + rng.Range(-6, 6), top - h);
            tuft.LineTo(x + 12, top + 2);
            tuft.Close();
        }

        c.DrawPath(tuft, f);
    }

    private static void Roofs(SKCanvas c, ref Scatter rng, float baseY, int count, SKColor color, float scale)
    {
        using var f = Fill(color);
        using var edge = Fill(Darker(color, 0.2f));
        using var window = Fill(Lighter(color, 0.5f));
        var w = W / count;
        for (var i = 0; i < count; i++)
        {
            var x = i * w - 10;
            var h = rng.Range(40, 110) * scale;
            var roofTop = baseY - h - 60 * scale;
            using var house = new SKPath();
            house.MoveTo(x, H + 10);
            house.LineTo(x, baseY - h);
            house.LineTo(x + w / 2, roofTop);
            house.LineTo(x + w + 4, baseY - h);
            house.LineTo(x + w + 4, H + 10);
            house.Close();
            c.DrawPath(house, f);
            c.DrawRect(SKRect.Create(x + w * 0.68f, roofTop + 10 * scale, 16 * scale, 40 * scale), f);
            c.DrawRect(SKRect.Create(x, baseY - h - 4, w + 4, 10), edge);
            c.DrawRect(SKRect.Create(x + w * 0.35f, baseY - h + 30, w * 0.3f, 30 * scale), window);
        }
    }

    private static void Planet(SKCanvas c, float x, float y, float r, SKColor color, bool ring)
    {
        using var ringPaint = Stroke(Lighter(color, 0.4f).WithAlpha(200), r * 0.12f);
        var ringRect = SKRect.Create(x - r * 1.7f, y - r * 0.4f, r * 3.4f, r * 0.8f);
        if (ring) c.DrawArc(ringRect, 180, 180, false, ringPaint);
        using var f = Fill(color);
        c.DrawCircle(x, y, r, f);
        using var band = Fill(Darker(color, 0.15f));
        c.Save();
        using var clip = Circle(x, y, r);
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        c.DrawRect(SKRect.Create(x - r, y - r * 0.15f, r * 2, r * 0.3f), band);
        using var light = Fill(Lighter(color, 0.2f));
        c.DrawCircle(x - r * 0.35f, y - r * 0.35f, r * 0.35f, light);
        c.Restore();
        if (ring) c.DrawArc(ringRect, 0, 180, false, ringPaint);
    }

    private static void AlienSpires(SKCanvas c, ref Scatter rng, SKColor color, SKColor glow)
    {
        using var f = Fill(color);
        using var bulb = Fill(glow);
        for (var i = 0; i < 6; i++)
        {
            var x = 40 + i * 92 + rng.Range(-20, 20);
            var h = rng.Range(120, 260);
            using var s = new SKPath();
            s.MoveTo(x - 26, H);
            s.QuadTo(x - 6, 900 - h * 0.5f, x, 900 - h);
            s.QuadTo(x + 6, 900 - h * 0.5f, x + 26, H);
            s.Close();
            c.DrawPath(s, f);
            Glow(c, x, 900 - h, 26, glow.WithAlpha(140));
            c.DrawCircle(x, 900 - h, 9, bulb);
        }

        using var ground = Fill(color);
        c.DrawRect(SKRect.Create(0, 900, W, 60), ground);
    }

    private static void Station(SKCanvas c, SKColor color, SKColor light)
    {
        using var f = Fill(color);
        using var dark = Fill(Darker(color, 0.3f));
        using var lit = Fill(light);
        // A long truss with modules and solar panels crossing the upper part of the view.
        c.DrawRect(SKRect.Create(-10, 300, W + 20, 18), f);
        c.DrawRoundRect(SKRect.Create(180, 250, 180, 120), 40, 40, f);
        c.DrawRoundRect(SKRect.Create(210, 230, 120, 40), 16, 16, dark);
        for (var i = 0; i < 4; i++) c.DrawCircle(215 + i * 36, 310, 9, lit);
        for (var side = 0; side < 2; side++)
        {
            var x = side == 0 ? 10f : 390f;
            using var panel = Fill(Hex(0x2A4A8C));
            c.DrawRect(SKRect.Create(x, 240, 140, 50), panel);
            c.DrawRect(SKRect.Create(x, 330, 140, 50), panel);
            using var grid = Stroke(Hex(0x6A8ACC), 2);
            for (var gx = x + 28; gx < x + 140; gx += 28)
            {
                c.DrawLine(gx, 240, gx, 290, grid);
                c.DrawLine(gx, 330, gx, 380, grid);
            }
        }

        Glow(c, 270, 250, 30, light.WithAlpha(160));
    }

    private static void Castle(SKCanvas c, SKColor color, SKColor window)
    {
        using var f = Fill(color);
        c.DrawRect(SKRect.Create(90, 560, 360, 400), f);
        float[] towers = [70, 200, 330, 430];
        float[] heights = [420, 320, 360, 460];
        for (var i = 0; i < towers.Length; i++)
        {
            var x = towers[i];
            var top = heights[i];
            c.DrawRect(SKRect.Create(x, top, 60, H - top), f);
            using var roof = new SKPath();
            roof.MoveTo(x - 10, top + 2);
            roof.LineTo(x + 30, top - 90);
            roof.LineTo(x + 70, top + 2);
            roof.Close();
            c.DrawPath(roof, f);
            using var lit = Fill(window);
            c.DrawRoundRect(SKRect.Create(x + 22, top + 40, 16, 26), 8, 8, lit);
        }

        for (var x = 90f; x < 450; x += 30) c.DrawRect(SKRect.Create(x, 540, 18, 22), f);
        using var door = Fill(Darker(color, 0.4f));
        c.DrawRoundRect(SKRect.Create(240, 820, 60, 90), 30, 30, door);
    }

    private static void Graves(SKCanvas c, ref Scatter rng, SKColor color)
    {
        using var f = Fill(Lighter(color, 0.12f));
        for (var i = 0; i < 5; i++)
        {
            var x = 30 + i * 110 + rng.Range(-10, 10);
            c.DrawRoundRect(SKRect.Create(x, 850, 40, 60), 18, 18, f);
        }
    }

    private static void Bats(SKCanvas c, ref Scatter rng, int count, SKColor color)
    {
        using var f = Fill(color);
        for (var i = 0; i < count; i++)
        {
            var x = rng.Range(40, W - 40);
            var y = rng.Range(100, 480);
            var s = rng.Range(0.7f, 1.2f);
            using var bat = new SKPath();
            bat.MoveTo(x, y);
            bat.QuadTo(x - 12 * s, y - 14 * s, x - 30 * s, y - 6 * s);
            bat.QuadTo(x - 22 * s, y + 2 * s, x - 20 * s, y + 8 * s);
            bat.QuadTo(x - 10 * s, y + 2 * s, x, y + 8 * s);
            bat.QuadTo(x + 10 * s, y + 2 * s, x + 20 * s, y + 8 * s);
            bat.QuadTo(x + 22 * s, y + 2 * s, x + 30 * s, y - 6 * s);
            bat.QuadTo(x + 12 * s, y - 14 * s, x, y);
            c.DrawPath(bat, f);
        }
    }

    /// <summary>Rock at the top with stalactites and at the bottom with stalagmites, mirrored so the cave reads both ways up.</summary>
    private static void CaveRock(SKCanvas c, ref Scatter rng, SKColor color, float depth, float teeth, int count)
    {
        using var f = Fill(color);
        for (var flip = 0; flip < 2; flip++)
        {
            c.Save();
            if (flip == 1)
            {
                c.Translate(0, H);
                c.Scale(1, -1);
            }

            using var rock = new SKPath();
            rock.MoveTo(-10, -10);
            rock.LineTo(-10, depth + 60);
            for (var x = -10f; x <= W + 10; x += 30) rock.LineTo(x, depth + 30 * MathF.Sin(x * 0.02f + flip));
            rock.LineTo(W + 10, -10);
            rock.Close();
            c.DrawPath(rock, f);
            for (var i = 0; i < count; i++)
            {
                var x = W * (i + 0.5f) / count + rng.Range(-15, 15);
                var len = teeth * rng.Range(0.5f, 1.2f);
                var half = rng.Range(16, 30);
                using var t = new SKPath();
                t.MoveTo(x - half, depth - 10);
                t.QuadTo(x - half * 0.3f, depth + len * 0.6f, x, depth + len);
                t.QuadTo(x + half * 0.3f, depth + len * 0.6f, x + half, depth - 10);
                t.Close();
                c.DrawPath(t, f);
            }

            c.Restore();
        }
    }

    private static void Crystals(SKCanvas c, ref Scatter rng, SKColor a, SKColor b)
    {
        for (var i = 0; i < 9; i++)
        {
            var top = i % 2 == 1;
            var x = 30 + i * 60 + rng.Range(-10, 10);
            var h = rng.Range(80, 170);
            var w = rng.Range(22, 34);
            var color = i % 3 == 0 ? b : a;
            var baseY = top ? 0f : H;
            var dir = top ? 1 : -1;
            Glow(c, x, baseY + dir * h * 0.7f, h * 0.7f, color.WithAlpha(70));
            using var crystal = new SKPath();
            crystal.MoveTo(x - w, baseY);
            crystal.LineTo(x - w, baseY + dir * h * 0.7f);
            crystal.LineTo(x, baseY + dir * h);
            crystal.LineTo(x + w, baseY + dir * h * 0.7f);
            crystal.LineTo(x + w, baseY);
            crystal.Close();
            Outlined(c, crystal, color.WithAlpha(230), 4, highlight: false, outlineColor: Lighter(color, 0.6f));
            using var facet = Fill(Lighter(color, 0.4f).WithAlpha(160));
            using var fp = new SKPath();
            fp.MoveTo(x - w, baseY + dir * h * 0.7f);
            fp.LineTo(x, baseY + dir * h);
            fp.LineTo(x - w * 0.2f, baseY + dir * h * 0.2f);
            fp.LineTo(x - w, baseY + dir * h * 0.2f);
            fp.Close();
            c.DrawPath(fp, facet);
        }
    }

    private static void NeonSigns(SKCanvas c, SKColor pink, SKColor cyan)
    {
        NeonTube(c, pink, SKRect.Create(40, 420, 140, 60), round: true);
        NeonTube(c, cyan, SKRect.Create(360, 340, 130, 90), round: false);
        NeonTube(c, cyan, SKRect.Create(60, 620, 90, 40), round: false);
        NeonTube(c, pink, SKRect.Create(390, 640, 100, 50), round: true);
    }

    private static void NeonTube(SKCanvas c, SKColor color, SKRect r, bool round)
    {
        // Kept a little dim: the signs set the mood but must not outshine the flashing platforms.
        using var glow = Stroke(color.WithAlpha(80), 16);
        using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
        glow.MaskFilter = blur;
        using var tube = Stroke(Lighter(color, 0.3f).WithAlpha(190), 5);
        var radius = round ? r.Height / 2 : 8;
        c.DrawRoundRect(r, radius, radius, glow);
        c.DrawRoundRect(r, radius, radius, tube);
        c.DrawLine(r.Left + 20, r.MidY, r.Right - 20, r.MidY, glow);
        c.DrawLine(r.Left + 20, r.MidY, r.Right - 20, r.MidY, tube);
    }

    private static void Rain(SKCanvas c, ref Scatter rng, int count, SKColor color)
    {
        using var s = Stroke(color, 3);
        for (var i = 0; i < count; i++)
        {
            var x = rng.Range(0, W);
            var y = rng.Range(0, H);
            c.DrawLine(x, y, x - 6, y + 28, s);
        }
    }
}
