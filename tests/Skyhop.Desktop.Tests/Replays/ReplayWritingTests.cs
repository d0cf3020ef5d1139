using Skyhop.Desktop.Replays;
using Skyhop.Desktop.Storage;
using Skyhop.Desktop.Tests.EndToEnd;
using Skyhop.Desktop.Tests.Storage;
using Skyhop.Platform.Services;
using Xunit.Abstractions;

namespace Skyhop.Desktop.Tests.Replays;

/// <summary>
/// Replays written side by side: writers racing for one name never share a part file and leave a whole replay; kept
/// runs of sessions that start in the same second never overwrite each other, and the last ten are kept.
/// </summary>
public sealed class ReplayWritingTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyhop-replaywrite-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static Replay Small(int seed) =>
        new(new ReplayStart((ulong)seed, "Game", null, false, new DateTime(2026, 4, 1, 9, 0, 0), []), [], 0, [], 0, endsWithQuit: true);

    [Fact]
    public void Writers_racing_for_one_replay_each_finish_and_leave_one_whole_replay_and_no_part_file()
    {
        var path = Path.Combine(_dir, KeptReplays.BestName);
        var failures = 0;
        using var go = new ManualResetEventSlim();
        var writers = Enumerable.Range(1, 4).Select(w => new Thread(() =>
        {
            go.Wait();
            for (var i = 0; i < 25; i++)
            {
                try
                {
                    ReplayFile.Save(path, Small(w));
                }
                catch (IOException)
                {
                    Interlocked.Increment(ref failures);
                }
            }
        })).ToArray();
        foreach (var writer in writers) writer.Start();
        go.Set();
        Assert.All(writers, writer => Assert.True(writer.Join(TimeSpan.FromMinutes(2))));

        Assert.Equal(0, failures);
        Assert.InRange((int)ReplayFile.Load(path).Start.Seed, 1, 4);
        Assert.Equal([KeptReplays.BestName], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    [InlineData("dangling-link")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void An_odd_entry_where_the_game_keeps_a_replay_is_moved_aside_and_the_replay_written(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var odd = new OddEntries();
        var path = Path.Combine(_dir, KeptReplays.BestName);
        odd.Make(path, kind);
        var log = new MemoryLog();

        ReplayFile.Save(path, Small(7), log);

        Assert.Equal(7UL, ReplayFile.Load(path).Start.Seed);
        if (kind == "folder") Assert.Contains(Directory.GetDirectories(_dir), d => Path.GetFileName(d).StartsWith(KeptReplays.BestName + ".unplayable-", StringComparison.Ordinal));
        Assert.DoesNotContain(Directory.GetFileSystemEntries(_dir), e => e.EndsWith(".part", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_where_a_named_replay_goes_is_refused_and_left_where_it_is()
    {
        var path = Path.Combine(_dir, "mine.skyreplay");
        Directory.CreateDirectory(path);
        Assert.ThrowsAny<IOException>(() => ReplayFile.Save(path, Small(1)));
        Assert.True(Directory.Exists(path));
        Assert.Equal(["mine.skyreplay"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    private static ulong SeedIn(string path) => ReplayFile.Load(path).Start.Seed;

    private string RunsFolder()
    {
        var folder = Path.Combine(_dir, KeptReplays.FolderName);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// Two copies of the game choose the same number for their runs (each chose before the other's file landed): the
    /// first to name its file keeps the number, the second is refused, leaves the first's file as it was, and keeps its
    /// own under the next number.
    /// </summary>
    [Fact]
    public void Two_copies_that_chose_one_number_both_keep_their_run_and_neither_replaces_the_other()
    {
        var folder = RunsFolder();
        LastRuns a = new(folder), b = new(folder);
        // Runs 1 and 2 kept already, and one of an older build.
        ReplayFile.Save(Path.Combine(folder, "run-20991231-235959-000.skyreplay"), Small(99));
        ReplayFile.Save(a.PathOf(2), Small(98));
        ReplayFile.Save(a.PathOf(1), Small(97));
        var asideA = a.WriteAside(Small(1));
        var asideB = b.WriteAside(Small(2));
        var number = a.NextNumber();
        Assert.Equal(3, number);
        Assert.Equal(number, b.NextNumber());

        Assert.True(a.TryName(asideA, number));
        Assert.False(b.TryName(asideB, number));
        Assert.Equal(1UL, SeedIn(a.PathOf(number)));
        Assert.True(File.Exists(asideB));

        Assert.Equal(number + 1, b.NextNumber());
        Assert.True(b.TryName(asideB, number + 1));
        Assert.Equal(2UL, SeedIn(b.PathOf(number + 1)));
        Assert.DoesNotContain(Directory.GetFileSystemEntries(folder), e => e.EndsWith(".part", StringComparison.Ordinal));
    }

    /// <summary>
    /// Another copy's run lands under our number at the last moment, after we chose it and just before our file is
    /// named: both runs are kept, ours under the next number.
    /// </summary>
    [Fact]
    public void A_run_landing_under_our_number_just_before_ours_is_named_is_kept_and_ours_takes_the_next()
    {
        var folder = RunsFolder();
        var other = new LastRuns(folder);
        var landed = false;
        var mine = new LastRuns(folder)
        {
            BeforeNaming = () =>
            {
                if (landed) return;
                landed = true;
                other.Keep(Small(2));
            },
        };

        mine.Keep(Small(1));

        Assert.True(landed);
        Assert.Equal(2UL, SeedIn(mine.PathOf(1)));
        Assert.Equal(1UL, SeedIn(mine.PathOf(2)));
        Assert.Equal(2, Directory.GetFileSystemEntries(folder).Length);
    }

    /// <summary>
    /// Pruning keeps the ten highest numbers; runs of older builds go first whatever their names, and a replay still
    /// being written beside them is not one of the runs.
    /// </summary>
    [Fact]
    public void Pruning_lets_go_of_older_builds_runs_then_the_lowest_numbers_and_never_of_a_replay_being_written()
    {
        var folder = RunsFolder();
        var runs = new LastRuns(folder);
        ReplayFile.Save(Path.Combine(folder, "run-20991231-235959-000.skyreplay"), Small(99));
        for (var n = 1; n <= 12; n++) ReplayFile.Save(runs.PathOf(n), Small(n));
        var aside = runs.WriteAside(Small(13));

        runs.Prune();

        var left = Directory.GetFiles(folder, "run-*.skyreplay").Select(f => LastRuns.Number(Path.GetFileName(f))).Order();
        Assert.Equal(Enumerable.Range(3, 10).Select(n => (long)n), left);
        Assert.True(File.Exists(aside));
    }

    /// <summary>
    /// Fifteen quick sessions of the real game, three at a time on one data folder, each playing a run to its end: every
    /// run is kept under a name of its own, the last ten stay, and their names sort as they were played.
    /// </summary>
    [Fact]
    public void Fifteen_quick_sessions_in_one_folder_leave_exactly_the_last_ten_runs()
    {
        var data = Path.Combine(_dir, "data");
        var folder = Path.Combine(data, KeptReplays.FolderName);
        // Runs of older builds are the oldest of all, whatever their names say.
        Directory.CreateDirectory(folder);
        foreach (var old in (string[])["run-20991231-235959-000.skyreplay", "run-20991231-235959-001.skyreplay"])
            ReplayFile.Save(Path.Combine(folder, old), Small(99));

        var script = GameProcess.Script(_dir, "wait 1.6", "click Left", "wait 13");
        var exits = new int[15];
        Parallel.For(0, 15, new ParallelOptions { MaxDegreeOfParallelism = 3 }, i =>
        {
            var run = GameProcess.Run("--headless", "--scene", "Game", "--seed", "3", "--data-dir", data, "--script", script);
            exits[i] = run.ExitCode;
        });

        Assert.All(exits, e => Assert.Equal(0, e));
        var kept = Directory.GetFiles(folder, "run-*").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        foreach (var name in kept) output.WriteLine(name);
        Assert.True(kept.Length == KeptReplays.LastKept, string.Join(", ", kept));
        // Numbered 1 to 15 as they were kept (the old ones count as 0); the last ten are 6 to 15.
        Assert.True(Enumerable.Range(6, 10).Select(n => (long)n).SequenceEqual(kept.Select(n => LastRuns.Number(n!))), string.Join(", ", kept));
        Assert.All(kept, name => Assert.NotEmpty(ReplayFile.Load(Path.Combine(folder, name!)).Runs));
        Assert.DoesNotContain(Directory.GetFileSystemEntries(folder), e => e.EndsWith(".part", StringComparison.Ordinal));
    }
}
