using Skyhop.Platform.Core;

namespace Skyhop.Platform.Audio;

/// <summary>
/// Plays a clip. Its playback position advances with game time whether or not a sound device exists,
/// so <see cref="IsPlaying"/> means the same in a test as on a speaker. The host's audio backend reads
/// the sources each frame and makes them heard.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    // Summed in double so that 30 frames of 1/60 s do reach a 0.5 s clip's end.
    private double _position;

    // Playback starts between frames: the frame it was asked for in has already been lived, so it does not count.
    private long _startedFrame = -1;
    private long _createdFrame;

    public AudioClip? Clip { get; set; }

    /// <summary>Volume, always kept within 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Playback position in seconds.</summary>
    public float Time => (float)_position;

    /// <summary>
    /// True once a play has run to the clip's end on the game's clock (until the next play or stop): a backend lets a
    /// sound that was played a little slower than written finish rather than fade it out.
    /// </summary>
    public bool RanOut { get; private set; }

    /// <summary>Grows by one at every <see cref="Play"/>, so a backend can tell a restart from a source still playing.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Plays the clip from its start.</summary>
    public void Play()
    {
        if (Clip is null || Clip.FrameCount == 0) return;
        _position = 0;
        _startedFrame = Runtime.Time.FrameCount;
        IsPlaying = true;
        RanOut = false;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        RanOut = false;
        _position = 0;
    }

    internal bool PendingAutoPlay = true;

    internal override void OnAttached()
    {
        _createdFrame = Runtime.Time.FrameCount;
        Runtime.AudioSources.Add(this);
    }

    internal override void OnRemoved()
    {
        IsPlaying = false;
        Runtime.AudioSources.MarkRemoved();
    }

    internal void Advance(float dt)
    {
        if (PendingAutoPlay)
        {
            PendingAutoPlay = false;
            if (PlayOnAwake && !IsPlaying)
            {
                Play();
                // It plays from its creation, not from this first look at it.
                _startedFrame = _createdFrame;
            }
        }

        if (!IsPlaying || Clip is null || _startedFrame == Runtime.Time.FrameCount) return;
        _position += dt;
        double length = Clip.Length;
        if (_position < length - 1e-6) return;
        if (Loop) _position = Math.Max(0, _position - length * Math.Floor((_position + 1e-6) / length));
        else
        {
            Stop();
            RanOut = true;
        }
    }
}
