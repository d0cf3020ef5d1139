using System.Collections.Immutable;
using SkiaSharp;
using static Skyhop.Game.Art.WorldPainter;

namespace Skyhop.Game.Art;

/// <summary>Names of the results screen's own pictures: the eggs and their cracks, the reveal, the cloud bonus.</summary>
public static class ResultsSprites
{
    public const int EggCount = 3;
    public const int CrackStages = 3;

    /// <summary>Egg i (0..2) of the egg window; each has its own spots.</summary>
    public static string Egg(int i) => $"results_egg_{i}";

    /// <summary>Crack overlay of stage s (1..3), drawn over any egg.</summary>
    public static string Crack(int stage) => $"results_crack_{stage}";

    /// <summary>The two halves of a cracked shell, flying apart in the burst.</summary>
    public const string ShellLeft = "results_shell_left";
    public const string ShellRight = "results_shell_right";

    /// <summary>The flash of rays when an egg opens.</summary>
    public const string Burst = "results_burst";

    /// <summary>The gold star thrown by the cloud and the opening egg.</summary>
    public const string Star = "results_star";

    /// <summary>The pulsing glow behind the free cloud while it is the only way on.</summary>
    public const string CloudGlow = "results_cloud_glow";

    /// <summary>The arrow of the hints, pointing up at what to tap.</summary>
    public const string Pointer = "results_pointer";

    /// <summary>The bonus-level offer: a gold star on a rainbow.</summary>
    public const string BonusIcon = "results_bonus";

    /// <summary>A round badge for the offers (cloud, video, bonus).</summary>
    public const string OfferBadge = "results_offer_badge";
}

/// <summary>
/// The results screen's pictures, in the game's one look: flat rounded shapes, an outline of the same hue, one gleam.
/// Painted at about half their shown size, like the rest of the interface.
/// </summary>
public static class ResultsArt
{
    private static readonly ImmutableArray<(uint Shell, ImmutableArray<uint> Spots)> EggLooks =
    [
        (0xFFF4DC, [0x7AC8F0, 0xFF9EC0, 0x9AE07A, 0xFFC84A]),
        (0xE6F4FF, [0x5AA8F0, 0x8AD0FF, 0xFFFFFF, 0x3A88D8]),
        (0xFFE6F0, [0xFF6EA8, 0xFFC84A, 0xB89AF0, 0xFF9EC0]),
    ];

    public static void Register(SpriteCatalog catalog)
    {
        for (var i = 0; i < ResultsSprites.EggCount; i++)
        {
            var look = EggLooks[i];
            var seed = (uint)(i + 11);
            catalog.Add(ArtFamily.Ui, ResultsSprites.Egg(i), 160, 200, 100, c => Egg(c, look.Shell, look.Spots, seed));
        }

        for (var s = 1; s <= ResultsSprites.CrackStages; s++)
        {
            var stage = s;
            catalog.Add(ArtFamily.Ui, ResultsSprites.Crack(s), 160, 200, 100, c => Crack(c, stage));
        }

        catalog.Add(ArtFamily.Ui, ResultsSprites.ShellLeft, 90, 110, 100, c => Shell(c, left: true));
        catalog.Add(ArtFamily.Ui, ResultsSprites.ShellRight, 90, 110, 100, c => Shell(c, left: false));
        catalog.Add(ArtFamily.Ui, ResultsSprites.Burst, 256, 256, 100, Burst);
        catalog.Add(ArtFamily.Ui, ResultsSprites.Star, 48, 48, 100, c =>
        {
            using var star = Star(24, 25, 21, 9);
            Outlined(c, star, Hex(0xFFD23A), 4, outlineColor: Hex(0xB07A10));
        });
        catalog.Add(ArtFamily.Ui, ResultsSprites.CloudGlow, 256, 200, 100, CloudGlow);
        catalog.Add(ArtFamily.Ui, ResultsSprites.Pointer, 96, 120, 100, Pointer);
        catalog.Add(ArtFamily.Ui, ResultsSprites.BonusIcon, 128, 128, 100, BonusIcon);
        catalog.Add(ArtFamily.Ui, ResultsSprites.OfferBadge, 140, 140, 100, OfferBadge);
    }

