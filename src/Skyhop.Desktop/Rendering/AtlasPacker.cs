namespace Skyhop.Desktop.Rendering;

/// <summary>Where one picture landed: its page and the top-left corner of its pixels (inside the padding).</summary>
public readonly record struct AtlasSlot(int Page, int X, int Y, int Width, int Height)
{
    /// <summary>No page can hold it; it gets a texture of its own.</summary>
    public bool IsOversize => Page < 0;
}

/// <summary>
/// A shelf packer for atlas pages. Pictures go in tallest first; each page starts with a small white block
/// for flat shapes, so shapes never need a texture switch. Pure arithmetic, no pixels.
/// </summary>
public sealed class AtlasPacker
{
    /// <summary>Side of the white block at the top-left of every page.</summary>
    public const int WhiteSize = 4;

    private readonly List<PageState> _pages = [];

    public AtlasPacker(int pageWidth, int pageHeight, int padding)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pageWidth, WhiteSize + 2 * padding);
        ArgumentOutOfRangeException.ThrowIfLessThan(pageHeight, WhiteSize + 2 * padding);
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        PageWidth = pageWidth;
        PageHeight = pageHeight;
        Padding = padding;
    }

    public int PageWidth { get; }

    public int PageHeight { get; }

    public int Padding { get; }

    public int PageCount => _pages.Count;

    /// <summary>The white block of a page.</summary>
    public AtlasSlot WhiteSlot(int page) => new(page, Padding, Padding, WhiteSize, WhiteSize);

    /// <summary>Height actually used on a page (rounded up to a multiple of 4), so a page costs only what it holds.</summary>
    public int UsedHeight(int page) => RoundUp(_pages[page].UsedHeight, PageHeight);

    /// <summary>Width actually used on a page, rounded up to a multiple of 4.</summary>
    public int UsedWidth(int page) => RoundUp(_pages[page].UsedWidth, PageWidth);

    // Textures need not be powers of two when they have no mipmaps and clamp at their edges.
    private static int RoundUp(int used, int max) => Math.Min((used + 3) & ~3, max);

    /// <summary>Packs pictures of the given sizes; the result has one slot per input, in input order.</summary>
    public AtlasSlot[] Pack(IReadOnlyList<(int Width, int Height)> sizes)
    {
        var order = new int[sizes.Count];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        // Tallest first fills shelves tightly; ties by width then input order keep the layout stable.
        Array.Sort(order, (a, b) =>
        {
            var c = sizes[b].Height.CompareTo(sizes[a].Height);
            if (c != 0) return c;
            c = sizes[b].Width.CompareTo(sizes[a].Width);
            return c != 0 ? c : a.CompareTo(b);
        });

        var slots = new AtlasSlot[sizes.Count];
        foreach (var i in order) slots[i] = Place(sizes[i].Width, sizes[i].Height);
        return slots;
    }

    private AtlasSlot Place(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"cannot pack an empty picture ({width}x{height})");
        var cellW = width + 2 * Padding;
        var cellH = height + 2 * Padding;
        if (cellW > PageWidth || cellH > PageHeight) return new AtlasSlot(-1, 0, 0, width, height);

        for (var p = 0; p < _pages.Count; p++)
            if (_pages[p].TryPlace(cellW, cellH, PageWidth, PageHeight, out var x, out var y))
                return new AtlasSlot(p, x + Padding, y + Padding, width, height);

        var page = new PageState();
        // The white block opens the first shelf of every page.
        page.TryPlace(WhiteSize + 2 * Padding, WhiteSize + 2 * Padding, PageWidth, PageHeight, out _, out _);
        _pages.Add(page);
        if (!page.TryPlace(cellW, cellH, PageWidth, PageHeight, out var nx, out var ny))
            throw new InvalidOperationException("a fresh page could not hold a picture that fits a page");
        return new AtlasSlot(_pages.Count - 1, nx + Padding, ny + Padding, width, height);
    }

    private sealed class PageState
    {
        private readonly List<(int Y, int Height, int UsedWidth)> _shelves = [];

        public int UsedHeight { get; private set; }

        public int UsedWidth { get; private set; }

        public bool TryPlace(int w, int h, int pageW, int pageH, out int x, out int y)
        {
            for (var s = 0; s < _shelves.Count; s++)
            {
                var shelf = _shelves[s];
                if (shelf.Height < h || shelf.UsedWidth + w > pageW) continue;
                x = shelf.UsedWidth;
                y = shelf.Y;
                _shelves[s] = shelf with { UsedWidth = shelf.UsedWidth + w };
                UsedWidth = Math.Max(UsedWidth, shelf.UsedWidth + w);
                return true;
            }

            if (UsedHeight + h > pageH)
            {
                x = y = 0;
                return false;
            }

            x = 0;
            y = UsedHeight;
            _shelves.Add((UsedHeight, h, w));
            UsedHeight += h;
            UsedWidth = Math.Max(UsedWidth, w);
            return true;
        }
    }
}
