using System.Runtime.InteropServices;

namespace Skyhop.Desktop.Rendering;

/// <summary>
/// The parts of a picture that are worth drawing, as rectangles of its texels: the software rasteriser pays for
/// every blended pixel, a fully transparent one as much as any, so a picture that is mostly empty (a parallax layer)
/// is drawn as these parts instead of one quad.
/// </summary>
/// <remarks>
/// A cell is left out only when every texel its pixels can sample is transparent: the cell and a ring of one texel
/// around it (bilinear filtering reads the 2 x 2 texels about a pixel's point, and every pixel of a cell maps to a
/// point inside the cell). A pixel left out would have added nothing to what is beneath.
/// </remarks>
public sealed class SpriteCover
{
    /// <summary>Side of the square cells a picture is judged in, in texels.</summary>
    public const int Cell = 16;

    /// <summary>Pictures with fewer texels than this are drawn whole: their empty cells would save little fill.</summary>
    public const int MinTexels = 256 * 256;

    private SpriteCover(Part[] parts, int width, int height, int originX, int originY, int textureWidth, int textureHeight)
    {
        Parts = parts;
        Width = width;
        Height = height;
        OriginX = originX;
        OriginY = originY;
        TextureWidth = textureWidth;
        TextureHeight = textureHeight;
    }

    /// <summary>A rectangle of texels of the picture, x from the left, y from the top, ends exclusive.</summary>
    public readonly record struct Part(int X0, int Y0, int X1, int Y1);

    /// <summary>The drawn cells merged into as few rectangles as they make.</summary>
    public IReadOnlyList<Part> Parts { get; }

    /// <summary>The picture's size in texels.</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>Where the picture's top-left texel is on its texture, and the texture's size (for texture coordinates).</summary>
    public int OriginX { get; }

    public int OriginY { get; }

    public int TextureWidth { get; }

    public int TextureHeight { get; }

    /// <summary>
    /// Measures the picture at (<paramref name="x"/>, <paramref name="y"/>), <paramref name="width"/> x
    /// <paramref name="height"/>, of premultiplied RGBA <paramref name="pixels"/> <paramref name="stride"/> pixels a
    /// row, whose readable texels (what sampling at the picture's edge can reach: padding, or the texture's clamped
    /// edge) are [<paramref name="minX"/>, <paramref name="maxX"/>) x [<paramref name="minY"/>, <paramref name="maxY"/>).
    /// Null when the parts would be the whole picture in one piece (nothing to gain); <paramref name="originX"/>,
    /// <paramref name="originY"/> and the texture's size place the picture on its texture.
    /// </summary>
    public static SpriteCover? Measure(ReadOnlySpan<byte> pixels, int stride, int x, int y, int width, int height,
        int minX, int minY, int maxX, int maxY, int originX, int originY, int textureWidth, int textureHeight)
    {
        if (width <= 0 || height <= 0 || (long)width * height < MinTexels) return null;
        var texels = MemoryMarshal.Cast<byte, uint>(pixels);
        var cols = (width + Cell - 1) / Cell;
        var rows = (height + Cell - 1) / Cell;
        // For each texel row within reach and each column of cells: is any texel of the cell's columns (ring
        // included) not transparent.
        var rowTop = Math.Max(y - 1, minY);
        var rowBottom = Math.Min(y + height + 1, maxY);
        var any = new bool[(rowBottom - rowTop) * cols];
        for (var r = rowTop; r < rowBottom; r++)
        {
            var line = texels.Slice(r * stride, stride);
            for (var c = 0; c < cols; c++)
            {
                var from = Math.Max(x + c * Cell - 1, minX);
                var to = Math.Min(x + Math.Min((c + 1) * Cell, width) + 1, maxX);
                any[(r - rowTop) * cols + c] = Shows(line[from..to]);
            }
        }

        var drawn = new bool[rows * cols];
        for (var cy = 0; cy < rows; cy++)
        {
            var from = Math.Max(y + cy * Cell - 1, rowTop) - rowTop;
            var to = Math.Min(y + Math.Min((cy + 1) * Cell, height) + 1, rowBottom) - rowTop;
            for (var c = 0; c < cols; c++)
            {
                var a = false;
                for (var r = from; r < to && !a; r++) a = any[r * cols + c];
                drawn[cy * cols + c] = a;
            }
        }

        var parts = Merge(drawn, cols, rows, width, height);
        if (parts.Count == 1 && parts[0] == new Part(0, 0, width, height)) return null;
        return new SpriteCover([.. parts], width, height, originX, originY, textureWidth, textureHeight);
    }

    /// <summary>Runs of drawn cells along each row, stacked into rectangles where rows below repeat them exactly.</summary>
    private static List<Part> Merge(bool[] drawn, int cols, int rows, int width, int height)
    {
        var parts = new List<Part>();
        // The parts still growing downwards, by their left cell.
        var open = new Dictionary<int, int>();
        var next = new Dictionary<int, int>();
        for (var cy = 0; cy < rows; cy++)
        {
            next.Clear();
            var y0 = cy * Cell;
            var y1 = Math.Min(y0 + Cell, height);
            var c = 0;
            while (c < cols)
            {
                var shown = drawn[cy * cols + c];
                var start = c;
                while (c < cols && drawn[cy * cols + c] == shown) c++;
                if (!shown) continue;
                var x0 = start * Cell;
                var x1 = Math.Min(c * Cell, width);
                if (open.TryGetValue(start, out var i) && parts[i].X1 == x1 && parts[i].Y1 == y0)
                {
                    parts[i] = parts[i] with { Y1 = y1 };
                }
                else
                {
                    i = parts.Count;
                    parts.Add(new Part(x0, y0, x1, y1));
                }

                next[start] = i;
            }

            (open, next) = (next, open);
        }

        return parts;
    }

    /// <summary>True when a texel of the row is not all zero (light without alpha still adds to what is beneath).</summary>
    private static bool Shows(ReadOnlySpan<uint> texels) => texels.IndexOfAnyExcept(0u) >= 0;
}
