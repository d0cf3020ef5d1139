using System.Diagnostics;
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

    public GpuArt(string? fontPath, bool parallelPainting, ILog log)
    {
        _log = log;
        _parallel = parallelPainting;
        Atlas = new SpriteAtlas(log);
        Text = TextRenderer.Load(FontLocator.Ordered(fontPath, File.Exists, log), log);
    }

    public SpriteAtlas Atlas { get; }

    public TextRenderer Text { get; }

    /// <summary>Paints and packs these sprites with the glyphs, replacing what was loaded.</summary>
    public void Load(IReadOnlyList<PSprite> sprites)
    {
        var watch = Stopwatch.StartNew();
        var sheet = Text.GlyphSheet;
        Atlas.Build(sprites, sheet is null ? [] : [sheet], _parallel);
        if (sheet is not null)
        {
            var glyphs = Atlas.Extra(sheet.Name);
            var (pageW, pageH) = Atlas.SizeOf(glyphs);
            Text.UseAtlas(glyphs, pageW, pageH);
        }

        // The library's own shapes draw from the white block too, so they never switch textures.
        var white = Atlas.White;
        var (whiteW, whiteH) = Atlas.SizeOf(white);
        if (whiteW > 0)
        {
            var shapes = new Texture2D { Id = white.Texture, Width = whiteW, Height = whiteH, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetShapesTexture(shapes, new Rectangle(white.WhiteUv.X * whiteW - 1, white.WhiteUv.Y * whiteH - 1, 2, 2));
        }

        if (sprites.Count > 0)
            _log.Info($"art: {sprites.Count} sprites and {Text.GlyphSheetSize.Width}x{Text.GlyphSheetSize.Height} of glyphs in {Atlas.PageCount} atlas pages in {watch.ElapsedMilliseconds} ms");
    }

    public void Dispose()
    {
        Text.Dispose();
        Atlas.Dispose();
    }
}
