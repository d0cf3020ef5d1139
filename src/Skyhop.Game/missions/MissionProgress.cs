using Skyhop.Game.Rules;
using Skyhop.Game.State;
using Skyhop.Game.Texts;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Missions;

/// <summary>
/// The open mission's progress in every frame of a run: won when its counter has reached the target, else the
/// text says what is left.
/// </summary>
public sealed class MissionProgress(GlobalData data, MissionCounters counters, GameTexts texts)
{
    private int _shownMission = -1;
    private int _shownLeft = int.MinValue;

    // The open mission's progress texts, made once for every count still to go, so a landing that changes the
    // count makes none.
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
        var counter = counters[mission.Counter];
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
        // A count loaded from outside the usual range (below zero) has its text made on its own.
        if (left < 1 || left > mission.Target) text.Text = mission.Progress(texts, left);
        else
        {
            if (mission.Number != _textsOf || left >= _texts.Length) MakeTexts(mission, left);
            text.Text = _texts[left];
        }
    }

    private void MakeTexts(Mission mission, int left)
    {
        _texts = new string[left + 1];
        _texts[0] = "";
        for (var i = 1; i <= left; i++) _texts[i] = mission.Progress(texts, i);
        _textsOf = mission.Number;
    }
}
