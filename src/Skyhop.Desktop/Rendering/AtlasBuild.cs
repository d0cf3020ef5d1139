using PTexture = Skyhop.Platform.Rendering.Texture;
using Sprite = Skyhop.Platform.Rendering.Sprite;

namespace Skyhop.Desktop.Rendering;

/// <summary>
/// Everything about building the atlas that needs no graphics card: which pictures go on pages and where, which
/// wait for their first draw, and the cache file holding these pages, opened and checked. Made on any thread (while
/// the window opens), then uploaded by <see cref="SpriteAtlas.Build(AtlasBuild, bool)"/> on the window's.
/// </summary>
internal sealed class AtlasBuild : IDisposable
{
    private AtlasBuild(int spriteCount, List<(Sprite? Sprite, AtlasExtra? Extra)> items, List<PTexture> large, Dictionary<string, List<Sprite>> sheets,
        IReadOnlyDictionary<Sprite, IReadOnlyList<string>> sheetsOf, AtlasPlan plan, string? artVersion, byte[]? key,
        AtlasCache.Entry entry, AtlasCache.Reader? reader)
    {
        SpriteCount = spriteCount;
        Items = items;
        Large = large;
        Sheets = sheets;
        _sheetsOf = sheetsOf;
        Plan = plan;
        ArtVersion = artVersion;
        Key = key;
        Entry = entry;
        Reader = reader;
    }

    /// <summary>How many sprites were asked for.</summary>
    public int SpriteCount { get; }

    /// <summary>The pictures on pages, in the plan's order: a sprite, or an extra picture (the glyphs).</summary>
    public List<(Sprite? Sprite, AtlasExtra? Extra)> Items { get; }

    /// <summary>Pictures too large for a page: each waits for its first draw, in a texture of its own.</summary>
    public List<PTexture> Large { get; }

    /// <summary>Sprites waiting for the first draw of any of them to go to the card together, by sheet.</summary>
    public Dictionary<string, List<Sprite>> Sheets { get; }

    public AtlasPlan Plan { get; }

    public string? ArtVersion { get; }

    /// <summary>The cache key of these pages, or null when they are not cached.</summary>
    public byte[]? Key { get; }

    public AtlasCache.Entry Entry { get; }

    /// <summary>The cached pages, whole and checked, ready to be read in order; null: they are painted.</summary>
    public AtlasCache.Reader? Reader { get; private set; }

    public IReadOnlyList<(int Width, int Height)> PageSizes => Plan.PageSizes;

    /// <summary>
    /// Plans the pages for <paramref name="sprites"/> and <paramref name="extras"/>; with a cache and an
    /// <paramref name="artVersion"/>, finds the pages painted before for the same art and checks them whole (a damaged
    /// file is left unread and the pages are painted).
    /// </summary>
    public static AtlasBuild Create(ArtSet art, IReadOnlyList<AtlasExtra> extras, AtlasCache? cache, string? artVersion)
    {
        var sprites = art.Sprites;
        var sheets = new Dictionary<string, List<Sprite>>(StringComparer.Ordinal);
        var sizes = new List<(int, int)>(sprites.Count + extras.Count);
        var items = new List<(Sprite? Sprite, AtlasExtra? Extra)>(sprites.Count + extras.Count);
        var large = new List<PTexture>();
        var seen = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var s in sprites)
        {
            if (!seen.Add(s) || s.Rect.Width <= 0 || s.Rect.Height <= 0) continue;
            if (AtlasPlan.IsLarge((s.Rect.Width, s.Rect.Height), SpriteAtlas.PageSize))
            {
                large.Add(s.Texture);
                continue;
            }

            if (art.Sheets.TryGetValue(s, out var onSheets) && onSheets.Count > 0)
            {
                foreach (var sheet in onSheets)
                {
                    if (!sheets.TryGetValue(sheet, out var members)) sheets[sheet] = members = [];
                    members.Add(s);
                }

                continue;
            }

            sizes.Add((s.Rect.Width, s.Rect.Height));
            items.Add((s, null));
        }

        foreach (var e in extras)
        {
            sizes.Add((e.Width, e.Height));
            items.Add((null, e));
        }

