/*
 * Puts folders, named pipes, links and read-only files where the progress store expects its own
 * files, then opens the store and checks the notice, the coins and the names left in the folder.
 * The main theory seeds two sessions, lets Make spoil one entry, opens through OpenWithin, and
 * reopens to see that the repair lasted. Seeding must come before spoiling, since the expected
 * coins come from the backups the seeded sessions leave. The pipe, link and ownership cases need
 * Unix tools or file modes, so those tests are marked as unsupported on Windows.
 */
using Skyhop.Desktop.Storage;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Tests.Storage;

/// <summary>Things in the data folder that are not what the game left there: each gets its own answer, and none hangs or stops the game.</summary>
public sealed class OddEntryTests : IDisposable
{
    /// <summary>
    /// Suffix of the names that odd entries are moved to. The expected names match only while the
    /// store opened through Stores.Open takes its time from a clock fixed at this moment.
    /// </summary>
    private const string Stamp = "20261223T021500Z";
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees the entries
    /// another one left.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The first string is a key that Make turns into an entry on disk, so a new row also needs a
    /// branch there. Moved progress files get .odd, strays beside them .stray, and the damaged
    /// backup .corrupt.
    /// </summary>
    public static TheoryData<string, string, string, bool> Cases() => new()
    {
        // case, the start-up notice, the name it is kept under, whether the saved coins come back
        { "progress-folder", "Progress file was a folder; moved it aside and restored from backup.", $"progress.db.odd-{Stamp}", true },
        { "progress-pipe", "Progress file was a named pipe; moved it aside and restored from backup.", $"progress.db.odd-{Stamp}", true },
        { "progress-dangling-link", "Progress file was a link to nothing usable; moved it aside and restored from backup.", $"progress.db.odd-{Stamp}", true },
        { "progress-link-to-folder", "Progress file was a link to nothing usable; moved it aside and restored from backup.", $"progress.db.odd-{Stamp}", true },
        { "progress-folder-no-backup", $"Progress file was a folder; started fresh; it was kept as progress.db.odd-{Stamp}.", $"progress.db.odd-{Stamp}", false },
        { "wal-pipe", $"Found something odd named progress.db-wal in the data folder; moved it aside as progress.db-wal.stray-{Stamp}.", $"progress.db-wal.stray-{Stamp}", true },
        { "shm-folder", $"Found something odd named progress.db-shm in the data folder; moved it aside as progress.db-shm.stray-{Stamp}.", $"progress.db-shm.stray-{Stamp}", true },
        { "new-folder", $"Found something odd named progress.db.new in the data folder; moved it aside as progress.db.new.stray-{Stamp}.", $"progress.db.new.stray-{Stamp}", true },
        { "backup-tmp-folder", $"Found something odd named progress.db.bak.tmp in the data folder; moved it aside as progress.db.bak.tmp.stray-{Stamp}.", $"progress.db.bak.tmp.stray-{Stamp}", true },
        { "backup-pipe-and-progress-damaged", "Progress file and its latest backup were damaged; restored from the older backup.", $"progress.db.bak.corrupt-{Stamp}", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void An_odd_entry_is_moved_aside_the_backup_is_tried_and_the_notice_says_what_happened(string name, string notice, string keptAs, bool restored)
    {
        if (!OperatingSystem.IsLinux()) return;
        SeedTwoSessions();
        Make(name);

        var log = new MemoryLog();
        using (var opening = OpenWithin(() => Stores.Open(_dir, log)))
        {
            Assert.True(opening.Persistent, opening.Notice);
            Assert.Equal(notice, opening.Notice);
            // Two coins is the value of the newest seeded session. With no backup left the key is
            // missing and GetInt gives 0.
            Assert.Equal(restored ? 2 : 0, opening.Store.GetInt("Coin"));
            // The repaired store must also take new writes, not just show the old ones. The value
            // 3 differs from both seeded values, so reading it back later proves that this commit
            // reached the file.
            opening.Store.SetInt("Coin", 3);
            Assert.True(opening.Commit());
        }

        Assert.Contains(keptAs, _dir.Names());
        // A second start finds nothing odd any more, so a notice here would mean the repair has to
        // be repeated at each start.
        using var again = Stores.Open(_dir);
        Assert.Null(again.Notice);
        Assert.Equal(3, again.Store.GetInt("Coin"));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    [InlineData("link")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void An_odd_lock_file_is_moved_aside_and_the_store_locks_as_usual(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        Stores.Seed(_dir, ("Coin", 5));
        var lockPath = _dir.File("progress.lock");
        // Seeding leaves a lock file behind. It has to go first, because a folder, pipe or link
        // cannot be created under a name already taken.
        File.Delete(lockPath);
        // Nothing is created at this path, so the link case dangles. Opening such a link with
        // permission to create would make the file at its target, which the check on this path
        // below would catch.
        var outside = _dir.File("elsewhere");
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(lockPath); break;
            case "pipe": MakePipe(lockPath); break;
            case "link": File.CreateSymbolicLink(lockPath, outside); break;
        }

        using var opening = OpenWithin(() => Stores.Open(_dir));
        Assert.True(opening.Persistent, opening.Notice);
        Assert.Equal(5, opening.Store.GetInt("Coin"));
        Assert.Contains($"progress.lock.stray-{Stamp}", _dir.Names());
        Assert.False(File.Exists(outside), "a link must not make the lock file somewhere else");
        // The first opening is still held here, so the second-copy notice shows that the new lock
        // file really locks.
        using var second = Stores.Open(_dir);
        Assert.Equal(ProgressStore.NoticeSecondCopy, second.Notice);
    }

    [Fact]
    public void A_link_to_a_real_progress_file_is_used_as_that_file()
    {
        using var elsewhere = new TempDir();
        Stores.Seed(elsewhere, ("Coin", 9));
        // The database name in the test folder is only a link, and the coins live in the other
        // folder. A usable link must therefore be followed without a notice, unlike the dangling
        // links above.
        File.CreateSymbolicLink(_dir.Db, elsewhere.Db);
        using var opening = Stores.Open(_dir);
        Assert.Null(opening.Notice);
        Assert.Equal(9, opening.Store.GetInt("Coin"));
    }

    [Fact]
    public void A_newer_file_in_a_folder_named_with_percent_escapes_is_still_read()
    {
        // The read-only path goes through an SQLite URI, where "%41" would otherwise mean "A".
        using var parent = new TempDir();
        // In a URI, # starts the fragment and ? starts the query, so either one left unescaped
        // would cut the path short.
        var dir = Path.Combine(parent.Path, "odd %41 #1 ?x");
        Directory.CreateDirectory(dir);
        using (var opening = ProgressStore.Open(dir, new MemoryLog(), Stores.Options()))
        {
            // There is no explicit commit: disposing the opening at the end of this block writes
            // the value, and the file is free before its version is changed.
            opening.Store.SetInt("Coin", 1000);
        }
        // One above the layout number 2 that this build writes, so the file looks as if a later
        // build had made it.
        Stores.Execute(Path.Combine(dir, "progress.db"), "PRAGMA user_version = 3");

        using var newer = ProgressStore.Open(dir, new MemoryLog(), Stores.Options());
        Assert.Equal(ProgressStore.NoticeNewer, newer.Notice);
        Assert.Equal(1000, newer.Store.GetInt("Coin"));
    }

    [UnprivilegedFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_progress_file_in_a_writable_folder_is_shown_and_said_so_not_failed_silently()
    {
        Stores.Seed(_dir, ("Coin", 41));
        File.SetUnixFileMode(_dir.Db, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // Taken before any opening, so the comparison at the end can show that the file was not
        // changed by a single byte.
        var bytes = File.ReadAllBytes(_dir.Db);
        // Root writes any file: the check runs as nobody, owning the folder, so only the file's mode stands in the way.
        var owned = Environment.IsPrivilegedProcess;
        if (owned) Chown(_dir.Path, Machine.Nobody);
        try
        {
            string[] lines;
            if (owned)
            {
                // The user of a running test process stays as it is, so the opening happens in a
                // child process under the other uid. It reports in the same key=value lines that
                // the other branch builds itself, and the checks below serve both.
                using var child = Child.Start(["probe", _dir.Path], Machine.Nobody);
                lines = [.. child.RemainingLines(TimeSpan.FromSeconds(60))];
                Assert.True(child.ExitCode == 0, child.Stderr);
            }
            else
            {
                using var opening = Stores.Open(_dir);
                lines = [$"persistent={opening.Persistent}", $"notice={opening.Notice}", $"coin={opening.Store.GetInt("Coin", -1)}"];
            }
            Assert.Contains("persistent=False", lines);
            Assert.Contains("notice=" + ProgressStore.NoticeReadOnlyFile, lines);
            Assert.Contains("coin=41", lines);
            Assert.Equal(bytes, File.ReadAllBytes(_dir.Db));
        }
        finally
        {
            // Runs even when a check fails, so the folder does not stay with the other user.
            if (owned) Chown(_dir.Path, 0);
        }
    }

    /// <summary>
    /// Opens on a thread of its own: a pipe opened for reading waits for a writer for ever, and a start that hangs
    /// must fail the test rather than hang the run.
    /// </summary>
    private static StoreOpening OpenWithin(Func<StoreOpening> open)
    {
        StoreOpening? opening = null;
        Exception? error = null;
        var thread = new Thread(() =>
        {
            try
            {
                opening = open();
            }
            catch (Exception ex)
            {
                error = ex;
            }
        })
        { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(20)), "opening the store hung");
        // An exception on the other thread would otherwise end the process. It is caught there and
        // wrapped here, which keeps its own stack trace as the inner exception.
        if (error is not null) throw new InvalidOperationException("opening the store threw", error);
        return opening!;
    }

    /// <summary>Two sessions: the newest backup holds 2 coins, the older one 1; the progress file holds 2.</summary>
    private void SeedTwoSessions()
    {
        Stores.Seed(_dir, ("Coin", 1));
        // Disposed when the method returns, which commits the 2 and writes the newest backup. The
        // files are therefore closed before Make touches them.
        using var second = Stores.Open(_dir);
        second.Store.SetInt("Coin", 2);
    }

    private void Make(string name)
    {
        switch (name)
        {
            case "progress-folder":
                // The file inside makes the folder non-empty, so removing it with a plain,
                // non-recursive delete would fail.
                Replace(_dir.Db, () => File.WriteAllText(Path.Combine(Directory.CreateDirectory(_dir.Db).FullName, "inside"), "kept"));
                break;
            case "progress-pipe":
                Replace(_dir.Db, () => MakePipe(_dir.Db));
                break;
            case "progress-dangling-link":
                Replace(_dir.Db, () => File.CreateSymbolicLink(_dir.Db, _dir.File("gone")));
                break;
            case "progress-link-to-folder":
                Replace(_dir.Db, () => File.CreateSymbolicLink(_dir.Db, Directory.CreateDirectory(_dir.File("a-folder")).FullName));
                break;
            case "progress-folder-no-backup":
                // Both backups have to go. With either one left, the store could restore coins and
                // the expected fresh start with 0 would not happen.
                File.Delete(_dir.Backup);
                File.Delete(_dir.File("progress.db.bak.1"));
                Replace(_dir.Db, () => Directory.CreateDirectory(_dir.Db));
                break;
            case "wal-pipe":
                MakePipe(_dir.Db + "-wal");
                break;
            case "shm-folder":
                Directory.CreateDirectory(_dir.Db + "-shm");
                break;
            case "new-folder":
                Directory.CreateDirectory(Path.Combine(_dir.Db + ".new", "sub"));
                break;
            case "backup-tmp-folder":
                Directory.CreateDirectory(_dir.Backup + ".tmp");
                break;
            case "backup-pipe-and-progress-damaged":
                // The older backup holds 1 coin: put 2 there so the case reads like the others.
                File.Copy(_dir.Backup, _dir.File("progress.db.bak.1"), overwrite: true);
                // Must follow the copy above, which still needs the real backup. After this step
                // the progress file is garbage, the newest backup is a pipe, and only the older
                // backup can supply the 2 coins.
                Replace(_dir.Backup, () => MakePipe(_dir.Backup));
                DamagedFileTests.Damage(_dir.Db, "garbage");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(name), name, null);
        }
    }

    /// <summary>
    /// Frees the name first, since mkfifo and link creation fail on an existing entry.
    /// </summary>
    private static void Replace(string path, Action make)
    {
        File.Delete(path);
        make();
    }

    private static void MakePipe(string path)
    {
        var (code, output) = Machine.Run("mkfifo", path);
        // Stops at a failed setup, so a missing pipe is not mistaken for a store that coped with
        // one.
        Assert.True(code == 0, "mkfifo: " + output);
    }

    private static void Chown(string dir, int uid)
    {
        // Works through the whole folder, so the progress file and its companions change owner
        // with it. The uid also serves as the group id.
        var (code, output) = Machine.Run("chown", "-R", $"{uid}:{uid}", dir);
        Assert.True(code == 0, "chown: " + output);
    }
}
