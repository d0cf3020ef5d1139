/*
 * Checks how saved progress moves between the settings store and TheGame.GlobalData. Each test
 * fills an in-memory store or sets the globals, builds a GameHarness, which loads the store as it
 * starts, and then inspects the globals, the store or the recorded store calls. The rule behind
 * most of them is that a key is read only if it is present; otherwise the value in memory stays.
 * Hooks passed as beforeStart run ahead of that load, while anything done after construction acts
 * on a game already loaded.
 */
using Skyhop.Game.State;
using Skyhop.Platform.Services;

namespace Skyhop.Game.Tests.State;

public sealed class StoredKeysTests
{
    private static InMemorySettingsStore StoreWith(params (string Key, int Value)[] entries)
    {
        var store = new InMemorySettingsStore();
        foreach (var (key, value) in entries) store.SetInt(key, value);
        return store;
    }

    [Fact]
    public void A_first_start_with_an_empty_store_gives_the_initial_progress()
    {
        var g = new GameHarness();
        g.Frames();

        Assert.Equal(50, TheGame.GlobalData.Coin);
        Assert.Equal(0, TheGame.GlobalData.BestRecord);
        // Sixteen characters, of which only character zero starts unlocked.
        Assert.Equal([1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], TheGame.GlobalData.OpenedPlayer);
        Assert.Equal(0, TheGame.GlobalData.CurrentMission);
        Assert.Equal(0, TheGame.GlobalData.MissionComplite);
        Assert.Equal(-1, TheGame.GlobalData.CountOpenCloud);
        // The label is checked too, so that the loaded count is known to reach the screen and not
        // only the globals.
        Assert.Equal("50", g.Rt.Find("RoundCoinTitle")!.GetComponent<Platform.UI.Label>()!.Text);
    }

    [Fact]
    public void A_stored_coin_count_of_zero_gives_zero_coins_not_the_initial_fifty()
    {
        // A stored zero must count as present. A load that took zero to mean "nothing saved" would
        // hand a player who had spent everything 50 coins again.
        new GameHarness(store: StoreWith(("Coin", 0))).Frames();
        Assert.Equal(0, TheGame.GlobalData.Coin);
    }

    [Fact]
    public void Loads_copy_whatever_is_stored_without_checking_ranges()
    {
        // Unlike its neighbours, this test runs no frames: building the harness already loads the
        // store, and a frame could change the odd values before they are compared.
        new GameHarness(store: StoreWith(("Coin", -7), ("BestRecord", int.MaxValue), ("CurrentMission", 99), ("MissionComplite", 5),
            ("PinataTickets", 3), ("IsRealFirstEgg", -1), ("OpenedPlayer3", 5)));

        // As loaded when the run scene comes up, before the mission schedule's first check acts on them.
        Assert.Equal(-7, TheGame.GlobalData.Coin);
        Assert.Equal(int.MaxValue, TheGame.GlobalData.BestRecord);
        Assert.Equal(99, TheGame.GlobalData.CurrentMission);
        Assert.Equal(5, TheGame.GlobalData.MissionComplite);
        Assert.Equal(3, TheGame.GlobalData.PinataTickets);
        Assert.Equal(-1, TheGame.GlobalData.IsRealFirstEgg);
        Assert.Equal(5, TheGame.GlobalData.OpenedPlayer[3]);
    }

    [Fact]
    public void Every_load_asks_whether_the_key_is_there_before_reading_it()
    {
        var store = StoreWith(("Coin", 120), ("BestRecord", 9), ("OpenedPlayer2", 1), ("MissionEat", 4));
        var g = new GameHarness(store: store, record: true);
        g.Frames(3);

        var calls = g.Recorder!.Calls;
        var reads = 0;
        for (var i = 0; i < calls.Count; i++)
        {
            if (!calls[i].StartsWith("get ", StringComparison.Ordinal)) continue;
            reads++;
            // Recorded calls look like "has Coin" and "get Coin", so dropping four characters
            // leaves the key. The question must come directly before the read and name the same
            // key.
            Assert.True(i > 0 && calls[i - 1] == "has " + calls[i][4..], $"\"{calls[i]}\" was not asked for first");
        }

        // Four keys were stored; the absent ones are asked about but add no read.
        Assert.Equal(4, reads);

        // The run manager's keys come first, in their order, then the sixteen characters.
        string[] runKeys = ["Coin", "BestRecord", "MissionComplite", "CurrentMission", "PinataTickets", "IsRealFirstCloud", "IsRealFirstEgg"];
        var asked = calls.Where(c => c.StartsWith("has ", StringComparison.Ordinal)).Select(c => c[4..]).ToList();
        // Only the first 23 questions, 7 run keys and 16 characters, have a fixed order here;
        // later ones, such as those for mission keys, are not compared.
        Assert.Equal(runKeys.Concat(Enumerable.Range(0, 16).Select(i => "OpenedPlayer" + i)), asked.Take(runKeys.Length + 16));
    }