        var plan = AtlasPlan.Create(sizes, SpriteAtlas.PageSize, SpriteAtlas.Padding, i => items[i].Extra is not null);
        var key = cache is not null && artVersion is not null && plan.Pages.Count > 0 ? AtlasCache.Key(Identity(items, artVersion)) : null;
        var entry = key is null ? default : AtlasCache.Pages(key);
        var build = new AtlasBuild(sprites.Count, items, large, sheets, art.Sheets, plan, artVersion, key, entry, null);
        if (key is not null) build.Reader = cache!.TryOpenChecked(entry, key, build.PageSizes);
        return build;
    }

    /// <summary>Leaves the cache unread from here on (it failed while being read): the pages are painted.</summary>
    public void DropReader()
    {
        Reader?.Dispose();
        Reader = null;
    }

    public void Dispose() => DropReader();

    private readonly IReadOnlyDictionary<Sprite, IReadOnlyList<string>> _sheetsOf;

    /// <summary>Sheets whose kept pages were checked ahead (see <see cref="Warm"/>).</summary>
    public System.Collections.Concurrent.ConcurrentDictionary<string, bool> WarmedSheets { get; } = new(StringComparer.Ordinal);

    /// <summary>Large pictures checked ahead in the cache (see <see cref="Warm"/>), with whether they are opaque.</summary>
    public System.Collections.Concurrent.ConcurrentDictionary<PTexture, bool> Warmed { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Checks the kept pictures the first frame draws while the window opens, so their first draw reads them without
    /// summing: the large ones among <paramref name="sprites"/>, and the sheets they are on with the large pictures
    /// shown alongside them (a theme's background brings its layers and platforms). Any thread; a failure costs only
    /// the head start.
    /// </summary>
    public void Warm(Func<IReadOnlyList<Sprite>> sprites, AtlasCache? cache)
    {
        if (cache is null || ArtVersion is null) return;
        try
        {
            var large = new HashSet<PTexture>(Large, ReferenceEqualityComparer.Instance);
            var first = new List<Sprite>(sprites());
            foreach (var s in first.ToArray())
                foreach (var sheet in _sheetsOf.GetValueOrDefault(s) ?? [])
                    foreach (var (other, on) in _sheetsOf)
                        if (on.Contains(sheet) && large.Contains(other.Texture)) first.Add(other);
            foreach (var s in first)
            {
                if (!large.Remove(s.Texture)) continue;
                var (entry, key) = PictureEntry(ArtVersion, s.Texture);
                if (cache.CheckPicture(entry, key, s.Texture.Width, s.Texture.Height) is { } opaque) Warmed[s.Texture] = opaque;
            }

            foreach (var s in first)
            {
                if (_sheetsOf.GetValueOrDefault(s) is not [var sheet, ..] || WarmedSheets.ContainsKey(sheet) || !Sheets.TryGetValue(sheet, out var members)) continue;
                var (_, plan, entry, key) = SheetPlan(ArtVersion, sheet, members);
                using var reader = key is null ? null : cache.TryOpenChecked(entry, key, plan.PageSizes);
                if (reader is not null) WarmedSheets[sheet] = true;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The session failed to start (it says so itself), or the cache could not be read: drawn the usual way.
        }
    }

    /// <summary>How a sheet's sprites lie on its pages, and where the pages are kept in the cache (no key: not kept).</summary>
    public static (List<(Sprite? Sprite, AtlasExtra? Extra)> Items, AtlasPlan Plan, AtlasCache.Entry Entry, byte[]? Key) SheetPlan(string? artVersion, string name,
        IReadOnlyList<Sprite> members)
    {
        var items = new List<(Sprite? Sprite, AtlasExtra? Extra)>(members.Count);
        var sizes = new List<(int, int)>(members.Count);
        foreach (var m in members)
        {
            items.Add((m, null));
            sizes.Add((m.Rect.Width, m.Rect.Height));
        }

        var plan = AtlasPlan.Create(sizes, SpriteAtlas.PageSize, SpriteAtlas.Padding, _ => true);
        if (artVersion is null || plan.Pages.Count == 0) return (items, plan, default, null);
        var key = AtlasCache.Key(Identity(items, $"{artVersion}\nsheet {name}"));
        return (items, plan, AtlasCache.Picture(AtlasCache.Key(artVersion), key), key);
    }

    /// <summary>Where a large picture of this art is kept in the cache.</summary>
    public static (AtlasCache.Entry Entry, byte[] Key) PictureEntry(string artVersion, PTexture texture)
    {
        var key = AtlasCache.Key($"{artVersion}\npicture {texture.Name} {texture.Width}x{texture.Height}");
        return (AtlasCache.Picture(AtlasCache.Key(artVersion), key), key);
    }

    /// <summary>Everything about the packed pictures that decides the pages' pixels.</summary>
    private static string Identity(List<(Sprite? Sprite, AtlasExtra? Extra)> items, string artVersion)
    {
        var b = new System.Text.StringBuilder(artVersion).Append($"\npage {SpriteAtlas.PageSize} padding {SpriteAtlas.Padding}\n");
        foreach (var (s, e) in items)
        {
            if (s is not null) b.Append($"{s.Name} {s.Rect} of {s.Texture.Name} {s.Texture.Width}x{s.Texture.Height}\n");
            else b.Append($"extra {e!.Name} {e.Width}x{e.Height}\n");
        }

        return b.ToString();
    }
}
