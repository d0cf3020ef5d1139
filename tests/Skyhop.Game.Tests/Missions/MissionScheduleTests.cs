/*
 * Plays the game through a harness to check the life of a mission: open, completed, waiting, then
 * the next one open. A test picks a wall-clock time, reaches the goal or calls CompliteMission
 * directly, then sets the clock by hand and runs frames so that the mission manager meets the new
 * time. Mission state sits in the static TheGame and in the harness's store, so a test prepares
 * these first and reads titles, panels and stored fields afterwards. The order matters: a clock
 * change shows in the titles and the mission number after the next frame has run.
 */
using Skyhop.Game.Flow;
using Skyhop.Game.Missions;
using Skyhop.Game.Rules;
using Skyhop.Game.State;

namespace Skyhop.Game.Tests.Missions;

public class MissionScheduleTests
{
    private static MissionManager Missions(GameHarness g) => g.Rt.FindObjectOfType<MissionManager>()!;

    /// <summary>
    /// The game starts first, then the clock moves to the asked time and one frame runs there. The
    /// before action is handed on as beforeStart, for state that the start itself has to see, such
    /// as the current mission.
    /// </summary>
    private static GameHarness At(int hour, int minute, int second = 0, Action? before = null)
    {
        var g = new GameHarness(seed: 7, beforeStart: before);
        g.Clock.Set(new DateTime(2026, 1, 5, hour, minute, second));
        g.Frames();
        return g;
    }

    [Fact]
    public void Reaching_the_goal_completes_the_mission_stores_its_wait_and_resets_the_counters()
    {
        var g = At(14, 57);
        // Mission 0 asks for 100 jumps, so this reaches the goal exactly; the next frame is what
        // notices it and completes the mission.
        TheGame.Counters[MissionCounter.Jumps] = 100;
        g.Frames();

        Assert.Equal(1, TheGame.GlobalData.MissionComplite);
        Assert.True(TheGame.Session.OpenedBonus);
        // The wait of mission 0 is 5 minutes, added to the minute without a carry: 57 + 5 = 62,
        // while the hour stays 14.
        Assert.Equal(62, g.Store.GetInt(StoredKeys.CurrentMissionMinute));
        Assert.Equal(14, g.Store.GetInt(StoredKeys.CurrentMissionHour));
        Assert.Equal(5, g.Store.GetInt(StoredKeys.CurrentMissionDay));
        Assert.Contains("Mission: 0 Complite", g.Log.Lines);
        foreach (var c in MissionCounter.All)
        {
            // The reset writes a zero for the counters marked as stored and leaves no key for the
            // others. GetInt alone could not tell these apart, since it gives 0 in both cases.
            Assert.True(g.Store.HasKey(c.Key) == c.IsStored, c.Key);
            Assert.Equal(0, g.Store.GetInt(c.Key));
        }
    }

    [Theory]
    [InlineData(0, 14, 57, 14, 59, false)] // minute 62 is not reached within the hour...
    [InlineData(0, 14, 57, 15, 0, true)] // ...so the wait ends when the hour changes.
    [InlineData(5, 22, 10, 23, 59, false)] // hour 25 is never reached on the same day...
    [InlineData(5, 22, 10, 24, 0, true)] // ...so the wait ends at midnight (the next day).
    [InlineData(3, 13, 40, 16, 39, false)]
    [InlineData(3, 13, 40, 16, 40, true)]
    public void The_next_mission_opens_when_the_clock_passes_the_stored_fields(int mission, int h, int m, int checkH, int checkM, bool opens)
    {
        var g = At(h, m, 0, () => TheGame.GlobalData.CurrentMission = mission);
        // Set again after the start and the first frame, so that CompliteMission works on this
        // mission whatever those did to the number.
        TheGame.GlobalData.CurrentMission = mission;
        Missions(g).CompliteMission();
        // Hours are added to midnight because a DateTime cannot be built with hour 24; here 24
        // becomes 0:00 of the next day, which the midnight case needs.
        g.Clock.Set(new DateTime(2026, 1, 5, 0, 0, 0).AddHours(checkH).AddMinutes(checkM));
        g.Frames();

        Assert.Equal(opens ? 0 : 1, TheGame.GlobalData.MissionComplite);
        Assert.Equal(opens ? mission + 1 : mission, TheGame.GlobalData.CurrentMission);
    }

