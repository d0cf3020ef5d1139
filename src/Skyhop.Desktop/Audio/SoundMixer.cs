using Skyhop.Platform.Audio;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Audio;

/// <summary>
/// Mixes every playing <see cref="AudioSource"/> into one stereo 16-bit stream. Each source gets a voice whose
/// cursor runs with the audio it has produced; a new play (or a drift from the source's own clock) puts it back
/// at the source's position. Nothing starts, stops or changes level in one sample: stops and restarts fade over a
/// few milliseconds, volume changes glide, and a limiter keeps any pile-up of sounds under -1 dB true peak.
/// A voice starts at the level it plays at (its source's volume, the player's volume for its kind, Mute as 0); an
/// effect's play picks one of its clip's renders and a little pitch and level of its own, from the mixer's own
/// random numbers, never the game's; the music dips a few dB under the loudest effects.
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

    /// <summary>Nothing the mixer writes goes past this fraction of full scale (-1 dB), between its samples included (true peak).</summary>
    public const float Ceiling = 0.891f;

    /// <summary>How the music dips under a loud effect: quickly down, slowly back (time constants, milliseconds).</summary>
    public const int DuckAttackMilliseconds = 25;

    public const int DuckReleaseMilliseconds = 500;

    /// <summary>How loud the music stays under the pause panel.</summary>
    public const float PauseDuck = 0.3f;

    /// <summary>How far the limiter looks ahead (milliseconds): it turns down before a peak instead of at it.</summary>
    public const int LookaheadMilliseconds = 1;

    private readonly List<Voice> _voices = new(16);
    private readonly object _gate = new();
    private readonly Func<double>? _clock;
    private readonly TruePeakLimiter _limiter;
    private readonly Dictionary<AudioClip, int> _lastRender = new(ReferenceEqualityComparer.Instance);
    private readonly float _duckAttack;
    private readonly float _duckRelease;
    private float[] _music = new float[4096];
    private float[] _effects = new float[4096];
    private long _blockStart;
    private double _blockTime = double.NaN;
    private int _largestBlock;
    private float _pauseFade = 1f;
    private float _duck = 1f;
    private uint _random;

    /// <param name="outputRate">Frames per second of the output.</param>
    /// <param name="clock">
    /// Seconds on a steady clock shared by the game and the device's thread. Without one (rendering offline), what
    /// a frame starts begins at the next sample mixed.
    /// </param>
    /// <param name="seed">Seed of the mixer's own random numbers (renders, pitch and level of each play).</param>
    public SoundMixer(int outputRate, Func<double>? clock = null, uint seed = 0x2545F491)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(outputRate);
        OutputRate = outputRate;
        _clock = clock;
        FadeFrames = Math.Max(1, outputRate * FadeMilliseconds / 1000);
        GlideFrames = Math.Max(1, outputRate * GlideMilliseconds / 1000);
        _limiter = new TruePeakLimiter(Math.Max(1, outputRate * LookaheadMilliseconds / 1000), outputRate);
        _duckAttack = 1f - MathF.Exp(-1000f / (DuckAttackMilliseconds * outputRate));
        _duckRelease = 1f - MathF.Exp(-1000f / (DuckReleaseMilliseconds * outputRate));
        _random = seed == 0 ? 1 : seed;
    }

    public int OutputRate { get; }

    public int FadeFrames { get; }

    public int GlideFrames { get; }

    /// <summary>Frames the limiter holds back: every sound comes out this much after it is mixed.</summary>
    public int LookaheadFrames => _limiter.Latency;

    /// <summary>The deepest the limiter has turned the output down so far (dB, 0 when it never had to).</summary>
    public double LimiterReductionDb
    {
        get
        {
            lock (_gate) return -20 * Math.Log10(_limiter.LowestGain);
        }
    }

    /// <summary>Output frames the limiter has turned down so far.</summary>
    public long LimitedFrames
    {
        get
        {
            lock (_gate) return _limiter.LimitedFrames;
        }
    }

    /// <summary>How far the music is dipped now, as a gain (1: not at all).</summary>
    public float MusicDuck
    {
        get
        {
            lock (_gate) return _duck;
        }
    }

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

    /// <summary>Over both: 0 for Mute.</summary>
    public float MasterGain { get; set; } = 1f;

    /// <summary>
    /// How fast the music plays, 1 at the normal game speed: a slower game plays it slower, as its world's time runs
    /// (resampled, so its pitch drops with its tempo). Effects keep their pitch.
    /// </summary>
    public double MusicRate { get; set; } = 1.0;

    private float Gain(Voice v) => (v.Loop ? MusicGain : EffectsGain) * MasterGain;

    /// <summary>
    /// What the host does after each frame: the player's volumes (Mute as silence; the music dipped under the pause
    /// panel), then the sources, unless <paramref name="paused"/>: a paused run's world stands still, so its sources
    /// are left as they were.
    /// </summary>
    public void Follow(Runtime runtime, PlayerSettings? settings, bool paused)
    {
        MasterGain = settings?.Mute == true ? 0f : 1f;
        MusicGain = (settings?.MusicVolume ?? 1f) * (paused ? PauseDuck : 1f);
        EffectsGain = settings?.EffectsVolume ?? 1f;
        // The world shown keeps its own speed (a replay plays at the speed it was recorded at).
        MusicRate = runtime.Services.Settings.GameSpeed / 100.0;
        if (paused)
        {
            ApplyGains();
            return;
        }

        // The game stands still while minimised; so does its sound.
        Paused = runtime.Time.FrameCount > 0 && runtime.Time.DeltaTime <= 0f;
        Sync(runtime.AudioSources);
    }

    /// <summary>Follows a change of the player's gains without the sources (a paused run's world is not stepped).</summary>
    public void ApplyGains()
    {
        lock (_gate)
        {
            foreach (var v in _voices)
                if (v.Source is not null) v.SetVolume(Target(v, v.SourceVolume), GlideFrames * 8);
        }
    }

    private float Target(Voice v, float sourceVolume) => sourceVolume * v.Level * Gain(v);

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
                v.SetVolume(Target(v, s.Volume), GlideFrames);
                v.Seen = true;
            }

            // Stopped, finished on the game's clock, or gone with their object: faded out. A voice that ran out
            // ahead of its source stays (silent) until then, so the tail is not played twice. One played a little
            // slower than written is let finish when its source ran out, not faded: its last milliseconds are its own.
            foreach (var v in _voices)
            {
                if (v.Seen || v.Source is not { } source) continue;
                if (!v.Loop && source.RanOut && source.PlayCount == v.PlayCount && !source.GameObject.IsDestroyPending) v.LetFinish();
                else v.Release(at, FadeFrames);
            }
        }
    }

    /// <summary>Renders <paramref name="output"/>.Length / 2 stereo frames.</summary>
    public void Mix(Span<short> output) => Mix(output, default, default);

    /// <summary>
    /// Renders a block and, for measuring, what the music and the effects gave to it (interleaved, in [-1, 1], as
    /// they reach the limiter); either may be empty.
    /// </summary>
    internal void Mix(Span<short> output, Span<float> musicStem, Span<float> effectsStem)
    {
        lock (_gate)
        {
            var frames = output.Length / 2;
            _blockTime = _clock?.Invoke() ?? double.NaN;
            _largestBlock = Math.Max(_largestBlock, frames);
            if (Paused && _pauseFade <= 0f)
            {
                output.Clear();
                musicStem.Clear();
                effectsStem.Clear();
                return;
            }

            if (_music.Length < frames * 2)
            {
                _music = new float[frames * 2];
                _effects = new float[frames * 2];
            }

            var music = _music.AsSpan(0, frames * 2);
            var effects = _effects.AsSpan(0, frames * 2);
            music.Clear();
            effects.Clear();
            var blockEnd = _blockStart + frames;
            var depthDb = 0f;
            for (var i = 0; i < _voices.Count; i++)
            {
                var v = _voices[i];
                v.MixInto(v.Loop ? music : effects, _blockStart, OutputRate, FadeFrames, v.Loop ? MusicRate : 1.0);
                if (v.Clip.MusicDuckDb > 0 && v.IsHeardIn(_blockStart, blockEnd)) depthDb = Math.Max(depthDb, v.Clip.MusicDuckDb * Math.Min(1f, v.Target));
            }

            _voices.RemoveAll(static v => v.Gone);

            // The dip follows the loudest ducking effect heard, as loud as the player hears it: none when effects are off.
            var duckTarget = MathF.Pow(10, -depthDb / 20);
            // A pause fades everything out rather than cutting it, and a resume fades back in.
            var pauseStep = 1f / FadeFrames;
            var steady = _duck == duckTarget && _pauseFade == 1f && !Paused;
            for (var f = 0; f < frames && !steady; f++)
            {
                _duck += (duckTarget - _duck) * (duckTarget < _duck ? _duckAttack : _duckRelease);
                if (Math.Abs(_duck - duckTarget) < 1e-5f) _duck = duckTarget;
                _pauseFade = Paused ? Math.Max(0f, _pauseFade - pauseStep) : Math.Min(1f, _pauseFade + pauseStep);
                var m = _duck * _pauseFade;
                music[f * 2] *= m;
                music[f * 2 + 1] *= m;
                if (_pauseFade < 1f)
                {
                    effects[f * 2] *= _pauseFade;
                    effects[f * 2 + 1] *= _pauseFade;
                }
            }

            if (!musicStem.IsEmpty) Scaled(music, musicStem);
            if (!effectsStem.IsEmpty) Scaled(effects, effectsStem);
            for (var i = 0; i < effects.Length; i++) effects[i] += music[i];
            _limiter.Process(effects, output);
            _blockStart += frames;
        }
    }

    private static void Scaled(ReadOnlySpan<float> bus, Span<float> stem)
    {
        for (var i = 0; i < bus.Length; i++) stem[i] = bus[i] / 32768f;
    }

    /// <summary>Where in the output what the game does now begins.</summary>
    private long Schedule()
    {
        if (_clock is null || double.IsNaN(_blockTime)) return _blockStart;
        // The device mixes a block, then plays it while the next one is asked for: the output's "now" runs on
        // from the last block's start at the output rate.
        var now = _blockStart - _largestBlock + (_clock() - _blockTime) * OutputRate;
        return Math.Max(_blockStart, (long)Math.Round(now) + StartDelay() - _limiter.Latency);
    }

    private int StartDelay() => _clock is null ? _limiter.Latency : _largestBlock + OutputRate / 500 + _limiter.Latency;

    private Voice Start(AudioSource s, AudioClip clip, long at)
    {
        var render = Choose(clip);
        var (pitch, level) = (1f, 1f);
        var variation = clip.Variation;
        if (!s.Loop && !variation.IsNone)
        {
            pitch = 1f + variation.PitchSpread * (2 * NextUnit() - 1);
            level = MathF.Pow(10, variation.LevelSpreadDb * (2 * NextUnit() - 1) / 20);
        }

        var v = new Voice(s, clip, render, pitch, level, s.Loop, at);
        v.Begin(s.Time, Target(v, s.Volume), FadeFrames);
        _voices.Add(v);
        return v;
    }

    /// <summary>One of the clip's renders, never the one its last play had.</summary>
    private AudioClip Choose(AudioClip clip)
    {
        var count = 1 + clip.Variants.Count;
        if (count == 1) return clip;
        var last = _lastRender.TryGetValue(clip, out var l) ? l : -1;
        var pick = (int)(NextUnit() * (last < 0 ? count : count - 1));
        if (last >= 0 && pick >= last) pick++;
        _lastRender[clip] = pick;
        return pick == 0 ? clip : clip.Variants[pick - 1];
    }

    /// <summary>A number in [0, 1) from the mixer's own generator (xorshift).</summary>
    private float NextUnit()
    {
        var x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) / 16777216f;
    }

    private Voice? Find(AudioSource s)
    {
        for (var i = 0; i < _voices.Count; i++)
            if (ReferenceEquals(_voices[i].Source, s)) return _voices[i];
        return null;
    }

    private static double Drift(Voice v, AudioSource s, AudioClip clip)
    {
        var d = Math.Abs(v.Cursor / (v.Render.SampleRate * (double)v.Pitch) - s.Time);
        // A looping voice may sit just past the loop point while its source is still before it.
        if (s.Loop) d = Math.Min(d, clip.Length - d);
        return d;
    }

    private sealed class Voice
    {
        private float _gain;
        private float _target;
        private float _step;
        private long _releaseAt = long.MaxValue;
        private int _releaseFrames;
        private bool _heardReady;

        public Voice(AudioSource source, AudioClip clip, AudioClip render, float pitch, float level, bool loop, long startAt)
        {
            Source = source;
            Clip = clip;
            Render = render;
            Pitch = pitch;
            Level = level;
            Loop = loop;
            PlayCount = source.PlayCount;
            StartAt = startAt;
            _heardReady = render.IsReady;
        }

        /// <summary>The source followed; null once released or let finish.</summary>
        public AudioSource? Source { get; private set; }

        /// <summary>The source's clip.</summary>
        public AudioClip Clip { get; }

        /// <summary>The render of it this play is heard with.</summary>
        public AudioClip Render { get; }

        /// <summary>This play's own speed and level, on top of the source's.</summary>
        public float Pitch { get; }

        public float Level { get; }

        public int PlayCount { get; }

        public long StartAt { get; }

        /// <summary>Position in render frames (fractional when rates or pitch differ).</summary>
        public double Cursor { get; private set; }

        public bool Loop { get; set; }

        /// <summary>The source's own volume, before the player's.</summary>
        public float SourceVolume { get; set; } = 1f;

        public bool Seen { get; set; }

        public bool Finished { get; private set; }

        /// <summary>Faded out after a release: to be dropped.</summary>
        public bool Gone { get; private set; }

        /// <summary>The gain it is at or heading for.</summary>
        public float Target => _target;

        /// <summary>
        /// Starts at <paramref name="time"/> seconds into the clip at <paramref name="gain"/>: at once from the clip's
        /// start (a clip starts on silence of its own), with a fade in when joining one part-way.
        /// </summary>
        public void Begin(float time, float gain, int fadeFrames)
        {
            SourceVolume = Source?.Volume ?? 1f;
            Cursor = Math.Clamp(time * (double)Render.SampleRate * Pitch, 0, Render.FrameCount);
            _target = gain;
            if (Cursor > 0) _step = _target / fadeFrames;
            else _gain = _target;
        }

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

        /// <summary>Lets go of the source and plays on to the render's end.</summary>
        public void LetFinish() => Source = null;

        /// <summary>Whether any of it sounds in output frames [from, to).</summary>
        public bool IsHeardIn(long from, long to) => !Gone && !Finished && StartAt < to && _releaseAt > from && _target > 0;

        public void MixInto(Span<float> acc, long blockStart, int outputRate, int fadeFrames, double rate = 1.0)
        {
            var frames = acc.Length / 2;
            var first = (int)Math.Clamp(StartAt - blockStart, 0, frames);
            if (Finished || first >= frames)
            {
                Gone |= Source is null && (Finished || _releaseAt < blockStart + frames);
                return;
            }

            var clip = Render;
            var frameCount = clip.FrameCount;
            var step = (double)clip.SampleRate / outputRate * Pitch * rate;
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

                var i0 = (int)cursor;
                var t = (float)(cursor - i0);
                float l, r;
                if (channels == 1)
                {
                    l = r = t == 0 ? samples[i0] : Interpolate(samples, i0, t, frameCount, 1, 0);
                }
                else
                {
                    l = t == 0 ? samples[i0 * 2] : Interpolate(samples, i0, t, frameCount, 2, 0);
                    r = t == 0 ? samples[i0 * 2 + 1] : Interpolate(samples, i0, t, frameCount, 2, 1);
                }

                acc[f * 2] += l * _gain;
                acc[f * 2 + 1] += r * _gain;
                cursor += step;
            }

            Cursor = cursor;
            if (Source is null && Finished) Gone = true;
        }

        /// <summary>
        /// The clip between frames i0 and i0 + 1, a cubic through the four frames around (Catmull-Rom): smooth, exact
        /// on the frames, and with fainter images of the treble than a straight line. Loops wrap; before the start and
        /// after the end of a single play lies silence.
        /// </summary>
        private float Interpolate(short[] samples, int i0, float t, int frameCount, int channels, int channel)
        {
            float p0, p1, p2, p3;
            if (i0 >= 1 && i0 + 2 < frameCount)
            {
                var b = (i0 - 1) * channels + channel;
                p0 = samples[b];
                p1 = samples[b + channels];
                p2 = samples[b + 2 * channels];
                p3 = samples[b + 3 * channels];
            }
            else
            {
                p0 = At(samples, i0 - 1, frameCount, channels, channel);
                p1 = samples[i0 * channels + channel];
                p2 = At(samples, i0 + 1, frameCount, channels, channel);
                p3 = At(samples, i0 + 2, frameCount, channels, channel);
            }

            return p1 + 0.5f * t * (p2 - p0 + t * (2 * p0 - 5 * p1 + 4 * p2 - p3 + t * (3 * (p1 - p2) + p3 - p0)));
        }

        private float At(short[] samples, int i, int frameCount, int channels, int channel)
        {
            if (i < 0 || i >= frameCount)
            {
                if (!Loop) return 0;
                i = (i % frameCount + frameCount) % frameCount;
            }

            return samples[i * channels + channel];
        }
    }
}
