using BenchmarkDotNet.Attributes;
using Skyhop.Game;
using Skyhop.Game.Art;
using Skyhop.Game.Menu;
using Skyhop.Game.Scenes;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Bench;

/// <summary>
/// The menu: a frame of the carousel while it slides (every card, colour and the random card move) and the load of
/// the menu scene; a sliding frame should allocate nothing. Painting the menu art is measured on its own.
/// </summary>
[MemoryDiagnoser]
public class MenuBench
{
    private GameHost _host = null!;
    private MainManager _menu = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new RuntimeServices { Store = new InMemorySettingsStore(), Seed = 1 });
        SkyhopGame.Register(_host, GameContent.Create(new MemoryLog()));
        _host.Start(SceneNames.Main);
        _host.StepFor(2f);
        _menu = _host.Runtime.FindObjectOfType<MainManager>()!;
    }

    /// <summary>Ten frames with the selection moving every frame, so the carousel never settles.</summary>
    [Benchmark]
    public void SlidingFrames()
    {
        for (var i = 0; i < 10; i++)
        {
            _menu.ArrowManager("Right");
            _host.Step(GameHost.HeadlessFrameTime);
        }
    }

    [Benchmark]
    public void LoadMenuScene()
    {
        _host.Runtime.LoadSceneNow(SceneNames.Main);
        _host.Step(GameHost.HeadlessFrameTime);
        _menu = _host.Runtime.FindObjectOfType<MainManager>()!;
    }

    [Benchmark]
    public int PaintMenuArt()
    {
        var catalog = new SpriteCatalog();
        MenuArt.Register(catalog);
        var bytes = 0;
        foreach (var entry in catalog.Entries) bytes += entry.Sprite.Texture.GetPixels().Length;
        return bytes;
    }
}
