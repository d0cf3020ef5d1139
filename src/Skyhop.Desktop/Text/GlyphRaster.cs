using SkiaSharp;

namespace Skyhop.Desktop.Text;

/// <summary>One glyph of a <see cref="GlyphSheet"/>: where it lies in the sheet and how it sits on the line, in pixels.</summary>
internal readonly record struct GlyphPlace(int Codepoint, int X, int Y, int Width, int Height, int OffsetX, int OffsetY, int Advance);

/// <summary>A font's glyphs drawn as coverage (one byte a pixel, 255 full), with their places.</summary>
internal sealed record GlyphSheet(int Width, int Height, byte[] Coverage, IReadOnlyList<GlyphPlace> Glyphs, int Padding);

/// <summary>
/// Draws a font's glyphs with SkiaSharp. The window's own font loader trusts its input and a font with a few wrong
/// bytes can take the process down natively; Skia's parser is made for fonts from anywhere, so the loader never
/// sees font bytes, only this picture.
/// </summary>
internal static class GlyphRaster
{
    /// <summary>Empty pixels around each glyph, so a scaled glyph never picks up its neighbour.</summary>
    public const int Padding = 4;

    private const int SheetWidth = 1024;

    /// <summary>The font's glyphs at <paramref name="pixelHeight"/> (ascent to descent), or null with the reason.</summary>
    public static GlyphSheet? Draw(byte[] fontBytes, int pixelHeight, IReadOnlyList<int> codepoints, out string? problem)
    {
        using var data = SKData.CreateCopy(fontBytes);
        using var typeface = SKTypeface.FromData(data);
        if (typeface is null || typeface.GlyphCount <= 0)
        {
            problem = "it is not a font SkiaSharp can read";
            return null;
        }

        return Draw(typeface, _ => typeface, pixelHeight, codepoints, out problem);
    }

    /// <summary>
    /// The glyphs of <paramref name="main"/> at <paramref name="pixelHeight"/> (ascent to descent), each character
    /// from the font <paramref name="faceOf"/> gives (at the main font's size, on its baseline); a character no font
    /// has is left out. Null with the reason when the main font cannot be used.
    /// </summary>
    public static GlyphSheet? Draw(SKTypeface main, Func<int, SKTypeface?> faceOf, int pixelHeight, IReadOnlyList<int> codepoints, out string? problem)
    {
        problem = null;
        using var font = new SKFont(main, pixelHeight) { Subpixel = false, Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.Normal };
        // Sized like the window library sizes fonts: ascent to descent spans the given height.
        var probe = font.Metrics;
        var span = probe.Descent - probe.Ascent;
        if (!(span > 0) || !float.IsFinite(span))
        {
            problem = "its line metrics are broken";
            return null;
        }
        font.Size = pixelHeight * pixelHeight / span;
        if (!(font.Size is > 1 and < 4096))
        {
            problem = "its line metrics are broken";
            return null;
        }
        var ascent = -font.Metrics.Ascent;
        if (font.GetGlyph('A') == 0)
        {
            problem = "it has no letters";
            return null;
        }

        // Each character's font: the main one, or the fallback that has it, at the same size and weight.
        var fonts = new Dictionary<SKTypeface, SKFont> { [main] = font };
        var drawn = new List<int>(codepoints.Count);
        var fontOf = new List<SKFont>(codepoints.Count);
        foreach (var c in codepoints)
        {
            var face = font.GetGlyph(c) != 0 || c <= ' ' ? main : faceOf(c);
            if (face is null) continue;
            if (!fonts.TryGetValue(face, out var f))
                fonts[face] = f = new SKFont(face, font.Size) { Subpixel = false, Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.Normal, Embolden = face.FontWeight < 600 && main.FontWeight >= 600 };
            if (f.GetGlyph(c) == 0 && face != main) continue;
            drawn.Add(c);
            fontOf.Add(f);
        }

        try
        {
            return Pack(drawn, fontOf, ascent, pixelHeight);
        }
        finally
        {
            foreach (var (face, f) in fonts)
                if (face != main) f.Dispose();
        }
    }

    private static GlyphSheet Pack(List<int> codepoints, List<SKFont> fontOf, float ascent, int pixelHeight)
    {
        var places = new List<GlyphPlace>(codepoints.Count);
        var glyphIds = new ushort[codepoints.Count];
        var advances = new float[glyphIds.Length];
        var bounds = new SKRect[glyphIds.Length];
        for (var i = 0; i < codepoints.Count; i++)
        {
            glyphIds[i] = fontOf[i].GetGlyph(codepoints[i]);
            fontOf[i].GetGlyphWidths(new ReadOnlySpan<ushort>(glyphIds, i, 1), new Span<float>(advances, i, 1), new Span<SKRect>(bounds, i, 1));
        }

        // Shelf packing, left to right, a new row when one is full.
        var rects = new (int X, int Y, int W, int H, int Left, int Top)[glyphIds.Length];
        int x = Padding, y = Padding, rowHeight = 0;
        for (var i = 0; i < glyphIds.Length; i++)
        {
            var b = bounds[i];
            var ok = float.IsFinite(b.Left) && float.IsFinite(b.Top) && float.IsFinite(b.Right) && float.IsFinite(b.Bottom) && b.Width < 4 * pixelHeight && b.Height < 4 * pixelHeight;
            var left = ok ? (int)MathF.Floor(b.Left) : 0;
            var top = ok ? (int)MathF.Floor(b.Top) : 0;
            var w = ok && !b.IsEmpty ? (int)MathF.Ceiling(b.Right) - left : 0;
            var h = ok && !b.IsEmpty ? (int)MathF.Ceiling(b.Bottom) - top : 0;
            if (x + w + Padding > SheetWidth)
            {
                x = Padding;
                y += rowHeight + Padding;
                rowHeight = 0;
            }
            rects[i] = (x, y, w, h, left, top);
            x += w + Padding;
            rowHeight = Math.Max(rowHeight, h);
        }
        var height = (y + rowHeight + Padding + 3) & ~3;

        using var coverage = new SKBitmap(new SKImageInfo(SheetWidth, height, SKColorType.Alpha8, SKAlphaType.Premul));
        coverage.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(coverage))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            for (var i = 0; i < glyphIds.Length; i++)
            {
                var r = rects[i];
                if (r.W > 0 && r.H > 0)
                {
                    using var builder = new SKTextBlobBuilder();
                    builder.AddPositionedRun(new ReadOnlySpan<ushort>(glyphIds, i, 1), fontOf[i], [new SKPoint(r.X - r.Left, r.Y - r.Top)]);
                    using var blob = builder.Build();
                    if (blob is not null) canvas.DrawText(blob, 0, 0, paint);
                }
                var advance = float.IsFinite(advances[i]) ? (int)MathF.Round(Math.Clamp(advances[i], 0, 4 * pixelHeight)) : 0;
                places.Add(new GlyphPlace(codepoints[i], r.X, r.Y, r.W, r.H, r.Left, (int)MathF.Round(ascent) + r.Top, advance));
            }
        }

        var alpha = coverage.GetPixelSpan();
        var cells = new byte[SheetWidth * height];
        for (var row = 0; row < height; row++) alpha.Slice(row * coverage.RowBytes, SheetWidth).CopyTo(cells.AsSpan(row * SheetWidth, SheetWidth));
        return new GlyphSheet(SheetWidth, height, cells, places, Padding);
    }
}
