using Skyhop.Game.Texts;
using Skyhop.Game.Missions;
using Skyhop.Game.Rules;
using Skyhop.Game.Run;
using Skyhop.Game.State;
using Skyhop.Game.Tests.Run;

namespace Skyhop.Game.Tests.Missions;

/// <summary>
/// Each mission played to its end by what it counts (landings, pickups, crumbling and flashing platforms), with the
/// program closed and started again on the way: mid-mission, mid-wait and after the wait.
/// </summary>
public class MissionPlayTests
{
    private static readonly DateTime Morning = new(2026, 1, 5, 10, 0, 0);

    private static MissionManager Schedule(GameHarness g) => g.Rt.FindObjectOfType<MissionManager>()!;

    /// <summary>The platforms a landing on which counts for a mission won by <paramref name="counter"/>.</summary>
    private static Func<PlatformManager, bool> CountsFor(MissionCounter counter, string? food) =>
        counter == MissionCounter.Jumps ? p => p.TypePlatform == PlatformManager.Plain && !p.Health
        : counter == MissionCounter.Food ? p => p.TypePlatform == PlatformManager.Plain && p.Health
        : counter == MissionCounter.Stars ? p => p.TypePlatform == PlatformManager.Plain && p.Coin
        : counter == MissionCounter.OneFood ? p => p.TypePlatform == PlatformManager.Plain && RunPlay.FoodOn(p) == food
        : counter == MissionCounter.CrumblingPlatforms ? p => p.TypePlatform == PlatformManager.Crumbling && !p.IsUsed
        : p => p.TypePlatform == PlatformManager.Flashing;

    /// <summary>The wait after completing mission <paramref name="number"/>, from the top of a minute.</summary>
    private static TimeSpan WaitAfter(int number) => number switch
    {
        0 => TimeSpan.FromMinutes(5),
        1 => TimeSpan.FromMinutes(30),
        _ => TimeSpan.FromHours(3),
    };

    /// <summary>Starts the game and lets its first run uncover.</summary>
    private static GameHarness Started(GameHarness g)
    {
        g.Seconds(1.6f);
        return g;
    }

    /// <summary>The six counters: <paramref name="counter"/> at <paramref name="value"/> in memory and in the store, the others at 0.</summary>
    private static void AssertCounters(GameHarness g, MissionCounter? counter, int value)
    {
        var counters = MissionCounters.Of(g.Rt);
        foreach (var c in MissionCounter.All)
        {
            var expected = c == counter ? value : 0;
            Assert.True(expected == counters[c], $"{c} is {counters[c]}, expected {expected}");
            Assert.True(expected == g.Store.GetInt(c.Key), $"{c} stored {g.Store.GetInt(c.Key)}, expected {expected}");
        }
    }

    /// <summary>Each mission as the player reads it: the counter it is won by, its title, its progress two and one short of the goal, and the title of the one after it.</summary>
    public static TheoryData<int, string, int, string?, string, string, string, string> Missions() => new()
    {
        { 0, "NumberPlatform", 100, null, "Jump 100 platforms", "Jump 2 platforms", "Jump 1 platform", "Jump 150 platforms" },
        { 1, "NumberPlatform", 150, null, "Jump 150 platforms", "Jump 2 platforms", "Jump 1 platform", "Jump 200 platforms" },
        { 2, "NumberPlatform", 200, null, "Jump 200 platforms", "Jump 2 platforms", "Jump 1 platform", "Jump 250 platforms" },
        { 3, "NumberPlatform", 250, null, "Jump 250 platforms", "Jump 2 platforms", "Jump 1 platform", "Eat 50 Foods" },
        { 4, "MissionEat", 50, null, "Eat 50 Foods", "Eat 2 foods", "Eat 1 food", "Collect 15 stars" },
        { 5, "MissionStars", 15, null, "Collect 15 stars", "Collect 2 stars", "Collect 1 star", "Collect 20 stars" },
        { 6, "MissionStars", 20, null, "Collect 20 stars", "Collect 2 stars", "Collect 1 star", "Collect 25 stars" },
        { 7, "MissionStars", 25, null, "Collect 25 stars", "Collect 2 stars", "Collect 1 star", "Eat 15 burgers" },
        { 8, "MissionEats", 15, "objects_11", "Eat 15 burgers", "Eat 2 burgers", "Eat 1 burger", "Eat 15 donuts" },
        { 9, "MissionEats", 15, "objects_12", "Eat 15 donuts", "Eat 2 donuts", "Eat 1 donut", "Eat 15 pineapples" },
        { 10, "MissionEats", 15, "objects_8", "Eat 15 pineapples", "Eat 2 pineapples", "Eat 1 pineapple", "Eat 15 icecream" },
        { 11, "MissionEats", 15, "objects_7", "Eat 15 icecream", "Eat 2 icecream", "Eat 1 icecream", "Jumping 20 crashing platforms" },
        { 12, "MissionDestroyPlatform", 20, null, "Jumping 20 crashing platforms", "Jump 2 crush platforms", "Jump 1 crush platform", "Jumping 20 blinking platforms" },
        { 13, "MissionFlashingPlatform", 20, null, "Jumping 20 blinking platforms", "Jump 2 flash platforms", "Jump 1 flash platform", "Jump 100 platforms" },
    };

