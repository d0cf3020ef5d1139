/*
 * Exercises the kept glyph metrics and the kept icon in a temporary folder: a first call draws and
 * writes a file, and a second call has to give the same result from it. Redraw tells the two paths
 * apart, being null when the font was drawn and set when the metrics were read back. The damage
 * test spoils the file between the two calls and expects the drawing path again. The font tests
 * return early where no system font is found.
 */
using Skyhop.Desktop.Text;
using Skyhop.Desktop.Window;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Tests;

/// <summary>
/// A start that finds its painted art kept needs neither the font drawn nor the icon painted: their metrics and
/// pixels are kept too, and what they give is what drawing would.
/// </summary>
public sealed class GlyphMetricsCacheTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyhop-glyphs-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string? SystemFont() => FontLocator.Ordered(null, File.Exists, new MemoryLog()).FirstOrDefault();

    [Fact]
    public void A_font_drawn_once_is_known_from_its_kept_metrics_next_time_and_paints_the_same_glyphs_when_asked()
    {
        if (SystemFont() is not { } font) return;
        var log = new MemoryLog();
        var kept = new GlyphMetricsCache(_dir, log);
        var drawn = TextRenderer.DrawGlyphs([font], kept, log)!;
        Assert.Null(drawn.Redraw);
        Assert.Single(Directory.GetFiles(_dir, "glyphs-*.bin"));

        var known = TextRenderer.DrawGlyphs([font], kept, log)!;
        Assert.NotNull(known.Redraw);
        // Glyphs known from metrics carry no pixels; Redraw is there to supply them if the sheet
        // must be painted.
        Assert.All(known.Glyphs, g => Assert.Empty(g.Coverage));
        Assert.Equal(drawn.Identity, known.Identity);

        using var fromDrawing = TextRenderer.Load(drawn);
        using var fromMetrics = TextRenderer.Load(known);
        Assert.Equal(fromDrawing.GlyphSheetSize, fromMetrics.GlyphSheetSize);
        Assert.Equal(fromDrawing.Measure("Score: 128 · Ünïcødé!", 64, 1), fromMetrics.Measure("Score: 128 · Ünïcødé!", 64, 1));
        // The picture is painted only when the atlas has no kept pages: the font is drawn for it then.
        Assert.Equal(fromDrawing.GlyphSheet.Paint(), fromMetrics.GlyphSheet.Paint());
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("warning"));
    }

    /// <summary>
    /// Each function takes the whole file and returns a new array: one bit flipped in the middle
    /// byte, the last 5 bytes dropped, or nothing left.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "a byte changed", b => { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0x10; return c; } },
        { "cut short", b => b[..(b.Length - 5)] },
        { "empty", _ => [] },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Kept_metrics_that_are_damaged_are_not_used_and_the_font_is_drawn(string what, Func<byte[], byte[]> damage)
    {
        if (SystemFont() is not { } font) return;
        var log = new MemoryLog();
        var kept = new GlyphMetricsCache(_dir, log);
        var drawn = TextRenderer.DrawGlyphs([font], kept, log)!;
        // Single throws unless the first draw kept exactly one file.
        var file = Directory.GetFiles(_dir, "glyphs-*.bin").Single();
        File.WriteAllBytes(file, damage(File.ReadAllBytes(file)));

        var again = TextRenderer.DrawGlyphs([font], kept, log)!;
        Assert.True(again.Redraw is null, what);
        // Metrics read from the file would give a coverage length of 0 for each glyph, so equal
        // lengths show that the font was drawn again.
        Assert.Equal(drawn.Glyphs.Select(g => g.Coverage.Length), again.Glyphs.Select(g => g.Coverage.Length));
    }

    [Fact]
    public void The_icon_painted_once_is_read_back_the_same()
    {
        var log = new MemoryLog();
        var painted = WindowIcon.Pixels(_dir, log);
        Assert.Single(Directory.GetFiles(_dir, "icon-*.bin"));
        Assert.Equal(painted, WindowIcon.Pixels(_dir, log));
        // With no folder there is no kept file to read, so this compares against a fresh painting.
        Assert.Equal(painted, WindowIcon.Pixels(null, log));
    }
}
