/*
 * Pairs the names in DeskSprites with the code that paints them: blue buttons, white icons, check
 * boxes, a dashed gap outline and the game's icon. DeskArt.Register hands the catalog each name
 * with a canvas size, a density and a painting callback. The painters use fixed pixel coordinates
 * on a canvas of that registered size, so a size and its painter's numbers have to change
 * together. They keep nothing between calls and take their colours and shapes from WorldPainter
 * and UiArt helpers.
 */
using SkiaSharp;
using static Skyhop.Game.Art.WorldPainter;

namespace Skyhop.Game.Art;

/// <summary>Names of the pictures of the pause panel, the settings, the statistics and the menu's corner buttons.</summary>
public static class DeskSprites
{
    public const string ButtonBlue = "desk_button_blue";
    public const string ButtonRoundBlue = "desk_button_round_blue";
    public const string IconGear = "desk_icon_gear";
    public const string IconChart = "desk_icon_chart";
    public const string IconQuit = "desk_icon_quit";
    public const string IconPause = "desk_icon_pause";
    public const string IconMinus = "desk_icon_minus";
    public const string IconPlus = "desk_icon_plus";
    public const string CheckOn = "desk_check_on";
    public const string CheckOff = "desk_check_off";

    /// <summary>The program's own icon (the window's, and the one installed beside a release build).</summary>
    public const string GameIcon = "desk_game_icon";

    /// <summary>How to play's gap: where a slab would be, outlined in dashes with nothing inside.</summary>
    public const string GapOutline = "desk_gap_outline";

    /// <summary>Size of <see cref="GameIcon"/> in pixels.</summary>
    public const int GameIconSize = 256;
}

/// <summary>The recipes for <see cref="DeskSprites"/>: white glyphs on the game's own buttons, in its flat, rounded style.</summary>
public static class DeskArt
{
    private static readonly SKColor Blue = Hex(0x3E8EE8);

    /// <summary>
    /// The 100 in each entry is pixels per unit, so a 64 px icon comes out 0.64 units wide and the
    /// 300 x 110 button 3 by 1.1 units.
    /// </summary>
    public static void Register(SpriteCatalog catalog)
    {
        catalog.Add(ArtFamily.Ui, DeskSprites.ButtonBlue, 300, 110, 100, c => UiArt.Button(c, 300, 110, Blue, 40));
        catalog.Add(ArtFamily.Ui, DeskSprites.ButtonRoundBlue, 120, 120, 100, c => UiArt.Button(c, 120, 120, Blue, 60));
        catalog.Add(ArtFamily.Ui, DeskSprites.IconGear, 64, 64, 100, Gear);
        catalog.Add(ArtFamily.Ui, DeskSprites.IconChart, 64, 64, 100, Chart);
        catalog.Add(ArtFamily.Ui, DeskSprites.IconQuit, 64, 64, 100, Quit);
        catalog.Add(ArtFamily.Ui, DeskSprites.IconPause, 64, 64, 100, Pause);
        catalog.Add(ArtFamily.Ui, DeskSprites.IconMinus, 64, 64, 100, c => Bar(c, vertical: false));
        // Two crossing bars make the plus; both are opaque white, so their overlap at the centre
        // does not show.
        catalog.Add(ArtFamily.Ui, DeskSprites.IconPlus, 64, 64, 100, c =>
        {
            Bar(c, vertical: false);
            Bar(c, vertical: true);
        });
        catalog.Add(ArtFamily.Ui, DeskSprites.CheckOn, 96, 96, 100, c => Check(c, on: true));
        catalog.Add(ArtFamily.Ui, DeskSprites.CheckOff, 96, 96, 100, c => Check(c, on: false));
        catalog.Add(ArtFamily.Ui, DeskSprites.GameIcon, DeskSprites.GameIconSize, DeskSprites.GameIconSize, 100, GameIcon);
        catalog.Add(ArtFamily.Ui, DeskSprites.GapOutline, 256, 100, 100, GapOutline);
    }

    /// <summary>
    /// A slab's place drawn as an empty dashed outline in a cool grey: the false platform, by contrast, is a warm
    /// slab filled in with its dashes.
    /// </summary>
    private static void GapOutline(SKCanvas c)
    {
        var slab = SKRect.Create(10, 18, 236, 64);
        using var dashes = SKPathEffect.CreateDash([22f, 13f], 0f);
        // Drawn first and 4 px wider than the line, so 2 px of shade shows along each side. Both
        // paints share one dash effect and one outline, which keeps their dashes aligned.
        using var shade = new SKPaint { Color = Hex(0x2B3A55).WithAlpha(70), Style = SKPaintStyle.Stroke, StrokeWidth = 10, IsAntialias = true, PathEffect = dashes };
        using var line = new SKPaint { Color = Hex(0x7A86A8), Style = SKPaintStyle.Stroke, StrokeWidth = 6, IsAntialias = true, PathEffect = dashes };
        c.DrawRoundRect(slab, 16, 16, shade);
        c.DrawRoundRect(slab, 16, 16, line);
    }