    [Theory]
    [MemberData(nameof(Missions))]
    public void A_mission_is_won_by_its_own_counter_across_relaunches_and_the_next_opens_after_its_wait(int number, string counterKey, int target, string? food, string title, string twoLeft, string oneLeft, string nextTitle)
    {
        var counter = MissionCycle.Of(number)!.Counter;
        Assert.Equal(counterKey, counter.Key);
        var key = counter.Key;
        var counts = CountsFor(counter, food);
        var store = GameHarness.ReturningPlayer();
        store.SetInt(StoredKeys.CurrentMission, number);
        store.SetInt(key, target - 2);

        // Two short of the goal: one counted landing leaves one, and that is stored as it happens. The landings
        // on the way (other pickups and kinds) count nothing.
        var g = Started(new GameHarness(seed: 3, store: store, now: Morning));
        Assert.Equal(title, Schedule(g).MissionTitle!.Text);
        Assert.Equal(twoLeft, g.Player.MissionText!.Text);
        Assert.True(g.LandOn(counts, beforeGoal: () => AssertCounters(g, counter, target - 2)), "reached a platform that counts");
        g.Frames();
        Assert.Equal(0, g.GlobalData.MissionComplite);
        AssertCounters(g, counter, target - 1);
        Assert.Equal(oneLeft, g.Player.MissionText.Text);

        // Closed and started again mid-mission: the counter comes back from the store.
        g = Started(g.Relaunch());
        Assert.Equal(target - 1, MissionCounters.Of(g.Rt)[counter]);
        Assert.Equal(oneLeft, g.Player.MissionText!.Text);
        Assert.True(g.LandOn(counts, beforeGoal: () => AssertCounters(g, counter, target - 1)), "reached a platform that counts");
        g.Frames();
        Assert.Equal(1, g.GlobalData.MissionComplite);
        Assert.Equal(1, store.GetInt(StoredKeys.MissionComplite));
        Assert.Equal(number, store.GetInt(StoredKeys.CurrentMission));
        Assert.True(g.Session.OpenedBonus);
        AssertCounters(g, null, 0);

        // While the next mission is pending nothing counts, in this game or the next.
        Assert.True(g.LandOn(counts), "reached a platform that counts");
        g.Frames();
        AssertCounters(g, null, 0);

        var wait = WaitAfter(number);
        g = Started(g.Relaunch(Morning + wait / 2));
        Assert.Equal(1, g.GlobalData.MissionComplite);
        Assert.Equal("New mission: " + ClockWait.Time((int)(wait / 2).TotalSeconds), Schedule(g).MissionTitle!.Text);
        Assert.True(g.LandOn(counts), "reached a platform that counts");
        g.Frames();
        AssertCounters(g, null, 0);
        g.Clock.Set(Morning + wait - TimeSpan.FromSeconds(1));
        g.Frames();
        Assert.Equal(1, g.GlobalData.MissionComplite);

        // Started again once the wait is over: the next mission is open, and that is stored.
        g = Started(g.Relaunch(Morning + wait));
        Assert.Equal(0, g.GlobalData.MissionComplite);
        Assert.Equal(0, store.GetInt(StoredKeys.MissionComplite));
        Assert.Equal(number + 1, store.GetInt(StoredKeys.CurrentMission));
        Assert.Equal(nextTitle, Schedule(g).MissionTitle!.Text);
        Assert.False(g.Session.OpenedBonus);

        // And once more: the opened mission stays open, with its counters from zero.
        g = Started(g.Relaunch(Morning + wait + TimeSpan.FromHours(1)));
        Assert.Equal(0, g.GlobalData.MissionComplite);
        Assert.Equal(nextTitle, Schedule(g).MissionTitle!.Text);
        Assert.Equal(number + 1, store.GetInt(StoredKeys.CurrentMission));
    }
}
