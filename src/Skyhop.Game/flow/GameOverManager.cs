using Skyhop.Game.Run;
using Skyhop.Game.State;
using Skyhop.Platform.Core;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Flow;

/// <summary>
/// The results screen of a run: it sits in the results window that game over shows, with the score and the best
/// score; "Restart" and "MainMenu" are run-manager commands. The egg shop, the cloud bonus and the bonus level
/// build on this window.
/// </summary>
public sealed class GameOverManager : Behaviour
{
    /// <summary>The bonus level is on offer (set when a mission is completed, cleared after a bonus run).</summary>
    public static bool OpenedBonus;

    /// <summary>Results screens since the last interstitial, for the process.</summary>
    public static int CountShowAds;

    /// <summary>One picture per character index.</summary>
    public Sprite[] NewCharaterSprite = [];

    public GameObject? ScoreTitle;

    /// <summary>The mission panel of the results screen; its title is the mission schedule's.</summary>
    public GameObject? Mission;

    /// <summary>The open mission's title or the countdown to the next (written by the mission schedule).</summary>
    public Label? MissionTitle;

    public Label? RoundScoreTitle;

    public Label? BestScoreTitle;

    public PlayerController? playerController;

    public GameManager? GM;

    private readonly NumberText _score = new("Score: ");
    private readonly NumberText _best = new("Best: ");

    protected override void Start()
    {
        ScoreTitle?.SetActive(true);
        Mission?.SetActive(true);
    }

    protected override void Update()
    {
        _score.Show(RoundScoreTitle, playerController?.NumberPlatform ?? 0);
        _best.Show(BestScoreTitle, GlobalData.BestRecord);
    }

    /// <summary>Puts the class-wide fields back to their start-of-process values (tests).</summary>
    public static void ResetClassState()
    {
        OpenedBonus = false;
        CountShowAds = 0;
    }
}
