using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Game.State;

/// <summary>
/// Everything one game keeps from its start to its end, one per world: the game state and what the rules call
/// class-wide or once per process, read here as once per game.
/// </summary>
public sealed class GameSession
{
    public GameSession(ISettingsStore store)
    {
        Statistics = new PlayStatistics(store);
        NewCharacters = new NewCharacters(store);
        DailyBests = new DailyBests(store);
        GlobalData = new GlobalData(store);
        GlobalData.CoinsEarned += Statistics.CountCoins;
    }

    /// <summary>The lifetime statistics (the menu's statistics page), in the store beside the progress.</summary>
    public PlayStatistics Statistics { get; }

    /// <summary>Characters won and not played yet (their cards say "New!").</summary>
    public NewCharacters NewCharacters { get; }

    public GlobalData GlobalData { get; }

    /// <summary>Each day's best in the daily climb, for the last 30 days.</summary>
    public DailyBests DailyBests { get; }

    /// <summary>
    /// The date whose daily climb the runs play (set by the menu's "Daily climb", kept for "Restart"), or null for
    /// runs of the character's own level.
    /// </summary>
    public DateOnly? Daily;

    /// <summary>The daily climb the run now being built plays, or null: the bonus level is never one.</summary>
    public DateOnly? DailyOfRun => GlobalData.BonusLevelActive ? null : Daily;

    /// <summary>How the parts of a run tell each other what happened.</summary>
    public RunEvents Events { get; } = new();

    /// <summary>The score and start of the run under way (a new one from each run scene's build).</summary>
    public RunState Run { get; private set; } = new();

    /// <summary>A run scene is being built: its run starts from nothing.</summary>
    public void BeginRun() => Run = new RunState();

    /// <summary>The bonus level is on offer (set when a mission is completed, cleared after a bonus run).</summary>
    public bool OpenedBonus;

    /// <summary>Results screens since the last interstitial.</summary>
    public int CountShowAds;

    /// <summary>Platforms landed on in this game, for the statistics.</summary>
    public int CountPlatformsGame;

    /// <summary>Rewarded videos asked for in this game.</summary>
    public int CountVideoAds;

    /// <summary>Runs started in this game.</summary>
    public int CountGameSession;

    /// <summary>The analytics object, made by the first run manager of the game.</summary>
    public GameObject? AnalyticsObject;

    /// <summary>The session of <paramref name="runtime"/>'s game.</summary>
    public static GameSession Of(Runtime runtime) => runtime.Resources.Get<GameSession>();
}
