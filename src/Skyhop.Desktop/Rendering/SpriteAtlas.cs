using System.Numerics;
using System.Runtime;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.Services;
using PTexture = Skyhop.Platform.Rendering.Texture;
using Sprite = Skyhop.Platform.Rendering.Sprite;

namespace Skyhop.Desktop.Rendering;

/// <summary>Where a picture lives on the graphics card: its texture, its texture coordinates, and a white texel on the same texture.</summary>
public readonly record struct TexRegion(uint Texture, Vector2 UvMin, Vector2 UvMax, Vector2 WhiteUv)
{
    public bool IsValid => Texture != 0;
}

/// <summary>A premultiplied RGBA picture that goes into the atlas besides the sprites (the font's glyphs).</summary>
public sealed record AtlasExtra(string Name, int Width, int Height, byte[] Pixels);

/// <summary>
/// The sprites on the graphics card: painted once at load time, packed into as few pages as fit, with a white
/// block on every page for flat shapes. Pictures the catalogue does not know (a downloaded image) are uploaded on
/// first use into a texture of their own.
/// </summary>
internal sealed class SpriteAtlas : IDisposable
{
    public const int PageSize = 4096;
    public const int Padding = 2;

    private readonly Dictionary<Sprite, TexRegion> _sprites = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PTexture, Texture2D?> _loose = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, TexRegion> _extras = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _pages = [];
    private readonly ILog _log;
    private TexRegion _white;

    public SpriteAtlas(ILog log) => _log = log;

    public int PageCount => _pages.Count;

    /// <summary>Pictures that got a texture of their own so far.</summary>
    public int LooseTextureCount => _loose.Count;

    /// <summary>The white texel of the page of small pieces: flat shapes drawn where the UI is drawn.</summary>
    public TexRegion White => _white;

