using System.Collections;
using Skyhop.Game.State;
using Skyhop.Platform.Animation;
using Skyhop.Platform.Core;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Menu;

/// <summary>The main menu: loads the player's progress and starts a run with the selected character.</summary>
public sealed class MainManager : Behaviour
{
    public const float LeaveWait = 1.2f;
    public const float CloseLogoWait = 1.5f;

    public Animator? LogotypeAnimator;

    public Animator? WhitePanelAnim;

    public Label? CoinTitle;

    public Label? BestTitle;

    private readonly Flow.NumberText _coins = new();
    private readonly Flow.NumberText _best = new("Best: ");
    private bool _leaving;

    protected override void Awake()
    {
        var store = Runtime.Store;
        GlobalData.OpenedPlayer[0] = 1;
        StoredKeys.Load(store, StoredKeys.Coin, ref GlobalData.Coin);
        StoredKeys.Load(store, StoredKeys.BestRecord, ref GlobalData.BestRecord);
        StoredKeys.Load(store, StoredKeys.PinataTickets, ref GlobalData.PinataTickets);
        StoredKeys.LoadOpenedPlayers(store);
        StartCoroutine(CloseLogo());
    }

    protected override void Update()
    {
        _coins.Show(CoinTitle, GlobalData.Coin);
        _best.Show(BestTitle, GlobalData.BestRecord);
    }

    /// <summary>Menu commands: "Play" starts a run.</summary>
    public void Buttons(string name)
    {
        if (name != "Play" || _leaving) return;
        _leaving = true;
        StartCoroutine(Play());
    }

    private IEnumerator CloseLogo()
    {
        LogotypeAnimator?.GameObject.SetActive(true);
        LogotypeAnimator?.Replay("CloseLogo");
        yield return Wait.Seconds(CloseLogoWait);
        LogotypeAnimator?.GameObject.SetActive(false);
    }

    private IEnumerator Play()
    {
        // The panel waits hidden between transitions, and a hidden animator does not run: show it first.
        WhitePanelAnim?.GameObject.SetActive(true);
        WhitePanelAnim?.Replay("OpenWhitePanel");
        LogotypeAnimator?.GameObject.SetActive(true);
        LogotypeAnimator?.Replay("StartLogo");
        yield return Wait.Seconds(LeaveWait);
        Runtime.LoadScene("Game");
    }
}
