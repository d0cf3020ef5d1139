using Skyhop.Platform.Audio;
using Skyhop.Platform.Core;

namespace Skyhop.Desktop.Audio;

/// <summary>
/// Mixes every playing <see cref="AudioSource"/> into one stereo 16-bit stream. Each source gets a voice whose
/// cursor runs with the audio it has produced; a new play (or a drift from the source's own clock) puts it back
/// at the source's position. Nothing starts, stops or changes level in one sample: stops and restarts fade over a
/// few milliseconds, volume changes glide, and a limiter keeps any pile-up of sounds under full scale.
/// </summary>
/// <remarks>
/// The game calls <see cref="Sync"/> after each frame and the device's thread calls <see cref="Mix"/>; a lock keeps
/// them apart (both are short). With a clock, what a frame starts is placed at a fixed delay after the frame on the
/// output's own timeline, sample-accurate, so sounds keep the spacing of the frames that played them. Pure: no
/// device, so it runs in tests.
/// </remarks>
public sealed class SoundMixer
{
    /// <summary>How far a voice may wander from its source's clock before it is put back (seconds).</summary>
    public const double MaxDrift = 0.25;

    /// <summary>Length of every stop, restart and fade-in (milliseconds): short enough to feel instant, long enough not to click.</summary>
    public const int FadeMilliseconds = 5;

    /// <summary>Volume changes glide over this long, so a cross-fade stepped once a frame does not buzz.</summary>
    public const int GlideMilliseconds = 15;

    /// <summary>Nothing the mixer writes goes past this fraction of full scale (-1 dBFS).</summary>
    public const float Ceiling = 0.89f;

    /// <summary>How far the limiter looks ahead (milliseconds): it turns down before a peak instead of at it.</summary>
    public const int LookaheadMilliseconds = 1;

    private readonly List<Voice> _voices = new(16);
    private readonly object _gate = new();
    private readonly Func<double>? _clock;
    private readonly Limiter _limiter;
    private float[] _accumulator = new float[4096];
    private long _blockStart;
    private double _blockTime = double.NaN;
    private int _largestBlock;
    private float _master = 1f;

    /// <param name="outputRate">Frames per second of the output.</param>
    /// <param name="clock">
    /// Seconds on a steady clock shared by the game and the device's thread. Without one (rendering offline), what
    /// a frame starts begins at the next sample mixed.
    /// </param>
    public SoundMixer(int outputRate, Func<double>? clock = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(outputRate);
        OutputRate = outputRate;
        _clock = clock;
        FadeFrames = Math.Max(1, outputRate * FadeMilliseconds / 1000);
        GlideFrames = Math.Max(1, outputRate * GlideMilliseconds / 1000);
        _limiter = new Limiter(Math.Max(1, outputRate * LookaheadMilliseconds / 1000), outputRate);
    }

    public int OutputRate { get; }

    public int FadeFrames { get; }

    public int GlideFrames { get; }

    /// <summary>Frames the limiter holds back: every sound comes out this much after it is mixed.</summary>
    public int LookaheadFrames => _limiter.Lookahead;

    /// <summary>Frames mixed so far.</summary>
    public long Position
    {
        get
        {
            lock (_gate) return _blockStart;
        }
    }

    /// <summary>
    /// With a clock: how long after a frame its sounds begin, in output frames, limiter included. It is the largest
    /// block the device has asked for plus a little, so a start never falls in a block already mixed.
    /// </summary>
    public int StartDelayFrames
    {
        get
        {
            lock (_gate) return StartDelay();
        }
    }

    /// <summary>Voices following a playing source (a voice that ran out stays until its source stops).</summary>
    public int VoiceCount
    {
        get
        {
            lock (_gate) return _voices.Count(static v => v.Source is not null);
        }
    }

    /// <summary>Nothing advances while paused; the output fades to silence and holds there.</summary>
    public bool Paused { get; set; }

    /// <summary>The player's music volume (looping sounds), 0..1, times the duck of a pause.</summary>
    public float MusicGain { get; set; } = 1f;

    /// <summary>The player's effects volume (every sound that does not loop), 0..1.</summary>
    public float EffectsGain { get; set; } = 1f;

    private float Gain(Voice v) => v.Loop ? MusicGain : EffectsGain;

    /// <summary>
    /// How fast the music plays, 1 at the normal game speed: a slower game plays it slower, as its world's time runs
    /// (resampled, so its pitch drops with its tempo). Effects keep their pitch.
    /// </summary>
    public double MusicRate { get; set; } = 1.0;

    /// <summary>Follows a change of <see cref="MusicGain"/> or <see cref="EffectsGain"/> without the sources (a paused run's world is not stepped).</summary>
    public void ApplyGains()
    {
        lock (_gate)
        {
            foreach (var v in _voices)
                if (v.Source is not null) v.SetVolume(v.SourceVolume * Gain(v), GlideFrames * 8);
        }
    }