    /// <summary>Paints and uploads <paramref name="sprites"/> and <paramref name="extras"/>, replacing whatever was loaded.</summary>
    public void Build(IReadOnlyList<Sprite> sprites, IReadOnlyList<AtlasExtra> extras, bool parallel)
    {
        BuildPages(sprites, extras, parallel);
        // Painting leaves hundreds of megabytes of large garbage, managed and native; hand it back once, at load time.
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        if (OperatingSystem.IsLinux())
        {
            try
            {
                _ = MallocTrim(0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Not glibc: the memory is returned when the allocator sees fit.
            }
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    private void BuildPages(IReadOnlyList<Sprite> sprites, IReadOnlyList<AtlasExtra> extras, bool parallel)
    {
        UnloadAll();
        var sizes = new List<(int, int)>(sprites.Count + extras.Count);
        var items = new List<(Sprite? Sprite, AtlasExtra? Extra)>(sprites.Count + extras.Count);
        var seen = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var s in sprites)
        {
            if (!seen.Add(s) || s.Rect.Width <= 0 || s.Rect.Height <= 0) continue;
            sizes.Add((s.Rect.Width, s.Rect.Height));
            items.Add((s, null));
        }

        foreach (var e in extras)
        {
            sizes.Add((e.Width, e.Height));
            items.Add((null, e));
        }

        var plan = AtlasPlan.Create(sizes, PageSize, Padding, i => items[i].Extra is not null);
        var slots = plan.Slots;

        // A texture painted for several sprites is released after the last of them is copied.
        var uses = new Dictionary<PTexture, int>(ReferenceEqualityComparer.Instance);
        foreach (var (s, _) in items)
            if (s is not null) uses[s.Texture] = uses.GetValueOrDefault(s.Texture) + 1;

        // One buffer for every page: pages are big, and each is uploaded before the next is laid out.
        var largest = 0;
        foreach (var p in plan.Pages) largest = Math.Max(largest, p.Width * p.Height * 4);
        var buffer = new byte[largest];
        for (var page = 0; page < plan.Pages.Count; page++)
        {
            var (pageW, pageH, white) = plan.Pages[page];
            var pixels = buffer.AsMemory(0, pageW * pageH * 4);
            pixels.Span.Clear();
            AtlasPixels.FillWhite(pixels.Span, pageW, white.X, white.Y, AtlasPacker.WhiteSize, Padding);
            var onPage = new List<int>();
            for (var i = 0; i < items.Count; i++)
                if (slots[i].Page == page) onPage.Add(i);

            // Sprites sharing a texture are copied by one worker, so each texture is painted once.
            var groups = onPage.GroupBy(i => (object?)items[i].Sprite?.Texture ?? items[i].Extra!).Select(g => g.ToArray()).ToArray();
            var copy = (int[] group) =>
            {
                foreach (var i in group) CopyItem(items[i], slots[i], pixels, pageW, pageH, uses);
            };
            if (parallel) Parallel.ForEach(groups, copy);
            else foreach (var g in groups) copy(g);

            var tex = Upload(pixels.Span, pageW, pageH, $"atlas page {page}");
            _pages.Add(tex);
            var whiteUv = Center(white, pageW, pageH);
            // Shapes use the last page's white block: that is the page of the small pieces and the glyphs.
            if (page == plan.Pages.Count - 1) _white = new TexRegion(tex.Id, whiteUv, whiteUv, whiteUv);
            foreach (var i in onPage)
            {
                var region = new TexRegion(tex.Id, new Vector2((float)slots[i].X / pageW, (float)slots[i].Y / pageH),
                    new Vector2((float)(slots[i].X + slots[i].Width) / pageW, (float)(slots[i].Y + slots[i].Height) / pageH), whiteUv);
                if (items[i].Sprite is { } s) _sprites[s] = region;
                else _extras[items[i].Extra!.Name] = region;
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
    }

    /// <summary>The texture and coordinates of a sprite; invalid when its picture could not be made.</summary>
    public TexRegion Lookup(Sprite sprite)
    {
        if (_sprites.TryGetValue(sprite, out var r)) return r;
        r = LoadLoose(sprite);
        _sprites[sprite] = r;
        return r;
    }

    /// <summary>Pixel size of the texture behind a region (a page or a picture of its own).</summary>
    public (int Width, int Height) SizeOf(TexRegion region)
    {
        foreach (var p in _pages)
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
                var pixels = texture.GetPixels();
                var t = Upload(pixels, texture.Width, texture.Height, texture.Name);
                if (t.Id != 0) gpu = t;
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
            _white.WhiteUv);
    }

    private void CopyItem((Sprite? Sprite, AtlasExtra? Extra) item, AtlasSlot slot, Memory<byte> pageMemory, int pageW, int pageH, Dictionary<PTexture, int> uses)
    {
        var page = pageMemory.Span;
        if (item.Extra is { } e)
        {
            AtlasPixels.Blit(page, pageW, pageH, e.Pixels, e.Width, new RectInt(0, 0, e.Width, e.Height), slot.X, slot.Y, Padding);
            return;
        }

        var s = item.Sprite!;
        try
        {
            var pixels = s.Texture.GetPixels();
            var rect = ClampRect(s.Rect, s.Texture.Width, s.Texture.Height);
            if (rect.Width != slot.Width || rect.Height != slot.Height)
                throw new InvalidOperationException($"its rectangle {s.Rect} lies outside its {s.Texture.Width}x{s.Texture.Height} picture");
            AtlasPixels.Blit(page, pageW, pageH, pixels, s.Texture.Width, rect, slot.X, slot.Y, Padding);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A broken recipe costs its own sprite (left transparent), never the rest of the art.
            lock (_log) _log.Warn($"sprite {s.Name} could not be painted: {ex.Message}");
        }
        finally
        {
            bool last;
            lock (uses) last = --uses[s.Texture] == 0;
            if (last) s.Texture.ReleasePixels();
        }
    }

    private static RectInt ClampRect(RectInt r, int w, int h)
    {
        var x = Math.Clamp(r.X, 0, w);
        var y = Math.Clamp(r.Y, 0, h);
        return new RectInt(x, y, Math.Clamp(r.Width, 0, w - x), Math.Clamp(r.Height, 0, h - y));
    }

    private static Vector2 Center(AtlasSlot s, int w, int h) =>
        new((s.X + s.Width * 0.5f) / w, (s.Y + s.Height * 0.5f) / h);

    private unsafe Texture2D Upload(ReadOnlySpan<byte> pixels, int width, int height, string what)
    {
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
        foreach (var p in _pages)
            if (p.Id != 0) Raylib.UnloadTexture(p);
        foreach (var t in _loose.Values)
            if (t is { } g) Raylib.UnloadTexture(g);
        _pages.Clear();
        _loose.Clear();
        _sprites.Clear();
        _extras.Clear();
        _white = default;
    }
}
