using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Skyhop.Desktop.Rendering;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Text;

/// <summary>
/// The text font: a TrueType font loaded at a size that stays crisp when drawn smaller, premultiplied, its glyphs
/// moved into the sprite atlas so text costs no texture switch. Texts are kept as UTF-8 bytes between frames
/// because the library's string calls allocate every time.
/// </summary>
internal sealed unsafe class TextRenderer : ITextMeasurer, IDisposable
{
    /// <summary>The size glyphs are rasterised at; the UI draws at this size or smaller.</summary>
    public const int LoadSize = 96;

    /// <summary>How long an unused text stays cached, in frames.</summary>
    private const int KeepFrames = 120;

    private readonly Dictionary<string, CachedText> _cache = new(StringComparer.Ordinal);
    private readonly List<string> _expired = [];
    private readonly Font _source;
    private readonly bool _ownsSource;
    private Font _draw;
    private Rectangle* _recs;
    private long _frame;

    private TextRenderer(Font source, bool ownsSource, string description)
    {
        _source = source;
        _ownsSource = ownsSource;
        _draw = source;
        Description = description;
        GlyphSheet = ReadGlyphSheet(source);
    }

    /// <summary>Which font is in use.</summary>
    public string Description { get; }

    /// <summary>The glyph picture, premultiplied, to be packed into the atlas.</summary>
    public AtlasExtra GlyphSheet { get; }

    /// <summary>The texture glyphs are drawn from (an atlas page once <see cref="UseAtlas"/> ran).</summary>
    public uint TextureId => _draw.Texture.Id;

    /// <summary>Loads the first of <paramref name="paths"/> that is a usable font, else the built-in font.</summary>
    public static TextRenderer Load(IReadOnlyList<string> paths, ILog log)
    {
        foreach (var path in paths)
            if (TryLoad(path, log) is { } font) return new TextRenderer(font, true, Path.GetFileName(path));
        return new TextRenderer(Raylib.GetFontDefault(), false, "built-in font");
    }

    private static Font? TryLoad(string path, ILog log)
    {
        if (FontLocator.Read(path, out var unreadable) is not { } bytes)
        {
            log.Warn($"font {path} is not usable ({unreadable})");
            return null;
        }
        if (!FontLocator.LooksLikeFont(bytes, out var problem))
        {
            log.Warn($"font {path} is not usable ({problem})");
            return null;
        }
        if (GlyphRaster.Draw(bytes, LoadSize, Codepoints(), out problem) is not { } sheet)
        {
            log.Warn($"font {path} is not usable ({problem})");
            return null;
        }
        return Build(sheet);
    }

    /// <summary>
    /// The library's font made from a drawn sheet: the same texture, rectangles and offsets its own loader makes, in
    /// its own allocations so that <c>UnloadFont</c> frees them as usual.
    /// </summary>
    private static Font Build(GlyphSheet sheet)
    {
        var count = sheet.Glyphs.Count;
        var pixels = Raylib.MemAlloc((uint)sheet.Rgba.Length);
        sheet.Rgba.CopyTo(new Span<byte>(pixels, sheet.Rgba.Length));
        var image = new Image { Data = pixels, Width = sheet.Width, Height = sheet.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);

        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        for (var i = 0; i < count; i++)
        {
            var g = sheet.Glyphs[i];
            recs[i] = new Rectangle(g.X, g.Y, g.Width, g.Height);
            glyphs[i] = new GlyphInfo { Value = g.Codepoint, OffsetX = g.OffsetX, OffsetY = g.OffsetY, AdvanceX = g.Advance, Image = default };
        }
        return new Font { BaseSize = LoadSize, GlyphCount = count, GlyphPadding = sheet.Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }

    /// <summary>Draws glyphs from <paramref name="region"/> of an atlas page from now on.</summary>
    public void UseAtlas(TexRegion region, int pageWidth, int pageHeight)
    {
        if (!region.IsValid || pageWidth <= 0 || pageHeight <= 0) return;
        var count = _source.GlyphCount;
        if (_recs is null) _recs = (Rectangle*)NativeMemory.Alloc((nuint)count, (nuint)sizeof(Rectangle));
        var dx = region.UvMin.X * pageWidth;
        var dy = region.UvMin.Y * pageHeight;
        for (var i = 0; i < count; i++)
        {
            var r = _source.Recs[i];
            _recs[i] = new Rectangle(r.X + dx, r.Y + dy, r.Width, r.Height);
        }

        _draw = _source;
        _draw.Recs = _recs;
        _draw.Texture = new Texture2D { Id = region.Texture, Width = pageWidth, Height = pageHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public Vector2 Measure(string text, float size, float spacing)
    {
        var entry = Get(text);
        if (entry.Bytes.Length <= 1) return new Vector2(0, size);
        if (entry.MeasuredSize == size && entry.MeasuredSpacing == spacing) return entry.Measured;
        Vector2 m;
        fixed (byte* p = entry.Bytes) m = Raylib.MeasureTextEx(_draw, (sbyte*)p, size, spacing);
        entry.MeasuredSize = size;
        entry.MeasuredSpacing = spacing;
        entry.Measured = m;
        return m;
    }

    /// <summary>Draws a line at a top-left position in target pixels, in a premultiplied colour.</summary>
    public void Draw(QuadBatch batch, string text, Vector2 position, float size, float spacing, Rgba color)
    {
        var entry = Get(text);
        if (entry.Glyphs == 0 || (color.A == 0 && color.R == 0 && color.G == 0 && color.B == 0)) return;
        batch.NoteExternal(_draw.Texture.Id, entry.Glyphs);
        fixed (byte* p = entry.Bytes) Raylib.DrawTextEx(_draw, (sbyte*)p, position, size, spacing, color.ToRaylib());
    }

    /// <summary>Forgets texts not drawn for a while (a score that moved on).</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % KeepFrames != 0) return;
        foreach (var (k, v) in _cache)
            if (_frame - v.LastUsed > KeepFrames) _expired.Add(k);
        foreach (var k in _expired) _cache.Remove(k);
        _expired.Clear();
    }

    public void Dispose()
    {
        if (_recs is not null)
        {
            NativeMemory.Free(_recs);
            _recs = null;
        }

        // The source font still points at its own texture and rectangles.
        if (_ownsSource) Raylib.UnloadFont(_source);
    }

    private CachedText Get(string text)
    {
        if (!_cache.TryGetValue(text, out var entry))
        {
            var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
            Encoding.UTF8.GetBytes(text, bytes);
            var glyphs = 0;
            foreach (var ch in text)
                if (!char.IsWhiteSpace(ch) && !char.IsLowSurrogate(ch)) glyphs++;
            entry = new CachedText(bytes, glyphs);
            _cache[text] = entry;
        }

        entry.LastUsed = _frame;
        return entry;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>(260);
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        // Punctuation a translated text or a player's name may carry.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2713, 0x00D7]);
        return list.ToArray();
    }

    /// <summary>The font's glyph picture as premultiplied RGBA (the library makes fonts straight alpha).</summary>
    private static AtlasExtra ReadGlyphSheet(Font font)
    {
        var image = Raylib.LoadImageFromTexture(font.Texture);
        try
        {
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageAlphaPremultiply(&image);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new AtlasExtra("glyphs", image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private sealed class CachedText(byte[] bytes, int glyphs)
    {
        public byte[] Bytes { get; } = bytes;

        public int Glyphs { get; } = glyphs;

        public long LastUsed { get; set; }

        public float MeasuredSize { get; set; } = -1f;

        public float MeasuredSpacing { get; set; }

        public Vector2 Measured { get; set; }
    }
}
