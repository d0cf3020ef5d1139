using System.Globalization;
using System.Text;
using Skyhop.Desktop.Rendering;
using Skyhop.Desktop.Text;
using Skyhop.Platform.UI;
using PColor = Skyhop.Platform.Mathematics.Color;

namespace Skyhop.Desktop.Window;

/// <summary>The F3 overlay: frame rate over the last half second, update and render times, and the draw counters.</summary>
internal sealed class CountersOverlay(OverlayPainter painter, TextRenderer text)
{
    private const float Size = 22f;

    private readonly StringBuilder _stats = new(128);
    private double _windowStart;
    private int _frames;
    private float _fps;
    private FrameCounters _shown;
    private string[] _lines = [];
    private int _linesStamp = -1;
    private FrameCounters _linesCounters;

    /// <summary>Frames per second over the last half second.</summary>
    public float Fps => _fps;

    /// <summary>Counts a presented frame at <paramref name="now"/> seconds with its counters.</summary>
    public void CountFrame(double now, FrameCounters last)
    {
        _frames++;
        // Until the first rate is known, show the latest counters rather than zeros.
        if (_fps == 0f) _shown = last;
        if (now - _windowStart < 0.5) return;
        _fps = (float)(_frames / (now - _windowStart));
        _frames = 0;
        _windowStart = now;
        _shown = last;
    }

    /// <summary>Draws the overlay at the bottom left of a target <paramref name="height"/> pixels high.</summary>
    public void Draw(int height, double updateMs, double renderMs)
    {
        // The text changes only twice a second, so its lines are kept and the frame allocates nothing.
        var stamp = (int)(_windowStart * 2);
        if (stamp != _linesStamp || _lines.Length == 0 || _linesCounters != _shown)
        {
            _linesStamp = stamp;
            _linesCounters = _shown;
            var inv = CultureInfo.InvariantCulture;
            _stats.Clear();
            _stats.Append("fps ").Append(_fps.ToString("0.0", inv))
                .Append("  update ").Append(updateMs.ToString("0.00", inv))
                .Append(" ms  render ").Append(renderMs.ToString("0.00", inv)).Append(" ms");
            _stats.Append('\n').Append("draw calls ").Append(_shown.DrawCalls)
                .Append("  textures ").Append(_shown.TextureSwitches)
                .Append("  sprites ").Append(_shown.Sprites);
            _lines = _stats.ToString().Split('\n');
        }

        var width = 0f;
        foreach (var l in _lines) width = MathF.Max(width, text.Measure(l, Size, TextLayout.SpacingFor(Size)).X);
        // Bottom left, clear of the notices at the top.
        var boxHeight = _lines.Length * (Size + 4) + 12;
        var top = MathF.Max(6, height - boxHeight - 6);
        painter.RoundedRect(6, top, width + 20, boxHeight, 8, Rgba.Premultiplied(new PColor(0, 0, 0, 0.7f)));
        for (var i = 0; i < _lines.Length; i++)
            painter.Text(_lines[i], Size, TextAlign.Left, PColor.FromHex(0xB8FF9A), new PixelRect(16, top + 6 + i * (Size + 4), width + 4, Size));
    }
}
