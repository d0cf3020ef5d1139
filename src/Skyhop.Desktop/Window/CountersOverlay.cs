using System.Globalization;
using System.Numerics;
using Skyhop.Desktop.Rendering;
using Skyhop.Desktop.Text;
using PColor = Skyhop.Platform.Mathematics.Color;

namespace Skyhop.Desktop.Window;

/// <summary>The F3 overlay: frame rate over the last half second, update and render times, and the draw counters.</summary>
internal sealed class CountersOverlay(OverlayPainter painter, TextRenderer text, QuadBatch batch)
{
    private const float Size = 22f;

    // The lines are formatted into buffers kept between frames: the overlay allocates nothing, even as it changes.
    private readonly char[] _fpsLine = new char[96];
    private readonly char[] _countLine = new char[96];
    private int _fpsLength;
    private int _countLength;
    private double _windowStart;
    private int _frames;
    private float _fps;
    private FrameCounters _shown;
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
        // The text changes only twice a second.
        var stamp = (int)(_windowStart * 2);
        if (stamp != _linesStamp || _fpsLength == 0 || _linesCounters != _shown)
        {
            _linesStamp = stamp;
            _linesCounters = _shown;
            var inv = CultureInfo.InvariantCulture;
            _fpsLength = _fpsLine.AsSpan().TryWrite(inv, $"fps {_fps:0.0}  update {updateMs:0.00} ms  render {renderMs:0.00} ms", out var a) ? a : 0;
            _countLength = _countLine.AsSpan().TryWrite(inv, $"draw calls {_shown.DrawCalls}  textures {_shown.TextureSwitches}  sprites {_shown.Sprites}", out var b) ? b : 0;
        }

        var spacing = TextLayout.SpacingFor(Size);
        var fps = _fpsLine.AsSpan(0, _fpsLength);
        var counts = _countLine.AsSpan(0, _countLength);
        var width = MathF.Max(text.Measure(fps, Size, spacing).X, text.Measure(counts, Size, spacing).X);
        // Bottom left, clear of the notices at the top.
        const int lines = 2;
        var boxHeight = lines * (Size + 4) + 12;
        var top = MathF.Max(6, height - boxHeight - 6);
        painter.RoundedRect(6, top, width + 20, boxHeight, 8, Rgba.Premultiplied(new PColor(0, 0, 0, 0.7f)));
        var colour = Rgba.Premultiplied(PColor.FromHex(0xB8FF9A));
        text.Draw(batch, fps, new Vector2(16, MathF.Round(top + 6)), Size, spacing, colour);
        text.Draw(batch, counts, new Vector2(16, MathF.Round(top + 6 + Size + 4)), Size, spacing, colour);
    }
}
