using System.Collections;
using Skyhop.Game.Services;
using Skyhop.Game.State;
using Skyhop.Platform.Animation;
using Skyhop.Platform.Core;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Flow;

/// <summary>
/// The results screen of a run, in the results window that game over shows: score and best score, the offer of a
/// new character, the rewarded video, the free cloud, the bonus level after a mission, and an interstitial on every
/// fourth screen. It opens the egg window and plays the character won there; the window itself is <see cref="Flow.EggShop"/>.
/// </summary>
/// <remarks>Set-up runs when the window is first shown; the per-frame step only while it is shown.</remarks>
public sealed class GameOverManager : GameBehaviour
{
    /// <summary>Results screens shown without an interstitial before one is shown.</summary>
    public const int ScreensBetweenAds = 3;

    // ---- the results screen ----

    public GameObject? ScoreTitle;

    /// <summary>
    /// The new-character offer. Sub-objects by position: 0 and 3 while 150 coins are at hand, 2 while they are not
    /// (with the missing count); 1 is left alone.
    /// </summary>
    public GameObject? CountCharater;

    /// <summary>The rewarded-video offer, shown while a video can be shown.</summary>
    public GameObject? VideoADS;

    public GameObject? BonusLevel;

    /// <summary>The free-cloud offer; its first sub-object's animator has "shadowCloud".</summary>
    public GameObject? FreeCloud;

    /// <summary>The egg window (its content is <see cref="EggShop"/>'s).</summary>
    public GameObject? OpenCharaterWindow;

    /// <summary>The mission panel of the results screen; its title is the mission schedule's.</summary>
    public GameObject? Mission;

    /// <summary>The open mission's title or the countdown to the next (written by the mission schedule).</summary>
    public Label? MissionTitle;

    public Button? RestartButton;

    public Button? ShopButton;

    public Label? RoundScoreTitle;

    public Label? BestScoreTitle;

    /// <summary>Coins still missing for a new character.</summary>
    public Label? CountToUnlockCharacterTitle;

    public Animator? WhitePanelAnim;

    /// <summary>The cloud bonus window.</summary>
    public GameObject? FreePinataWindow;

    /// <summary>The run manager; its logo overlay covers every transition here.</summary>
    public GameManager? RunManager;

    public GameObject? BackBlackCloud;

    public GameObject? CloudTutorial;

    /// <summary>The ad runner of the scene: interstitials and rewarded videos.</summary>
    public Admob_Runner? AdRunner;

    /// <summary>The egg window and the unlock: its objects, set by the scene, and its state on this screen.</summary>
    public EggShop EggShop => _shop ??= new EggShop(GlobalData, Runtime);

    /// <summary>One picture per character index: the egg window's, read by the character for its look in a run.</summary>
    public Sprite[] NewCharaterSprite => EggShop.NewCharaterSprite;

    private EggShop? _shop;
    private readonly NumberText _score = new();
    private readonly NumberText _best = new();
    private readonly NumberText _missing = new();

    protected override void Start()
    {
        var texts = Texts.GameTexts.Of(Runtime);
        _score.Use(texts.Template("results.score", "score"));
        _best.Use(texts.Template("results.best", "score"));
        ManagerFullUnlockPlayer();
        CheckAds();
        Init();
    }

    protected override void Update()
    {
        ManagerButtonOpen();
        TitleManager();
        EggShop.Frame(Runtime.Time.DeltaTime);
    }

    /// <summary>One interstitial every fourth results screen of the process.</summary>
    public void CheckAds()
    {
        if (!InterstitialPacing.CountScreen(Session)) return;
        ShowInterstitial();
        Runtime.Log.Info("show one inter");
    }

    private void ShowInterstitial() => AdRunner?.ShowInterstitial();

    public void Init()
    {
        if (GlobalData.PinataTickets < 1)
        {
            SetInteractable(RestartButton, true);
            SetInteractable(ShopButton, true);
        }
        else if (GlobalData.IsRealFirstCloud <= 0)
        {
            // A ticket and never a cloud opened: the cloud is the only way on, and it stays so on this screen.
            SubObject(FreeCloud, 0)?.GetComponent<Animator>()?.Play(SceneNames.ShadowCloud);
            SetInteractable(RestartButton, false);
            SetInteractable(ShopButton, false);
        }

        EggShop.TakeShine();
        ScoreTitle?.SetActive(true);
        Mission?.SetActive(true);
        CountCharater?.SetActive(!GlobalData.FullOpenedPlayer);
        BonusLevel?.SetActive(Session.OpenedBonus);
        FreeCloud?.SetActive(true);
    }

    public void ManagerButtonOpen()
    {
        VideoADS?.SetActive(Runtime.Ads.IsRewardedVideoAvailable);
        SubObject(CountCharater, 0)?.SetActive(GlobalData.Coin >= EggShop.EggPrice);
    }

    public void TitleManager()
    {
        _best.Show(BestScoreTitle, GlobalData.BestRecord);
        _score.Show(RoundScoreTitle, Session.Run.Score);
        if (GlobalData.Coin >= EggShop.EggPrice)
        {
            SubObject(CountCharater, 2)?.SetActive(false);
            SubObject(CountCharater, 3)?.SetActive(true);
        }
        else
        {
            SubObject(CountCharater, 2)?.SetActive(true);
            SubObject(CountCharater, 3)?.SetActive(false);
            _missing.Show(CountToUnlockCharacterTitle, EggShop.EggPrice - GlobalData.Coin);
        }
    }

