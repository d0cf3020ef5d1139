using System.Globalization;
using System.Text;

namespace Skyhop.Desktop;

/// <summary>Text from outside (a script line, an option, a file name) as a message may repeat it.</summary>
public static class Shown
{
    /// <summary>The longest stretch of outside text a message repeats.</summary>
    public const int MaxChars = 80;

    /// <summary>
    /// <paramref name="text"/> in double quotes, cut to <paramref name="max"/> characters (with "..." and the
    /// full length), its control characters written as escapes so none reaches the terminal.
    /// </summary>
    public static string Quote(string? text, int max = MaxChars)
    {
        var builder = new StringBuilder(Math.Min(text?.Length ?? 0, max) + 16);
        builder.Append('"');
        Escape(builder, text ?? "", max, quoted: true);
        return builder.ToString();
    }

    /// <summary>Outside text with its control characters escaped and its length cut, without quotes (for a whole message).</summary>
    public static string Plain(string? text, int max = 400)
    {
        var builder = new StringBuilder(Math.Min(text?.Length ?? 0, max) + 16);
        Escape(builder, text ?? "", max, quoted: false);
        return builder.ToString();
    }

    private static void Escape(StringBuilder builder, string text, int max, bool quoted)
    {
        var cut = text.Length > max;
        var end = cut ? max : text.Length;
        // Never split a surrogate pair at the cut.
        if (cut && char.IsHighSurrogate(text[end - 1])) end--;
        for (var i = 0; i < end; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '\n': builder.Append("\\n"); break;
                case '\r': builder.Append("\\r"); break;
                case '\t': builder.Append("\\t"); break;
                case '"' when quoted: builder.Append("\\\""); break;
                case '\\' when quoted: builder.Append("\\\\"); break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029' || (char.IsSurrogate(c) && !IsPair(text, i, end)))
                        builder.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        builder.Append(c);
                    break;
            }
        }
        if (quoted) builder.Append('"');
        if (cut) builder.Append(CultureInfo.InvariantCulture, $"... ({text.Length} characters)");
    }

    private static bool IsPair(string text, int i, int end) =>
        char.IsHighSurrogate(text[i]) ? i + 1 < end && char.IsLowSurrogate(text[i + 1])
        : i > 0 && char.IsHighSurrogate(text[i - 1]);
}
