using System.Diagnostics;
using Raylib_cs;
using Skyhop.Desktop.Rendering;
using Skyhop.Game.Art;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;
using PSprite = Skyhop.Platform.Rendering.Sprite;

namespace Skyhop.Desktop.Window;

/// <summary>
/// The game's window: a 9:16 picture letterboxed in a resizable window, with input turned into the runtime's keys
/// and canvas clicks. Drawing is the <see cref="FrameDrawer"/>'s job, the F3 overlay the <see cref="CountersOverlay"/>'s,
/// PNGs the <see cref="ScreenshotWriter"/>'s.
/// </summary>
/// <remarks>Call order each frame: <see cref="PollInput"/>, step the game, <see cref="Render(Runtime, NoticeBoard?)"/>, maybe <see cref="SaveScreenshot"/>.</remarks>
public sealed class DesktopWindow : IDisposable, Hosting.IHostKeys
{
    private readonly WindowSettings _settings;
    private readonly ILog _log;
    private readonly RaylibLogBridge _bridge;
    private readonly QuadBatch _batch = new();
    private readonly GpuArt _art;
    private readonly FrameDrawer _drawer;
    private readonly SceneRenderer _scene;
    private readonly CountersOverlay _counters;
    private readonly ScreenshotWriter _shots;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly string? _privateShotFolder;
    private readonly Action<int, int> _drawOver;
    private Letterbox _letterbox;
    private Runtime? _lastRuntime;
    private Runtime? _lastPanel;
    private NoticeBoard? _lastNotices;
    private readonly PadMapping _pad = new();
    private readonly GamepadReader _padReader = new();
    private bool _pauseAsked;
    private ReplayBar? _lastBar;
    private Rendering.GhostPicture? _lastGhost;
    private bool _disposed;

    private DesktopWindow(WindowSettings settings, ILog log, RaylibLogBridge bridge, GpuArt.Prepared art)
    {
        _settings = settings;
        _log = log;
        _bridge = bridge;
        _art = new GpuArt(art, settings.ParallelPainting, log);
        _scene = new SceneRenderer(_batch, _art.Atlas, _art.Text, log);
        var overlay = new OverlayPainter(_batch, _art.Atlas, _scene);
        _drawer = new FrameDrawer(_batch, _scene, overlay, _art.Text);
        _counters = new CountersOverlay(overlay, _art.Text, _batch);
        _shots = new ScreenshotWriter(log);
        _drawOver = DrawOver;
        _privateShotFolder = RedirectLibraryScreenshots(settings.ScreenshotFolder);
    }

    /// <summary>Shows the F3 overlay: frame rate, update and render times, draw calls.</summary>
    public bool ShowStats { get; set; }

    /// <summary>The host's time for stepping the game last frame, in milliseconds (shown on the overlay).</summary>
    public double UpdateTimeMs { get; set; }

    /// <summary>CPU time of the last <see cref="Render(Runtime, NoticeBoard?)"/> up to presenting, in milliseconds.</summary>
    public double RenderTimeMs { get; private set; }

    /// <summary>Frames per second over the last half second.</summary>
    public float Fps => _counters.Fps;

    /// <summary>Draw calls, texture switches and quads of the last frame.</summary>
    public FrameCounters LastFrame { get; private set; }

    /// <summary>Pixels the last frame blended (<see cref="QuadBatch.BlendedPixels"/>).</summary>
    public long LastBlendedPixels { get; private set; }

    /// <summary>Frames presented so far.</summary>
    public long FramesPresented { get; private set; }

    public bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>True while the window has the keyboard's focus.</summary>
    public bool IsFocused => Raylib.IsWindowFocused();

    /// <summary>True while the window fills its screen (borderless).</summary>
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>True once after P or a pad's Start asked for the pause (or the end of one).</summary>
    public bool TakePauseAsked()
    {
        var asked = _pauseAsked;
        _pauseAsked = false;
        return asked;
    }

