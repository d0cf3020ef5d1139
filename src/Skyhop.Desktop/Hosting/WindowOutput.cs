using Skyhop.Desktop.Audio;
using Skyhop.Desktop.Window;
using Skyhop.Game.Art;
using Skyhop.Game.Sound;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Hosting;

/// <summary>The game's window and sound device as the frame loop's output.</summary>
public sealed class WindowOutput : IFrameOutput, IDisposable
{
    private readonly DesktopWindow _window;
    private readonly AudioOutput _audio;
    private readonly NoticeBoard _notices;
    private readonly ILog _log;
    private readonly Storage.SettingsFile? _file;
    private readonly PlayerSettings _settings;
    private bool _shownFullscreen;
    private bool _shownCounters;
    private bool _setFullscreen;
    private bool _setCounters;
    private Storage.WindowPlace? _lastWindowed;
    private int _maxDrawCalls;
    private int _maxSwitches;
    private long _drawCallSum;
    private long _blendedSum;
    private long _maxBlended;

    private WindowOutput(ILog log, DesktopWindow window, AudioOutput audio, NoticeBoard notices, Storage.SettingsFile? file, PlayerSettings settings)
    {
        _log = log;
        _window = window;
        _audio = audio;
        _notices = notices;
        _file = file;
        _settings = settings;
        // The keys follow the player's bindings from the first frame.
        window.Player = settings;
        _shownFullscreen = window.IsFullscreen;
        _shownCounters = window.ShowStats;
        // The session's own choices (--fullscreen, --stats) hold for it without being remembered: only a change
        // on either side is followed by the other.
        _setFullscreen = settings.Fullscreen;
        _setCounters = settings.ShowCounters;
        if (!_shownFullscreen) _lastWindowed = window.Place;
    }

    /// <summary>
    /// Opens the window, loads the art (asked for on another thread while the window opens, so it can be made meanwhile) and opens
    /// the sound device; no display is a usage error.
    /// </summary>
    public static WindowOutput Open(HostOptions options, ILog log, NoticeBoard notices, Func<SpriteCatalog> art) =>
        Open(options, log, notices, art, null, null);

