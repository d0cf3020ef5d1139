namespace Skyhop.Desktop.Rendering;

/// <summary>
/// Which page every picture goes on. Large pictures (backgrounds) are packed on pages of their own and the small
/// ones (characters, platforms, pickups, UI, glyphs) together after them, so a frame draws from a background page
/// and one page of pieces instead of pieces scattered through the gaps between backgrounds.
/// </summary>
public sealed class AtlasPlan
{
    private AtlasPlan(AtlasSlot[] slots, List<PagePlan> pages)
    {
        Slots = slots;
        Pages = pages;
    }

    /// <summary>A page: its size and its white block.</summary>
    public readonly record struct PagePlan(int Width, int Height, AtlasSlot White);

    /// <summary>One slot per input picture, its page numbered across all pages; oversize pictures have page -1.</summary>
    public IReadOnlyList<AtlasSlot> Slots { get; }

    public IReadOnlyList<PagePlan> Pages { get; }

    /// <summary>Each page's size, in order.</summary>
    public IReadOnlyList<(int Width, int Height)> PageSizes => Pages.Select(p => (p.Width, p.Height)).ToList();

    /// <summary>A picture with a side longer than this is large.</summary>
    public static int LargeSide(int pageSize) => pageSize / 4;

    /// <summary>
    /// A picture covering more pixels than this is large too: it puts the backgrounds (540 x 960) on the background
    /// pages, so the pieces and glyphs share one page and a run's frame switches texture only once.
    /// </summary>
    public static long LargeArea(int pageSize) => (long)(pageSize / 8) * (pageSize / 8);

    public static bool IsLarge((int Width, int Height) size, int pageSize) =>
        Math.Max(size.Width, size.Height) > LargeSide(pageSize) || (long)size.Width * size.Height > LargeArea(pageSize);

    /// <param name="withPieces">Pictures kept with the small pieces whatever their size (the glyphs, drawn with the UI).</param>
    public static AtlasPlan Create(IReadOnlyList<(int Width, int Height)> sizes, int pageSize, int padding, Func<int, bool>? withPieces = null)
    {
        var large = new List<int>();
        var small = new List<int>();
        for (var i = 0; i < sizes.Count; i++)
            (IsLarge(sizes[i], pageSize) && withPieces?.Invoke(i) != true ? large : small).Add(i);

        var slots = new AtlasSlot[sizes.Count];
        var pages = new List<PagePlan>();
        foreach (var group in new[] { large, small })
        {
            if (group.Count == 0) continue;
            var groupSizes = new (int, int)[group.Count];
            for (var k = 0; k < group.Count; k++) groupSizes[k] = sizes[group[k]];
            var (packer, groupSlots) = Narrowest(groupSizes, pageSize, padding);
            var first = pages.Count;
            for (var p = 0; p < packer.PageCount; p++)
            {
                var white = packer.WhiteSlot(p) with { Page = first + p };
                pages.Add(new PagePlan(packer.UsedWidth(p), packer.UsedHeight(p), white));
            }

            for (var k = 0; k < group.Count; k++)
            {
                var s = groupSlots[k];
                slots[group[k]] = s.IsOversize ? s : s with { Page = first + s.Page };
            }
        }

        return new AtlasPlan(slots, pages);
    }

    /// <summary>
    /// The packing that holds these pictures on one page in the fewest pixels, trying page widths from the widest
    /// picture up (a page as wide as the widest picture, the glyphs, is often the tightest: the shelves fill whole);
    /// pictures that need several pages get full-size ones.
    /// </summary>
    private static (AtlasPacker Packer, AtlasSlot[] Slots) Narrowest((int Width, int Height)[] sizes, int pageSize, int padding)
    {
        var widest = AtlasPacker.WhiteSize;
        foreach (var (w, _) in sizes)
            if (w + 2 * padding <= pageSize) widest = Math.Max(widest, w + 2 * padding);
        var full = new AtlasPacker(pageSize, pageSize, padding);
        (AtlasPacker Packer, AtlasSlot[] Slots) best = (full, full.Pack(sizes));
        if (best.Packer.PageCount != 1) return best;
        var bestArea = (long)full.UsedWidth(0) * full.UsedHeight(0);
        for (var width = (widest + 3) & ~3; width < pageSize; width = width < 256 ? 256 : (width + 256) & ~255)
        {
            var packer = new AtlasPacker(width, pageSize, padding);
            var slots = packer.Pack(sizes);
            if (packer.PageCount != 1 || Array.Exists(slots, x => x.IsOversize)) continue;
            var area = (long)packer.UsedWidth(0) * packer.UsedHeight(0);
            if (area < bestArea) (best, bestArea) = ((packer, slots), area);
        }

        return best;
    }
}
