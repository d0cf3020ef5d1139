using Skyhop.Desktop.Storage;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Tests.Storage;

/// <summary>The store's writer thread: frames hand their changes over and go on, whatever the disk is doing.</summary>
public sealed class BackgroundWriterTests : IDisposable
{
    // Only a guard against a deadlock hanging the run; nothing here is timed.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The disk stalls (a commit or a backup that does not come back until the test says so); a hundred frames
    /// of changes still end while it is stalled, read their own writes, and are then written in one transaction.
    /// </summary>
    [Theory]
    [InlineData(DiskWrite.Commit)]
    [InlineData(DiskWrite.Backup)]
    public void Frames_end_while_the_disk_is_stalled_and_what_they_changed_is_merged_into_one_commit(DiskWrite stalled)
    {
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var commits = 0;
        var stalls = 0;
        var options = Stores.Options() with
        {
            // A backup after every commit when the backup is what stalls; none during play otherwise.
            BackupInterval = stalled == DiskWrite.Backup ? TimeSpan.Zero : TimeSpan.MaxValue,
            OnDiskWrite = write =>
            {
                if (write == DiskWrite.Commit) Interlocked.Increment(ref commits);
                if (write != stalled || Interlocked.Increment(ref stalls) != 1) return;
                entered.Set();
                release.Wait(Patience);
            },
        };
        var log = new MemoryLog();
        var opening = Stores.Open(_dir, log, options);
        var saved = opening.Saved!;
        try
        {
            opening.Store.SetInt("Coin", 1);
            var first = saved.EndFrame();
            Assert.True(entered.Wait(Patience), "the writer never reached the disk");

            // Frames 2..100 run to their end with the writer stuck: none of them waits on it.
            var last = 0L;
            Exception? failed = null;
            var frames = new Thread(() =>
            {
                try
                {
                    for (var frame = 2; frame <= 100; frame++)
                    {
                        opening.Store.SetInt("Coin", frame);
                        opening.Store.SetInt("Frame", frame);
                        last = saved.EndFrame();
                        Assert.Equal(frame, opening.Store.GetInt("Coin"));
                    }
                }
                catch (Exception ex)
                {
                    failed = ex;
                }
            });
            frames.Start();
            Assert.True(frames.Join(Patience), "a frame waited on the stalled disk");
            Assert.Null(failed);
            Assert.False(release.IsSet);
            Assert.Equal(stalled == DiskWrite.Commit ? 0 : first, saved.Acknowledged);
            Assert.False(saved.IsSaved);

            release.Set();
            Assert.True(SpinWait.SpinUntil(() => saved.Acknowledged == last, Patience), "the writer never caught up");
            Assert.True(saved.IsSaved);
            // The first frame's transaction, then frames 2..100 merged into one.
            Assert.Equal(2, Volatile.Read(ref commits));
            Assert.Equal(100L, Stores.Scalar(_dir.Db, "SELECT value FROM progress WHERE key = 'Frame'"));
        }
        finally
        {
            release.Set();
            opening.Dispose();
        }

        Assert.DoesNotContain(log.Lines, l => l.StartsWith("warning:", StringComparison.Ordinal));
        var dbg = new MemoryLog();
        using var reopened = Stores.Open(_dir, dbg);
        Assert.True(reopened.Notice is null, string.Join("\n", dbg.Lines));
        Assert.Equal(100, reopened.Store.GetInt("Coin"));
        Assert.Equal(100, reopened.Store.GetInt("Frame"));
    }

    [Fact]
    public void A_first_start_opens_without_waiting_for_its_new_file_and_keeps_what_is_played_meanwhile()
    {
        using var gate = new ManualResetEventSlim();
        // The new file's syncs held until the test lets them go: the open and the frames must not wait for them.
        var options = Stores.Options() with { OnDiskWrite = write => { if (write == DiskWrite.Create) gate.Wait(); } };
        StoreOpening? opening = null;
        var open = new Thread(() => opening = Stores.Open(_dir, null, options));
        open.Start();
        Assert.True(open.Join(Patience), "the open waited for the new file");
        try
        {
            Assert.True(opening!.Persistent, opening.Notice);
            Assert.Null(opening.Notice);
            opening.Store.SetInt("Coin", 4);
            var first = opening.Saved!.EndFrame();
            opening.Store.SetInt("BestRecord", 2);
            var second = opening.Saved.EndFrame();
            Assert.False(File.Exists(_dir.Db), "the file is made on the writer, after the gate");
            Assert.True(opening.Saved.Acknowledged < first, "nothing is acknowledged before it is on disk");

            gate.Set();
            Assert.True(SpinWait.SpinUntil(() => opening.Saved.Acknowledged >= second, Patience));
            Assert.Equal(4L, Stores.Scalar(_dir.Db, "SELECT value FROM progress WHERE key = 'Coin'"));
        }
        finally
        {
            gate.Set();
            opening?.Dispose();
        }

        using var reopened = Stores.Open(_dir);
        Assert.Null(reopened.Notice);
        Assert.Equal(new Dictionary<string, int> { ["Coin"] = 4, ["BestRecord"] = 2 }, Stores.Contents(reopened.Store));
    }

