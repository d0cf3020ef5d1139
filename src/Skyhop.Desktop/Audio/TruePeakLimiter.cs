using Skyhop.Game.Sound;

namespace Skyhop.Desktop.Audio;

/// <summary>
/// A look-ahead true-peak limiter: each frame's peak is read between the samples too (four times oversampled), the
/// gain comes down over the millisecond before a peak that would pass the ceiling, exactly far enough, and
/// recovers over about 80 ms. Below the ceiling it does nothing at all. Works in 16-bit units: floats in, samples out.
/// </summary>
internal sealed class TruePeakLimiter
{
    /// <summary>Taps either side of each point read: short, since it runs on every frame.</summary>
    private const int DetectorHalfWidth = 6;

    // A hair under the ceiling: the detector is short, a meter's filter longer.
    private const float Limit = SoundMixer.Ceiling * 0.985f * 32767f;
    private readonly TruePeak _detector = new(DetectorHalfWidth);
    private readonly float[] _historyL = new float[4 * DetectorHalfWidth];
    private readonly float[] _historyR = new float[4 * DetectorHalfWidth];
    private readonly float[] _delayed;
    private readonly float[] _needed;
    private readonly float _recovery;
    private readonly float _quiet;
    private int _write = -1;
    private int _loudInHistory;
    private float _lastBetween;
    private int _head;
    private int _loudInWindow;
    private float _gain = 1f;

    public TruePeakLimiter(int lookahead, int rate)
    {
        Lookahead = lookahead;
        _delayed = new float[(lookahead + 1) * 2];
        _needed = new float[lookahead + 1];
        Array.Fill(_needed, 1f);
        _recovery = 1f - MathF.Exp(-1f / (0.08f * rate));
        // No point between samples under this can come near the ceiling: while every sample of the window is,
        // the wave between them need not be read at all (most of the time, so it costs next to nothing).
        var gain = 0f;
        for (var p = 1; p < TruePeak.Oversampling; p++)
        {
            var sum = 0f;
            foreach (var t in _detector.Taps(p)) sum += Math.Abs(t);
            gain = Math.Max(gain, sum);
        }

        _quiet = Limit / gain;
    }

    public int Lookahead { get; }

    /// <summary>Frames from in to out: the look-ahead and the peak reader's own wait for the samples after a frame.</summary>
    public int Latency => Lookahead + DetectorHalfWidth;

    public float LowestGain { get; private set; } = 1f;

    public long LimitedFrames { get; private set; }

    public void Process(ReadOnlySpan<float> input, Span<short> output)
    {
        const int taps = 2 * DetectorHalfWidth;
        for (var f = 0; f < input.Length / 2; f++)
        {
            // The history holds the last 2·half-width frames twice over, so the newest window is one span.
            _write = (_write + 1) % taps;
            if (IsLoud(_historyL[_write], _historyR[_write])) _loudInHistory--;
            _historyL[_write] = _historyL[_write + taps] = input[f * 2];
            _historyR[_write] = _historyR[_write + taps] = input[f * 2 + 1];
            if (IsLoud(input[f * 2], input[f * 2 + 1])) _loudInHistory++;
            var windowL = _historyL.AsSpan(_write + 1, taps);
            var windowR = _historyR.AsSpan(_write + 1, taps);

            // The frame half a window back, and the wave between it and the next.
            var l = windowL[DetectorHalfWidth - 1];
            var r = windowR[DetectorHalfWidth - 1];
            var between = 0f;
            for (var p = 1; p < TruePeak.Oversampling && _loudInHistory > 0; p++)
            {
                var t = _detector.Taps(p);
                between = Math.Max(between, Math.Max(Math.Abs(TruePeak.Dot(windowL, t)), Math.Abs(TruePeak.Dot(windowR, t))));
            }

            var peak = Math.Max(Math.Max(Math.Abs(l), Math.Abs(r)), Math.Max(between, _lastBetween));
            _lastBetween = between;
            Step(l, r, peak > Limit ? Limit / peak : 1f, out var outL, out var outR);
            output[f * 2] = ToShort(outL);
            output[f * 2 + 1] = ToShort(outR);
        }
    }

    private bool IsLoud(float l, float r) => Math.Abs(l) > _quiet || Math.Abs(r) > _quiet;

    private void Step(float l, float r, float need, out float outL, out float outR)
    {
        var size = _needed.Length;
        // The window holds the frame going out now (at the head) and the look-ahead behind it; the new
        // frame takes the slot of the one that went out last.
        var slot = (_head + Lookahead) % size;
        if (_needed[slot] < 1f) _loudInWindow--;
        _delayed[slot * 2] = l;
        _delayed[slot * 2 + 1] = r;
        _needed[slot] = need;
        if (need < 1f) _loudInWindow++;

        var gain = _gain;
        if (_loudInWindow > 0 || gain < 1f)
        {
            // Come down in a straight line to what each frame ahead needs by the time it goes out.
            var lowest = float.MaxValue;
            for (var d = 0; d < size; d++)
            {
                var n = _needed[(_head + d) % size];
                if (n < gain) lowest = Math.Min(lowest, gain - (gain - n) / (d + 1));
            }

            gain = lowest != float.MaxValue ? lowest : gain + (1f - gain) * _recovery;
            if (gain > 0.99999f) gain = 1f;
            gain = Math.Min(gain, _needed[_head]);
            _gain = gain;
            if (gain < 1f)
            {
                LimitedFrames++;
                LowestGain = Math.Min(LowestGain, gain);
            }
        }

        outL = _delayed[_head * 2] * gain;
        outR = _delayed[_head * 2 + 1] * gain;
        _head = (_head + 1) % size;
    }

    private static short ToShort(float x) => (short)Math.Clamp(MathF.Round(x), -32767f, 32767f);
}
