/*
 * Checks what opening a progress store does when the database, its backups or its WAL are damaged,
 * missing or from a newer game. Most tests seed a folder with Stores.Seed, which leaves a database
 * and a backup, spoil the files while no store has them open, and then open the folder again. They
 * judge the result by the notice, the log, the values shown and the bytes left on disk. Two rules
 * run through them: a damaged file is moved aside unchanged, and a backup is used only if it
 * passes the same kind of checks.
 */
using Skyhop.Desktop.Storage;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Tests.Storage;

public sealed class DamagedFileTests : IDisposable
{
    /// <summary>
    /// The stamp in the name comes from the store's clock, so this constant holds only while
    /// Stores.Open runs on a clock fixed at that moment.
    /// </summary>
    private const string KeptName = "progress.db.corrupt-20261223T021500Z";
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees files left by
    /// another.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Pairs each damage with and without a usable backup, 7 x 2 = 14 cases. The names must match
    /// the cases of Damage, which throws on one it does not know.
    /// </summary>
    public static TheoryData<string, bool> Damages()
    {
        var data = new TheoryData<string, bool>();
        foreach (var damage in (string[])["garbage", "truncated", "zeroed-header", "empty", "foreign", "scribbled-page", "wrong-cell-count"])
        {
            data.Add(damage, true);
            data.Add(damage, false);
        }
        return data;
    }

    /// <summary>
    /// With a backup the seeded values must come back; without one the store must be empty. Either
    /// way it stays persistent, so play goes on being saved. An empty file counts as damage here,
    /// although SQLite itself would accept it as a new database.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_kept_aside_and_the_game_goes_on_from_the_backup_or_fresh(string damage, bool soundBackup)
    {
        Stores.Seed(_dir, ("Coin", 31), ("BestRecord", 12));
        if (!soundBackup) File.Delete(_dir.Backup);
        Damage(_dir.Db, damage);
        // Read after the damage and before the open, so the comparison further down shows that
        // moving the file aside changed nothing in it.
        var damagedBytes = File.ReadAllBytes(_dir.Db);

        var log = new MemoryLog();
        using (var opening = Stores.Open(_dir, log))
        {
            Assert.True(opening.Persistent);
            if (soundBackup)
            {
                Assert.Equal(ProgressStore.NoticeRestored, opening.Notice);
                Assert.Equal(new Dictionary<string, int> { ["Coin"] = 31, ["BestRecord"] = 12 }, Stores.Contents(opening.Store));
            }
            else
            {
                Assert.Equal($"Progress file was damaged; started fresh; the damaged file was kept as {KeptName}.", opening.Notice);
                Assert.Empty(opening.Store.Snapshot());
            }
            Assert.Contains(log.Lines, l => l.StartsWith("warning:", StringComparison.Ordinal) && l.Contains("moved it aside as") && l.Contains(KeptName));
            // This damage leaves a file that can still be read, so the log must show that the
            // integrity check was what caught it.
            if (damage == "wrong-cell-count") Assert.Contains(log.Lines, l => l.Contains("fails the integrity check"));

            // The store that replaced it works like any other.
            opening.Store.SetInt("Coin", 32);
            Assert.True(opening.Commit());
        }

        Assert.Equal(damagedBytes, File.ReadAllBytes(_dir.File(KeptName)));
        // A second open must be silent: the notice belongs to the session that did the recovery,
        // and the value committed after it has to be on disk.
        using var reopened = Stores.Open(_dir);
        Assert.Null(reopened.Notice);
        Assert.Equal(32, reopened.Store.GetInt("Coin"));
    }

