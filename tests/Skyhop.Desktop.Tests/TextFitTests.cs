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
        var check = new TextCheck(Content.Value);
        var problems = check.Check(code, text, text.Has, seen);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Empty(check.LastMissed);
        // The tour really went everywhere: every key of the tables was measured in a box (or is said aloud only).
        Assert.Empty(TextCheckCommand.Unmeasured(seen));
        Assert.Contains("pause.settings", seen);
        Assert.Contains("egg.you-got", seen);
    }

    public static TheoryData<string, string, string> TooLong => new()
    {
        // key, a text too long for its box, where it is shown
        { "menu.play", "JETZT SOFORT LOSSPIELEN", "MenuUI/Play/PlayText" },
        { "pause.settings", "ALLE EINSTELLUNGEN DES SPIELS", "PausePanel/Settings/SettingsText" },
        { "egg.you-got", "Herzlichen Glückwunsch, du hast {name} bekommen!", "OpenCharaterWindow/NewCharacter/NewCharacterName" },
        { "notice.not-saved", "Datenordner nicht beschreibbar;Fortschrittwirdnichtgespeichertundauchsonstnirgendwohin", "notice" },
    };

    /// <summary>A German table with one text made too long: the check names it, in the box the game shows it in.</summary>
    [Theory]
    [MemberData(nameof(TooLong))]
    public void A_text_too_long_for_its_box_is_listed_with_its_box(string key, string text, string where)
    {
        if (FontSet.Choose(null, "de", File.Exists, new MemoryLog()) is not { } fonts) return;
        using var measurer = TextRenderer.Load(TextRenderer.DrawGlyphs(fonts, TextRenderer.Codepoints("de"), null, new MemoryLog()));
        var lines = TextCatalog.Read("de").Texts.Select(p => p.Key == key ? $"{p.Key} = {text}" : $"{p.Key} = {p.Value.Replace("\n", "\\n", StringComparison.Ordinal)}");
        var doctored = TextTable.Parse(string.Join("\n", lines));
        var problems = new TextCheck(Content.Value).Check("de", measurer, measurer.Has, new HashSet<string>(), doctored);
        Assert.NotEmpty(problems);
        Assert.All(problems, p => Assert.Equal(key, p.Key));
        Assert.Contains(problems, p => p.Where.Contains(where, StringComparison.Ordinal) && p.What.StartsWith("overflows", StringComparison.Ordinal));
    }

    /// <summary>A button's words beside its icon: the box must keep them clear of it.</summary>
    [Theory]
    [InlineData(-190f, "runs")] // the words' box reaching under the icon (-257 to -173): a text filling it runs under
    [InlineData(-160f, null)]   // the box right of the icon
    public void A_text_running_under_the_icon_beside_it_is_listed(float boxLeft, string? what)
    {
        var width = 250f - boxLeft;
        var icons = new List<(string, PixelRect)> { ("Icon", new PixelRect(-257f - (boxLeft + width / 2f), -42f, 84f, 84f)) };
        var label = new LabelBox("test", "Words", [], new Vector2(width, 110), 60, TextAlign.Center, icons);
        // Wide enough to fill the box at the size it is shrunk to.
        var problem = TextCheck.Measure(new Monospace(), _ => true, "SETTING", label, (1080, 1920));
        if (what is null) Assert.Null(problem);
        else Assert.StartsWith(what, problem);
    }

    [Theory]
    [InlineData("short one", "short one")]
    // Too wide at its size, but not at the floor of it: one line, shrunk as a label is.
    [InlineData("just too wide", "just too wide")]
    [InlineData("a notice far too long for one line", "a notice far\ntoo long for\none line")]
    // No spaces: broken between characters, a closing mark kept with the one before it.
    [InlineData("一二三四五六七八九十一二、三四五六七八九", "一二三四五六七八九十一\n二、三四五六七八九")]
    [InlineData("Replay saved: /home/someone/skyhop-daily.skyreplay", "Replay\nsaved:\n/home/\nsomeone/\nskyhop-\ndaily.skyreplay")]
    public void A_notice_too_long_for_one_line_wraps_at_spaces_or_between_characters_written_without(string notice, string drawn) =>
        Assert.Equal(drawn, Skyhop.Desktop.Rendering.NoticeLayout.Wrap(new Monospace(), notice, 10, 120));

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