    /// <summary>
    /// Commands of the results screen, the egg window and the cloud window: "OpenCharacter" (only with 150 coins),
    /// "Play", "BackInGameOver", "OpenFreePinata", "OpenBonusLevel". Any other name does nothing.
    /// </summary>
    public void Button(string? name)
    {
        switch (name)
        {
            case "OpenCharacter" when GlobalData.Coin >= EggShop.EggPrice:
                StartCoroutine(OpenCharacter());
                break;
            case "Play":
                StartCoroutine(Play());
                break;
            case "BackInGameOver":
                StartCoroutine(BackInGameOver());
                break;
            case "OpenFreePinata":
                StartCoroutine(OpenFreePinata());
                break;
            case "OpenBonusLevel":
                StartCoroutine(OpenBonusLevel());
                break;
        }
    }

    // ---- eggs ----

    /// <summary>Rebuilds the list of locked characters among 0 to 14; 15 never comes from an egg.</summary>
    public void ManagerFullUnlockPlayer() => EggShop.RefreshLocked();

    /// <summary>The first tap on an egg buys it; after that every tap counts towards cracking it.</summary>
    public void SelectEgg(int num) => EggShop.SelectEgg(num);

    public void ClickEggSelected(GameObject egg) => EggShop.TapBoughtEgg(egg);

    /// <summary>Draws one of the locked characters, each with the same chance, and unlocks it for good.</summary>
    public void DrawNewCharater() => EggShop.DrawCharacter();

    /// <summary>Shows the character the bought egg held: its picture and the way to play it.</summary>
    public void OpenNewCharater() => EggShop.RevealCharacter();

    /// <summary>Brings the bought egg to the centre, about 15 times its remaining distance per second.</summary>
    public void MoveEggs(GameObject? egg) => EggShop.MoveEgg(egg, Runtime.Time.DeltaTime);

    // ---- transitions ----

    private IEnumerator OpenCharacter()
    {
        ShowLogo();
        yield return Wait.Seconds(2f);
        OpenCharaterWindow?.SetActive(true);
        CloseLogo();
        yield return Wait.Seconds(1.3f);
        HideLogo();
    }

    private IEnumerator Play()
    {
        GlobalData.NumberLevel = EggShop.Won;
        // The new character plays its own level.
        Session.Daily = null;
        ShowLogo();
        yield return Wait.Seconds(1.2f);
        CloseLogo();
        Runtime.LoadScene(SceneNames.Game);
    }

    private IEnumerator BackInGameOver()
    {
        WhitePanelAnim?.Replay(SceneNames.OpenWhitePanel);
        ShowLogo();
        yield return Wait.Seconds(1.2f);
        OpenCharaterWindow?.SetActive(false);
        CloseLogo();
        WhitePanelAnim?.Replay(SceneNames.CloseWhitePanel);
        yield return Wait.Seconds(1.3f);
        HideLogo();
    }

    private IEnumerator OpenFreePinata()
    {
        if (GlobalData.PinataTickets < 1) yield break;
        if (GlobalData.IsRealFirstCloud <= 0)
        {
            BackBlackCloud?.SetActive(true);
            CloudTutorial?.SetActive(true);
            GlobalData.IsRealFirstCloud++;
        }

        ShowLogo();
        yield return Wait.Seconds(1.2f);
        CloseLogo();
        FreePinataWindow?.SetActive(true);
        GlobalData.Delete(StoredKeys.CurrentFreePinataDay, StoredKeys.CurrentFreePinataHour, StoredKeys.CurrentFreePinataMinute);
        GlobalData.CountOpenCloud++;
        // Ticket and timer flag are cleared first: the next wait starts only when neither is set.
        GlobalData.PinataTickets = 0;
        GlobalData.CloudComplite = 0;
        Session.Events.RaiseTicketSpent();
        yield return Wait.Seconds(1.5f);
        HideLogo();
    }

    private IEnumerator OpenBonusLevel()
    {
        ShowLogo();
        yield return Wait.Seconds(1.2f);
        CloseLogo();
        GlobalData.BonusLevelActive = true;
        Runtime.LoadScene(SceneNames.Game);
    }

    private void ShowLogo()
    {
        var logo = RunManager?.LogotypeAnimator;
        if (logo is null) return;
        logo.GameObject.SetActive(true);
        logo.Replay(SceneNames.StartLogo);
    }

    private void CloseLogo() => RunManager?.LogotypeAnimator?.Replay(SceneNames.CloseLogo);

    private void HideLogo() => RunManager?.LogotypeAnimator?.GameObject.SetActive(false);

    internal static GameObject? SubObject(GameObject? parent, int index) =>
        parent is not null && index < parent.Transform.ChildCount ? parent.Transform.GetChild(index).GameObject : null;

    private static void SetInteractable(Button? button, bool value)
    {
        if (button is not null) button.Interactable = value;
    }
}
