using System.Collections;
using System.Globalization;
using Skyhop.Game.Rules;
using Skyhop.Game.State;
using Skyhop.Game.Texts;
using Skyhop.Platform.Animation;
using Skyhop.Platform.Core;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Missions;

/// <summary>
/// The cycle of missions. A reached goal completes the mission: the bonus level is offered, a short
/// message plays, the counters start again from zero, and the next mission opens after a wait on the wall clock,
/// with a countdown in the mission title meanwhile.
/// </summary>
public sealed class MissionManager : GameBehaviour
{

    /// <summary>Shows the open mission's title, or the countdown while the next mission is pending.</summary>
    public Label? MissionTitle;

    /// <summary>The mission message panel ("MessageOpen", "MessageClose").</summary>
    public GameObject? MessageObj;

    /// <summary>The message's second line: what was completed, then the wait for the next mission.</summary>
    public Label? MessageText;

    /// <summary>Put before the completed mission's title in the message.</summary>
    public const string Tick = "\u2713 ";

    /// <summary>How long the message names the completed mission before it shows the wait for the next.</summary>
    public const float TitleShownFor = 1.2f;

    // Seconds since the completion message opened; below zero while none is shown.
    private float _messageAge = -1f;

    /// <summary>The countdown while the next mission is pending ("mission.no-time" until it is first made).</summary>
    public string TimeTitle = "";

    private GameTexts _texts = null!;
    private TextTemplate _countdown;
    private string _noTime = "";

    public bool ShowTimer;

    private int _countdownShown = int.MinValue;

    protected override void Awake()
    {
        _texts = GameTexts.Of(Runtime);
        _countdown = _texts.Template("mission.countdown", "time");
        _noTime = _texts["mission.no-time"];
        TimeTitle = _noTime;
        Session.Events.MissionGoalReached += CompliteMission;
    }

    protected override void OnDestroy() => Session.Events.MissionGoalReached -= CompliteMission;

    protected override void Start()
    {
        LoadDataMission();
        MessageObj?.SetActive(GlobalData.MissionComplite == 0);
        ShowTimer = GlobalData.MissionComplite != 0;
    }

    protected override void Update()
    {
        OpenNewMissionCheckTime();
        InitNewMissionName(GlobalData.CurrentMission, TimeTitle);
        if (GlobalData.MissionComplite == 1 && ShowTimer) TimeTitle = Countdown();
        ShowCompletion();
    }

    /// <summary>The message's line: the tick and the title first, then the countdown the results will show.</summary>
    private void ShowCompletion()
    {
        if (_messageAge < 0f || MessageText is null) return;
        _messageAge += Runtime.Time.DeltaTime;
        if (_messageAge >= TitleShownFor && GlobalData.MissionComplite == 1 && MessageText.Text != TimeTitle) MessageText.Text = TimeTitle;
    }

    public void LoadDataMission() => GlobalData.Load(StoredKeys.AtMissionScheduleStart);

    /// <summary>Opens the next mission once the wait is over; the fields are compared one by one, never as one moment.</summary>
    public void OpenNewMissionCheckTime()
    {
        // The step from the end of the cycle back to the first mission is not stored.
        if (GlobalData.CurrentMission == MissionCycle.Count) GlobalData.SetInMemoryOnly(StoredKeys.CurrentMission, 0);
        if (GlobalData.MissionComplite == 0) return;
        if (ClockWait.IsWaiting(GlobalData.CurrentMissionDay, GlobalData.CurrentMissionHour, GlobalData.CurrentMissionMinute, Runtime.Clock.Now))
        {
            TimeTitle = Countdown();
            return;
        }

        GlobalData.MissionComplite = 0;
        GlobalData.CurrentMission++;
    }

    public void InitNewMissionName(int NumberMission, string TimeClosedMission)
    {
        if (MissionTitle is null) return;
        string? text = GlobalData.MissionComplite switch
        {
            1 => TimeClosedMission,
            0 => NameMission(NumberMission),
            _ => MissionTitle.Text,
        };
        MissionTitle.Text = text ?? "";
    }

    /// <summary>The title of mission <paramref name="NumberMission"/>, or null outside the table.</summary>
    public string? NameMission(int NumberMission) => MissionCycle.Of(NumberMission)?.Title(_texts);

    /// <summary>The open mission's goal was reached.</summary>
    public void CompliteMission()
    {
        Runtime.Log.Info("Mission: " + GlobalData.CurrentMission.ToString(CultureInfo.InvariantCulture) + " Complite");
        if (MessageText is not null && NameMission(GlobalData.CurrentMission) is { } done)
        {
            MessageText.Text = Tick + done;
            _messageAge = 0f;
        }
        GlobalData.MissionComplite = 1;
        InitNowTime(GlobalData.CurrentMission);
        Session.OpenedBonus = true;
        GlobalData.Save(StoredKeys.PinataTickets);
        StartCoroutine(CloseMessage());
        // The counters start again from zero as they hear this.
        Session.Events.RaiseMissionCompleted();
    }

    /// <summary>When the next mission opens; no carry from minutes into hours or hours into days.</summary>
    public void InitNowTime(int NumberMission)
    {
        var (day, hour, minute) = MissionCycle.WaitAfter(GlobalData.CurrentMission).EndFrom(Runtime.Clock.Now);
        GlobalData.CurrentMissionMinute = minute;
        GlobalData.CurrentMissionHour = hour;
        GlobalData.CurrentMissionDay = day;
        SaveTime();
    }

    public void SaveTime() => GlobalData.Save(StoredKeys.CurrentMissionMinute, StoredKeys.CurrentMissionHour, StoredKeys.CurrentMissionDay);

    /// <summary>"New mission: " and the time left until the next mission opens; rebuilt only when it changes.</summary>
    private string Countdown()
    {
        var left = ClockWait.SecondsLeft(GlobalData.CurrentMissionDay, GlobalData.CurrentMissionHour, GlobalData.CurrentMissionMinute, Runtime.Clock.Now);
        if (_countdownShown == left && !ReferenceEquals(TimeTitle, _noTime)) return TimeTitle;
        _countdownShown = left;
        return ClockWait.Countdown(_countdown, left);
    }

    private IEnumerator CloseMessage()
    {
        var anim = MessageObj?.GetComponent<Animator>();
        anim?.Replay(SceneNames.MessageOpen);
        var text = MessageObj?.GetComponentInChildren<Label>(includeInactive: true);
        if (text is not null) text.Text = _texts["mission.complete"];
        yield return Wait.Seconds(2f);
        anim?.Replay(SceneNames.MessageClose);
        yield return Wait.Seconds(2f);
        ShowTimer = true;
        _messageAge = -1f;
        MessageObj?.SetActive(false);
    }
}
