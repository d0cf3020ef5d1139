using System.Numerics;
using Skyhop.Game.Art;
using Skyhop.Game.Menu;
using Skyhop.Game.Services;
using Skyhop.Game.State;
using Skyhop.Game.Texts;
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
    public const string SaveControl = "SaveReplay";
    public const string WatchOfferControl = "WatchOffered";
    public const string RaceOfferControl = "RaceOffered";
    public const string CloseOfferControl = "CloseOffer";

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

        // A daily climb's run can be saved to share (the bonus level never is one).
        if (GameSession.Of(rt).DailyOfRun is null) return;
        var saveSlot = Ui.Group(rt, "SaveReplaySlot", window, new Vector2(-250, 875), new Vector2(480, 120));
        var save = Ui.Button(rt, SaveControl, saveSlot, Vector2.Zero, new Vector2(480, 120), content.Sprite(SpriteNames.ButtonGreen), replays.SaveLastRun);
        Ui.Label(rt, "SaveReplayText", save.GameObject, new Vector2(0, 4), new Vector2(420, 84), Ui.Text(rt, "results.save-replay"), 46, Color.White, TextAlign.Center, Color.FromHex(0x1E6B2A));
        ShowWhile(saveSlot, save.GameObject, () => replays.LastRunReady && !entering.ActiveSelf);
    }

    /// <summary>
    /// The offer of a replay handed over (dropped on the window, or given to race), over the menu: what it is,
    /// "Watch", "Race" for a daily climb's, and "Close". Shown while there is one.
    /// </summary>
    public static void AddOfferToMenu(Runtime rt, GameContent content, GameObject canvas, MainManager menu)
    {
        if (IReplays.Of(rt) is not { } replays) return;
        var slot = Ui.Group(rt, "ReplayOfferSlot", canvas, Vector2.Zero, Canvas.ReferenceSize);
        var root = Ui.Blocker(rt, "ReplayOffer", slot, SettingsPanel.Dim, content.Sprite(SpriteNames.White)).GameObject;
        var panel = Ui.Image(rt, "ReplayOfferPanel", root, new Vector2(0, 60), new Vector2(900, 760), content.Sprite(SpriteNames.Panel)).GameObject;
        Ui.Label(rt, "ReplayOfferTitle", panel, new Vector2(0, 270), new Vector2(800, 100), Ui.Text(rt, "offer.title"), 80, Color.FromHex(0x3E8EE8), TextAlign.Center, Color.FromHex(0x1B3F73));
        var what = Ui.Label(rt, "ReplayOfferText", panel, new Vector2(0, 150), new Vector2(820, 80), "", 48, SettingsPanel.Ink);
        var watch = Ui.Button(rt, WatchOfferControl, panel, new Vector2(-200, 0), new Vector2(360, 140), content.Sprite(SpriteNames.Button), replays.WatchOffered);
        Ui.Label(rt, "WatchOfferedText", watch.GameObject, new Vector2(0, 6), new Vector2(320, 90), Ui.Text(rt, "offer.watch"), 56, Color.White, TextAlign.Center, Ink);
        var race = Ui.Button(rt, RaceOfferControl, panel, new Vector2(200, 0), new Vector2(360, 140), content.Sprite(SpriteNames.ButtonGreen), () => menu.Race(replays));
        Ui.Label(rt, "RaceOfferedText", race.GameObject, new Vector2(0, 6), new Vector2(320, 90), Ui.Text(rt, "offer.race"), 56, Color.White, TextAlign.Center, Color.FromHex(0x1E6B2A));
        var close = Ui.Button(rt, CloseOfferControl, panel, new Vector2(0, -230), new Vector2(420, 130), content.Sprite(DeskSprites.ButtonBlue), replays.DismissOffer);
        Ui.Label(rt, "CloseOfferText", close.GameObject, new Vector2(0, 6), new Vector2(380, 90), Ui.Text(rt, "offer.close"), 54, Color.White, TextAlign.Center, Color.FromHex(0x1B3F73));
        Focus.Scope(root, RaceOfferControl, CloseOfferControl, WatchOfferControl, RaceOfferControl, CloseOfferControl);
        root.AddComponent<OfferView>().Set(replays, what, race.GameObject);
        ShowWhile(slot, root, () => replays.Offered is not null);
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

/// <summary>The offer's words and whether it can be raced, from the replay on offer.</summary>
public sealed class OfferView : Behaviour
{
    private IReplays? _replays;
    private Label? _what;
    private GameObject? _race;
    private OfferedReplay? _shown;

    public void Set(IReplays replays, Label what, GameObject race)
    {
        _replays = replays;
        _what = what;
        _race = race;
    }

    protected override void Update()
    {
        var offer = _replays?.Offered;
        if (offer is null || offer == _shown || _what is null || _race is null) return;
        _shown = offer;
        var score = offer.Score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _what.Text = offer.Daily is { } date
            ? TextTemplate.Of(GameTexts.Of(Runtime).Format("offer.daily", "date", date.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture)), "score").Fill(score)
            : GameTexts.Of(Runtime).Format("offer.run", "score", score);
        _race.SetActive(offer.Daily is not null);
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
