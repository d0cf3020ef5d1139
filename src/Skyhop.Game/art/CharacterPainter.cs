using SkiaSharp;

namespace Skyhop.Game.Art;

/// <summary>
/// The shared brush work of the characters: filled parts with a darker outline of their own hue, one soft
/// highlight, big eyes, a small mouth and a shadow at the feet. One painter serves one picture.
/// </summary>
/// <remarks>
/// Sizes are in picture pixels of a 192 px character at 120 px per unit; at phone size one world unit is about
/// 40 screen pixels, so 3 picture pixels make 1 screen pixel.
/// </remarks>
internal sealed class CharacterPainter : IDisposable
{
    /// <summary>The silhouette's outline: 3 screen pixels at phone size.</summary>
    public const float Outline = 9f;

    /// <summary>Outline of parts inside the silhouette (eyes, patches), which may be a little finer.</summary>
    public const float InnerOutline = 6f;

    /// <summary>The lowest row the feet's outline reaches: 10 px above the bottom edge.</summary>
    public const float Ground = 182f;

    public static readonly SKColor Ink = new(0x2B, 0x22, 0x38);

    private readonly SKPaint _fill = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    private readonly SKPaint _stroke = new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeJoin = SKStrokeJoin.Round,
        StrokeCap = SKStrokeCap.Round,
    };

    private readonly SKPaint _soft = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    private readonly SKMaskFilter _blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 7f);
    private readonly SKMaskFilter _shadowBlur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4f);
    private readonly SKPath _scratch = new();
    private SKShader? _sheen;

    public CharacterPainter(SKCanvas canvas) => Canvas = canvas;

    public SKCanvas Canvas { get; }

    /// <summary>The same hue, darker and a little richer: the outline colour of anything filled with <paramref name="c"/>.</summary>
    public static SKColor Darker(SKColor c, float amount = 0.45f)
    {
        c.ToHsv(out var h, out var s, out var v);
        // Whites and greys have no hue of their own; a cool grey-blue reads as their shade.
        if (s < 10f) return SKColor.FromHsv(228f, 22f, v * (1f - amount), c.Alpha);
        // Yellows shade towards orange; a straight darker yellow turns olive.
        if (h is > 35f and < 70f) h -= 14f;
        return SKColor.FromHsv(h, Math.Min(100f, s + 15f), v * (1f - amount), c.Alpha);
    }

    /// <summary>The same hue towards white.</summary>
    public static SKColor Lighter(SKColor c, float amount) =>
        new((byte)(c.Red + (255 - c.Red) * amount), (byte)(c.Green + (255 - c.Green) * amount),
            (byte)(c.Blue + (255 - c.Blue) * amount), c.Alpha);

    /// <summary>A path to build a part in; the same object is handed out again by the next call.</summary>
    public SKPath Scratch()
    {
        _scratch.Reset();
        return _scratch;
    }

    /// <summary>Fills <paramref name="path"/> and outlines it in the darker shade of its colour.</summary>
    public void Part(SKPath path, SKColor fill, float outline = Outline) => Part(path, fill, Darker(fill), outline);

    public void Part(SKPath path, SKColor fill, SKColor outlineColour, float outline = Outline)
    {
        _fill.Color = fill;
        Canvas.DrawPath(path, _fill);
        if (_sheen is not null)
        {
            // A top-to-bottom sheen laid over the flat fill (the prize's gold).
            _fill.Shader = _sheen;
            Canvas.DrawPath(path, _fill);
            _fill.Shader = null;
        }

        if (outline <= 0f) return;
        _stroke.Color = outlineColour;
        _stroke.StrokeWidth = outline;
        Canvas.DrawPath(path, _stroke);
    }

    /// <summary>Fills the following parts with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>, until <see cref="EndSheen"/>.</summary>
    public void BeginSheen(float y0, float y1, SKColor top, SKColor bottom)
    {
        EndSheen();
        _sheen = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), [top, bottom], SKShaderTileMode.Clamp);
    }

    public void EndSheen()
    {
        _sheen?.Dispose();
        _sheen = null;
    }

    /// <summary>A part with the one soft highlight of the picture, up and to the left where the light comes from.</summary>
    public void Body(SKPath path, SKColor fill, SKColor? outlineColour = null)
    {
        Part(path, fill, outlineColour ?? Darker(fill));
        var b = path.Bounds;
        Canvas.Save();
        Canvas.ClipPath(path, antialias: true);
        _soft.Color = new SKColor(255, 255, 255, 120);
        _soft.MaskFilter = _blur;
        var w = b.Width * 0.32f;
        var h = b.Height * 0.2f;
        Canvas.DrawOval(b.Left + b.Width * 0.34f, b.Top + b.Height * 0.24f, w / 2, h / 2, _soft);
        _soft.MaskFilter = null;
        Canvas.Restore();
    }

    /// <summary>The union of <paramref name="parts"/> as one shape, so that a head and its bumps share one outline.</summary>
    public static SKPath Union(params SKPath[] parts)
    {
        var result = new SKPath(parts[0]);
        for (var i = 1; i < parts.Length; i++)
        {
            var next = result.Op(parts[i], SKPathOp.Union);
            if (next is null) continue;
            result.Dispose();
            result = next;
        }

        return result;
    }

    /// <summary>An oval path, turned by <paramref name="degrees"/> about its centre.</summary>
    public static SKPath OvalPath(float cx, float cy, float rx, float ry, float degrees = 0f)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        if (degrees != 0f) p.Transform(SKMatrix.CreateRotationDegrees(degrees, cx, cy));
        return p;
    }

    /// <summary>A closed polygon through the points given as x, y pairs.</summary>
    public static SKPath Polygon(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (var i = 2; i + 1 < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        p.Close();
        return p;
    }

    public void Oval(float cx, float cy, float rx, float ry, SKColor fill, float outline = Outline)
    {
        var p = Scratch();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        Part(p, fill, outline);
    }

    /// <summary>A flat patch (belly, muzzle, spots) with no outline of its own.</summary>
    public void Patch(float cx, float cy, float rx, float ry, SKColor fill)
    {
        _fill.Color = fill;
        Canvas.DrawOval(cx, cy, rx, ry, _fill);
    }

    public void Fill(SKPath path, SKColor fill)
    {
        _fill.Color = fill;
        Canvas.DrawPath(path, _fill);
    }

    /// <summary>A stroked line or curve in one colour (whiskers, stripes, tails), round at both ends.</summary>
    public void Stroke(SKPath path, SKColor colour, float width)
    {
        _stroke.Color = colour;
        _stroke.StrokeWidth = width;
        Canvas.DrawPath(path, _stroke);
    }

    /// <summary>A thick stroke with an outline: a limb or a tail drawn as one line.</summary>
    public void Limb(SKPath path, SKColor fill, float width)
    {
        Stroke(path, Darker(fill), width + Outline);
        Stroke(path, fill, width);
    }

    /// <summary>The soft oval shadow the character stands on, just under its feet.</summary>
    public void Shadow(float cx = 96f, float halfWidth = 52f, byte alpha = 90, float y = Ground)
    {
        _soft.Color = new SKColor(0x1E, 0x14, 0x32, alpha);
        _soft.MaskFilter = _shadowBlur;
        Canvas.DrawOval(cx, y - 1f, halfWidth, 8f, _soft);
        _soft.MaskFilter = null;
    }

    /// <summary>A soft glow of <paramref name="colour"/> behind everything (the prize character's shine).</summary>
    public void Glow(float cx, float cy, float radius, SKColor colour)
    {
        using var shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), radius,
            [colour, colour.WithAlpha((byte)(colour.Alpha / 2)), colour.WithAlpha(0)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
        _soft.Shader = shader;
        Canvas.DrawCircle(cx, cy, radius, _soft);
        _soft.Shader = null;
    }

    /// <summary>
    /// Two big eyes looking left. The far eye (on the left in a three-quarter view turned left) is a little
    /// narrower; the pupils sit towards the front of each eye.
    /// </summary>
    public void Eyes(float nearX, float farX, float y, float radius, SKColor rim, float look = 0.28f)
    {
        Eye(farX, y, radius * 0.86f, radius, rim, look);
        Eye(nearX, y, radius, radius * 1.08f, rim, look);
    }

    public void Eye(float cx, float cy, float rx, float ry, SKColor rim, float look = 0.28f)
    {
        var p = Scratch();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        Part(p, SKColors.White, rim, InnerOutline);
        var pr = Math.Min(rx, ry) * 0.62f;
        var px = cx - rx * look;
        var py = cy + ry * 0.08f;
        _fill.Color = Ink;
        Canvas.DrawCircle(px, py, pr, _fill);
        _fill.Color = SKColors.White;
        Canvas.DrawCircle(px - pr * 0.35f, py - pr * 0.4f, pr * 0.38f, _fill);
        Canvas.DrawCircle(px + pr * 0.35f, py + pr * 0.38f, pr * 0.16f, _fill);
    }

    /// <summary>A small smile: a short arc, the ends up.</summary>
    public void Smile(float cx, float cy, float halfWidth, SKColor colour, float depth = 0.55f, float width = 5.5f)
    {
        var p = Scratch();
        p.MoveTo(cx - halfWidth, cy);
        p.QuadTo(cx, cy + halfWidth * depth * 2f, cx + halfWidth, cy);
        Stroke(p, colour, width);
    }

    /// <summary>A little open mouth, an oval with a tongue-coloured inside.</summary>
    public void OpenMouth(float cx, float cy, float rx, float ry, SKColor rim)
    {
        Oval(cx, cy, rx, ry, new SKColor(0x8A, 0x2E, 0x3E), 0f);
        _stroke.Color = rim;
        _stroke.StrokeWidth = 4.5f;
        Canvas.DrawOval(cx, cy, rx, ry, _stroke);
        _fill.Color = new SKColor(0xFF, 0x7E, 0x8E);
        Canvas.DrawOval(cx, cy + ry * 0.45f, rx * 0.6f, ry * 0.4f, _fill);
    }

    /// <summary>Rosy cheeks under the eyes.</summary>
    public void Cheeks(float nearX, float farX, float y, float r = 9f, byte alpha = 110)
    {
        _soft.Color = new SKColor(0xFF, 0x6F, 0x8F, alpha);
        _soft.MaskFilter = _shadowBlur;
        Canvas.DrawOval(farX, y, r * 0.8f, r * 0.6f, _soft);
        Canvas.DrawOval(nearX, y, r, r * 0.65f, _soft);
        _soft.MaskFilter = null;
    }

    public void Dispose()
    {
        EndSheen();
        _fill.Dispose();
        _stroke.Dispose();
        _soft.Dispose();
        _blur.Dispose();
        _shadowBlur.Dispose();
        _scratch.Dispose();
    }
}
