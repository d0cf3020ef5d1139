/*
 * Drives ProgressStore against folders it cannot write and disks with no room, checking what it
 * reports and what a later open finds on disk. The permission tests go through
 * ProbeWithoutWriteAccess, which opens the store without write access and returns the outcome as
 * one Probe record. The full-disk tests mount a small tmpfs inside the test's own folder, use up
 * its space with a filler file, and in some cases delete the filler to give the space back. Stores
 * must be closed before the tmpfs is unmounted, and the tmpfs unmounted before the folder is
 * deleted, so mounts end inside the test while the folder goes in Dispose.
 */
using Skyhop.Desktop.Storage;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Tests.Storage;

/// <summary>Folders the game may not write, and a disk that fills up under it.</summary>
public sealed class UnwritableDiskTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no two tests share this folder.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [UnprivilegedFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_data_folder_that_cannot_be_created_gives_an_in_memory_store_and_says_so()
    {
        // Left uncreated on purpose: its parent is the guarded folder, so creating it is the step
        // that fails.
        var dataDir = Path.Combine(_dir.Path, "skyhop");
        var probe = ProbeWithoutWriteAccess(_dir.Path, dataDir);

        // Coin is -1 because no value was stored, and the last false is the result of a commit
        // made after a change.
        Assert.Equal(new Probe(false, ProgressStore.NoticeNotSaved, -1, false), probe);
        Assert.False(Directory.Exists(dataDir));
    }

    [UnprivilegedFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_folder_shows_the_saved_progress_but_writes_nothing_to_it()
    {
        // Seed closes its store before returning, so the names and bytes taken next describe a
        // store at rest.
        Stores.Seed(_dir, ("Coin", 41));
        // Names() is lazy, so without ToList the folder would be listed only at the assertion,
        // after the probe, and compared with itself.
        var names = _dir.Names().ToList();
        var bytes = File.ReadAllBytes(_dir.Db);

        var probe = ProbeWithoutWriteAccess(_dir.Path, _dir.Path);

        Assert.Equal(new Probe(false, ProgressStore.NoticeNotSaved, 41, false), probe);
        Assert.Equal(names, _dir.Names());
        // When the probe runs in-process only the folder loses its write bits and the database
        // file keeps its own mode, so this comparison is what shows the file was left alone.
        Assert.Equal(bytes, File.ReadAllBytes(_dir.Db));
    }

    [Fact]
    public void A_data_folder_path_that_is_a_file_gives_an_in_memory_store_and_loses_the_file_nothing()
    {
        var notAFolder = _dir.File("skyhop");
        File.WriteAllText(notAFolder, "someone's notes");
        var log = new MemoryLog();
        using var opening = ProgressStore.Open(notAFolder, log, Stores.Options());
        Assert.False(opening.Persistent);
        Assert.Equal(ProgressStore.NoticeNotSaved, opening.Notice);
        Assert.Contains(log.Lines, l => l.StartsWith("warning:", StringComparison.Ordinal) && l.Contains(notAFolder));
        Assert.Equal("someone's notes", File.ReadAllText(notAFolder));
    }

    [TmpfsFact]
    public void A_full_disk_keeps_the_values_in_memory_and_the_retry_saves_them_once_space_is_freed()
    {
        var mount = Path.Combine(_dir.Path, "small-disk");
        Directory.CreateDirectory(mount);
        var (code, output) = Machine.Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", mount);
        Assert.True(code == 0, output);
        try
        {
            var dataDir = Path.Combine(mount, "skyhop");
            var log = new MemoryLog();
            // Each key is 131 characters (11 of prefix and 120 of padding), so 400 of them carry
            // about 52 KB of key text into a single commit.
            var keys = Enumerable.Range(0, 400).Select(i => $"Mission{i:000}_" + new string('x', 120)).ToArray();
            using (var opening = ProgressStore.Open(dataDir, log, Stores.Options()))
            {
                Assert.True(opening.Persistent, opening.Notice);
                opening.Store.SetInt("Coin", 1);
                // Committing before the disk fills proves the store works here, and leaves Coin =
                // 1 out of the pending count checked later.
                Assert.True(opening.Commit());

                var filler = Path.Combine(mount, "filler");
                FillUp(filler);

                // More than the WAL already holds, so the commit needs new blocks.
                for (var i = 0; i < keys.Length; i++) opening.Store.SetInt(keys[i], i);
                opening.Store.SetInt("Coin", 2);
                Assert.False(opening.Commit());
                Assert.Equal("Could not save progress: the disk is full. Retrying.", opening.TakeNotice());
                Assert.False(opening.IsSaved);
                // 400 mission keys plus Coin make 401 changes, all still held after the failed
                // commit.
                Assert.Equal(keys.Length + 1, opening.Saved!.PendingChanges);
                Assert.Equal(2, opening.Store.GetInt("Coin"));
                Assert.Equal(399, opening.Store.GetInt(keys[399]));
                Assert.Contains(log.Lines, l => l.StartsWith("warning:", StringComparison.Ordinal) && l.Contains("commit failed"));

                Assert.False(opening.Commit()); // the next frame tries again, quietly
                // TakeNotice handed out the message after the first failure, and a repeated
                // failure must not raise it again.
                Assert.Null(opening.TakeNotice());

                File.Delete(filler);
                // Nothing is set between the failure and this commit, so what it writes can only
                // be the changes kept in memory.
                Assert.True(opening.Commit());
                Assert.True(opening.IsSaved);
                Assert.Equal("Progress saved again.", opening.TakeNotice());
            }

            using var reopened = ProgressStore.Open(dataDir, new MemoryLog(), Stores.Options());
            Assert.Null(reopened.Notice);
            Assert.Equal(2, reopened.Store.GetInt("Coin"));
            // The first key holds 0, so a default of -1 is needed to tell a stored zero from a
            // missing key.
            Assert.All(Enumerable.Range(0, keys.Length), i => Assert.Equal(i, reopened.Store.GetInt(keys[i], -1)));
        }
        finally
        {
            // A plain unmount fails while something still uses the mount; the lazy form detaches
            // it anyway, so that deleting the test folder does not run into a live mount point.
            if (Machine.Run("umount", mount).Code != 0) Machine.Run("umount", "-l", mount);
        }
    }

    [TmpfsFact]
    public void A_disk_full_at_start_shows_what_is_stored_says_it_cannot_save_and_loses_nothing_once_space_returns()
    {
        // Declared first and so disposed last, after the stores opened on it have closed their
        // files.
        using var disk = SmallDisk.Mount(_dir, "200k");
        var dataDir = Path.Combine(disk.Path, "skyhop");
        using (var seed = ProgressStore.Open(dataDir, new MemoryLog(), Stores.Options()))
        {
            seed.Store.SetInt("Coin", 1000);
        }
        // The lock file is written afresh at every start: with no block left for it, that write fails.
        File.Delete(Path.Combine(dataDir, "progress.lock"));
        var filler = Path.Combine(disk.Path, "filler");
        FillUp(filler);

        var log = new MemoryLog();
        using (var opening = ProgressStore.Open(dataDir, log, Stores.Options()))
        {
            Assert.Equal(1000, opening.Store.GetInt("Coin"));
            if (!opening.Persistent) Assert.Equal(ProgressStore.NoticeNotSaved, opening.Notice);
            opening.Store.SetInt("Coin", 1001);
            // The result is ignored because either outcome is acceptable on a full disk; the range
            // at the end allows 1000 (change not saved) or 1001 (change saved), but nothing older
            // or missing.
            opening.Commit();
        }

        File.Delete(filler);
        using var after = ProgressStore.Open(dataDir, new MemoryLog(), Stores.Options());
        Assert.True(after.Persistent, after.Notice);
        Assert.Null(after.Notice);
        Assert.InRange(after.Store.GetInt("Coin"), 1000, 1001);
    }

    [TmpfsFact]
    public void The_game_itself_starts_and_quits_cleanly_on_a_full_disk()
    {
        using var disk = SmallDisk.Mount(_dir, "200k");
        var dataDir = Path.Combine(disk.Path, "skyhop");
        using (var seed = ProgressStore.Open(dataDir, new MemoryLog(), Stores.Options()))
        {
            seed.Store.SetInt("Coin", 1000);
        }
        File.Delete(Path.Combine(dataDir, "progress.lock"));
        FillUp(Path.Combine(disk.Path, "filler"));

        // Written outside the small disk, which has no room left for it.
        var dump = _dir.File("state.json");
        var run = EndToEnd.GameProcess.Run("--headless", "--frames", "5", "--data-dir", dataDir, "--dump", dump);
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.DoesNotContain("Unhandled", run.Errors);
        Assert.Equal(1000, (int)EndToEnd.GameProcess.Dump(dump)["store"]!["Coin"]!);
    }

    /// <summary>
    /// Less free space than SQLite's default log limit (4 MB): the log must stay small enough to be reused, so a long
    /// session of commits all succeed.
    /// </summary>
    [TmpfsFact]
    public void On_a_nearly_full_disk_thousands_of_commits_all_succeed_and_the_log_stays_small()
    {
        using var disk = SmallDisk.Mount(_dir, "400k");
        var dataDir = Path.Combine(disk.Path, "skyhop");
        const int Frames = 3000;
        using (var opening = ProgressStore.Open(dataDir, new MemoryLog(), Stores.Options()))
        {
            Assert.True(opening.Persistent, opening.Notice);
            opening.Store.SetInt("Coin", 0);
            Assert.True(opening.Commit());
            // Leave about 160 KB free: room for a small log, nothing like the default's.
            var free = new DriveInfo(disk.Path).AvailableFreeSpace;
            // With 300 KB free this writes 140 KB. The store must leave at least 160 KB free, or
            // the array size goes negative and the allocation throws.
            using (var filler = new FileStream(Path.Combine(disk.Path, "filler"), FileMode.Create)) filler.Write(new byte[free - 160 * 1024]);

            for (var frame = 1; frame <= Frames; frame++)
            {
                opening.Store.SetInt("Coin", frame);
                // The remainder cycles through 40 names, so after the first 40 frames commits only
                // overwrite existing keys and the stored data stops growing.
                opening.Store.SetInt("Counter" + (frame % 40), frame);
                Assert.True(opening.Commit(), $"commit {frame} failed: {opening.TakeNotice()}");
            }
            // Measured while the store is open, since SQLite normally removes the log when the
            // last connection closes.
            Assert.InRange(new FileInfo(Path.Combine(dataDir, "progress.db-wal")).Length, 0, ProgressFile.WalSizeLimit + 64 * 1024);
        }
        using var reopened = ProgressStore.Open(dataDir, new MemoryLog(), Stores.Options());
        Assert.Equal(Frames, reopened.Store.GetInt("Coin"));
    }

    [TmpfsFact]
    public void Changes_a_full_disk_kept_in_memory_are_saved_at_quit_once_space_returns_and_a_standing_notice_shows_meanwhile()
    {
        using var disk = SmallDisk.Mount(_dir, "256k");
        var dataDir = Path.Combine(disk.Path, "skyhop");
        var filler = Path.Combine(disk.Path, "filler");
        var keys = Enumerable.Range(0, 400).Select(i => $"Mission{i:000}_" + new string('x', 120)).ToArray();
        var log = new MemoryLog();
        using (var opening = ProgressStore.Open(dataDir, log, Stores.Options()))
        {
            Assert.True(opening.Persistent, opening.Notice);
            Assert.Null(opening.UnsavedNotice);
            FillUp(filler);
            foreach (var key in keys) opening.Store.SetInt(key, 7);
            Assert.False(opening.Commit());
            Assert.True(opening.UnsavedNotice?.StartsWith("Progress not saved yet: the disk is full", StringComparison.Ordinal), string.Join("\n", log.Lines));
            Assert.False(opening.Commit());
            // Unlike the notice from TakeNotice, this one stays up after being read and after a
            // second failed commit.
            Assert.NotNull(opening.UnsavedNotice);
            File.Delete(filler);
            // No commit in between: quitting saves it.
        }
        using var reopened = ProgressStore.Open(dataDir, new MemoryLog(), Stores.Options());
        Assert.All(keys, key => Assert.Equal(7, reopened.Store.GetInt(key)));
    }

    /// <summary>A tmpfs of a given size mounted inside a test folder, unmounted when done.</summary>
    private sealed class SmallDisk : IDisposable
    {
        /// <summary>
        /// Private so that an instance exists only once Mount has succeeded, which means Dispose
        /// has a real mount to undo.
        /// </summary>
        private SmallDisk(string path) => Path = path;

        public string Path { get; }

        public static SmallDisk Mount(TempDir dir, string size)
        {
            // The name is fixed, so a test folder holds one small disk at a time.
            var mount = System.IO.Path.Combine(dir.Path, "small-disk");
            Directory.CreateDirectory(mount);
            var (code, output) = Machine.Run("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", mount);
            Assert.True(code == 0, output);
            return new SmallDisk(mount);
        }

        public void Dispose()
        {
            if (Machine.Run("umount", Path).Code != 0) Machine.Run("umount", "-l", Path);
        }
    }

    private static void FillUp(string path)
    {
        // A buffer size of 1 turns off FileStream's buffering, so the error surfaces in Write,
        // inside the try, and not when the stream is disposed.
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var chunk = new byte[4096];
        try
        {
            while (true) stream.Write(chunk);
        }
        catch (IOException)
        {
            // ENOSPC: the disk is full, which is the point.
        }
    }

    /// <summary>
    /// Coin is read before the probe changes it, and Saved is the result of the commit after that
    /// change. Record equality lets a test compare the whole outcome at once.
    /// </summary>
    private sealed record Probe(bool Persistent, string? Notice, int Coin, bool Saved);

    /// <summary>
    /// Opens <paramref name="dataDir"/> as someone who may not write in <paramref name="guarded"/>. Root may
    /// write anywhere, so then the torture child does it as nobody; otherwise the folder is made read-only.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static Probe ProbeWithoutWriteAccess(string guarded, string dataDir)
    {
        if (Environment.IsPrivilegedProcess)
        {
            using var child = Child.Start(["probe", dataDir], Machine.Nobody);
            // Returns only after the child has ended, which makes reading ExitCode on the next
            // line valid; a child still running after 60 seconds throws instead.
            var lines = child.RemainingLines(TimeSpan.FromSeconds(60));
            Assert.True(child.ExitCode == 0, $"exit {child.ExitCode}: {child.Stderr}");
            // Splitting into at most two parts keeps any further '=' in the value: "notice=a=b"
            // gives "notice" and "a=b".
            var values = lines.Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
            // The child prints text, so an empty notice is turned back into null to match what the
            // in-process branch returns.
            return new Probe(bool.Parse(values["persistent"]), values["notice"] is { Length: > 0 } n ? n : null,
                int.Parse(values["coin"]), bool.Parse(values["saved"]));
        }

        var mode = File.GetUnixFileMode(guarded);
        // Execute stays set so that files inside can still be reached; only creating, renaming and
        // deleting entries is denied.
        File.SetUnixFileMode(guarded, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        try
        {
            using var opening = ProgressStore.Open(dataDir, new MemoryLog(), Stores.Options());
            var coin = opening.Store.GetInt("Coin", -1);
            opening.Store.SetInt("Coin", coin + 1);
            // Arguments are evaluated left to right, so the notice is read before Commit runs. The
            // store is then disposed before the finally block restores the mode, so closing it
            // also happens without write access.
            return new Probe(opening.Persistent, opening.Notice, coin, opening.Commit());
        }
        finally
        {
            File.SetUnixFileMode(guarded, mode);
        }
    }
}
