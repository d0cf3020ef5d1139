using Skyhop.Game.Texts;
using Skyhop.Game.Flow;
using Skyhop.Game.Missions;
using Skyhop.Game.Scenes;
using Skyhop.Game.Services;
using Skyhop.Game.State;
using Skyhop.Platform.Core;

namespace Skyhop.Game;

/// <summary>Plugs the game into a host: its layers, its two scenes and their content.</summary>
public static class SkyhopGame
{
    public const string FirstScene = SceneNames.Main;

    /// <summary>
    /// Registers the scenes; the menu's carousel opens on <paramref name="menuStartCard"/> each time it loads.
    /// Without <paramref name="effects"/> the run is played without its feedback pictures (to prove they change nothing).
    /// </summary>
    public static void Register(GameHost host, GameContent content, int menuStartCard = MainScene.DefaultStartCard, bool effects = true)
    {
        var rt = host.Runtime;
        UseTexts(rt, content);
        StartSession(rt);
        // The house adverts are drawn by the game's own interface, in this world.
        if (rt.Ads is HouseAds house) house.Attach(rt, content);
        rt.Layers.Define(SceneNames.PlatformLayer);
        rt.Layers.Define(SceneNames.PlayerLayer);
        host.Register(SceneNames.Main, r => MainScene.Build(r, content, menuStartCard));
        host.Register(SceneNames.Game, r => GameScene.Build(r, content, effects));
    }

    /// <summary>The world shows the content's texts (a world given none shows English).</summary>
    private static void UseTexts(Runtime runtime, GameContent content)
    {
        if (!runtime.Resources.TryGet<TextCatalog>(out _)) runtime.Resources.Add(content.Texts);
        // A voice reading the menus reads them in the language they are shown in.
        runtime.Ui.Narration.Language = GameTexts.Of(runtime).Language.Code;
    }

    /// <summary>Gives <paramref name="runtime"/> the state of one new game (fixtures that build their own scenes call this alone).</summary>
    public static GameSession StartSession(Runtime runtime)
    {
        var session = new GameSession(runtime.Store);
        runtime.Resources.Add(session);
        runtime.Resources.Add(new MissionCounters(session, runtime.Store));
        return session;
    }

    /// <summary>Registers the pause panel's scene on a host of its own (the world that is stepped while a run is paused).</summary>
    public static void RegisterPause(GameHost host, GameContent content, PauseActions actions)
    {
        UseTexts(host.Runtime, content);
        host.Register(PauseScene.Name, r => PauseScene.Build(r, content, actions));
    }

    /// <summary>True while a run is going on (waiting for its first hop included): the moments a pause is for.</summary>
    public static bool CanPause(Runtime runtime) =>
        runtime.ActiveSceneName == SceneNames.Game && runtime.Scenes.PendingLoad is null
        && runtime.Resources.TryGet<GameSession>(out var session) && !session!.GlobalData.IsPause;

    /// <summary>Leaves a paused run for the menu: what the run earned is kept already.</summary>
    public static void QuitToMenu(Runtime runtime) => runtime.LoadScene(SceneNames.Main);

    /// <summary>The game state of the game registered on <paramref name="runtime"/>.</summary>
    public static GlobalData GlobalDataOf(Runtime runtime) => GameSession.Of(runtime).GlobalData;
}