    private static SKPath EggPath(float x, float y, float w, float h)
    {
        // An egg: narrower at the top, full at the bottom.
        var p = new SKPath();
        var cx = x + w / 2;
        p.MoveTo(cx, y);
        p.CubicTo(cx + w * 0.28f, y, x + w * 0.99f, y + h * 0.5f, x + w * 0.98f, y + h * 0.69f);
        p.CubicTo(x + w * 0.96f, y + h * 0.9f, x + w * 0.75f, y + h, cx, y + h);
        p.CubicTo(x + w * 0.25f, y + h, x + w * 0.04f, y + h * 0.9f, x + w * 0.02f, y + h * 0.69f);
        p.CubicTo(x + w * 0.01f, y + h * 0.5f, cx - w * 0.28f, y, cx, y);
        p.Close();
        return p;
    }

    private static void Egg(SKCanvas c, uint shellColor, ImmutableArray<uint> spots, uint seed)
    {
        SoftShadow(c, SKRect.Create(30, 178, 100, 16), 8, 5, 90);
        using var egg = EggPath(14, 10, 132, 176);
        var shell = Hex(shellColor);
        using var f = Fill(shell);
        c.DrawPath(egg, f);
        c.Save();
        c.ClipPath(egg, SKClipOperation.Intersect, true);
        var scatter = new Scatter(seed);
        for (var i = 0; i < 8; i++)
        {
            using var spot = Fill(Hex(spots[i % spots.Length]));
            c.DrawCircle(scatter.Range(28, 132), scatter.Range(30, 172), scatter.Range(8, 17), spot);
        }

        // A band of zigzag round the middle, so the three eggs differ by more than their colours.
        using var band = Stroke(Darker(Hex(spots[0]), 0.15f), 7);
        using var zig = new SKPath();
        zig.MoveTo(10, 112);
        for (var i = 0; i < 8; i++) zig.LineTo(10 + (i + 0.5f) * 18, i % 2 == 0 ? 100 : 112);
        c.DrawPath(zig, band);
        using var shade = Fill(Hex(0xA08868).WithAlpha(60));
        c.DrawOval(104, 150, 60, 44, shade);
        c.Restore();
        Highlight(c, egg, 150);
        using var outline = Stroke(Darker(shell, 0.4f), 8);
        c.DrawPath(egg, outline);
    }

    private static void Crack(SKCanvas c, int stage)
    {
        // Each stage keeps the cracks of the ones before and adds more, so the egg visibly gives way.
        using var dark = Stroke(Hex(0x7A5230), 6);
        dark.StrokeJoin = SKStrokeJoin.Miter;
        using var light = Stroke(Hex(0xFFE27A), 2.5f);
        light.StrokeJoin = SKStrokeJoin.Miter;
        using var path = new SKPath();
        path.MoveTo(52, 70);
        path.LineTo(66, 86);
        path.LineTo(58, 100);
        path.LineTo(74, 112);
        if (stage >= 2)
        {
            path.MoveTo(118, 84);
            path.LineTo(104, 96);
            path.LineTo(112, 110);
            path.LineTo(96, 122);
            path.MoveTo(74, 112);
            path.LineTo(84, 124);
        }

        if (stage >= 3)
        {
            path.MoveTo(22, 110);
            path.LineTo(40, 106);
            path.LineTo(50, 118);
            path.LineTo(66, 112);
            path.LineTo(84, 124);
            path.LineTo(96, 122);
            path.LineTo(112, 132);
            path.LineTo(138, 118);
        }

        // Thin cracks with light from inside: a dark rim and a warm glow along them, never a filled shape.
        Glow(c, 80, 100, 30 + stage * 14, Hex(0xFFE68A).WithAlpha((byte)(40 + stage * 30)));
        c.DrawPath(path, dark);
        c.DrawPath(path, light);
    }

