using Skyhop.Game.Missions;
using Skyhop.Game.State;
using Skyhop.Platform.Services;
using static Skyhop.Game.Tests.Flow.Results;

namespace Skyhop.Game.Tests.Missions;

public class FreePinataTimerTests
{
    private static DateTime At(int hour, int minute, int second = 0, int day = 5) => new DateTime(2026, 1, day, 0, 0, 0).AddHours(hour).AddMinutes(minute).AddSeconds(second);

    private static string Text(GameHarness g) => Timer(g).CloudText!.Text;

    /// <summary>A store with a ticket held and <paramref name="opened"/> clouds opened before (CountOpenCloud counts from -1).</summary>
    private static InMemorySettingsStore HoldingTicket(int countOpenCloud)
    {
        var store = WaitingForCloud();
        store.SetInt(StoredKeys.PinataTickets, 1);
        store.SetInt(StoredKeys.CountOpenCloud, countOpenCloud);
        return store;
    }

    /// <summary>Spends the ticket from the results screen at <paramref name="moment"/>; the clock stands still meanwhile.</summary>
    private static void SpendAt(GameHarness g, DateTime moment)
    {
        g.Clock.Set(moment);
        Press(g, "OpenFreePinata");
        g.Seconds(1.25f);
        Assert.Equal(0, TheGame.GlobalData.PinataTickets);
        g.Seconds(1.5f);
        Press(g, "CloseCloud");
    }

    [Fact]
    public void A_fresh_installation_gets_a_ticket_at_once_and_arms_a_four_hour_wait()
    {
        var g = new GameHarness();
        g.Frames();

        Assert.Equal(1, TheGame.GlobalData.PinataTickets);
        Assert.Equal(1, g.Store.GetInt(StoredKeys.PinataTickets));
        Assert.Equal(1, g.Store.GetInt(StoredKeys.IsFirstOpen));
        Assert.Equal(1, g.Store.GetInt(StoredKeys.CloudComplite));
        Assert.Equal(18, g.Store.GetInt(StoredKeys.CurrentFreePinataHour));
        Assert.Equal("Free gift: tap it!", Text(g));
    }

    [Fact]
    public void Over_a_players_life_the_waits_are_five_minutes_ten_minutes_then_four_hours()
    {
        // A fresh installation, except that the cloud's hint was seen (it keeps the window open until the count ends).
        var fresh = new InMemorySettingsStore();
        fresh.SetInt(StoredKeys.IsRealFirstCloud, 1);
        var g = new GameHarness(store: fresh);
        Over(g);
        (DateTime Spend, DateTime Before, DateTime Ticket)[] life =
        [
            (At(10, 20, 15), At(10, 24, 59), At(10, 25)),
            (At(10, 30), At(10, 39, 59), At(10, 40)),
            (At(11, 0), At(14, 59, 59), At(15, 0)),
            (At(15, 10), At(19, 9, 59), At(19, 10)),
        ];
        foreach (var (spend, before, ticket) in life)
        {
            SpendAt(g, spend);
            g.Clock.Set(before);
            g.Frames();
            Assert.Equal(0, TheGame.GlobalData.PinataTickets);
            Assert.StartsWith("Open cloud: ", Text(g));

            g.Clock.Set(ticket);
            g.Frames();
            Assert.Equal(1, TheGame.GlobalData.PinataTickets);
            Assert.Equal(1, g.Store.GetInt(StoredKeys.PinataTickets));
            g.Frames();
            Assert.Equal("Free gift: tap it!", Text(g));
        }

        Assert.Equal(3, TheGame.GlobalData.CountOpenCloud);
    }

    [Theory]
    // First spending: a 5-minute wait, ending at 10:25:00.
    [InlineData(-1, 10, 20, 15, 10, 20, 15, "Open cloud: 0:04:45")]
    [InlineData(-1, 10, 20, 15, 10, 24, 0, "Open cloud: 0:01:00")]
    [InlineData(-1, 10, 20, 15, 10, 24, 59, "Open cloud: 0:00:01")]
    // Second: 10 minutes; end minute 62 in hour 10 means the ticket comes when the hour changes.
    [InlineData(0, 10, 52, 0, 10, 52, 0, "Open cloud: 0:08:00")]
    [InlineData(0, 10, 52, 0, 10, 58, 30, "Open cloud: 0:01:30")]
    [InlineData(0, 10, 52, 0, 10, 59, 59, "Open cloud: 0:00:01")]
    // Third and later: 4 hours.
    [InlineData(1, 10, 20, 15, 10, 20, 15, "Open cloud: 3:59:45")]
    [InlineData(1, 10, 20, 15, 14, 5, 0, "Open cloud: 0:15:00")]
    [InlineData(1, 10, 20, 15, 14, 19, 59, "Open cloud: 0:00:01")]
    // End hour 25 is never reached on the same day: the ticket comes at midnight.
    [InlineData(1, 21, 30, 0, 21, 30, 0, "Open cloud: 2:30:00")]
    [InlineData(1, 20, 15, 0, 20, 15, 0, "Open cloud: 3:45:00")] // end hour 24: midnight, whatever the minute
    [InlineData(1, 21, 30, 0, 23, 59, 30, "Open cloud: 0:00:30")]
    public void The_countdown_reads_the_time_left_until_the_ticket(int countBefore, int h, int m, int s, int lookH, int lookM, int lookS, string text)
    {
        var g = new GameHarness(store: HoldingTicket(countBefore));
        Over(g);
        SpendAt(g, At(h, m, s));
        g.Clock.Set(At(lookH, lookM, lookS));
        g.Frames();
        Assert.Equal(text, Text(g));
    }