    /// <summary>Follows the sources after a frame: starts, restarts, volume changes, stops.</summary>
    public void Sync(ComponentList<AudioSource> sources)
    {
        lock (_gate)
        {
            var at = Schedule();
            for (var i = 0; i < _voices.Count; i++) _voices[i].Seen = false;

            for (var i = 0; i < sources.Count; i++)
            {
                var s = sources[i];
                var clip = s.Clip;
                if (!s.IsPlaying || clip is null || clip.FrameCount == 0 || s.GameObject.IsDestroyPending) continue;
                // Music is rendered only when first heard; until it is, its voice keeps time in silence.
                if (!clip.IsReady) clip.Prepare();
                var v = Find(s);
                if (v is null)
                {
                    v = Start(s, clip, at);
                }
                else if (v.PlayCount != s.PlayCount || !ReferenceEquals(v.Clip, clip) || (!v.Finished && Drift(v, s, clip) > MaxDrift))
                {
                    v.Release(at, FadeFrames);
                    v = Start(s, clip, at);
                }

                v.SourceVolume = s.Volume;
                v.Loop = s.Loop;
                v.SetVolume(s.Volume * Gain(v), GlideFrames);
                v.Seen = true;
            }

            // Stopped, finished on the game's clock, or gone with their object: faded out. A voice that ran out
            // ahead of its source stays (silent) until then, so the tail is not played twice.
            foreach (var v in _voices)
                if (!v.Seen && v.Source is not null) v.Release(at, FadeFrames);
        }
    }

    /// <summary>Renders <paramref name="output"/>.Length / 2 stereo frames.</summary>
    public void Mix(Span<short> output)
    {
        lock (_gate)
        {
            var frames = output.Length / 2;
            _blockTime = _clock?.Invoke() ?? double.NaN;
            _largestBlock = Math.Max(_largestBlock, frames);
            if (Paused && _master <= 0f)
            {
                output.Clear();
                return;
            }

            if (_accumulator.Length < frames * 2) _accumulator = new float[frames * 2];
            var acc = _accumulator.AsSpan(0, frames * 2);
            acc.Clear();
            if (!Paused || _master > 0f)
            {
                for (var i = 0; i < _voices.Count; i++) _voices[i].MixInto(acc, _blockStart, OutputRate, FadeFrames, _voices[i].Loop ? MusicRate : 1.0);
                _voices.RemoveAll(static v => v.Gone);
            }

            // A pause fades everything out rather than cutting it, and a resume fades back in.
            var masterStep = 1f / FadeFrames;
            for (var f = 0; f < frames; f++)
            {
                _master = Paused ? Math.Max(0f, _master - masterStep) : Math.Min(1f, _master + masterStep);
                if (_master < 1f)
                {
                    acc[f * 2] *= _master;
                    acc[f * 2 + 1] *= _master;
                }
            }

            _limiter.Process(acc, output);
            _blockStart += frames;
        }
    }

    /// <summary>Where in the output what the game does now begins.</summary>
    private long Schedule()
    {
        if (_clock is null || double.IsNaN(_blockTime)) return _blockStart;
        // The device mixes a block, then plays it while the next one is asked for: the output's "now" runs on
        // from the last block's start at the output rate.
        var now = _blockStart - _largestBlock + (_clock() - _blockTime) * OutputRate;
        return Math.Max(_blockStart, (long)Math.Round(now) + StartDelay() - _limiter.Lookahead);
    }

    private int StartDelay() => _clock is null ? _limiter.Lookahead : _largestBlock + OutputRate / 500 + _limiter.Lookahead;

