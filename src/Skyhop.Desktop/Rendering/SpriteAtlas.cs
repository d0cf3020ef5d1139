using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.Services;
using PTexture = Skyhop.Platform.Rendering.Texture;
using Sprite = Skyhop.Platform.Rendering.Sprite;

namespace Skyhop.Desktop.Rendering;

/// <summary>
/// Where a picture lives on the graphics card: its texture, its texture coordinates, and a white texel on the same
/// texture; <see cref="Opaque"/> when every pixel of it covers what is beneath (a background).
/// </summary>
public readonly record struct TexRegion(uint Texture, Vector2 UvMin, Vector2 UvMax, Vector2 WhiteUv, bool Opaque = false)
{
    public bool IsValid => Texture != 0;
}

/// <summary>A premultiplied RGBA picture that goes into the atlas besides the sprites (the font's glyphs), painted when the atlas asks.</summary>
public sealed record AtlasExtra(string Name, int Width, int Height, Func<byte[]> Paint);

/// <summary>
/// The sprites on the graphics card: the small pieces painted once at load time, packed into as few pages as fit,
/// with a white block on every page for flat shapes. Large pictures (the backgrounds, of which a run shows one)
/// and pictures the catalogue does not know (a downloaded image) are painted and uploaded on first use into a
/// texture of their own; large ones not drawn for a while give their memory back when another arrives.
/// </summary>
internal sealed class SpriteAtlas : IDisposable
{
    public const int PageSize = 4096;
    public const int Padding = 2;

    /// <summary>Rows painted and uploaded at a time: pages never exist whole in our memory, only on the card.</summary>
    public const int StripRows = 512;

    /// <summary>Large pictures kept on the card at once (the one shown, the one before it).</summary>
    public const int KeptLarge = 2;

    /// <summary>Sheets kept on the card at once (a theme's and the one before it, for the change between them).</summary>
    public const int KeptSheets = 2;

    private readonly Dictionary<Sprite, TexRegion> _sprites = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PTexture, Texture2D?> _loose = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PTexture, long> _largeLastUse = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<PTexture> _large = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<PTexture> _opaque = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, TexRegion> _extras = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _pages = [];
    private readonly Dictionary<Sprite, List<Sheet>> _sheetsOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sheet> _sheets = [];
    private readonly ILog _log;
    private TexRegion _white;
    private long _frame;

    private readonly AtlasCache? _cache;

    /// <summary>Large pictures checked ahead in the cache, and whether they are opaque (filled while the window opened).</summary>
    private System.Collections.Concurrent.ConcurrentDictionary<PTexture, bool> _warmed = new(ReferenceEqualityComparer.Instance);

    /// <summary>Sheets whose kept pages were checked ahead.</summary>
    private System.Collections.Concurrent.ConcurrentDictionary<string, bool> _warmedSheets = new(StringComparer.Ordinal);

    /// <summary>Where pictures and sheets loaded during play are read or painted before going to the card.</summary>
    private byte[] _pictureBuffer = [];
    private int _paintFailures;
    private string? _artVersion;

    public SpriteAtlas(ILog log, AtlasCache? cache = null)
    {
        _log = log;
        _cache = cache;
    }

    /// <summary>True when the last build read its pages from the cache instead of painting them.</summary>
    public bool LastBuildFromCache { get; private set; }

    public int PageCount => _pages.Count;

    /// <summary>Changes whenever a texture is made or unloaded: a texture's number may come back with another picture.</summary>
    public long Version { get; private set; }

    /// <summary>Pictures that got a texture of their own so far (and still have it).</summary>
    public int LooseTextureCount => _loose.Count;

    /// <summary>The names of the sheets on the card now.</summary>
    public IEnumerable<string> LoadedSheets => _sheets.Where(s => s.Pages.Count > 0).Select(s => s.Name);

    /// <summary>The white texel of the page of small pieces: flat shapes drawn where the UI is drawn.</summary>
    public TexRegion White => _white;

    /// <summary>Counts frames, so large pictures know when they were last drawn.</summary>
    public void BeginFrame() => _frame++;

