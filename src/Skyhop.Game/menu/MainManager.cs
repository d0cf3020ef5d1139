using System.Collections;
using System.Numerics;
using Skyhop.Game.Rules;
using Skyhop.Game.State;
using Skyhop.Platform.Animation;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Menu;

/// <summary>
/// The main menu: a carousel of the sixteen character cards with a random card at its left end. The arrows move
/// the selection, Play starts a run with it behind the logo overlay, and the selected slot is published every
/// frame as <see cref="GlobalData.NumberLevel"/>.
/// </summary>
/// <remarks>
/// Progress is loaded on creation; the screen is uncovered before the first frame. Unlocked cards are drawn in
/// colour, locked ones as dark silhouettes.
/// </remarks>
public sealed class MainManager : GameBehaviour
{
    public const float CardSpacing = 350f;
    public const float SelectedScale = 1.8f;
    public const float FollowRate = 15f;
    public const float ColorRate = 8f;
    public const float CloseLogoWait = 1.5f;
    public const float LeaveWait = 1.2f;

    /// <summary>The slot of the random card.</summary>
    public const int RandomSlot = -1;

    /// <summary>The last character, unlocked in the menu once every other character is.</summary>
    public const int RewardCharacter = Characters.Reward;

    public static readonly Color Locked = new(0f, 0f, 0f, 0.8f);
    public static readonly Color Unselected = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The character cards, card i for character i, one per entry of <see cref="GlobalData.OpenedPlayer"/>.</summary>
    public RectTransform[] Players = [];

    /// <summary>The full-screen white panel.</summary>
    public Animator? WhitePanelAnim;

    /// <summary>The logo overlay, shown only while a transition runs.</summary>
    public Animator? StartLogoAnimator;

    public Label? CoinTitle;

    /// <summary>The best score under the coins (the menu's own addition; the rules only load it).</summary>
    public Label? BestTitle;

    /// <summary>The random-character card.</summary>
    public RectTransform? RandomCube;

    /// <summary>The glow behind the selected card.</summary>
    public RectTransform? SunShine;

    /// <summary>Each card's padlock badge, shown while its character is locked.</summary>
    public GameObject?[] Locks = [];

    /// <summary>Told the slot when "Play" is pressed on a locked card (the menu answers with a shake and a hint).</summary>
    public Action<int>? LockedPlay;

    /// <summary>The selected slot: -1 the random card, 0 to 15 a character. Its value on opening comes with the scene.</summary>
    public int currentPlayer;

    private Image?[] _images = [];
    private readonly int[] _unlocked = new int[GlobalData.CharacterCount];
    private readonly NumberText _coins = new();
    private readonly NumberText _best = new();

    protected override void Awake()
    {
        _best.Use(Texts.GameTexts.Of(Runtime).Template("menu.best", "score"));
        _images = new Image?[Players.Length];
        for (var i = 0; i < Players.Length; i++) _images[i] = Players[i]?.GameObject.GetComponent<Image>();
        InitOpenedPlayers();
        LoadData();
        // Back on the menu, the next run is the character's own until the daily climb is chosen again.
        Session.Daily = null;
    }

    protected override void Start() => StartCoroutine(CloseGameLogo());

    protected override void Update()
    {
        var dt = Runtime.Time.DeltaTime;
        PlayerSelectManager(dt);
        PlayerOpenedManager(dt);
        _coins.Show(CoinTitle, GlobalData.Coin);
        _best.Show(BestTitle, GlobalData.BestRecord);
        GlobalData.NumberLevel = currentPlayer;
        ManagerRandomCube(dt);
    }

    /// <summary>Character 0 is always unlocked; the last one too once all the others are, and its lock badge goes.</summary>
    public void InitOpenedPlayers()
    {
        GlobalData.OpenedPlayer[0] = 1;
        if (!GlobalData.FullOpenedPlayer) return;
        GlobalData.OpenedPlayer[RewardCharacter] = 1;
        if (RewardCharacter < Players.Length && Players[RewardCharacter] is { } card && card.Transform.ChildCount > 0)
            card.Transform.GetChild(0).GameObject.SetActive(false);
    }

    /// <summary>Copies the stored coins, best score, ticket and unlocked characters into the game state; absent keys change nothing.</summary>
    public void LoadData() => GlobalData.Load(StoredKeys.AtMenuLoad);

    /// <summary>The arrows: "Left" and "Right" step through the cycle -1, 0, ..., 15 and wrap; anything else does nothing.</summary>
    public void ArrowManager(string dir)
    {
        var cards = Players.Length;
        if (dir == "Left")
        {
            currentPlayer--;
            if (currentPlayer == RandomSlot - 1) currentPlayer = cards - 1;
        }
        else if (dir == "Right")
        {
            currentPlayer++;
            if (currentPlayer == cards) currentPlayer = RandomSlot;
        }
    }

    /// <summary>
    /// "Play" starts a run with the selected character, or a random unlocked one; "DailyClimb" starts the day's
    /// climb (the level of the clock's date) the same way. A locked character does nothing.
    /// </summary>
    public void Buttons(string name)
    {
        if (name is not ("Play" or DailyClimb)) return;
        StartRun(name == DailyClimb ? DateOnly.FromDateTime(Runtime.Clock.Now) : null);
    }