    [Fact]
    public void While_pending_the_title_counts_down_and_then_shows_the_next_mission()
    {
        var g = At(13, 40, 0, () => TheGame.GlobalData.CurrentMission = 3);
        TheGame.GlobalData.CurrentMission = 3;
        Missions(g).CompliteMission();
        g.Seconds(4.2f); // the completion message runs 4 s, then the countdown is shown
        // Mission 3 waits 3 hours, from 13:40 to 16:40, so this is one second before the end and
        // the title must still show a wait.
        g.Clock.Set(new DateTime(2026, 1, 5, 16, 39, 59));
        g.Frames(2);
        Assert.Equal("New mission: 0:00:01", Missions(g).TimeTitle);

        g.Clock.Set(new DateTime(2026, 1, 5, 16, 40, 0));
        g.Frames(2);
        Assert.Equal(4, TheGame.GlobalData.CurrentMission);
        Assert.Equal("Eat 50 Foods", Missions(g).MissionTitle!.Text);
    }

    [Fact]
    public void After_the_last_mission_the_cycle_starts_again_from_the_first()
    {
        var last = MissionCycle.Count - 1;
        var g = At(10, 0, 0, () => TheGame.GlobalData.CurrentMission = last);
        TheGame.GlobalData.CurrentMission = last;
        Missions(g).CompliteMission();
        g.Clock.Set(new DateTime(2026, 1, 6, 10, 0, 0));
        g.Frames();
        // The wrap takes two frames: the first steps the number past the end and stores it as
        // MissionCycle.Count, the second turns it into 0.
        Assert.Equal(MissionCycle.Count, g.Store.GetInt(StoredKeys.CurrentMission));
        g.Frames();
        Assert.Equal(0, TheGame.GlobalData.CurrentMission);
        Assert.Equal("Jump 100 platforms", Missions(g).MissionTitle!.Text);
    }

    /// <summary>
    /// The text shows the goal minus the counter, with the noun in the singular when 1 is left:
    /// mission 0 with 57 jumps gives 100 - 57 = 43 platforms. The comparison is case-sensitive;
    /// this line says "foods" where the mission title says "Foods".
    /// </summary>
    [Theory]
    [InlineData(0, 99, "Jump 1 platform")]
    [InlineData(0, 57, "Jump 43 platforms")]
    [InlineData(4, 49, "Eat 1 food")]
    [InlineData(4, 0, "Eat 50 foods")]
    [InlineData(5, 14, "Collect 1 star")]
    [InlineData(8, 14, "Eat 1 burger")]
    [InlineData(9, 13, "Eat 2 donuts")]
    [InlineData(10, 14, "Eat 1 pineapple")]
    [InlineData(11, 14, "Eat 1 icecream")]
    [InlineData(12, 19, "Jump 1 crush platform")]
    [InlineData(13, 0, "Jump 20 flash platforms")]
    public void The_run_shows_what_is_left_of_the_open_mission(int mission, int counter, string text)
    {
        var g = At(9, 0, 0, () => TheGame.GlobalData.CurrentMission = mission);
        TheGame.GlobalData.CurrentMission = mission;
        switch (mission)
        {
            // The arms are tried from the top, so each range starts where the one before ended: 0
            // to 3 count jumps, 4 food, 5 to 7 stars, 8 to 11 one kind of food, 12 crumbling
            // platforms and 13 flashing ones.
            case <= 3: TheGame.Counters[MissionCounter.Jumps] = counter; break;
            case 4: TheGame.Counters[MissionCounter.Food] = counter; break;
            case <= 7: TheGame.Counters[MissionCounter.Stars] = counter; break;
            case <= 11: TheGame.Counters[MissionCounter.OneFood] = counter; break;
            case 12: TheGame.Counters[MissionCounter.CrumblingPlatforms] = counter; break;
            default: TheGame.Counters[MissionCounter.FlashingPlatforms] = counter; break;
        }

        g.Frames();
        Assert.Equal(text, g.Player.MissionText!.Text);
    }

