/*
 * Drives MissionCounters through a session's run events, without a scene or a player, and checks
 * both the counters in memory and the keys in the store. Each test builds a Fixture with its own
 * empty store and chosen mission, raises events, then reads the results. An extra one-run counter,
 * Clouds, stands beside the counters in MissionCounter.All, to show that its value stays out of
 * the store.
 */
using Skyhop.Game.Missions;
using Skyhop.Game.Rules;
using Skyhop.Game.State;
using Skyhop.Platform.Services;

namespace Skyhop.Game.Tests.Missions;

/// <summary>The counters' part on its own: which event grows which counter, what is stored, and a counter of one run.</summary>
public class MissionCountersTests
{
    /// <summary>A counter of one run, and a mission outside the cycle (numbered -2) that is won by it.</summary>
    private static readonly MissionCounter Clouds = new("CloudsOfOneRun", CountedBy.CloudCollected, CounterScope.OneRun);

    /// <summary>
    /// No test raises more than two clouds, so the goal of 3 is not reached by counting.
    /// </summary>
    private static readonly Mission CloudMission = new(-2, "collect-3-clouds-in-one-run", Clouds, 3, "cloud");

    private sealed class Fixture
    {
        public readonly InMemorySettingsStore Store = new();
        public readonly GameSession Session;
        public readonly MissionCounters Counters;

        public Fixture(int mission, bool pending = false)
        {
            Session = new GameSession(Store);
            // Clouds has to be in the list and -2 in the lookup, or the cloud mission would have
            // no counter to grow; other numbers go to MissionCycle.
            Counters = new MissionCounters(Session, Store, [.. MissionCounter.All, Clouds], n => n == CloudMission.Number ? CloudMission : MissionCycle.Of(n));
            // Set in memory only, so the store starts without writes and a test can demand a
            // WriteCount of 0.
            Session.GlobalData.SetInMemoryOnly(StoredKeys.CurrentMission, mission);
            Session.GlobalData.SetInMemoryOnly(StoredKeys.MissionComplite, pending ? 1 : 0);
        }

        public RunEvents Events => Session.Events;

        /// <summary>
        /// Only SteppedOn passes on the kind and only Ate the food, so the 5 in the row for mission
        /// 3 goes nowhere.
        /// </summary>
        public void Raise(CountedBy by, int kind = 0, string? food = null)
        {
            switch (by)
            {
                case CountedBy.Landed: Events.RaiseLanded(); break;
                case CountedBy.SteppedOn: Events.RaiseSteppedOn(kind); break;
                case CountedBy.CoinCollected: Events.RaiseCoinCollected(); break;
                case CountedBy.Ate: Events.RaiseAte(25f, food); break;
                case CountedBy.CloudCollected: Events.RaiseCloudCollected(); break;
            }
        }
    }

    /// <summary>
    /// A null in the last column means that no counter may grow. Mission 4 counts food with or
    /// without a name, while mission 8 takes "objects_11" and not "objects_12"; missions 12 and 13
    /// tell kinds 1 and 2 apart. Numbers 99 and -1 count nothing.
    /// </summary>
    [Theory]
    [InlineData(0, CountedBy.Landed, 0, null, "NumberPlatform")]
    [InlineData(3, CountedBy.Landed, 5, null, "NumberPlatform")]
    [InlineData(0, CountedBy.CoinCollected, 0, null, null)]
    [InlineData(4, CountedBy.Ate, 0, "objects_11", "MissionEat")]
    [InlineData(4, CountedBy.Ate, 0, null, "MissionEat")]
    [InlineData(4, CountedBy.Landed, 0, null, null)]
    [InlineData(5, CountedBy.CoinCollected, 0, null, "MissionStars")]
    [InlineData(7, CountedBy.Landed, 0, null, null)]
    [InlineData(8, CountedBy.Ate, 0, "objects_11", "MissionEats")]
    [InlineData(8, CountedBy.Ate, 0, "objects_12", null)]
    [InlineData(11, CountedBy.Ate, 0, "objects_7", "MissionEats")]
    [InlineData(11, CountedBy.Ate, 0, null, null)]
    [InlineData(12, CountedBy.SteppedOn, 1, null, "MissionDestroyPlatform")]
    [InlineData(12, CountedBy.SteppedOn, 2, null, null)]
    [InlineData(12, CountedBy.Landed, 1, null, null)]
    [InlineData(13, CountedBy.SteppedOn, 2, null, "MissionFlashingPlatform")]
    [InlineData(13, CountedBy.SteppedOn, 1, null, null)]
    [InlineData(13, CountedBy.CloudCollected, 0, null, null)]
    [InlineData(-2, CountedBy.CloudCollected, 0, null, "CloudsOfOneRun")]
    [InlineData(-2, CountedBy.Landed, 0, null, null)]
    [InlineData(99, CountedBy.Landed, 0, null, null)]
    [InlineData(-1, CountedBy.CoinCollected, 0, null, null)]
    public void An_event_grows_only_the_open_missions_counter_and_only_when_it_carries_what_that_counter_asks(int mission, CountedBy by, int kind, string? food, string? grown)
    {
        var f = new Fixture(mission);
        f.Raise(by, kind, food);

        foreach (var c in (MissionCounter[])[.. MissionCounter.All, Clouds])
        {
            var expected = c.Key == grown ? 1 : 0;
            Assert.True(expected == f.Counters[c], $"{c} is {f.Counters[c]}, expected {expected}");
            // Only what grew is stored, the moment it grew; a counter of one run never is.
            Assert.Equal(expected == 1 && c.IsStored, f.Store.HasKey(c.Key));
        }
    }

