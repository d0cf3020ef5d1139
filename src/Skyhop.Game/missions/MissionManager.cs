using Skyhop.Game.Flow;
using Skyhop.Game.Run;
using Skyhop.Game.State;
using Skyhop.Platform.Core;

namespace Skyhop.Game.Missions;

/// <summary>
/// The mission schedule of the run scene. A reached goal completes the mission: it is marked complete, the bonus
/// level is offered, and the six progress counters start again from zero (stored as zero).
/// </summary>
public sealed class MissionManager : Behaviour
{
    /// <summary>The open mission's goal was reached.</summary>
    public void CompliteMission()
    {
        Runtime.Log.Info("Mission: " + GlobalData.CurrentMission.ToString(System.Globalization.CultureInfo.InvariantCulture) + " Complite");
        GlobalData.MissionComplite = 1;
        Runtime.Store.SetInt(StoredKeys.MissionComplite, 1);
        GameOverManager.OpenedBonus = true;
        Runtime.Store.SetInt(StoredKeys.PinataTickets, GlobalData.PinataTickets);
        GlobalData.NumberPlatform = 0;
        GlobalData.MissionEat = 0;
        GlobalData.MissionStars = 0;
        GlobalData.MissionEats = 0;
        GlobalData.MissionDestroyPlatform = 0;
        GlobalData.MissionFlashingPlatform = 0;
        foreach (var key in StoredKeys.MissionCounters) Runtime.Store.DeleteKey(key);
        Runtime.FindObjectOfType<PlayerController>()?.SaveMission();
    }
}