    private static void Shell(SKCanvas c, bool left)
    {
        using var half = new SKPath();
        if (left)
        {
            half.MoveTo(84, 8);
            half.CubicTo(40, 10, 8, 60, 8, 80);
            half.CubicTo(8, 96, 40, 104, 84, 100);
            half.LineTo(70, 86);
            half.LineTo(84, 70);
            half.LineTo(66, 52);
            half.LineTo(80, 34);
            half.Close();
        }
        else
        {
            half.MoveTo(6, 8);
            half.CubicTo(50, 10, 82, 60, 82, 80);
            half.CubicTo(82, 96, 50, 104, 6, 100);
            half.LineTo(20, 86);
            half.LineTo(6, 70);
            half.LineTo(24, 52);
            half.LineTo(10, 34);
            half.Close();
        }

        Outlined(c, half, Hex(0xFFF4DC), 6, outlineColor: Hex(0xB08A5A));
    }

    private static void Burst(SKCanvas c)
    {
        Glow(c, 128, 128, 126, Hex(0xFFF2A0).WithAlpha(220));
        using var rays = new SKPath();
        for (var i = 0; i < 12; i++)
        {
            var a0 = (i * 30 - 5) * MathF.PI / 180f;
            var a1 = (i * 30 + 5) * MathF.PI / 180f;
            rays.MoveTo(128, 128);
            rays.LineTo(128 + 124 * MathF.Cos(a0), 128 + 124 * MathF.Sin(a0));
            rays.LineTo(128 + 124 * MathF.Cos(a1), 128 + 124 * MathF.Sin(a1));
            rays.Close();
        }

        using var rayFill = Fill(SKColors.White.WithAlpha(170));
        c.DrawPath(rays, rayFill);
        using var ring = Stroke(Hex(0xFFD23A), 10);
        c.DrawCircle(128, 128, 70, ring);
    }

    private static void CloudGlow(SKCanvas c)
    {
        using var shader = SKShader.CreateRadialGradient(new SKPoint(128, 100), 124,
            [Hex(0xFFF6B0).WithAlpha(255), Hex(0xFFD23A).WithAlpha(150), Hex(0xFFD23A).WithAlpha(0)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        c.Save();
        c.Scale(1f, 200f / 256f, 128, 100);
        c.DrawCircle(128, 128, 124, paint);
        c.Restore();
    }

    private static void Pointer(SKCanvas c)
    {
        var yellow = Hex(0xFFD23A);
        using var arrow = new SKPath();
        arrow.MoveTo(48, 8);
        arrow.LineTo(88, 56);
        arrow.LineTo(64, 56);
        arrow.LineTo(64, 108);
        arrow.LineTo(32, 108);
        arrow.LineTo(32, 56);
        arrow.LineTo(8, 56);
        arrow.Close();
        using var corner = SKPathEffect.CreateCorner(8);
        using var rounded = new SKPath();
        using (var p = new SKPaint { PathEffect = corner }) p.GetFillPath(arrow, rounded);
        SoftShadow(c, SKRect.Create(16, 20, 70, 94), 12, 5, 90);
        Outlined(c, rounded, yellow, 7, outlineColor: Darker(yellow, 0.5f));
    }

    private static void BonusIcon(SKCanvas c)
    {
        uint[] bands = [0xFF5E5E, 0xFFA83A, 0xFFE04A, 0x6AD86A, 0x5AB0FF];
        for (var i = 0; i < bands.Length; i++)
        {
            using var arc = Stroke(Hex(bands[i]), 9);
            arc.StrokeCap = SKStrokeCap.Butt;
            var r = 56 - i * 8;
            c.DrawArc(SKRect.Create(64 - r, 92 - r, r * 2, r * 2), 180, 180, false, arc);
        }

        using var star = Star(64, 70, 40, 17);
        Outlined(c, star, Hex(0xFFD23A), 6, outlineColor: Hex(0xB07A10));
    }

    private static void OfferBadge(SKCanvas c)
    {
        SoftShadow(c, SKRect.Create(14, 20, 116, 116), 58, 6, 100);
        using var disc = Circle(70, 66, 58);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, 124), [Hex(0x8AD4FF), Hex(0x3A8AE0)], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { Shader = shader, IsAntialias = true })
        {
            c.DrawPath(disc, fill);
        }

        Highlight(c, disc, 110);
        using var ring = Stroke(Hex(0x1E4E9A), 8);
        c.DrawPath(disc, ring);
    }
}