    /// <summary>The window's place on the desktop now, in screen pixels.</summary>
    public Storage.WindowPlace Place
    {
        get
        {
            var p = Raylib.GetWindowPosition();
            return new Storage.WindowPlace((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    /// <summary>Where a remembered place put the window when it opened (held to the monitors), or null.</summary>
    public Storage.WindowPlace? OpenedAt { get; private init; }

    /// <summary>True while the window is minimised (game time then stands still).</summary>
    public bool IsMinimised { get; private set; }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>Where the picture sits in the window now.</summary>
    public Letterbox Letterbox => _letterbox;

    /// <summary>Size the picture is drawn at: its letterbox in the window.</summary>
    public (int Width, int Height) PictureSize => ((int)_letterbox.Width, (int)_letterbox.Height);

    /// <summary>Which font text is drawn with.</summary>
    public string FontDescription => _art.Text.Description;

    /// <summary>Atlas pages on the graphics card.</summary>
    public int AtlasPages => _art.Atlas.PageCount;

    /// <summary>Pictures on the graphics card in a texture of their own (large ones, downloads).</summary>
    public int LooseTextures => _art.Atlas.LooseTextureCount;

    /// <summary>Keeps the still back of the world in a texture between frames (off only to compare in tests).</summary>
    internal bool KeepStillPicture
    {
        get => _scene.Keep;
        set => _scene.Keep = value;
    }

    /// <summary>Quads of the world the last frame took from the kept picture.</summary>
    internal int KeptQuads => _scene.KeptQuads;

    /// <summary>Draws quads in the order given, none joined to an earlier run of its texture (to compare pictures in tests).</summary>
    internal bool KeepDrawOrder
    {
        get => _batch.KeepOrder;
        set => _batch.KeepOrder = value;
    }

    /// <summary>Draws a picture with a shape over its coloured part only (off only to compare in tests).</summary>
    internal bool DrawShapes
    {
        get => _scene.Shapes;
        set => _scene.Shapes = value;
    }

    /// <summary>True when a window could be opened here: Linux needs an X11 display (XWayland will do).</summary>
    public static bool HasDisplay(Func<string, string?> environment, out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(environment("DISPLAY"))) return true;
        reason = string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
            ? "no display found; use --headless"
            : "no display found (Wayland without XWayland: DISPLAY is not set); use --headless";
        return false;
    }

    /// <summary>Opens the window (once per process). Throws <see cref="NoDisplayException"/> when there is nothing to open it on.</summary>
    public static DesktopWindow Open(WindowSettings settings, ILog log) => Open(settings, log, null, null);

    /// <summary>
    /// Opens the window with the art of <paramref name="art"/> on the graphics card; the catalogue is asked for on
    /// another thread while the window opens, so it can still be in the making. <paramref name="firstSprites"/>, asked
    /// for on another thread too, are the sprites the first frame draws: their large pictures are checked ahead.
    /// </summary>
    public static DesktopWindow Open(WindowSettings settings, ILog log, Func<SpriteCatalog>? art, Func<IReadOnlyList<PSprite>>? firstSprites)
    {
        // The library crashes the process when it cannot open its display or make its context, so look first.
        if (!HasDisplay(Environment.GetEnvironmentVariable, out var reason)) throw new NoDisplayException(reason!);
        // Opening the window takes the library about a tenth of a second, and the display's probe a few
        // milliseconds: what needs no window is made meanwhile (the icon, the font's glyphs, the art's pages
        // planned and their cache checked).
        var icon = settings.Icon is { } paintIcon ? Task.Run(paintIcon) : null;
        var prepared = Task.Run(() => GpuArt.Prepare(settings.FontPath, settings.Language, settings.ArtCacheFolder, art is null ? null : () => ArtSet.Of(art()), log));
        if (firstSprites is not null)
            _ = prepared.ContinueWith(t => t.Result.Build?.Warm(firstSprites, t.Result.Cache), TaskContinuationOptions.OnlyOnRanToCompletion);
        X11Probe? held;
        try
        {
            // The probe's connection is held until the window is open, so the server cannot reset in between.
            held = OperatingSystem.IsLinux() ? HoldDisplay(Environment.GetEnvironmentVariable("DISPLAY")!) : null;
            // One window per process: the library cannot hold two, and does not reopen reliably after closing one.
            if (Raylib.IsWindowReady())
            {
                held?.Dispose();
                throw new InvalidOperationException("a window is already open");
            }
        }
        catch
        {
            _ = prepared.ContinueWith(t => t.Result.Build?.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
            throw;
        }

        using var probe = held;
        var bridge = new RaylibLogBridge(log);
        bridge.Install();
        // A remembered size opens no larger than the X screen (the monitors are known once the window is open):
        // a window of thousands of pixels a side would cost every frame its fill.
        var (maxWidth, maxHeight) = settings.Remembered && probe?.ScreenSize is { } screen ? screen : (16384, 16384);
        var width = Math.Clamp(settings.Width, 1, maxWidth);
        var height = Math.Clamp(settings.Height, 1, maxHeight);
        Raylib.SetConfigFlags(WindowPlacing.Flags(OperatingSystem.IsMacOS()));
        Raylib.InitWindow(width, height, "Skyhop");
        if (!Raylib.IsWindowReady())
        {
            bridge.Dispose();
            _ = prepared.ContinueWith(t => t.Result.Build?.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
            throw new NoDisplayException("the window could not be opened on this display; use --headless");
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(Letterbox.MinWidth, Letterbox.MinHeight);
        DesktopWindow window;
        try
        {
            var placed = WindowPlacing.Apply(settings, icon?.GetAwaiter().GetResult(), log);
            Raylib.SetTargetFPS(settings.Fps > 0 ? settings.Fps : 60);
            window = new DesktopWindow(settings, log, bridge, prepared.GetAwaiter().GetResult()) { OpenedAt = placed };
        }
        catch
        {
            Raylib.CloseWindow();
            bridge.Dispose();
            throw;
        }

        try
        {
            if (settings.Fullscreen) window.ToggleFullscreen();
            if (art is not null && !window._art.LoadPlanned()) window.LoadArt(art());
            return window;
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    /// <summary>How long a display that did not answer is given before it is asked once more (a resetting server is back within it).</summary>
    internal static readonly TimeSpan DisplayRetry = TimeSpan.FromMilliseconds(500);

    private static X11Probe HoldDisplay(string display) =>
        X11Probe.Hold(display, DisplayRetry, out var problem) ?? throw new NoDisplayException(problem!);

    /// <summary>Paints every sprite of the catalogue and packs them, with the glyphs, into atlas pages.</summary>
    public void LoadArt(SpriteCatalog catalog) => _art.Load(ArtSet.Of(catalog));

    /// <summary>Paints and packs these sprites (a test scene's own).</summary>
    public void LoadSprites(IReadOnlyList<PSprite> sprites) => _art.Load(sprites);

    /// <summary>
    /// Handles window events and hands input to the runtime: keys, and clicks in canvas units. While the window is
    /// minimised (<see cref="IsMinimised"/>) the game gets no keys.
    /// </summary>
    public void PollInput(Runtime runtime)
    {
        var minimised = Raylib.IsWindowMinimized();
        IsMinimised = minimised;
        var input = runtime.Input;
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var keys = _keys ??= new Hosting.KeyRouter(Player, this, _settings.DevKeys);
        // The library's queue keeps a key pressed and released within one frame, which its key state loses.
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            // Alt+Enter is fullscreen whatever is bound (the desktop's own habit), and is never a key to bind.
            if (k is KeyboardKey.Enter or KeyboardKey.KpEnter && alt && !input.WantsRawKey)
            {
                ToggleFullscreen();
                continue;
            }

            // A minimised window still answers the host's keys (F11 brings it back), never the game's.
            if (MapKey(k) is not { } key) continue;
            if (!minimised || Player.Bindings.ActionOf(key) is GameAction.Fullscreen or GameAction.Counters or GameAction.Pause) keys.Press(runtime, key);
        }

        if (Raylib.IsFileDropped()) _dropped.AddRange(Raylib.GetDroppedFiles());
        if (minimised) return;
        // A pad plugged in or out is picked up here, every frame.
        // The press goes through a kept delegate and fields: a lambda here would be made anew every frame.
        _padRuntime = runtime;
        _pad.Update(_padReader.Read(), _padPress ??= PadPress);
        _padRuntime = null;

        _letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // A touch screen reaches us as the mouse, so one press is one click.
        var mouse = Raylib.GetMousePosition();
        input.PointerPosition = _letterbox.WindowToCanvas(mouse);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && _letterbox.Contains(mouse))
            input.QueueClick(_letterbox.WindowToCanvas(mouse));
    }

    private readonly List<string> _dropped = [];
    private Runtime? _padRuntime;
    private Action<InputKey>? _padPress;

    private void PadPress(InputKey key) => _keys!.Press(_padRuntime!, key);

    /// <summary>The files dropped on the window since the last call.</summary>
    public string[] TakeDroppedFiles()
    {
        if (_dropped.Count == 0) return [];
        var files = _dropped.ToArray();
        _dropped.Clear();
        return files;
    }

    /// <summary>The player's settings whose bindings the keys follow (the window's own defaults until the host gives them).</summary>
    public PlayerSettings Player
    {
        get => _player;
        set
        {
            _player = value;
            _keys = null;
        }
    }

    private PlayerSettings _player = new();
    private Hosting.KeyRouter? _keys;

    void Hosting.IHostKeys.AskPause() => _pauseAsked = true;

    void Hosting.IHostKeys.ToggleCounters() => ShowStats = !ShowStats;

    /// <summary>The name a keyboard key is bound and scripted by, or null for a key no one binds.</summary>
    public static InputKey? MapKey(KeyboardKey key) => key switch
    {
        KeyboardKey.Left => InputKey.Left,
        KeyboardKey.Right => InputKey.Right,
        KeyboardKey.Up => InputKey.Up,
        KeyboardKey.Down => InputKey.Down,
        KeyboardKey.Space => InputKey.Space,
        KeyboardKey.Enter or KeyboardKey.KpEnter => InputKey.Enter,
        KeyboardKey.Escape => InputKey.Escape,
        >= KeyboardKey.A and <= KeyboardKey.Z => Letter(key),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => (InputKey)((int)InputKey.Digit0 + (key - KeyboardKey.Zero)),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => (InputKey)((int)InputKey.Digit0 + (key - KeyboardKey.Kp0)),
        >= KeyboardKey.F1 and <= KeyboardKey.F12 => (InputKey)((int)InputKey.F1 + (key - KeyboardKey.F1)),
        KeyboardKey.Backspace => InputKey.Backspace,
        KeyboardKey.Tab => InputKey.Tab,
        KeyboardKey.Insert => InputKey.Insert,
        KeyboardKey.Delete => InputKey.Delete,
        KeyboardKey.Home => InputKey.Home,
        KeyboardKey.End => InputKey.End,
        KeyboardKey.PageUp => InputKey.PageUp,
        KeyboardKey.PageDown => InputKey.PageDown,
        KeyboardKey.Minus => InputKey.Minus,
        KeyboardKey.Equal => InputKey.Equal,
        KeyboardKey.Comma => InputKey.Comma,
        KeyboardKey.Period => InputKey.Period,
        KeyboardKey.Slash => InputKey.Slash,
        KeyboardKey.Semicolon => InputKey.Semicolon,
        KeyboardKey.Apostrophe => InputKey.Apostrophe,
        KeyboardKey.LeftBracket => InputKey.LeftBracket,
        KeyboardKey.RightBracket => InputKey.RightBracket,
        KeyboardKey.Backslash => InputKey.Backslash,
        KeyboardKey.Grave => InputKey.Grave,
        KeyboardKey.LeftShift => InputKey.LeftShift,
        KeyboardKey.RightShift => InputKey.RightShift,
        KeyboardKey.LeftControl => InputKey.LeftControl,
        KeyboardKey.RightControl => InputKey.RightControl,
        KeyboardKey.LeftAlt => InputKey.LeftAlt,
        KeyboardKey.RightAlt => InputKey.RightAlt,
        _ => null,
    };

    /// <summary>The letters are in alphabet order in both, but D sits among the game's first keys.</summary>
    private static InputKey Letter(KeyboardKey key)
    {
        var c = (char)('A' + (key - KeyboardKey.A));
        return KeyNames.Parse(c.ToString())!.Value;
    }

    /// <summary>Draws a frame of the runtime (world, UI) and the overlays, and presents it.</summary>
    public void Render(Runtime runtime) => Render(runtime, null);

    /// <summary>Draws a frame of the runtime (world, UI) and the overlays, with the notices, and presents it.</summary>
    public void Render(Runtime runtime, NoticeBoard? notices) => Render(runtime, notices, null, null);

    /// <summary>
    /// As <see cref="Render(Runtime, NoticeBoard?)"/>, with a paused run's panel drawn over the picture and, over a
    /// replay, its bar.
    /// </summary>
    public void Render(Runtime runtime, NoticeBoard? notices, Runtime? panel, ReplayBar? bar = null, Rendering.GhostPicture? ghost = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var start = _clock.Elapsed.TotalSeconds;
        _lastRuntime = runtime;
        _lastPanel = panel;
        _lastNotices = notices;
        _lastBar = bar;
        _lastGhost = ghost;
        // Text still needs its glyphs on the card when no art was loaded (a bare test scene).
        if (!_art.IsLoaded) _art.Load([]);
        _batch.BeginFrame();
        _art.Atlas.BeginFrame();
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        _letterbox = Letterbox.Fit(w, h);
        // On a high-DPI display the picture has more pixels than the window has screen units: it is drawn at full
        // resolution (sharp text), while the pointer keeps to screen units.
        var rw = Raylib.GetRenderWidth();
        var rh = Raylib.GetRenderHeight();
        Raylib.BeginDrawing();
        _drawer.Draw(runtime, rw == w && rh == h ? _letterbox : Letterbox.Fit(rw, rh), rw, rh, notices, ShowStats ? _drawOver : null, panel, bar, ghost);
        LastFrame = _batch.Counters;
        LastBlendedPixels = _batch.BlendedPixels;
        RenderTimeMs = (_clock.Elapsed.TotalSeconds - start) * 1000.0;
        Raylib.EndDrawing();
        FramesPresented++;
        _counters.CountFrame(_clock.Elapsed.TotalSeconds, LastFrame);
    }

    /// <summary>
    /// Writes the whole window, bars and overlays included, as a PNG of the last frame drawn. Returns false, with a
    /// warning in the log, when it cannot.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_art.IsLoaded) _art.Load([]);
        var runtime = _lastRuntime ?? new Runtime(new RuntimeServices());
        var stats = ShowStats ? _drawOver : null;
        return _shots.Write(path, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (w, h) =>
        {
            // Drawn again rather than read from the window, whose buffer is gone once presented.
            _batch.BeginFrame();
            _drawer.Draw(runtime, Letterbox.Fit(w, h), w, h, _lastNotices, stats, _lastPanel, _lastBar, _lastGhost);
        });
    }

    /// <summary>Sets the window's size in pixels (the picture follows at the next frame).</summary>
    public void Resize(int width, int height) =>
        Raylib.SetWindowSize(Math.Clamp(width, 1, 16384), Math.Clamp(height, 1, 16384));

    /// <summary>Switches between a window and borderless full screen.</summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // GPU resources first, then the window (the audio device is closed by its own owner before this).
        _shots.Dispose();
        _scene.Dispose();
        _art.Dispose();
        Raylib.CloseWindow();
        _bridge.Dispose();
        if (_privateShotFolder is not null)
        {
            try
            {
                Directory.Delete(_privateShotFolder, true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }

    private void DrawOver(int width, int height) => _counters.Draw(height, UpdateTimeMs, RenderTimeMs);

    /// <summary>
    /// The library writes its own F12 screenshots into the folder it started in. Its folder is the buffer its
    /// working-directory call fills, so pointing that call at another folder once moves them there.
    /// </summary>
    private unsafe string? RedirectLibraryScreenshots(string? folder)
    {
        string? privateFolder = null;
        try
        {
            if (string.IsNullOrWhiteSpace(folder))
            {
                privateFolder = Path.Combine(Path.GetTempPath(), $"skyhop-shots-{Environment.ProcessId}");
                folder = privateFolder;
            }

            Directory.CreateDirectory(folder);
            var here = Directory.GetCurrentDirectory();
            Directory.SetCurrentDirectory(folder);
            try
            {
                _ = Raylib.GetWorkingDirectory();
            }
            finally
            {
                Directory.SetCurrentDirectory(here);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _log.Warn($"screenshot folder {folder} is not usable: {e.Message}");
        }

        return privateFolder;
    }
}
