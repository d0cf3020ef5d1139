using System.Numerics;
using Skyhop.Desktop.Text;
using Skyhop.Game;
using Skyhop.Game.Texts;
using Skyhop.Platform.Services;
using Skyhop.Platform.UI;

namespace Skyhop.Desktop.Tests;

/// <summary>
/// Every text of every language fits the box it is shown in, as the real scenes build it and the real layout
/// places it; a text too long for its box shrinks to a floor, then wraps at a space, and is listed when even that
/// does not fit.
/// </summary>
public sealed class TextFitTests
{
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Create(new MemoryLog()));

    public static TheoryData<string> Codes => new(Languages.All.Select(l => l.Code));

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_text_fits_its_box_at_both_window_sizes(string code)
    {
        // A language the installed fonts cannot draw (no CJK font here) is not this machine's to measure.
        if (FontSet.Choose(null, code, File.Exists, new MemoryLog()) is not { } fonts) return;
        if (fonts.Lacking(TextCatalog.Read(code).Texts.Values.SelectMany(t => t.EnumerateRunes()).Select(r => r.Value)).Count > 0) return;
        using var text = TextRenderer.Load(TextRenderer.DrawGlyphs(fonts, TextRenderer.Codepoints(code), null, new MemoryLog()));
        var seen = new HashSet<string>();
        var problems = new TextCheck(Content.Value).Check(code, text, text.Has, seen);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // The scenes were really built and measured: the menu's button and the mission's progress among them.
        Assert.Contains("menu.play", seen);
        Assert.Contains("progress.jump", seen);
    }

    /// <summary>Every character is 10 px wide at size 10, a space too; lines stack at the size plus 2 px.</summary>
    private sealed class Monospace : ITextMeasurer
    {
        public Vector2 Measure(string text, float size, float spacing)
        {
            var lines = text.Split('\n');
            return new Vector2(lines.Max(l => l.Length) * size, lines.Length * size + (lines.Length - 1) * 2f);
        }
    }

    public static TheoryData<string, float, float, string, float> Layouts => new()
    {
        // text, box width, box height, what is drawn, its size (asked 10)
        { "fits", 100, 12, "fits", 10 },
        { "a bit too wide", 120, 12, "a bit too wide", 120f / 14 },
        // Under the floor on one line, and the box is tall enough for two: broken at the space nearest the middle.
        { "much too wide here", 100, 30, "much too\nwide here", 10 },
        // Under the floor, but the box holds one line only: shrunk, never broken.
        { "much too wide here", 100, 12, "much too wide here", 100f / 18 },
        // One long word is never cut: it shrinks.
        { "Bröckelplattformen", 100, 30, "Bröckelplattformen", 100f / 18 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_text_shrinks_to_its_box_then_wraps_at_a_space_where_the_box_is_tall_enough(string text, float width, float height, string drawn, float size)
    {
        var (shown, place) = TextLayout.Fit(new Monospace(), text, new PixelRect(0, 0, width, height), 10, TextAlign.Center);
        Assert.Equal(drawn, shown);
        Assert.Equal(size, place.Size, 2);
        Assert.True(place.Measured.X <= width + 0.01f && place.Measured.Y <= height + 0.01f, $"{place.Measured} outside {width}x{height}");
    }
}
