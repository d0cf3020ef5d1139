using System.Numerics;
using Skyhop.Game.Art;
using Skyhop.Game.Menu;
using Skyhop.Game.Services;
using Skyhop.Game.State;
using Skyhop.Platform.Animation;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Scenes;

/// <summary>
/// The main menu, laid out as a scene editor would hold it: coins and best score along the top, the logo, the
/// carousel of character cards on a cloud with the glow behind the selected one, the two arrows, "Play", and a
/// row kept free at the bottom for the promotion icons.
/// </summary>
public static class MainScene
{
    /// <summary>The card the carousel opens on, unless the host asks for another.</summary>
    public const int DefaultStartCard = 0;

    /// <summary>Size of a card in canvas units; the selected one is shown 1.8 times larger.</summary>
    public static readonly Vector2 CardSize = new(200, 200);

    /// <summary>Where the carousel's row runs across the screen.</summary>
    public const float CarouselY = 20f;

    public static void Build(Runtime rt, GameContent content, int startCard = DefaultStartCard)
    {
        var menu = rt.CreateObject("MainManager").AddComponent<MainManager>();
        menu.currentPlayer = startCard;

        var cameraObj = rt.CreateObject("Main Camera");
        cameraObj.Tag = SceneNames.MainCameraTag;
        var camera = cameraObj.AddComponent<Camera>();
        camera.OrthographicSize = GameScene.CameraSize;
        camera.BackgroundColor = Color.FromHex(0x7EC8F0);
        var bg = rt.CreateObject("BG", cameraObj.Transform).AddComponent<SpriteRenderer>();
        bg.Sprite = content.Sprite(SpriteNames.Background(0));
        bg.SortingOrder = Sorting.Background;
        // The menu's camera never moves: the layers make the whole picture.
        Backdrop.Build(rt, content, bg, reducedMotion: true);

        rt.CreateObject("GoogleAnal").AddComponent<GoogleAnal>();
        Music.Build(rt, content);

        var ui = Ui.Canvas(rt, "MenuUI", 0);
        var outline = Color.FromHex(0x2B3A55, 0.9f);
        Ui.Image(rt, "CoinIcon", ui, new Vector2(-470, 870), new Vector2(84, 84), content.Sprite(SpriteNames.CoinIcon));
        var coins = Ui.Label(rt, "CoinTitle", ui, new Vector2(-280, 870), new Vector2(280, 90), "0", 70, Color.White, TextAlign.Left, outline);
        var best = Ui.Label(rt, "BestTitle", ui, new Vector2(250, 870), new Vector2(500, 90), Texts.GameTexts.Of(rt).Format("menu.best", "score", "0"), 64, Color.FromHex(0xFFF3B0), TextAlign.Right, outline);
        Ui.Image(rt, "Logo", ui, new Vector2(0, 560), new Vector2(900, 450), content.Sprite(SpriteNames.Logo)).PreserveAspect = true;
        BestRun(rt, content, ui);

        // The carousel: glow and cloud stay in the middle, the cards slide through it.
        var carousel = Ui.Group(rt, "Carousel", ui, new Vector2(0, CarouselY), new Vector2(Canvas.ReferenceWidth, 420));
        var sunShine = Ui.Image(rt, "SunShine", carousel, Vector2.Zero, new Vector2(720, 720), content.Sprite(SpriteNames.SunShine), new Color(1, 1, 1, 0.85f));
        sunShine.GameObject.Transform.LocalScale = Vector2.Zero;
        sunShine.GameObject.AddComponent<Animator>().AddState(MenuClips.GlowClip()).DefaultState = MenuClips.Glow;
        Ui.Image(rt, "Stage", carousel, new Vector2(0, -250), new Vector2(460, 150), content.Sprite(MenuSprites.Stage));

        var random = Ui.Image(rt, "RandomCube", carousel, new Vector2(-MainManager.CardSpacing, 0), CardSize, content.Sprite(MenuSprites.RandomCard));
        Frame(rt, content, random.GameObject);
        var cards = new RectTransform[GlobalData.CharacterCount];
        var locks = new GameObject[cards.Length];
        var badges = new GameObject[cards.Length];
        var outlineName = Color.FromHex(0x2B3A55, 0.95f);
        for (var i = 0; i < cards.Length; i++)
        {
            var card = Ui.Image(rt, "Card" + i, carousel, new Vector2(i * MainManager.CardSpacing, 0), CardSize, content.Sprite(SpriteNames.Character(i)));
            card.PreserveAspect = true;
            // A card's first child is its padlock badge, shown while the character is locked (the last card's is
            // hidden once every other character is unlocked).
            locks[i] = Ui.Image(rt, "Lock", card.GameObject, new Vector2(62, -58), new Vector2(70, 82), content.Sprite(MenuSprites.Lock)).GameObject;
            Frame(rt, content, card.GameObject);
            Ui.Label(rt, "Name", card.GameObject, new Vector2(0, -128), new Vector2(230, 44), CardName(rt, i), 36, Color.White, TextAlign.Center, outlineName);
            badges[i] = Ui.Label(rt, "NewBadge", card.GameObject, new Vector2(-58, 84), new Vector2(110, 44), Ui.Text(rt, "menu.new"), 36, Color.FromHex(0xFFE27A), TextAlign.Center, Color.FromHex(0xC0392B)).GameObject;
            badges[i].SetActive(false);
            cards[i] = card.GameObject.GetComponent<RectTransform>()!;
        }

        Ui.Button(rt, "Left", ui, new Vector2(-330, -330), new Vector2(170, 170), content.Sprite(SpriteNames.ButtonRound), () => menu.ArrowManager("Left"));
        Ui.Image(rt, "LeftIcon", Find(ui, "Left"), new Vector2(-4, 6), new Vector2(120, 120), content.Sprite(MenuSprites.ArrowLeft));
        Ui.Button(rt, "Right", ui, new Vector2(330, -330), new Vector2(170, 170), content.Sprite(SpriteNames.ButtonRound), () => menu.ArrowManager("Right"));
        Ui.Image(rt, "RightIcon", Find(ui, "Right"), new Vector2(4, 6), new Vector2(120, 120), content.Sprite(MenuSprites.ArrowRight));

        // Play on a locked card: the card shakes and says how to get it.
        var refusal = Ui.Group(rt, "LockedHint", ui, new Vector2(0, -410), new Vector2(490, 80));
        Ui.Image(rt, "LockedHintBacking", refusal, Vector2.Zero, new Vector2(490, 80), content.Sprite(FeedbackSprites.CounterBacking), new Color(1, 1, 1, 0.92f));
        Ui.Label(rt, "LockedHintText", refusal, Vector2.Zero, new Vector2(460, 66), Ui.Text(rt, "menu.locked"), 38, Color.FromHex(0xFFE27A), TextAlign.Center, outline);
        refusal.AddComponent<Animator>().AddState(Clips.PopInClip()).DefaultState = SceneNames.PopIn;
        refusal.AddComponent<HideAfter>().Seconds = LockedAnswer.HintTime;
        refusal.SetActive(false);
        var answer = rt.CreateObject("LockedAnswer").AddComponent<LockedAnswer>();
        answer.Cards = cards;
        answer.Hint = refusal;
        menu.LockedPlay = answer.Answer;

        var play = Ui.Button(rt, "Play", ui, new Vector2(0, -560), new Vector2(620, 220), content.Sprite(SpriteNames.ButtonGreen), () => menu.Buttons("Play"));
        play.GameObject.AddComponent<Animator>().AddState(Clips.PopInClip()).DefaultState = SceneNames.PopIn;
        Ui.Label(rt, "PlayText", play.GameObject, new Vector2(75, 0), new Vector2(420, 140), Ui.Text(rt, "menu.play"), 96, Color.White, TextAlign.Center, Color.FromHex(0x1E6B2A));
        Ui.Image(rt, "PlayIcon", play.GameObject, new Vector2(-200, 0), new Vector2(110, 110), content.Sprite(SpriteNames.IconPlay));

        // The row of promotion icons along the bottom: a group that their own builder fills.
        PromoRow.Build(rt, content, Ui.Group(rt, "PromoRow", ui, new Vector2(0, -820), new Vector2(1000, 170)));

        var overlays = Overlays.Build(rt, content);
        menu.Players = cards;
        rt.CreateObject("NewBadges").AddComponent<NewBadges>().Badges = badges;
        menu.Locks = locks;
        menu.WhitePanelAnim = overlays.WhitePanel;
        menu.StartLogoAnimator = overlays.Logo;
        menu.CoinTitle = coins;
        menu.BestTitle = best;
        menu.RandomCube = random.GameObject.GetComponent<RectTransform>();
        menu.SunShine = sunShine.GameObject.GetComponent<RectTransform>();
        DeskControls(rt, content, ui, menu);
    }