    /// <summary>
    /// As <see cref="Open(HostOptions, ILog, NoticeBoard, Func{SpriteCatalog})"/>, with the player's settings file:
    /// the window opens where it was, as large and fullscreen or not, unless the command line says otherwise.
    /// </summary>
    /// <param name="firstSprites">The sprites the first frame draws (asked for on another thread while the window opens), or null.</param>
    public static WindowOutput Open(HostOptions options, ILog log, NoticeBoard notices, Func<SpriteCatalog> art, Storage.SettingsFile? file,
        Func<IReadOnlyList<Skyhop.Platform.Rendering.Sprite>>? firstSprites)
    {
        var place = options.WindowGiven ? null : file?.Window;
        var cacheFolder = Storage.DataFolder.ResolveCache();
        var settings = new WindowSettings
        {
            Width = place?.Width ?? options.WindowWidth,
            Height = place?.Height ?? options.WindowHeight,
            Position = place is { } at ? (at.X, at.Y) : null,
            Remembered = place is not null,
            Icon = () => WindowIcon.Pixels(cacheFolder, log),
            IconSize = Skyhop.Game.Art.DeskSprites.GameIconSize,
            Fullscreen = options.Fullscreen || (file?.Settings.Fullscreen ?? false),
            Fps = options.Fps,
            Mute = options.Mute,
            DevKeys = options.DevKeys,
            FontPath = options.Font,
            ArtCacheFolder = cacheFolder,
        };

        DesktopWindow window;
        try
        {
            window = DesktopWindow.Open(settings, log, art, firstSprites);
        }
        catch (NoDisplayException e)
        {
            throw new UsageException(e.Message);
        }

        try
        {
            // The place as held to the monitors is the one any later save writes: what was out of range is never
            // written back, and the file keeps what it had until something is saved.
            if (file is not null && window.OpenedAt is { } placed) file.Window = placed;
            window.ShowStats = options.Stats || (file?.Settings.ShowCounters ?? false);
            return new WindowOutput(log, window, AudioOutput.Open(options.Mute, log), notices, file, file?.Settings ?? new PlayerSettings());
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    /// <summary>Renders the music on the thread pool while the first scene starts, only when it will be heard.</summary>
    public void PrepareSound(SoundBank bank)
    {
        if (_audio.IsActive) ThreadPool.QueueUserWorkItem(Preload, bank, preferLocal: false);
    }

    private void Preload(SoundBank bank)
    {
        try
        {
            bank.Preload();
        }
        catch (AggregateException e)
        {
            // A sound that cannot be made stays silent; the game goes on.
            _log.Warn($"a sound could not be made: {e.InnerException?.Message ?? e.Message}");
        }
    }

    public bool Windowed => true;

    public bool ShouldClose => _window.ShouldClose;

    public bool Paused => _window.IsMinimised;

    public bool Focused => _window.IsFocused;

    public bool TakePauseRequest() => _window.TakePauseAsked();

    public void PollInput(Runtime runtime)
    {
        _window.PollInput(runtime);
        foreach (var path in _window.TakeDroppedFiles()) FileDropped?.Invoke(path);
        FollowSettings();
    }

    /// <summary>Heard for each file dropped on the window, before the frame is stepped.</summary>
    public event Action<string>? FileDropped;

    /// <summary>
    /// The window and the settings agree: a key (F11, F3) changed the window, so the setting follows; a setting
    /// changed (the settings window), so the window follows.
    /// </summary>
    private void FollowSettings()
    {
        if (_window.IsFullscreen != _shownFullscreen) _settings.Fullscreen = _window.IsFullscreen;
        else if (_settings.Fullscreen != _setFullscreen && _settings.Fullscreen != _window.IsFullscreen) _window.ToggleFullscreen();
        _shownFullscreen = _window.IsFullscreen;
        _setFullscreen = _settings.Fullscreen;
        if (!_shownFullscreen && !_window.IsMinimised) _lastWindowed = _window.Place;

        if (_window.ShowStats != _shownCounters) _settings.ShowCounters = _window.ShowStats;
        else if (_settings.ShowCounters != _setCounters) _window.ShowStats = _settings.ShowCounters;
        _shownCounters = _window.ShowStats;
        _setCounters = _settings.ShowCounters;
    }

    public void Present(Runtime runtime, double updateMs, Runtime? panel, ReplayBar? bar) => Present(runtime, updateMs, panel, bar, null);

    public void Present(Runtime runtime, double updateMs, Runtime? panel, ReplayBar? bar, Rendering.GhostPicture? ghost)
    {
        _audio.Update(runtime, _settings, panel is not null);
        _window.UpdateTimeMs = updateMs;
        _window.Render(runtime, _notices, panel, bar, ghost);
        var counters = _window.LastFrame;
        _maxDrawCalls = Math.Max(_maxDrawCalls, counters.DrawCalls);
        _maxSwitches = Math.Max(_maxSwitches, counters.TextureSwitches);
        _drawCallSum += counters.DrawCalls;
        _blendedSum += _window.LastBlendedPixels;
        _maxBlended = Math.Max(_maxBlended, _window.LastBlendedPixels);
    }

    public bool Screenshot(string path) => _window.SaveScreenshot(path);

    public void Report(int frames) =>
        _log.Info($"frames: {frames}; draw calls per frame: mean {(double)_drawCallSum / frames:0.0}, max {_maxDrawCalls}; texture switches: max {_maxSwitches}; atlas pages: {_window.AtlasPages}; " +
            $"pixels blended per frame: mean {(double)_blendedSum / Math.Max(frames, 1):0}, max {_maxBlended}");

    /// <summary>Sound first, then the window (the library's order).</summary>
    public void Dispose()
    {
        // The window's place is kept for the next start (the last one in a window, when it ends fullscreen), when
        // it is not the one the file has.
        if (_file is not null && _lastWindowed is { } place && place != _file.Window)
        {
            _file.Window = place;
            _file.Save();
        }

        _audio.Dispose();
        _window.Dispose();
    }
}
