/*
 * Checks the settings store end to end against real SQLite files: what a game reads back in
 * memory, what a commit puts on disk, and what a later start finds there. The tests open a store
 * over a temporary folder through the Stores helpers, change keys through opening.Store, and then
 * either commit or dispose. Results are checked from two sides: through the store's own interface,
 * and through direct SQL on the main or backup file. Most of the disk checks come after the store
 * is closed, since disposing it is what finishes the pending writes and refreshes the backup.
 */
using Skyhop.Desktop.Storage;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Tests.Storage;

public sealed class SqliteSettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share a
    /// folder. The stores are locals of the test methods and are closed before the class's Dispose
    /// deletes the folder beneath them.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_fresh_store_is_empty_marked_as_ours_and_persistent()
    {
        var log = new MemoryLog();
        using (var opening = Stores.Open(_dir, log))
        {
            Assert.True(opening.Persistent);
            Assert.Null(opening.Notice);
            Assert.Empty(opening.Store.Snapshot());
            Assert.False(opening.Store.HasKey("Coin"));
            // The odd default shows that a missing key yields the caller's value, not zero.
            Assert.Equal(-7, opening.Store.GetInt("Coin", -7));
            Assert.True(opening.IsSaved);
        }
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("warning:", StringComparison.Ordinal));
        // The file is inspected only after the block has disposed the store, because a first
        // start's file is made by the store's writer and may not exist sooner.
        Assert.Equal(0x536B4870L, Stores.Scalar(_dir.Db, "PRAGMA application_id"));
        Assert.Equal(2L, Stores.Scalar(_dir.Db, "PRAGMA user_version"));
        Assert.Equal(0L, Stores.Scalar(_dir.Db, "SELECT rows FROM seal"));
    }

    [Fact]
    public void Writes_are_read_back_at_once_before_any_commit()
    {
        using var opening = Stores.Open(_dir);
        var store = opening.Store;
        store.SetInt("Coin", 10);
        store.SetInt("BestRecord", -3);
        store.SetInt("Coin", 12);
        store.DeleteKey("BestRecord");
        store.DeleteKey("NeverThere");

        Assert.Equal(12, store.GetInt("Coin"));
        Assert.True(store.HasKey("Coin"));
        Assert.False(store.HasKey("BestRecord"));
        Assert.Equal(5, store.GetInt("BestRecord", 5));
        Assert.False(opening.IsSaved);
        // Changes are counted per key, not per call: Coin was set twice but counts once,
        // BestRecord was set and then deleted and counts once, and deleting the absent NeverThere
        // adds nothing, which gives 2.
        Assert.Equal(2, opening.Saved!.PendingChanges);

        store.DeleteAll();
        Assert.Empty(store.Snapshot());
    }

    [Fact]
    public void Snapshot_is_ordered_by_key_ordinally()
    {
        using var opening = Stores.Open(_dir);
        foreach (var key in (string[])["b", "OpenedPlayer10", "B", "OpenedPlayer2", "a"]) opening.Store.SetInt(key, key.Length);
        // Ordinal order compares character codes, so "B" comes before "a", and "OpenedPlayer10"
        // before "OpenedPlayer2" because '1' is less than '2'. A culture-aware or numeric sort
        // would fail here.
        Assert.Equal(["B", "OpenedPlayer10", "OpenedPlayer2", "a", "b"], opening.Store.Snapshot().Select(p => p.Key));
    }

    [Fact]
    public void Committed_values_survive_a_reopen_including_the_extremes()
    {
        using (var opening = Stores.Open(_dir))
        {
            opening.Store.SetInt("Coin", int.MaxValue);
            opening.Store.SetInt("BestRecord", int.MinValue);
            opening.Store.SetInt("Zero", 0);
            opening.Store.SetInt("Gone", 1);
            // Gone has to reach the disk before it is deleted. Without this commit the set and the
            // delete would merge in memory, and the removal of a stored row would go untested.
            Assert.True(opening.Commit());
            opening.Store.DeleteKey("Gone");
            Assert.True(opening.Commit());
            Assert.True(opening.IsSaved);
        }
        using var reopened = Stores.Open(_dir);
        // Zero must come back as a stored key, since a value of 0 is not the same as an absent
        // one.
        Assert.Equal(new Dictionary<string, int> { ["Coin"] = int.MaxValue, ["BestRecord"] = int.MinValue, ["Zero"] = 0 },
            Stores.Contents(reopened.Store));
    }

    [Theory]
    // Within one frame the order of a delete-all and the writes around it must be kept.
    [InlineData("set,clear", "")]
    [InlineData("clear,set", "New=2,Old=2")]
    [InlineData("set,clear,set", "New=2,Old=2")]
    [InlineData("delete,set", "Keep=9,New=2,Old=2")]
    [InlineData("set,delete", "Keep=9")]
    public void A_frame_of_mixed_changes_lands_as_the_game_saw_it(string steps, string expected)
    {
        // Old and Keep are already on disk, which tells the cases apart: a clear removes Keep,
        // while "delete,set" leaves it at 9 and brings Old back as 2 instead of 1.
        Stores.Seed(_dir, ("Old", 1), ("Keep", 9));
        using (var opening = Stores.Open(_dir))
        {
            var store = opening.Store;
            foreach (var step in steps.Split(','))
            {
                switch (step)
                {
                    case "set": store.SetInt("New", 2); store.SetInt("Old", 2); break;
                    case "clear": store.DeleteAll(); break;
                    case "delete": store.DeleteKey("Old"); store.DeleteKey("New"); break;
                }
            }
            // The same expectation is checked twice, here in memory before anything is committed
            // and below after a reopen, so a merge that is right for the game but written in the
            // wrong order is caught.
            Assert.Equal(Parse(expected), Stores.Contents(store));
            // Dispose commits what the last frame left.
        }
        using var reopened = Stores.Open(_dir);
        Assert.Equal(Parse(expected), Stores.Contents(reopened.Store));
    }

    [Fact]
    public void Delete_all_survives_a_reopen()
    {
        Stores.Seed(_dir, ("Coin", 5), ("BestRecord", 8));
        using (var opening = Stores.Open(_dir))
        {
            opening.Store.DeleteAll();
            Assert.True(opening.Commit());
        }
        using var reopened = Stores.Open(_dir);
        // An empty table left by a delete-all must count as a valid state, not as damage to be
        // repaired from the backup, or the erased progress would return.
        Assert.Null(reopened.Notice);
        Assert.Empty(reopened.Store.Snapshot());
        Assert.Equal(0L, Stores.Scalar(_dir.Db, "SELECT count(*) FROM progress"));
    }

    [Fact]
    public void A_file_of_the_first_layout_is_read_as_it_is_and_sealed()
    {
        // What an earlier build left: the progress table alone, at layout 1.
        Stores.Execute(_dir.Db, "PRAGMA application_id = 1399539824; PRAGMA user_version = 1; " +
            "CREATE TABLE progress (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL) WITHOUT ROWID; INSERT INTO progress VALUES ('Coin', 1000)");
        // Opening and closing is enough to upgrade the file: nothing is set here, yet afterwards
        // the layout reads 2 and the old value has been kept.
        using (var opening = Stores.Open(_dir))
        {
            Assert.Null(opening.Notice);
            Assert.Equal(1000, opening.Store.GetInt("Coin"));
        }
        Assert.Equal(2L, Stores.Scalar(_dir.Db, "PRAGMA user_version"));
        // Direct SQL changes the row without touching the seal, so the next open finds a mismatch
        // and brings back 1000 rather than accepting 50. This proves that the upgrade really
        // sealed the old data.
        Stores.Execute(_dir.Db, "UPDATE progress SET value = 50 WHERE key = 'Coin'");
        using var tampered = Stores.Open(_dir);
        Assert.Equal(ProgressStore.NoticeRestored, tampered.Notice);
        Assert.Equal(1000, tampered.Store.GetInt("Coin"));
    }

    [Fact]
    public void Dispose_commits_writes_the_backup_and_releases_the_folder()
    {
        // There is no using declaration because Dispose is the step under test and the files are
        // examined right after it.
        var opening = Stores.Open(_dir);
        opening.Store.SetInt("Coin", 77);
        opening.Dispose();

        Assert.Equal(77L, Stores.Scalar(_dir.Backup, "SELECT value FROM progress WHERE key = 'Coin'"));
        Assert.Equal(0x536B4870L, Stores.Scalar(_dir.Backup, "PRAGMA application_id"));
        Assert.False(File.Exists(_dir.Backup + ".tmp"));
        Assert.False(File.Exists(_dir.Db + "-wal"), "closing folds the WAL into the file");

        // The next clean quit refreshes the backup that is there now.
        var again = Stores.Open(_dir);
        // A persistent second opening shows that the first one let go of the folder.
        Assert.True(again.Persistent);
        Assert.Equal(77, again.Store.GetInt("Coin"));
        again.Store.SetInt("Coin", 78);
        again.Dispose();
        Assert.Equal(78L, Stores.Scalar(_dir.Backup, "SELECT value FROM progress WHERE key = 'Coin'"));
    }

    [Fact]
    public void A_backup_is_taken_during_play_only_after_the_interval_and_only_with_changes()
    {
        var time = new ManualTime(Stores.Noon);
        var options = new ProgressStoreOptions { Time = time, BackupInterval = TimeSpan.FromMinutes(5) };
        // Closing the seeded store writes a backup with Coin at 1, the baseline for the
        // comparisons below.
        Stores.Seed(_dir, ("Coin", 1));
        using var opening = Stores.Open(_dir, options: options);
        long BackedUpCoin() => (long)Stores.Scalar(_dir.Backup, "SELECT value FROM progress WHERE key = 'Coin'")!;

        opening.Store.SetInt("Coin", 2);
        time.Advance(TimeSpan.FromMinutes(4));
        Assert.True(opening.Commit());
        Assert.Equal(1, BackedUpCoin());

        // The clock now stands 4 + 2 = 6 minutes after opening, past the 5-minute interval, so
        // only the lack of changes holds the backup back. The next commit has a change and copies
        // at once.
        time.Advance(TimeSpan.FromMinutes(2));
        Assert.True(opening.Commit()); // nothing changed: no SQL, so no backup either
        Assert.Equal(1, BackedUpCoin());

        opening.Store.SetInt("Coin", 3);
        Assert.True(opening.Commit());
        Assert.Equal(3, BackedUpCoin());
    }

    [Fact]
    public void A_commit_that_cannot_get_the_file_keeps_its_changes_says_so_and_succeeds_later()
    {
        var log = new MemoryLog();
        using var opening = Stores.Open(_dir, log);
        opening.Store.SetInt("Coin", 1);
        // This first commit makes sure the database exists before another connection tries to lock
        // it.
        Assert.True(opening.Commit());

        // Someone else holds the write lock (a hand-run sqlite3, say): our commit gives up after the busy timeout.
        using (var intruder = Stores.Raw(_dir.Db))
        {
            using var begin = intruder.CreateCommand();
            // BEGIN IMMEDIATE takes SQLite's write lock straight away, without needing a write. It
            // is held until the connection closes at the end of this block, which rolls the
            // transaction back and lets the later commit through.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();

            opening.Store.SetInt("Coin", 2);
            opening.Store.SetInt("BestRecord", 40);
            Assert.False(opening.Commit());
            Assert.False(opening.IsSaved);
            Assert.Equal(2, opening.Saved!.PendingChanges);
            Assert.Equal(2, opening.Store.GetInt("Coin"));
            Assert.Equal("Could not save progress: the file is busy. Retrying.", opening.TakeNotice());
            // Taking a notice clears it, so the player is shown it once.
            Assert.Null(opening.TakeNotice());

            Assert.False(opening.Commit());
            Assert.Null(opening.TakeNotice()); // one notice per run of failures
            Assert.Single(log.Lines, l => l.Contains("commit failed"));
        }

        Assert.True(opening.Commit());
        Assert.True(opening.IsSaved);
        Assert.Equal("Progress saved again.", opening.TakeNotice());
        Assert.Equal(2L, Stores.Scalar(_dir.Db, "SELECT value FROM progress WHERE key = 'Coin'"));
        Assert.Equal(40L, Stores.Scalar(_dir.Db, "SELECT value FROM progress WHERE key = 'BestRecord'"));
    }

    [Fact]
    public void A_busy_file_is_waited_for_once_then_only_looked_at_until_a_commit_succeeds_and_then_waited_for_again()
    {
        var options = new ProgressStoreOptions { BusyTimeout = TimeSpan.FromMilliseconds(300) };
        using var opening = Stores.OpenMade(_dir, options: options);
        var coin = 0;
        TimeSpan FailedCommit()
        {
            // The value must differ on every call: setting an unchanged one queues nothing, and
            // the commit would then succeed without ever trying the locked file.
            opening.Store.SetInt("Coin", ++coin);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            Assert.False(opening.Commit());
            return watch.Elapsed;
        }

        // The second round shows that the successful commit at the end of the first one restores
        // the full wait.
        for (var episode = 0; episode < 2; episode++)
        {
            using (var intruder = Stores.Raw(_dir.Db))
            {
                using var begin = intruder.CreateCommand();
                begin.CommandText = "BEGIN IMMEDIATE";
                begin.ExecuteNonQuery();

                // The first attempt waits out the busy timeout; the retries of later frames must not stall them.
                Assert.True(FailedCommit() >= TimeSpan.FromMilliseconds(250), "the first attempt waits for the file");
                var retries = TimeSpan.Zero;
                for (var i = 0; i < 5; i++) retries += FailedCommit();
                // Five retries that each waited out the timeout would take about 1500 ms. Staying
                // below 300 ms in total means that none of them waited for it in full.
                Assert.True(retries < TimeSpan.FromMilliseconds(300), $"five retries took {retries.TotalMilliseconds} ms");
            }

            Assert.True(opening.Commit());
        }
    }

    [Fact]
    public void Writing_an_unchanged_value_queues_nothing()
    {
        Stores.Seed(_dir, ("Coin", 4));
        using var opening = Stores.Open(_dir);
        opening.Store.SetInt("Coin", 4);
        Assert.True(opening.IsSaved);
        // Deleting a key that does not exist is likewise no change, so the store still counts as
        // saved.
        opening.Store.DeleteKey("Absent");
        Assert.True(opening.IsSaved);
    }

    [Fact]
    public void Leftover_temporaries_from_a_crash_are_cleared_at_open()
    {
        // A real store is made first, so the open has to remove the leftovers while keeping the
        // good file next to them.
        Stores.Seed(_dir, ("Coin", 4));
        File.WriteAllText(_dir.Db + ".new", "half-written fresh store");
        File.WriteAllText(_dir.Backup + ".tmp", "half-written backup");
        foreach (var companion in new[] { "-wal", "-shm", "-journal" })
        {
            File.WriteAllText(_dir.Db + ".new" + companion, "left by SQLite beside it");
            File.WriteAllText(_dir.Backup + ".tmp" + companion, "left by SQLite beside it");
        }

        using var opening = Stores.Open(_dir);
        Assert.Equal(4, opening.Store.GetInt("Coin"));
        // Matching by prefix also covers the -wal, -shm and -journal companions, while progress.db
        // and progress.db.bak themselves do not match.
        Assert.DoesNotContain(_dir.Names(), n => n.StartsWith("progress.db.new", StringComparison.Ordinal) || n.StartsWith("progress.db.bak.tmp", StringComparison.Ordinal));
    }

    /// <summary>
    /// Turns "New=2,Old=2" into a dictionary with New at 2 and Old at 2. The empty text needs its
    /// own case because splitting it yields one empty piece, which has no second part to parse.
    /// </summary>
    private static Dictionary<string, int> Parse(string pairs) =>
        pairs.Length == 0 ? [] : pairs.Split(',').Select(p => p.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1]));
}
