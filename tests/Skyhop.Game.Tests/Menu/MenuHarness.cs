using System.Numerics;
using Skyhop.Game.Menu;
using Skyhop.Game.Scenes;
using Skyhop.Game.State;
using Skyhop.Platform.Services;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Tests.Menu;

/// <summary>The real "Main" scene on the headless host, and what a player sees of its carousel.</summary>
internal static class MenuHarness
{
    /// <summary>
    /// The menu opened on <paramref name="card"/> with these characters stored as unlocked, after its first frame, and
    /// unless told otherwise after the opening cover has gone.
    /// </summary>
    public static GameHarness Open(int card = 0, int[]? unlocked = null, ulong seed = 1, Action? beforeStart = null, bool waitForCover = true,
        ISpeech? speech = null)
    {
        var store = new InMemorySettingsStore();
        foreach (var i in unlocked ?? []) store.SetInt(StoredKeys.OpenedPlayer(i), 1);
        var g = new GameHarness(seed: seed, store: store, character: card, beforeStart: beforeStart, scene: SceneNames.Main, speech: speech);
        g.Frames();
        if (waitForCover) g.Seconds(MainManager.CloseLogoWait + 0.1f);
        return g;
    }

    public static MainManager Menu(this GameHarness g) => g.Rt.FindObjectOfType<MainManager>()!;

    public static RectTransform Card(this GameHarness g, int i) => g.Menu().Players[i];

    public static Image CardImage(this GameHarness g, int i) => g.Card(i).GameObject.GetComponent<Image>()!;

    public static Vector2 CardPosition(this GameHarness g, int i) => g.Card(i).Transform.LocalPosition;

    /// <summary>Long enough for every smooth motion of the carousel to settle.</summary>
    public static void Settle(this GameHarness g) => g.Seconds(3f);

    /// <summary>Clicks the arrows in order, one frame each.</summary>
    public static void Arrows(this GameHarness g, params string[] arrows)
    {
        foreach (var a in arrows) Assert.True(g.Click(a), a + " was not taken");
    }
}
