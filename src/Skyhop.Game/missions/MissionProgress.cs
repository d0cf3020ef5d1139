using Skyhop.Game.Rules;
using Skyhop.Game.State;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Missions;

/// <summary>
/// The six mission counters as a run grows them: an event counts only for the open mission that is won by it, and
/// every count is stored as it is made.
/// </summary>
public sealed class MissionProgress(GlobalData data)
{
    /// <summary>The mission that counts events now, or null while the next one is pending.</summary>
    private Mission? Counting => data.MissionComplite == 0 ? MissionCycle.Of(data.CurrentMission) : null;

    /// <summary>The value of the counter <paramref name="counter"/>.</summary>
    public int Counter(MissionCounter counter) => counter switch
    {
        MissionCounter.Jumps => data.NumberPlatform,
        MissionCounter.Food => data.MissionEat,
        MissionCounter.Stars => data.MissionStars,
        MissionCounter.OneFood => data.MissionEats,
        MissionCounter.CrumblingPlatforms => data.MissionDestroyPlatform,
        MissionCounter.FlashingPlatforms => data.MissionFlashingPlatform,
        _ => 0,
    };

    private int _shownMission = -1;
    private int _shownLeft = int.MinValue;

    // The open mission's progress texts, made when the counters are loaded for every count still to go, so a
    // landing that changes the count makes none.
    private string[] _texts = [];
    private int _textsOf = -1;

    /// <summary>
    /// The step of every frame of a run: the open mission whose counter has reached its target is won (told through
    /// <paramref name="events"/>); otherwise <paramref name="text"/> shows what is left.
    /// </summary>
    public void Step(Label? text, RunEvents events)
    {
        if (data.MissionComplite == 1) return;
        if (MissionCycle.Of(data.CurrentMission) is not { } mission) return;
        var counter = Counter(mission.Counter);
        if (counter >= mission.Target)
        {
            events.RaiseMissionGoalReached();
            return;
        }

        var left = mission.Target - counter;
        if (text is null || (left == _shownLeft && mission.Number == _shownMission)) return;
        // Only rebuild the text when it changes, so a steady frame allocates nothing.
        _shownMission = mission.Number;
        _shownLeft = left;
        text.Text = mission.Number == _textsOf && left > 0 && left < _texts.Length ? _texts[left] : mission.Progress(left);
    }

    private void MakeTexts()
    {
        if (data.MissionComplite == 1 || MissionCycle.Of(data.CurrentMission) is not { } mission) return;
        var left = mission.Target - Counter(mission.Counter);
        if (left <= 0 || (mission.Number == _textsOf && left < _texts.Length)) return;
        _texts = new string[left + 1];
        _texts[0] = "";
        for (var i = 1; i <= left; i++) _texts[i] = mission.Progress(i);
        _textsOf = mission.Number;
    }

    /// <summary>A landing, for the jump missions.</summary>
    public void Jumped()
    {
        if (Counting?.Counter == MissionCounter.Jumps) data.NumberPlatform++;
    }

    /// <summary>A coin picked up, for the star missions.</summary>
    public void CollectedCoin()
    {
        if (Counting?.Counter == MissionCounter.Stars) data.MissionStars++;
    }

    /// <summary>Food eaten, for the food missions; the one-food missions ask for the food by its picture's name.</summary>
    public void Ate(string? food)
    {
        var mission = Counting;
        if (mission?.Counter == MissionCounter.Food) data.MissionEat++;
        else if (mission?.Counter == MissionCounter.OneFood && food == mission.Food) data.MissionEats++;
    }

    /// <summary>A landing on a platform whose kind counts for <paramref name="counts"/> (the kind's row says which).</summary>
    public void LandedOn(MissionCounter? counts)
    {
        if (counts is null || Counting?.Counter != counts) return;
        if (counts == MissionCounter.CrumblingPlatforms) data.MissionDestroyPlatform++;
        else if (counts == MissionCounter.FlashingPlatforms) data.MissionFlashingPlatform++;
    }

    /// <summary>Stores the six counters as they are.</summary>
    public void Save()
    {
        for (var i = 0; i < StoredKeys.MissionCounters.Count; i++) data.Save(StoredKeys.MissionCounters[i]);
    }

    /// <summary>Loads the stored counters over those in memory.</summary>
    public void Load()
    {
        data.Load(StoredKeys.MissionCounters);
        MakeTexts();
    }
}
