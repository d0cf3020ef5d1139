using System.Collections;
using Skyhop.Game.Rules;
using Skyhop.Game.State;
using Skyhop.Platform.Animation;
using Skyhop.Platform.Audio;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.Services;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Flow;

/// <summary>
/// The run manager: loads progress when the run scene comes up, drains health from the first tap, shows score,
/// best score and coins, ends the run, and leaves the scene on command behind the logo overlay.
/// </summary>
public sealed class GameManager : GameBehaviour
{
    public const float MaxHealth = 100f;
    public const float DrainPerSecond = 9f;
    public const float Damage = 10f;
    public const int RewardedBonus = 20;
    public const float SunShineTurn = 0.05f;
    public const float SunShineFade = 0.005f;
    public const float CloseLogoWait = 1.5f;
    public const float LeaveWait = 1.2f;

    /// <summary>The character object; its first child's animator plays the damage animation.</summary>
    public GameObject? Player;

    /// <summary>The results window, hidden during play.</summary>
    public GameObject? GameOverWindow;

    public Slider? HealthSlider;

    public Animator? WhitePanelAnim;

    /// <summary>The logo overlay, shown only while a transition runs.</summary>
    public Animator? LogotypeAnimator;

    public GameObject? SunShine;

    public GameObject? RewardedWindow;

    public Label? BestScore;

    public Label? Score;

    public Label? RoundCoinTitle;

    /// <summary>Heard when an obstacle hits the character.</summary>
    public AudioSource? HitSound;

    /// <summary>Heard once when the run ends.</summary>
    public AudioSource? GameOverSound;

    public Prefab? AnalyticsTemplate;

    private SpriteRenderer? sunShineColor;
    private bool setRewardedDobleVideo;

    public float health = MaxHealth;

    /// <summary>From the first tap of the run until game over (kept in the run's state, where the character sets it).</summary>
    public bool IsStart
    {
        get => Session.Run.Started;
        set => Session.Run.Started = value;
    }

    private readonly NumberText _coinText = new();
    private readonly NumberText _bestText = new();
    private readonly NumberText _scoreText = new();

    protected override void Awake()
    {
        _bestText.Use(Texts.GameTexts.Of(Runtime).Template("run.best", "score"));
        var events = Session.Events;
        events.Died += GameOver;
        events.Ate += Eat;
        events.Hit += DamagePlayer;
        events.RewardedVideoWatched += RewardedVideo;
        LoadData();
        OpenLoading("");
    }

    protected override void OnDestroy()
    {
        var events = Session.Events;
        events.Died -= GameOver;
        events.Ate -= Eat;
        events.Hit -= DamagePlayer;
        events.RewardedVideoWatched -= RewardedVideo;
    }

    private void Eat(float worth, string? food) => health += worth;

    protected override void Start()
    {
        // One analytics object for the whole game, made by the first run manager.
        if (!Session.AnalyticsObject.Exists() && AnalyticsTemplate is not null) Session.AnalyticsObject = Runtime.Instantiate(AnalyticsTemplate, default);
        GlobalData.IsPause = false;
        if (Characters.IsMirrored(GlobalData.NumberLevel) && Runtime.MainCamera is { } camera)
            camera.Transform.LocalRotation = 180f;
        sunShineColor = SunShine?.GetComponent<SpriteRenderer>();
    }

    protected override void Update()
    {
        HealthManager();
        TextManager();
        HealthSlider?.GameObject.SetActive(IsStart);
        if (SunShine.Exists()) SunShine!.Transform.Rotate(SunShineTurn);
        if (IsStart && SunShine.Exists())
        {
            if (sunShineColor is not null && sunShineColor.Color.A > 0f)
                sunShineColor.Color = new Color(1f, 1f, 1f, sunShineColor.Color.A - SunShineFade);
            else
                Runtime.Destroy(SunShine);
        }

        // The wipe is for developers only: the host passes D through only when started with developer keys.
        if (Runtime.Services.DeveloperKeys && Runtime.Input.GetKeyDown(Key.D)) StoredKeys.DeleteAllData(Runtime.Store, Runtime.Log);
    }

