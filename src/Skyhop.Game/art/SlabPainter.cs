/*
 * Draws platform slabs onto a canvas the caller supplies, in plain, cracked, glass, dashed and
 * spiked kinds. Plain and cracked slabs go through Body, which lays down shadow and gradient, then
 * Pattern and Cap under a clip, and the outline last; the spiked kind draws its teeth and then a
 * plain slab over their feet, while glass and dashed slabs are painted on their own. Nothing is
 * kept between calls: the irregular details come from Scatter generators seeded by the arguments.
 * The cracks depend on that, because CrackLine is computed afresh both for the cracked slab and
 * for the QuarterArea shapes that cut it into pieces, and the two must agree.
 */
using SkiaSharp;
using Skyhop.Game.Rules;
using static Skyhop.Game.Art.WorldPainter;

namespace Skyhop.Game.Art;

/// <summary>
/// Paints the platform slab in its kinds. Every kind starts from the same rounded slab, so the kinds read by
/// shape and pattern (cracks, glass, dashes, spikes), not by colour alone.
/// </summary>
internal static class SlabPainter
{
    /// <summary>Outline width on a 200 px slab: a platform is drawn at about a quarter size on a phone, so 8 px stays visible.</summary>
    public const float OutlineWidth = 8;

    /// <summary>
    /// A 58 px high slab gets 17.4; the cap of 20 takes over from a height of about 67.
    /// </summary>
    private static float RadiusOf(SKRect r) => MathF.Min(r.Height * 0.3f, 20);

    /// <summary>A solid slab in the theme's material with a lighter top edge.</summary>
    public static void Plain(SKCanvas canvas, SKRect rect, ThemePalette palette)
    {
        using var path = RoundRect(rect, RadiusOf(rect));
        // The fixed seed gives slabs of the same style and size the same marks, whatever the
        // theme's colours.
        Body(canvas, path, rect, palette.Material, palette.Style, palette, seed: 1);
    }

    /// <summary>The slab of one of the nine crumbling materials, cracked where it will break.</summary>
    public static void Cracked(SKCanvas canvas, SKRect rect, int material)
    {
        // CrumbleLook answers any number outside 1 to 8 with the brick look, but the tests below
        // for the half-width slab look for exactly 9.
        var (color, style) = CrumbleLook(material);
        // Brick keeps only the middle two quarters: a rect from x 10 to 210 gives a slab from 60
        // to 160. The crack positions are still worked out from the full rect, so quarter numbers
        // mean the same for all materials.
        var slab = material == 9 ? SKRect.Create(rect.Left + rect.Width / 4, rect.Top, rect.Width / 2, rect.Height) : rect;
        using var basePath = RoundRect(slab, RadiusOf(rect));
        using var notches = Notches(rect, material);
        // Op gives null when the path operation fails; the slab is then drawn without notches. The
        // fallback is a copy, so that each of the two using variables disposes a path of its own.
        using var path = basePath.Op(notches, SKPathOp.Difference) ?? new SKPath(basePath);
        // Body wants a palette, so one is made from the material's colour alone; no theme colour
        // gets into a crumbling slab.
        var palette = new ThemePalette(color, color, color, color, color, Lighter(color, 0.5f), style);
        Body(canvas, path, slab, color, style, palette, seed: (uint)material);
        // Wide dark cracks with a pale lip beside each: the slab reads as pieces about to part by its pattern, in
        // any colour and in grey, not by its colour.
        using var crack = Stroke(Darker(color, 0.7f), 12);
        // The crack is 12 px wide and so reaches 6 px to each side of its line. The 4 px lip,
        // shifted right by 8, covers 6 to 10 and lies right beside it.
        using var lip = Stroke(Lighter(color, 0.6f), 4);
        // The half-width brick slab has a single inner boundary, number 2 in its middle;
        // boundaries 1 and 3 would fall on its ends.
        var first = material == 9 ? 2 : 1;
        var last = material == 9 ? 2 : 3;
        for (var b = first; b <= last; b++)
        {
            using var line = CrackLine(rect, material, b);
            canvas.Save();
            // Crack lines start and end 6 px outside the slab so that they cross the whole edge.
            // The clip trims them to the notched shape.
            canvas.ClipPath(path, SKClipOperation.Intersect, true);
            canvas.Save();
            canvas.Translate(8, 0);
            canvas.DrawPath(line, lip);
            canvas.Restore();
            canvas.DrawPath(line, crack);
            canvas.Restore();
        }

        // Small branch cracks so the slab looks tired all over, not just split.
        var rng = new Scatter((uint)material * 31u);
        using var branch = Stroke(Darker(color, 0.55f), 4.5f);
        canvas.Save();
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        for (var q = 0; q < 4; q++)
        {
            // Skipping comes before any number is drawn from rng, so quarters 1 and 2 of the brick
            // use the first values. Moving the test below the draws would change the brick's
            // twigs.
            if (material == 9 && (q == 0 || q == 3)) continue;
            // The twig sits near the middle of its quarter. In a rect from 10 to 210, quarter 1
            // has its centre at 85, so x0 lies between 77 and 93 and the twig between 65 and 102,
            // inside the boundaries at 60 and 110.
            var x0 = rect.Left + rect.Width * (q + 0.5f) / 4 + rng.Range(-8, 8);
            var y0 = rect.Top + rect.Height * rng.Range(0.35f, 0.65f);
            using var twig = new SKPath();
            twig.MoveTo(x0 - 12, y0 - 10);
            twig.LineTo(x0, y0);
            twig.LineTo(x0 + 9, y0 + 12);
            canvas.DrawPath(twig, branch);
        }

        canvas.Restore();
    }

