using System.Numerics;
using System.Text;
using Raylib_cs;
using Skyhop.Desktop.Rendering;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Text;

/// <summary>
/// The text font: a TrueType font rasterised once at a size that stays crisp when drawn smaller, every glyph
/// with its outline baked beside it, both premultiplied and packed into the sprite atlas, so a label, outline
/// and all, is quads on the page the UI already draws from. Texts are laid out once and kept between frames.
/// </summary>
internal sealed unsafe class TextRenderer : ITextMeasurer, IDisposable
{
    /// <summary>The size glyphs are rasterised at; the UI draws at this size or smaller.</summary>
    public const int LoadSize = 96;

    /// <summary>Outline thickness as a fraction of the text size.</summary>
    public const float OutlineRatio = 0.07f;

    /// <summary>Transparent border drawn with each glyph, so its edge fades under bilinear filtering.</summary>
    private const int Border = 2;

    // raylib's line spacing for multi-line text.
    private const float LineSpacing = 2f;

    // A text's glyphs are looked up each time it is measured or drawn, into this buffer: keeping them per text
    // allocated for every new score and countdown.
    private int[] _indices = new int[256];
    private readonly Glyph[] _glyphs;
    private readonly Dictionary<int, int> _index = [];
    private readonly int _fallback;
    private readonly int _baseSize;
    private readonly int _outline;
    private uint _texture;

    /// <summary>Draws the glyphs again, for their coverage, when they came from kept metrics and the glyph picture must be painted after all.</summary>
    private readonly Func<Glyph[]?>? _redraw;

    private TextRenderer(Glyph[] glyphs, int baseSize, string description, string identity, Func<Glyph[]?>? redraw = null)
    {
        _glyphs = glyphs;
        _redraw = redraw;
        _baseSize = baseSize;
        Description = description;
        Identity = $"{identity} at {baseSize} px, outline {OutlineRatio}, border {Border}";
        for (var i = 0; i < glyphs.Length; i++)
        {
            _index.TryAdd(glyphs[i].Codepoint, i);
            if (glyphs[i].Codepoint == '?') _fallback = i;
        }

        _outline = Math.Max(1, (int)MathF.Ceiling(baseSize * OutlineRatio));
        LayOutSheet();
    }

    /// <summary>Which font is in use.</summary>
    public string Description { get; }

    /// <summary>What decides the glyph picture's pixels: the font file as it is on disk, and how it is drawn.</summary>
    public string Identity { get; }

    /// <summary>The glyph picture (fills and outlines), premultiplied, to be packed into the atlas; painted only when the atlas asks.</summary>
    public AtlasExtra GlyphSheet => new(GlyphSheetName, GlyphSheetSize.Width, GlyphSheetSize.Height, PaintSheet);

    /// <summary>The name the glyph picture goes by in the atlas.</summary>
    public const string GlyphSheetName = "glyphs";

    /// <summary>Size of the glyph picture in pixels.</summary>
    public (int Width, int Height) GlyphSheetSize { get; private set; }

    /// <summary>The texture glyphs are drawn from (0 until <see cref="UseAtlas"/> ran).</summary>
    public uint TextureId => _texture;

    /// <summary>Loads the first of <paramref name="paths"/> that is a usable font, else the built-in font.</summary>
    public static TextRenderer Load(IReadOnlyList<string> paths, ILog log) => Load(DrawGlyphs(paths, log));

    /// <summary>The renderer of glyphs drawn by <see cref="DrawGlyphs"/>; none: the built-in font (needs the window).</summary>
    public static TextRenderer Load(DrawnFont? font)
    {
        if (font is not null) return new TextRenderer(font.Glyphs, LoadSize, font.Description, font.Identity, font.Redraw);
        var builtIn = Raylib.GetFontDefault();
        return new TextRenderer(ReadGlyphs(builtIn.Glyphs, builtIn.GlyphCount), builtIn.BaseSize, "built-in font", "built-in font");
    }

