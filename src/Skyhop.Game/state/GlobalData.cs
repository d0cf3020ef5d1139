using Skyhop.Platform.Services;

namespace Skyhop.Game.State;

/// <summary>
/// The game state that outlives scene loads, one per game. Behaviours read and write its fields directly; a stored
/// field is written to the store the moment it is set (see <see cref="StoredInt"/>), and is loaded from the store at
/// the moments listed in <see cref="StoredKeys"/>. The mission counters are kept apart, by the missions' own part.
/// </summary>
public sealed class GlobalData
{
    public const int CharacterCount = 16;

    private readonly Dictionary<string, StoredInt> _byKey = new(StringComparer.Ordinal);
    private readonly StoredInt _coin;
    private readonly StoredInt _bestRecord;
    private readonly StoredInt _pinataTickets;
    private readonly StoredInt _currentFreePinataDay;
    private readonly StoredInt _currentFreePinataHour;
    private readonly StoredInt _currentFreePinataMinute;
    private readonly StoredInt _currentMissionDay;
    private readonly StoredInt _currentMissionHour;
    private readonly StoredInt _currentMissionMinute;
    private readonly StoredInt _currentMission;
    private readonly StoredInt _missionComplite;
    private readonly StoredInt _cloudComplite;
    private readonly StoredInt _isRealFirstEgg;
    private readonly StoredInt _isRealFirstCloud;
    private readonly StoredInt _countOpenCloud;

    public GlobalData(ISettingsStore store)
    {
        // Every stored field, its key and its value before any load. The developer wipe removes every key and
        // leaves every value in memory as it is.
        _coin = Declare(store, StoredKeys.Coin, 50);
        _bestRecord = Declare(store, StoredKeys.BestRecord, 0);
        _pinataTickets = Declare(store, StoredKeys.PinataTickets, 0);
        _currentFreePinataDay = Declare(store, StoredKeys.CurrentFreePinataDay, 0);
        _currentFreePinataHour = Declare(store, StoredKeys.CurrentFreePinataHour, 0);
        _currentFreePinataMinute = Declare(store, StoredKeys.CurrentFreePinataMinute, 0);
        _currentMissionDay = Declare(store, StoredKeys.CurrentMissionDay, 0);
        _currentMissionHour = Declare(store, StoredKeys.CurrentMissionHour, 0);
        _currentMissionMinute = Declare(store, StoredKeys.CurrentMissionMinute, 0);
        _currentMission = Declare(store, StoredKeys.CurrentMission, 0);
        _missionComplite = Declare(store, StoredKeys.MissionComplite, 0);
        _cloudComplite = Declare(store, StoredKeys.CloudComplite, 0);
        _isRealFirstEgg = Declare(store, StoredKeys.IsRealFirstEgg, 0);
        _isRealFirstCloud = Declare(store, StoredKeys.IsRealFirstCloud, 0);
        _countOpenCloud = Declare(store, StoredKeys.CountOpenCloud, -1);
        var unlocks = new StoredInt[CharacterCount];
        for (var i = 0; i < unlocks.Length; i++)
            unlocks[i] = Declare(store, StoredKeys.OpenedPlayer(i), 0, stored: i is > 0 and < CharacterCount - 1);
        OpenedPlayer = new UnlockedCharacters(unlocks);
    }

    /// <summary>From game over until the next run is set up: taps are ignored and health does not drain.</summary>
    public bool IsPause;

    /// <summary>The run being played is the bonus level started from the results screen.</summary>
    public bool BonusLevelActive;

    /// <summary>Entry i is 1 when character i is unlocked.</summary>
    public UnlockedCharacters OpenedPlayer { get; }

    public int Coin { get => _coin.Value; set => _coin.Set(value); }

    /// <summary>The most platforms climbed in one run.</summary>
    public int BestRecord { get => _bestRecord.Value; set => _bestRecord.Set(value); }