    /// <summary>The jagged line along which piece <paramref name="boundary"/> - 1 and piece <paramref name="boundary"/> part.</summary>
    public static SKPath CrackLine(SKRect rect, int material, int boundary)
    {
        // The seed depends only on material and boundary, so each call for the same crack returns
        // the same jag. The right side of one quarter and the left side of the next come from
        // separate calls and fit only because of this. With boundaries 1 to 3, the factor 7 keeps
        // the seeds of different materials apart: material 1, boundary 2 gives 9.
        var rng = new Scatter((uint)(material * 7 + boundary));
        var x = rect.Left + rect.Width * boundary / 4f;
        var p = new SKPath();
        p.MoveTo(x, rect.Top - 6);
        const int Steps = 4;
        // Three inner points at a quarter, half and three quarters of the height step right, left
        // and right by 3 to 5 px. With both ends the line has five points, ordered from top to
        // bottom, an order QuarterArea relies on.
        for (var i = 1; i < Steps; i++)
        {
            var dx = (i % 2 == 0 ? -1 : 1) * rng.Range(3, 5);
            p.LineTo(x + dx, rect.Top + rect.Height * i / Steps);
        }

        p.LineTo(x, rect.Bottom + 6);
        // The path belongs to the caller, who has to dispose it; the same goes for QuarterArea and
        // Notches.
        return p;
    }

    /// <summary>The area of quarter <paramref name="q"/> of a cracked slab, bounded by its crack lines.</summary>
    public static SKPath QuarterArea(SKRect rect, int material, int q)
    {
        var p = new SKPath();
        // The area reaches 12 px past the slab's full rect because it serves as a clip: the
        // outline's outer 4 px and part of the shadow lie outside that rect and would otherwise be
        // cut from the pieces.
        var pad = 12f;
        var top = rect.Top - pad;
        var bottom = rect.Bottom + pad;
        if (q == 0)
        {
            p.MoveTo(rect.Left - pad, top);
        }
        else
        {
            // The contour runs down the left side and up the right. An inner quarter starts with
            // its left crack; quarter 0 has none and uses a straight padded edge instead. For q =
            // 2 the left line is boundary 2, the one that quarter 1 has on its right.
            using var left = CrackLine(rect, material, q);
            var pts = left.Points;
            p.MoveTo(pts[0].X, top);
            foreach (var pt in pts) p.LineTo(pt);
            p.LineTo(pts[^1].X, bottom);
        }

        if (q == 0) p.LineTo(rect.Left - pad, bottom);
        if (q == 3)
        {
            p.LineTo(rect.Right + pad, bottom);
            p.LineTo(rect.Right + pad, top);
        }
        else
        {
            using var right = CrackLine(rect, material, q + 1);
            var pts = right.Points;
            p.LineTo(pts[^1].X, bottom);
            // The right crack is walked backwards, from bottom to top. In its own order the
            // contour would cross itself.
            for (var i = pts.Length - 1; i >= 0; i--) p.LineTo(pts[i]);
            p.LineTo(pts[0].X, top);
        }

        p.Close();
        return p;
    }

    /// <summary>V-shaped bites out of the top and bottom edges where the cracks meet them.</summary>
    private static SKPath Notches(SKRect rect, int material)
    {
        var p = new SKPath();
        var first = material == 9 ? 2 : 1;
        var last = material == 9 ? 2 : 3;
        for (var b = first; b <= last; b++)
        {
            var x = rect.Left + rect.Width * b / 4f;
            // The depth cycles through 16, 18 and 20 so that neighbouring notches differ: material
            // 2 gets 16, 18 and 20 at boundaries 1, 2 and 3. The lower bite is 4 px shallower, so
            // the deepest pair takes 20 + 16 = 36 of a 58 px slab and leaves it in one piece.
            var depth = 16 + (b + material) % 3 * 2;
            // Each bite begins 2 px outside the slab, so the subtraction cuts right through the
            // edge and leaves no sliver.
            p.MoveTo(x - 12, rect.Top - 2);
            p.LineTo(x + 1, rect.Top + depth);
            p.LineTo(x + 12, rect.Top - 2);
            p.Close();
            p.MoveTo(x - 10, rect.Bottom + 2);
            p.LineTo(x - 1, rect.Bottom - depth + 4);
            p.LineTo(x + 10, rect.Bottom + 2);
            p.Close();
        }

        return p;
    }

