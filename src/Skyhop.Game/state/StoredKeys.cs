using System.Collections.Immutable;
using Skyhop.Platform.Services;

namespace Skyhop.Game.State;

/// <summary>
/// Every key of the store and the field it holds, and the moments they are loaded; the mission counters' keys are on
/// their own rows, loaded when a run's character starts. Loads ask whether a key is present and read it only then.
/// </summary>
public static class StoredKeys
{
    public const string Coin = "Coin";
    public const string BestRecord = "BestRecord";
    public const string PinataTickets = "PinataTickets";
    public const string MissionComplite = "MissionComplite";
    public const string CurrentMission = "CurrentMission";
    public const string CurrentMissionMinute = "CurrentMissionMinute";
    public const string CurrentMissionHour = "CurrentMissionHour";
    public const string CurrentMissionDay = "CurrentMissionDay";
    public const string CurrentFreePinataMinute = "CurrentFreePinataMinute";
    public const string CurrentFreePinataHour = "CurrentFreePinataHour";
    public const string CurrentFreePinataDay = "CurrentFreePinataDay";
    public const string CloudComplite = "CloudComplite";
    public const string CountOpenCloud = "CountOpenCloud";
    public const string IsRealFirstEgg = "IsRealFirstEgg";
    public const string IsRealFirstCloud = "IsRealFirstCloud";

    /// <summary>Held by the free-pinata timer's own field, not by <see cref="GlobalData"/>.</summary>
    public const string IsFirstOpen = "IsFirstOpen";

    private static readonly ImmutableArray<string> OpenedPlayerKeys = [.. BuildOpenedPlayerKeys()];

    /// <summary>Loaded when the menu scene loads, after character 0 is unlocked.</summary>
    public static readonly IReadOnlyList<string> AtMenuLoad = [Coin, BestRecord, PinataTickets, .. OpenedPlayerKeys];

    /// <summary>Loaded when the run scene loads, after character 0 is unlocked.</summary>
    public static readonly IReadOnlyList<string> AtRunLoad =
        [Coin, BestRecord, MissionComplite, CurrentMission, PinataTickets, IsRealFirstCloud, IsRealFirstEgg, .. OpenedPlayerKeys];

    /// <summary>Loaded when the mission schedule starts.</summary>
    public static readonly IReadOnlyList<string> AtMissionScheduleStart =
        [CurrentMission, MissionComplite, CurrentMissionMinute, CurrentMissionHour, CurrentMissionDay];

    /// <summary>Loaded when the free-pinata timer starts (with its own "IsFirstOpen").</summary>
    public static readonly IReadOnlyList<string> AtFreePinataTimerStart =
        [CurrentFreePinataMinute, CurrentFreePinataHour, CurrentFreePinataDay, PinataTickets, CloudComplite, CountOpenCloud];

    /// <summary>"OpenedPlayer" followed by the index in decimal, without leading zeros.</summary>
    public static string OpenedPlayer(int index) =>
        index >= 0 && index < OpenedPlayerKeys.Length ? OpenedPlayerKeys[index] : "OpenedPlayer" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The whole-store wipe: every key goes, memory keeps its values.</summary>
    public static void DeleteAllData(ISettingsStore store, ILog log)
    {
        store.DeleteAll();
        log.Info("Delete All Data");
    }

    private static string[] BuildOpenedPlayerKeys()
    {
        var keys = new string[GlobalData.CharacterCount];
        for (var i = 0; i < keys.Length; i++) keys[i] = "OpenedPlayer" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return keys;
    }
}
