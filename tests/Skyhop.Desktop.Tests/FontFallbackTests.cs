using Skyhop.Desktop.Text;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Tests;

/// <summary>
/// The glyph sheet is drawn from the system's fonts, each character from a font that has it: a script the main
/// font lacks comes from a fallback at the same size, and a character no font has is left out (drawn as "?").
/// Tests that need a CJK font pass quietly where none is installed.
/// </summary>
public sealed class FontFallbackTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyhop-fonts-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static FontSet? WithCjk(string language) =>
        FontSet.FromSystem(language) is { } set && set.For('ひ') is not null && set.For('鸡') is not null && set.For('병') is not null ? set : null;

    [Theory]
    [InlineData("ja", 'ひ')]
    [InlineData("zh-Hans", '鸡')]
    [InlineData("ko", '병')]
    public void A_character_the_main_font_lacks_is_drawn_from_a_fallback_at_the_same_size(string language, char c)
    {
        if (WithCjk(language) is not { } fonts) return;
        Assert.False(fonts.Main.ContainsGlyph(c), "the main font has CJK: nothing falls back here");
        var drawn = TextRenderer.DrawGlyphs(fonts, [.. "AHa?", c], null, new MemoryLog())!;
        var glyph = drawn.Glyphs.Single(g => g.Codepoint == c);
        var letter = drawn.Glyphs.Single(g => g.Codepoint == 'H');
        Assert.True(glyph.Coverage.Count(b => b > 128) > 100, "the fallback glyph is painted");
        // A CJK character is about an em wide and about a capital letter's height tall, not a tiny or huge one.
        Assert.InRange(glyph.AdvanceX, TextRenderer.LoadSize * 0.6, TextRenderer.LoadSize * 1.3);
        Assert.InRange(glyph.Height, letter.Height * 0.8, letter.Height * 1.6);
        Assert.Contains(fonts.FallbackNames, n => n != fonts.Main.FamilyName);
    }

    [Fact]
    public void A_character_no_font_has_is_left_out_of_the_sheet_and_named_as_lacking()
    {
        if (FontSet.FromSystem("en") is not { } fonts) return;
        const int nowhere = 0x10FFFD; // a private-use codepoint no shipped font draws
        Assert.Equal([nowhere], fonts.Lacking(['A', nowhere, 'B']));
        var drawn = TextRenderer.DrawGlyphs(fonts, ['A', '?', nowhere], null, new MemoryLog())!;
        Assert.DoesNotContain(drawn.Glyphs, g => g.Codepoint == nowhere);
        using var text = TextRenderer.Load(drawn);
        Assert.Equal(text.Measure("?", 40, 0), text.Measure(char.ConvertFromUtf32(nowhere), 40, 0));
    }

    [Fact]
    public void Kept_metrics_are_of_one_glyph_set_and_one_font_set()
    {
        if (WithCjk("ja") is not { } japanese || WithCjk("zh-Hans") is not { } chinese || FontSet.FromSystem("en") is not { } plain) return;
        var log = new MemoryLog();
        var kept = new GlyphMetricsCache(_dir, log);
        Assert.Null(TextRenderer.DrawGlyphs(plain, ['A', 'B'], kept, log)!.Redraw);
        // Other glyphs, or the same glyphs from other fonts, are drawn, not taken from what was kept.
        Assert.Null(TextRenderer.DrawGlyphs(plain, ['A', 'C'], kept, log)!.Redraw);
        Assert.Null(TextRenderer.DrawGlyphs(japanese, ['A', 'ひ'], kept, log)!.Redraw);
        Assert.Null(TextRenderer.DrawGlyphs(chinese, ['A', 'ひ'], kept, log)!.Redraw);
        Assert.NotNull(TextRenderer.DrawGlyphs(japanese, ['A', 'ひ'], kept, log)!.Redraw);
    }

    [Theory]
    [InlineData("ja")]
    [InlineData("zh-Hans")]
    [InlineData("ko")]
    [InlineData("ru")]
    public void A_language_the_installed_fonts_draw_is_kept(string language)
    {
        if (WithCjk(language) is null) return;
        var log = new MemoryLog();
        Assert.Equal(language, DrawableLanguage.Of(language, null, log));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_language_no_font_draws_is_said_once_and_English_is_shown()
    {
        // No usable font at all: the window's built-in one has ASCII only.
        var log = new MemoryLog();
        Assert.Equal("en", DrawableLanguage.Of("ja", log, () => null));
        Assert.Single(log.Lines);
        Assert.Contains("English", log.Lines[0]);
    }
}
