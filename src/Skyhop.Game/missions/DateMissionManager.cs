using Skyhop.Game.Rules;
using Skyhop.Game.State;
using Skyhop.Game.Texts;
using Skyhop.Platform.Core;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Missions;

/// <summary>
/// The free-pinata timer: a ticket on the very first launch, and another each time a wall-clock wait has passed
/// after the last was spent (5 minutes, then 10, then 4 hours each). Meanwhile its text counts down.
/// </summary>
/// <remarks>
/// The clock fields are compared one by one, never combined into one moment: a change of the day of the month ends a
/// wait at once, an end hour of 24 or more ends at midnight, an end minute of 60 or more when the hour changes.
/// </remarks>
public sealed class DateMissionManager : GameBehaviour
{
    private GameTexts? _texts;
    private TextTemplate? _countdown;
    private string? _countdownShown;

    private GameTexts Texts => _texts ??= GameTexts.Of(Runtime);

    /// <summary>Shows the countdown, or "Cloud opened" while a ticket is held.</summary>
    public Label? CloudText;

    public int Day;

    public int Hour;

    public int Minute;

    public int Second;

    /// <summary>1 once the first-launch ticket has been given.</summary>
    public int IsFirstOpen;

    private int _shown = int.MinValue;

    protected override void Awake() => Session.Events.TicketSpent += StartNextWait;

    protected override void OnDestroy() => Session.Events.TicketSpent -= StartNextWait;

    private void StartNextWait() => InitNowTime();

    protected override void Start()
    {
        LoadTimeCloud();
        InitNowTime();
        if (IsFirstOpen == 0)
        {
            GlobalData.PinataTickets = 1;
            IsFirstOpen = 1;
            Runtime.Store.SetInt(StoredKeys.IsFirstOpen, 1);
        }
    }

    protected override void Update() => CloudCheckTime();

    public void LoadTimeCloud()
    {
        GlobalData.Load(StoredKeys.AtFreePinataTimerStart);
        if (Runtime.Store.HasKey(StoredKeys.IsFirstOpen)) IsFirstOpen = Runtime.Store.GetInt(StoredKeys.IsFirstOpen);
    }

    /// <summary>Starts a wait unless one runs or a ticket is held; its length is chosen by the clouds opened so far.</summary>
    public void InitNowTime()
    {
        if (GlobalData.CloudComplite == 1 || GlobalData.PinataTickets == 1) return;
        var (day, hour, minute) = WaitAfter(GlobalData.CountOpenCloud).EndFrom(Runtime.Clock.Now);
        GlobalData.CurrentFreePinataMinute = minute;
        GlobalData.CurrentFreePinataHour = hour;
        GlobalData.CurrentFreePinataDay = day;
        GlobalData.CloudComplite = 1;
        SaveTime();
    }

    /// <summary>The wait for the next ticket once <paramref name="opened"/> clouds were opened (counted from -1).</summary>
    public static WallClockWait WaitAfter(int opened) => opened switch
    {
        0 => WallClockWait.OfMinutes(5),
        1 => WallClockWait.OfMinutes(10),
        _ => WallClockWait.OfHours(4),
    };

    public void CloudCheckTime()
    {
        if (GlobalData.PinataTickets >= 1)
        {
            if (CloudText is not null) CloudText.Text = Texts["cloud.opened"];
            return;
        }

        var now = Runtime.Clock.Now;
        Day = now.Day;
        Hour = now.Hour;
        Minute = now.Minute;
        Second = now.Second;
        if (ClockWait.IsWaiting(GlobalData.CurrentFreePinataDay, GlobalData.CurrentFreePinataHour, GlobalData.CurrentFreePinataMinute, now))
        {
            ShowCountdown(now);
            return;
        }

        if (GlobalData.PinataTickets == 0) GlobalData.PinataTickets = 1;
    }

    public void SaveTime() => GlobalData.Save(StoredKeys.CurrentFreePinataMinute, StoredKeys.CurrentFreePinataHour, StoredKeys.CurrentFreePinataDay);

    /// <summary>"Open cloud: " and the time left until the ticket is given; the text is rebuilt only when it changes.</summary>
    private void ShowCountdown(DateTime now)
    {
        if (CloudText is null) return;
        var left = ClockWait.SecondsLeft(GlobalData.CurrentFreePinataDay, GlobalData.CurrentFreePinataHour, GlobalData.CurrentFreePinataMinute, now);
        if (_shown == left && ReferenceEquals(CloudText.Text, _countdownShown)) return;
        _shown = left;
        _countdown ??= Texts.Template("cloud.countdown", "time");
        CloudText.Text = _countdownShown = ClockWait.Countdown(_countdown.Value, left);
    }
}
