using System.Runtime.CompilerServices;

namespace Skyhop.Game.Sound;

/// <summary>
/// Two one-pole low-pass stages in a row (12 dB per octave): enough to take the edge off a pulse or
/// shape noise, with no resonance to blow up when the cutoff moves every sample.
/// </summary>
internal struct LowPass
{
    private readonly float _sampleRate;
    private float _a;
    private float _y1;
    private float _y2;

    public LowPass(double cutoff, int sampleRate)
    {
        _sampleRate = sampleRate;
        SetCutoff(cutoff);
    }

    /// <summary>Moves the cutoff (in Hz) without disturbing what the filter holds.</summary>
    public void SetCutoff(double cutoff)
    {
        var w = (float)(Math.Tau * Math.Clamp(cutoff, 1, 0.45 * _sampleRate) / _sampleRate);
        // The backward-Euler coefficient: no exp per sample, and stable for any cutoff.
        _a = w / (1 + w);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        _y1 += _a * (x - _y1);
        _y2 += _a * (_y1 - _y2);
        return _y2;
    }
}