    /// <summary>
    /// Draws the glyphs of the first of <paramref name="paths"/> that is a usable font, or gives null: no window
    /// needed, so this runs while the window opens.
    /// </summary>
    public static DrawnFont? DrawGlyphs(IReadOnlyList<string> paths, ILog log) => DrawGlyphs(paths, null, log);

    /// <summary>
    /// As <see cref="DrawGlyphs(IReadOnlyList{string}, ILog)"/>; with <paramref name="kept"/>, a font drawn at an
    /// earlier start gives its glyphs' metrics from there, undrawn (their pixels come with the atlas's cached pages,
    /// and are drawn only if the glyph picture must be painted after all).
    /// </summary>
    public static DrawnFont? DrawGlyphs(IReadOnlyList<string> paths, GlyphMetricsCache? kept, ILog log, string language = Skyhop.Game.Texts.Languages.English)
    {
        foreach (var path in paths)
            if (FontSet.FromFile(path, language, log) is { } set && DrawGlyphs(set, Codepoints(language), kept, log) is { } drawn)
                return drawn;
        return null;
    }

    /// <summary>
    /// The glyphs of <paramref name="codepoints"/> from <paramref name="fonts"/>, each from the font that has it;
    /// from <paramref name="kept"/> metrics when this font set drew these glyphs at an earlier start. Null when the
    /// main font cannot be drawn.
    /// </summary>
    public static DrawnFont? DrawGlyphs(FontSet fonts, IReadOnlyList<int> codepoints, GlyphMetricsCache? kept, ILog log)
    {
        // The fallbacks are found first: which fonts draw the glyphs is part of what the kept metrics are of.
        foreach (var c in codepoints) fonts.For(c);
        var identity = fonts.FullIdentity;
        var description = fonts.Description;
        if (fonts.FallbackNames.Any()) log.Info($"font: {description}, and {string.Join(", ", fonts.FallbackNames)} for the characters it lacks");
        var key = kept is null ? null : GlyphMetricsCache.Key($"{identity}\nat {LoadSize} px by {typeof(TextRenderer).Assembly.ManifestModule.ModuleVersionId}, " +
            $"painter {Skyhop.Game.Art.SpriteCatalog.PainterVersion}\n{string.Join(',', codepoints)}");
        if (key is not null && kept!.TryRead(key) is { } metrics && metrics.Length > 0)
        {
            var undrawn = new Glyph[metrics.Length];
            for (var i = 0; i < metrics.Length; i++)
            {
                var m = metrics[i];
                undrawn[i] = new Glyph(m.Codepoint, m.OffsetX, m.OffsetY, m.Advance, m.Width, m.Height, []);
            }

            return new DrawnFont(undrawn, description, identity, () => TryDraw(fonts, codepoints, log));
        }

        if (TryDraw(fonts, codepoints, log) is not { } glyphs) return null;
        if (key is not null)
            kept!.Write(key, glyphs.Select(g => new GlyphMetricsCache.Metrics(g.Codepoint, g.OffsetX, g.OffsetY, g.AdvanceX, g.Width, g.Height)).ToArray());
        return new DrawnFont(glyphs, description, identity);
    }

    /// <summary>
    /// A font's glyphs, drawn, before there is a renderer (and a window) for them; from kept metrics, without their
    /// pixels, which <see cref="Redraw"/> draws when needed.
    /// </summary>
    internal sealed record DrawnFont(Glyph[] Glyphs, string Description, string Identity, Func<Glyph[]?>? Redraw = null);

    private static Glyph[]? TryDraw(FontSet fonts, IReadOnlyList<int> codepoints, ILog log)
    {
        if (GlyphRaster.Draw(fonts.Main, fonts.For, LoadSize, codepoints, out var problem) is not { } sheet)
        {
            log.Warn($"font {fonts.Description} is not usable ({problem})");
            return null;
        }
        return Build(sheet);
    }

