using System.Diagnostics;
using System.Globalization;
using Skyhop.Desktop.Hosting;
using Skyhop.Desktop.Storage;
using Skyhop.Game;
using Skyhop.Game.Scenes;
using Skyhop.Platform.Services;

namespace Skyhop.Bench;

/// <summary>
/// How long the first frame waits for the progress store on a slow disk (every fsync of the process held for a
/// while, as in <see cref="SlowDisk"/>): the store opened on an empty data folder (a first start) and on one that
/// has a progress file, then a headless session's first frame stepped, then a change made and waited for until it
/// is acknowledged. Each case in a process of its own.
/// </summary>
/// <remarks><c>dotnet run -c Release --project bench/Skyhop.Bench -- --first-start [FSYNC_MS]</c></remarks>
internal static class FirstStart
{
    private const string ChildFlag = "--first-start-child";

    public static int Run(string[] args)
    {
        if (args is [ChildFlag, var childCase, var childDir]) return Child(childCase, childDir);
        var fsyncMs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        var shim = SlowDisk.BuildShim();
        Console.WriteLine($"first start: every fsync held {fsyncMs} ms");
        Console.WriteLine("| data folder | store open | first frame stepped | first change on disk |");
        Console.WriteLine("|---|---:|---:|---:|");
        foreach (var which in (string[])["empty (first start)", "with a progress file"])
        {
            var dir = Path.Combine(Path.GetTempPath(), "skyhop-firststart-" + Guid.NewGuid().ToString("N")[..8]);
            try
            {
                if (which.StartsWith("with", StringComparison.Ordinal))
                {
                    using var seed = ProgressStore.Open(dir, new MemoryLog());
                    seed.Store.SetInt("Coin", 1);
                }
                Console.WriteLine(RunChild(shim, fsyncMs, which, dir));
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        return 0;
    }

    private static string RunChild(string shim, int fsyncMs, string which, string dir) =>
        SlowDisk.RunSlowChild(shim, fsyncMs, ["--first-start", ChildFlag, which, dir], $"first start, {which}");

    private static int Child(string which, string dir)
    {
        var log = new MemoryLog();
        // Made before the clock starts: the content is the same either way and is built beside the store in the game.
        var content = GameContent.Create(log);
        var watch = Stopwatch.StartNew();
        using var opening = ProgressStore.Open(dir, log);
        var opened = watch.Elapsed;
        var session = new Session(new HostOptions { Seed = 3, Scene = SceneNames.Game, Headless = true, Mute = true }, log, opening.Store, content);
        session.Start();
        session.Host.Step(session.BeforeStep(1f / 60f));
        var firstFrame = watch.Elapsed;
        opening.Store.SetInt("Coin", opening.Store.GetInt("Coin") + 1);
        var handed = opening.Saved!.EndFrame();
        while (opening.Saved.Acknowledged < handed) Thread.Sleep(1);
        var onDisk = watch.Elapsed;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"| {which} | {opened.TotalMilliseconds:0} ms | {firstFrame.TotalMilliseconds:0} ms | {onDisk.TotalMilliseconds:0} ms |"));
        return 0;
    }
}