    /// <summary>
    /// "Race" on a replay handed over: that day's climb, whatever today's date, with the replay as its ghost (the
    /// host's); the selected character plays it. Only a daily climb's replay is raced.
    /// </summary>
    public void Race(Services.IReplays replays)
    {
        if (replays.Offered?.Daily is not { } date) return;
        if (CanStart) replays.RaceOffered();
        StartRun(date);
    }

    private bool CanStart => currentPlayer == RandomSlot || IsPlayable(currentPlayer);

    private void StartRun(DateOnly? daily)
    {
        if (CanStart)
        {
            Session.Daily = daily;
            StartCoroutine(InterwindowAnimation());
        }
        else if (currentPlayer >= 0 && currentPlayer < Players.Length)
        {
            LockedPlay?.Invoke(currentPlayer);
        }
    }

    /// <summary>The command of the menu's daily climb.</summary>
    public const string DailyClimb = "DailyClimb";

    /// <summary>Selects a random unlocked character, drawn uniformly from the unlocked ones in increasing order.</summary>
    public void PlayRandomPlayer()
    {
        var opened = GlobalData.OpenedPlayer;
        var count = 0;
        for (var i = 0; i < opened.Length && i < _unlocked.Length; i++)
            if (opened[i] == 1) _unlocked[count++] = i;
        // Character 0 is unlocked on every load, so the list is never empty; guard anyway rather than draw from nothing.
        if (count == 0) _unlocked[count++] = 0;
        currentPlayer = _unlocked[Runtime.Random.Range(0, count)];
    }

    private bool IsPlayable(int slot)
    {
        var opened = GlobalData.OpenedPlayer;
        return slot >= 0 && slot < opened.Length && opened[slot] != 0;
    }

    private void PlayerSelectManager(float dt)
    {
        var c = currentPlayer;
        var follow = Step(FollowRate, dt);
        var opened = GlobalData.OpenedPlayer;
        for (var i = 0; i < Players.Length; i++)
        {
            var card = Players[i];
            if (card is null) continue;
            var t = card.Transform;
            var unlocked = i < opened.Length && opened[i] == 1;
            if (i == c)
            {
                t.LocalPosition = Vec.Lerp(t.LocalPosition, new Vector2(0f, t.LocalPosition.Y), follow);
                t.LocalScale = Vec.Lerp(t.LocalScale, new Vector2(SelectedScale), follow);
                if (SunShine is not null)
                    SunShine.Transform.LocalScale = Vec.Lerp(SunShine.Transform.LocalScale, unlocked ? Vector2.One : Vector2.Zero, follow);
            }
            else
            {
                t.LocalPosition = Vec.Lerp(t.LocalPosition, new Vector2((i - c) * CardSpacing, t.LocalPosition.Y), follow);
                t.LocalScale = Vec.Lerp(t.LocalScale, Vector2.One, follow);
                if (unlocked && _images[i] is { } image) image.Color = Color.Lerp(image.Color, Unselected, Step(ColorRate, dt));
            }
        }
    }

    private void PlayerOpenedManager(float dt)
    {
        var fade = Step(ColorRate, dt);
        var opened = GlobalData.OpenedPlayer;
        for (var i = 0; i < _images.Length; i++)
        {
            var unlocked = i < opened.Length && opened[i] == 1;
            if (i < Locks.Length && Locks[i] is { } badge && badge.ActiveSelf == unlocked) badge.SetActive(!unlocked);
            if (_images[i] is not { } image) continue;
            image.Color = unlocked ? Color.Lerp(image.Color, Color.White, fade) : Locked;
        }
    }

    private void ManagerRandomCube(float dt)
    {
        if (RandomCube is null) return;
        var follow = Step(FollowRate, dt);
        var t = RandomCube.Transform;
        if (Players.Length > 0 && Players[0] is { } first)
        {
            var p = first.Transform.LocalPosition;
            t.LocalPosition = new Vector2(p.X - CardSpacing, p.Y);
        }

        if (currentPlayer == RandomSlot)
        {
            t.LocalScale = Vec.Lerp(t.LocalScale, new Vector2(SelectedScale), follow);
            if (SunShine is not null) SunShine.Transform.LocalScale = Vec.Lerp(SunShine.Transform.LocalScale, Vector2.One, follow);
        }
        else
        {
            t.LocalScale = Vec.Lerp(t.LocalScale, Vector2.One, follow);
        }
    }

    private IEnumerator CloseGameLogo()
    {
        WhitePanelAnim?.Replay(SceneNames.CloseWhitePanel);
        StartLogoAnimator?.GameObject.SetActive(true);
        StartLogoAnimator?.Replay(SceneNames.CloseLogo);
        yield return Wait.Seconds(CloseLogoWait);
        StartLogoAnimator?.GameObject.SetActive(false);
    }

    // The logo overlay takes every click while it is shown, so the selection cannot move after the random pick.
    private IEnumerator InterwindowAnimation()
    {
        StartLogoAnimator?.GameObject.SetActive(true);
        StartLogoAnimator?.Replay(SceneNames.StartLogo);
        // The panel waits hidden between transitions, and a hidden animator does not run: show it first.
        WhitePanelAnim?.GameObject.SetActive(true);
        WhitePanelAnim?.Replay(SceneNames.OpenWhitePanel);
        if (currentPlayer == RandomSlot) PlayRandomPlayer();
        yield return Wait.Seconds(LeaveWait);
        Runtime.LoadScene(SceneNames.Game);
    }

    /// <summary>The fraction of the way a smooth motion covers in one frame.</summary>
    private static float Step(float rate, float dt) => MathF.Min(1f, rate * dt);
}