    /// <summary>The glyphs of a drawn sheet: each glyph's metrics and its coverage under its rectangle.</summary>
    private static Glyph[] Build(GlyphSheet sheet)
    {
        var glyphs = new Glyph[sheet.Glyphs.Count];
        for (var i = 0; i < glyphs.Length; i++)
        {
            var g = sheet.Glyphs[i];
            var coverage = new byte[g.Width * g.Height];
            for (var y = 0; y < g.Height; y++)
                for (var x = 0; x < g.Width; x++)
                    coverage[y * g.Width + x] = sheet.Coverage[(g.Y + y) * sheet.Width + g.X + x];
            glyphs[i] = new Glyph(g.Codepoint, g.OffsetX, g.OffsetY, g.Advance, g.Width, g.Height, coverage);
        }

        return glyphs;
    }

    /// <summary>Copies the library's glyphs (their metrics and coverage) into managed memory.</summary>
    private static Glyph[] ReadGlyphs(GlyphInfo* data, int count)
    {
        var glyphs = new Glyph[count];
        for (var i = 0; i < count; i++)
        {
            var g = data[i];
            var image = g.Image;
            var w = image.Data is null ? 0 : image.Width;
            var h = image.Data is null ? 0 : image.Height;
            var coverage = new byte[w * h];
            var src = (byte*)image.Data;
            for (var k = 0; k < coverage.Length; k++)
            {
                coverage[k] = image.Format switch
                {
                    PixelFormat.UncompressedGrayscale => src[k],
                    PixelFormat.UncompressedGrayAlpha => src[2 * k + 1],
                    PixelFormat.UncompressedR8G8B8A8 => src[4 * k + 3],
                    _ => 0,
                };
            }

            glyphs[i] = new Glyph(g.Value, g.OffsetX, g.OffsetY, g.AdvanceX, w, h, coverage);
        }

        return glyphs;
    }

    /// <summary>Draws glyphs from <paramref name="region"/> of an atlas page from now on; the glyph picture is dropped.</summary>
    public void UseAtlas(TexRegion region, int pageWidth, int pageHeight)
    {
        if (!region.IsValid || pageWidth <= 0 || pageHeight <= 0) return;
        var ox = region.UvMin.X * pageWidth;
        var oy = region.UvMin.Y * pageHeight;
        for (var i = 0; i < _glyphs.Length; i++)
        {
            ref var g = ref _glyphs[i];
            g.FillUv = Uv(g.FillCell, ox, oy, pageWidth, pageHeight);
            g.OutlineUv = Uv(g.OutlineCell, ox, oy, pageWidth, pageHeight);
        }

        _texture = region.Texture;
    }

    private static (Vector2 Min, Vector2 Max) Uv(AtlasSlot cell, float ox, float oy, int pw, int ph) =>
        (new Vector2((ox + cell.X) / pw, (oy + cell.Y) / ph), new Vector2((ox + cell.X + cell.Width) / pw, (oy + cell.Y + cell.Height) / ph));

    /// <summary>Whether the glyph sheet holds <paramref name="codepoint"/> (others are drawn as "?").</summary>
    public bool Has(int codepoint) => _index.ContainsKey(codepoint);

    public Vector2 Measure(string text, float size, float spacing)
    {
        var indices = IndicesOf(text);
        return indices.Length == 0 ? new Vector2(0, size) : MeasureGlyphs(indices, size, spacing);
    }

    /// <summary>Measures text that changes often (counters) without keeping it: nothing is allocated.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size, float spacing)
    {
        Span<int> indices = stackalloc int[Math.Min(text.Length, MaxSpanText)];
        var n = Indices(text, indices);
        return n == 0 ? new Vector2(0, size) : MeasureGlyphs(indices[..n], size, spacing);
    }