    /// <summary>
    /// Paints and uploads <paramref name="sprites"/> and <paramref name="extras"/>, replacing whatever was loaded.
    /// With a cache and an <paramref name="artVersion"/> (what decides the pixels beyond the pictures' names and
    /// sizes), pages painted before for the same art are read back instead.
    /// </summary>
    public void Build(IReadOnlyList<Sprite> sprites, IReadOnlyList<AtlasExtra> extras, bool parallel, string? artVersion = null) =>
        Build(ArtSet.Of(sprites), extras, parallel, artVersion);

    /// <summary>As <see cref="Build(IReadOnlyList{Sprite}, IReadOnlyList{AtlasExtra}, bool, string?)"/>, the sprites on a sheet left for its first draw.</summary>
    public void Build(ArtSet art, IReadOnlyList<AtlasExtra> extras, bool parallel, string? artVersion = null)
    {
        using var build = Plan(art, extras, artVersion);
        Build(build, parallel);
    }

    /// <summary>The part of a build that needs no graphics card (see <see cref="AtlasBuild"/>): safe on any thread.</summary>
    public AtlasBuild Plan(IReadOnlyList<Sprite> sprites, IReadOnlyList<AtlasExtra> extras, string? artVersion) => Plan(ArtSet.Of(sprites), extras, artVersion);

    public AtlasBuild Plan(ArtSet art, IReadOnlyList<AtlasExtra> extras, string? artVersion) =>
        AtlasBuild.Create(art, extras, _cache, artVersion);

    /// <summary>Uploads a planned build, reading its pages from the cache or painting them, replacing whatever was loaded.</summary>
    public void Build(AtlasBuild build, bool parallel)
    {
        if (BuildPages(build, parallel)) return;
        // A cache file that failed while being read: everything painted afresh, and written anew.
        build.DropReader();
        BuildPages(build, parallel);
    }

    /// <summary>False when the cached pages could not be read after all (the caller builds again without them).</summary>
    private bool BuildPages(AtlasBuild build, bool parallel)
    {
        LastBuildFromCache = false;
        _paintFailures = 0;
        UnloadAll();
        foreach (var texture in build.Large) _large.Add(texture);
        _warmed = build.Warmed;
        _warmedSheets = build.WarmedSheets;
        var items = build.Items;
        var plan = build.Plan;
        var slots = plan.Slots;

        // A texture painted for several sprites is painted once, kept until the last of them is copied.
        var uses = new Dictionary<PTexture, int>(ReferenceEqualityComparer.Instance);
        foreach (var (s, _) in items)
            if (s is not null) uses[s.Texture] = uses.GetValueOrDefault(s.Texture) + 1;

        var pageSizes = build.PageSizes;
        var key = build.Key;
        _artVersion = build.ArtVersion;
        var reader = build.Reader;
        using var writer = key is not null && reader is null ? _cache!.Create(build.Entry, key, pageSizes) : null;
        var buffer = Array.Empty<byte>();
        for (var page = 0; page < plan.Pages.Count; page++)
        {
            var (pageW, pageH, white) = plan.Pages[page];
            var onPage = OnPage(page, slots);
            var tex = CreatePage(pageW, pageH, $"atlas page {page}");
            if (tex.Id != 0) FillPage(tex, plan.Pages[page], onPage, items, slots, uses, reader, writer, parallel, ref buffer);
            if (reader is not null && !reader.EndPage(page))
            {
                _log.Info($"art cache in {_cache!.Folder} is damaged; painting the art afresh");
                Raylib.UnloadTexture(tex);
                UnloadAll();
                return false;
            }

            writer?.EndPage(page);

            _pages.Add(tex);
            var whiteUv = Center(white, pageW, pageH);
            // Shapes use the last page's white block: that is the page of the small pieces and the glyphs.
            if (page == plan.Pages.Count - 1) _white = new TexRegion(tex.Id, whiteUv, whiteUv, whiteUv);
            Register(tex, plan.Pages[page], onPage, items, slots, _sprites);
        }

        foreach (var (name, members) in build.Sheets)
        {
            var sheet = new Sheet(name, members);
            _sheets.Add(sheet);
            foreach (var m in members)
            {
                if (!_sheetsOf.TryGetValue(m, out var of)) _sheetsOf[m] = of = [];
                of.Add(sheet);
            }
        }

        if (_pages.Count == 0)
        {
            // Nothing to pack still leaves a white texel for shapes.
            var pixels = new byte[4 * 4 * 4];
            pixels.AsSpan().Fill(255);
            var tex = Upload(pixels, 4, 4, "white");
            _pages.Add(tex);
            var uv = new Vector2(0.5f, 0.5f);
            _white = new TexRegion(tex.Id, uv, uv, uv);
        }

        // Pictures too big for a page get their own texture now rather than at first draw.
        for (var i = 0; i < items.Count; i++)
        {
            if (!slots[i].IsOversize) continue;
            if (items[i].Sprite is { } s) _ = Lookup(s);
            else _log.Warn($"{items[i].Extra!.Name} is larger than an atlas page; it is not drawn");
        }

        foreach (var (s, _) in items) s?.Texture.ReleasePixels();
        // A recipe that failed is not remembered as a blank: it is tried, and reported, again at the next start.
        if (_paintFailures == 0) writer?.Commit();
        LastBuildFromCache = reader is not null;
        return true;
    }

