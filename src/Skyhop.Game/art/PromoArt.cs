/*
 * Paints the promotion row's placeholder icons and the frame behind them, and registers each with
 * the sprite catalog as a name, a canvas size and a paint callback. A placeholder's callback fills
 * a rounded tile with a gradient, draws one of three little pictures clipped to that tile, and
 * rims it last. The index ties together the sprite name, the colour pair in Tiles and the case in
 * the switch, so those three have to change as one.
 */
using System.Collections.Immutable;
using SkiaSharp;
using static Skyhop.Game.Art.WorldPainter;

namespace Skyhop.Game.Art;

/// <summary>Names of the promotion row's own pictures.</summary>
public static class PromoSpriteNames
{
    /// <summary>
    /// Raising this needs as many entries in Tiles, or painting the extra tile would index past the
    /// end of the array. The remainder in Placeholder wraps higher icon numbers: icon 4 gets
    /// picture 1. It expects i from 0 up, as -1 % 3 is -1 in C#, a name that Register never adds.
    /// </summary>
    public const int PlaceholderCount = 3;

    /// <summary>What icon i shows until its picture has been downloaded (and for good when the download fails).</summary>
    public static string Placeholder(int i) => $"promo_placeholder_{i % PlaceholderCount}";

    /// <summary>The rounded frame drawn behind each icon.</summary>
    public const string Frame = "promo_frame";
}

/// <summary>
/// The promotion row's pictures: until the real icons arrive (and for good offline) each shows a little game icon
/// of its own, a rocket, a fish and a melon slice on a glossy tile, so the row looks finished with no network at all.
/// </summary>
public static class PromoArt
{
    /// <summary>
    /// The bottom colour does more than end the gradient: darkened, it also gives the tile's rim
    /// and the outline of the picture on it.
    /// </summary>
    private static readonly ImmutableArray<(uint Top, uint Bottom)> Tiles = [(0xFF8FB1, 0xE8436E), (0x8FD8FF, 0x3E8EE8), (0xB6F08A, 0x3FB34A)];

    public static void Register(SpriteCatalog catalog)
    {
        for (var i = 0; i < PromoSpriteNames.PlaceholderCount; i++)
        {
            // The lambda needs its own copy: a for loop has one variable for all its rounds, so a
            // callback run after the loop would see 3 and index past Tiles.
            var index = i;
            catalog.Add(ArtFamily.Ui, PromoSpriteNames.Placeholder(i), 100, 100, 100, c => Placeholder(c, index));
        }

        // The frame's body is 108 px wide and the tile's 88, each centred on its own canvas, so
        // with their centres together a 10 px border shows all round.
        catalog.Add(ArtFamily.Ui, PromoSpriteNames.Frame, 120, 120, 100, Frame);
    }

    private static void Placeholder(SKCanvas c, int index)
    {
        var (top, bottom) = Tiles[index];
        var tile = SKRect.Create(6, 6, 88, 88);
        using var body = RoundRect(tile, 22);
        c.Save();
        c.ClipPath(body, antialias: true);
        VerticalGradient(c, tile, Hex(top), Hex(bottom));
        c.Restore();
        Highlight(c, body, 80);

        c.Save();
        c.ClipPath(body, antialias: true);
        var line = Darker(Hex(bottom), 0.5f);
        switch (index)
        {
            case 0:
                Rocket(c, line);
                break;
            case 1:
                Fish(c, line);
                break;
            default:
                Melon(c, line);
                break;
        }

        c.Restore();
        // The rim comes after the clip is lifted. Half of its 5 px lies outside the body, and the
        // clip would cut that half away; it also covers the edge where the gradient was clipped.
        using var rim = Stroke(Darker(Hex(bottom), 0.45f), 5);
        c.DrawPath(body, rim);
    }

    private static void Frame(SKCanvas c)
    {
        SoftShadow(c, SKRect.Create(10, 14, 100, 100), 26, 5, 110);
        using var body = RoundRect(SKRect.Create(6, 6, 108, 108), 28);
        using var f = Fill(SKColors.White);
        c.DrawPath(body, f);
        using var rim = Stroke(Hex(0x6A86B8), 6);
        c.DrawPath(body, rim);
    }

