using Skyhop.Platform.Audio;
using Skyhop.Platform.Core;

namespace Skyhop.Desktop.Audio;

/// <summary>
/// Mixes every playing <see cref="AudioSource"/> into one stereo 16-bit stream. Each source gets a voice whose
/// cursor runs with the audio it has produced; a new play (or a drift from the source's own clock) puts it back
/// at the source's position. Pure: no device, so it runs in tests.
/// </summary>
public sealed class SoundMixer
{
    /// <summary>How far a voice may wander from its source's clock before it is put back (seconds).</summary>
    public const double MaxDrift = 0.25;

    private readonly List<Voice> _voices = new(16);
    private float[] _accumulator = new float[4096];

    public SoundMixer(int outputRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(outputRate);
        OutputRate = outputRate;
    }

    public int OutputRate { get; }

    /// <summary>Voices following a playing source (a voice that ran out stays until its source stops).</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Nothing advances while paused; <see cref="Mix"/> writes silence.</summary>
    public bool Paused { get; set; }

    /// <summary>Follows the sources after a frame: starts, restarts, volume changes, stops.</summary>
    public void Sync(ComponentList<AudioSource> sources)
    {
        for (var i = 0; i < _voices.Count; i++) _voices[i].Seen = false;

        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            var clip = s.Clip;
            if (!s.IsPlaying || clip is null || clip.FrameCount == 0 || s.GameObject.IsDestroyPending) continue;
            var v = Find(s);
            if (v is null)
            {
                v = new Voice(s);
                _voices.Add(v);
                v.Restart(clip, s.PlayCount, s.Time);
            }
            else if (v.PlayCount != s.PlayCount || !ReferenceEquals(v.Clip, clip))
            {
                v.Restart(clip, s.PlayCount, s.Time);
            }
            else if (!v.Finished && Drift(v, s, clip) > MaxDrift)
            {
                v.Restart(clip, s.PlayCount, s.Time);
            }

            v.Volume = s.Volume;
            v.Loop = s.Loop;
            v.Seen = true;
        }

        // Stopped, finished on the game's clock, or gone with their object. A voice that ran out ahead of its
        // source stays (silent) until then, so the tail is not played twice.
        _voices.RemoveAll(static v => !v.Seen);
    }

    /// <summary>Renders <paramref name="output"/>.Length / 2 stereo frames.</summary>
    public void Mix(Span<short> output)
    {
        var frames = output.Length / 2;
        if (Paused || _voices.Count == 0)
        {
            output.Clear();
            return;
        }

        if (_accumulator.Length < frames * 2) _accumulator = new float[frames * 2];
        var acc = _accumulator.AsSpan(0, frames * 2);
        acc.Clear();
        for (var i = 0; i < _voices.Count; i++) _voices[i].MixInto(acc, OutputRate);

        for (var i = 0; i < acc.Length; i++)
        {
            var x = acc[i];
            output[i] = x >= 32767f ? short.MaxValue : x <= -32768f ? short.MinValue : (short)x;
        }
    }

    private Voice? Find(AudioSource s)
    {
        for (var i = 0; i < _voices.Count; i++)
            if (ReferenceEquals(_voices[i].Source, s)) return _voices[i];
        return null;
    }

    private static double Drift(Voice v, AudioSource s, AudioClip clip)
    {
        var d = Math.Abs(v.Cursor / clip.SampleRate - s.Time);
        // A looping voice may sit just past the loop point while its source is still before it.
        if (s.Loop) d = Math.Min(d, clip.Length - d);
        return d;
    }

    private sealed class Voice(AudioSource source)
    {
        public AudioSource Source { get; } = source;

        public AudioClip? Clip { get; private set; }

        public int PlayCount { get; private set; }

        /// <summary>Position in clip frames (fractional when rates differ).</summary>
        public double Cursor { get; private set; }

        public float Volume { get; set; }

        public bool Loop { get; set; }

        public bool Seen { get; set; }

        public bool Finished { get; private set; }

        public void Restart(AudioClip clip, int playCount, float time)
        {
            Clip = clip;
            PlayCount = playCount;
            Cursor = Math.Clamp(time * (double)clip.SampleRate, 0, clip.FrameCount);
            Finished = false;
        }

        public void MixInto(Span<float> acc, int outputRate)
        {
            var clip = Clip!;
            if (Finished) return;
            var samples = clip.Samples;
            var channels = clip.Channels;
            var frames = clip.FrameCount;
            var step = (double)clip.SampleRate / outputRate;
            var gain = Volume;
            var cursor = Cursor;
            for (var f = 0; f < acc.Length / 2; f++)
            {
                if (cursor >= frames)
                {
                    if (!Loop)
                    {
                        Finished = true;
                        break;
                    }

                    cursor %= frames;
                }

                // Linear interpolation between neighbouring frames; the next frame wraps for loops so the seam stays smooth.
                var i0 = (int)cursor;
                var t = (float)(cursor - i0);
                var i1 = i0 + 1 < frames ? i0 + 1 : (Loop ? 0 : i0);
                float l, r;
                if (channels == 1)
                {
                    l = r = samples[i0] + (samples[i1] - samples[i0]) * t;
                }
                else
                {
                    l = samples[i0 * 2] + (samples[i1 * 2] - samples[i0 * 2]) * t;
                    r = samples[i0 * 2 + 1] + (samples[i1 * 2 + 1] - samples[i0 * 2 + 1]) * t;
                }

                acc[f * 2] += l * gain;
                acc[f * 2 + 1] += r * gain;
                cursor += step;
            }

            Cursor = cursor;
        }
    }
}