    /// <summary>The colour and pattern of crumbling material k: 1 wood, 2 stone, 3 ice, 4 sand, 5 candy, 6 metal, 7 coral, 8 crystal, 9 brick.</summary>
    public static (SKColor Color, SlabStyle Style) CrumbleLook(int material) => material switch
    {
        1 => (Hex(0xB0703C), SlabStyle.Planks),
        2 => (Hex(0x8F8B9C), SlabStyle.Stones),
        3 => (Hex(0x7CCBF2), SlabStyle.Ice),
        4 => (Hex(0xE6B95E), SlabStyle.Sand),
        5 => (Hex(0xFF82B8), SlabStyle.Candy),
        6 => (Hex(0x98A4B8), SlabStyle.Panels),
        7 => (Hex(0xFF7A62), SlabStyle.Coral),
        8 => (Hex(0xAE7CF0), SlabStyle.Crystal),
        _ => (Hex(0xC4583A), SlabStyle.Bricks),
    };

    /// <summary>The glassy, glowing slab of a flashing platform.</summary>
    public static void Glass(SKCanvas canvas, SKRect rect, ThemePalette palette)
    {
        var radius = RadiusOf(rect);
        // Everything below that is tinted as glass, the gradient as well as the rim, derives from
        // this colour, so the darkening that may follow carries through to both.
        var glass = Mix(Lighter(palette.Material, 0.45f), palette.Accent, 0.35f);
        // Glass as bright as the sky behind it only shows by hue, which not every eye tells apart: darken it.
        var sky = Mix(palette.SkyTop, palette.SkyBottom, 0.5f);
        // A glass luma of 0.75 against a sky of 0.65 differs by 0.1 and is darkened; against 0.5
        // it stays as it is.
        if (MathF.Abs(Luma(glass) - Luma(sky)) < 0.2f) glass = Darker(glass, 0.3f);
        // An accent-tinted halo in place of the usual shadow. It has to come first: the glass over
        // it is translucent, with alpha 235 at the top and 185 at the bottom, so some of the tint
        // shows through.
        SoftShadow(canvas, SKRect.Inflate(rect, 4, 4), radius + 4, 6, 200, Lighter(palette.Accent, 0.3f));
        using var path = RoundRect(rect, radius);
        using (var shader = SKShader.CreateLinearGradient(
                   new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom),
                   [glass.WithAlpha(235), Darker(glass, 0.15f).WithAlpha(185)], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { Shader = shader, IsAntialias = true })
        {
            canvas.DrawPath(path, fill);
        }

        canvas.Save();
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        using (var shine = Fill(SKColors.White.WithAlpha(150)))
        {
            // Two slanted streaks: the usual shorthand for glass.
            for (var i = 0; i < 2; i++)
            {
                // On a slab from x 10 to 210 the streaks start at 54 and 94, the second half as
                // wide as the first. Both run 2 px past the top and bottom edges, and the clip
                // trims their ends flush.
                var x = rect.Left + rect.Width * (0.22f + i * 0.2f);
                var w = i == 0 ? 22f : 11f;
                using var streak = new SKPath();
                streak.MoveTo(x, rect.Bottom + 2);
                streak.LineTo(x + 24, rect.Top - 2);
                streak.LineTo(x + 24 + w, rect.Top - 2);
                streak.LineTo(x + w, rect.Bottom + 2);
                streak.Close();
                canvas.DrawPath(streak, shine);
            }
        }

        using (var inner = Stroke(SKColors.White.WithAlpha(170), 4))
        {
            // Inset by 9, this 4 px line covers 7 to 11 px from the edge, while the rim drawn
            // later reaches 4.5 px inwards, so a thin band of glass stays between them. The corner
            // radius shrinks by about the same amount to keep the curves parallel.
            var r = SKRect.Inflate(rect, -9, -9);
            canvas.DrawRoundRect(r, radius - 8, radius - 8, inner);
        }

        canvas.Restore();
        // A dark rim: pale glass on a pale sky still shows its edge, in every colour vision.
        using var outline = Stroke(Darker(glass, 0.72f), OutlineWidth + 1);
        canvas.DrawPath(path, outline);
        using var sparkle = Fill(SKColors.White);
        // The sparkles sit across the top and bottom edges, so they are drawn after the rim and
        // outside the clip.
        using var s1 = Star(rect.Right - 22, rect.Top + 2, 13, 4, 4);
        using var s2 = Star(rect.Left + 30, rect.Bottom - 4, 9, 3, 4);
        canvas.DrawPath(s1, sparkle);
        canvas.DrawPath(s2, sparkle);
    }

