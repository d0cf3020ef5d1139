using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Skyhop.Desktop.Rendering;
using Skyhop.Desktop.Text;
using Skyhop.Game.Art;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;
using Skyhop.Platform.UI;
using PColor = Skyhop.Platform.Mathematics.Color;
using PSprite = Skyhop.Platform.Rendering.Sprite;

namespace Skyhop.Desktop.Window;

/// <summary>
/// The game's window: a 9:16 picture letterboxed in a resizable window, drawn through an off-screen picture at
/// least 540 x 960 pixels, with input turned into the runtime's keys and canvas clicks.
/// </summary>
/// <remarks>Call order each frame: <see cref="PollInput"/>, step the game, <see cref="Render(Runtime, NoticeBoard?)"/>, maybe <see cref="SaveScreenshot"/>.</remarks>
public sealed class DesktopWindow : IDisposable
{
    /// <summary>The longest frame time handed to the game; a stall (a dragged window) must not fling the world forward.</summary>
    public const float MaxFrameTime = 0.1f;

    private readonly WindowSettings _settings;
    private readonly ILog _log;
    private readonly RaylibLogBridge _bridge;
    private readonly QuadBatch _batch = new();
    private readonly SpriteAtlas _atlas;
    private readonly TextRenderer _text;
    private readonly SceneRenderer _scene;
    private readonly OverlayPainter _overlay;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<(string Text, float Alpha)> _notices = [];
    private readonly StringBuilder _stats = new(128);
    private readonly string? _privateShotFolder;
    private RenderTexture2D _picture;
    private RenderTexture2D _shot;
    private Letterbox _letterbox;
    private NoticeBoard? _lastNotices;
    private double _lastPoll = -1;
    private double _fpsWindowStart;
    private int _fpsFrames;
    private float _fps;
    private FrameCounters _shownCounters;
    private string[] _statsLines = [];
    private int _statsFrame;
    private FrameCounters _statsCounters;
    private bool _disposed;

    private DesktopWindow(WindowSettings settings, ILog log, RaylibLogBridge bridge)
    {
        _settings = settings;
        _log = log;
        _bridge = bridge;
        _atlas = new SpriteAtlas(log);
        _text = TextRenderer.Load(FontLocator.Ordered(settings.FontPath, File.Exists, log), log);
        _scene = new SceneRenderer(_batch, _atlas, _text);
        _overlay = new OverlayPainter(_batch, _atlas, _scene);
        BuildAtlas([]);
        _privateShotFolder = RedirectLibraryScreenshots(settings.ScreenshotFolder);
    }

    /// <summary>Shows the F3 overlay: frame rate, update and render times, draw calls.</summary>
    public bool ShowStats { get; set; }

    /// <summary>The host's time for stepping the game last frame, in milliseconds (shown on the overlay).</summary>
    public double UpdateTimeMs { get; set; }

    /// <summary>CPU time of the last <see cref="Render(Runtime, NoticeBoard?)"/> up to presenting, in milliseconds.</summary>
    public double RenderTimeMs { get; private set; }

    /// <summary>Frames per second over the last half second.</summary>
    public float Fps => _fps;

    /// <summary>Draw calls, texture switches and quads of the last frame.</summary>
    public FrameCounters LastFrame { get; private set; }

    /// <summary>Frames presented so far.</summary>
    public long FramesPresented { get; private set; }

    public bool ShouldClose => Raylib.WindowShouldClose();

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>Where the picture sits in the window now.</summary>
    public Letterbox Letterbox => _letterbox;

    /// <summary>Size of the off-screen picture.</summary>
    public (int Width, int Height) PictureSize => (_picture.Texture.Width, _picture.Texture.Height);

    /// <summary>Which font text is drawn with.</summary>
    public string FontDescription => _text.Description;