    /// <summary>
    /// Changes that leave a readable database whose contents are wrong: each must count as damage, so the file is
    /// kept aside and the backup comes back (never the default values, never a backup of the damage).
    /// </summary>
    [Theory]
    [InlineData("value-is-text", "UPDATE progress SET value = 'abc' WHERE key = 'Coin'", "not a 32-bit integer")]
    [InlineData("value-is-real", "UPDATE progress SET value = 1.5 WHERE key = 'Coin'", "not a 32-bit integer")]
    [InlineData("value-is-blob", "UPDATE progress SET value = x'0102' WHERE key = 'Coin'", "not a 32-bit integer")]
    [InlineData("value-too-big", "UPDATE progress SET value = 4294967296 WHERE key = 'Coin'", "not a 32-bit integer")]
    [InlineData("value-too-small", "UPDATE progress SET value = -2147483649 WHERE key = 'Coin'", "not a 32-bit integer")]
    [InlineData("value-changed", "UPDATE progress SET value = 50 WHERE key = 'Coin'", "do not match their seal")]
    [InlineData("text-holding-a-number", "UPDATE progress SET value = '1000' WHERE key = 'BestRecord'", "do not match their seal")]
    [InlineData("row-added", "INSERT INTO progress VALUES ('Gift', 1)", "seal says 2")]
    [InlineData("row-lost", "DELETE FROM progress WHERE key = 'BestRecord'", "seal says 2")]
    [InlineData("progress-table-dropped", "DROP TABLE progress", "progress table is missing")]
    [InlineData("seal-table-dropped", "DROP TABLE seal", "seal table is missing")]
    [InlineData("seal-row-lost", "DELETE FROM seal", "seal is missing")]
    [InlineData("seal-changed", "UPDATE seal SET digest = digest + 1", "do not match their seal")]
    [InlineData("table-reshaped", "DROP TABLE progress; CREATE TABLE progress (name TEXT)", "unknown shape")]
    [InlineData("bit-flipped-in-key", "flip:BestRecord", "do not match their seal")]
    [InlineData("bit-flipped-in-value", "flip:value", "do not match their seal")]
    public void A_changed_value_or_table_is_damage_and_the_backup_comes_back(string name, string change, string reason)
    {
        // The name only labels the case in the test results; the discard counts as a use of the
        // parameter.
        _ = name;
        // 0x12345678 puts four distinct bytes into the file, which FlipBit can find by searching.
        // A small number such as 12 would match in many places.
        Stores.Seed(_dir, ("Coin", 1000), ("BestRecord", 0x12345678));
        // A change is either SQL to run or "flip:" plus a target; cutting the first five
        // characters turns "flip:BestRecord" into "BestRecord".
        if (change.StartsWith("flip:", StringComparison.Ordinal)) FlipBit(_dir.Db, change[5..]);
        else Stores.Execute(_dir.Db, change);
        var damagedBytes = File.ReadAllBytes(_dir.Db);
        var backupBytes = File.ReadAllBytes(_dir.Backup);

        var log = new MemoryLog();
        using (var opening = Stores.Open(_dir, log))
        {
            Assert.True(opening.Persistent);
            Assert.Equal(ProgressStore.NoticeRestored, opening.Notice);
            Assert.Equal(new Dictionary<string, int> { ["Coin"] = 1000, ["BestRecord"] = 0x12345678 }, Stores.Contents(opening.Store));
            Assert.Contains(log.Lines, l => l.Contains("moved it aside as") && l.Contains(reason));
        }

        Assert.Equal(damagedBytes, File.ReadAllBytes(_dir.File(KeptName)));
        // Restoring copies the backup: it stays as it was.
        Assert.Equal(backupBytes, File.ReadAllBytes(_dir.Backup));
        using var reopened = Stores.Open(_dir);
        Assert.Null(reopened.Notice);
        Assert.Equal(1000, reopened.Store.GetInt("Coin"));
    }

    /// <summary>
    /// Spoils the database and the newest backup in different ways, so only progress.db.bak.1 is
    /// left to restore from. The result is 1000, not 1001: the later session's change is the price
    /// of falling back one generation.
    /// </summary>
    [Fact]
    public void Damage_that_reached_the_newest_backup_falls_back_to_the_older_one_from_an_earlier_session()
    {
        Stores.Seed(_dir, ("Coin", 1000));
        // A later session: its first backup keeps the earlier one as the older generation.
        using (var second = Stores.Open(_dir))
        {
            // No commit is called: leaving the using block saves the change and takes the
            // session's backup, which pushes the seeded one to progress.db.bak.1.
            second.Store.SetInt("Coin", 1001);
        }
        Assert.Equal(1000L, Stores.Scalar(_dir.File("progress.db.bak.1"), "SELECT value FROM progress WHERE key = 'Coin'"));
        Stores.Execute(_dir.Db, "UPDATE progress SET value = 'abc' WHERE key = 'Coin'");
        // 50 is a valid integer, so the backup can be refused only because its contents no longer
        // match its seal.
        Stores.Execute(_dir.Backup, "UPDATE progress SET value = 50 WHERE key = 'Coin'");

        using var opening = Stores.Open(_dir);
        Assert.Equal(ProgressStore.NoticeRestoredOlder, opening.Notice);
        Assert.Equal(1000, opening.Store.GetInt("Coin"));
        Assert.True(File.Exists(_dir.File("progress.db.bak.corrupt-20261223T021500Z")));
    }

