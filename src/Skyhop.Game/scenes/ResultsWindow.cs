/*
 * Builds the results window that follows a run, along with the separate canvas that holds the egg
 * and cloud windows. Build creates the dimmed window under the hud, has Offer, FreeCloud,
 * VideoOffer and BonusOffer add their groups to it, and then hands the pieces that change at run
 * time to the GameOverManager it returns. Taps leave as command strings to that manager or to the
 * GameManager, except the video badge, which calls the ad runner directly. Order matters: the
 * entrance clip is made from the window's children as they stand when it is built, and the offer's
 * children are addressed by position.
 */
using System.Numerics;
using Skyhop.Game.Art;
using Skyhop.Game.Flow;
using Skyhop.Game.Missions;
using Skyhop.Game.Run;
using Skyhop.Game.Services;
using Skyhop.Game.State;
using Skyhop.Platform.Animation;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Scenes;

/// <summary>
/// The results window: a dimmed screen with the score panel, the new-character offer, a row of offers (free cloud,
/// video, bonus level), the ways on and the mission panel. The egg window and the cloud window open over it.
/// </summary>
public static class ResultsWindow
{
    /// <summary>Sort order of the canvas the egg and cloud windows sit on: over the run's screen, under the transitions.</summary>
    public const int WindowsCanvasOrder = 10;