    [Fact]
    public void An_absent_key_leaves_the_value_already_in_memory()
    {
        // 321 is neither the initial 50 nor a stored value, so finding it afterwards shows that
        // the load left memory alone.
        var g = new GameHarness(beforeStart: () =>
        {
            TheGame.GlobalData.Coin = 321;
            TheGame.GlobalData.OpenedPlayer[4] = 1;
        });
        g.Frames();

        Assert.Equal(321, TheGame.GlobalData.Coin);
        Assert.Equal(1, TheGame.GlobalData.OpenedPlayer[4]);
    }

    [Fact]
    public void Character_zero_is_unlocked_by_every_load_and_its_key_is_never_stored()
    {
        // Locks character zero just before the load, with nothing stored for it, so the 1 seen
        // next can only have been set by the game's start.
        var g = new GameHarness(beforeStart: () => TheGame.GlobalData.OpenedPlayer[0] = 0);
        Assert.Equal(1, TheGame.GlobalData.OpenedPlayer[0]);

        // A whole run, its game over and a restart store what they store; never "OpenedPlayer0".
        g.Seconds(1.6f);
        // Emptying the health ends the run; the game over is handled in the frames that follow,
        // which is why the pause is checked only after them.
        g.Manager.health = 0f;
        g.Frames();
        Assert.True(TheGame.GlobalData.IsPause);
        g.Click("Restart");
        g.Seconds(1.3f);

        // Shows that the run really did write to the store; without this, the check below would
        // also pass on an empty one.
        Assert.Contains(g.Store.Snapshot(), kv => kv.Key == "Coin");
        Assert.DoesNotContain(g.Store.Snapshot(), kv => kv.Key.StartsWith("OpenedPlayer", StringComparison.Ordinal));
    }

    [Fact]
    public void A_character_key_past_the_sixteenth_is_never_read()
    {
        // Storing both sides of the limit shows where the loop ends: key 15 is loaded, while key
        // 16 is neither asked about nor read.
        var g = new GameHarness(store: StoreWith(("OpenedPlayer16", 1), ("OpenedPlayer15", 1)), record: true);
        g.Frames();

        Assert.Equal(1, TheGame.GlobalData.OpenedPlayer[15]);
        Assert.Equal(16, TheGame.GlobalData.OpenedPlayer.Length);
        Assert.DoesNotContain(g.Recorder!.Calls, c => c.EndsWith("OpenedPlayer16", StringComparison.Ordinal));
    }

    [Fact]
    public void The_developer_wipe_empties_the_store_keeps_memory_and_says_so()
    {
        // The last key is not one of the game's own, so an empty store afterwards shows that the
        // wipe clears everything and not just a list of known keys.
        var store = StoreWith(("Coin", 120), ("BestRecord", 33), ("OpenedPlayer5", 1), ("SomeAdPackageKey", 7));
        var g = new GameHarness(store: store, devKeys: true);
        g.Frames();

        g.Rt.Input.PressKey(Key.D);
        g.Frames();

        Assert.Empty(store.Snapshot());
        Assert.Contains("Delete All Data", g.Log.Lines);
        // The wipe touches only the store, so the running game keeps the progress it had loaded.
        Assert.Equal(120, TheGame.GlobalData.Coin);
        Assert.Equal(33, TheGame.GlobalData.BestRecord);
        Assert.Equal(1, TheGame.GlobalData.OpenedPlayer[5]);

        // A restart in the same process finds no keys, so memory stays as it was.
        g.Manager.health = 0f;
        g.Frames();
        g.Seconds(1.6f);
        g.Click("Restart");
        g.Seconds(1.3f);
        Assert.Equal(120, TheGame.GlobalData.Coin);
        Assert.Equal(1, TheGame.GlobalData.OpenedPlayer[5]);

        // A new process after the wipe starts from the initial values (game over stored only coins and best).
        store.DeleteAll();
        new GameHarness(store: store).Frames();
        Assert.Equal(50, TheGame.GlobalData.Coin);
        Assert.Equal(0, TheGame.GlobalData.BestRecord);
        Assert.Equal(0, TheGame.GlobalData.OpenedPlayer[5]);
    }

    [Fact]
    public void Without_developer_keys_D_wipes_nothing()
    {
        var store = StoreWith(("Coin", 120));
        var g = new GameHarness(store: store);
        g.Frames();

        // The harness was built without devKeys, so the same key press must leave both the store
        // and the log untouched.
        g.Rt.Input.PressKey(Key.D);
        g.Frames();

        Assert.Equal(120, store.GetInt("Coin"));
        Assert.DoesNotContain("Delete All Data", g.Log.Lines);
    }
}
