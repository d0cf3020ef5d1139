using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyhop.Game.Sound;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Audio;

/// <summary>
/// Makes the runtime's audio sources heard: one stereo stream on the library's audio device, mixed by the game's own
/// <see cref="SoundMixer"/> on the device's thread whenever the device asks, so that a sound waits for no queue.
/// With no device, or muted, it stays silent and every call is a no-op (the library crashes on some calls without a
/// device, so nothing reaches it then).
/// </summary>
public sealed class AudioOutput : IDisposable
{
    /// <summary>The clips' own rate, so nothing is resampled on the way to the device.</summary>
    public const int SampleRate = SoundBank.SampleRate;

    /// <summary>
    /// The library passes no state to its stream callback, so the one open output is reached through here. Only one
    /// audio device exists per process.
    /// </summary>
    private static AudioOutput? _current;

    private static readonly long Started = Stopwatch.GetTimestamp();

    /// <summary>Seconds of real time since the program's sound started.</summary>
    private static double Clock => Stopwatch.GetElapsedTime(Started).TotalSeconds;

    // Each run of the program varies its sounds differently; nothing of the game depends on it.
    private readonly SoundMixer _mixer = new(SampleRate, static () => Clock, (uint)Environment.TickCount);
    private readonly ILog _log;
    private AudioStream _stream;
    private bool _deviceOpen;
    private bool _streamReady;
    private long _framesAsked;
    private double _openedAt;
    private int _failed;

    private AudioOutput(ILog log) => _log = log;

    /// <summary>True when sound reaches a device.</summary>
    public bool IsActive => _streamReady;

    /// <summary>Voices currently mixed (for tests and the overlay).</summary>
    public int VoiceCount => _mixer.VoiceCount;

    /// <summary>Opens the default audio device unless <paramref name="mute"/>; silently stays quiet when there is none.</summary>
    public static unsafe AudioOutput Open(bool mute, ILog log)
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

            output._stream = Raylib.LoadAudioStream(SampleRate, 16, 2);
            if (!Raylib.IsAudioStreamValid(output._stream))
            {
                log.Warn("the audio stream could not be opened; the game runs silent");
                return output;
            }

            output._streamReady = true;
            output._openedAt = Clock;
            Interlocked.Exchange(ref _current, output);
            Raylib.SetAudioStreamCallback(output._stream, &Fill);
            Raylib.PlayAudioStream(output._stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Warn($"audio is unavailable ({e.Message}); the game runs silent");
        }

        return output;
    }

    /// <summary>How loud the music stays under the pause panel.</summary>
    public const float PauseDuck = SoundMixer.PauseDuck;

    /// <summary>Follows the runtime's sources after a frame. Call once per frame.</summary>
    public void Update(Runtime runtime) => Update(runtime, null, false);

    /// <summary>
    /// Follows the runtime's sources after a frame at the player's volumes; while <paramref name="paused"/> the
    /// run's world stands still, so its sources are left as they were and the music ducks.
    /// </summary>
    public void Update(Runtime runtime, PlayerSettings? settings, bool paused)
    {
        if (!_streamReady) return;
        _mixer.Follow(runtime, settings, paused);
        if (Volatile.Read(ref _failed) == 1)
        {
            _log.Warn("the sound mixer failed; the game goes on silent");
            Volatile.Write(ref _failed, 2);
        }
    }

    public void Dispose()
    {
        if (_streamReady)
        {
            Raylib.StopAudioStream(_stream);
            Interlocked.CompareExchange(ref _current, null, this);
            Raylib.UnloadAudioStream(_stream);
            _streamReady = false;
        }

        if (_deviceOpen)
        {
            Raylib.CloseAudioDevice();
            _deviceOpen = false;
        }
    }

    /// <summary>The device's thread asks for <paramref name="frames"/> stereo frames of 16-bit samples.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Fill(void* buffer, uint frames)
    {
        var output = new Span<short>(buffer, checked((int)frames * 2));
        var current = Volatile.Read(ref _current);
        if (current is null || current._failed != 0)
        {
            output.Clear();
            return;
        }

        try
        {
            // A device that asks far ahead of real time (a null sink) is not heard: it gets silence, and the
            // sounds keep to the game's clock instead of racing through.
            var ahead = current._framesAsked - (Clock - current._openedAt) * SampleRate;
            current._framesAsked += frames;
            if (ahead > SampleRate) output.Clear();
            else current._mixer.Mix(output);
        }
        catch (Exception)
        {
            // Nothing may escape into the native thread; the game thread reports it.
            output.Clear();
            Volatile.Write(ref current._failed, 1);
        }
    }
}
