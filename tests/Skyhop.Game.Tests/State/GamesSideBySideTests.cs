/*
 * Runs several whole games in one process and checks that none sees another's state. The threaded
 * test builds a harness and a store per thread, plays them together and compares each game with
 * numbers derived from its index, so a value leaking between games shows up as a wrong number. The
 * second test checks the same for loading, with two games stepped in turn on one thread.
 */
using Skyhop.Game.Missions;
using Skyhop.Game.Rules;
using Skyhop.Game.State;
using Skyhop.Game.Tests.Run;
using Skyhop.Platform.Services;

namespace Skyhop.Game.Tests.State;

/// <summary>Each game keeps its own state: several can run in one process, on threads of their own, at once.</summary>
public class GamesSideBySideTests
{
    [Fact]
    public void Eight_games_played_at_once_each_keep_their_own_coins_scores_missions_and_store()
    {
        const int games = 8;
        var results = new (int Coins, int Score, int Best, int Jumps, int Stored, int Mission)[games];
        var ready = new Barrier(games);
        var threads = Enumerable.Range(0, games).Select(i => new Thread(() =>
        {
            // All that a game touches is made on its own thread, and every starting value depends
            // on i: game 3 begins with 300 coins on mission 3, game 5 with 500 coins on mission 1.
            var store = GameHarness.ReturningPlayer();
            store.SetInt(StoredKeys.Coin, 100 * i);
            store.SetInt(StoredKeys.CurrentMission, i % 4);
            var g = new GameHarness(seed: (ulong)(i + 1), store: store);
            // Holds each thread until all eight games are built, so that the play overlaps instead
            // of running one after another.
            ready.SignalAndWait();
            g.Seconds(1.6f);
            g.ClimbSafely(i + 2);
            g.GlobalData.Coin += i;
            g.Frames(3);
            results[i] = (g.GlobalData.Coin, g.Player.NumberPlatform, g.GlobalData.BestRecord, MissionCounters.Of(g.Rt)[MissionCounter.Jumps], store.GetInt(StoredKeys.Coin), g.GlobalData.CurrentMission);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        for (var i = 0; i < games; i++)
        {
            var (coins, score, best, jumps, stored, mission) = results[i];
            Assert.Equal(i + 2, score);
            Assert.Equal(i + 2, best);
            Assert.Equal(i + 2, jumps);
            Assert.Equal(i % 4, mission);
            // A lower bound, because the climb itself may pick up coins: game 3 needs at least 300
            // + 3.
            Assert.True(coins >= 100 * i + i, $"game {i} has {coins} coins");
            Assert.Equal(coins, stored);
        }
    }

    [Fact]
    public void A_second_game_loading_its_store_leaves_the_first_games_coins_alone()
    {
        var a = new GameHarness(store: StoreWithCoins(7000));
        var b = new GameHarness(store: StoreWithCoins(7));
        a.Frames();
        b.Frames();
        Assert.Equal(7000, a.GlobalData.Coin);
        Assert.Equal(7, b.GlobalData.Coin);
    }

    private static InMemorySettingsStore StoreWithCoins(int coins)
    {
        var store = new InMemorySettingsStore();
        store.SetInt(StoredKeys.Coin, coins);
        return store;
    }
}
