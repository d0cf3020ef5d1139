using SkiaSharp;
using static Skyhop.Game.Art.WorldPainter;

namespace Skyhop.Game.Art;

/// <summary>The platforms of every theme in their kinds, the nine crumbling materials with their pieces, and the trap.</summary>
public static class PlatformArt
{
    public const int Width = 220;
    public const int Height = 120;

    /// <summary>The slab matches the platform's collision box (2 x 0.58 units at 100 px a unit), centred on the canvas.</summary>
    public static readonly SKRect Slab = SKRect.Create(10, 31, 200, 58);

    /// <summary>The spiked platform's canvas is taller by this much, above the slab, for its big spikes.</summary>
    public const int SpikeRoom = 34;

    public const int PieceWidth = 60;
    public const int PieceHeight = 70;

    public static void Register(SpriteCatalog catalog)
    {
        for (var t = 0; t < SpriteNames.ThemeCount; t++)
        {
            var palette = ThemeArt.Palette(t);
            var sheet = SpriteNames.ThemeSheet(t);
            catalog.Add(ArtFamily.Platforms, SpriteNames.PlainPlatform(t), Width, Height, 100, c => SlabPainter.Plain(c, Slab, palette), sheet);
            catalog.Add(ArtFamily.Platforms, SpriteNames.FlashingPlatform(t), Width, Height, 100, c => SlabPainter.Glass(c, Slab, palette), sheet);
            catalog.Add(ArtFamily.Platforms, SpriteNames.FalsePlatform(t), Width, Height, 100, c => SlabPainter.Hollow(c, Slab, palette), sheet);
            // The slab keeps its place on the platform: the pivot moves up with the extra room.
            var spikedPivot = new System.Numerics.Vector2(0.5f, (Height / 2f) / (Height + SpikeRoom));
            catalog.Add(ArtFamily.Platforms, SpriteNames.SpikedPlatform(t), Width, Height + SpikeRoom, 100, spikedPivot, c =>
            {
                c.Translate(0, SpikeRoom);
                SlabPainter.Spiked(c, Slab, palette);
            }, sheet);
        }

        for (var k = 1; k <= SpriteNames.CrumbleMaterialCount; k++)
        {
            var material = k;
            catalog.Add(ArtFamily.Platforms, SpriteNames.Crumbling(k), Width, Height, 100, c => SlabPainter.Cracked(c, Slab, material));
            for (var q = 0; q < 4; q++)
            {
                var piece = q;
                catalog.Add(ArtFamily.Platforms, SpriteNames.CrumblePiece(k, q), PieceWidth, PieceHeight, 100, c => PaintPiece(c, material, piece));
            }
        }

        // A crumbling platform is drawn among its theme's others: it goes on the theme's sheet too, so the
        // platforms of a frame come from one texture.
        for (var t = 0; t < SpriteNames.ThemeCount; t++) catalog.AlsoOnSheet(SpriteNames.Crumbling(ThemeArt.CrumbleMaterialOf(t)), SpriteNames.ThemeSheet(t));

        catalog.Add(ArtFamily.Platforms, SpriteNames.TrapBase, 160, 120, 100, PaintTrapBase);
        catalog.Add(ArtFamily.Platforms, SpriteNames.TrapJaw, 140, 80, 100, PaintTrapJaw);
    }

    /// <summary>Quarter q of the cracked slab, cut along its cracks and centred on its own small canvas.</summary>
    private static void PaintPiece(SKCanvas canvas, int material, int q)
    {
        var quarterLeft = Slab.Left + q * Slab.Width / 4;
        canvas.Translate(PieceWidth / 2f - (quarterLeft + Slab.Width / 8), PieceHeight / 2f - Slab.MidY);
        if (material == 9 && (q == 0 || q == 3))
        {
            // The short brick has no outer quarters: only a little rubble is left there.
            var (color, _) = SlabPainter.CrumbleLook(material);
            using var fill = Fill(color);
            using var outline = Stroke(Darker(color, 0.5f), 4);
            var cx = quarterLeft + Slab.Width / 8;
            for (var i = 0; i < 2; i++)
            {
                var r = SKRect.Create(cx - 12 + i * 12, Slab.Bottom - 16 - i * 6, 14, 12);
                canvas.DrawRoundRect(r, 4, 4, fill);
                canvas.DrawRoundRect(r, 4, 4, outline);
            }

            return;
        }

        using var area = SlabPainter.QuarterArea(Slab, material, q);
        canvas.Save();
        canvas.ClipPath(area, SKClipOperation.Intersect, true);
        SlabPainter.Cracked(canvas, Slab, material);
        canvas.Restore();
    }