    private static void Rocket(SKCanvas c, SKColor line)
    {
        (float X, float Y)[] stars = [(22, 26), (76, 20), (80, 70), (30, 80)];
        foreach (var (x, y) in stars)
        {
            using var star = Star(x, y, 5, 2, 4);
            using var f = Fill(SKColors.White.WithAlpha(220));
            c.DrawPath(star, f);
        }

        // The stars are already down in tile coordinates; from here the rocket is drawn upright
        // round its own origin and turned as a whole. Its nose at (0, -30) lands near (69, 29) on
        // the tile.
        c.Save();
        c.Translate(50, 52);
        c.RotateDegrees(40);
        using var flame = new SKPath();
        flame.MoveTo(-7, 20);
        flame.QuadTo(0, 44, 7, 20);
        flame.Close();
        using var fire = Fill(Hex(0xFFC531));
        c.DrawPath(flame, fire);
        using var fins = new SKPath();
        fins.MoveTo(-10, 6);
        fins.LineTo(-18, 22);
        fins.LineTo(-8, 20);
        fins.MoveTo(10, 6);
        fins.LineTo(18, 22);
        fins.LineTo(8, 20);
        Outlined(c, fins, Hex(0xE8436E), 3, highlight: false, outlineColor: line);
        // The hull goes over the flame and fins to hide their inner ends: the flame starts at y
        // 20, while the hull reaches down to 22.
        using var hull = new SKPath();
        hull.MoveTo(0, -30);
        hull.CubicTo(14, -18, 12, 10, 9, 22);
        hull.LineTo(-9, 22);
        hull.CubicTo(-12, 10, -14, -18, 0, -30);
        hull.Close();
        Outlined(c, hull, SKColors.White, 3.5f, highlight: false, outlineColor: line);
        using var glass = Fill(Hex(0x3E8EE8));
        c.DrawCircle(0, -6, 6, glass);
        using var rim = Stroke(line, 2.5f);
        c.DrawCircle(0, -6, 6, rim);
        c.Restore();
    }

    private static void Fish(SKCanvas c, SKColor line)
    {
        using var bubble = Stroke(SKColors.White.WithAlpha(210), 2.5f);
        c.DrawCircle(76, 26, 6, bubble);
        c.DrawCircle(84, 40, 4, bubble);
        using var tail = new SKPath();
        tail.MoveTo(58, 54);
        tail.LineTo(80, 38);
        tail.LineTo(80, 72);
        tail.Close();
        Outlined(c, tail, Hex(0xFF8A3A), 3, highlight: false, outlineColor: line);
        // Painted after the tail so that it covers the tail's point, which lies at x 58 inside a
        // body reaching to 68.
        using var body = Oval(SKRect.Create(18, 32, 50, 44));
        Outlined(c, body, Hex(0xFFB040), 3.5f, highlight: true, outlineColor: line);
        using var stripe = Stroke(SKColors.White, 5);
        c.DrawArc(SKRect.Create(30, 34, 22, 40), 300, 120, false, stripe);
        using var eyeWhite = Fill(SKColors.White);
        c.DrawCircle(32, 48, 7, eyeWhite);
        using var pupil = Fill(Hex(0x1C2440));
        c.DrawCircle(30, 49, 3.5f, pupil);
    }

    private static void Melon(SKCanvas c, SKColor line)
    {
        c.Save();
        c.Translate(0, 10);
        using var slice = new SKPath();
        slice.MoveTo(14, 42);
        // The negative sweep runs from the left end through the bottom to the right end, so
        // closing the path gives a half disc with its flat side up. The flesh repeats this with
        // radius 28 inside 36, which leaves 8 px of green rind.
        slice.ArcTo(SKRect.Create(14, 6, 72, 72), 180, -180, false);
        slice.Close();
        Outlined(c, slice, Hex(0x3FB34A), 3.5f, highlight: false, outlineColor: line);
        using var flesh = new SKPath();
        flesh.MoveTo(22, 42);
        flesh.ArcTo(SKRect.Create(22, 14, 56, 56), 180, -180, false);
        flesh.Close();
        using var red = Fill(Hex(0xFF5A6A));
        c.DrawPath(flesh, red);
        using var pale = Stroke(Hex(0xE8FFD0), 3);
        c.DrawArc(SKRect.Create(20, 12, 60, 60), 0, 180, false, pale);
        using var seed = Fill(Hex(0x2A1A10));
        (float X, float Y)[] seeds = [(36, 50), (50, 56), (64, 50), (44, 46), (57, 46)];
        foreach (var (x, y) in seeds) c.DrawOval(x, y, 2.2f, 3.4f, seed);
        c.Restore();
    }
}