    /// <summary>
    /// The desktop's own controls, built after everything else so nothing before them moves: statistics and
    /// settings beside "Play", quit in the top corner, their windows, and the menu's keyboard focus.
    /// </summary>
    private static void DeskControls(Runtime rt, GameContent content, GameObject ui, MainManager menu)
    {
        var windows = Ui.Canvas(rt, "MenuWindows", 50);
        var stats = StatisticsPage.Build(rt, content, windows);
        var settings = SettingsPanel.Build(rt, content, windows);
        windows.AddComponent<FirstRunHelp>().Settings = settings;
        ReplayControls.AddOfferToMenu(rt, content, windows, menu);
        var statsButton = Ui.Button(rt, "Statistics", ui, new Vector2(-435, -560), new Vector2(150, 150), content.Sprite(DeskSprites.ButtonRoundBlue), stats.Open);
        Ui.Image(rt, "StatisticsIcon", statsButton.GameObject, new Vector2(0, 6), new Vector2(90, 90), content.Sprite(DeskSprites.IconChart));
        var gear = Ui.Button(rt, "Settings", ui, new Vector2(435, -560), new Vector2(150, 150), content.Sprite(DeskSprites.ButtonRoundBlue), settings.Open);
        Ui.Image(rt, "SettingsIcon", gear.GameObject, new Vector2(0, 6), new Vector2(96, 96), content.Sprite(DeskSprites.IconGear));
        DailyClimb(rt, content, ui, menu);
        var quit = Ui.Button(rt, "Quit", ui, new Vector2(470, 760), new Vector2(110, 110), content.Sprite(SpriteNames.ButtonRound), rt.Services.Host.Quit);
        Ui.Image(rt, "QuitIcon", quit.GameObject, new Vector2(0, 5), new Vector2(70, 70), content.Sprite(DeskSprites.IconQuit));

        // Left and right turn the carousel (through its arrows, so a covered screen takes nothing); up and down
        // move the focus; Escape asks whether to quit.
        var scope = Focus.Scope(ui, "Play", "Quit", "Play", "Left", "Right", "Statistics", "Settings", DailyClimbControl, "Promo0", "Promo1", "Promo2", "Quit", ReplayControls.BestControl);
        var question = QuitQuestion.Build(rt, content, windows);
        scope.Back = question.Open;
        var left = Focus.FindButton(ui.Transform, "Left");
        var right = Focus.FindButton(ui.Transform, "Right");
        scope.Sideways = step =>
        {
            if ((step < 0 ? left : right) is { } arrow) rt.Ui.Press(arrow);
        };
        // On PLAY, Left and Right turn the carousel; on any other control they move the focus that way.
        var playButton = Focus.FindButton(ui.Transform, "Play");
        scope.SidewaysAt = focused => focused is null || focused == playButton;
    }

