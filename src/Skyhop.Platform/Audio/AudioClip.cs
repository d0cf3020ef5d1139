namespace Skyhop.Platform.Audio;

/// <summary>
/// Sound as 16-bit PCM samples, interleaved when it has two channels. A clip may be made ahead of its samples: its
/// length is known at once, so sources play it on the game's clock, and the samples are rendered only when something
/// is to be heard (see <see cref="IsReady"/> and <see cref="Prepare"/>).
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<short[]> _samples;
    private int _preparing;

    public AudioClip(string name, int sampleRate, int channels, short[] samples)
        : this(name, sampleRate, channels, samples.Length / Math.Max(1, channels), () => samples)
    {
        if (samples.Length % channels != 0) throw new ArgumentException("samples do not fill whole frames", nameof(samples));
        _ = _samples.Value;
    }

    /// <summary>A clip of <paramref name="frameCount"/> frames whose samples <paramref name="render"/> makes on first need.</summary>
    public AudioClip(string name, int sampleRate, int channels, int frameCount, Func<short[]> render)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = frameCount;
        _samples = new Lazy<short[]>(() =>
        {
            var samples = render();
            if (samples.Length != frameCount * channels)
                throw new InvalidOperationException($"clip \"{name}\" rendered {samples.Length} samples, not {frameCount * channels}");
            return samples;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }

    /// <summary>
    /// Other renders of the same sound, as long as this one; the sound system picks one of these or the clip itself at
    /// each play, never the same as the play before, so a sound heard hundreds of times does not repeat itself exactly.
    /// </summary>
    public IReadOnlyList<AudioClip> Variants { get; init; } = [];

    /// <summary>How much each play may differ from the last in pitch and level (none unless set).</summary>
    public PlayVariation Variation { get; init; }

    /// <summary>How far (in dB) the music comes down while this clip is heard at full volume: for the loudest moments only.</summary>
    public float MusicDuckDb { get; init; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>The samples; <see cref="FrameCount"/> frames of <see cref="Channels"/> samples each. Renders them if they are not made yet.</summary>
    public short[] Samples => _samples.Value;

    /// <summary>True once the samples exist, so reading <see cref="Samples"/> costs nothing.</summary>
    public bool IsReady => _samples.IsValueCreated;

    public int FrameCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Starts rendering the samples on the thread pool, once; returns at once.</summary>
    public void Prepare()
    {
        foreach (var variant in Variants) variant.Prepare();
        if (IsReady || Interlocked.Exchange(ref _preparing, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(static clip =>
        {
            try
            {
                _ = clip._samples.Value;
            }
            catch (Exception)
            {
                // Never fatal on a pool thread: a broken recipe stays silent, and reading Samples reports it.
            }
        }, this, preferLocal: false);
    }
}

/// <summary>
/// The spread of a play's random change: pitch by up to <see cref="PitchSpread"/> (a fraction: 0.03 is 3 %) either way,
/// level by up to <see cref="LevelSpreadDb"/> either way.
/// </summary>
public readonly record struct PlayVariation(float PitchSpread, float LevelSpreadDb)
{
    public bool IsNone => PitchSpread == 0 && LevelSpreadDb == 0;
}
