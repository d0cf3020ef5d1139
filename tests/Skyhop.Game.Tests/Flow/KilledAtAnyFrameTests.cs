using Skyhop.Game.Missions;
using Skyhop.Game.Rules;
using Skyhop.Game.State;
using Skyhop.Game.Tests.Run;
using Skyhop.Platform.Services;
using static Skyhop.Game.Tests.Flow.Results;

namespace Skyhop.Game.Tests.Flow;

/// <summary>
/// A session that earns in every way there is (a run with pickups, a cloud closed mid-count, an egg bought and
/// cracked, a second run), cut off after each frame in turn: the next start must hold exactly what the player had.
/// </summary>
public class KilledAtAnyFrameTests
{
    /// <summary>What the player owns, as the game holds it in memory or as a new start loads it.</summary>
    /// <remarks>
    /// Besides what is owned: the tickets and the free cloud's timer (its day, hour and minute, whether a wait runs, the
    /// clouds opened) and the mission schedule (the mission, whether it waits, and the day, hour and minute it opens).
    /// </remarks>
    private sealed record Holdings(int Coin, int BestRecord, string Unlocked, string Counters, int Tickets, string Cloud, string Mission)
    {
        public static Holdings Now()
        {
            var d = TheGame.GlobalData;
            return new(
                d.Coin,
                d.BestRecord,
                string.Concat(d.OpenedPlayer.Select(v => v == 1 ? '1' : '0')),
                string.Join(",", TheGame.Counters[MissionCounter.Jumps], TheGame.Counters[MissionCounter.Food], TheGame.Counters[MissionCounter.Stars], TheGame.Counters[MissionCounter.OneFood], TheGame.Counters[MissionCounter.CrumblingPlatforms], TheGame.Counters[MissionCounter.FlashingPlatforms]),
                d.PinataTickets,
                string.Join(",", d.CountOpenCloud, d.CloudComplite, d.CurrentFreePinataDay, d.CurrentFreePinataHour, d.CurrentFreePinataMinute),
                string.Join(",", d.CurrentMission, d.MissionComplite, d.CurrentMissionDay, d.CurrentMissionHour, d.CurrentMissionMinute));
        }

        public int Characters => Unlocked.Count(c => c == '1');
    }

    private sealed record Frame(long Number, DateTime Clock, Holdings Held, IReadOnlyList<KeyValuePair<string, int>> Committed);

    private static List<Frame> PlayASessionThatEarnsEverything()
    {
        var store = WaitingForCloud(coins: 100);
        // A ticket held, so no wait runs; spending it starts one, ending at a minute unlike any stored.
        store.SetInt(StoredKeys.PinataTickets, 1);
        store.SetInt(StoredKeys.CloudComplite, 0);
        // Mission 0 five landings short: the first run completes it and starts its wait.
        store.SetInt(MissionCounter.Jumps.Key, 95);
        var g = new GameHarness(seed: 11, store: store, now: new DateTime(2026, 1, 5, 14, 7, 0));
        var frames = new List<Frame>();
        // The desktop commits the store at the end of every frame: a kill after frame n leaves exactly this.
        g.Host.FrameEnded += () => frames.Add(new Frame(g.Rt.Time.FrameCount, g.Clock.Now, Holdings.Now(), store.Snapshot()));

        g.Seconds(1.6f);
        g.ClimbSafely(12);
        g.Manager.health = 0f;
        g.Frames(90);
        OpenCloud(g);
        for (var i = 0; i < 5; i++) Press(g, "ClickToCloud");
        Press(g, "CloseCloud");
        Assert.True(TheGame.GlobalData.Coin >= 150, "the cloud paid for an egg");
        OpenEggWindow(g);
        for (var i = 0; i < 7; i++) Press(g, "SelectEgg1");
        g.Frames(30);
        Press(g, "Play");
        g.Seconds(1.6f);
        g.ClimbSafely(5);
        return frames;
    }

    [Fact]
    public void A_new_start_after_any_frame_holds_every_coin_character_best_score_and_counter_of_that_frame()
    {
        var frames = PlayASessionThatEarnsEverything();
        var before = frames[0].Held;
        var last = frames[^1].Held;
        Assert.True(last.Characters == before.Characters + 1, "the session bought a character");
        Assert.True(last.BestRecord >= 12, "the session set a best score");
        Assert.True(last.Tickets == 0 && before.Tickets == 1, "the session spent its ticket");
        Assert.NotEqual(before.Cloud, last.Cloud);
        Assert.True(last.Mission.StartsWith("0,1,", StringComparison.Ordinal) && before.Mission.StartsWith("0,0,", StringComparison.Ordinal), $"the session completed mission 0 ({before.Mission} to {last.Mission})");

        var bestSeen = 0;
        foreach (var frame in frames)
        {
            var restart = new InMemorySettingsStore();
            foreach (var (key, value) in frame.Committed) restart.SetInt(key, value);
            // Started again a minute later: a wait that was lost would start over from then, not hold its end.
            var again = new GameHarness(seed: 2, store: restart, now: frame.Clock + TimeSpan.FromMinutes(1));
            again.Frames();
            var loaded = Holdings.Now();

            Assert.True(frame.Held == loaded, $"after frame {frame.Number} the game held {frame.Held} but a new start loads {loaded}");
            var wealth = loaded.Coin + Skyhop.Game.Flow.EggShop.EggPrice * (loaded.Characters - before.Characters);
            Assert.True(wealth >= before.Coin, $"after frame {frame.Number}: a payment without its character ({loaded})");
            Assert.True(loaded.BestRecord >= bestSeen, $"after frame {frame.Number}: best {loaded.BestRecord} below {bestSeen} shown before");
            bestSeen = Math.Max(bestSeen, frame.Held.BestRecord);
        }
    }
}