    /// <summary>
    /// The end of the wait drops the seconds of the completion: mission 2 done at 10:20:15 opens at
    /// 13:20:00, which leaves 2:59:45 at once and 1:34:30 at 11:45:30.
    /// </summary>
    [Theory]
    // Mission 0 done at 14:57 stores minute 62: it opens at 15:00, when the hour changes.
    [InlineData(0, 14, 57, 0, 14, 57, 0, "New mission: 0:03:00")]
    [InlineData(0, 14, 57, 0, 14, 59, 59, "New mission: 0:00:01")]
    // Mission 1 at the top of a minute: 30 minutes.
    [InlineData(1, 10, 0, 0, 10, 0, 0, "New mission: 0:30:00")]
    [InlineData(1, 10, 0, 0, 10, 29, 0, "New mission: 0:01:00")]
    // Later missions: 3 hours, or midnight when that is sooner.
    [InlineData(2, 10, 20, 15, 10, 20, 15, "New mission: 2:59:45")]
    [InlineData(2, 10, 20, 15, 11, 45, 30, "New mission: 1:34:30")]
    [InlineData(3, 13, 40, 0, 16, 39, 59, "New mission: 0:00:01")]
    [InlineData(5, 22, 10, 0, 22, 10, 0, "New mission: 1:50:00")]
    [InlineData(4, 21, 30, 0, 21, 30, 0, "New mission: 2:30:00")] // end hour 24: midnight, whatever the minute
    [InlineData(5, 22, 10, 0, 23, 59, 59, "New mission: 0:00:01")]
    // Completed at 23:59:30, any mission opens at midnight.
    [InlineData(0, 23, 59, 30, 23, 59, 30, "New mission: 0:00:30")]
    [InlineData(7, 23, 59, 30, 23, 59, 30, "New mission: 0:00:30")]
    public void The_countdown_reads_the_time_left_until_the_next_mission(int mission, int h, int m, int s, int lookH, int lookM, int lookS, string text)
    {
        var g = At(h, m, s, () => TheGame.GlobalData.CurrentMission = mission);
        TheGame.GlobalData.CurrentMission = mission;
        Missions(g).CompliteMission();
        g.Clock.Set(new DateTime(2026, 1, 5, lookH, lookM, lookS));
        g.Frames();

        Assert.Equal(text, Missions(g).TimeTitle);
        Assert.Equal(1, TheGame.GlobalData.MissionComplite);
    }

    [Fact]
    public void The_completion_message_reads_mission_complete_closes_after_two_seconds_and_is_gone_after_four()
    {
        var g = At(9, 0);
        var message = Missions(g).MessageObj!;
        var anim = message.GetComponent<Platform.Animation.Animator>()!;
        Missions(g).CompliteMission();
        g.Frames();
        Assert.Equal("Mission complete", message.GetComponentInChildren<Platform.UI.Label>(includeInactive: true)!.Text);
        Assert.True(message.ActiveInHierarchy);
        Assert.Equal(SceneNames.MessageOpen, anim.Current?.Name);

        // The steps add up from the completion: just after 2.05 s the close animation plays, at
        // about 3.9 s the message is still there, and at about 4.1 s it is gone. The margins
        // around 2 s and 4 s absorb the single frame run before.
        g.Seconds(2.05f);
        Assert.Equal(SceneNames.MessageClose, anim.Current?.Name);
        g.Seconds(1.85f);
        Assert.True(message.ActiveSelf);
        g.Seconds(0.2f);
        Assert.False(message.ActiveSelf);
    }

