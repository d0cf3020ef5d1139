using System.Globalization;
using Skyhop.Desktop.Storage;
using Skyhop.Platform.Services;
using Xunit.Abstractions;

namespace Skyhop.Desktop.Tests.Storage;

/// <summary>Two processes on one folder, and a process killed while it writes.</summary>
public sealed class CrashAndLockTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private static readonly string[] TornKeys = ["Counter", "Coin", "BestRecord", "OpenedPlayer1", "MissionJump", "Gift"];
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_second_copy_shows_the_progress_in_memory_until_the_first_one_dies_even_by_sigkill()
    {
        int childId;
        using (var first = Child.Start(["hold", _dir.Path]))
        {
            childId = first.Id;
            Assert.Equal("ready persistent=True", first.NextLine(Patience));

            var log = new MemoryLog();
            using (var second = ProgressStore.Open(_dir.Path, log, Stores.Options()))
            {
                Assert.False(second.Persistent);
                Assert.Equal(ProgressStore.NoticeSecondCopy, second.Notice);
                Assert.Contains(log.Lines, l => l.StartsWith("warning:", StringComparison.Ordinal) && l.Contains("another copy"));
                // It shows what the first copy has committed (read through its log), and saves nothing.
                Assert.Equal(first.Id, second.Store.GetInt("HeldBy"));
                second.Store.SetInt("Coin", 999);
                Assert.False(second.Commit());
                Assert.False(second.IsSaved);
            }

            first.Kill();
        }

        // The kernel dropped the lock with the process: no stale lock file to clean by hand.
        using var after = Stores.Open(_dir);
        Assert.True(after.Persistent);
        Assert.Null(after.Notice);
        Assert.Equal(childId, after.Store.GetInt("HeldBy"));
        Assert.False(after.Store.HasKey("Coin"), "the second copy's write must never reach the file");
    }

    [Fact]
    public void Deleting_the_lock_file_under_a_running_copy_still_keeps_a_second_copy_from_writing()
    {
        using (var first = Child.Start(["hold", _dir.Path]))
        {
            Assert.Equal("ready persistent=True", first.NextLine(Patience));
            File.Delete(_dir.File("progress.lock"));

            var log = new MemoryLog();
            using (var second = ProgressStore.Open(_dir.Path, log, Stores.Options()))
            {
                Assert.False(second.Persistent);
                Assert.Equal(ProgressStore.NoticeSecondCopy, second.Notice);
                Assert.Contains(log.Lines, l => l.Contains("held by another copy"));
                Assert.Equal(first.Id, second.Store.GetInt("HeldBy"));
                second.Store.SetInt("Coin", 999);
                Assert.False(second.Commit());
            }
            // The first copy's file was left as it was: nothing moved aside, nothing restored.
            Assert.DoesNotContain(_dir.Names(), n => n.Contains("corrupt") || n.Contains("odd") || n.Contains("stray"));
            first.Kill();
        }

        using var after = Stores.Open(_dir);
        Assert.True(after.Persistent);
        Assert.False(after.Store.HasKey("Coin"), "the second copy's write must never reach the file");
    }

    [Fact]
    public void A_second_store_in_the_same_process_is_refused_too_and_dispose_frees_the_folder()
    {
        var first = Stores.Open(_dir);
        using (var second = Stores.Open(_dir))
        {
            Assert.False(second.Persistent);
            Assert.Equal(ProgressStore.NoticeSecondCopy, second.Notice);
        }
        first.Dispose();
        using var third = Stores.Open(_dir);
        Assert.True(third.Persistent);
    }

    /// <summary>
    /// The child writes 1, 2, 3... to six keys per frame and prints each value once it is acknowledged: Commit
    /// returned (commit-loop), or the store's writer committed it (frame-loop, which also prints each value it hands
    /// over). Killed at random moments (in start-up, open, commits and backups), the file must always open clean,
    /// with the six keys agreeing, on the last acknowledged value or one handed over since. With a first start each
    /// round (an empty folder), the kills land while the writer makes the new file too.
    /// </summary>
    [Theory]
    [InlineData("commit-loop", false)]
    [InlineData("frame-loop", false)]
    [InlineData("frame-loop", true)]
    public void Killing_the_writer_at_random_moments_never_loses_an_acknowledged_commit_or_tears_one(string mode, bool firstStartEachRound)
    {
        var seed = Environment.TickCount;
        output.WriteLine("seed " + seed.ToString(CultureInfo.InvariantCulture));
        var random = new Random(seed);
        var durable = 0;
        var killsAfterReady = 0;
        var everDurable = 0;

        for (var round = 0; round < 60; round++)
        {
            if (firstStartEachRound)
            {
                foreach (var name in Directory.GetFileSystemEntries(_dir.Path)) File.Delete(name);
                durable = 0;
            }
            var acknowledged = durable;
            var handed = durable;
            using (var child = Child.Start([mode, _dir.Path, "15"]))
            {
                if (random.Next(4) == 0)
                {
                    // Some deaths land while the store is still opening (and perhaps restoring).
                    Thread.Sleep(random.Next(30, 200));
                }
                else
                {
                    var ready = child.NextLine(Patience);
                    Assert.True(ready is not null && ready.StartsWith("ready ", StringComparison.Ordinal), $"round {round}: {ready} {child.Stderr}");
                    // A first start's file takes its syncs on the writer: half the deaths wait for a first acknowledgement.
                    Thread.Sleep(firstStartEachRound && random.Next(2) == 0 ? random.Next(40, 400) : random.Next(0, 40));
                    killsAfterReady++;
                }
                child.Kill();
                foreach (var line in child.RemainingLines(Patience))
                {
                    Assert.False(line.StartsWith("not-persistent", StringComparison.Ordinal) || line.StartsWith("commit-failed", StringComparison.Ordinal),
                        $"round {round}: {line}");
                    if (int.TryParse(line, CultureInfo.InvariantCulture, out var value)) acknowledged = Math.Max(acknowledged, value);
                    else if (line.StartsWith("h ", StringComparison.Ordinal)) handed = Math.Max(handed, int.Parse(line[2..], CultureInfo.InvariantCulture));
                }
            }

            var log = new MemoryLog();
            using (var opening = ProgressStore.Open(_dir.Path, log, Stores.Options()))
            {
                Assert.True(opening.Persistent, $"round {round}: {opening.Notice}");
                Assert.Null(opening.Notice);
                Assert.DoesNotContain(log.Lines, l => l.StartsWith("warning:", StringComparison.Ordinal));
                var counter = opening.Store.GetInt("Counter");
                Assert.All(TornKeys, key => Assert.Equal(counter, opening.Store.GetInt(key)));
                // Commit-loop has one value in flight past the last printed; frame-loop, what it handed over since.
                Assert.InRange(counter, acknowledged, Math.Max(acknowledged + 1, handed));
                durable = counter;
                everDurable = Math.Max(everDurable, counter);
            }
            Assert.Equal("ok", Stores.Scalar(_dir.Db, "PRAGMA integrity_check"));
        }

        output.WriteLine($"60 kills ({killsAfterReady} while committing), last durable value {durable}");
        Assert.True(everDurable > 0, "the child never got to commit: the loop tested nothing");
        if (firstStartEachRound) return;
        Assert.Equal("ok", Stores.Scalar(_dir.Backup, "PRAGMA integrity_check"));
        Assert.Equal(0x536B4870L, Stores.Scalar(_dir.Backup, "PRAGMA application_id"));
        var backedUp = (long)Stores.Scalar(_dir.Backup, "SELECT value FROM progress WHERE key = 'Counter'")!;
        Assert.Equal(TornKeys.Length, (long)Stores.Scalar(_dir.Backup, $"SELECT count(*) FROM progress WHERE value = {backedUp}")!);
        Assert.InRange(backedUp, 0, durable);
    }
}
