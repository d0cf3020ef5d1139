/*
 * Paints the pictures for the game's screens with Skia drawing calls and enters each one in a
 * sprite catalogue. Register is the way in: it pairs a sprite name and a canvas size with a
 * callback that paints on the canvas it is given. Nearly every painter uses fixed coordinates for
 * its registered size, so a size changed there has to be changed in the painter too. Within a
 * painter order matters, because later strokes cover earlier ones: usually shadow, then fill, then
 * detail, with the outline near the end.
 */
using SkiaSharp;
using static Skyhop.Game.Art.WorldPainter;

namespace Skyhop.Game.Art;

/// <summary>
/// The screens' pictures. They are stretched to their control's rectangle on a 1080 x 1920 canvas, so each is
/// painted at about half its shown size.
/// </summary>
public static class UiArt
{
    /// <summary>
    /// Base colours only. Button works out its lip, gradient top and outline by darkening or
    /// lightening the colour it gets, so a change here recolours the whole button.
    /// </summary>
    private static readonly SKColor Orange = Hex(0xFF9A1E);
    private static readonly SKColor Green = Hex(0x4CC84A);

    /// <summary>
    /// The two numbers after each name are the canvas width and height that the painter's
    /// coordinates rely on.
    /// </summary>
    public static void Register(SpriteCatalog catalog)
    {
        catalog.Add(ArtFamily.Ui, SpriteNames.White, 8, 8, 100, c => c.Clear(SKColors.White));
        catalog.Add(ArtFamily.Ui, SpriteNames.Logo, 480, 240, 100, Logo);
        catalog.Add(ArtFamily.Ui, SpriteNames.Panel, 400, 500, 100, Panel);
        // The size appears twice, once for the catalogue and once for Button, and both pairs must
        // agree or the face will be cut off or leave a margin.
        catalog.Add(ArtFamily.Ui, SpriteNames.Button, 300, 110, 100, c => Button(c, 300, 110, Orange, 40));
        catalog.Add(ArtFamily.Ui, SpriteNames.ButtonGreen, 300, 110, 100, c => Button(c, 300, 110, Green, 40));
        // The radius of 60 is more than the face can take. Button caps it at half the face height,
        // here 88.8 / 2 = 44.4, giving fully rounded ends.
        catalog.Add(ArtFamily.Ui, SpriteNames.ButtonRound, 120, 120, 100, c => Button(c, 120, 120, Orange, 60));
        catalog.Add(ArtFamily.Ui, SpriteNames.CoinIcon, 48, 48, 100, c => PickupArt.Coin(c, 24, 24, 22));
        // The bar's back and fill share one canvas size, so they line up when stretched to the
        // same rectangle.
        catalog.Add(ArtFamily.Ui, SpriteNames.HealthBack, 400, 48, 100, HealthBack);
        catalog.Add(ArtFamily.Ui, SpriteNames.HealthFill, 400, 48, 100, HealthFill);
        catalog.Add(ArtFamily.Ui, SpriteNames.HeartIcon, 48, 48, 100, c => Heart(c, 24, 25, 21));
        catalog.Add(ArtFamily.Ui, SpriteNames.ArrowLeft, 128, 128, 100, c => Arrow(c, left: true));
        catalog.Add(ArtFamily.Ui, SpriteNames.ArrowRight, 128, 128, 100, c => Arrow(c, left: false));
        catalog.Add(ArtFamily.Ui, SpriteNames.IconRestart, 64, 64, 100, IconRestart);
        catalog.Add(ArtFamily.Ui, SpriteNames.IconHome, 64, 64, 100, IconHome);
        catalog.Add(ArtFamily.Ui, SpriteNames.IconPlay, 64, 64, 100, IconPlay);
        catalog.Add(ArtFamily.Ui, SpriteNames.IconVideo, 64, 64, 100, IconVideo);
        catalog.Add(ArtFamily.Ui, SpriteNames.Egg, 160, 200, 100, Egg);
        catalog.Add(ArtFamily.Ui, SpriteNames.Cloud, 300, 200, 100, BigCloud);
        catalog.Add(ArtFamily.Ui, SpriteNames.Ticket, 96, 64, 100, Ticket);
    }