    private static List<int> OnPage(int page, IReadOnlyList<AtlasSlot> slots)
    {
        var onPage = new List<int>();
        for (var i = 0; i < slots.Count; i++)
            if (slots[i].Page == page) onPage.Add(i);
        return onPage;
    }

    /// <summary>Fills a page on the card strip by strip: read from the cache, or painted (and written to the cache).</summary>
    private void FillPage(Texture2D tex, AtlasPlan.PagePlan page, List<int> onPage, List<(Sprite? Sprite, AtlasExtra? Extra)> items, IReadOnlyList<AtlasSlot> slots,
        Dictionary<PTexture, int> uses, AtlasCache.Reader? reader, AtlasCache.Writer? writer, bool parallel, ref byte[] buffer)
    {
        var (pageW, pageH, white) = page;
        foreach (var (top, bottom, members) in Strips(onPage, slots, white, pageH))
        {
            var rows = bottom - top;
            if (buffer.Length < pageW * rows * 4) buffer = new byte[pageW * Math.Max(rows, Math.Min(StripRows, pageH)) * 4];
            var strip = buffer.AsMemory(0, pageW * rows * 4);
            if (reader is not null)
            {
                reader.Read(strip.Span);
            }
            else
            {
                strip.Span.Clear();
                if (white.Y - Padding >= top && white.Y + white.Height + Padding <= bottom)
                    AtlasPixels.FillWhite(strip.Span, pageW, white.X, white.Y - top, AtlasPacker.WhiteSize, Padding);
                PaintStrip(members, items, slots, strip, pageW, rows, top, uses, parallel);
                writer?.Write(strip.Span);
            }

            UploadRows(tex, strip.Span, top, rows);
        }
    }

    /// <summary>Notes where on the page each of its pictures is.</summary>
    private void Register(Texture2D tex, AtlasPlan.PagePlan page, List<int> onPage, List<(Sprite? Sprite, AtlasExtra? Extra)> items, IReadOnlyList<AtlasSlot> slots,
        Dictionary<Sprite, TexRegion> into)
    {
        var (pageW, pageH, white) = page;
        var whiteUv = Center(white, pageW, pageH);
        foreach (var i in onPage)
        {
            var region = new TexRegion(tex.Id, new Vector2((float)slots[i].X / pageW, (float)slots[i].Y / pageH),
                new Vector2((float)(slots[i].X + slots[i].Width) / pageW, (float)(slots[i].Y + slots[i].Height) / pageH), whiteUv);
            if (items[i].Sprite is { } s) into[s] = region;
            else _extras[items[i].Extra!.Name] = region;
        }
    }

    /// <summary>
    /// The page cut into bands of whole shelves (cells on a shelf share their top), each at most
    /// <see cref="StripRows"/> high unless one shelf is taller; together they cover the page's rows.
    /// </summary>
    private static List<(int Top, int Bottom, List<int> Members)> Strips(List<int> onPage, IReadOnlyList<AtlasSlot> slots, AtlasSlot white, int pageH)
    {
        var byTop = new SortedDictionary<int, List<int>>();
        foreach (var i in onPage)
        {
            var top = slots[i].Y - Padding;
            if (!byTop.TryGetValue(top, out var list)) byTop[top] = list = [];
            list.Add(i);
        }

        var strips = new List<(int, int, List<int>)>();
        var start = 0;
        var members = new List<int>();
        var bottom = white.Y + white.Height + Padding;
        foreach (var (top, shelf) in byTop)
        {
            var shelfBottom = bottom;
            foreach (var i in shelf) shelfBottom = Math.Max(shelfBottom, slots[i].Y + slots[i].Height + Padding);
            if (members.Count > 0 && top >= bottom && shelfBottom - start > StripRows)
            {
                strips.Add((start, top, members));
                start = top;
                members = [];
            }

            members.AddRange(shelf);
            bottom = Math.Max(bottom, shelfBottom);
        }

        strips.Add((start, Math.Max(pageH, start), members));
        return strips;
    }

