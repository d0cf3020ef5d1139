using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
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

    /// <summary>
    /// Repeats the edge pixels of the picture already at (<paramref name="x"/>, <paramref name="y"/>) of the page
    /// into the <paramref name="padding"/> around it, as <see cref="Blit"/> does for a picture it copies.
    /// </summary>
    public static void Extrude(Span<byte> page, int pageWidth, int pageHeight, int x, int y, int width, int height, int padding)
    {
        if (padding == 0 || width <= 0 || height <= 0) return;
        if (x - padding < 0 || y - padding < 0 || x + width + padding > pageWidth || y + height + padding > pageHeight)
            throw new ArgumentOutOfRangeException(nameof(x), "the padded picture does not fit the page");
        var rowBytes = width * 4;
        for (var row = 0; row < height; row++)
        {
            var start = ((y + row) * pageWidth + x) * 4;
            var first = page.Slice(start, 4);
            var last = page.Slice(start + rowBytes - 4, 4);
            for (var p = 1; p <= padding; p++)
            {
                first.CopyTo(page.Slice(start - p * 4, 4));
                last.CopyTo(page.Slice(start + rowBytes + (p - 1) * 4, 4));
            }
        }

        var padded = (width + 2 * padding) * 4;
        var top = page.Slice((y * pageWidth + x - padding) * 4, padded);
        var bottom = page.Slice(((y + height - 1) * pageWidth + x - padding) * 4, padded);
        for (var p = 1; p <= padding; p++)
        {
            top.CopyTo(page.Slice(((y - p) * pageWidth + x - padding) * 4, padded));
            bottom.CopyTo(page.Slice(((y + height - 1 + p) * pageWidth + x - padding) * 4, padded));
        }
    }

    /// <summary>Makes a picture's cell, padding included, transparent again (a recipe that failed halfway).</summary>
    public static void ClearCell(Span<byte> page, int pageWidth, int x, int y, int width, int height, int padding)
    {
        for (var row = y - padding; row < y + height + padding; row++)
            page.Slice((row * pageWidth + x - padding) * 4, (width + 2 * padding) * 4).Clear();
    }

    /// <summary>True when every pixel of an RGBA picture has full alpha.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool IsOpaque(ReadOnlySpan<byte> pixels)
    {
        if (pixels.Length == 0 || pixels.Length % 4 != 0) return false;
        var words = MemoryMarshal.Cast<byte, uint>(pixels);
        // Little-endian RGBA: alpha is the top byte of each word.
        var alpha = Vector256.Create(0xFF000000u);
        var i = 0;
        for (; i + 8 <= words.Length; i += 8)
            if ((Vector256.Create(words.Slice(i, 8)) & alpha) != alpha) return false;
        for (; i < words.Length; i++)
            if (pixels[i * 4 + 3] != 255) return false;
        return true;
    }

    /// <summary>Fills a rectangle (with its padding) with opaque white: the texel flat shapes are drawn with.</summary>
    public static void FillWhite(Span<byte> page, int pageWidth, int x, int y, int size, int padding)
    {
        for (var row = y - padding; row < y + size + padding; row++)
            page.Slice((row * pageWidth + x - padding) * 4, (size + 2 * padding) * 4).Fill(255);
    }
}