    private static void Logo(SKCanvas c)
    {
        // The hop: a dotted arc the chick has just jumped along.
        using var dots = Fill(SKColors.White.WithAlpha(230));
        // t stops at 0.8, so the last dot sits at x = 140 and about y = 60, close to the top of
        // the arc and just short of the chick's left edge at 160. Radii grow from 5 to 8.2 towards
        // it.
        for (var i = 0; i < 5; i++)
        {
            var t = i / 5f;
            var x = 60 + t * 100;
            var y = 110 - MathF.Sin(t * MathF.PI * 0.6f) * 50;
            c.DrawCircle(x, y, 5 + i * 0.8f, dots);
        }

        Chick(c, 200, 62, 40);
        SoftShadow(c, SKRect.Create(40, 150, 400, 70), 30, 10, 70);
        OutlinedText(c, "Skyhop", 250, 170, 112, 440, Hex(0xFFD23A), Hex(0x8A3A10), 20);
        // One soft gleam over the word, as everywhere else.
        using var face = BoldFace();
        // The word is drawn a second time in translucent white, so its text, position, size and
        // width limit must match the OutlinedText call above or the gleam will slip off the
        // letters.
        using var font = new SKFont(face, 112) { Embolden = true };
        using var gleam = Fill(SKColors.White.WithAlpha(110));
        c.Save();
        // Only the band from y = 118 to 144 lets the second drawing through, so the light falls
        // inside the letters and not between them.
        c.ClipRect(SKRect.Create(0, 118, 480, 26));
        var width = font.MeasureText("Skyhop");
        // The width is measured at size 112, then the size shrinks in proportion if the word is
        // wider than 420. A width of 500 would give 112 * 420 / 500, about 94; a narrower word
        // stays at 112.
        font.Size = MathF.Min(112, 112 * (440 - 20) / width);
        // Read after the size is final, because the metrics scale with it. Ascent is negative in
        // Skia, so subtracting half of ascent plus descent puts the middle of the line at y = 170:
        // with -100 and 30 the baseline lands on 205.
        font.GetFontMetrics(out var m);
        c.DrawText("Skyhop", 250, 170 - (m.Ascent + m.Descent) / 2, SKTextAlign.Center, font, gleam);
        c.Restore();
    }

    /// <summary>A round yellow chick in mid-hop, the game's first character in silhouette.</summary>
    internal static void Chick(SKCanvas c, float x, float y, float r)
    {
        // Body, wing and eye scale with r, but outline widths, the tuft and the beak's height are
        // fixed pixels. A radius far from the logo's 40 therefore changes the chick's proportions.
        var yellow = Hex(0xFFD23A);
        using var body = Circle(x, y, r);
        Outlined(c, body, yellow, 6, outlineColor: Darker(yellow, 0.5f));
        using var wing = Oval(SKRect.Create(x - r * 0.75f, y + r * 0.05f, r * 0.7f, r * 0.45f));
        Outlined(c, wing, Darker(yellow, 0.1f), 4, highlight: false, outlineColor: Darker(yellow, 0.5f));
        using var tuft = new SKPath();
        tuft.MoveTo(x - 6, y - r + 4);
        tuft.QuadTo(x - 4, y - r - 18, x + 6, y - r - 12);
        tuft.QuadTo(x + 2, y - r - 4, x + 6, y - r + 4);
        Outlined(c, tuft, yellow, 4, highlight: false, outlineColor: Darker(yellow, 0.5f));
        using var beak = new SKPath();
        // The beak starts inside the body and ends a quarter radius beyond it: at r = 40, from x +
        // 30 to x + 50.
        beak.MoveTo(x + r * 0.75f, y - 4);
        beak.LineTo(x + r * 1.25f, y + 4);
        beak.LineTo(x + r * 0.75f, y + 12);
        beak.Close();
        Outlined(c, beak, Hex(0xFF8A1E), 4, highlight: false);
        using var eye = Fill(Hex(0x2A1E14));
        c.DrawCircle(x + r * 0.35f, y - r * 0.2f, r * 0.14f, eye);
        using var glint = Fill(SKColors.White);
        c.DrawCircle(x + r * 0.39f, y - r * 0.26f, r * 0.05f, glint);
    }