    [Fact]
    public void The_text_reaches_zero_at_the_moment_the_ticket_comes_also_across_a_change_of_month()
    {
        var g = new GameHarness(store: HoldingTicket(1));
        Over(g);
        SpendAt(g, At(22, 0, day: 31)); // end hour 26 on the 31st of January
        g.Clock.Set(At(23, 59, 59, day: 31));
        g.Frames();
        Assert.Equal("Open cloud: 0:00:01", Text(g));
        Assert.Equal(0, TheGame.GlobalData.PinataTickets);

        g.Clock.Set(new DateTime(2026, 2, 1, 0, 0, 0));
        g.Frames();
        Assert.Equal(1, TheGame.GlobalData.PinataTickets);
    }

    [Theory]
    [InlineData(0, 10, 52, 10, 59, 59, false)] // end minute 62 is not reached within the hour...
    [InlineData(0, 10, 52, 11, 0, 0, true)] // ...so the wait ends when the hour changes
    [InlineData(1, 21, 30, 23, 59, 59, false)] // end hour 25 is never reached on the same day...
    [InlineData(1, 21, 30, 24, 0, 0, true)] // ...so the ticket comes at midnight
    [InlineData(1, 10, 0, 10, 0, 1, false)]
    [InlineData(1, 10, 0, 34, 0, 0, true)] // any other day of the month ends the wait
    public void The_wait_compares_day_hour_and_minute_one_by_one(int countBefore, int h, int m, int lookH, int lookM, int lookS, bool ticket)
    {
        var g = new GameHarness(store: HoldingTicket(countBefore));
        Over(g);
        SpendAt(g, At(h, m));
        g.Clock.Set(At(lookH, lookM, lookS));
        g.Frames();
        Assert.Equal(ticket ? 1 : 0, TheGame.GlobalData.PinataTickets);
    }

    [Fact]
    public void Loading_the_run_scene_while_waiting_does_not_restart_the_wait()
    {
        var g = new GameHarness(store: HoldingTicket(-1));
        Over(g);
        SpendAt(g, At(10, 20));
        g.Clock.Set(At(10, 23));
        Press(g, "Restart");
        g.Seconds(1.3f);
        g.Frames();

        Assert.Equal(25, g.Store.GetInt(StoredKeys.CurrentFreePinataMinute));
        Assert.Equal(25, TheGame.GlobalData.CurrentFreePinataMinute);
        Assert.Equal("Open cloud: 0:02:00", Text(g));

        // Nor does starting the program again: the new game has only the store (a new wait would end at 10:29).
        g = g.Relaunch(At(10, 24));
        g.Frames();
        Assert.Equal(25, g.GlobalData.CurrentFreePinataMinute);
        Assert.Equal("Open cloud: 0:01:00", Text(g));
    }

    [Fact]
    public void A_wait_runs_on_through_relaunches_and_the_next_one_is_as_long_as_the_clouds_opened_say()
    {
        // Two clouds opened before: spending this ticket starts a 4-hour wait, to 14:20 on the 5th.
        var g = new GameHarness(store: HoldingTicket(1));
        Over(g);
        SpendAt(g, At(10, 20, 15));

        // Closed and started again mid-wait, even on the results screen: the same end, not a new wait from now.
        g = g.Relaunch(At(12, 0));
        g.Frames();
        Assert.Equal("Open cloud: 2:20:00", Text(g));
        Over(g);
        g = g.Relaunch(At(14, 19, 59));
        g.Frames();
        Assert.Equal(0, g.GlobalData.PinataTickets);
        Assert.Equal("Open cloud: 0:00:01", Text(g));

        g = g.Relaunch(At(14, 20));
        g.Frames();
        Assert.Equal(1, g.Store.GetInt(StoredKeys.PinataTickets));

        // The count of clouds opened came back too: the next wait is again 4 hours, not the first 5 minutes.
        g = g.Relaunch(At(15, 0));
        Over(g);
        SpendAt(g, At(15, 0));
        g = g.Relaunch(At(15, 10));
        g.Frames();
        Assert.Equal("Open cloud: 3:50:00", Text(g));
        Assert.Equal(3, g.GlobalData.CountOpenCloud);
    }

    [Fact]
    public void A_ticket_picked_up_while_waiting_shows_at_once_and_spending_it_starts_the_next_wait()
    {
        var g = new GameHarness(store: HoldingTicket(-1));
        Over(g);
        SpendAt(g, At(10, 20));
        TheGame.GlobalData.PinataTickets = 1; // the cloud pickup of a run
        g.Frames();
        Assert.Equal("Free gift: tap it!", Text(g));

        SpendAt(g, At(10, 22));
        Assert.Equal(1, TheGame.GlobalData.CountOpenCloud);
        Assert.Equal(32, g.Store.GetInt(StoredKeys.CurrentFreePinataMinute));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void With_a_ticket_held_starting_a_wait_does_nothing(int cloudComplite)
    {
        var g = new GameHarness(store: HoldingTicket(0));
        g.Frames();
        TheGame.GlobalData.CloudComplite = cloudComplite;
        var writes = g.Store.WriteCount;
        var minute = TheGame.GlobalData.CurrentFreePinataMinute;
        Timer(g).InitNowTime();

        Assert.Equal(writes, g.Store.WriteCount);
        Assert.Equal(minute, TheGame.GlobalData.CurrentFreePinataMinute);
        Assert.Equal(cloudComplite, TheGame.GlobalData.CloudComplite);
    }
}
