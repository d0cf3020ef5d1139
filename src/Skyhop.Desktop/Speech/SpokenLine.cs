using System.Text;

namespace Skyhop.Desktop.Speech;

/// <summary>A text as it is handed to a voice: one line, no control characters, of sane length; a language code checked.</summary>
public static class SpokenLine
{
    /// <summary>The longest text said at once.</summary>
    public const int MaxChars = 300;

    /// <summary>
    /// <paramref name="text"/> on one line: line breaks and other control characters become spaces, runs of spaces
    /// one, cut to <see cref="MaxChars"/> (never inside a surrogate pair); empty when nothing is left to say.
    /// </summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var b = new StringBuilder(Math.Min(text.Length, MaxChars));
        var space = false;
        foreach (var c in text)
        {
            if (b.Length >= MaxChars) break;
            if (char.IsControl(c) || char.IsWhiteSpace(c) || c is '\u2028' or '\u2029')
            {
                space = b.Length > 0;
                continue;
            }

            if (space) b.Append(' ');
            space = false;
            b.Append(c);
        }

        if (b.Length > MaxChars) b.Length = MaxChars;
        if (b.Length > 0 && char.IsHighSurrogate(b[^1])) b.Length--;
        return b.ToString();
    }

    /// <summary>An ISO 639 code with an optional region ("en", "pt-BR"); anything else is English.</summary>
    public static string Language(string? code)
    {
        if (code is not { Length: >= 2 and <= 12 }) return "en";
        foreach (var c in code)
            if (!char.IsAsciiLetter(c) && c != '-' && c != '_') return "en";
        return code.Replace('_', '-');
    }
}