    private static void Panel(SKCanvas c)
    {
        // The 12 wide outline is centred on this edge and reaches 6 outside it, so the margin of
        // 10 keeps it on the canvas. The larger space below is for the shadow.
        var r = SKRect.Create(10, 10, 380, 470);
        SoftShadow(c, SKRect.Create(16, 22, 368, 470), 40, 6, 110);
        using var body = RoundRect(r, 40);
        using var f = Fill(SKColors.White);
        c.DrawPath(body, f);
        // Inset by 14, this pale line leaves a strip of white between itself and the outline,
        // which covers the first 6 pixels inside the edge.
        using var inner = Stroke(Hex(0xE6EEF8), 6);
        c.DrawRoundRect(SKRect.Inflate(r, -14, -14), 28, 28, inner);
        using var outline = Stroke(Hex(0x6A86B8), 12);
        c.DrawPath(body, outline);
    }

    /// <summary>A chunky button: a darker lip under it for depth, a gradient face, one gleam, a thick outline.</summary>
    internal static void Button(SKCanvas c, int w, int h, SKColor color, float radius)
    {
        // Everything is sized from the height. At 110 the outline is 8.8 and the lip 11, so the
        // face runs from 8.8 to 90.2, and the lip's lower edge at 101.2 still leaves room for its
        // stroke.
        var outline = h * 0.08f;
        var lip = h * 0.1f;
        var face = SKRect.Create(outline, outline, w - outline * 2, h - outline * 2 - lip);
        // A corner cannot exceed half the face height. At height 110 the limit is 40.7, so a
        // radius of 40 passes unchanged.
        var r = MathF.Min(radius, face.Height / 2);
        SoftShadow(c, SKRect.Create(face.Left + 4, face.Top + lip + 4, face.Width - 8, face.Height), r, outline * 0.6f, 110);
        // The lip is the face's own shape moved down and painted first; the face then hides all
        // but its lower rim.
        using var under = RoundRect(SKRect.Create(face.Left, face.Top + lip, face.Width, face.Height), r);
        using var underFill = Fill(Darker(color, 0.3f));
        c.DrawPath(under, underFill);
        using var stroke = Stroke(Darker(color, 0.55f), outline);
        c.DrawPath(under, stroke);
        using var path = RoundRect(face, r);
        using (var shader = SKShader.CreateLinearGradient(
                   new SKPoint(0, face.Top), new SKPoint(0, face.Bottom), [Lighter(color, 0.2f), color], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { Shader = shader, IsAntialias = true })
        {
            c.DrawPath(path, fill);
        }

        // The gleam goes on before the last stroke, so the outline stays solid where the two meet.
        Highlight(c, path, 110);
        c.DrawPath(path, stroke);
    }

    private static void HealthBack(SKCanvas c)
    {
        var r = SKRect.Create(4, 4, 392, 40);
        using var body = RoundRect(r, 20);
        using var f = Fill(Hex(0x3A2E4E).WithAlpha(200));
        c.DrawPath(body, f);
        // This darker line covers 7 to 11 from the canvas edge, directly against the white
        // outline, which covers 1 to 7.
        using var inner = Stroke(Hex(0x1E1830).WithAlpha(160), 4);
        c.DrawRoundRect(SKRect.Inflate(r, -5, -5), 15, 15, inner);
        using var outline = Stroke(SKColors.White, 6);
        c.DrawPath(body, outline);
    }

    private static void HealthFill(SKCanvas c)
    {
        // Starts at 8, one pixel inside the white outline of the back, so a full bar leaves that
        // outline visible.
        var r = SKRect.Create(8, 8, 384, 32);
        using var body = RoundRect(r, 16);
        using (var shader = SKShader.CreateLinearGradient(
                   new SKPoint(0, r.Top), new SKPoint(0, r.Bottom), [Hex(0xFF7A7A), Hex(0xE8304A)], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { Shader = shader, IsAntialias = true })
        {
            c.DrawPath(body, fill);
        }

        using var gleam = Fill(SKColors.White.WithAlpha(120));
        c.DrawRoundRect(SKRect.Create(18, 12, 364, 8), 4, 4, gleam);
    }

    internal static void Heart(SKCanvas c, float cx, float cy, float r)
    {
        using var heart = new SKPath();
        // Runs from the bottom tip up the left side to the notch, then down the right with
        // mirrored control points. Change both curves together to keep it symmetrical.
        heart.MoveTo(cx, cy + r * 0.85f);
        heart.CubicTo(cx - r * 1.4f, cy - r * 0.1f, cx - r * 0.8f, cy - r * 1.15f, cx, cy - r * 0.45f);
        heart.CubicTo(cx + r * 0.8f, cy - r * 1.15f, cx + r * 1.4f, cy - r * 0.1f, cx, cy + r * 0.85f);
        heart.Close();
        // The outline follows the size but never drops below 3: a radius of 21 gives 3.78, while
        // anything under about 16.7 gets 3.
        Outlined(c, heart, Hex(0xF0384A), MathF.Max(3, r * 0.18f));
    }

    private static void Arrow(SKCanvas c, bool left)
    {
        // Translucent hints over the two big halves of the screen: present, never in the way. A dark disc and a dark
        // edge on the white arrow keep them visible over white floors (snow, the bonus sky) as well as dark ones.
        Glow(c, 64, 64, 64, Hex(0x1C2440).WithAlpha(60));
        using var disc = Fill(Hex(0x1C2440).WithAlpha(95));
        c.DrawCircle(64, 64, 50, disc);
        using var ring = Stroke(SKColors.White.WithAlpha(200), 6);
        c.DrawCircle(64, 64, 50, ring);
        using var arrow = new SKPath();
        // Every x is an offset from the centre at 64 times this sign, so one outline serves both
        // ways: the tip is at 90 for right and 38 for left.
        var dir = left ? -1 : 1;
        arrow.MoveTo(64 + dir * 26, 64);
        arrow.LineTo(64 - dir * 6, 34);
        arrow.LineTo(64 - dir * 6, 52);
        arrow.LineTo(64 - dir * 26, 52);
        arrow.LineTo(64 - dir * 26, 76);
        arrow.LineTo(64 - dir * 6, 76);
        arrow.LineTo(64 - dir * 6, 94);
        arrow.Close();
        // Edge and fill share this effect so that their rounded corners coincide.
        using var corner = SKPathEffect.CreateCorner(5);
        using var edge = Stroke(Hex(0x1C2440).WithAlpha(200), 6);
        edge.PathEffect = corner;
        // Stroked before the fill, which then covers the inner half and leaves a dark rim about 3
        // wide.
        c.DrawPath(arrow, edge);
        using var f = Fill(SKColors.White.WithAlpha(240));
        f.PathEffect = corner;
        c.DrawPath(arrow, f);
    }

    private static void IconRestart(SKCanvas c)
    {
        using var s = Stroke(SKColors.White, 10);
        // Skia's angles run clockwise from the right, so this arc goes from -60 to 230 degrees and
        // leaves a 70 degree gap at the upper left. The arrowhead covers its starting end, near
        // (42, 15).
        c.DrawArc(SKRect.Create(12, 12, 40, 40), -60, 290, false, s);
        using var head = new SKPath();
        head.MoveTo(36, 4);
        head.LineTo(54, 16);
        head.LineTo(34, 26);
        head.Close();
        using var corner = SKPathEffect.CreateCorner(3);
        using var f = Fill(SKColors.White);
        f.PathEffect = corner;
        c.DrawPath(head, f);
    }

    private static void IconHome(SKCanvas c)
    {
        using var house = new SKPath();
        // One outline traces roof, walls and doorway, mirrored about x = 32. The doorway, from 26
        // to 38, is a notch in the path and so stays transparent.
        house.MoveTo(32, 6);
        house.LineTo(60, 30);
        house.LineTo(52, 30);
        house.LineTo(52, 58);
        house.LineTo(38, 58);
        house.LineTo(38, 42);
        house.LineTo(26, 42);
        house.LineTo(26, 58);
        house.LineTo(12, 58);
        house.LineTo(12, 30);
        house.LineTo(4, 30);
        house.Close();
        using var corner = SKPathEffect.CreateCorner(4);
        using var f = Fill(SKColors.White);
        f.PathEffect = corner;
        c.DrawPath(house, f);
    }

    private static void IconPlay(SKCanvas c)
    {
        using var tri = new SKPath();
        tri.MoveTo(16, 8);
        tri.LineTo(56, 32);
        tri.LineTo(16, 56);
        tri.Close();
        // Rounding cuts into the three points, so the drawn triangle is a little smaller than its
        // coordinates.
        using var corner = SKPathEffect.CreateCorner(7);
        using var f = Fill(SKColors.White);
        f.PathEffect = corner;
        c.DrawPath(tri, f);
    }

    private static void IconVideo(SKCanvas c)
    {
        using var f = Fill(SKColors.White);
        c.DrawRoundRect(SKRect.Create(4, 16, 40, 32), 8, 8, f);
        using var lens = new SKPath();
        lens.MoveTo(46, 28);
        lens.LineTo(60, 18);
        lens.LineTo(60, 46);
        lens.LineTo(46, 36);
        lens.Close();
        using var corner = SKPathEffect.CreateCorner(3);
        using var g = Fill(SKColors.White);
        g.PathEffect = corner;
        c.DrawPath(lens, g);
        // Clear mode erases pixels to transparent, whereas painting with a transparent colour
        // would leave the white as it was. It has to come after the body it cuts.
        using var hole = new SKPaint { BlendMode = SKBlendMode.Clear, IsAntialias = true };
        c.DrawCircle(16, 27, 4, hole);
    }

    private static void Egg(SKCanvas c)
    {
        SoftShadow(c, SKRect.Create(30, 178, 100, 16), 8, 5, 90);
        using var egg = new SKPath();
        // Two curves go down the right side and two come back up the left, mirrored about x = 80,
        // with the widest part below the middle.
        egg.MoveTo(80, 10);
        egg.CubicTo(124, 10, 150, 100, 146, 134);
        egg.CubicTo(142, 170, 114, 186, 80, 186);
        egg.CubicTo(46, 186, 18, 170, 14, 134);
        egg.CubicTo(10, 100, 36, 10, 80, 10);
        egg.Close();
        var shell = Hex(0xFFF4DC);
        using var f = Fill(shell);
        c.DrawPath(egg, f);
        c.Save();
        // Holds the spots and shade to the shell: the shade's oval reaches x = 160 and y = 194,
        // past the egg's edge.
        c.ClipPath(egg, SKClipOperation.Intersect, true);
        (float X, float Y, float R, uint C)[] spots =
        [
            (56, 60, 14, 0x7AC8F0), (106, 84, 18, 0xFF9EC0), (64, 120, 16, 0x9AE07A), (118, 142, 12, 0xFFC84A),
            (40, 150, 12, 0xB89AF0), (96, 40, 9, 0xFFC84A), (88, 166, 10, 0x7AC8F0),
        ];
        foreach (var (x, y, r, col) in spots)
        {
            using var spot = Fill(Hex(col));
            c.DrawCircle(x, y, r, spot);
        }

        using var shade = Fill(Hex(0xC8A878).WithAlpha(70));
        c.DrawOval(100, 150, 60, 44, shade);
        // The clip must end before the outline, since half of that stroke lies outside the egg and
        // would be cut away.
        c.Restore();
        Highlight(c, egg, 150);
        using var outline = Stroke(Hex(0xB08A5A), 8);
        c.DrawPath(egg, outline);
    }

    private static void BigCloud(SKCanvas c)
    {
        SoftShadow(c, SKRect.Create(40, 160, 220, 26), 13, 8, 70, Hex(0x40608A));
        using var cloud = Cloud(SKRect.Create(12, 14, 276, 160));
        using var under = Fill(Hex(0xD8E6F6));
        c.Save();
        // The same cloud is painted 10 lower in blue-grey, and the white one then covers all but a
        // rim underneath. The restore keeps the shift from moving the rest.
        c.Translate(0, 10);
        c.DrawPath(cloud, under);
        c.Restore();
        Outlined(c, cloud, SKColors.White, 10, outlineColor: Hex(0x8AA6CC));
        // A happy face: the cloud is a friend who gives coins.
        using var ink = Fill(Hex(0x2B3A55));
        using var shine = Fill(SKColors.White);
        // The face is mirrored about x = 150, with eyes 28 and cheeks 52 to either side. The shine
        // is the exception: it sits 3 to the right in both eyes.
        foreach (var x in new[] { 122f, 178f })
        {
            c.DrawOval(x, 104, 9, 12, ink);
            c.DrawCircle(x + 3, 99, 3.5f, shine);
        }

        using var cheek = Fill(Hex(0xFF9AB4).WithAlpha(170));
        c.DrawOval(98, 128, 15, 9, cheek);
        c.DrawOval(202, 128, 15, 9, cheek);
        using var smile = Stroke(Hex(0x2B3A55), 6);
        // With y pointing down, 20 to 160 degrees is the lower part of the oval, which makes the
        // mouth curve upwards at its ends.
        c.DrawArc(SKRect.Create(132, 108, 36, 28), 20, 140, false, smile);
    }

    private static void Ticket(SKCanvas c)
    {
        var pink = Hex(0xFF5E9A);
        using var rect = RoundRect(SKRect.Create(5, 8, 86, 48), 8);
        using var notches = new SKPath();
        // Both circles are centred on the ticket's side edges, so only their inner halves bite
        // into it, 9 deep.
        notches.AddCircle(5, 32, 9);
        notches.AddCircle(91, 32, 9);
        // Op gives null if the path operation fails, and the ticket is then drawn without notches.
        // The fallback is a copy because rect and ticket are each disposed at the end.
        using var ticket = rect.Op(notches, SKPathOp.Difference) ?? new SKPath(rect);
        SoftShadow(c, SKRect.Create(8, 14, 82, 46), 8, 3, 80);
        Outlined(c, ticket, pink, 4);
        using var perforation = Stroke(SKColors.White.WithAlpha(200), 3);
        using var dash = SKPathEffect.CreateDash([5, 5], 0);
        perforation.PathEffect = dash;
        // Forty pixels of line at 5 on and 5 off make four dashes. They part a stub holding the
        // dot from the main part, where the star is roughly centred.
        c.DrawLine(30, 12, 30, 52, perforation);
        using var star = Star(61, 33, 17, 7.5f);
        Outlined(c, star, Hex(0xFFD23A), 3, highlight: false, outlineColor: Darker(Hex(0xFFD23A), 0.5f));
        using var dot = Fill(SKColors.White);
        c.DrawCircle(18, 32, 5, dot);
    }
}
