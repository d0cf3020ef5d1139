using BenchmarkDotNet.Attributes;
using Skyhop.Game;
using Skyhop.Game.Autoplay;
using Skyhop.Game.Scenes;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Bench;

/// <summary>
/// A minute of real play from a new game: the built-in player climbing, with its landings, packs made and recycled,
/// pickups, obstacles and effects, and its own look at the world before each frame; the figure is per frame. This
/// is the code once warm: a headless minute run as a program is mostly first-tier code (side-by-side measures that).
/// The scene's first frame is part of building it (its behaviours start there and put aside the run's spares, and
/// the mission's texts are made for every count): the setup steps it.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
// The code goes on being recompiled for a second or more of play: the warm-up runs until it is done.
[WarmupCount(60)]
[IterationCount(30)]
public class AutoplayBenchmarks
{
    public const int Frames = 3600;

    private static readonly GameContent Content = GameContent.Create(new MemoryLog());
    private GameHost _host = null!;
    private AutoPlayer _player = null!;

    [IterationSetup]
    public void NewGame()
    {
        _host = new GameHost(new RuntimeServices { Seed = 3 });
        SkyhopGame.Register(_host, Content);
        _host.Start(SceneNames.Game);
        _player = new AutoPlayer(_host.Runtime);
        _player.BeforeFrame();
        _host.Step(GameHost.HeadlessFrameTime);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FrameOfPlay()
    {
        for (var i = 0; i < Frames; i++)
        {
            _player.BeforeFrame();
            _host.Step(GameHost.HeadlessFrameTime);
        }
    }
}