    private static readonly SKColor Steel = Hex(0x8E9BB0);
    private static readonly SKColor Hazard = Hex(0xFFC531);

    /// <summary>The trap's frame: a plate on the slab with a hinge block at each end.</summary>
    private static void PaintTrapBase(SKCanvas canvas)
    {
        var dark = Darker(Steel, 0.5f);
        SoftShadow(canvas, SKRect.Create(14, 46, 132, 14), 7, 4, 90);
        using var plate = RoundRect(SKRect.Create(14, 36, 132, 16), 7);
        Outlined(canvas, plate, Steel, 5, outlineColor: dark);

        // Hazard stripes on the plate: the trap is announced by pattern as well as by its jaw.
        canvas.Save();
        canvas.ClipRect(SKRect.Create(40, 39, 80, 10));
        using var stripe = Fill(Hazard);
        using var stripeDark = Fill(Darker(Hazard, 0.55f));
        canvas.DrawRect(SKRect.Create(40, 39, 80, 10), stripeDark);
        for (var x = 30f; x < 124; x += 16)
        {
            using var s = new SKPath();
            s.MoveTo(x, 49);
            s.LineTo(x + 8, 39);
            s.LineTo(x + 16, 39);
            s.LineTo(x + 8, 49);
            s.Close();
            canvas.DrawPath(s, stripe);
        }

        canvas.Restore();

        for (var side = 0; side < 2; side++)
        {
            var x = side == 0 ? 10f : 124f;
            using var block = RoundRect(SKRect.Create(x, 14, 26, 40), 8);
            Outlined(canvas, block, Lighter(Steel, 0.1f), 5, outlineColor: dark);
            using var pin = Circle(x + 13, 24, 8);
            Outlined(canvas, pin, Lighter(Steel, 0.45f), 4, highlight: false, outlineColor: dark);
            using var bolt = Fill(dark);
            canvas.DrawCircle(x + 13, 44, 3.5f, bolt);
        }
    }

    /// <summary>The jaw: a heavy bar with a row of teeth pointing down, hinge eyes at both ends.</summary>
    private static void PaintTrapJaw(SKCanvas canvas)
    {
        var dark = Darker(Steel, 0.55f);
        var toothColor = Hex(0xE8ECF3);
        using var teeth = new SKPath();
        const int Count = 7;
        var w = 108f / Count;
        for (var i = 0; i < Count; i++)
        {
            var x = 16 + i * w;
            teeth.MoveTo(x, 28);
            teeth.LineTo(x + w / 2, 70);
            teeth.LineTo(x + w, 28);
            teeth.Close();
        }

        using var toothFill = Fill(toothColor);
        canvas.DrawPath(teeth, toothFill);
        using var toothShade = Fill(Darker(toothColor, 0.2f));
        for (var i = 0; i < Count; i++)
        {
            var x = 16 + i * w;
            using var half = new SKPath();
            half.MoveTo(x + w / 2, 70);
            half.LineTo(x + w, 28);
            half.LineTo(x + w / 2, 28);
            half.Close();
            canvas.DrawPath(half, toothShade);
        }

        using var toothLine = Stroke(dark, 4);
        canvas.DrawPath(teeth, toothLine);

        using var bar = RoundRect(SKRect.Create(8, 8, 124, 26), 11);
        Outlined(canvas, bar, Steel, 5, outlineColor: dark);
        using var bolt = Fill(dark);
        for (var x = 34f; x < 120; x += 24) canvas.DrawCircle(x, 21, 3.5f, bolt);
        for (var side = 0; side < 2; side++)
        {
            using var eye = Circle(side == 0 ? 16 : 124, 21, 10);
            Outlined(canvas, eye, Hazard, 4, highlight: false, outlineColor: Darker(Hazard, 0.55f));
            canvas.DrawCircle(side == 0 ? 16 : 124, 21, 3.5f, bolt);
        }
    }
}