    /// <summary>
    /// The older generation has to outlive a session's own backups. The seed leaves 1 and the
    /// session writes 2, 3 and 4, so the newest backup ends at 4 and the older one still holds 1.
    /// Were the files rotated at each backup, a later value would have pushed the 1 out.
    /// </summary>
    [Fact]
    public void Backups_taken_later_in_a_session_replace_only_the_newest_generation()
    {
        var time = new ManualTime(Stores.Noon);
        var options = new ProgressStoreOptions { Time = time, BackupInterval = TimeSpan.FromMinutes(5) };
        Stores.Seed(_dir, ("Coin", 1));
        using (var opening = Stores.Open(_dir, options: options))
        {
            for (var coin = 2; coin <= 4; coin++)
            {
                // Six minutes exceed the five-minute interval, so each commit comes when a backup
                // is due.
                time.Advance(TimeSpan.FromMinutes(6));
                opening.Store.SetInt("Coin", coin);
                Assert.True(opening.Commit());
            }
        }
        Assert.Equal(4L, Stores.Scalar(_dir.Backup, "SELECT value FROM progress WHERE key = 'Coin'"));
        Assert.Equal(1L, Stores.Scalar(_dir.File("progress.db.bak.1"), "SELECT value FROM progress WHERE key = 'Coin'"));
    }

    /// <summary>
    /// Three values tell the states apart: 1000 is in the seeded backup, 1001 is committed by the
    /// running store, and 50 is written past it without updating the seal. The backup must still
    /// read 1000 after the refused attempt.
    /// </summary>
    [Fact]
    public void A_file_damaged_while_the_game_runs_never_replaces_the_backup()
    {
        Stores.Seed(_dir, ("Coin", 1000));
        var log = new MemoryLog();
        using var opening = Stores.Open(_dir, log);
        opening.Store.SetInt("Coin", 1001);
        Assert.True(opening.Commit());
        // Behind the game's back: the file no longer matches its seal.
        Stores.Execute(_dir.Db, "UPDATE progress SET value = 50 WHERE key = 'Coin'");

        Assert.False(opening.Saved!.WriteBackup());
        Assert.StartsWith("Progress could not be backed up", opening.TakeNotice());
        Assert.Equal(1000L, Stores.Scalar(_dir.Backup, "SELECT value FROM progress WHERE key = 'Coin'"));
        // A refused backup must not leave its temporary file behind either.
        Assert.False(File.Exists(_dir.Backup + ".tmp"));
    }

    /// <summary>
    /// SQLite ties the -wal and -shm files to a database by name, so leaving them behind would put
    /// them beside the file that replaces the damaged one.
    /// </summary>
    [Fact]
    public void The_wal_and_shm_of_a_damaged_file_are_moved_aside_with_it_and_a_second_damage_gets_its_own_name()
    {
        Stores.Seed(_dir, ("Coin", 1));
        Damage(_dir.Db, "garbage");
        File.WriteAllText(_dir.Db + "-wal", "wal of the damaged file");
        File.WriteAllText(_dir.Db + "-shm", "shm of the damaged file");
        // The empty block is enough: opening does the recovery, and disposing frees the folder for
        // the next step.
        using (Stores.Open(_dir))
        {
        }
        // The clock has not moved, so this second damage produces the same stamped name. The "-2"
        // suffix keeps it from overwriting the first file, and the side files of the first must
        // also keep their text.
        Damage(_dir.Db, "garbage");
        using (Stores.Open(_dir))
        {
        }

        var names = _dir.Names().ToList();
        Assert.Contains(KeptName, names);
        Assert.Contains(KeptName + "-2", names);
        Assert.Equal("wal of the damaged file", File.ReadAllText(_dir.File(KeptName + "-wal")));
        Assert.Equal("shm of the damaged file", File.ReadAllText(_dir.File(KeptName + "-shm")));
    }

