using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Skyhop.Desktop.Rendering;

/// <summary>
/// The parts of a picture that are worth drawing, as rectangles of its texels: the software rasteriser pays for
/// every blended pixel, a fully transparent one as much as any, so a picture that is mostly empty (a parallax layer,
/// a sun shine's corners) is drawn as these parts instead of one quad. Parts marked opaque cover what is beneath
/// and may be drawn without blending.
/// </summary>
/// <remarks>
/// A part is left out only when every texel its pixels can sample is transparent: the cell and a ring of one texel
/// around it (bilinear filtering reads the 2 x 2 texels about a pixel's point, and every pixel of a cell maps to a
/// point inside the cell). For the same reason a part is opaque only when its ring is opaque too. So the parts draw
/// the same pixels the whole quad draws.
/// </remarks>
public sealed class SpriteCover
{
    /// <summary>Side of the square cells a picture is judged in, in texels.</summary>
    public const int Cell = 16;

    /// <summary>Side of the grid's cells for turned drawing (a multiple of <see cref="Cell"/>): fewer quads, a little more fill.</summary>
    public const int GridCell = 32;

    /// <summary>Pictures with fewer texels than this are drawn whole: their empty cells would save little fill.</summary>
    public const int MinTexels = 256 * 256;

    private SpriteCover(Part[] parts, Part[] grid, int width, int height, int originX, int originY, int textureWidth, int textureHeight)
    {
        Parts = parts;
        GridParts = grid;
        Width = width;
        Height = height;
        OriginX = originX;
        OriginY = originY;
        TextureWidth = textureWidth;
        TextureHeight = textureHeight;
        long opaque = 0;
        foreach (var p in parts)
            if (p.Opaque) opaque += (long)(p.X1 - p.X0) * (p.Y1 - p.Y0);
        OpaqueFraction = (float)((double)opaque / ((long)width * height));
    }

    /// <summary>A rectangle of texels of the picture, x from the left, y from the top, ends exclusive.</summary>
    public readonly record struct Part(int X0, int Y0, int X1, int Y1, bool Opaque);

    /// <summary>The drawn cells merged into as few rectangles as they make: for upright drawing.</summary>
    public IReadOnlyList<Part> Parts { get; }

    /// <summary>The drawn cells of a coarser grid, meeting edge to edge: for turned drawing.</summary>
    public IReadOnlyList<Part> GridParts { get; }

    /// <summary>The picture's size in texels.</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>Where the picture's top-left texel is on its texture, and the texture's size (for texture coordinates).</summary>
    public int OriginX { get; }

    public int OriginY { get; }

    public int TextureWidth { get; }

    public int TextureHeight { get; }

    /// <summary>How much of the picture the opaque parts cover.</summary>
    public float OpaqueFraction { get; }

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
        // included) not transparent, and are all of them opaque.
        var rowTop = Math.Max(y - 1, minY);
        var rowBottom = Math.Min(y + height + 1, maxY);
        var any = new bool[(rowBottom - rowTop) * cols];
        var all = new bool[(rowBottom - rowTop) * cols];
        for (var r = rowTop; r < rowBottom; r++)
        {
            var line = texels.Slice(r * stride, stride);
            for (var c = 0; c < cols; c++)
            {
                var from = Math.Max(x + c * Cell - 1, minX);
                var to = Math.Min(x + Math.Min((c + 1) * Cell, width) + 1, maxX);
                Scan(line[from..to], out any[(r - rowTop) * cols + c], out all[(r - rowTop) * cols + c]);
            }
        }

        // Each cell: 0 empty, 1 to draw blended, 2 opaque.
        var kinds = new byte[rows * cols];
        for (var cy = 0; cy < rows; cy++)
        {
            var from = Math.Max(y + cy * Cell - 1, rowTop) - rowTop;
            var to = Math.Min(y + Math.Min((cy + 1) * Cell, height) + 1, rowBottom) - rowTop;
            for (var c = 0; c < cols; c++)
            {
                bool a = false, o = true;
                for (var r = from; r < to; r++)
                {
                    a |= any[r * cols + c];
                    o &= all[r * cols + c];
                }

                kinds[cy * cols + c] = (byte)(o ? 2 : a ? 1 : 0);
            }
        }

        var parts = Merge(kinds, cols, rows, width, height);
        if (parts.Count == 1 && parts[0] == new Part(0, 0, width, height, parts[0].Opaque)) return null;
        return new SpriteCover([.. parts], [.. Grid(kinds, cols, rows, width, height)], width, height, originX, originY, textureWidth, textureHeight);
    }

    /// <summary>
    /// The drawn cells on a regular grid of <see cref="GridCell"/>: every edge between two is the whole edge of both,
    /// so the cells meet without gaps or overlaps however the picture is turned (merged parts meet in T-junctions,
    /// exact only when the picture is upright).
    /// </summary>
    private static List<Part> Grid(byte[] kinds, int cols, int rows, int width, int height)
    {
        const int k = GridCell / Cell;
        var cells = new List<Part>();
        for (var gy = 0; gy * k < rows; gy++)
        {
            for (var gx = 0; gx * k < cols; gx++)
            {
                bool any = false, opaque = true;
                for (var cy = gy * k; cy < Math.Min((gy + 1) * k, rows); cy++)
                    for (var cx = gx * k; cx < Math.Min((gx + 1) * k, cols); cx++)
                    {
                        any |= kinds[cy * cols + cx] != 0;
                        opaque &= kinds[cy * cols + cx] == 2;
                    }

                if (any)
                    cells.Add(new Part(gx * GridCell, gy * GridCell, Math.Min((gx + 1) * GridCell, width), Math.Min((gy + 1) * GridCell, height), opaque));
            }
        }

        return cells;
    }

    /// <summary>Runs of like cells along each row, stacked into rectangles where rows below repeat them exactly.</summary>
    private static List<Part> Merge(byte[] kinds, int cols, int rows, int width, int height)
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
                var kind = kinds[cy * cols + c];
                var start = c;
                while (c < cols && kinds[cy * cols + c] == kind) c++;
                if (kind == 0) continue;
                var x0 = start * Cell;
                var x1 = Math.Min(c * Cell, width);
                if (open.TryGetValue(start, out var i) && parts[i].X1 == x1 && parts[i].Opaque == (kind == 2) && parts[i].Y1 == y0)
                {
                    parts[i] = parts[i] with { Y1 = y1 };
                }
                else
                {
                    i = parts.Count;
                    parts.Add(new Part(x0, y0, x1, y1, kind == 2));
                }

                next[start] = i;
            }

            (open, next) = (next, open);
        }

        return parts;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Scan(ReadOnlySpan<uint> texels, out bool any, out bool all)
    {
        uint or = 0;
        var and = 0xFF000000u;
        foreach (var t in texels)
        {
            or |= t;
            and &= t;
        }

        // A texel with light but no alpha still adds to what is beneath: only all-zero texels are empty.
        any = or != 0;
        all = (and & 0xFF000000u) == 0xFF000000u;
    }
}
