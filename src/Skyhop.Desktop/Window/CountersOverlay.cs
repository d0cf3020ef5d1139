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
            // Each number is formatted by itself: an interpolated line boxes its numbers until the JIT has
            // optimised the method, which a method run twice a second takes minutes to reach.
            var fpsText = new Line(_fpsLine);
            fpsText.Put("fps ");
            fpsText.Put(_fps, "0.0");
            fpsText.Put("  update ");
            fpsText.Put(updateMs, "0.00");
            fpsText.Put(" ms  render ");
            fpsText.Put(renderMs, "0.00");
            fpsText.Put(" ms");
            _fpsLength = fpsText.Length;
            var countText = new Line(_countLine);
            countText.Put("draw calls ");
            countText.Put(_shown.DrawCalls);
            countText.Put("  textures ");
            countText.Put(_shown.TextureSwitches);
            countText.Put("  sprites ");
            countText.Put(_shown.Sprites);
            _countLength = countText.Length;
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

    /// <summary>Text and numbers written one after another into a kept buffer; what does not fit is left off.</summary>
    private ref struct Line(Span<char> buffer)
    {
        private readonly Span<char> _buffer = buffer;

        public int Length { get; private set; }

        public void Put(ReadOnlySpan<char> text)
        {
            if (text.TryCopyTo(_buffer[Length..])) Length += text.Length;
        }

        public void Put(float value, string format)
        {
            if (value.TryFormat(_buffer[Length..], out var n, format, CultureInfo.InvariantCulture)) Length += n;
        }

        public void Put(double value, string format)
        {
            if (value.TryFormat(_buffer[Length..], out var n, format, CultureInfo.InvariantCulture)) Length += n;
        }

        public void Put(int value)
        {
            if (value.TryFormat(_buffer[Length..], out var n, default, CultureInfo.InvariantCulture)) Length += n;
        }
    }
}