    /// <summary>
    /// Returns the manager with its window still hidden, so whoever ends the run has to show it.
    /// The GameManager's WhitePanelAnim is copied during this call and must therefore be set
    /// beforehand.
    /// </summary>
    public static GameOverManager Build(Runtime rt, GameContent content, GameManager gm, GameObject hud, DateMissionManager dmm, Admob_Runner admob)
    {
        // The 0.55 alpha matches the last root keyframe of the entrance clip, which fades the
        // dimming in from 0. Change both together, or the clip will end on a different shade than
        // the one given here.
        var window = Ui.Blocker(rt, "GameOverWindow", hud, new Color(0.08f, 0.1f, 0.2f, 0.55f), content.Sprite(SpriteNames.White)).GameObject;
        var gom = window.AddComponent<GameOverManager>();
        gom.AdRunner = admob;

        // Built before the results panel: a control that sends the same command in both (the cloud window's
        // "OpenCharacter") is then found first while its window is shown.
        var windows = Ui.Canvas(rt, "ResultsWindows", WindowsCanvasOrder);
        // One effects object serves both windows; its properties make a new prefab on each read,
        // so the two windows share no instance through it.
        var effects = new ResultsEffects(content);
        CloudWindow.Build(rt, content, windows, gom, effects);
        EggWindow.Build(rt, content, windows, gom, effects);

        var ink = Color.FromHex(0x2B3A55);
        var panel = Ui.Image(rt, "ResultsPanel", window, new Vector2(0, 500), new Vector2(860, 560), content.Sprite(SpriteNames.Panel));
        // The texts sit in a group of their own so that they can be hidden and shown together
        // while the panel behind them stays.
        var scoreTitle = Ui.Group(rt, "ScoreTitle", panel.GameObject, Vector2.Zero, new Vector2(800, 520));
        Ui.Label(rt, "GameOverTitle", scoreTitle, new Vector2(0, 170), new Vector2(760, 110), Ui.Text(rt, "results.game-over"), 88, Color.FromHex(0xF25C54), TextAlign.Center, Color.FromHex(0x7A1F1A));
        // The zero is a starting text. The label is handed to the manager below, as is the best
        // score's, so that the real number can replace it.
        var roundScore = Ui.Label(rt, "RoundScoreTitle", scoreTitle, new Vector2(0, 20), new Vector2(760, 130), Texts.GameTexts.Of(rt).Format("results.score", "score", "0"), 104, ink);
        var bestScore = Ui.Label(rt, "BestScoreTitle", scoreTitle, new Vector2(0, -120), new Vector2(760, 90), Texts.GameTexts.Of(rt).Format("results.best", "score", "0"), 66, Color.FromHex(0x5B6B8C));
        var speed = Ui.Label(rt, "RunSpeed", scoreTitle, new Vector2(0, -205), new Vector2(760, 60), "", 44, Color.FromHex(0x5B6B8C));
        // The note component goes on the hud and not on the window, so it does not depend on the
        // window being active; it is given the label to write to.
        hud.AddComponent<RunSpeedNote>().Text = speed;
        scoreTitle.SetActive(false);

        var offer = Offer(rt, content, window, gom, out var shop, out var missing);
        var freeCloud = FreeCloud(rt, content, window, gom, out var cloudText);
        var video = VideoOffer(rt, content, window, admob);
        var bonus = BonusOffer(rt, content, window, gom);

        // This goes to the run's manager, while the offers' commands go to the results manager.
        // The control's name is also used by the focus list below, so a rename must be made in
        // both places.
        var restart = Ui.Button(rt, "Restart", window, new Vector2(0, -490), new Vector2(580, 180), content.Sprite(SpriteNames.ButtonGreen), () => gm.Button("Restart"));
        Ui.Label(rt, "RestartText", restart.GameObject, new Vector2(55, 4), new Vector2(430, 120), Ui.Text(rt, "results.play-again"), 64, Color.White, TextAlign.Center, Color.FromHex(0x1E6B2A));
        Ui.Image(rt, "RestartIcon", restart.GameObject, new Vector2(-215, 4), new Vector2(90, 90), content.Sprite(SpriteNames.IconRestart));
        // The first results keep the ways on greyed to the end: first the gift, then the menu is the way on.
        var giftFirst = Ui.Text(rt, "results.open-gift-first");
        var viaMenu = Ui.Text(rt, "results.go-on-from-menu");
        var session = GameSession.Of(rt);
        // Evaluated when asked, not once at build time, so it follows the ticket count: with 1
        // ticket or more the reason is to open the gift first, with 0 it is to go on from the
        // menu.
        string Why() => session.GlobalData.PinataTickets >= 1 ? giftFirst : viaMenu;
        DisabledReason.On(rt, restart, giftFirst).Why = Why;
        DisabledReason.On(rt, shop, giftFirst, 28f).Why = Why;

        var menu = Ui.Button(rt, "MainMenu", window, new Vector2(0, -670), new Vector2(440, 140), content.Sprite(SpriteNames.Button), () => gm.Button("MainMenu"));
        Ui.Label(rt, "MainMenuText", menu.GameObject, new Vector2(30, 4), new Vector2(320, 100), Ui.Text(rt, "results.menu"), 56, Color.White, TextAlign.Center, Color.FromHex(0x8A4B0F));
        Ui.Image(rt, "MainMenuIcon", menu.GameObject, new Vector2(-150, 4), new Vector2(76, 76), content.Sprite(SpriteNames.IconHome));

        var mission = Ui.Image(rt, "Mission", window, new Vector2(0, -840), new Vector2(860, 170), content.Sprite(SpriteNames.Panel)).GameObject;
        Ui.Label(rt, "MissionLabel", mission, new Vector2(0, 38), new Vector2(800, 56), Ui.Text(rt, "results.mission"), 42, Color.FromHex(0xF28C28));
        var missionTitle = Ui.Label(rt, "MissionTitle", mission, new Vector2(0, -26), new Vector2(800, 72), "", 54, ink);
        mission.SetActive(false);

        dmm.CloudText = cloudText;
        // Listed in the same left to right order as the groups are placed, at x -315, 0 and 315.
        // Two of them start hidden.
        window.AddComponent<OfferRow>().Offers = [freeCloud, video, bonus];

        // The window is shown at game over but enters only once the death has played; until its parts are in place
        // this guard takes the clicks.
        var guard = Ui.Blocker(rt, "EntranceGuard", window, Color.Clear);
        // The names of the window's children become the track paths of the entrance clip, so they
        // must be unique among siblings. The guard is left out because the clip switches it off
        // with a track of its own and it must cover the window at full size until then.
        var parts = new List<string>();
        // Child order is creation order, and the parts above are created from top to bottom, which
        // makes them spring in that way. With eight parts the starts are (0.87 - 0.78) / 7, about
        // 0.013 s, apart: the first at 0.78 s, the last at 0.87 s and in place at 1.07 s.
        for (var i = 0; i < window.Transform.ChildCount; i++)
            if (window.Transform.GetChild(i).GameObject != guard.GameObject) parts.Add(window.Transform.GetChild(i).GameObject.Name);
        window.AddComponent<Animator>().AddState(ResultsClips.EnterClip(parts)).DefaultState = ResultsClips.Enter;
        // Added after the names are collected, so the replay controls get no entrance track. They
        // watch the guard instead and stay hidden until it has gone.
        ReplayControls.AddToResults(rt, content, window, guard.GameObject);

        gom.ScoreTitle = scoreTitle;
        gom.CountCharater = offer;
        gom.VideoADS = video;
        gom.BonusLevel = bonus;
        gom.FreeCloud = freeCloud;
        gom.Mission = mission;
        gom.MissionTitle = missionTitle;
        gom.RestartButton = restart;
        gom.ShopButton = shop;
        gom.RoundScoreTitle = roundScore;
        gom.BestScoreTitle = bestScore;
        gom.CountToUnlockCharacterTitle = missing;
        // Copied once; a later change of the GameManager's value would not reach the results
        // manager.
        gom.WhitePanelAnim = gm.WhitePanelAnim;
        gom.RunManager = gm;
        // The array index is the character's number, so the order must stay that of
        // SpriteNames.Character. EggShop is dereferenced here and has to be set by this point.
        gom.EggShop.NewCharaterSprite = Enumerable.Range(0, SpriteNames.CharacterCount).Select(i => content.Sprite(SpriteNames.Character(i))).ToArray();
        // The keys: "Play again" first, Escape back to the menu.
        Focus.Panel(window, "Restart", "MainMenu", "OpenCharacter", "OpenFreePinata", "ShowRewardedVideo", "OpenBonusLevel", "Restart", "MainMenu", ReplayControls.WatchControl);
        // Hidden last, once the children, the clip and the focus order are in place.
        window.SetActive(false);
        return gom;
    }