    private void PaintStrip(List<int> members, List<(Sprite? Sprite, AtlasExtra? Extra)> items, IReadOnlyList<AtlasSlot> slots,
        Memory<byte> strip, int pageW, int rows, int top, Dictionary<PTexture, int> uses, bool parallel)
    {
        // Sprites sharing a texture are copied by one worker, so each texture is painted once.
        var groups = members.GroupBy(i => (object?)items[i].Sprite?.Texture ?? items[i].Extra!).Select(g => g.ToArray()).ToArray();
        var copy = (int[] group) =>
        {
            foreach (var i in group) PaintItem(items[i], slots[i], strip, pageW, rows, top, uses);
        };
        if (parallel) Parallel.ForEach(groups, copy);
        else foreach (var g in groups) copy(g);
    }

    private unsafe void PaintItem((Sprite? Sprite, AtlasExtra? Extra) item, AtlasSlot slot, Memory<byte> stripMemory, int pageW, int rows, int top, Dictionary<PTexture, int> uses)
    {
        var strip = stripMemory.Span;
        var y = slot.Y - top;
        if (item.Extra is { } e)
        {
            AtlasPixels.Blit(strip, pageW, rows, e.Paint(), e.Width, new RectInt(0, 0, e.Width, e.Height), slot.X, y, Padding);
            return;
        }

        var s = item.Sprite!;
        var whole = s.Rect.X == 0 && s.Rect.Y == 0 && s.Rect.Width == s.Texture.Width && s.Rect.Height == s.Texture.Height;
        try
        {
            var painted = false;
            if (whole && uses[s.Texture] == 1)
            {
                // Painted where it lives on the page: no picture of its own to copy and throw away.
                fixed (byte* origin = strip)
                    painted = s.Texture.TryPaintInto((nint)(origin + ((long)y * pageW + slot.X) * 4), pageW * 4);
                if (painted) AtlasPixels.Extrude(strip, pageW, rows, slot.X, y, slot.Width, slot.Height, Padding);
            }

            if (!painted)
            {
                var pixels = s.Texture.GetPixels();
                var rect = ClampRect(s.Rect, s.Texture.Width, s.Texture.Height);
                if (rect.Width != slot.Width || rect.Height != slot.Height)
                    throw new InvalidOperationException($"its rectangle {s.Rect} lies outside its {s.Texture.Width}x{s.Texture.Height} picture");
                AtlasPixels.Blit(strip, pageW, rows, pixels, s.Texture.Width, rect, slot.X, y, Padding);
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A broken recipe costs its own sprite (left transparent), never the rest of the art.
            AtlasPixels.ClearCell(strip, pageW, slot.X, y, slot.Width, slot.Height, Padding);
            Interlocked.Increment(ref _paintFailures);
            lock (_log) _log.Warn($"sprite {s.Name} could not be painted: {ex.Message}");
        }
        finally
        {
            bool last;
            lock (uses) last = --uses[s.Texture] == 0;
            if (last) s.Texture.ReleasePixels();
        }
    }

    /// <summary>The texture and coordinates of a sprite; invalid when its picture could not be made.</summary>
    public TexRegion Lookup(Sprite sprite)
    {
        if (_sheetsOf.TryGetValue(sprite, out var sheets)) return OnSheet(sprite, sheets);

        var large = _large.Contains(sprite.Texture);
        if (large) _largeLastUse[sprite.Texture] = _frame;
        if (_sprites.TryGetValue(sprite, out var r)) return r;
        if (large) EvictLarge();
        r = LoadLoose(sprite);
        _sprites[sprite] = r;
        return r;
    }

    /// <summary>Sprites that go to the card together at the first draw of any of them (a theme's platforms).</summary>
    private sealed class Sheet(string name, List<Sprite> members)
    {
        public string Name => name;

        public List<Sprite> Members => members;

        public List<Texture2D> Pages { get; } = [];

        /// <summary>Where its sprites are while it is on the card.</summary>
        public Dictionary<Sprite, TexRegion> Regions { get; } = new(ReferenceEqualityComparer.Instance);

        /// <summary>Its pages could not be made on the card: its sprites are not drawn, and it is not tried every frame.</summary>
        public bool Failed { get; set; }

        public long LastUse { get; set; }
    }

    /// <summary>
    /// A sprite drawn from a sheet: from the one of its sheets on the card that was drawn from last, else its
    /// first sheet that can be put on the card is.
    /// </summary>
    private TexRegion OnSheet(Sprite sprite, List<Sheet> sheets)
    {
        Sheet? from = null;
        foreach (var s in sheets)
            if (s.Pages.Count > 0 && (from is null || s.LastUse > from.LastUse)) from = s;
        if (from is null)
        {
            foreach (var s in sheets)
            {
                if (s.Failed) continue;
                LoadSheet(s);
                if (s.Pages.Count == 0) continue;
                from = s;
                break;
            }

            if (from is null) return default;
        }

        from.LastUse = _frame;
        return from.Regions.GetValueOrDefault(sprite);
    }

    /// <summary>
    /// Puts a sheet on the card, its pages read from the cache when this art painted them before, else painted
    /// (and kept in the cache); makes room first (<see cref="KeptSheets"/>).
    /// </summary>
    private void LoadSheet(Sheet sheet)
    {
        EvictSheets();
        var (items, plan, entry, key) = AtlasBuild.SheetPlan(_cache is null ? null : _artVersion, sheet.Name, sheet.Members);
        var pageSizes = plan.PageSizes;
        var checkedAhead = _warmedSheets.ContainsKey(sheet.Name);
        using (var reader = key is null ? null : checkedAhead ? _cache!.TryOpen(entry, key, pageSizes) : _cache!.TryOpenChecked(entry, key, pageSizes))
        {
            if (reader is not null)
            {
                if (checkedAhead) reader.Trust();
                if (FillSheet(sheet, items, plan, reader, null)) return;
                _log.Info($"art cache of sheet {sheet.Name} could not be read; painting it afresh");
                UnloadSheet(sheet);
            }
        }

        using var writer = key is null ? null : _cache!.Create(entry, key, pageSizes);
        _paintFailures = 0;
        FillSheet(sheet, items, plan, null, writer);
        foreach (var m in sheet.Members) m.Texture.ReleasePixels();
        if (_paintFailures == 0) writer?.Commit();
    }

    /// <summary>Makes and fills the sheet's pages; false when the cache failed while being read.</summary>
    private bool FillSheet(Sheet sheet, List<(Sprite? Sprite, AtlasExtra? Extra)> items, AtlasPlan plan, AtlasCache.Reader? reader, AtlasCache.Writer? writer)
    {
        var uses = new Dictionary<PTexture, int>(ReferenceEqualityComparer.Instance);
        foreach (var m in sheet.Members) uses[m.Texture] = uses.GetValueOrDefault(m.Texture) + 1;
        for (var page = 0; page < plan.Pages.Count; page++)
        {
            var pagePlan = plan.Pages[page];
            var onPage = OnPage(page, plan.Slots);
            var tex = CreatePage(pagePlan.Width, pagePlan.Height, $"sheet {sheet.Name} page {page}");
            if (tex.Id == 0)
            {
                // No room on the card: its sprites stay undrawn rather than the game stopping.
                UnloadSheet(sheet);
                sheet.Failed = true;
                return true;
            }

            sheet.Pages.Add(tex);
            FillPage(tex, pagePlan, onPage, items, plan.Slots, uses, reader, writer, parallel: false, ref _pictureBuffer);
            if (reader is not null && !reader.EndPage(page)) return false;
            writer?.EndPage(page);
            Register(tex, pagePlan, onPage, items, plan.Slots, sheet.Regions);
        }

        return true;
    }

    private void UnloadSheet(Sheet sheet)
    {
        // A texture's id may be given again to a new one: a picture kept of this one must not pass for it.
        if (sheet.Pages.Count > 0) Version++;
        foreach (var p in sheet.Pages)
            if (p.Id != 0) Raylib.UnloadTexture(p);
        sheet.Pages.Clear();
        sheet.Regions.Clear();
    }

    /// <summary>Unloads the sheets drawn longest ago (not this frame or the last) beyond those kept.</summary>
    private void EvictSheets()
    {
        while (true)
        {
            var resident = 0;
            Sheet? oldest = null;
            foreach (var sheet in _sheets)
            {
                if (sheet.Pages.Count == 0) continue;
                resident++;
                if (sheet.LastUse < _frame - 1 && (oldest is null || sheet.LastUse < oldest.LastUse)) oldest = sheet;
            }

            if (resident < KeptSheets || oldest is null) return;
            UnloadSheet(oldest);
        }
    }

    /// <summary>Unloads the large pictures drawn longest ago (not this frame or the last) beyond those kept.</summary>
    private void EvictLarge()
    {
        while (true)
        {
            var resident = 0;
            PTexture? oldest = null;
            foreach (var (texture, gpu) in _loose)
            {
                if (gpu is null || !_large.Contains(texture)) continue;
                resident++;
                var used = _largeLastUse.GetValueOrDefault(texture);
                if (used < _frame - 1 && (oldest is null || used < _largeLastUse.GetValueOrDefault(oldest))) oldest = texture;
            }

            if (resident < KeptLarge || oldest is null) return;
            var id = _loose[oldest]!.Value.Id;
            Raylib.UnloadTexture(_loose[oldest]!.Value);
            Version++;
            _loose.Remove(oldest);
            _opaque.Remove(oldest);
            List<Sprite>? gone = null;
            foreach (var (s, region) in _sprites)
                if (region.Texture == id) (gone ??= []).Add(s);
            if (gone is not null)
                foreach (var s in gone) _sprites.Remove(s);
        }
    }

    /// <summary>Pixel size of the texture behind a region (a page or a picture of its own).</summary>
    public (int Width, int Height) SizeOf(TexRegion region)
    {
        foreach (var p in _pages)
            if (p.Id == region.Texture) return (p.Width, p.Height);
        foreach (var sheet in _sheets)
            foreach (var p in sheet.Pages)
                if (p.Id == region.Texture) return (p.Width, p.Height);
        foreach (var t in _loose.Values)
            if (t is { } g && g.Id == region.Texture) return (g.Width, g.Height);
        return (0, 0);
    }

    public TexRegion Extra(string name) => _extras.TryGetValue(name, out var r) ? r : default;

    public void Dispose() => UnloadAll();

    private TexRegion LoadLoose(Sprite sprite)
    {
        var texture = sprite.Texture;
        if (!_loose.TryGetValue(texture, out var gpu))
        {
            gpu = null;
            try
            {
                var large = _large.Contains(texture);
                if (large && LargeFromCache(texture) is { } kept)
                {
                    gpu = kept.Texture;
                    if (kept.Opaque) _opaque.Add(texture);
                }
                else
                {
                    ReadOnlySpan<byte> pixels = large ? PaintLarge(texture) : texture.GetPixels();
                    var t = Upload(pixels, texture.Width, texture.Height, texture.Name);
                    if (t.Id != 0) gpu = t;
                    if (AtlasPixels.IsOpaque(pixels)) _opaque.Add(texture);
                    // A painted picture lives on the card now; it is painted again if it ever comes back.
                    if (large) texture.ReleasePixels();
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _log.Warn($"picture {texture.Name} could not be made: {e.Message}");
            }

            _loose[texture] = gpu;
        }

        if (gpu is not { } g) return default;
        var rect = ClampRect(sprite.Rect, texture.Width, texture.Height);
        return new TexRegion(g.Id,
            new Vector2((float)rect.X / g.Width, (float)rect.Y / g.Height),
            new Vector2((float)(rect.X + rect.Width) / g.Width, (float)(rect.Y + rect.Height) / g.Height),
            _white.WhiteUv, _opaque.Contains(texture));
    }

    /// <summary>
    /// A large picture this art painted before, read back from the cache strip by strip into a small buffer (a
    /// background is 2 MB; nothing of its size stays behind in our memory once it is on the card); null when there
    /// is none, or it is damaged. Checked ahead (<see cref="AtlasBuild.Warm"/>), it is read without summing.
    /// </summary>
    private (Texture2D Texture, bool Opaque)? LargeFromCache(PTexture texture)
    {
        if (_cache is null || _artVersion is null) return null;
        var (entry, key) = AtlasBuild.PictureEntry(_artVersion, texture);
        using var reader = _cache.TryOpen(entry, key, [(texture.Width, texture.Height)]);
        if (reader is null) return null;
        var checkedAhead = _warmed.TryRemove(texture, out var opaque);
        if (checkedAhead) reader.Trust();
        var tex = CreatePage(texture.Width, texture.Height, texture.Name);
        if (tex.Id == 0) return null;
        var rowBytes = texture.Width * 4;
        var rows = Math.Max(1, PictureStripBytes / rowBytes);
        if (_pictureBuffer.Length < rows * rowBytes) _pictureBuffer = GC.AllocateUninitializedArray<byte>(rows * rowBytes);
        var allOpaque = true;
        for (var top = 0; top < texture.Height; top += rows)
        {
            var n = Math.Min(rows, texture.Height - top);
            var strip = _pictureBuffer.AsSpan(0, n * rowBytes);
            reader.Read(strip);
            if (!checkedAhead) allOpaque = allOpaque && AtlasPixels.IsOpaque(strip);
            UploadRows(tex, strip, top, n);
        }

        if (reader.EndPage(0)) return (tex, checkedAhead ? opaque : allOpaque);
        _log.Info($"art cache of {texture.Name} is damaged; painting it afresh");
        Raylib.UnloadTexture(tex);
        Version++;
        return null;
    }

    /// <summary>Rows of a large picture read from the cache at a time.</summary>
    private const int PictureStripBytes = 256 * 1024;

    /// <summary>Paints a large picture and keeps it in the cache for the next time.</summary>
    private byte[] PaintLarge(PTexture texture)
    {
        var pixels = texture.GetPixels();
        if (_cache is null || _artVersion is null) return pixels;
        var (entry, key) = AtlasBuild.PictureEntry(_artVersion, texture);
        _cache.WritePicture(entry, key, texture.Width, texture.Height, pixels);
        return pixels;
    }

    private static RectInt ClampRect(RectInt r, int w, int h)
    {
        var x = Math.Clamp(r.X, 0, w);
        var y = Math.Clamp(r.Y, 0, h);
        return new RectInt(x, y, Math.Clamp(r.Width, 0, w - x), Math.Clamp(r.Height, 0, h - y));
    }

    private static Vector2 Center(AtlasSlot s, int w, int h) =>
        new((s.X + s.Width * 0.5f) / w, (s.Y + s.Height * 0.5f) / h);

    /// <summary>An empty page on the card, filled strip by strip.</summary>
    private unsafe Texture2D CreatePage(int width, int height, string what)
    {
        Version++;
        var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (id == 0)
        {
            _log.Warn($"{what} ({width}x{height}) could not be made on the graphics card");
            return tex;
        }

        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private static unsafe void UploadRows(Texture2D page, ReadOnlySpan<byte> rows, int top, int count)
    {
        fixed (byte* p = rows) Rlgl.UpdateTexture(page.Id, 0, top, page.Width, count, PixelFormat.UncompressedR8G8B8A8, p);
    }

    private unsafe Texture2D Upload(ReadOnlySpan<byte> pixels, int width, int height, string what)
    {
        Version++;
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            // The image only borrows the pinned bytes: it is never unloaded.
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }

        if (tex.Id == 0)
        {
            _log.Warn($"{what} ({width}x{height}) could not be uploaded to the graphics card");
            return tex;
        }

        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private void UnloadAll()
    {
        Version++;
        foreach (var p in _pages)
            if (p.Id != 0) Raylib.UnloadTexture(p);
        foreach (var t in _loose.Values)
            if (t is { } g) Raylib.UnloadTexture(g);
        foreach (var sheet in _sheets) UnloadSheet(sheet);
        _sheets.Clear();
        _sheetsOf.Clear();
        _pages.Clear();
        _loose.Clear();
        _large.Clear();
        _largeLastUse.Clear();
        _opaque.Clear();
        _sprites.Clear();
        _extras.Clear();
        _white = default;
    }
}