    /// <summary>Atlas pages on the graphics card.</summary>
    public int AtlasPages => _atlas.PageCount;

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
    public static DesktopWindow Open(WindowSettings settings, ILog log)
    {
        // The library crashes the process when it finds no display, so look first.
        if (!HasDisplay(Environment.GetEnvironmentVariable, out var reason)) throw new NoDisplayException(reason!);
        if (OperatingSystem.IsLinux() && !X11Probe.CanOpen(Environment.GetEnvironmentVariable("DISPLAY"), out var why)) throw new NoDisplayException($"no display found ({why}); use --headless");
        // One window per process: the library cannot hold two, and does not reopen reliably after closing one.
        if (Raylib.IsWindowReady()) throw new InvalidOperationException("a window is already open");
        var bridge = new RaylibLogBridge(log);
        bridge.Install();
        var width = Math.Clamp(settings.Width, 1, 16384);
        var height = Math.Clamp(settings.Height, 1, 16384);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, "Skyhop");
        if (!Raylib.IsWindowReady())
        {
            bridge.Dispose();
            throw new NoDisplayException("the window could not be opened on this display; use --headless");
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(Letterbox.MinWidth, Letterbox.MinHeight);
        Raylib.SetTargetFPS(settings.Fps > 0 ? settings.Fps : 60);
        try
        {
            var window = new DesktopWindow(settings, log, bridge);
            if (settings.Fullscreen) window.ToggleFullscreen();
            return window;
        }
        catch
        {
            Raylib.CloseWindow();
            bridge.Dispose();
            throw;
        }
    }

    /// <summary>Paints every sprite of the catalogue and packs them, with the glyphs, into atlas pages.</summary>
    public void LoadArt(SpriteCatalog catalog)
    {
        var sprites = new List<PSprite>(catalog.Entries.Count);
        foreach (var e in catalog.Entries) sprites.Add(e.Sprite);
        BuildAtlas(sprites);
    }

    /// <summary>Paints and packs these sprites (a test scene's own).</summary>
    public void LoadSprites(IReadOnlyList<PSprite> sprites) => BuildAtlas(sprites);

    /// <summary>
    /// Handles window events and hands input to the runtime: keys, and clicks in canvas units. Returns the frame
    /// time to step the game with: 0 while the window is minimised, so game time stands still.
    /// </summary>
    public float PollInput(Runtime runtime)
    {
        var now = _clock.Elapsed.TotalSeconds;
        var dt = _lastPoll < 0 ? 1f / Math.Max(_settings.Fps, 1) : (float)(now - _lastPoll);
        _lastPoll = now;
        dt = Math.Clamp(dt, 0f, MaxFrameTime);

        var minimised = Raylib.IsWindowMinimized();
        var input = runtime.Input;
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // The library's queue keeps a key pressed and released within one frame, which its key state loses.
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (k)
            {
                case KeyboardKey.F11:
                    ToggleFullscreen();
                    continue;
                case KeyboardKey.Enter or KeyboardKey.KpEnter when alt:
                    ToggleFullscreen();
                    continue;
                case KeyboardKey.F3:
                    ShowStats = !ShowStats;
                    continue;
            }

            if (!minimised && MapKey(k, _settings.DevKeys) is { } key) input.PressKey(key);
        }

        if (minimised) return 0f;