    /// <summary>
    /// Each file gets its own kind of damage and is kept under its own name, with the backup's
    /// bytes compared to a copy read before the open. Starting fresh is the last resort, yet the
    /// store must still be able to save.
    /// </summary>
    [Fact]
    public void When_the_backup_is_damaged_too_both_are_kept_and_the_game_starts_fresh()
    {
        Stores.Seed(_dir, ("Coin", 1));
        Damage(_dir.Db, "zeroed-header");
        Damage(_dir.Backup, "truncated");
        var badBackup = File.ReadAllBytes(_dir.Backup);

        using var opening = Stores.Open(_dir);
        Assert.True(opening.Persistent);
        Assert.StartsWith("Progress file was damaged; started fresh;", opening.Notice);
        Assert.Empty(opening.Store.Snapshot());
        Assert.Equal(badBackup, File.ReadAllBytes(_dir.File("progress.db.bak.corrupt-20261223T021500Z")));
        Assert.True(File.Exists(_dir.File(KeptName)));
    }

    [Fact]
    public void A_missing_file_with_a_backup_beside_it_is_restored_from_the_backup()
    {
        // What a crash between moving a damaged file aside and putting the restored one in place leaves.
        Stores.Seed(_dir, ("Coin", 8));
        // Only the database goes. The backup beside it tells this case from a first start, which
        // would open empty.
        File.Delete(_dir.Db);
        using var opening = Stores.Open(_dir);
        Assert.Equal(ProgressStore.NoticeMissingRestored, opening.Notice);
        Assert.Equal(8, opening.Store.GetInt("Coin"));
    }

    /// <summary>
    /// A newer version is not damage: rows and seal are intact, so the values are shown, but
    /// nothing may be written or moved aside. Commit returns false and the file must stay the same
    /// byte for byte.
    /// </summary>
    [Fact]
    public void A_file_from_a_newer_game_is_left_untouched_and_shown_but_not_saved()
    {
        Stores.Seed(_dir, ("Coin", 8));
        Stores.Execute(_dir.Db, "PRAGMA user_version = 3");
        var before = File.ReadAllBytes(_dir.Db);

        using (var opening = Stores.Open(_dir))
        {
            Assert.False(opening.Persistent);
            Assert.Equal(ProgressStore.NoticeNewer, opening.Notice);
            Assert.Equal(8, opening.Store.GetInt("Coin"));
            opening.Store.SetInt("Coin", 9);
            Assert.False(opening.Commit());
        }
        Assert.Equal(before, File.ReadAllBytes(_dir.Db));
        Assert.DoesNotContain(_dir.Names(), n => n.Contains("corrupt"));
    }

    /// <summary>
    /// The newest commit lives only in the WAL until a checkpoint. Whatever happens to the WAL, the
    /// main file's data must open without a crash or a false alarm; an intact WAL must add its commit.
    /// </summary>
    [Theory]
    [InlineData("intact", 2)]
    [InlineData("deleted", 1)]
    [InlineData("frames-damaged", 1)]
    [InlineData("all-garbage", 1)]
    [InlineData("truncated", 1)]
    [InlineData("empty", 1)]
    public void A_lost_or_damaged_wal_never_costs_the_main_files_data(string walDamage, int expectedCoin)
    {
        // Closing the seeding store leaves Coin 1 in the main file. The live store then commits
        // Coin 2 to the WAL, so reading 2 or 1 at the end tells whether the WAL was replayed.
        Stores.Seed(_dir, ("Coin", 1), ("BestRecord", 5));
        using var crashed = new TempDir();
        using (var live = Stores.Open(_dir))
        {
            live.Store.SetInt("Coin", 2);
            Assert.True(live.Commit());
            // A crash now: copy the files as they are on disk while the store is still open.
            File.Copy(_dir.Db, crashed.Db);
            var wal = File.ReadAllBytes(_dir.Db + "-wal");
            // A WAL starts with a 32-byte header and each frame with a 24-byte one, so a longer
            // file holds at least some page data.
            Assert.True(wal.Length > 32 + 24, "the commit should sit in the WAL");
            switch (walDamage)
            {
                case "intact": break;
                case "deleted": wal = []; break;
                // Starts at byte 96, 40 bytes into the first frame's page, and overwrites 200
                // bytes. The frame's checksum then fails, and SQLite ignores it and the frames
                // after it.
                case "frames-damaged": Array.Fill(wal, (byte)0x5A, 32 + 24 + 40, 200); break;
                case "all-garbage": new Random(7).NextBytes(wal); break;
                // Half the file loses the end of the transaction, and SQLite replays only up to
                // the last complete commit.
                case "truncated": wal = wal[..(wal.Length / 2)]; break;
                case "empty": wal = []; break;
            }
            // This is what separates "deleted" from "empty": the first leaves no WAL, the second
            // one of zero length. The -shm file is not copied in any case, as SQLite can rebuild
            // it from the WAL.
            if (walDamage != "deleted") File.WriteAllBytes(crashed.Db + "-wal", wal);
        }

        var log = new MemoryLog();
        using var opening = Stores.Open(crashed, log);
        Assert.True(opening.Persistent);
        Assert.Null(opening.Notice);
        Assert.Equal(expectedCoin, opening.Store.GetInt("Coin"));
        Assert.Equal(5, opening.Store.GetInt("BestRecord"));
        Assert.Equal("ok", Stores.Scalar(crashed.Db, "PRAGMA integrity_check"));
    }

