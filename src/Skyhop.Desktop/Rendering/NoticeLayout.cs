using Skyhop.Desktop.Text;
using Skyhop.Desktop.Window;
using Skyhop.Platform.UI;

namespace Skyhop.Desktop.Rendering;

/// <summary>
/// Where the host's notices go: a centred stack near the top of the picture, moved down past any control or text of
/// the screen it would lie on, so a notice never hides the coins, the best score or a control. A notice too long
/// for one line across the picture is wrapped onto as many as it needs, at spaces (between any two characters of a
/// script written without them, after a path's separators), so it is read at its size in a narrow window too.
/// </summary>
public static class NoticeLayout
{
    public const float Size = 44f;
    public const float PadX = 28f;
    public const float PadY = 16f;
    public const float Gap = 12f;
    public const float Top = 24f;

    /// <summary>A notice laid out: its box (picture pixels, y down), the text drawn in it with its line breaks, and the box of the text.</summary>
    public readonly record struct Laid(PixelRect Box, string Text, PixelRect TextBox);

    /// <summary>One box (picture pixels, y down) per notice the board shows now, top to bottom.</summary>
    public static List<PixelRect> Boxes(ITextMeasurer text, NoticeBoard board, IReadOnlyList<Placed> shown, Letterbox lb)
    {
        var notices = new List<(string Text, float Alpha)>();
        board.Visible(notices);
        return Boxes(text, notices, shown, lb);
    }

    public static List<PixelRect> Boxes(ITextMeasurer text, IReadOnlyList<(string Text, float Alpha)> notices, IReadOnlyList<Placed> shown, Letterbox lb) =>
        Lay(text, notices, shown, lb).ConvertAll(l => l.Box);

    /// <summary>The widest a notice's text may be in <paramref name="lb"/>.</summary>
    public static float TextWidth(Letterbox lb) => lb.Width - 32f * lb.Scale - 2 * PadX * lb.Scale;

    public static List<Laid> Lay(ITextMeasurer text, IReadOnlyList<(string Text, float Alpha)> notices, IReadOnlyList<Placed> shown, Letterbox lb)
    {
        var laid = new List<Laid>(notices.Count);
        if (notices.Count == 0) return laid;
        var scale = lb.Scale;
        var size = Size * scale;
        var spacing = TextLayout.SpacingFor(size);
        var wrapped = notices.Select(n => Wrap(text, n.Text, size, TextWidth(lb))).ToList();
        var measured = wrapped.Select(w => text.Measure(w, size, spacing)).ToList();
        var widths = measured.Select(m => MathF.Min(m.X + 2 * PadX * scale, lb.Width - 32f * scale)).ToList();
        var heights = measured.Select(m => MathF.Max(size, m.Y) + 2 * PadY * scale).ToList();
        var widest = widths.Max();
        var stack = heights.Sum() + (notices.Count - 1) * Gap * scale;
        var left = lb.X + (lb.Width - widest) * 0.5f;

        // The screen's parts in picture pixels; the stack starts at the top, or just under one of them.
        var parts = shown.Select(p => new PixelRect(lb.X + lb.Width * 0.5f + p.Left * scale, lb.Y + lb.Height * 0.5f - p.Top * scale, p.Size.X * scale, p.Size.Y * scale)).ToList();
        var starts = parts.Select(r => r.Bottom + Gap * scale).Prepend(lb.Y + Top * scale).Order();
        var y = lb.Y + Top * scale;
        foreach (var start in starts)
        {
            if (start + stack > lb.Y + lb.Height) break;
            if (parts.Exists(r => r.X < left + widest && r.Right > left && r.Y < start + stack && r.Bottom > start)) continue;
            y = start;
            break;
        }

        for (var i = 0; i < notices.Count; i++)
        {
            var box = new PixelRect(lb.X + (lb.Width - widths[i]) * 0.5f, y, widths[i], heights[i]);
            laid.Add(new Laid(box, wrapped[i], new PixelRect(box.X + PadX * scale, box.Y + PadY * scale, box.Width - 2 * PadX * scale, box.Height - 2 * PadY * scale)));
            y += heights[i] + Gap * scale;
        }

        return laid;
    }

    /// <summary>
    /// <paramref name="notice"/> as drawn: on one line when it fits <paramref name="width"/> at the floor of its size
    /// (shrunk to fit), else broken into lines no wider than <paramref name="width"/> at <paramref name="size"/>:
    /// at a space, or between two characters of a script written without spaces; a word wider than the line stays
    /// whole (the layout then shrinks it).
    /// </summary>
    public static string Wrap(ITextMeasurer text, string notice, float size, float width)
    {
        var spacing = TextLayout.SpacingFor(size);
        // A line that fits at the floor of its size is only shrunk, as every label is: the stack stays low.
        if (text.Measure(notice, size * TextLayout.Floor, TextLayout.SpacingFor(size * TextLayout.Floor)).X <= width) return notice;
        var lines = new List<string>();
        var line = "";
        var at = 0;
        while (at < notice.Length)
        {
            var (piece, next) = NextPiece(notice, at);
            var candidate = line.Length == 0 ? piece.TrimStart() : line + piece;
            if (line.Length > 0 && text.Measure(candidate.TrimEnd(), size, spacing).X > width)
            {
                lines.Add(line.TrimEnd());
                line = piece.TrimStart();
            }
            else
            {
                line = candidate;
            }

            at = next;
        }

        if (line.Trim().Length > 0) lines.Add(line.TrimEnd());
        return string.Join('\n', lines);
    }

    /// <summary>
    /// The piece from <paramref name="at"/> up to the next place a line may break: a word with the space before it
    /// (a path's up to its next separator), or one wide character.
    /// </summary>
    private static (string Piece, int Next) NextPiece(string s, int at)
    {
        var i = at;
        while (i < s.Length && s[i] == ' ') i++;
        if (i < s.Length && IsWide(s[i])) return (s[at..(i + 1)] + Closing(s, i + 1, out var after), after);
        var word = i;
        while (i < s.Length && s[i] != ' ' && !IsWide(s[i]))
        {
            // A path or a file's name may break after its separators (not after a leading one).
            if (s[i++] is '/' or '\\' or '-' or '_' && i - word > 1) break;
        }

        return (s[at..i], i);
    }

    // Punctuation that closes a phrase stays on its line.
    private static string Closing(string s, int at, out int after)
    {
        after = at;
        while (after < s.Length && "、。，．！？：；）」』】,.!?:;)".Contains(s[after])) after++;
        return s[at..after];
    }

    /// <summary>A character of a script written without spaces (Chinese, Japanese), after which a line may break.</summary>
    private static bool IsWide(char c) => c is >= '\u2E80' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';
}