        _letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // A touch screen reaches us as the mouse, so one press is one click.
        var mouse = Raylib.GetMousePosition();
        input.PointerPosition = _letterbox.WindowToCanvas(mouse);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && _letterbox.Contains(mouse))
            input.QueueClick(_letterbox.WindowToCanvas(mouse));
        return dt;
    }

    /// <summary>The game key for a keyboard key, or null; D only with the developer keys on.</summary>
    public static Key? MapKey(KeyboardKey key, bool devKeys) => key switch
    {
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.D when devKeys => Key.D,
        _ => null,
    };

    /// <summary>Draws a frame of the runtime (world, UI) and the overlays, and presents it.</summary>
    public void Render(Runtime runtime) => Render(runtime, null);

    /// <summary>Draws a frame of the runtime (world, UI) and the overlays, with the notices, and presents it.</summary>
    public void Render(Runtime runtime, NoticeBoard? notices)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var start = _clock.Elapsed.TotalSeconds;
        _lastNotices = notices;
        _batch.BeginFrame();
        _letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        EnsurePicture();

        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(_picture);
        _batch.NoteFlush();
        var pw = _picture.Texture.Width;
        var ph = _picture.Texture.Height;
        var bg = SceneRenderer.Background(runtime);
        Raylib.ClearBackground(Rgba.Premultiplied(bg with { A = 1f }).ToRaylib());
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        _batch.NoteFlush();
        try
        {
            _scene.DrawWorld(runtime, pw, ph);
            _scene.DrawUi(runtime, pw, ph);
        }
        finally
        {
            Raylib.EndBlendMode();
            _batch.NoteFlush();
            Raylib.EndTextureMode();
        }

        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        _batch.NoteFlush();
        Compose(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.EndBlendMode();
        _batch.NoteFlush();
        _text.EndFrame();
        LastFrame = _batch.Counters;
        RenderTimeMs = (_clock.Elapsed.TotalSeconds - start) * 1000.0;
        Raylib.EndDrawing();
        FramesPresented++;
        CountFrame();
    }

    /// <summary>
    /// Writes the whole window, bars and overlays included, as a PNG (read back from an off-screen copy, never the
    /// library's screenshot, which ignores folders). Returns false, with a warning in the log, when it cannot.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var w = Math.Max(Raylib.GetScreenWidth(), 1);
            var h = Math.Max(Raylib.GetScreenHeight(), 1);
            if (_shot.Id == 0 || _shot.Texture.Width != w || _shot.Texture.Height != h)
            {
                if (_shot.Id != 0) Raylib.UnloadRenderTexture(_shot);
                _shot = Raylib.LoadRenderTexture(w, h);
            }

            if (_picture.Id == 0) EnsurePicture();
            Raylib.BeginTextureMode(_shot);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            Compose(w, h);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();

            var image = Raylib.LoadImageFromTexture(_shot.Texture);
            try
            {
                Raylib.ImageFlipVertical(ref image);
                if (!Raylib.ExportImage(image, full))
                {
                    _log.Warn($"screenshot {path} could not be written");
                    return false;
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Warn($"screenshot {path} could not be written: {e.Message}");
            return false;
        }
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
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        if (_shot.Id != 0) Raylib.UnloadRenderTexture(_shot);
        _text.Dispose();
        _atlas.Dispose();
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

    private void BuildAtlas(IReadOnlyList<PSprite> sprites)
    {
        var watch = Stopwatch.StartNew();
        _atlas.Build(sprites, [_text.GlyphSheet], _settings.ParallelPainting);
        var glyphs = _atlas.Extra(_text.GlyphSheet.Name);
        var (pageW, pageH) = _atlas.SizeOf(glyphs);
        _text.UseAtlas(glyphs, pageW, pageH);
        // The library's own shapes draw from the white block too, so they never switch textures.
        var white = _atlas.White;
        var (whiteW, whiteH) = _atlas.SizeOf(white);
        if (whiteW > 0)
        {
            var shapes = new Texture2D { Id = white.Texture, Width = whiteW, Height = whiteH, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetShapesTexture(shapes, new Rectangle(white.WhiteUv.X * whiteW - 1, white.WhiteUv.Y * whiteH - 1, 2, 2));
        }

        if (sprites.Count > 0)
            _log.Info($"art: {sprites.Count} sprites and {_text.GlyphSheet.Width}x{_text.GlyphSheet.Height} of glyphs in {_atlas.PageCount} atlas pages in {watch.ElapsedMilliseconds} ms");
    }

    private void EnsurePicture()
    {
        var (w, h) = _letterbox.Width > 0 ? _letterbox.TargetSize() : (Letterbox.BaseWidth, Letterbox.BaseHeight);
        if (_picture.Id != 0 && _picture.Texture.Width == w && _picture.Texture.Height == h) return;
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        _picture = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_picture.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_picture.Texture, TextureWrap.Clamp);
    }

    /// <summary>The letterboxed picture and the overlays, in window pixels.</summary>
    private void Compose(int windowWidth, int windowHeight)
    {
        var lb = Letterbox.Fit(windowWidth, windowHeight);
        var tex = _picture.Texture;
        // The off-screen picture is stored upside down: flip it on the way out.
        _batch.Rect(tex.Id, lb.X, lb.Y, lb.Width, lb.Height, new Vector2(0, 1), new Vector2(1, 0), Rgba.White);
        DrawNotices(lb);
        if (ShowStats) DrawStats(windowHeight);
    }

    private void DrawNotices(Letterbox lb)
    {
        if (_lastNotices is null) return;
        _lastNotices.Visible(_notices);
        var scale = lb.Scale;
        var y = lb.Y + 24f * scale;
        var size = 44f * scale;
        var padX = 28f * scale;
        var padY = 16f * scale;
        foreach (var (text, alpha) in _notices)
        {
            var width = MathF.Min(_text.Measure(text, size, TextLayout.SpacingFor(size)).X + 2 * padX, lb.Width - 32f * scale);
            var height = size + 2 * padY;
            var x = lb.X + (lb.Width - width) * 0.5f;
            _overlay.RoundedRect(x, y, width, height, 22f * scale, Rgba.Premultiplied(new PColor(0.08f, 0.09f, 0.13f, 0.86f), alpha));
            _overlay.Text(text, size, TextAlign.Center, PColor.White.WithAlpha(alpha), new PixelRect(x + padX, y + padY, width - 2 * padX, size));
            y += height + 12f * scale;
        }
    }

    private void DrawStats(int windowHeight)
    {
        // The text changes only twice a second, so its bytes are cached and the frame allocates nothing.
        if (_statsFrame != (int)(_fpsWindowStart * 2) || _statsLines.Length == 0 || _statsCounters != _shownCounters)
        {
            _statsFrame = (int)(_fpsWindowStart * 2);
            _statsCounters = _shownCounters;
            _stats.Clear();
            _stats.Append("fps ").Append(_fps.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture))
                .Append("  update ").Append(UpdateTimeMs.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture))
                .Append(" ms  render ").Append(RenderTimeMs.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)).Append(" ms");
            _stats.Append('\n').Append("draw calls ").Append(_shownCounters.DrawCalls)
                .Append("  textures ").Append(_shownCounters.TextureSwitches)
                .Append("  sprites ").Append(_shownCounters.Sprites);
            _statsLines = _stats.ToString().Split('\n');
        }

        const float size = 22f;
        var lines = _statsLines;
        var width = 0f;
        foreach (var l in lines) width = MathF.Max(width, _text.Measure(l, size, TextLayout.SpacingFor(size)).X);
        // Bottom left, clear of the notices at the top.
        var height = lines.Length * (size + 4) + 12;
        var top = MathF.Max(6, windowHeight - height - 6);
        _overlay.RoundedRect(6, top, width + 20, height, 8, Rgba.Premultiplied(new PColor(0, 0, 0, 0.7f)));
        for (var i = 0; i < lines.Length; i++)
            _overlay.Text(lines[i], size, TextAlign.Left, PColor.FromHex(0xB8FF9A), new PixelRect(16, top + 6 + i * (size + 4), width + 4, size));
    }

    private void CountFrame()
    {
        _fpsFrames++;
        // Until the first rate is known, show the latest counters rather than zeros.
        if (_fps == 0f) _shownCounters = LastFrame;
        var now = _clock.Elapsed.TotalSeconds;
        if (now - _fpsWindowStart < 0.5) return;
        _fps = (float)(_fpsFrames / (now - _fpsWindowStart));
        _fpsFrames = 0;
        _fpsWindowStart = now;
        _shownCounters = LastFrame;
    }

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
