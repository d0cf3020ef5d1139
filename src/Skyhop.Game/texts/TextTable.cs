using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Text;

namespace Skyhop.Game.Texts;

/// <summary>
/// One language's texts as read from its file: <c>key = text</c> lines, <c>#</c> comments, <c>\n</c> a new line in
/// a text. A comment line <c># untranslated</c> marks the entry after it as still the English text. Lines that are
/// not entries are reported in <see cref="Problems"/> and skipped; the rest of the file still counts.
/// </summary>
public sealed class TextTable
{
    public const string UntranslatedMark = "# untranslated";

    private TextTable(FrozenDictionary<string, string> texts, ImmutableArray<string> untranslated, ImmutableArray<string> problems)
    {
        Texts = texts;
        Untranslated = untranslated;
        Problems = problems;
    }

    public FrozenDictionary<string, string> Texts { get; }

    /// <summary>The keys marked as not translated yet, in the file's order.</summary>
    public ImmutableArray<string> Untranslated { get; }

    /// <summary>What was wrong with the file, one line each ("line 4: no '='").</summary>
    public ImmutableArray<string> Problems { get; }

    public static TextTable Empty { get; } = new(FrozenDictionary<string, string>.Empty, [], []);

    public static TextTable Parse(string content)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var untranslated = ImmutableArray.CreateBuilder<string>();
        var problems = ImmutableArray.CreateBuilder<string>();
        var marked = false;
        var number = 0;
        foreach (var raw in content.Split('\n'))
        {
            number++;
            var line = raw.TrimEnd('\r').Trim();
            if (line.Length == 0) continue;
            if (line[0] == '#')
            {
                marked |= line.Equals(UntranslatedMark, StringComparison.Ordinal);
                continue;
            }

            var eq = line.IndexOf('=');
            var key = eq < 0 ? "" : line[..eq].Trim();
            if (eq < 0 || key.Length == 0 || key.Any(char.IsWhiteSpace))
            {
                problems.Add($"line {number}: not \"key = text\"");
                marked = false;
                continue;
            }

            if (!texts.TryAdd(key, Unescape(line[(eq + 1)..].Trim()))) problems.Add($"line {number}: \"{key}\" is there twice (the first counts)");
            else if (marked) untranslated.Add(key);
            marked = false;
        }

        return new TextTable(texts.ToFrozenDictionary(StringComparer.Ordinal), untranslated.ToImmutable(), problems.ToImmutable());
    }

    private static string Unescape(string s)
    {
        if (!s.Contains('\\')) return s;
        var b = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            if (s[i] == '\\' && i + 1 < s.Length)
            {
                var next = s[++i];
                b.Append(next switch { 'n' => '\n', 's' => ' ', _ => next });
            }
            else b.Append(s[i]);
        }

        return b.ToString();
    }
}