    /// <summary>The control that starts the day's climb.</summary>
    public const string DailyClimbControl = "DailyClimb";

    /// <summary>"Daily climb", under the coins, top left: the day's level with the selected character.</summary>
    private static void DailyClimb(Runtime rt, GameContent content, GameObject ui, MainManager menu)
    {
        var button = Ui.Button(rt, DailyClimbControl, ui, new Vector2(-340, 765), new Vector2(360, 104), content.Sprite(SpriteNames.ButtonGreen), () => menu.Buttons(DailyClimbControl));
        Ui.Label(rt, "DailyClimbText", button.GameObject, new Vector2(0, 4), new Vector2(320, 76), Ui.Text(rt, "menu.daily-climb"), 44, Color.White, TextAlign.Center, Color.FromHex(0x1E6B2A));
    }

    /// <summary>"Best run", under the best score and clear of the carousel, when the host keeps replays.</summary>
    private static void BestRun(Runtime rt, GameContent content, GameObject ui) => ReplayControls.AddToMenu(rt, content, ui);

    /// <summary>A ring a little larger than the card, so it frames the picture without covering it.</summary>
    private static void Frame(Runtime rt, GameContent content, GameObject card) =>
        Ui.Image(rt, "Frame", card, Vector2.Zero, CardSize * 1.12f, content.Sprite(MenuSprites.CardFrame));

    /// <summary>The name on character i's card: its creature's name in the texts ("character.I").</summary>
    public static string CardName(Runtime rt, int i) =>
        Rules.Characters.Of(i) is null ? "" : Ui.Text(rt, "character." + i.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private static GameObject Find(GameObject parent, string name) => parent.Transform.Find(name)!.GameObject;
}