    /// <summary>Draws text that changes often (counters) without keeping it: nothing is allocated.</summary>
    public void Draw(QuadBatch batch, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Rgba color)
    {
        if (_texture == 0 || IsClear(color)) return;
        Span<int> indices = stackalloc int[Math.Min(text.Length, MaxSpanText)];
        var n = Indices(text, indices);
        if (n > 0) Emit(batch, indices[..n], position, size, spacing, color, false);
    }

    // Counters are short; longer text is cut.
    private const int MaxSpanText = 256;

    private int Indices(ReadOnlySpan<char> text, Span<int> into)
    {
        var n = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (n == into.Length) break;
            into[n++] = rune.Value == '\n' ? -1 : _index.GetValueOrDefault(rune.Value, _fallback);
        }

        return n;
    }

    private Vector2 MeasureGlyphs(ReadOnlySpan<int> indices, float size, float spacing)
    {
        // As the library measures: advances at the loaded size, scaled, plus spacing between characters.
        var scale = size / _baseSize;
        float width = 0, widest = 0, height = size;
        int count = 0, most = 0;
        foreach (var i in indices)
        {
            count++;
            if (i < 0)
            {
                widest = MathF.Max(widest, width);
                width = 0;
                count = 0;
                height += size + LineSpacing;
                continue;
            }

            ref readonly var g = ref _glyphs[i];
            width += g.AdvanceX > 0 ? g.AdvanceX : g.Width + g.OffsetX;
            most = Math.Max(most, count);
        }

        widest = MathF.Max(widest, width);
        return new Vector2(widest * scale + (most - 1) * spacing, height);
    }

    /// <summary>Draws a line at a top-left position in target pixels, in a premultiplied colour.</summary>
    public void Draw(QuadBatch batch, string text, Vector2 position, float size, float spacing, Rgba color) =>
        Draw(batch, text, position, size, spacing, color, default, false);

    /// <summary>
    /// Draws a line with its outline in one go: every glyph's baked outline, then every glyph over them, so an
    /// outline never covers a neighbouring letter.
    /// </summary>
    public void Draw(QuadBatch batch, string text, Vector2 position, float size, float spacing, Rgba color, Rgba outline, bool outlined)
    {
        if (_texture == 0) return;
        var indices = IndicesOf(text);
        if (indices.Length == 0) return;
        if (outlined && !IsClear(outline)) Emit(batch, indices, position, size, spacing, outline, true);
        if (!IsClear(color)) Emit(batch, indices, position, size, spacing, color, false);
    }

    private static bool IsClear(Rgba c) => c.A == 0 && c.R == 0 && c.G == 0 && c.B == 0;

    private void Emit(QuadBatch batch, ReadOnlySpan<int> indices, Vector2 position, float size, float spacing, Rgba color, bool outline)
    {
        var scale = size / _baseSize;
        var x = 0f;
        var y = 0f;
        foreach (var i in indices)
        {
            if (i < 0)
            {
                x = 0;
                y += size + LineSpacing;
                continue;
            }

            ref readonly var g = ref _glyphs[i];
            if (g.Width > 0 && g.Codepoint is not (' ' or '\t'))
            {
                var grow = Border + (outline ? _outline : 0);
                var (uvMin, uvMax) = outline ? g.OutlineUv : g.FillUv;
                var left = position.X + x + (g.OffsetX - grow) * scale;
                var top = position.Y + y + (g.OffsetY - grow) * scale;
                var w = (g.Width + 2 * grow) * scale;
                var h = (g.Height + 2 * grow) * scale;
                batch.Rect(_texture, left, top, w, h, uvMin, uvMax, color);
            }

            x += (g.AdvanceX == 0 ? g.Width : g.AdvanceX) * scale + spacing;
        }
    }

    public void Dispose() => _texture = 0;

    private ReadOnlySpan<int> IndicesOf(string text)
    {
        // A character is at most one glyph.
        if (_indices.Length < text.Length) _indices = new int[Math.Max(text.Length, _indices.Length * 2)];
        return _indices.AsSpan(0, Indices(text, _indices));
    }

    /// <summary>Places each glyph's fill and outline cells on the glyph picture.</summary>
    private void LayOutSheet()
    {
        var sizes = new List<(int, int)>(_glyphs.Length * 2);
        var owners = new List<(int Glyph, bool Outline)>(_glyphs.Length * 2);
        for (var i = 0; i < _glyphs.Length; i++)
        {
            var g = _glyphs[i];
            if (g.Width == 0 || g.Height == 0 || g.Codepoint is ' ' or '\t') continue;
            sizes.Add((g.Width + 2 * Border, g.Height + 2 * Border));
            owners.Add((i, false));
            sizes.Add((g.Width + 2 * (Border + _outline), g.Height + 2 * (Border + _outline)));
            owners.Add((i, true));
        }

        var width = 2048;
        var packer = new AtlasPacker(width, 8192, 1);
        var slots = sizes.Count > 0 ? packer.Pack(sizes) : [];
        for (var k = 0; k < slots.Length; k++)
        {
            var (i, outline) = owners[k];
            if (outline) _glyphs[i].OutlineCell = slots[k];
            else _glyphs[i].FillCell = slots[k];
        }

        GlyphSheetSize = packer.PageCount > 0 ? (packer.UsedWidth(0), packer.UsedHeight(0)) : (4, 4);
    }

    private byte[] PaintSheet()
    {
        DrawCoverage();
        var (w, h) = GlyphSheetSize;
        var pixels = new byte[w * h * 4];
        var offsets = OutlineOffsets(_baseSize * OutlineRatio);
        Parallel.For(0, _glyphs.Length, i =>
        {
            var g = _glyphs[i];
            if (g.FillCell.Width == 0) return;
            PaintCell(pixels, w, g.FillCell, g, Border, null);
            PaintCell(pixels, w, g.OutlineCell, g, Border + _outline, offsets);
        });
        return pixels;
    }

    /// <summary>
    /// Glyphs known from kept metrics have no pixels yet: the font is drawn now for them. Metrics that no longer
    /// match (the font drawn differently) leave those glyphs blank rather than misplaced.
    /// </summary>
    private void DrawCoverage()
    {
        if (_redraw is null || Array.TrueForAll(_glyphs, g => g.Width * g.Height == g.Coverage.Length)) return;
        var drawn = _redraw();
        for (var i = 0; i < _glyphs.Length; i++)
        {
            var g = _glyphs[i];
            if (drawn is not null && i < drawn.Length && drawn[i] is var d && (d.Codepoint, d.OffsetX, d.OffsetY, d.AdvanceX, d.Width, d.Height) == (g.Codepoint, g.OffsetX, g.OffsetY, g.AdvanceX, g.Width, g.Height))
                _glyphs[i] = g.WithCoverage(d.Coverage);
            else if (g.Width * g.Height != g.Coverage.Length)
                _glyphs[i] = g.WithCoverage(new byte[g.Width * g.Height]);
        }
    }

    /// <summary>
    /// The eight directions the outline reaches out in, as the outline has always been drawn. Baked at the loaded
    /// size, it scales with the text (text below about 21 px now gets an outline under the 1.5 px it used to keep).
    /// </summary>
    private static Vector2[] OutlineOffsets(float d)
    {
        var offsets = new Vector2[8];
        for (var k = 0; k < 8; k++)
        {
            var (sin, cos) = MathF.SinCos(k * (MathF.PI / 4f));
            offsets[k] = new Vector2(cos * d, sin * d);
        }

        return offsets;
    }

    /// <summary>
    /// Paints a glyph's coverage into its cell, <paramref name="margin"/> pixels in from the cell's edge; with
    /// offsets, the union of the glyph moved by each (the outline), blended as overlapping copies would be.
    /// </summary>
    private static void PaintCell(byte[] pixels, int stride, AtlasSlot cell, Glyph g, int margin, Vector2[]? offsets)
    {
        for (var cy = 0; cy < cell.Height; cy++)
        {
            var row = ((cell.Y + cy) * stride + cell.X) * 4;
            for (var cx = 0; cx < cell.Width; cx++)
            {
                float a;
                var gx = cx - margin;
                var gy = cy - margin;
                if (offsets is null)
                {
                    a = (gx >= 0 && gy >= 0 && gx < g.Width && gy < g.Height) ? g.Coverage[gy * g.Width + gx] / 255f : 0f;
                }
                else
                {
                    var clear = 1f;
                    foreach (var o in offsets) clear *= 1f - Sample(g, gx - o.X, gy - o.Y);
                    a = 1f - clear;
                }

                var b = (byte)Math.Clamp((int)(a * 255f + 0.5f), 0, 255);
                var p = row + cx * 4;
                pixels[p] = pixels[p + 1] = pixels[p + 2] = pixels[p + 3] = b;
            }
        }
    }

    /// <summary>Bilinear coverage at a fractional pixel position (pixel centres at whole numbers), 0 outside.</summary>
    private static float Sample(Glyph g, float x, float y)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var top = Lerp(At(g, x0, y0), At(g, x0 + 1, y0), fx);
        var bottom = Lerp(At(g, x0, y0 + 1), At(g, x0 + 1, y0 + 1), fx);
        return Lerp(top, bottom, fy) / 255f;
    }

    private static float At(Glyph g, int x, int y) =>
        x < 0 || y < 0 || x >= g.Width || y >= g.Height ? 0f : g.Coverage[y * g.Width + x];

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// The characters the glyph sheet holds for <paramref name="language"/>: ASCII, Latin-1 and common punctuation
    /// (numbers, names, the English texts), every character of the language's texts, and each language's own name
    /// (Settings lists them all). Not whole scripts: CJK has thousands.
    /// </summary>
    public static int[] Codepoints(string language)
    {
        var set = new SortedSet<int>();
        for (var c = 32; c < 127; c++) set.Add(c);
        for (var c = 160; c < 256; c++) set.Add(c);
        // Punctuation a translated text or a player's name may carry.
        set.UnionWith([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2713, 0x00D7]);
        foreach (var text in Skyhop.Game.Texts.TextCatalog.Read(language).Texts.Values) AddRunes(set, text);
        foreach (var l in Skyhop.Game.Texts.Languages.All)
            if (Skyhop.Game.Texts.TextCatalog.Read(l.Code).Texts.TryGetValue("language.name", out var name)) AddRunes(set, name);
        return [.. set];
    }

    private static void AddRunes(SortedSet<int> set, string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value > ' ') set.Add(rune.Value);
    }

    /// <summary>A glyph: metrics at the loaded size, its coverage (one byte a pixel) and where it sits.</summary>
    internal struct Glyph(int codepoint, int offsetX, int offsetY, int advanceX, int width, int height, byte[] coverage)
    {
        public readonly int Codepoint = codepoint;
        public readonly int OffsetX = offsetX;
        public readonly int OffsetY = offsetY;
        public readonly int AdvanceX = advanceX;
        public readonly int Width = width;
        public readonly int Height = height;
        public readonly byte[] Coverage = coverage;

        /// <summary>This glyph, placed where it is, with these pixels.</summary>
        public readonly Glyph WithCoverage(byte[] pixels) =>
            new(Codepoint, OffsetX, OffsetY, AdvanceX, Width, Height, pixels) { FillCell = FillCell, OutlineCell = OutlineCell, FillUv = FillUv, OutlineUv = OutlineUv };
        public AtlasSlot FillCell;
        public AtlasSlot OutlineCell;
        public (Vector2 Min, Vector2 Max) FillUv;
        public (Vector2 Min, Vector2 Max) OutlineUv;
    }
}
