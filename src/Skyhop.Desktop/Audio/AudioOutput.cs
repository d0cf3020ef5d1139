using Raylib_cs;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Audio;

/// <summary>
/// Makes the runtime's audio sources heard: one stereo stream on the library's audio device, fed each frame by
/// the game's own <see cref="SoundMixer"/>. With no device, or muted, it stays silent and every call is a no-op
/// (the library crashes on some calls without a device, so nothing reaches it then).
/// </summary>
public sealed class AudioOutput : IDisposable
{
    public const int SampleRate = 44100;

    /// <summary>Frames per refill: about 46 ms, enough to ride out a slow frame.</summary>
    public const int ChunkFrames = 2048;

    private readonly SoundMixer _mixer = new(SampleRate);
    private readonly short[] _chunk = new short[ChunkFrames * 2];
    private readonly ILog _log;
    private AudioStream _stream;
    private bool _deviceOpen;
    private bool _streamReady;

    private AudioOutput(ILog log) => _log = log;

    /// <summary>True when sound reaches a device.</summary>
    public bool IsActive => _streamReady;

    /// <summary>Voices currently mixed (for tests and the overlay).</summary>
    public int VoiceCount => _mixer.VoiceCount;

    /// <summary>Opens the default audio device unless <paramref name="mute"/>; silently stays quiet when there is none.</summary>
    public static AudioOutput Open(bool mute, ILog log)
    {
        var output = new AudioOutput(log);
        if (mute) return output;
        try
        {
            Raylib.InitAudioDevice();
            output._deviceOpen = Raylib.IsAudioDeviceReady();
            if (!output._deviceOpen)
            {
                log.Warn("no audio device; the game runs silent");
                return output;
            }

            Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
            output._stream = Raylib.LoadAudioStream(SampleRate, 16, 2);
            if (!Raylib.IsAudioStreamValid(output._stream))
            {
                log.Warn("the audio stream could not be opened; the game runs silent");
                return output;
            }

            output._streamReady = true;
            // Prime both halves of the stream with silence so it starts cleanly.
            output.Refill();
            Raylib.PlayAudioStream(output._stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Warn($"audio is unavailable ({e.Message}); the game runs silent");
        }

        return output;
    }

    /// <summary>Follows the runtime's sources after a frame and tops up the stream. Call once per frame.</summary>
    public void Update(Runtime runtime)
    {
        if (!_streamReady) return;
        // The game stands still while minimised; so does its sound.
        _mixer.Paused = runtime.Time.FrameCount > 0 && runtime.Time.DeltaTime <= 0f;
        _mixer.Sync(runtime.AudioSources);
        Refill();
    }

    public void Dispose()
    {
        if (_streamReady)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _streamReady = false;
        }

        if (_deviceOpen)
        {
            Raylib.CloseAudioDevice();
            _deviceOpen = false;
        }
    }

    private unsafe void Refill()
    {
        // Bounded: a stalled device must not hold the frame.
        for (var i = 0; i < 4 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            _mixer.Mix(_chunk);
            fixed (short* p = _chunk) Raylib.UpdateAudioStream(_stream, p, ChunkFrames);
        }
    }
}