    /// <summary>The false platform: the slab's outline in dashes with a see-through middle.</summary>
    public static void Hollow(SKCanvas canvas, SKRect rect, ThemePalette palette)
    {
        var radius = RadiusOf(rect);
        // The 11 px dashes are centred on a path 4 px inside the slab, so they reach only 1.5 px
        // beyond its rect.
        using var path = RoundRect(SKRect.Inflate(rect, -4, -4), radius - 3);
        using (var ghost = Fill(palette.Material.WithAlpha(45)))
        {
            canvas.DrawPath(path, ghost);
        }

        // Both strokes share this effect and the same path, so the light dashes fall exactly on
        // the dark ones and leave 3 px of dark on either side.
        using var dash = SKPathEffect.CreateDash([22, 14], 0);
        using var dark = Stroke(Darker(palette.Material, 0.45f), 11);
        dark.PathEffect = dash;
        // Butt caps keep the gaps open: round ones would add 5.5 px to both ends of each dark dash
        // and leave 3 of the 14 px.
        dark.StrokeCap = SKStrokeCap.Butt;
        canvas.DrawPath(path, dark);
        using var light = Stroke(Lighter(palette.Material, 0.35f), 5);
        light.PathEffect = dash;
        light.StrokeCap = SKStrokeCap.Butt;
        canvas.DrawPath(path, light);

        // A dashed top edge too, where the plain slab has its light band.
        using var edge = Stroke(Lighter(palette.Material, 0.25f).WithAlpha(200), 6);
        using var edgeDash = SKPathEffect.CreateDash([12, 12], 0);
        edge.PathEffect = edgeDash;
        canvas.DrawLine(rect.Left + 24, rect.Top + 17, rect.Right - 24, rect.Top + 17, edge);
    }

