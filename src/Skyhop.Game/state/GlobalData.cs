namespace Skyhop.Game.State;

/// <summary>
/// The game state that outlives scene loads. Fields are read and written directly by the behaviours that own
/// each rule; stored fields are written to the store key by key the moment they change (see <see cref="StoredKeys"/>).
/// </summary>
public static class GlobalData
{
    public const int CharacterCount = 16;

    /// <summary>From game over until the next run is set up: taps are ignored and health does not drain.</summary>
    public static bool IsPause;

    /// <summary>The run being played is the bonus level started from the results screen.</summary>
    public static bool BonusLevelActive;

    /// <summary>Entry i is 1 when character i is unlocked.</summary>
    public static int[] OpenedPlayer = new int[CharacterCount];

    public static int Coin = 50;

    /// <summary>The most platforms climbed in one run.</summary>
    public static int BestRecord;

    /// <summary>Index 0..15 of the selected character.</summary>
    public static int NumberLevel;

    public static int PinataTickets;

    public static int CurrentFreePinataDay;

    public static int CurrentFreePinataHour;

    public static int CurrentFreePinataMinute;

    public static int CurrentMissionDay;

    public static int CurrentMissionHour;

    public static int CurrentMissionMinute;

    /// <summary>Number of the current mission, 0..13 (14 for one step after the last).</summary>
    public static int CurrentMission;

    /// <summary>1 from a mission's completion until the next mission opens.</summary>
    public static int MissionComplite;

    /// <summary>1 while a free-pinata timer is running.</summary>
    public static int CloudComplite;

    /// <summary>None of the characters 0 to 14 is locked (recomputed on the results screen; never stored).</summary>
    public static bool FullOpenedPlayer;

    public static int IsRealFirstEgg;

    public static int IsRealFirstCloud;

    /// <summary>Jump-mission counter, cumulative over runs (not the score of a run).</summary>
    public static int NumberPlatform;

    public static int MissionEat;

    public static int MissionStars;

    public static int MissionEats;

    public static int MissionDestroyPlatform;

    public static int MissionFlashingPlatform;

    /// <summary>Score of the run at the latest store of the mission counters in this process; 0 until then.</summary>
    public static int LastRound;

    /// <summary>Counted from -1; chooses the length of the next free-pinata timer.</summary>
    public static int CountOpenCloud = -1;

    /// <summary>1 once the first music object of the process has taken its role.</summary>
    public static int CountMusic;

    /// <summary>Puts every field back to its start-of-process value (tests, and nothing else).</summary>
    public static void ResetToStartOfProcess()
    {
        IsPause = false;
        BonusLevelActive = false;
        OpenedPlayer = new int[CharacterCount];
        Coin = 50;
        BestRecord = 0;
        NumberLevel = 0;
        PinataTickets = 0;
        CurrentFreePinataDay = 0;
        CurrentFreePinataHour = 0;
        CurrentFreePinataMinute = 0;
        CurrentMissionDay = 0;
        CurrentMissionHour = 0;
        CurrentMissionMinute = 0;
        CurrentMission = 0;
        MissionComplite = 0;
        CloudComplite = 0;
        FullOpenedPlayer = false;
        IsRealFirstEgg = 0;
        IsRealFirstCloud = 0;
        NumberPlatform = 0;
        MissionEat = 0;
        MissionStars = 0;
        MissionEats = 0;
        MissionDestroyPlatform = 0;
        MissionFlashingPlatform = 0;
        LastRound = 0;
        CountOpenCloud = -1;
        CountMusic = 0;
    }
}
