using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Game.Texts;

/// <summary>
/// The texts of one language, each falling back to English where the language's table lacks it (said in the log
/// once per key). Looked up when a screen is built, never per frame: a text that changes as play goes on is a
/// <see cref="TextTemplate"/> made once.
/// </summary>
public sealed class GameTexts
{
    private readonly TextTable _table;
    private readonly TextTable _english;
    private readonly ILog _log;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public GameTexts(Language language, TextTable table, TextTable english, ILog log)
    {
        Language = language;
        _table = table;
        _english = english;
        _log = log;
    }

    public Language Language { get; }

    /// <summary>The text of <paramref name="key"/>; a key no table has shows as itself.</summary>
    public string this[string key]
    {
        get
        {
            if (_table.Texts.TryGetValue(key, out var text)) return text;
            if (_reported.Add(key)) _log.Warn(_english.Texts.ContainsKey(key) ? $"text \"{key}\" is missing in {Language.Code}; English is shown" : $"text \"{key}\" is in no table");
            return _english.Texts.TryGetValue(key, out var source) ? source : key;
        }
    }

    /// <summary>The text of <paramref name="key"/> with <c>{name}</c> replaced by <paramref name="value"/>.</summary>
    public string Format(string key, string name, string value) => Template(key, name).Fill(value);

    /// <summary>The text of <paramref name="key"/> split once around <c>{name}</c>, for texts rebuilt as play goes on.</summary>
    public TextTemplate Template(string key, string name) => TextTemplate.Of(this[key], name);

    /// <summary>The form of the plural <paramref name="key"/> for <paramref name="count"/>, <c>{count}</c> filled in.</summary>
    public string Plural(string key, int count)
    {
        var form = key + "." + PluralRules.Suffix(PluralRules.Of(Language.Plurals, count));
        var text = _table.Texts.ContainsKey(form) ? _table.Texts[form] : this[key + ".other"];
        return TextTemplate.Of(text, "count").Fill(count.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The texts the game shows in <paramref name="runtime"/>'s world (English where none were given).</summary>
    public static GameTexts Of(Runtime runtime)
    {
        if (!runtime.Resources.TryGet<TextCatalog>(out var catalog))
        {
            catalog = new TextCatalog(runtime.Log);
            runtime.Resources.Add(catalog);
        }

        return catalog!.Current;
    }
}

/// <summary>A text with one named placeholder, split once, so filling it in is one concatenation.</summary>
public readonly record struct TextTemplate(string Before, string After)
{
    public static TextTemplate Of(string text, string name)
    {
        var mark = "{" + name + "}";
        var at = text.IndexOf(mark, StringComparison.Ordinal);
        return at < 0 ? new TextTemplate(text, "") : new TextTemplate(text[..at], text[(at + mark.Length)..]);
    }

    public string Fill(string value) => string.Concat(Before, value, After);
}
