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
    private int _maxDrawCalls;
    private int _maxSwitches;
    private long _drawCallSum;

    private WindowOutput(ILog log, DesktopWindow window, AudioOutput audio, NoticeBoard notices)
    {
        _log = log;
        _window = window;
        _audio = audio;
        _notices = notices;
    }

    /// <summary>
    /// Opens the window, loads the art (asked for once the window is open, so it can be made meanwhile) and opens
    /// the sound device; no display is a usage error.
    /// </summary>
    public static WindowOutput Open(HostOptions options, ILog log, NoticeBoard notices, Func<SpriteCatalog> art)
    {
        var settings = new WindowSettings
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Fullscreen = options.Fullscreen,
            Fps = options.Fps,
            Mute = options.Mute,
            DevKeys = options.DevKeys,
            FontPath = options.Font,
            ArtCacheFolder = Storage.DataFolder.ResolveCache(),
        };

        DesktopWindow window;
        try
        {
            window = DesktopWindow.Open(settings, log);
        }
        catch (NoDisplayException e)
        {
            throw new UsageException(e.Message);
        }

        try
        {
            window.LoadArt(art());
            window.ShowStats = options.Stats;
            return new WindowOutput(log, window, AudioOutput.Open(options.Mute, log), notices);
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

    public void PollInput(Runtime runtime) => _window.PollInput(runtime);

    public void Present(Runtime runtime, double updateMs, ReplayBar? bar)
    {
        _audio.Update(runtime);
        _window.UpdateTimeMs = updateMs;
        _window.Render(runtime, _notices, bar);
        var counters = _window.LastFrame;
        _maxDrawCalls = Math.Max(_maxDrawCalls, counters.DrawCalls);
        _maxSwitches = Math.Max(_maxSwitches, counters.TextureSwitches);
        _drawCallSum += counters.DrawCalls;
    }

    public bool Screenshot(string path) => _window.SaveScreenshot(path);

    public void Report(int frames) =>
        _log.Info($"frames: {frames}; draw calls per frame: mean {(double)_drawCallSum / frames:0.0}, max {_maxDrawCalls}; texture switches: max {_maxSwitches}; atlas pages: {_window.AtlasPages}");

    /// <summary>Sound first, then the window (the library's order).</summary>
    public void Dispose()
    {
        _audio.Dispose();
        _window.Dispose();
    }
}
