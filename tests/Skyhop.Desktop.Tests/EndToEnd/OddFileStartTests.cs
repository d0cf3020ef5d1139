using System.Collections.Concurrent;
using Skyhop.Desktop.Storage;
using Skyhop.Desktop.Tests.Storage;
using Xunit.Abstractions;

namespace Skyhop.Desktop.Tests.EndToEnd;

/// <summary>
/// A named pipe, a socket, a folder or a dangling link in place of each file the game keeps in its data folder: every
/// start ends (the game never waits on a pipe), plays its run to the end, and the odd entry is moved aside or replaced,
/// never written through.
/// </summary>
public sealed class OddFileStartTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyhop-odd-").FullName;
    private readonly OddEntries _odd = new();

    public void Dispose()
    {
        _odd.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    // Each file the game opens in its data folder during a session that plays one run to its end.
    private static readonly string[] DataFiles =
    [
        "progress.db", "progress.db.bak", "progress.db.bak.1", "progress.lock", "progress.db-wal",
        "settings.json", "analytics.jsonl", "replays/best.skyreplay",
    ];

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Every_start_with_an_odd_entry_in_place_of_a_data_file_ends_and_plays()
    {
        if (!OperatingSystem.IsLinux()) return;
        var cases = DataFiles.SelectMany(file => OddEntries.Kinds.Select(kind => (File: file, Kind: kind))).ToArray();
        var failures = new ConcurrentBag<string>();
        var table = new ConcurrentBag<string>();
        // A few at a time: the machine is shared; every start has the process runner's own cap.
        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = 2 }, c =>
        {
            var name = c.File.Replace('/', '-') + "-" + c.Kind;
            var data = Path.Combine(_dir, name);
            var path = Path.Combine(data, c.File);
            var target = _odd.Make(path, c.Kind);
            var dump = Path.Combine(_dir, name + ".json");
            var watch = System.Diagnostics.Stopwatch.StartNew();
            try
            {
                var run = GameProcess.Run("--headless", "--scene", "Game", "--seed", "3", "--data-dir", data, "--script",
                    GameProcess.Script(_dir, "wait 1.6", "click Left", "wait 13", "dump " + dump));
                table.Add($"{c.File,-24} {c.Kind,-14} exit {run.ExitCode} in {watch.Elapsed.TotalSeconds:0.0} s");
                if (run.ExitCode != 0)
                {
                    failures.Add($"{c.File} as {c.Kind}: exit {run.ExitCode}: {run.Errors}");
                    return;
                }
                var end = GameProcess.Dump(dump);
                if (!(bool)end["run"]!["isPause"]! || (int)end["globalData"]!["BestRecord"]! < 1)
                    failures.Add($"{c.File} as {c.Kind}: the run was not played to its end");
                var now = FileKinds.Of(path, followLinks: false);
                if (c.Kind != "dangling-link" && now is not (EntryKind.None or EntryKind.File))
                    failures.Add($"{c.File} as {c.Kind}: still {FileKinds.Name(now)} after the session");
                if (target is not null && File.Exists(target))
                    failures.Add($"{c.File} as {c.Kind}: written through the link");
            }
            catch (TimeoutException e)
            {
                failures.Add($"{c.File} as {c.Kind}: {e.Message}");
            }
        });

        foreach (var line in table.Order(StringComparer.Ordinal)) output.WriteLine(line);
        Assert.Empty(failures);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_script_or_a_font_that_is_not_a_plain_file_is_refused_at_once_and_left_where_it_is()
    {
        if (!OperatingSystem.IsLinux()) return;
        foreach (var option in (string[])["--script", "--font"])
        {
            foreach (var kind in OddEntries.Kinds)
            {
                var path = Path.Combine(_dir, option.TrimStart('-') + "-" + kind);
                _odd.Make(path, kind);
                string[] args = option == "--font"
                    ? ["--headless", "--frames", "2", "--font", path]
                    : ["--headless", "--frames", "2", "--script", path];
                var run = GameProcess.Run(args);
                Assert.True(run.ExitCode == 2, $"{option} {kind}: exit {run.ExitCode}: {run.Errors}");
                Assert.True(run.Errors.Contains(kind == "dangling-link" ? "no such file" : "it is ", StringComparison.Ordinal), $"{option} {kind}: {run.Errors}");
                // The player's own file is never moved.
                Assert.NotEqual(EntryKind.None, FileKinds.Of(path, followLinks: false));
            }
        }
    }
}
