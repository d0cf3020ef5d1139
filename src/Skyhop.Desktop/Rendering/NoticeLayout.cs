using Skyhop.Desktop.Text;
using Skyhop.Desktop.Window;
using Skyhop.Platform.UI;

namespace Skyhop.Desktop.Rendering;

/// <summary>
/// Where the host's notices go: a centred stack near the top of the picture, moved down past any control or text of
/// the screen it would lie on, so a notice never hides the coins, the best score or a control.
/// </summary>
public static class NoticeLayout
{
    public const float Size = 44f;
    public const float PadX = 28f;
    public const float PadY = 16f;
    public const float Gap = 12f;
    public const float Top = 24f;

    /// <summary>One box (picture pixels, y down) per notice the board shows now, top to bottom.</summary>
    public static List<PixelRect> Boxes(ITextMeasurer text, NoticeBoard board, IReadOnlyList<Placed> shown, Letterbox lb)
    {
        var notices = new List<(string Text, float Alpha)>();
        board.Visible(notices);
        return Boxes(text, notices, shown, lb);
    }

    public static List<PixelRect> Boxes(ITextMeasurer text, IReadOnlyList<(string Text, float Alpha)> notices, IReadOnlyList<Placed> shown, Letterbox lb)
    {
        var boxes = new List<PixelRect>(notices.Count);
        if (notices.Count == 0) return boxes;
        var scale = lb.Scale;
        var size = Size * scale;
        var height = size + 2 * PadY * scale;
        var widths = notices.Select(n => MathF.Min(text.Measure(n.Text, size, TextLayout.SpacingFor(size)).X + 2 * PadX * scale, lb.Width - 32f * scale)).ToList();
        var widest = widths.Max();
        var stack = notices.Count * height + (notices.Count - 1) * Gap * scale;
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
            boxes.Add(new PixelRect(lb.X + (lb.Width - widths[i]) * 0.5f, y, widths[i], height));
            y += height + Gap * scale;
        }

        return boxes;
    }
}