    /// <summary>
    /// The new-character offer. Its sub-objects are addressed by position: 0 the control that opens the egg window,
    /// 1 the egg, 2 the coins still missing, 3 the note that an egg can be bought.
    /// </summary>
    private static GameObject Offer(Runtime rt, GameContent content, GameObject window, GameOverManager gom, out Button shop, out Label missing)
    {
        var offer = Ui.Image(rt, "CountCharater", window, new Vector2(0, 40), new Vector2(860, 240), content.Sprite(SpriteNames.Panel)).GameObject;
        var orange = Color.FromHex(0xF28C28);

        // Must remain the first child created under the offer, since position 0 is looked up as
        // this control.
        shop = Ui.Button(rt, "OpenCharacter", offer, new Vector2(110, -45), new Vector2(540, 130), content.Sprite(SpriteNames.ButtonGreen), () => gom.Button("OpenCharacter"));
        Ui.Label(rt, "OpenCharacterText", shop.GameObject, new Vector2(-70, 4), new Vector2(340, 90), Ui.Text(rt, "results.open-egg"), 54, Color.White, TextAlign.Center, Color.FromHex(0x1E6B2A));
        Ui.Image(rt, "OpenCharacterCoin", shop.GameObject, new Vector2(135, 4), new Vector2(62, 62), content.Sprite(SpriteNames.CoinIcon));
        // The price is a fixed text that nothing here updates; a change of the egg's cost needs
        // this label changed too.
        Ui.Label(rt, "OpenCharacterPrice", shop.GameObject, new Vector2(215, 4), new Vector2(100, 80), "150", 48, Color.White, TextAlign.Center, Color.FromHex(0x1E6B2A));

        Ui.Image(rt, "OfferEgg", offer, new Vector2(-320, 0), new Vector2(150, 190), content.Sprite(ResultsSprites.Egg(0)));

        // Number, coin and both texts share one group so that they count as a single child,
        // position 2, and can be switched together.
        var missingGroup = Ui.Group(rt, "CoinsMissing", offer, new Vector2(110, 0), new Vector2(600, 200));
        missing = Ui.Label(rt, "CountToUnlockCharacterTitle", missingGroup, new Vector2(-170, 35), new Vector2(220, 110), "150", 96, orange, TextAlign.Right, Color.FromHex(0x7A4B00));
        Ui.Image(rt, "CoinsMissingCoin", missingGroup, new Vector2(-10, 35), new Vector2(80, 80), content.Sprite(SpriteNames.CoinIcon));
        Ui.Label(rt, "CoinsMissingMore", missingGroup, new Vector2(160, 35), new Vector2(250, 80), Ui.Text(rt, "results.more"), 60, Color.FromHex(0x2B3A55), TextAlign.Left);
        Ui.Label(rt, "CoinsMissingText", missingGroup, new Vector2(0, -55), new Vector2(600, 64), Ui.Text(rt, "results.for-new-character"), 48, Color.FromHex(0x5B6B8C));

        // Position 3. A new child belongs after this one, because inserting it earlier would shift
        // the positions that callers rely on.
        Ui.Label(rt, "EggReady", offer, new Vector2(110, 55), new Vector2(600, 80), Ui.Text(rt, "results.egg-ready"), 44, orange);
        return offer;
    }

