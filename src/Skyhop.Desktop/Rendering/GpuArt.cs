using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyhop.Desktop.Text;
using Skyhop.Game.Art;
using Skyhop.Platform.Services;
using PSprite = Skyhop.Platform.Rendering.Sprite;

namespace Skyhop.Desktop.Rendering;

/// <summary>The art on the graphics card: the sprite atlas and the font whose glyphs live in it.</summary>
internal sealed class GpuArt : IDisposable
{
    private readonly ILog _log;
    private readonly bool _parallel;
    private AtlasBuild? _planned;

    /// <summary>Made of what <see cref="Prepare"/> made; the window must be open (the built-in font comes from it).</summary>
    public GpuArt(Prepared prepared, bool parallelPainting, ILog log)
    {
        _log = log;
        _parallel = parallelPainting;
        Atlas = new SpriteAtlas(log, prepared.Cache);
        Text = prepared.Text ?? TextRenderer.Load((TextRenderer.DrawnFont?)null);
        _planned = prepared.Build;
    }

    /// <summary>What of the art needs no window: the font's glyphs drawn, and the pages of the sprites given planned.</summary>
    public sealed record Prepared(TextRenderer? Text, AtlasCache? Cache, AtlasBuild? Build);

    /// <summary>
    /// Draws the font's glyphs and, given the sprites, plans their pages and checks their cache: no window needed,
    /// so this runs while the window opens. Without a usable font the built-in one is taken later, with the window,
    /// and the pages are planned then.
    /// </summary>
    public static Prepared Prepare(string? fontPath, string language, string? cacheFolder, Func<ArtSet>? art, ILog log)
    {
        var fonts = FontSet.Choose(fontPath, language, File.Exists, log);
        var font = fonts is null ? null : TextRenderer.DrawGlyphs(fonts, TextRenderer.Codepoints(language), cacheFolder is null ? null : new GlyphMetricsCache(cacheFolder, log), log);
        var text = font is null ? null : TextRenderer.Load(font);
        var cache = cacheFolder is null ? null : new AtlasCache(cacheFolder, log);
        var build = text is not null && art is not null
            ? AtlasBuild.Create(art(), [text.GlyphSheet], cache, ArtVersion(text))
            : null;
        return new Prepared(text, cache, build);
    }

    public SpriteAtlas Atlas { get; }

    public TextRenderer Text { get; }

    /// <summary>True once <see cref="Load"/> ran.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Paints and packs these sprites with the glyphs, replacing what was loaded.</summary>
    public void Load(IReadOnlyList<PSprite> sprites) => Load(ArtSet.Of(sprites));

    /// <summary>As <see cref="Load(IReadOnlyList{PSprite})"/>, the sprites on a sheet left for its first draw.</summary>
    public void Load(ArtSet art)
    {
        var watch = Stopwatch.StartNew();
        DropPlanned();
        using var build = Atlas.Plan(art, [Text.GlyphSheet], ArtVersion(Text));
        Upload(build, art.Sprites.Count, watch);
    }

    /// <summary>Uploads the sprites planned by <see cref="Prepare"/>; false when none were.</summary>
    public bool LoadPlanned()
    {
        if (_planned is not { } build) return false;
        var watch = Stopwatch.StartNew();
        _planned = null;
        using (build) Upload(build, build.SpriteCount, watch);
        return true;
    }

    private void DropPlanned()
    {
        _planned?.Dispose();
        _planned = null;
    }

    private void Upload(AtlasBuild build, int spriteCount, Stopwatch watch)
    {
        IsLoaded = true;
        Atlas.Build(build, _parallel);
        var glyphs = Atlas.Extra(TextRenderer.GlyphSheetName);
        var (pageW, pageH) = Atlas.SizeOf(glyphs);
        Text.UseAtlas(glyphs, pageW, pageH);

        // The library's own shapes draw from the white block too, so they never switch textures.
        var white = Atlas.White;
        var (whiteW, whiteH) = Atlas.SizeOf(white);
        if (whiteW > 0)
        {
            var shapes = new Texture2D { Id = white.Texture, Width = whiteW, Height = whiteH, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetShapesTexture(shapes, new Rectangle(white.WhiteUv.X * whiteW - 1, white.WhiteUv.Y * whiteH - 1, 2, 2));
        }

        ReturnMemory();
        if (spriteCount > 0)
            _log.Info($"art: {spriteCount} sprites and {Text.GlyphSheetSize.Width}x{Text.GlyphSheetSize.Height} of glyphs in {Atlas.PageCount} atlas pages in {watch.ElapsedMilliseconds} ms{(Atlas.LastBuildFromCache ? " (from the cache)" : "")}");
    }

    /// <summary>
    /// What decides the pixels besides the pictures' names and sizes: the recipes' and the atlas's code (their
    /// builds' identities change whenever their code does), the painting library, and the font.
    /// </summary>
    private static string ArtVersion(TextRenderer text) =>
        $"recipes {typeof(Skyhop.Game.Art.SpriteCatalog).Assembly.ManifestModule.ModuleVersionId}, atlas {typeof(GpuArt).Assembly.ManifestModule.ModuleVersionId}, " +
        $"painter {SpriteCatalog.PainterVersion}, glyphs {text.Identity}";

    /// <summary>
    /// Painting leaves garbage, managed and native, and the glyph picture is on the card now: hand the memory back
    /// to the system once, at load time (a plain collection frees it but keeps it).
    /// </summary>
    private static void ReturnMemory()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: the memory is returned when the allocator sees fit.
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    public void Dispose()
    {
        DropPlanned();
        Text.Dispose();
        Atlas.Dispose();
    }
}
