/*
 * Checks the text tables shipped for each language against the English one, and the parsing and
 * fallback code that serves them. The per-language tests read the real tables, so a translation
 * that lacks a key, a placeholder or a plural form fails under its own language code. The other
 * tests mostly parse small tables written inline and read what was reported from a log in memory.
 */
using System.Text.RegularExpressions;
using Skyhop.Game.Texts;
using Skyhop.Platform.Services;

namespace Skyhop.Game.Tests.Texts;

public sealed partial class TextTablesTests
{
    /// <summary>
    /// One case per listed language, so a language added to the list is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Codes => new(Languages.All.Select(l => l.Code));

    /// <summary>
    /// The reference for keys and placeholders in the tests below.
    /// </summary>
    private static readonly TextTable English = TextCatalog.Read(Languages.English);

    [GeneratedRegex(@"\{[a-z]+\}")]
    private static partial Regex Placeholder();

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_language_has_every_text_with_its_placeholders_and_no_broken_line(string code)
    {
        var table = TextCatalog.Read(code);
        Assert.Empty(table.Problems);
        // Plural keys are left out because languages need different forms: Russian has few,
        // English has not. The next test covers them.
        var missing = English.Texts.Keys.Where(k => !IsPluralForm(k) && !table.Texts.ContainsKey(k)).Order().ToList();
        Assert.Empty(missing);
        foreach (var (key, text) in table.Texts)
        {
            // A form English lacks is compared with the English .other text, so progress.jump.few
            // is held against progress.jump.other. A key that is neither in English nor a form of
            // an English plural makes this lookup throw, which fails the test too.
            var source = English.Texts.TryGetValue(key, out var s) ? s : English.Texts[Stem(key) + ".other"];
            // Compared as sets, since a translation may reorder or repeat a placeholder.
            Assert.True(Names(source).SetEquals(Names(text)), $"{code} {key}: placeholders {string.Join(",", Names(text))}, English has {string.Join(",", Names(source))}");
        }
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_plural_has_each_form_the_language_counts_with(string code)
    {
        var language = Languages.Find(code)!;
        var table = TextCatalog.Read(code);
        // The forms are found by counting rather than listed: 0 to 199 runs through every pair of
        // last digits twice, teens included.
        var forms = Enumerable.Range(0, 200).Select(n => PluralRules.Suffix(PluralRules.Of(language.Plurals, n))).ToHashSet();
        var stems = English.Texts.Keys.Where(IsPluralForm).Select(Stem).Distinct();
        var missing = stems.SelectMany(s => forms.Select(f => s + "." + f)).Where(k => !table.Texts.ContainsKey(k)).Order().ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void The_English_progress_texts_name_one_thing_for_one_left()
    {
        var texts = new TextCatalog(new MemoryLog()).Current;
        Assert.Equal("Jump 1 platform", texts.Plural("progress.jump", 1));
        Assert.Equal("Jump 2 platforms", texts.Plural("progress.jump", 2));
        Assert.Equal("Eat 0 foods", texts.Plural("progress.food", 0));
    }

    [Fact]
    public void A_text_missing_in_a_language_shows_English_and_is_said_once()
    {
        var log = new MemoryLog();
        var english = TextTable.Parse("menu.play = PLAY\nmenu.locked = Open an egg to unlock\n");
        var german = TextTable.Parse("menu.play = SPIELEN\n");
        var texts = new GameTexts(Languages.Find("de")!, german, english, log);
        Assert.Equal("SPIELEN", texts["menu.play"]);
        Assert.Equal("Open an egg to unlock", texts["menu.locked"]);
        Assert.Equal("Open an egg to unlock", texts["menu.locked"]);
        Assert.Equal("nowhere", texts["nowhere"]);
        // Three failed lookups but two lines: menu.locked is logged only the first time, and the
        // key nowhere, missing in English as well, is logged once and shown as itself.
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains("menu.locked", log.Lines[0]);
        Assert.Contains("de", log.Lines[0]);
    }

    [Fact]
    public void A_broken_line_is_reported_and_the_rest_of_the_file_still_counts()
    {
        var table = TextTable.Parse("# a comment\nmenu.play = PLAY\nthis line has no equals sign\n = no key\nmenu.play = AGAIN\n# untranslated\nmenu.best = Best: {score}\nhow.two = one\\ntwo\n");
        Assert.Equal(3, table.Problems.Length);
        Assert.StartsWith("line 3:", table.Problems[0]);
        Assert.Equal("PLAY", table.Texts["menu.play"]);
        Assert.Equal("Best: {score}", table.Texts["menu.best"]);
        Assert.Equal("one\ntwo", table.Texts["how.two"]);
        Assert.Equal(["menu.best"], table.Untranslated.ToArray());
    }

    [Fact]
    public void An_unknown_language_code_keeps_English_and_says_so()
    {
        var log = new MemoryLog();
        var catalog = new TextCatalog(log);
        catalog.Use("xx-YY");
        Assert.Equal("en", catalog.Language);
        Assert.Contains(log.Lines, l => l.Contains("xx-YY") && l.Contains("English"));
        catalog.Use("de");
        Assert.Equal("de", catalog.Language);
        Assert.Equal("Deutsch", catalog.Current["language.name"]);
    }

    /// <summary>
    /// A new family of plural texts must have its prefix added here, or its forms are treated as
    /// plain keys that every language must share.
    /// </summary>
    private static bool IsPluralForm(string key) => key.StartsWith("progress.", StringComparison.Ordinal) || key.StartsWith("statistics.slower.", StringComparison.Ordinal);

    /// <summary>
    /// Cuts at the last dot, progress.jump.one to progress.jump; a key without a dot throws.
    /// </summary>
    private static string Stem(string key) => key[..key.LastIndexOf('.')];

    private static HashSet<string> Names(string text) => Placeholder().Matches(text).Select(m => m.Value).ToHashSet();
}
