using Microsoft.Data.Sqlite;
using Skyhop.Desktop.Storage;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Tests.Storage;

/// <summary>
/// The store's writing side driven one pass at a time on the test's thread (a store opened without its writer
/// thread): what a frame hands over at any moment of a pass is written by that pass or the next, never lost, and
/// acknowledged only once it is on disk.
/// </summary>
public sealed class WriterStepTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private long? Disk(string key) => (long?)Stores.Scalar(_dir.Db, $"SELECT value FROM progress WHERE key = '{key}'");

    private static ProgressStoreOptions Stepped(Action<DiskWrite> onDiskWrite) =>
        Stores.Options() with { WriterThread = false, BackupInterval = TimeSpan.MaxValue, OnDiskWrite = onDiskWrite };

    /// <summary>
    /// A frame ends while a pass is committing the frame before (here, from inside that commit): the pass acknowledges
    /// only what it took, and the next pass writes the later frame whole.
    /// </summary>
    [Fact]
    public void A_frame_handed_over_during_a_commit_is_written_by_the_next_pass_and_not_acknowledged_before()
    {
        SqliteSettingsStore? store = null;
        var handedDuring = -1L;
        var options = Stepped(write =>
        {
            if (write != DiskWrite.Commit || handedDuring >= 0) return;
            store!.SetInt("Coin", 2);
            store.SetInt("OpenedPlayer3", 1);
            handedDuring = store.EndFrame();
        });
        using var opening = Stores.OpenMade(_dir, options: options);
        store = opening.Saved!;

        store.SetInt("Coin", 1);
        var first = store.EndFrame();
        Assert.True(store.WriterStep());

        Assert.Equal(first + 1, handedDuring);
        Assert.Equal(first, store.Acknowledged);
        Assert.False(store.IsSaved);
        Assert.Equal(1L, Disk("Coin"));
        Assert.Null(Disk("OpenedPlayer3"));

        Assert.True(store.WriterStep());
        Assert.Equal(handedDuring, store.Acknowledged);
        Assert.True(store.IsSaved);
        Assert.Equal(2L, Disk("Coin"));
        Assert.Equal(1L, Disk("OpenedPlayer3"));
    }

    /// <summary>
    /// A pass whose commit fails keeps everything it took; frames after it change one of those keys and delete
    /// another; the next pass writes the merge in order, the file's seal holds, and a new start reads just that.
    /// </summary>
    [Fact]
    public void A_failed_pass_keeps_what_it_took_and_the_next_writes_it_merged_with_later_frames_in_order()
    {
        var failing = true;
        var options = Stepped(write =>
        {
            if (write == DiskWrite.Commit && failing) throw new SqliteException("a stand-in for a failing disk", ProgressFile.SqliteIoError);
        });
        using (var opening = Stores.OpenMade(_dir, options: options))
        {
            var store = opening.Saved!;
            store.SetInt("Kept", 1);
            store.SetInt("Changed", 1);
            store.SetInt("Deleted", 1);
            store.EndFrame();
            Assert.False(store.WriterStep());
            Assert.Equal(0, store.Acknowledged);
            Assert.NotNull(store.UnsavedNotice);
            Assert.Null(Disk("Kept"));

            store.SetInt("Changed", 2);
            store.DeleteKey("Deleted");
            var second = store.EndFrame();
            failing = false;
            Assert.True(store.WriterStep());

            Assert.Equal(second, store.Acknowledged);
            Assert.Null(store.UnsavedNotice);
            Assert.Equal(1L, Disk("Kept"));
            Assert.Equal(2L, Disk("Changed"));
            Assert.Null(Disk("Deleted"));
        }

        using var again = Stores.Open(_dir);
        Assert.Null(again.Notice);
        Assert.Equal(new Dictionary<string, int> { ["Changed"] = 2, ["Kept"] = 1 }, Stores.Contents(again.Store));
    }

    /// <summary>
    /// What waits is counted wherever it waits, a delete-all as one: in the frame, handed over, and held by a failed
    /// pass; nothing once a pass has written it.
    /// </summary>
    [Fact]
    public void Pending_changes_are_counted_in_the_frame_handed_over_and_after_a_failed_pass_until_written()
    {
        var failing = true;
        var options = Stepped(write =>
        {
            if (write == DiskWrite.Commit && failing) throw new SqliteException("a stand-in for a failing disk", ProgressFile.SqliteIoError);
        });
        using var opening = Stores.OpenMade(_dir, options: options);
        var store = opening.Saved!;

        store.DeleteAll();
        store.SetInt("Coin", 5);
        store.SetInt("BestRecord", 9);
        Assert.Equal(3, store.PendingChanges);
        store.EndFrame();
        Assert.Equal(3, store.PendingChanges);
        Assert.False(store.WriterStep());
        Assert.Equal(3, store.PendingChanges);
        store.SetInt("Coin", 6);
        Assert.Equal(3, store.PendingChanges);

        failing = false;
        store.EndFrame();
        Assert.True(store.WriterStep());
        Assert.Equal(0, store.PendingChanges);
    }

    /// <summary>
    /// Failures come in runs: the first of a run is told (a notice, a log line counting what is kept), the retries
    /// of the same run are not, and a failure after the progress was saved again starts a new run and is told again.
    /// </summary>
    [Fact]
    public void A_failure_after_the_progress_was_saved_again_is_told_again()
    {
        var failing = true;
        var log = new MemoryLog();
        var options = Stepped(write =>
        {
            if (write == DiskWrite.Commit && failing) throw new SqliteException("a stand-in for a failing disk", ProgressFile.SqliteIoError);
        });
        using var opening = Stores.OpenMade(_dir, log, options);
        var store = opening.Saved!;

        store.SetInt("Coin", 1);
        store.SetInt("Deleted", 1);
        store.EndFrame();
        Assert.False(store.WriterStep());
        Assert.StartsWith("Could not save progress", store.TakeNotice());
        Assert.False(store.WriterStep());
        Assert.Null(store.TakeNotice());

        failing = false;
        Assert.True(store.WriterStep());
        Assert.Equal("Progress saved again.", store.TakeNotice());

        failing = true;
        store.SetInt("Coin", 2);
        store.EndFrame();
        Assert.False(store.WriterStep());
        store.EndFrame();
        Assert.StartsWith("Could not save progress", store.TakeNotice());
        var told = log.Lines.Where(l => l.Contains("commit failed", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, told.Length);
        Assert.Contains("commit failed, 2 change(s) kept in memory", told[0], StringComparison.Ordinal);
        Assert.Contains("commit failed, 1 change(s) kept in memory", told[1], StringComparison.Ordinal);
    }
}
