using SkiaSharp;

namespace Skyhop.Game.Art;

/// <summary>
/// Small painting helpers shared by the world's recipes (themes, platforms, pickups, effects, UI), so every
/// piece gets the same outline, highlight and shadow.
/// </summary>
internal static class WorldPainter
{
    /// <summary>The same hue, darker: outlines and cracks use it instead of black.</summary>
    public static SKColor Darker(SKColor c, float amount = 0.4f)
    {
        // Multiplying keeps the hue; a touch of extra saturation stops dark tones going muddy.
        var k = 1f - amount;
        var r = c.Red * k;
        var g = c.Green * k;
        var b = c.Blue * k;
        var max = MathF.Max(r, MathF.Max(g, b));
        var sat = 0.12f * amount;
        r += (r - max) * sat;
        g += (g - max) * sat;
        b += (b - max) * sat;
        return new SKColor(ToByte(r), ToByte(g), ToByte(b), c.Alpha);
    }

    public static SKColor Lighter(SKColor c, float amount = 0.35f) => Mix(c, SKColors.White, amount);

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        ToByte(a.Red + (b.Red - a.Red) * t),
        ToByte(a.Green + (b.Green - a.Green) * t),
        ToByte(a.Blue + (b.Blue - a.Blue) * t),
        ToByte(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKColor Alpha(SKColor c, byte alpha) => c.WithAlpha(alpha);

    /// <summary>Perceived brightness, 0..1.</summary>
    public static float Luma(SKColor c) => (0.299f * c.Red + 0.587f * c.Green + 0.114f * c.Blue) / 255f;

    public static SKColor Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    /// <summary>A paint for fills, antialiased.</summary>
    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>A paint for round-capped strokes, antialiased.</summary>
    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        Color = c,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>A soft blurred oval or rounded box under a thing that stands.</summary>
    public static void SoftShadow(SKCanvas canvas, SKRect rect, float radius, float blur, byte alpha, SKColor? tint = null)
    {
        using var paint = Fill((tint ?? new SKColor(0x20, 0x18, 0x30)).WithAlpha(alpha));
        using var mask = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        paint.MaskFilter = mask;
        canvas.DrawRoundRect(rect, radius, radius, paint);
    }

    /// <summary>
    /// The house shape: a filled path with a darker outline of its own hue and one soft highlight near its top left.
    /// The outline is drawn centred on the edge, so keep the path half an outline inside the canvas.
    /// </summary>
    public static void Outlined(SKCanvas canvas, SKPath path, SKColor fill, float outline, bool highlight = true, SKColor? outlineColor = null)
    {
        using var f = Fill(fill);
        canvas.DrawPath(path, f);
        if (highlight) Highlight(canvas, path);
        if (outline > 0)
        {
            using var s = Stroke(outlineColor ?? Darker(fill, 0.45f), outline);
            canvas.DrawPath(path, s);
        }
    }

    /// <summary>A soft white gleam in the upper-left part of a shape, clipped to it.</summary>
    public static void Highlight(SKCanvas canvas, SKPath path, byte alpha = 90)
    {
        var b = path.Bounds;
        canvas.Save();
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        using var paint = Fill(SKColors.White.WithAlpha(alpha));
        var w = b.Width;
        var h = b.Height;
        var gleam = SKRect.Create(b.Left + w * 0.12f, b.Top + h * 0.1f, w * 0.38f, MathF.Max(h * 0.22f, 4));
        canvas.DrawRoundRect(gleam, gleam.Height / 2, gleam.Height / 2, paint);
        canvas.Restore();
    }

    public static SKPath RoundRect(SKRect r, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(r, radius, radius);
        return p;
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    public static SKPath Oval(SKRect r)
    {
        var p = new SKPath();
        p.AddOval(r);
        return p;
    }

    /// <summary>Fills a rectangle with a top-to-bottom gradient.</summary>
    public static void VerticalGradient(SKCanvas canvas, SKRect rect, SKColor top, SKColor bottom)
    {
        using var shader = SKShader.CreateLinearGradient(
            new SKPoint(rect.Left, rect.Top), new SKPoint(rect.Left, rect.Bottom), [top, bottom], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        canvas.DrawRect(rect, paint);
    }

    /// <summary>A radial glow from <paramref name="color"/> to transparent.</summary>
    public static void Glow(SKCanvas canvas, float cx, float cy, float radius, SKColor color)
    {
        using var shader = SKShader.CreateRadialGradient(
            new SKPoint(cx, cy), radius, [color, color.WithAlpha(0)], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        canvas.DrawCircle(cx, cy, radius, paint);
    }

    /// <summary>A star with <paramref name="points"/> points, first point straight up.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotationDegrees = 0)
    {
        var p = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = (rotationDegrees - 90 + i * 180f / points) * MathF.PI / 180f;
            var x = cx + r * MathF.Cos(a);
            var y = cy + r * MathF.Sin(a);
            if (i == 0) p.MoveTo(x, y);
            else p.LineTo(x, y);
        }

        p.Close();
        return p;
    }

    /// <summary>A puffy cloud made of overlapping circles across <paramref name="r"/>, flat at the bottom.</summary>
    public static SKPath Cloud(SKRect r)
    {
        var p = new SKPath();
        var h = r.Height;
        var w = r.Width;
        p.AddRoundRect(SKRect.Create(r.Left, r.Top + h * 0.45f, w, h * 0.55f), h * 0.27f, h * 0.27f);
        p.AddCircle(r.Left + w * 0.3f, r.Top + h * 0.52f, h * 0.32f);
        p.AddCircle(r.Left + w * 0.55f, r.Top + h * 0.4f, h * 0.4f);
        p.AddCircle(r.Left + w * 0.77f, r.Top + h * 0.58f, h * 0.28f);
        using var simplified = p.Simplify();
        if (simplified is null) return p;
        p.Dispose();
        return new SKPath(simplified);
    }

    /// <summary>The game's bold face, with the default face as a fallback when DejaVu is missing.</summary>
    public static SKTypeface BoldFace() =>
        SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold) ?? SKTypeface.Default;

    /// <summary>Text centred on (cx, cy) with a thick outline under the fill.</summary>
    public static void OutlinedText(SKCanvas canvas, string text, float cx, float cy, float size, float maxWidth, SKColor fill, SKColor outline, float outlineWidth)
    {
        using var face = BoldFace();
        using var font = new SKFont(face, size) { Embolden = true, Edging = SKFontEdging.Antialias };
        var width = font.MeasureText(text);
        if (width > 0 && width + outlineWidth > maxWidth)
        {
            // Too wide for the tag: shrink to fit rather than clip.
            font.Size = size * (maxWidth - outlineWidth) / width;
        }

        font.GetFontMetrics(out var metrics);
        var baseline = cy - (metrics.Ascent + metrics.Descent) / 2;
        using var s = Stroke(outline, outlineWidth);
        canvas.DrawText(text, cx, baseline, SKTextAlign.Center, font, s);
        using var f = Fill(fill);
        canvas.DrawText(text, cx, baseline, SKTextAlign.Center, font, f);
    }
}

/// <summary>A tiny repeatable scatter for placing stars, stones and bubbles: the same picture every start-up.</summary>
internal struct Scatter(uint seed)
{
    private uint _state = seed * 2654435761u + 0x9E3779B9u;

    /// <summary>Next value in [0, 1).</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) / 16777216f;
    }

    public float Range(float min, float max) => min + (max - min) * Next();
}