    private Voice Start(AudioSource s, AudioClip clip, long at)
    {
        var v = new Voice(s, clip, s.PlayCount, s.Time, at, FadeFrames);
        _voices.Add(v);
        return v;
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

    private sealed class Voice
    {
        private float _gain;
        private float _target;
        private float _step;
        private readonly long _startAt;
        private long _releaseAt = long.MaxValue;
        private int _releaseFrames;
        private bool _heardReady;

        public Voice(AudioSource source, AudioClip clip, int playCount, float time, long startAt, int fadeFrames)
        {
            Source = source;
            Clip = clip;
            PlayCount = playCount;
            Cursor = Math.Clamp(time * (double)clip.SampleRate, 0, clip.FrameCount);
            _startAt = startAt;
            _target = source.Volume;
            _heardReady = clip.IsReady;
            // A clip starts on silence of its own; joining one part-way needs a fade in.
            if (Cursor > 0) _step = _target / fadeFrames;
            else _gain = _target;
        }

        /// <summary>The source followed; null once released.</summary>
        public AudioSource? Source { get; private set; }

        public AudioClip Clip { get; }

        public int PlayCount { get; }

        /// <summary>Position in clip frames (fractional when rates differ).</summary>
        public double Cursor { get; private set; }

        public bool Loop { get; set; }

        /// <summary>The source's own volume, before the player's.</summary>
        public float SourceVolume { get; set; } = 1f;

        public bool Seen { get; set; }

        public bool Finished { get; private set; }

        /// <summary>Faded out after a release: to be dropped.</summary>
        public bool Gone { get; private set; }

        public void SetVolume(float volume, int glideFrames)
        {
            if (volume == _target) return;
            _target = volume;
            _step = Math.Abs(_target - _gain) / glideFrames;
        }

        /// <summary>Fades out from output frame <paramref name="at"/> and lets go of the source.</summary>
        public void Release(long at, int fadeFrames)
        {
            Source = null;
            _releaseAt = at;
            _releaseFrames = fadeFrames;
        }

        public void MixInto(Span<float> acc, long blockStart, int outputRate, int fadeFrames, double rate = 1.0)
        {
            var frames = acc.Length / 2;
            var first = (int)Math.Clamp(_startAt - blockStart, 0, frames);
            if (Finished || first >= frames)
            {
                Gone |= Source is null && (Finished || _releaseAt < blockStart + frames);
                return;
            }

            var clip = Clip;
            var frameCount = clip.FrameCount;
            var step = (double)clip.SampleRate / outputRate * rate;
            var cursor = Cursor;
            if (!clip.IsReady)
            {
                // Keeps time in silence until the samples exist.
                cursor += step * (frames - first);
                if (cursor >= frameCount)
                {
                    if (Loop) cursor %= frameCount;
                    else Finished = true;
                }

                Cursor = cursor;
                Gone |= Source is null && _releaseAt < blockStart + frames;
                return;
            }

            if (!_heardReady)
            {
                _heardReady = true;
                if (cursor > 0)
                {
                    _gain = 0;
                    _step = _target / fadeFrames;
                }
            }

            var samples = clip.Samples;
            var channels = clip.Channels;
            for (var f = first; f < frames; f++)
            {
                if (cursor >= frameCount)
                {
                    if (!Loop)
                    {
                        Finished = true;
                        break;
                    }

                    cursor %= frameCount;
                }

                if (blockStart + f >= _releaseAt)
                {
                    if (_target != 0)
                    {
                        _target = 0;
                        _step = Math.Max(_gain, 1e-6f) / _releaseFrames;
                    }

                    if (_gain <= 0)
                    {
                        Gone = true;
                        break;
                    }
                }

                if (_gain != _target) _gain = _gain < _target ? Math.Min(_target, _gain + _step) : Math.Max(_target, _gain - _step);

                // Linear interpolation between neighbouring frames; the next frame wraps for loops so the seam stays smooth.
                var i0 = (int)cursor;
                var t = (float)(cursor - i0);
                var i1 = i0 + 1 < frameCount ? i0 + 1 : (Loop ? 0 : i0);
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

                acc[f * 2] += l * _gain;
                acc[f * 2 + 1] += r * _gain;
                cursor += step;
            }

            Cursor = cursor;
            if (Source is null && Finished) Gone = true;
        }
    }

    /// <summary>
    /// A look-ahead peak limiter: the gain comes down over the millisecond before a peak that would pass the
    /// ceiling, exactly far enough, and recovers over about 80 ms. Below the ceiling it does nothing at all.
    /// </summary>
    private sealed class Limiter
    {
        private const float Limit = Ceiling * 32767f;
        private readonly float[] _delayed;
        private readonly float[] _needed;
        private readonly float _recovery;
        private int _head;
        private int _loudInWindow;
        private float _gain = 1f;

        public Limiter(int lookahead, int rate)
        {
            Lookahead = lookahead;
            _delayed = new float[(lookahead + 1) * 2];
            _needed = new float[lookahead + 1];
            Array.Fill(_needed, 1f);
            _recovery = 1f - MathF.Exp(-1f / (0.08f * rate));
        }

        public int Lookahead { get; }

        public void Process(ReadOnlySpan<float> input, Span<short> output)
        {
            var size = _needed.Length;
            for (var f = 0; f < input.Length / 2; f++)
            {
                var l = input[f * 2];
                var r = input[f * 2 + 1];
                var peak = Math.Max(Math.Abs(l), Math.Abs(r));
                var need = peak > Limit ? Limit / peak : 1f;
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
                    gain = Math.Min(gain, _needed[_head]);
                    _gain = gain;
                }

                var outL = _delayed[_head * 2];
                var outR = _delayed[_head * 2 + 1];
                _head = (_head + 1) % size;
                output[f * 2] = ToShort(outL * gain);
                output[f * 2 + 1] = ToShort(outR * gain);
            }
        }

        private static short ToShort(float x) => (short)Math.Clamp(MathF.Round(x), -32767f, 32767f);
    }
}