    [Fact]
    public void A_clean_quit_drains_the_writer_on_a_slow_disk_what_it_was_handed_and_what_it_was_not()
    {
        var options = Stores.Options() with { OnDiskWrite = _ => Thread.Sleep(20) };
        var log = new MemoryLog();
        var expected = new Dictionary<string, int>();
        using (var opening = Stores.Open(_dir, log, options))
        {
            for (var frame = 1; frame <= 50; frame++)
            {
                opening.Store.SetInt("Coin", expected["Coin"] = frame);
                opening.Store.SetInt("Key" + (frame % 7), expected["Key" + (frame % 7)] = frame);
                opening.EndFrame();
            }
            // And a last frame that never reached its end.
            opening.Store.DeleteKey("Key0");
            expected.Remove("Key0");
            opening.Store.SetInt("BestRecord", expected["BestRecord"] = 9);
        }

        Assert.DoesNotContain(log.Lines, l => l.StartsWith("warning:", StringComparison.Ordinal));
        var dbg = new MemoryLog();
        using var reopened = Stores.Open(_dir, dbg);
        Assert.True(reopened.Notice is null, string.Join("\n", dbg.Lines));
        Assert.Equal(expected, Stores.Contents(reopened.Store));
        // The quit's backup holds the same.
        Assert.Equal(50L, Stores.Scalar(_dir.Backup, "SELECT value FROM progress WHERE key = 'Coin'"));
    }

    [Fact]
    public void A_delete_all_handed_over_behind_pending_changes_reaches_the_disk_in_order()
    {
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var stalls = 0;
        var options = Stores.Options() with
        {
            OnDiskWrite = _ =>
            {
                if (Interlocked.Increment(ref stalls) != 1) return;
                entered.Set();
                release.Wait(Patience);
            },
        };
        Stores.Seed(_dir, ("Coin", 5), ("Gift", 1));
        var opening = Stores.Open(_dir, options: options);
        try
        {
            opening.Store.SetInt("Coin", 6);
            opening.EndFrame();
            Assert.True(entered.Wait(Patience));
            // While the first commit is stalled: a wipe, then a new value, in two frames merged behind it.
            opening.Store.DeleteAll();
            opening.EndFrame();
            opening.Store.SetInt("BestRecord", 3);
            opening.EndFrame();
            release.Set();
        }
        finally
        {
            release.Set();
            opening.Dispose();
        }

        using var reopened = Stores.Open(_dir);
        Assert.Null(reopened.Notice);
        Assert.Equal(new Dictionary<string, int> { ["BestRecord"] = 3 }, Stores.Contents(reopened.Store));
    }

    [Fact]
    public void A_busy_file_fails_on_the_writer_and_the_frames_retry_until_it_is_saved()
    {
        var log = new MemoryLog();
        var options = Stores.Options() with { BusyTimeout = TimeSpan.FromMilliseconds(20) };
        using var opening = Stores.OpenMade(_dir, log, options);
        var saved = opening.Saved!;
        using (var intruder = Stores.Raw(_dir.Db))
        {
            using var begin = intruder.CreateCommand();
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();

            opening.Store.SetInt("Coin", 2);
            opening.EndFrame();
            string? notice = null;
            Assert.True(SpinWait.SpinUntil(() => (notice = opening.TakeNotice()) is not null, Patience));
            Assert.Equal("Could not save progress: the file is busy. Retrying.", notice);
            Assert.Equal("Progress not saved yet: the file is busy. Retrying.", opening.UnsavedNotice);
            Assert.Equal(2, opening.Store.GetInt("Coin"));
            Assert.Equal(1, saved.PendingChanges);
        }

        // Nothing new changes: the frames alone ask for the retry.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            opening.EndFrame();
            return saved.IsSaved;
        }, Patience));
        Assert.Null(opening.UnsavedNotice);
        Assert.True(SpinWait.SpinUntil(() => opening.TakeNotice() is "Progress saved again.", Patience));
        opening.EndFrame();
        // The writer's lines reach the log on the game's side, once per run of failures.
        Assert.Single(log.Lines, l => l.Contains("commit failed"));
        Assert.Contains(log.Lines, l => l.StartsWith("progress: saved again after", StringComparison.Ordinal));
        Assert.Equal(2L, Stores.Scalar(_dir.Db, "SELECT value FROM progress WHERE key = 'Coin'"));
    }
}
