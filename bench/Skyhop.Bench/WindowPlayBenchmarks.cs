using BenchmarkDotNet.Attributes;
using Skyhop.Desktop.Window;
using Skyhop.Game;
using Skyhop.Game.Autoplay;
using Skyhop.Game.Flow;
using Skyhop.Game.Scenes;
using Skyhop.Game.State;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Bench;

/// <summary>
/// Frames of real play in a window, per frame: the built-in player climbing, and the results screen after a run
/// (its pickups turning, its countdown running). Each is measured with the window's frame (input, drawing,
/// presenting) and without it, the game's frame alone: the window's share is the difference. Needs a display: run
/// under <c>xvfb-run -a</c>.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(3)]
[IterationCount(8)]
public class WindowPlayBenchmarks
{
    public const int Frames = 240;

    private static readonly GameContent Content = GameContent.Create(new MemoryLog());
    private const float Frame = GameHost.HeadlessFrameTime;

    private DesktopWindow _window = null!;
    private GameHost _host = null!;
    private AutoPlayer? _player;
    private SettableClock? _clock;

    [GlobalSetup]
    public void OpenWindow()
    {
        _window = DesktopWindow.Open(new WindowSettings { Fps = 100000, Mute = true }, new MemoryLog());
        _window.LoadArt(Content.Art);
    }

    [GlobalCleanup]
    public void CloseWindow() => _window.Dispose();

    [IterationSetup(Targets = [nameof(ClimbWithWindow), nameof(ClimbGameOnly)])]
    public void Climb()
    {
        _host = new GameHost(new RuntimeServices { Seed = 3 });
        SkyhopGame.Register(_host, Content);
        _host.Start(SceneNames.Game);
        _player = new AutoPlayer(_host.Runtime);
        _clock = null;
        // Well into the climb, the theme's art on the card and the code warm.
        Play(600, window: true);
    }

    [IterationSetup(Targets = [nameof(ResultsWithWindow), nameof(ResultsGameOnly)])]
    public void Results()
    {
        var store = new InMemorySettingsStore();
        store.SetInt(StoredKeys.IsFirstOpen, 1);
        store.SetInt(StoredKeys.IsRealFirstCloud, 1);
        _clock = new SettableClock(new DateTime(2026, 1, 5, 10, 20, 15));
        _host = new GameHost(new RuntimeServices { Store = store, Clock = _clock, Seed = 3 });
        SkyhopGame.Register(_host, Content);
        _host.Start(SceneNames.Game);
        _player = null;
        Play(120, window: true);
        _host.Runtime.FindObjectOfType<GameManager>()!.GameOver();
        // The results window in place, its picture kept.
        Play(180, window: true);
    }

    [Benchmark(OperationsPerInvoke = Frames, Description = "climb: game and window")]
    public void ClimbWithWindow() => Play(Frames, window: true);

    [Benchmark(OperationsPerInvoke = Frames, Description = "climb: game only")]
    public void ClimbGameOnly() => Play(Frames, window: false);

    [Benchmark(OperationsPerInvoke = Frames, Description = "results screen: game and window")]
    public void ResultsWithWindow() => Play(Frames, window: true);

    [Benchmark(OperationsPerInvoke = Frames, Description = "results screen: game only")]
    public void ResultsGameOnly() => Play(Frames, window: false);

    private void Play(int frames, bool window)
    {
        for (var i = 0; i < frames; i++)
        {
            _clock?.Advance(TimeSpan.FromSeconds(Frame));
            _player?.BeforeFrame();
            if (window) _window.PollInput(_host.Runtime);
            _host.Step(Frame);
            if (window) _window.Render(_host.Runtime);
        }
    }
}