    /// <summary>The free cloud: sub-object 0 the glow that pulses on the first ticket, then the cloud, then its timer.</summary>
    private static GameObject FreeCloud(Runtime rt, GameContent content, GameObject window, GameOverManager gom, out Label timer)
    {
        var group = Ui.Group(rt, "FreeCloud", window, new Vector2(-315, -250), new Vector2(320, 300));
        var glow = Ui.Image(rt, "CloudShadow", group, new Vector2(0, 20), new Vector2(340, 270), content.Sprite(ResultsSprites.CloudGlow), new Color(1, 1, 1, 0));
        // Unlike the other animators here this one gets no default state, and the glow starts at
        // alpha 0, so it stays unseen until the pulse is played by name.
        glow.GameObject.AddComponent<Animator>().AddState(ResultsClips.ShadowCloudClip());
        var cloud = Ui.Button(rt, "OpenFreePinata", group, new Vector2(0, 20), new Vector2(270, 180), content.Sprite(SpriteNames.Cloud), () => gom.Button("OpenFreePinata"));
        Ui.Image(rt, "CloudTicket", cloud.GameObject, new Vector2(0, -10), new Vector2(100, 66), content.Sprite(SpriteNames.Ticket));
        // Starts empty. Build passes it on to the DateMissionManager, which is what can write the
        // waiting time into it.
        timer = Ui.Label(rt, "CloudText", group, new Vector2(0, -115), new Vector2(340, 50), "", 32, Color.White, TextAlign.Center, Color.FromHex(0x1E4E9A));
        return group;
    }

    /// <summary>
    /// The rewarded video offer: a badge with the reward of 20 coins written beneath it. The number
    /// is only a label, so the sum paid out is decided elsewhere and must be kept equal to it.
    /// </summary>
    private static GameObject VideoOffer(Runtime rt, GameContent content, GameObject window, Admob_Runner admob)
    {
        var group = Ui.Group(rt, "VideoADS", window, new Vector2(0, -250), new Vector2(260, 300));
        var badge = Ui.Button(rt, "ShowRewardedVideo", group, new Vector2(0, 20), new Vector2(190, 190), content.Sprite(ResultsSprites.OfferBadge), admob.ShowRewardedVideo);
        Ui.Image(rt, "VideoIcon", badge.GameObject, new Vector2(4, 6), new Vector2(100, 100), content.Sprite(SpriteNames.IconVideo));
        Ui.Label(rt, "VideoReward", group, new Vector2(-20, -115), new Vector2(160, 60), "+20", 50, Color.FromHex(0xFFE27A), TextAlign.Center, Color.FromHex(0x7A4B00));
        Ui.Image(rt, "VideoCoin", group, new Vector2(70, -115), new Vector2(54, 54), content.Sprite(SpriteNames.CoinIcon));
        // Starts hidden; the manager and the offer row both receive this group, so showing it
        // takes the badge, the number and the coin along.
        group.SetActive(false);
        return group;
    }

    /// <summary>
    /// The bonus level offer, built like the video offer but sending its command through the
    /// results manager. It too starts hidden and is returned as a whole group, so the badge and its
    /// caption appear together.
    /// </summary>
    private static GameObject BonusOffer(Runtime rt, GameContent content, GameObject window, GameOverManager gom)
    {
        var group = Ui.Group(rt, "BonusLevel", window, new Vector2(315, -250), new Vector2(300, 300));
        var badge = Ui.Button(rt, "OpenBonusLevel", group, new Vector2(0, 20), new Vector2(190, 190), content.Sprite(ResultsSprites.OfferBadge), () => gom.Button("OpenBonusLevel"));
        Ui.Image(rt, "BonusIcon", badge.GameObject, new Vector2(0, 6), new Vector2(130, 130), content.Sprite(ResultsSprites.BonusIcon));
        Ui.Label(rt, "BonusText", group, new Vector2(0, -115), new Vector2(320, 56), Ui.Text(rt, "results.bonus-level"), 40, Color.White, TextAlign.Center, Color.FromHex(0x7A4B00));
        group.SetActive(false);
        return group;
    }
}
