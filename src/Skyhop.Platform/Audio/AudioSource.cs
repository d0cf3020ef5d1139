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
    public float Time { get; private set; }

    /// <summary>Grows by one at every <see cref="Play"/>, so a backend can tell a restart from a source still playing.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Plays the clip from its start.</summary>
    public void Play()
    {
        if (Clip is null || Clip.FrameCount == 0) return;
        Time = 0f;
        IsPlaying = true;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        Time = 0f;
    }

    internal bool PendingAutoPlay = true;

    internal override void OnAttached() => Runtime.AudioSources.Add(this);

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
            if (PlayOnAwake && !IsPlaying) Play();
        }

        if (!IsPlaying || Clip is null) return;
        Time += dt;
        var length = Clip.Length;
        if (Time < length) return;
        if (Loop) Time %= length;
        else Stop();
    }
}
