using System.Collections;
using System.Numerics;
using Skyhop.Game.Missions;
using Skyhop.Game.Run;
using Skyhop.Game.Scenes;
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
/// fourth screen. The egg window and the character unlock live here too.
/// </summary>
/// <remarks>Set-up runs when the window is first shown; the per-frame step only while it is shown.</remarks>
public sealed class GameOverManager : GameBehaviour
{
    public const int EggPrice = 150;
    public const int TapsToCrack = 6;
    public const float EggMoveRate = 15f;
    /// <summary>Results screens shown without an interstitial before one is shown.</summary>
    public const int ScreensBetweenAds = 3;
    public const float EffectDepth = -9.5f;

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

    /// <summary>The egg window.</summary>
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

    public PlayerController? Player;

    public Animator? WhitePanelAnim;

    /// <summary>The cloud bonus window.</summary>
    public GameObject? FreePinataWindow;

    /// <summary>The run manager; its logo overlay covers every transition here.</summary>
    public GameManager? RunManager;

    public GameObject? BackBlackCloud;

    public GameObject? CloudTutorial;


    /// <summary>The ad runner of the scene: interstitials and rewarded videos.</summary>
    public Admob_Runner? AdRunner;

    // ---- the egg window and the unlock ----

    public GameObject? TitleOpenCharater;

    /// <summary>One picture per character index (also the character's look in a run).</summary>
    public Sprite[] NewCharaterSprite = [];

    /// <summary>The eggs, in the order of the numbers their controls send.</summary>
    public GameObject[] Eggs = [];

    public Prefab? BoomEffect;

    public Prefab? particalOpen;

    /// <summary>The new-character display: sub-object 0 the turning shine, sub-object 1 the picture.</summary>
    public GameObject? newCharaterObj;

    public GameObject? priceOpenChar;

    /// <summary>The control that plays the new character ("Play").</summary>
    public GameObject? PlayOpenChar;

    /// <summary>The egg window's way back ("BackInGameOver"), gone once an egg is bought.</summary>
    public GameObject? BackButton;

    public GameObject? EggTutorial;

    private Transform? SunShineNewCharaters;
    private EggShop? _shop;

    private EggShop Shop => _shop ??= new EggShop(this, GlobalData, Runtime);

    private readonly NumberText _score = new("Score: ");
    private readonly NumberText _best = new("Best: ");
    private readonly NumberText _missing = new();

    /// <summary>Characters 0 to 14 still locked, in increasing order (the egg draws from these).</summary>
    public IReadOnlyList<int> LockedCharacters => Shop.Locked;

    /// <summary>The character won with the egg bought last on this screen ("Play" starts a run with it).</summary>
    public int NewLevelGame => Shop.Won;

    /// <summary>Taps on the bought egg since the purchase.</summary>
    public int EggTaps => Shop.Taps;

    /// <summary>The bought egg while it still moves to the centre.</summary>
    public GameObject? MovingEgg => Shop.MovingEgg;

    protected override void Start()
    {
        ManagerFullUnlockPlayer();
        CheckAds();
        Init();
    }

    protected override void Update()
    {
        ManagerButtonOpen();
        TitleManager();
        MoveEggs(Shop.MovingEgg);
        SunShineNewCharaters?.Rotate(1f);
        GlobalData.FullOpenedPlayer = Shop.Locked.Count == 0;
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
            SubObject(FreeCloud, 0)?.GetComponent<Animator>()?.Play(ResultsClips.ShadowCloud);
            SetInteractable(RestartButton, false);
            SetInteractable(ShopButton, false);
        }

        if (newCharaterObj is not null && newCharaterObj.Transform.ChildCount > 0) SunShineNewCharaters = newCharaterObj.Transform.GetChild(0);
        ScoreTitle?.SetActive(true);
        Mission?.SetActive(true);
        CountCharater?.SetActive(!GlobalData.FullOpenedPlayer);
        BonusLevel?.SetActive(Session.OpenedBonus);
        FreeCloud?.SetActive(true);
    }

    public void ManagerButtonOpen()
    {
        VideoADS?.SetActive(Runtime.Ads.IsRewardedVideoAvailable);
        SubObject(CountCharater, 0)?.SetActive(GlobalData.Coin >= EggPrice);
    }

    public void TitleManager()
    {
        _best.Show(BestScoreTitle, GlobalData.BestRecord);
        _score.Show(RoundScoreTitle, Player?.NumberPlatform ?? 0);
        if (GlobalData.Coin >= EggPrice)
        {
            SubObject(CountCharater, 2)?.SetActive(false);
            SubObject(CountCharater, 3)?.SetActive(true);
        }
        else
        {
            SubObject(CountCharater, 2)?.SetActive(true);
            SubObject(CountCharater, 3)?.SetActive(false);
            _missing.Show(CountToUnlockCharacterTitle, EggPrice - GlobalData.Coin);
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
            case "OpenCharacter" when GlobalData.Coin >= EggPrice:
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
    public void ManagerFullUnlockPlayer() => Shop.RefreshLocked();

    /// <summary>The first tap on an egg buys it; after that every tap counts towards cracking it.</summary>
    public void SelectEgg(int num) => Shop.SelectEgg(num);

    public void ClickEggSelected(GameObject egg) => Shop.TapBoughtEgg(egg);

    /// <summary>Draws one of the locked characters, each with the same chance, and unlocks it for good.</summary>
    public void DrawNewCharater() => Shop.DrawCharacter();

    /// <summary>Shows the character the bought egg held: its picture and the way to play it.</summary>
    public void OpenNewCharater() => Shop.RevealCharacter();

    /// <summary>Brings the bought egg to the centre, about 15 times its remaining distance per second.</summary>
    public void MoveEggs(GameObject? egg) => Shop.MoveEgg(egg, Runtime.Time.DeltaTime);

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
        GlobalData.NumberLevel = Shop.Won;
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
