using Skyhop.Game.Texts;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Text;

/// <summary>
/// Whether the installed fonts can draw a language's texts: a language none can draw would show boxes where its
/// letters should be, so the game says so once and shows English.
/// </summary>
internal static class DrawableLanguage
{
    /// <summary><paramref name="language"/> when every character of its texts has a font, else English (said in the log).</summary>
    public static string Of(string language, string? fontPath, ILog log) =>
        // The font's own problems are said when the window draws it; here only the answer counts.
        Of(language, log, () => FontSet.Choose(fontPath, language, File.Exists, new MemoryLog()));

    /// <summary>As <see cref="Of(string, string?, ILog)"/>, the fonts from <paramref name="choose"/> (null: none usable).</summary>
    public static string Of(string language, ILog log, Func<FontSet?> choose)
    {
        if (language == Languages.English) return language;
        var fonts = choose();
        var needed = TextCatalog.Read(language).Texts.Values.SelectMany(t => t.EnumerateRunes()).Select(r => r.Value).Where(c => c > 127);
        var lacking = fonts is null ? needed.Distinct().Order().ToList() : fonts.Lacking(needed);
        if (lacking.Count == 0) return language;
        var name = Languages.Find(language)?.Code ?? language;
        var some = string.Join(" ", lacking.Take(5).Select(c => $"U+{c:X4}"));
        log.Warn($"no installed font draws {lacking.Count} of the characters of the {name} texts (such as {some}); the texts are shown in English");
        return Languages.English;
    }
}
