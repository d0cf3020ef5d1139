using System.Numerics;
using Skyhop.Game.Art;
using Skyhop.Game.Services;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Scenes;

/// <summary>
/// The controls that watch a replay: "Watch replay" on the results window and "Best run" in the menu. They exist
/// only in a world whose host keeps replays, and each is shown only while there is something to watch.
/// </summary>
public static class ReplayControls
{
    public const string WatchControl = "WatchReplay";
    public const string BestControl = "BestRun";

    private static readonly Color Ink = Color.FromHex(0x8A4B0F);

    /// <summary>Where "Best run" sits on the menu: under the best score, clear of the power button at its right.</summary>
    public static readonly Vector2 BestRunAt = new(200, 765);

    /// <summary>
    /// "Watch replay" in the strip above the results panel, once the run's replay is taken and the window is in
    /// place (<paramref name="entering"/> is the guard that holds clicks while it comes in).
    /// </summary>
    public static void AddToResults(Runtime rt, GameContent content, GameObject window, GameObject entering)
    {
        if (IReplays.Of(rt) is not { } replays) return;
        var slot = Ui.Group(rt, "WatchReplaySlot", window, new Vector2(250, 875), new Vector2(480, 120));
        var button = Ui.Button(rt, WatchControl, slot, Vector2.Zero, new Vector2(480, 120), content.Sprite(SpriteNames.Button), replays.WatchLastRun);
        Ui.Label(rt, "WatchReplayText", button.GameObject, new Vector2(36, 4), new Vector2(360, 84), Ui.Text(rt, "results.watch-replay"), 46, Color.White, TextAlign.Center, Ink);
        Ui.Image(rt, "WatchReplayIcon", button.GameObject, new Vector2(-180, 4), new Vector2(64, 64), content.Sprite(SpriteNames.IconPlay));
        ShowWhile(slot, button.GameObject, () => replays.LastRunReady && !entering.ActiveSelf);
    }

    /// <summary>"Best run" under the best score, top right of the menu, while a best run is kept.</summary>
    public static void AddToMenu(Runtime rt, GameContent content, GameObject ui)
    {
        if (IReplays.Of(rt) is not { } replays) return;
        var slot = Ui.Group(rt, "BestRunSlot", ui, new Vector2(BestRunAt.X, BestRunAt.Y), new Vector2(360, 104));
        var button = Ui.Button(rt, BestControl, slot, Vector2.Zero, new Vector2(360, 104), content.Sprite(SpriteNames.Button), replays.WatchBestRun);
        Ui.Label(rt, "BestRunText", button.GameObject, new Vector2(30, 4), new Vector2(260, 76), Ui.Text(rt, "menu.best-run"), 44, Color.White, TextAlign.Center, Ink);
        Ui.Image(rt, "BestRunIcon", button.GameObject, new Vector2(-130, 4), new Vector2(58, 58), content.Sprite(SpriteNames.IconPlay));
        ShowWhile(slot, button.GameObject, () => replays.BestRunKept);
    }

    private static void ShowWhile(GameObject slot, GameObject control, Func<bool> condition)
    {
        control.SetActive(false);
        slot.AddComponent<ShownWhile>().Set(control, condition);
    }
}

/// <summary>Shows its control while a condition holds, looked at each frame.</summary>
public sealed class ShownWhile : Behaviour
{
    private GameObject? _control;
    private Func<bool> _condition = () => false;

    public void Set(GameObject control, Func<bool> condition)
    {
        _control = control;
        _condition = condition;
    }

    protected override void Update()
    {
        if (_control is null) return;
        var shown = _condition();
        if (_control.ActiveSelf != shown) _control.SetActive(shown);
    }
}
