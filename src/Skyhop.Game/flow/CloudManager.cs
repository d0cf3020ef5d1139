using Skyhop.Game.State;
using Skyhop.Platform.Animation;
using Skyhop.Platform.Core;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Flow;

/// <summary>
/// The cloud bonus window: each of the first five taps on the cloud throws stars and wins 23 to 29 coins, which are
/// then counted one by one into the player's coins. With 150 coins at hand the window offers the egg window.
/// </summary>
/// <remarks>
/// Set-up runs when the window is first shown. The coins of a tap are the player's (and stored) at the tap; the
/// count only shows them arriving, so closing the window or the program mid-count loses none.
/// </remarks>
public sealed class CloudManager : GameBehaviour
{
    public const int PayingTaps = 5;
    public const int MinCoins = 23;
    public const int MaxCoinsExclusive = 30;
    public const float CountPause = 0.1f;
    public const float CountPace = 10f;
    public const float StarLife = 1.5f;

    /// <summary>The star effect thrown on a tap.</summary>
    public Prefab? particalStar;

    /// <summary>The cloud ("ClickCloud"); the stars start at it and go to its parent.</summary>
    public Animator? Cloud;

    /// <summary>Coins counted in this window so far.</summary>
    public Label? CoinTitle;

    /// <summary>The way to the egg window, shown while 150 coins are at hand.</summary>
    public GameObject? ButtonOpenCharaters;

    public GameObject? BackTutorial;

    public GameObject? Tutorial;

    private int Coin;
    private int CountCoin;
    private float timer = CountPause;
    private int CountTouch;

    private readonly NumberText _coinText = new();

    /// <summary>Coins won (and already credited) but not shown as counted yet.</summary>
    public int PendingCoins => CountCoin;

    /// <summary>Coins counted in this window.</summary>
    public int CountedCoins => Coin;

    /// <summary>Taps that won coins.</summary>
    public int PayingTapsDone => CountTouch;

    protected override void Start() => ButtonOpenCharaters?.SetActive(GlobalData.Coin >= EggShop.EggPrice);

    protected override void Update()
    {
        PlusCoin();
        _coinText.Show(CoinTitle, Coin);
    }

    /// <summary>A tap on the cloud.</summary>
    public void ClickToCloud()
    {
        Cloud?.Replay(SceneNames.ClickCloud);
        ButtonOpenCharaters?.SetActive(GlobalData.Coin >= EggShop.EggPrice);
        if (CountTouch >= PayingTaps && CountCoin <= 0)
        {
            BackTutorial?.SetActive(false);
            Tutorial?.SetActive(false);
            return;
        }

        if (particalStar is not null && Cloud is not null)
        {
            var stars = Runtime.Instantiate(particalStar, Cloud.Transform.Position);
            stars.Transform.SetParent(Cloud.Transform.Parent, worldPositionStays: true);
            stars.Transform.LocalScale = System.Numerics.Vector2.One;
            Runtime.Destroy(stars, StarLife);
        }

        if (CountTouch < PayingTaps)
        {
            var won = Runtime.Random.Range(MinCoins, MaxCoinsExclusive);
            GlobalData.EarnCoins(won);
            CountCoin += won;
            CountTouch++;
        }
    }

    /// <summary>Shows one won coin arriving at a time: a frame runs the pause down or counts, never both.</summary>
    public void PlusCoin()
    {
        if (CountCoin <= 0) return;
        if (timer > 0f)
        {
            timer -= CountPace * Runtime.Time.DeltaTime;
            return;
        }

        Coin++;
        CountCoin--;
        timer = CountPause;
    }
}