    /// <summary>The icon: the chick mid-hop over a platform, on a rounded square of sky.</summary>
    public static void GameIcon(SKCanvas c)
    {
        // The coordinates below are on a 256 grid. The scale is 1 at the present size; a
        // GameIconSize of 512 would make it 2 and enlarge the whole drawing with it.
        var s = DeskSprites.GameIconSize / 256f;
        c.Scale(s);
        var tile = SKRect.Create(8, 8, 240, 240);
        using var body = RoundRect(tile, 52);
        // The clip trims the sky, cloud and slab to the rounded tile.
        c.Save();
        c.ClipPath(body, antialias: true);
        VerticalGradient(c, tile, Hex(0x7EC8F0), Hex(0xC9ECFF));
        using var cloud = Cloud(SKRect.Create(120, 40, 110, 50));
        using var white = Fill(SKColors.White.WithAlpha(230));
        c.DrawPath(cloud, white);
        using var slab = RoundRect(SKRect.Create(52, 178, 152, 36), 18);
        Outlined(c, slab, Hex(0x6CCB5F), 8, outlineColor: Hex(0x2E6B2A));
        // Drops the clip before the chick and the edge. The 8 px edge is centred on the tile's
        // outline, so a clip still in force would cut away its outer half.
        c.Restore();
        UiArt.Chick(c, 118, 120, 52);
        using var edge = Stroke(Hex(0x2B3A55), 8);
        c.DrawPath(body, edge);
    }

    private static void Gear(SKCanvas c)
    {
        using var path = new SKPath();
        const int teeth = 8;
        // Sixteen steps of 22.5 degrees alternate between tooth (radius 28) and gap (radius 21).
        // Each step holds its radius for 0.45 of a step either side of its centre: step 0 runs
        // from -10.125 to 10.125 degrees, step 1 from 12.375 to 32.625, and the 2.25 degrees
        // between them become the tooth's slanted flank.
        for (var i = 0; i < teeth * 2; i++)
        {
            var a = i * MathF.PI / teeth;
            var r = i % 2 == 0 ? 28f : 21f;
            var a0 = a - MathF.PI / teeth * 0.45f;
            var a1 = a + MathF.PI / teeth * 0.45f;
            var p0 = new SKPoint(32 + MathF.Cos(a0) * r, 32 + MathF.Sin(a0) * r);
            var p1 = new SKPoint(32 + MathF.Cos(a1) * r, 32 + MathF.Sin(a1) * r);
            if (i == 0) path.MoveTo(p0);
            else path.LineTo(p0);
            path.LineTo(p1);
        }

        path.Close();
        path.AddCircle(32, 32, 9, SKPathDirection.CounterClockwise);
        // Even-odd filling turns the inner circle into the hub's hole, since points inside it are
        // enclosed twice.
        path.FillType = SKPathFillType.EvenOdd;
        using var corner = SKPathEffect.CreateCorner(2);
        using var f = Fill(SKColors.White);
        f.PathEffect = corner;
        c.DrawPath(path, f);
    }

    /// <summary>
    /// All three bars end at y = 56, where the base strip starts (36 + 20, 22 + 34, 8 + 48), so a
    /// change of height needs a matching change of top.
    /// </summary>
    private static void Chart(SKCanvas c)
    {
        using var f = Fill(SKColors.White);
        c.DrawRoundRect(SKRect.Create(8, 36, 12, 20), 3, 3, f);
        c.DrawRoundRect(SKRect.Create(26, 22, 12, 34), 3, 3, f);
        c.DrawRoundRect(SKRect.Create(44, 8, 12, 48), 3, 3, f);
        c.DrawRoundRect(SKRect.Create(4, 56, 56, 5), 2, 2, f);
    }

    private static void Quit(SKCanvas c)
    {
        // The power sign: a ring open at the top and a bar through the gap.
        using var s = Stroke(SKColors.White, 9);
        s.StrokeCap = SKStrokeCap.Round;
        // Angles run clockwise from the right, with the top at 270. Starting at -55 and sweeping
        // 290 ends at 235, which leaves a 70 degree gap centred on the top; the round caps narrow
        // it a little.
        c.DrawArc(SKRect.Create(10, 12, 44, 44), -55, 290, false, s);
        c.DrawLine(32, 6, 32, 30, s);
    }

    private static void Pause(SKCanvas c)
    {
        using var f = Fill(SKColors.White);
        c.DrawRoundRect(SKRect.Create(14, 10, 13, 44), 4, 4, f);
        c.DrawRoundRect(SKRect.Create(37, 10, 13, 44), 4, 4, f);
    }

    private static void Bar(SKCanvas c, bool vertical)
    {
        using var f = Fill(SKColors.White);
        // Both bars are 44 by 12 and centred on (32, 32), so the minus and the plus line up.
        c.DrawRoundRect(vertical ? SKRect.Create(26, 10, 12, 44) : SKRect.Create(10, 26, 44, 12), 5, 5, f);
    }

    private static void Check(SKCanvas c, bool on)
    {
        var box = SKRect.Create(8, 8, 80, 80);
        using var path = RoundRect(box, 20);
        var color = on ? Hex(0x4CC84A) : Hex(0xDCE4F0);
        Outlined(c, path, color, 7, outlineColor: on ? Hex(0x1E6B2A) : Hex(0x6A86B8));
        // The unticked box ends here; both states share the same box, so swapping the pictures
        // moves nothing but the tick and the colours.
        if (!on) return;
        using var tick = new SKPath();
        tick.MoveTo(26, 50);
        tick.LineTo(42, 66);
        tick.LineTo(72, 32);
        using var s = Stroke(SKColors.White, 11);
        s.StrokeCap = SKStrokeCap.Round;
        s.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(tick, s);
    }
}
