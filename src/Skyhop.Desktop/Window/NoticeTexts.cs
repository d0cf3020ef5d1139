using System.Collections.Frozen;
using Skyhop.Game.Texts;

namespace Skyhop.Desktop.Window;

/// <summary>
/// The desktop's notices in the session's language. They are posted in English, the text the logs and the checks
/// know them by (the tables' <c>notice.*</c> texts in English), and shown as the language's table says; a notice
/// the tables do not hold (one naming a file, say) is shown as posted.
/// </summary>
public sealed class NoticeTexts
{
    private readonly FrozenDictionary<string, string> _shown;

    private NoticeTexts(FrozenDictionary<string, string> shown) => _shown = shown;

    public static NoticeTexts For(string language)
    {
        var english = TextCatalog.Read(Languages.English);
        var table = TextCatalog.Read(language);
        var shown = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, text) in english.Texts)
            if (key.StartsWith("notice.", StringComparison.Ordinal) && table.Texts.TryGetValue(key, out var own) && own.Length > 0)
                shown.TryAdd(text, own);
        return new NoticeTexts(shown.ToFrozenDictionary(StringComparer.Ordinal));
    }

    /// <summary>What the player reads for the notice posted as <paramref name="posted"/>.</summary>
    public string Shown(string posted) => _shown.GetValueOrDefault(posted, posted);
}