    /// <summary>Copies the stored progress of a run into the game state; absent keys leave the fields as they are.</summary>
    public void LoadData()
    {
        GlobalData.OpenedPlayer[0] = 1;
        GlobalData.Load(StoredKeys.AtRunLoad);
    }

    /// <summary>Stores the coins and the best score.</summary>
    public void SaveData() => GlobalData.Save(StoredKeys.Coin, StoredKeys.BestRecord);

    /// <summary>Uncovers the screen as the scene comes up; <paramref name="command"/> is ignored.</summary>
    public void OpenLoading(string command) => StartCoroutine(CloseGameLogo());

    /// <summary>Kept for the banner's callback; it does nothing.</summary>
    public void BannerCloseLoading()
    {
    }

    /// <summary>A moving obstacle hit the character.</summary>
    public void DamagePlayer()
    {
        HitSound?.Play();
        health -= Damage;
        if (Player is not null && Player.Transform.ChildCount > 0)
            Player.Transform.GetChild(0).GameObject.GetComponent<Animator>()?.Replay(SceneNames.PlayerDamage);
    }

    public void HealthManager()
    {
        if (HealthSlider is not null) HealthSlider.Value = health;
        if (health > MaxHealth) health = MaxHealth;
        else if (health <= 0f) GameOver();
        if (!GlobalData.IsPause && IsStart) health -= DrainPerSecond * Runtime.Time.DeltaTime;
    }

    public void TextManager()
    {
        _coinText.Show(RoundCoinTitle, GlobalData.Coin);
        _bestText.Show(BestScore, GlobalData.BestRecord);
        var score = Session.Run.Score;
        _scoreText.Show(Score, score);
        // Stored in the frame it is raised, so the best shown is always the best kept.
        if (score > GlobalData.BestRecord) GlobalData.BestRecord = score;
    }

    /// <summary>Ends the run: pause, results window, run music off, coins, best score and mission counters stored.</summary>
    public void GameOver()
    {
        // Health at zero ends the run again every frame until the next run: the sound is for the first time only.
        if (!GlobalData.IsPause) GameOverSound?.Play();
        GlobalData.IsPause = true;
        IsStart = false;
        GameOverWindow?.SetActive(true);
        SaveData();
        // Whatever ended the run, its mission progress is stored with it, and the run music stops.
        Session.Events.RaiseGameOver();
        if (GlobalData.BonusLevelActive)
        {
            Session.OpenedBonus = false;
            GlobalData.BonusLevelActive = false;
        }
    }

    /// <summary>Commands of the results window: "Restart" and "MainMenu".</summary>
    public void Button(string name)
    {
        if (name == "Restart") StartCoroutine(Leave(null));
        else if (name == "MainMenu") StartCoroutine(Leave(SceneNames.Main));
    }

    /// <summary>A rewarded video was watched to the end: 20 coins, once per scene load.</summary>
    public void RewardedVideo()
    {
        if (setRewardedDobleVideo) return;
        GlobalData.EarnCoins(RewardedBonus);
        RewardedWindow?.SetActive(true);
        setRewardedDobleVideo = true;
    }

    private IEnumerator CloseGameLogo()
    {
        LogotypeAnimator?.GameObject.SetActive(true);
        LogotypeAnimator?.Replay(SceneNames.CloseLogo);
        yield return Wait.Seconds(CloseLogoWait);
        LogotypeAnimator?.GameObject.SetActive(false);
    }

    /// <summary>The "Restart" (scene null: this scene again) and "Main" sequences.</summary>
    private IEnumerator Leave(string? scene)
    {
        // The panel is kept hidden between transitions, and a hidden animator does not run: show it first.
        WhitePanelAnim?.GameObject.SetActive(true);
        WhitePanelAnim?.Replay(SceneNames.OpenWhitePanel);
        LogotypeAnimator?.GameObject.SetActive(true);
        LogotypeAnimator?.Replay(SceneNames.StartLogo);
        yield return Wait.Seconds(LeaveWait);
        Runtime.LoadScene(scene ?? Runtime.ActiveSceneName);
    }
}