    /// <summary>Index 0..15 of the selected character.</summary>
    public int NumberLevel;

    public int PinataTickets { get => _pinataTickets.Value; set => _pinataTickets.Set(value); }

    public int CurrentFreePinataDay { get => _currentFreePinataDay.Value; set => _currentFreePinataDay.Set(value); }

    public int CurrentFreePinataHour { get => _currentFreePinataHour.Value; set => _currentFreePinataHour.Set(value); }

    public int CurrentFreePinataMinute { get => _currentFreePinataMinute.Value; set => _currentFreePinataMinute.Set(value); }

    public int CurrentMissionDay { get => _currentMissionDay.Value; set => _currentMissionDay.Set(value); }

    public int CurrentMissionHour { get => _currentMissionHour.Value; set => _currentMissionHour.Set(value); }

    public int CurrentMissionMinute { get => _currentMissionMinute.Value; set => _currentMissionMinute.Set(value); }

    /// <summary>Number of the current mission, 0..13 (14 for one step after the last).</summary>
    public int CurrentMission { get => _currentMission.Value; set => _currentMission.Set(value); }

    /// <summary>1 from a mission's completion until the next mission opens.</summary>
    public int MissionComplite { get => _missionComplite.Value; set => _missionComplite.Set(value); }

    /// <summary>1 while a free-pinata timer is running.</summary>
    public int CloudComplite { get => _cloudComplite.Value; set => _cloudComplite.Set(value); }

    /// <summary>None of the characters 0 to 14 is locked (recomputed on the results screen; never stored).</summary>
    public bool FullOpenedPlayer;

    public int IsRealFirstEgg { get => _isRealFirstEgg.Value; set => _isRealFirstEgg.Set(value); }

    public int IsRealFirstCloud { get => _isRealFirstCloud.Value; set => _isRealFirstCloud.Set(value); }

    /// <summary>Score of the run at its latest game over or mission completion in this game; 0 until then.</summary>
    public int LastRound;

    /// <summary>Counted from -1; chooses the length of the next free-pinata timer.</summary>
    public int CountOpenCloud { get => _countOpenCloud.Value; set => _countOpenCloud.Set(value); }

    /// <summary>1 once the first music object of the game has taken its role.</summary>
    public int CountMusic;

    /// <summary>Adds earned coins; the count stops at the largest number rather than wrapping round to a debt.</summary>
    public void EarnCoins(int coins)
    {
        Coin = Saturating.Add(Coin, coins);
        CoinsEarned?.Invoke(coins);
    }

    /// <summary>Heard after every <see cref="EarnCoins"/> (the statistics count coins earned in all).</summary>
    public event Action<int>? CoinsEarned;

    /// <summary>Copies the stored value of each key in <paramref name="keys"/> that is present; absent keys change nothing.</summary>
    public void Load(IReadOnlyList<string> keys)
    {
        for (var i = 0; i < keys.Count; i++) Field(keys[i]).Load();
    }

    /// <summary>Stores the fields of <paramref name="keys"/> as they are.</summary>
    public void Save(params ReadOnlySpan<string> keys)
    {
        foreach (var key in keys) Field(key).Save();
    }

    /// <summary>Removes the keys from the store; the fields keep their values.</summary>
    public void Delete(params ReadOnlySpan<string> keys)
    {
        foreach (var key in keys) Field(key).Delete();
    }

    /// <summary>Sets a field without storing it: the mission cycle's step from 14 back to 0 is never stored.</summary>
    public void SetInMemoryOnly(string key, int value) => Field(key).SetInMemoryOnly(value);

    private StoredInt Field(string key) =>
        _byKey.TryGetValue(key, out var field) ? field : throw new ArgumentException($"no stored field has the key \"{key}\"", nameof(key));

    private StoredInt Declare(ISettingsStore store, string key, int initial, bool stored = true)
    {
        var field = new StoredInt(store, key, initial, stored);
        _byKey.Add(key, field);
        return field;
    }
}