    /// <summary>
    /// The folder has neither a database nor a backup, so the store starts empty. The stray journal
    /// is kept under an "orphan" name with its text unchanged.
    /// </summary>
    [Fact]
    public void A_leftover_wal_without_its_database_is_moved_aside_not_replayed_into_a_fresh_file()
    {
        File.WriteAllText(_dir.Db + "-wal", "journal of a file that is gone");
        using var opening = Stores.Open(_dir);
        Assert.True(opening.Persistent);
        Assert.Empty(opening.Store.Snapshot());
        Assert.Equal("journal of a file that is gone", File.ReadAllText(_dir.File("progress.db.orphan-20261223T021500Z-wal")));
    }

    /// <summary>Flips the lowest bit of a key's 'R' (order unchanged) or of the value 0x12345678 in the file's bytes.</summary>
    private static void FlipBit(string path, string what)
    {
        var bytes = File.ReadAllBytes(path);
        // SQLite stores integers with the high byte first, so the value is searched for in that
        // order.
        byte[] needle = what == "value" ? [0x12, 0x34, 0x56, 0x78] : System.Text.Encoding.ASCII.GetBytes(what);
        var at = bytes.AsSpan().IndexOf(needle);
        Assert.True(at >= 0, what + " is not in the file");
        // A second match would leave it unclear whether the flipped copy is the one the store
        // reads, so the bytes must occur exactly once.
        Assert.Equal(-1, bytes.AsSpan(at + 1).IndexOf(needle));
        // Index 3 is the value's last byte, 0x78 becoming 0x79. Index 4 is the key's 'R', giving
        // "BestSecord", which still sorts before "Coin", so the b-tree stays in order and the seal
        // has to catch the change.
        bytes[at + (what == "value" ? 3 : 4)] ^= 1;
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Rewrites the file whole from an edited copy of its bytes, so no store should have it open.
    /// The random garbage uses a fixed seed and is the same on each run.
    /// </summary>
    internal static void Damage(string path, string how)
    {
        var bytes = File.ReadAllBytes(path);
        switch (how)
        {
            case "garbage":
                new Random(42).NextBytes(bytes);
                break;
            case "truncated":
                bytes = bytes[..(bytes.Length / 2)];
                break;
            case "zeroed-header":
                // The first 100 bytes are SQLite's database header; without it the file is no
                // longer recognised as a database.
                Array.Clear(bytes, 0, 100);
                break;
            case "empty":
                bytes = [];
                break;
            case "scribbled-page":
                // Page 2 holds the progress table: scribble over its b-tree header.
                Assert.True(bytes.Length >= 8192);
                Array.Fill(bytes, (byte)0xFF, 4096, 64);
                break;
            case "wrong-cell-count":
                // Readable, but the page claims more cells than it has: only the integrity check sees it.
                Assert.True(bytes.Length >= 8192);
                // Bytes 3 and 4 of a b-tree page header hold the cell count, high byte first, so
                // the page now claims nine cells where the seed stored two rows.
                bytes[4096 + 3] = 0;
                bytes[4096 + 4] = 9;
                break;
            case "foreign":
                {
                    // The old file has to go first, or the table would be added to the progress
                    // database. The early return matters as well: the write at the end would put
                    // the old bytes back over the new file.
                    File.Delete(path);
                    Stores.Execute(path, "CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes (body) VALUES ('not a game')");
                    return;
                }
            default:
                throw new ArgumentOutOfRangeException(nameof(how), how, null);
        }
        File.WriteAllBytes(path, bytes);
    }
}