    [Theory]
    [InlineData(0, CountedBy.Landed, 0, null)]
    [InlineData(8, CountedBy.Ate, 0, "objects_11")]
    [InlineData(12, CountedBy.SteppedOn, 1, null)]
    [InlineData(-2, CountedBy.CloudCollected, 0, null)]
    public void While_the_next_mission_is_pending_nothing_counts(int mission, CountedBy by, int kind, string? food)
    {
        var f = new Fixture(mission, pending: true);
        f.Raise(by, kind, food);

        foreach (var c in (MissionCounter[])[.. MissionCounter.All, Clouds]) Assert.Equal(0, f.Counters[c]);
        // Counting writes rather than keys also catches a counter stored again with an unchanged
        // value.
        Assert.Equal(0, f.Store.WriteCount);
    }

    [Fact]
    public void A_counter_of_one_run_counts_in_its_run_only_and_is_never_stored()
    {
        var f = new Fixture(CloudMission.Number);
        // The planted 7 would show up in the counter if a run's start read this key, and would be
        // replaced by 2 if game over wrote it.
        f.Store.SetInt(Clouds.Key, 7);
        f.Events.RaiseCharacterStarted();
        Assert.Equal(0, f.Counters[Clouds]);

        f.Events.RaiseCloudCollected();
        f.Events.RaiseCloudCollected();
        f.Events.RaiseGameOver();
        Assert.Equal(2, f.Counters[Clouds]);
        Assert.Equal(7, f.Store.GetInt(Clouds.Key));

        // The next run starts from nothing, while a counter of all runs comes back from the store.
        f.Store.SetInt(MissionCounter.Jumps.Key, 40);
        // Must come after game over, which stores the jumps from memory and would overwrite the
        // 40.
        f.Events.RaiseCharacterStarted();
        Assert.Equal(0, f.Counters[Clouds]);
        Assert.Equal(40, f.Counters[MissionCounter.Jumps]);
    }

    [Fact]
    public void Completing_a_mission_sets_every_counter_to_zero_and_leaves_only_the_stored_ones_keys_at_zero()
    {
        var f = new Fixture(CloudMission.Number);
        f.Events.RaiseCloudCollected();
        // These two don't belong to the open mission, so the reset is shown to reach beyond its
        // counter.
        f.Counters[MissionCounter.Stars] = 9;
        f.Counters[MissionCounter.FlashingPlatforms] = 3;

        f.Events.RaiseMissionCompleted();

        foreach (var c in MissionCounter.All)
        {
            Assert.Equal(0, f.Counters[c]);
            // Two checks: the key exists exactly when the counter is stored, and reading it gives
            // 0, which a missing key also does by default.
            Assert.True(f.Store.HasKey(c.Key) == c.IsStored && f.Store.GetInt(c.Key) == 0, $"{c} is not stored as 0");
        }

        Assert.Equal(0, f.Counters[Clouds]);
        Assert.False(f.Store.HasKey(Clouds.Key));
    }

    [Fact]
    public void Game_over_stores_every_counter_of_all_runs_as_it_is_in_memory()
    {
        var f = new Fixture(0);
        f.Counters[MissionCounter.Food] = 5;
        // Empties the store after the 5 is set, so what is found below was written by game over.
        f.Store.DeleteAll();

        f.Events.RaiseGameOver();

        // The default of -1 tells a missing key from a stored 0: food reads 5, other stored
        // counters 0, an unstored one -1.
        foreach (var c in MissionCounter.All) Assert.Equal(!c.IsStored ? -1 : c == MissionCounter.Food ? 5 : 0, f.Store.GetInt(c.Key, -1));
        Assert.False(f.Store.HasKey(Clouds.Key));
    }
}