    /// <summary>A plain slab with a row of big red spikes standing on its top.</summary>
    public static void Spiked(SKCanvas canvas, SKRect rect, ThemePalette palette, float spikeHeight = 56)
    {
        // Four broad red teeth with white tips, a dark outline and a pale halo: read at a glance on pale skies and
        // dark ones alike, and by their shape when colour does not tell (the halo and tips carry the brightness).
        var red = Hex(0xF23A2E);
        var dark = Hex(0x3A0A0C);
        const int Count = 4;
        // The teeth stay 12 px clear of each end: a 200 px slab leaves 176, or 44 px a tooth.
        var span = rect.Width - 24;
        var w = span / Count;
        // The halo reaches 7.5 px out from the teeth and the outline 3.5, so 4 px of pale edge
        // remains visible round the dark one.
        using var halo = Stroke(SKColors.White.WithAlpha(210), 15);
        using var outline = Stroke(dark, 7);
        using var shade = Fill(Darker(red, 0.3f));
        using var tip = Fill(Hex(0xFFF4E8));
        using var spikes = new SKPath();
        for (var i = 0; i < Count; i++)
        {
            var x = rect.Left + 12 + i * w;
            // The feet lie 12 px below the slab's top edge, where the slab painted at the end
            // hides them.
            spikes.MoveTo(x + 1, rect.Top + 12);
            // The tips rise spikeHeight - 6 above the slab, 50 px by default, so the canvas needs
            // that room. With its slab top at 31, PlatformArt first moves the canvas down by
            // SpikeRoom, 34, which puts them at y 15. A taller spike needs more room there.
            spikes.LineTo(x + w / 2, rect.Top - spikeHeight + 6);
            spikes.LineTo(x + w - 1, rect.Top + 12);
            spikes.Close();
        }

        // All teeth share one path, so each layer is finished for the whole row before the next;
        // tooth by tooth, the halo of one would paint over the outline of its neighbour. The fill
        // then covers the inner half of both strokes.
        canvas.DrawPath(spikes, halo);
        canvas.DrawPath(spikes, outline);
        using (var shader = SKShader.CreateLinearGradient(
                   new SKPoint(0, rect.Top - spikeHeight), new SKPoint(0, rect.Top + 12),
                   [Lighter(red, 0.25f), red], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { Shader = shader, IsAntialias = true })
        {
            canvas.DrawPath(spikes, fill);
        }

        for (var i = 0; i < Count; i++)
        {
            var x = rect.Left + 12 + i * w;
            var tipX = x + w / 2;
            var tipY = rect.Top - spikeHeight + 6;
            using var half = new SKPath();
            half.MoveTo(tipX, tipY);
            half.LineTo(x + w - 1, rect.Top + 12);
            half.LineTo(tipX, rect.Top + 12);
            half.Close();
            canvas.DrawPath(half, shade);
            using var cap = new SKPath();
            cap.MoveTo(tipX, tipY);
            // The white tip is 16.8 px high at the default height and 6.2 px wide to each side on
            // a 44 px tooth. The tooth itself is about 5.7 there, so the white spans it fully and
            // covers the shade beneath.
            cap.LineTo(tipX + w * 0.14f, tipY + spikeHeight * 0.3f);
            cap.LineTo(tipX - w * 0.14f, tipY + spikeHeight * 0.3f);
            cap.Close();
            canvas.DrawPath(cap, tip);
        }

        Plain(canvas, rect, palette);
    }

    /// <summary>
    /// The common slab: shadow, gradient body, the material's pattern, a lighter top edge (grass, snow or a band),
    /// a gleam and the outline.
    /// </summary>
    private static void Body(SKCanvas canvas, SKPath path, SKRect rect, SKColor color, SlabStyle style, ThemePalette palette, uint seed)
    {
        // Path is the shape that gets filled and outlined, rect the box that positions the shadow,
        // gradient, pattern and cap. They differ for cracked slabs, whose path has notches.
        var shadowRect = SKRect.Create(rect.Left + 6, rect.Top + 12, rect.Width - 12, rect.Height);
        SoftShadow(canvas, shadowRect, RadiusOf(rect), 5, 90);

        // From here on body replaces color, so a neon slab's pattern and outline follow the
        // darkened tone too.
        var body = style == SlabStyle.Neon ? Darker(color, 0.15f) : color;
        using (var shader = SKShader.CreateLinearGradient(
                   new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom),
                   [Lighter(body, 0.1f), Darker(body, 0.14f)], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { Shader = shader, IsAntialias = true })
        {
            canvas.DrawPath(path, fill);
        }

        canvas.Save();
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        // Pattern and Cap both draw past the slab's edges and count on this clip. Cap comes second
        // because it covers whatever the pattern left along the top, such as the candy stripes,
        // which start at the very edge.
        Pattern(canvas, rect, body, style, palette.Accent, seed);
        Cap(canvas, rect, body, style, palette);
        canvas.Restore();

        Highlight(canvas, path, 70);
        // Stroked after the clip is gone, so the full width stays: 4 px inside the edge and 4
        // outside, for which the canvas needs a margin.
        using var outline = Stroke(Darker(body, 0.5f), OutlineWidth);
        canvas.DrawPath(path, outline);
        if (style == SlabStyle.Neon)
        {
            // The neon strip sits on the outline so it glows outside the slab as well.
            using var glow = Stroke(palette.Accent.WithAlpha(120), 10);
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            glow.MaskFilter = blur;
            canvas.DrawLine(rect.Left + 14, rect.Top + 3, rect.Right - 14, rect.Top + 3, glow);
            using var tube = Stroke(Lighter(palette.Accent, 0.4f), 5);
            canvas.DrawLine(rect.Left + 14, rect.Top + 3, rect.Right - 14, rect.Top + 3, tube);
        }
    }

    private static void Cap(SKCanvas canvas, SKRect rect, SKColor body, SlabStyle style, ThemePalette palette)
    {
        var h = rect.Height;
        switch (style)
        {
            case SlabStyle.Grass:
                {
                    var green = Mix(Hex(0x78D04A), palette.Near, 0.2f);
                    DrippingCap(canvas, rect, green, Darker(green, 0.3f), h * 0.34f, 14);
                    break;
                }
            case SlabStyle.Snow:
                DrippingCap(canvas, rect, Hex(0xFAFDFF), Hex(0xB8D4EE), h * 0.36f, 18);
                break;
            // Neon gets its strip from Body, after the outline. Without this empty case it would
            // fall to the default and get a pale band.
            case SlabStyle.Neon:
                break;
            case SlabStyle.MossyStone:
                {
                    // Moss lies over the top and hangs in small clumps: the slab reads as old stone, not grey card.
                    var moss = Mix(Hex(0x6FA83C), palette.Accent, 0.15f);
                    DrippingCap(canvas, rect, moss, Darker(moss, 0.35f), h * 0.3f, 9);
                    break;
                }
            case SlabStyle.WetRock:
                {
                    // A dark wet top edge with a thin shine along it, instead of a pale band.
                    using var band = Fill(Darker(body, 0.12f));
                    canvas.DrawRect(SKRect.Create(rect.Left, rect.Top, rect.Width, h * 0.2f), band);
                    using var shine = Stroke(Lighter(body, 0.7f).WithAlpha(220), 3);
                    canvas.DrawLine(rect.Left + 16, rect.Top + 5, rect.Right - 30, rect.Top + 5, shine);
                    break;
                }
            default:
                {
                    // This band is as deep as the strip that Pattern leaves free for most styles,
                    // 22 % of the height; change the two together. Of the brighter line, 5.2 px on
                    // a 58 px slab, the outline later covers the upper 4.
                    using var band = Fill(Lighter(body, 0.32f));
                    canvas.DrawRect(SKRect.Create(rect.Left, rect.Top, rect.Width, h * 0.22f), band);
                    using var line = Fill(Lighter(body, 0.55f));
                    canvas.DrawRect(SKRect.Create(rect.Left, rect.Top, rect.Width, h * 0.09f), line);
                    break;
                }
        }
    }

    /// <summary>A grass or snow cap whose lower edge hangs in round drips.</summary>
    private static void DrippingCap(SKCanvas canvas, SKRect rect, SKColor color, SKColor edge, float depth, float dripRadius)
    {
        using var cap = new SKPath();
        // The bar's lower edge lies at 0.7 * depth - 2 below the slab's top, exactly where the
        // circles have their centres, so half of each circle hangs down as a drip. Bar and circles
        // wind the same way, so their overlaps fill as one shape.
        cap.AddRect(SKRect.Create(rect.Left - 2, rect.Top - 2, rect.Width + 4, depth * 0.7f));
        // The seed comes from the size alone, cut to a whole number: 200 px wide with a depth of
        // 19.7 gives 219. Slabs of equal size and cap style drip alike.
        var rng = new Scatter((uint)(rect.Width + depth));
        // The step of 1.7 radii lies between twice the smallest drip, 1.1, and twice the largest,
        // 1.8. Large neighbours merge while small ones leave flat stretches between them.
        for (var x = rect.Left + dripRadius * 0.6f; x < rect.Right; x += dripRadius * 1.7f)
            cap.AddCircle(x, rect.Top + depth * 0.7f - 2, dripRadius * rng.Range(0.55f, 0.9f));
        using var edgePaint = Fill(edge);
        canvas.Save();
        // The darker copy goes down first, 4 px lower; the cap then covers all but a rim under the
        // drips.
        canvas.Translate(0, 4);
        canvas.DrawPath(cap, edgePaint);
        canvas.Restore();
        using var fill = Fill(color);
        canvas.DrawPath(cap, fill);
        using var light = Fill(Lighter(color, 0.45f));
        canvas.DrawRect(SKRect.Create(rect.Left, rect.Top, rect.Width, depth * 0.22f), light);
    }

    private static void Pattern(SKCanvas canvas, SKRect rect, SKColor body, SlabStyle style, SKColor accent, uint seed)
    {
        // Mixing in the style gives styles that share a case, such as stones and grass, different
        // layouts. The values are used in the order they are drawn, so an extra draw inside a case
        // shifts all its later marks.
        var rng = new Scatter(seed + (uint)style * 17u);
        var dark = Darker(body, 0.22f);
        var light = Lighter(body, 0.18f);
        // Most patterns start here, below the band that Cap adds at the top. On a 58 px slab it is
        // 12.8 px down and leaves 45.2.
        var top = rect.Top + rect.Height * 0.22f;
        using var line = Stroke(dark, 4);
        using var lightFill = Fill(light);
        using var darkFill = Fill(dark);
        switch (style)
        {
            case SlabStyle.Planks:
                for (var x = rect.Left + 46; x < rect.Right - 10; x += rng.Range(44, 60))
                    canvas.DrawLine(x, top, x, rect.Bottom, line);
                line.StrokeWidth = 3;
                // The grain marks are spaced for a slab 200 px wide, as are the counted marks for
                // stones, coral and wet rock, whose last ones sit around x 186. On a wider slab
                // their right end would stay bare.
                for (var i = 0; i < 5; i++)
                {
                    var x = rect.Left + 14 + i * 38 + rng.Range(0, 10);
                    var y = top + rng.Range(8, rect.Bottom - top - 8);
                    canvas.DrawLine(x, y, x + rng.Range(14, 26), y, line);
                }

                break;
            case SlabStyle.Bamboo:
                // Two bamboo poles laid along the slab, with nodes.
                var mid = (top + rect.Bottom) / 2 + 2;
                canvas.DrawLine(rect.Left, mid, rect.Right, mid, line);
                for (var x = rect.Left + 34; x < rect.Right - 10; x += 44)
                {
                    canvas.DrawLine(x, top + 2, x, mid - 3, line);
                    // The lower pole's nodes sit 20 px further on, nearly half the 44 px spacing,
                    // so they never line up with the upper ones.
                    canvas.DrawLine(x + 20, mid + 3, x + 20, rect.Bottom - 2, line);
                }

                break;
            case SlabStyle.Stones:
            case SlabStyle.Grass:
                for (var i = 0; i < 7; i++)
                {
                    var x = rect.Left + 18 + i * 28 + rng.Range(-4, 4);
                    var y = top + rng.Range(10, rect.Bottom - top - 8);
                    var r = rng.Range(6, 10);
                    canvas.DrawOval(x, y, r * 1.3f, r, i % 2 == 0 ? darkFill : lightFill);
                }

                break;
            case SlabStyle.Bricks:
                var rowH = (rect.Bottom - top) / 2;
                for (var row = 0; row < 2; row++)
                {
                    var y = top + row * rowH;
                    canvas.DrawLine(rect.Left, y, rect.Right, y, line);
                    // Joints start at 34 in the upper row and 14 in the lower: 20 px apart, half a
                    // brick, as in a running bond.
                    for (var x = rect.Left + (row == 0 ? 34 : 14); x < rect.Right; x += 40)
                        canvas.DrawLine(x, y, x, y + rowH, line);
                }

                break;
            case SlabStyle.Tiles:
                for (var row = 0; row < 2; row++)
                {
                    var y = top + 6 + row * 16;
                    // The second row is shifted by half a tile. Each arc is the lower half of an
                    // oval, which gives the scalloped edge; the loop runs past the right end so
                    // the shifted row has no gap there.
                    for (var x = rect.Left + (row == 0 ? 0 : 14); x < rect.Right + 20; x += 28)
                        canvas.DrawArc(SKRect.Create(x - 14, y - 4, 28, 22), 0, 180, false, line);
                }

                break;
            case SlabStyle.Panels:
                for (var x = rect.Left + 50; x < rect.Right - 10; x += 50)
                    canvas.DrawLine(x, top, x, rect.Bottom, line);
                // Rivets fall 12 and 38 px into each 50 px panel, so the upper one is as far from
                // its left seam as the lower one is from its right.
                for (var x = rect.Left + 12; x < rect.Right; x += 50)
                {
                    canvas.DrawCircle(x, top + 8, 3.5f, darkFill);
                    canvas.DrawCircle(x + 26, rect.Bottom - 9, 3.5f, darkFill);
                }

                break;
            case SlabStyle.Sand:
                for (var i = 0; i < 26; i++)
                {
                    var x = rect.Left + rng.Range(6, rect.Width - 6);
                    var y = top + rng.Range(4, rect.Bottom - top - 4);
                    canvas.DrawCircle(x, y, rng.Range(2, 3.5f), i % 3 == 0 ? lightFill : darkFill);
                }

                break;
            case SlabStyle.Ice:
            case SlabStyle.Snow:
                {
                    using var streak = Stroke(Lighter(body, 0.5f), 5);
                    for (var x = rect.Left + 26; x < rect.Right; x += 46)
                        canvas.DrawLine(x, rect.Bottom - 8, x + 16, top + 6, streak);
                    break;
                }
            case SlabStyle.Crystal:
                // Each facet starts where the last one ended, so five of them fill a 200 px slab.
                for (var x = rect.Left; x < rect.Right; x += 40)
                {
                    using var facet = new SKPath();
                    facet.MoveTo(x, rect.Bottom);
                    facet.LineTo(x + 20, top);
                    facet.LineTo(x + 40, rect.Bottom);
                    facet.Close();
                    canvas.DrawPath(facet, lightFill);
                    canvas.DrawLine(x + 20, top, x + 20, rect.Bottom, line);
                }

                break;
            case SlabStyle.Candy:
                {
                    using var stripe = Stroke(Hex(0xFFF4FA), 10);
                    stripe.StrokeCap = SKStrokeCap.Butt;
                    // A stripe leans 24 px to the right on its way up, so the first starts 20 px
                    // before the slab to fill the upper left corner.
                    for (var x = rect.Left - 20; x < rect.Right + 20; x += 30)
                        canvas.DrawLine(x, rect.Bottom, x + 24, rect.Top, stripe);
                    break;
                }
            case SlabStyle.Coral:
                for (var i = 0; i < 12; i++)
                {
                    var x = rect.Left + 10 + i * 16 + rng.Range(-3, 3);
                    var y = top + rng.Range(6, rect.Bottom - top - 6);
                    canvas.DrawCircle(x, y, rng.Range(3, 5.5f), darkFill);
                }

                break;
            case SlabStyle.MossyStone:
                {
                    // Blocks of a few greys in two courses, with moss in some of the joints.
                    var course = (rect.Bottom - top) / 2;
                    var moss = Fill(Darker(Hex(0x6FA83C), 0.1f));
                    using (moss)
                    {
                        for (var row = 0; row < 2; row++)
                        {
                            var y = top + row * course;
                            // The courses start 6 and 24 px before the slab, which together with
                            // the random widths keeps their joints from lining up.
                            var x = rect.Left - (row == 0 ? 6 : 24);
                            while (x < rect.Right)
                            {
                                var w = rng.Range(34, 50);
                                using var block = Fill(Mix(body, rng.Next() < 0.5f ? dark : light, rng.Range(0.2f, 0.9f)));
                                // Blocks are inset by 2 px, so neighbours lie 4 px apart. The 4 px
                                // stroke reaches 2 px out of each and closes that gap as dark
                                // mortar.
                                var r = SKRect.Create(x + 2, y + 2, w - 4, course - 4);
                                canvas.DrawRoundRect(r, 5, 5, block);
                                canvas.DrawRoundRect(r, 5, 5, line);
                                // The moss is centred on the joint to the right. The next block in
                                // the row is painted later and covers part of it, so the clump
                                // seems to grow out of the gap.
                                if (rng.Next() < 0.45f) canvas.DrawOval(x + w, y + course * 0.5f, 5, 7, moss);
                                x += w;
                            }
                        }
                    }

                    break;
                }
            case SlabStyle.Hull:
                {
                    // Riveted panels with a lit strip: a station's hull plating, not a plain grey bar.
                    var seam = Stroke(Darker(body, 0.4f), 3);
                    using (seam)
                    {
                        for (var x = rect.Left + 50; x < rect.Right - 10; x += 50)
                            canvas.DrawLine(x, top, x, rect.Bottom, seam);
                    }

                    using var rivet = Fill(Darker(body, 0.45f));
                    using var rivetLight = Fill(Lighter(body, 0.6f));
                    for (var x = rect.Left; x < rect.Right - 10; x += 50)
                    {
                        // Offsets 9 and 41 put the rivets 9 px from either seam of a 50 px panel.
                        foreach (var dx in new[] { 9f, 41f })
                        {
                            foreach (var y in new[] { top + 7, rect.Bottom - 9 })
                            {
                                canvas.DrawCircle(x + dx, y, 3.5f, rivet);
                                canvas.DrawCircle(x + dx - 1, y - 1, 1.5f, rivetLight);
                            }
                        }
                    }

                    var strip = SKRect.Create(rect.Left, (top + rect.Bottom) / 2 - 4, rect.Width, 8);
                    using var stripFill = Fill(Darker(body, 0.55f));
                    // The strip is laid over the seams, which would otherwise cut through it. The
                    // lamps follow, one at the middle of each panel, 4 px high in the 8 px strip.
                    canvas.DrawRect(strip, stripFill);
                    using var lamp = Fill(accent);
                    for (var x = rect.Left + 25; x < rect.Right - 10; x += 50)
                        canvas.DrawRoundRect(SKRect.Create(x - 8, strip.Top + 2, 16, 4), 2, 2, lamp);
                    break;
                }
            case SlabStyle.WetRock:
                {
                    // Lumps of rock parted by dark cracks, each with a small wet gleam.
                    for (var i = 0; i < 6; i++)
                    {
                        var x = rect.Left + 16 + i * 34 + rng.Range(-4, 4);
                        var y = top + rng.Range(10, rect.Bottom - top - 10);
                        var rx = rng.Range(14, 20);
                        var ry = rng.Range(9, 13);
                        using var lump = Fill(Mix(body, i % 2 == 0 ? dark : light, 0.6f));
                        canvas.DrawOval(x, y, rx, ry, lump);
                        using var gleam = Fill(SKColors.White.WithAlpha(235));
                        // The gleam sits up and to the left of the lump's centre, sized in
                        // proportion to its radii, so it stays on the lump whatever size was
                        // drawn.
                        canvas.DrawOval(x - rx * 0.3f, y - ry * 0.42f, rx * 0.42f, ry * 0.24f, gleam);
                    }

                    // The cracks come after all the lumps, or the lumps would cover them.
                    using var crack = Stroke(Darker(body, 0.5f), 3);
                    for (var x = rect.Left + 30; x < rect.Right - 10; x += rng.Range(40, 56))
                    {
                        using var c = new SKPath();
                        c.MoveTo(x, top);
                        c.LineTo(x + rng.Range(-6, 6), (top + rect.Bottom) / 2);
                        c.LineTo(x + rng.Range(-8, 8), rect.Bottom);
                        canvas.DrawPath(c, crack);
                    }

                    break;
                }
            case SlabStyle.Neon:
                {
                    using var grid = Stroke(Lighter(body, 0.15f), 3);
                    // The grid starts at the slab's real top, not at the lowered one, because Cap
                    // puts no band on neon slabs.
                    for (var x = rect.Left + 25; x < rect.Right; x += 25)
                        canvas.DrawLine(x, rect.Top, x, rect.Bottom, grid);
                    canvas.DrawLine(rect.Left, (rect.Top + rect.Bottom) / 2, rect.Right, (rect.Top + rect.Bottom) / 2, grid);
                    break;
                }
        }
    }
}
