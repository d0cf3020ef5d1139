using SkiaSharp;
using static Skyhop.Game.Art.WorldPainter;

namespace Skyhop.Game.Art;

/// <summary>The menu's own sprite names: the carousel's frames, the random card, the padlock and the stage.</summary>
public static class MenuSprites
{
    /// <summary>A rounded ring drawn over a card's edge; its middle is empty so the character shows through.</summary>
    public const string CardFrame = "menu_card_frame";

    /// <summary>The random-character card: a die with a question mark, the size of a character picture.</summary>
    public const string RandomCard = "menu_random_card";

    /// <summary>The padlock on the last card until every other character is unlocked.</summary>
    public const string Lock = "menu_lock";

    /// <summary>The cloud the selected card stands on.</summary>
    public const string Stage = "menu_stage";

    /// <summary>The arrows on the carousel's two round buttons: solid, so they read on the orange.</summary>
    public const string ArrowLeft = "menu_arrow_left";

    public const string ArrowRight = "menu_arrow_right";
}

/// <summary>
/// The menu's pictures. Cards are dimmed and darkened by colour at run time (locked ones become silhouettes),
/// so the frame and the padlock are separate pictures that keep their own colours.
/// </summary>
public static class MenuArt
{
    private static readonly SKColor Purple = Hex(0x8A5CF0);
    private static readonly SKColor Gold = Hex(0xFFC531);

    public static void Register(SpriteCatalog catalog)
    {
        catalog.Add(ArtFamily.Ui, MenuSprites.CardFrame, 200, 200, 100, CardFrame);
        catalog.Add(ArtFamily.Ui, MenuSprites.RandomCard, CharacterArt.Size, CharacterArt.Size, 100, RandomCard);
        catalog.Add(ArtFamily.Ui, MenuSprites.Lock, 96, 112, 100, Lock);
        catalog.Add(ArtFamily.Ui, MenuSprites.Stage, 320, 110, 100, Stage);
        catalog.Add(ArtFamily.Ui, MenuSprites.ArrowLeft, 128, 128, 100, c => Arrow(c, left: true));
        catalog.Add(ArtFamily.Ui, MenuSprites.ArrowRight, 128, 128, 100, c => Arrow(c, left: false));
    }

    private static void CardFrame(SKCanvas c)
    {
        var r = SKRect.Create(9, 9, 182, 182);
        // A faint inner edge first, so the ring reads as raised against any background.
        using var inner = Stroke(SKColors.White.WithAlpha(90), 4);
        c.DrawRoundRect(SKRect.Inflate(r, -9, -9), 22, 22, inner);
        using var ring = Stroke(SKColors.White, 10);
        c.DrawRoundRect(r, 30, 30, ring);
        using var outline = Stroke(Hex(0x6A86B8), 4);
        c.DrawRoundRect(SKRect.Inflate(r, 6, 6), 35, 35, outline);
        c.DrawRoundRect(SKRect.Inflate(r, -6, -6), 25, 25, outline);
    }

    private static void RandomCard(SKCanvas c)
    {
        SoftShadow(c, SKRect.Create(44, 166, 104, 18), 9, 6, 100);
        var face = SKRect.Create(30, 26, 132, 132);
        using var side = RoundRect(SKRect.Create(face.Left, face.Top + 12, face.Width, face.Height), 30);
        using var sideFill = Fill(Darker(Purple, 0.3f));
        c.DrawPath(side, sideFill);
        using var sideLine = Stroke(Darker(Purple, 0.55f), 6);
        c.DrawPath(side, sideLine);
        using var top = RoundRect(face, 30);
        using (var shader = SKShader.CreateLinearGradient(
                   new SKPoint(0, face.Top), new SKPoint(0, face.Bottom), [Lighter(Purple, 0.3f), Purple], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { Shader = shader, IsAntialias = true })
        {
            c.DrawPath(top, fill);
        }

        Highlight(c, top, 110);
        c.DrawPath(top, sideLine);
        OutlinedText(c, "?", 96, 90, 104, 110, SKColors.White, Darker(Purple, 0.5f), 12);
        // Sparkles around the die: the pick is a surprise.
        (float X, float Y, float R)[] sparkles = [(26, 28, 11), (170, 44, 9), (164, 150, 7), (20, 136, 6)];
        foreach (var (x, y, r) in sparkles)
        {
            using var star = Star(x, y, r, r * 0.38f, 4);
            using var f = Fill(Gold);
            c.DrawPath(star, f);
        }
    }

    private static void Lock(SKCanvas c)
    {
        SoftShadow(c, SKRect.Create(14, 48, 72, 62), 14, 5, 100);
        using var shackle = Stroke(Hex(0x9AA6B8), 12);
        shackle.StrokeCap = SKStrokeCap.Butt;
        using var arc = new SKPath();
        arc.MoveTo(28, 50);
        arc.LineTo(28, 36);
        arc.ArcTo(SKRect.Create(28, 12, 40, 48), 180, 180, false);
        arc.LineTo(68, 50);
        c.DrawPath(arc, shackle);
        using var shackleLine = Stroke(Hex(0x5A6478), 3);
        c.DrawPath(arc, shackleLine);
        using var body = RoundRect(SKRect.Create(12, 46, 72, 58), 14);
        Outlined(c, body, Gold, 6, outlineColor: Darker(Gold, 0.55f));
        using var keyhole = Fill(Darker(Gold, 0.6f));
        c.DrawCircle(48, 68, 8, keyhole);
        c.DrawRoundRect(SKRect.Create(44.5f, 70, 7, 18), 3, 3, keyhole);
    }

    private static void Stage(SKCanvas c)
    {
        SoftShadow(c, SKRect.Create(40, 78, 240, 24), 12, 8, 70, Hex(0x40608A));
        using var cloud = Cloud(SKRect.Create(10, 8, 300, 84));
        using var under = Fill(Hex(0xD8E6F6));
        c.Save();
        c.Translate(0, 8);
        c.DrawPath(cloud, under);
        c.Restore();
        Outlined(c, cloud, SKColors.White, 8, outlineColor: Hex(0x8AA6CC));
    }

    /// <summary>A bold white arrow with a dark brown edge and a drop below it, for the orange round buttons.</summary>
    private static void Arrow(SKCanvas c, bool left)
    {
        using var arrow = new SKPath();
        var dir = left ? -1 : 1;
        arrow.MoveTo(64 + dir * 38, 64);
        arrow.LineTo(64 - dir * 4, 22);
        arrow.LineTo(64 - dir * 4, 46);
        arrow.LineTo(64 - dir * 36, 46);
        arrow.LineTo(64 - dir * 36, 82);
        arrow.LineTo(64 - dir * 4, 82);
        arrow.LineTo(64 - dir * 4, 106);
        arrow.Close();
        using var corner = SKPathEffect.CreateCorner(7);
        using var drop = Fill(Hex(0x7A3A0A).WithAlpha(150));
        drop.PathEffect = corner;
        c.Save();
        c.Translate(0, 6);
        c.DrawPath(arrow, drop);
        c.Restore();
        using var edge = Stroke(Hex(0x6A3208), 9);
        edge.PathEffect = corner;
        edge.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(arrow, edge);
        using var f = Fill(SKColors.White);
        f.PathEffect = corner;
        c.DrawPath(arrow, f);
    }
}
