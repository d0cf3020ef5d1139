using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyhop.Desktop.Text;
using Skyhop.Platform.Services;
using PSprite = Skyhop.Platform.Rendering.Sprite;

namespace Skyhop.Desktop.Rendering;

/// <summary>The art on the graphics card: the sprite atlas and the font whose glyphs live in it.</summary>
internal sealed class GpuArt : IDisposable
{
    private readonly ILog _log;
    private readonly bool _parallel;

    public GpuArt(string? fontPath, bool parallelPainting, string? cacheFolder, ILog log)
    {
        _log = log;
        _parallel = parallelPainting;
        Atlas = new SpriteAtlas(log, cacheFolder is null ? null : new AtlasCache(cacheFolder, log));
        Text = TextRenderer.Load(FontLocator.Ordered(fontPath, File.Exists, log), log);
    }

    public SpriteAtlas Atlas { get; }

    public TextRenderer Text { get; }

    /// <summary>True once <see cref="Load"/> ran.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Paints and packs these sprites with the glyphs, replacing what was loaded.</summary>
    public void Load(IReadOnlyList<PSprite> sprites)
    {
        var watch = Stopwatch.StartNew();
        IsLoaded = true;
        Pack(sprites);

        // The library's own shapes draw from the white block too, so they never switch textures.
        var white = Atlas.White;
        var (whiteW, whiteH) = Atlas.SizeOf(white);
        if (whiteW > 0)
        {
            var shapes = new Texture2D { Id = white.Texture, Width = whiteW, Height = whiteH, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetShapesTexture(shapes, new Rectangle(white.WhiteUv.X * whiteW - 1, white.WhiteUv.Y * whiteH - 1, 2, 2));
        }

        ReturnMemory();
        if (sprites.Count > 0)
            _log.Info($"art: {sprites.Count} sprites and {Text.GlyphSheetSize.Width}x{Text.GlyphSheetSize.Height} of glyphs in {Atlas.PageCount} atlas pages in {watch.ElapsedMilliseconds} ms{(Atlas.LastBuildFromCache ? " (from the cache)" : "")}");
    }

    // Its own method, so nothing holds on to the glyph picture once it is on the card.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void Pack(IReadOnlyList<PSprite> sprites)
    {
        var sheet = Text.GlyphSheet;
        Atlas.Build(sprites, [sheet], _parallel, ArtVersion());
        var glyphs = Atlas.Extra(sheet.Name);
        var (pageW, pageH) = Atlas.SizeOf(glyphs);
        Text.UseAtlas(glyphs, pageW, pageH);
    }

    /// <summary>
    /// What decides the pixels besides the pictures' names and sizes: the recipes' and the atlas's code (their
    /// builds' identities change whenever their code does), the painting library, and the font.
    /// </summary>
    private string ArtVersion() =>
        $"recipes {typeof(Skyhop.Game.Art.SpriteCatalog).Assembly.ManifestModule.ModuleVersionId}, atlas {typeof(GpuArt).Assembly.ManifestModule.ModuleVersionId}, " +
        $"painter {SkiaSharp.SkiaSharpVersion.Native}, glyphs {Text.Identity}";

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
        Text.Dispose();
        Atlas.Dispose();
    }
}
