using Skyhop.Game.Flow;
using Skyhop.Game.Scenes;
using Skyhop.Game.Services;
using Skyhop.Game.State;
using Skyhop.Platform.Core;

namespace Skyhop.Game;

/// <summary>Plugs the game into a host: its layers, its two scenes and their content.</summary>
public static class SkyhopGame
{
    public const string FirstScene = SceneNames.Main;

    /// <summary>Registers the scenes; the menu's carousel opens on <paramref name="menuStartCard"/> each time it loads.</summary>
    public static void Register(GameHost host, GameContent content, int menuStartCard = MainScene.DefaultStartCard)
    {
        var rt = host.Runtime;
        rt.Layers.Define(SceneNames.PlatformLayer);
        rt.Layers.Define(SceneNames.PlayerLayer);
        host.Register(SceneNames.Main, r => MainScene.Build(r, content, menuStartCard));
        host.Register(SceneNames.Game, r => GameScene.Build(r, content));
    }

    /// <summary>Puts every class-wide value of the game back to its start-of-process state (tests run one process for many games).</summary>
    public static void ResetClassState()
    {
        GlobalData.ResetToStartOfProcess();
        GameOverManager.ResetClassState();
        GameManager.Gav4Instance = null;
        GoogleAnal.ResetClassState();
    }
}
