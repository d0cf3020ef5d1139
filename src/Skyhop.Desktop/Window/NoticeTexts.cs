using System.Collections.Frozen;
using System.Collections.Immutable;
using Skyhop.Game.Texts;

namespace Skyhop.Desktop.Window;

/// <summary>
/// The desktop's notices in the session's language. They are posted in English, the text the logs and the checks
/// know them by (the tables' <c>notice.*</c> texts in English), and shown as the language's table says. A notice
/// that names something (<c>Replay saved: {path}</c>) is known by its English text around the names: the names are
/// kept as posted, and a name that is itself a notice's word (<c>notice.kind.*</c>: "a folder") is said in the
/// language too. A notice the tables do not hold is shown as posted.
/// </summary>
public sealed class NoticeTexts
{
    private readonly FrozenDictionary<string, string> _shown;
    private readonly ImmutableArray<(ImmutableArray<string> English, ImmutableArray<string> Names, string Own)> _named;
    private readonly FrozenDictionary<string, string> _words;

    private NoticeTexts(FrozenDictionary<string, string> shown, ImmutableArray<(ImmutableArray<string>, ImmutableArray<string>, string)> named, FrozenDictionary<string, string> words)
    {
        _shown = shown;
        _named = named;
        _words = words;
    }

    public static NoticeTexts For(string language)
    {
        var english = TextCatalog.Read(Languages.English);
        var table = TextCatalog.Read(language);
        var shown = new Dictionary<string, string>(StringComparer.Ordinal);
        var words = new Dictionary<string, string>(StringComparer.Ordinal);
        var named = ImmutableArray.CreateBuilder<(ImmutableArray<string>, ImmutableArray<string>, string)>();
        foreach (var (key, text) in english.Texts.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (!key.StartsWith("notice.", StringComparison.Ordinal) || !table.Texts.TryGetValue(key, out var own) || own.Length == 0) continue;
            if (key.StartsWith("notice.kind.", StringComparison.Ordinal)) words.TryAdd(text, own);
            else if (Split(text) is { Names.Length: > 0 } split) named.Add((split.Literals, split.Names, own));
            else shown.TryAdd(text, own);
        }

        return new NoticeTexts(shown.ToFrozenDictionary(StringComparer.Ordinal), named.ToImmutable(), words.ToFrozenDictionary(StringComparer.Ordinal));
    }

    /// <summary>What the player reads for the notice posted as <paramref name="posted"/>.</summary>
    public string Shown(string posted)
    {
        if (_shown.TryGetValue(posted, out var own)) return own;
        foreach (var (english, names, text) in _named)
        {
            if (Values(english, posted) is not { } values) continue;
            var result = text;
            for (var i = 0; i < names.Length; i++)
                result = result.Replace("{" + names[i] + "}", _words.GetValueOrDefault(values[i], values[i]), StringComparison.Ordinal);
            return result;
        }

        return posted;
    }

    /// <summary>A text cut at its placeholders: the literals around them (one more than the names) and the names.</summary>
    private static (ImmutableArray<string> Literals, ImmutableArray<string> Names) Split(string template)
    {
        var literals = ImmutableArray.CreateBuilder<string>();
        var names = ImmutableArray.CreateBuilder<string>();
        var from = 0;
        for (var i = template.IndexOf('{'); i >= 0; i = template.IndexOf('{', i + 1))
        {
            var close = template.IndexOf('}', i);
            if (close < 0) break;
            var name = template[(i + 1)..close];
            if (name.Length == 0 || !name.All(char.IsAsciiLetterLower)) continue;
            literals.Add(template[from..i]);
            names.Add(name);
            from = close + 1;
        }

        literals.Add(template[from..]);
        return (literals.ToImmutable(), names.ToImmutable());
    }

    /// <summary>The names <paramref name="posted"/> gives the placeholders between <paramref name="literals"/>, or null when it is not that notice.</summary>
    private static string[]? Values(ImmutableArray<string> literals, string posted)
    {
        if (!posted.StartsWith(literals[0], StringComparison.Ordinal) || !posted.EndsWith(literals[^1], StringComparison.Ordinal)) return null;
        var values = new string[literals.Length - 1];
        var at = literals[0].Length;
        var end = posted.Length - literals[^1].Length;
        for (var i = 1; i < literals.Length; i++)
        {
            // The last name runs to the closing literal; the others to their next literal.
            var next = i == literals.Length - 1 ? end : posted.IndexOf(literals[i], at, StringComparison.Ordinal);
            if (next < at || next > end || next == at) return null;
            values[i - 1] = posted[at..next];
            at = next + literals[i].Length;
        }

        return values;
    }
}
