using Skyhop.Platform.Mathematics;

namespace Skyhop.Desktop.Rendering;

/// <summary>Copies pictures into atlas pages, repeating their edge pixels into the padding so bilinear filtering never picks up a neighbour.</summary>
public static class AtlasPixels
{
    /// <summary>
    /// Copies <paramref name="source"/> (a rectangle of an RGBA picture <paramref name="sourceWidth"/> pixels wide) to
    /// (<paramref name="x"/>, <paramref name="y"/>) of the page and extrudes its edges by <paramref name="padding"/> pixels.
    /// </summary>
    public static void Blit(Span<byte> page, int pageWidth, int pageHeight, ReadOnlySpan<byte> pixels, int sourceWidth,
        RectInt source, int x, int y, int padding)
    {
        var w = source.Width;
        var h = source.Height;
        if (x - padding < 0 || y - padding < 0 || x + w + padding > pageWidth || y + h + padding > pageHeight)
            throw new ArgumentOutOfRangeException(nameof(x), "the padded picture does not fit the page");
        if (source.X < 0 || source.Y < 0 || source.X + w > sourceWidth || (source.Y + h) * sourceWidth * 4 > pixels.Length)
            throw new ArgumentOutOfRangeException(nameof(source), "the rectangle lies outside the picture");

        var rowBytes = w * 4;
        for (var row = -padding; row < h + padding; row++)
        {
            var srcRow = source.Y + Math.Clamp(row, 0, h - 1);
            var src = pixels.Slice((srcRow * sourceWidth + source.X) * 4, rowBytes);
            var dstStart = ((y + row) * pageWidth + x) * 4;
            src.CopyTo(page.Slice(dstStart, rowBytes));
            if (padding == 0) continue;
            var first = src[..4];
            var last = src.Slice(rowBytes - 4, 4);
            for (var p = 1; p <= padding; p++)
            {
                first.CopyTo(page.Slice(dstStart - p * 4, 4));
                last.CopyTo(page.Slice(dstStart + rowBytes + (p - 1) * 4, 4));
            }
        }
    }

    /// <summary>Fills a rectangle (with its padding) with opaque white: the texel flat shapes are drawn with.</summary>
    public static void FillWhite(Span<byte> page, int pageWidth, int x, int y, int size, int padding)
    {
        for (var row = y - padding; row < y + size + padding; row++)
            page.Slice((row * pageWidth + x - padding) * 4, (size + 2 * padding) * 4).Fill(255);
    }
}