    [Fact]
    public void The_completion_message_names_the_completed_mission_with_a_tick_then_the_wait_for_the_next()
    {
        var g = At(9, 0);
        TheGame.GlobalData.CurrentMission = 1;
        // The name is taken before the completion, so that the expected text does not depend on
        // what completing changes.
        var done = Missions(g).NameMission(1);
        Missions(g).CompliteMission();
        g.Frames();
        var line = g.Rt.Find("MissionText")!.GetComponent<Platform.UI.Label>()!;
        Assert.Equal(MissionManager.Tick + done, line.Text);

        g.Seconds(MissionManager.TitleShownFor + 0.1f);
        Assert.StartsWith("New mission: ", line.Text, StringComparison.Ordinal);
        Assert.Equal(Missions(g).TimeTitle, line.Text);
    }

    [Fact]
    public void During_the_four_second_message_the_title_counts_down_and_the_progress_never_counts_from_zero()
    {
        var g = At(9, 0);
        var start = g.Clock.Now;
        TheGame.Counters[MissionCounter.Jumps] = 99;
        g.Frames();
        Assert.Equal("Jump 1 platform", g.Player.MissionText!.Text);
        var message = Missions(g).MessageObj!;

        TheGame.Counters[MissionCounter.Jumps] = 100;
        var seen = new HashSet<string>();
        var titles = new Dictionary<int, string>();
        // 250 frames at 60 a second last about 4.17 s, just long enough for the 4 s message to be
        // gone when the loop ends.
        for (var frame = 1; frame <= 250; frame++)
        {
            // The wall clock in whole seconds, as a player's clock would read it each frame.
            g.Clock.Set(start + TimeSpan.FromSeconds(Math.Floor((frame - 1) / 60.0)));
            g.Frames();
            seen.Add(g.Player.MissionText.Text);
            // Frame 66 falls in the second that starts 1 s after the completion and frame 186 in
            // the one that starts after 3 s. Integer division gives the keys 1 and 3, and the 5
            // minute wait then reads 4:59 and 4:57.
            if (frame is 66 or 186)
            {
                titles[frame / 60] = Missions(g).MissionTitle!.Text;
                Assert.True(message.ActiveSelf, $"the message is still up at frame {frame}");
            }
        }

        Assert.Equal(1, TheGame.GlobalData.MissionComplite);
        Assert.Equal("New mission: 0:04:59", titles[1]);
        Assert.Equal("New mission: 0:04:57", titles[3]);
        Assert.False(message.ActiveSelf);
        // The counter is 0 again, but the progress line is never rebuilt from it: never "Jump 100" nor "Jump 0 platforms";
        // it names the completed mission with a tick, then tells the wait.
        Assert.Contains(MissionManager.Tick + "Jump 100 platforms", seen);
        Assert.All(seen, t => Assert.True(t == MissionManager.Tick + "Jump 100 platforms" || t.StartsWith("New mission: ", StringComparison.Ordinal), t));
    }

    /// <summary>
    /// Both cases store the same wait, until 9:05 on the current day; the completion flag alone
    /// decides whether it counts. With 1 the title shows the 5 minutes left, with 0 it names
    /// mission 0 and the panel stays up.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void A_run_begun_while_a_mission_waits_shows_no_mission_panel(int complete, bool shown)
    {
        var store = GameHarness.ReturningPlayer();
        store.SetInt(StoredKeys.MissionComplite, complete);
        store.SetInt(StoredKeys.CurrentMissionDay, 5);
        store.SetInt(StoredKeys.CurrentMissionHour, 9);
        store.SetInt(StoredKeys.CurrentMissionMinute, 5);
        var g = new GameHarness(seed: 7, store: store, now: new DateTime(2026, 1, 5, 9, 0, 0));
        var panel = Missions(g).MessageObj!;
        Assert.Equal("MissionPanel", panel.Name);
        for (var frame = 0; frame < 90; frame++)
        {
            g.Frames();
            // Checked after every frame, so a panel that flashes up for a single frame also fails
            // the test.
            Assert.Equal(shown, panel.ActiveSelf);
        }

        Assert.Equal(shown ? "Jump 100 platforms" : "New mission: 0:05:00", Missions(g).MissionTitle!.Text);
    }
}
