using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Skyhop.Desktop.Hosting;
using Skyhop.Desktop.Storage;
using Skyhop.Desktop.Window;
using Skyhop.Game;
using Skyhop.Game.Flow;
using Skyhop.Game.Scenes;
using Skyhop.Game.State;
using Skyhop.Platform.Services;

namespace Skyhop.Bench;

/// <summary>
/// The game in its window on a slow disk: every fsync and fdatasync of the process held for a while (a small
/// preloaded library, built here with the C compiler), playing a seeded script through a run, the results and
/// the cloud window's taps. Each way of ending a frame plays in a process of its own (one window a process):
/// the store committed on the frame's thread, as the frame loop used to, and handed to the store's writer, as
/// it does now. Prints, for each, the frames over 33 ms in the cloud window and in the whole session.
/// </summary>
/// <remarks>
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Skyhop.Bench -- --slow-disk [FSYNC_MS]</c>
/// </remarks>
internal static class SlowDisk
{
    private const string ChildFlag = "--slow-disk-child";
    private const double LongFrameMs = 33.0;

    // Enough to hold the commits of the cloud's taps and a run's pickups.
    private static readonly string[] CloudScript =
    [
        "wait 1.6",
        "click Left",
        "wait 13",
        "click OpenFreePinata",
        "wait 3",
        "click ClickToCloud", "wait 0.4", "click ClickToCloud", "wait 0.4", "click ClickToCloud", "wait 0.4",
        "click ClickToCloud", "wait 0.4", "click ClickToCloud",
        "wait 6",
        "click ClickToCloud",
        "wait 1",
        "click CloseCloud",
        "wait 1",
    ];

    private const string Shim = """
        #define _GNU_SOURCE
        #include <dlfcn.h>
        #include <stdlib.h>
        #include <time.h>
        static void hold(void) {
            static long ms = -1;
            if (ms < 0) { const char *e = getenv("SKYHOP_SLOW_FSYNC_MS"); ms = e ? atol(e) : 20; }
            struct timespec t = { ms / 1000, (ms % 1000) * 1000000L };
            nanosleep(&t, 0);
        }
        int fsync(int fd) { static int (*real)(int); if (!real) real = dlsym(RTLD_NEXT, "fsync"); hold(); return real(fd); }
        int fdatasync(int fd) { static int (*real)(int); if (!real) real = dlsym(RTLD_NEXT, "fdatasync"); hold(); return real(fd); }
        """;

    public static int Run(string[] args)
    {
        if (args is [ChildFlag, var childMode, var childDir]) return Child(childMode, childDir);
        var fsyncMs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20;
        var shim = BuildShim();
        Console.WriteLine($"slow disk: every fsync held {fsyncMs} ms; frames over {LongFrameMs} ms (60 fps cap, 540x960)");
        Console.WriteLine("| frame's store work | cloud window frames | over 33 ms | longest | session frames | over 33 ms | longest | transactions |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var mode in (string[])["frame-thread", "writer"])
        {
            var dir = Path.Combine(Path.GetTempPath(), "skyhop-slowdisk-" + Guid.NewGuid().ToString("N")[..8]);
            try
            {
                var line = RunChild(shim, fsyncMs, mode, dir);
                Console.WriteLine(line);
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        return 0;
    }

    internal static string BuildShim()
    {
        var folder = Path.Combine(Path.GetTempPath(), "skyhop-slowsync");
        Directory.CreateDirectory(folder);
        var source = Path.Combine(folder, "slowsync.c");
        var library = Path.Combine(folder, "slowsync.so");
        File.WriteAllText(source, Shim);
        using var cc = Process.Start(new ProcessStartInfo("cc", ["-shared", "-fPIC", "-O2", "-o", library, source, "-ldl"]) { RedirectStandardError = true })!;
        var errors = cc.StandardError.ReadToEnd();
        cc.WaitForExit();
        if (cc.ExitCode != 0) throw new InvalidOperationException("cannot build the slow-fsync library: " + errors);
        return library;
    }

    private static string RunChild(string shim, int fsyncMs, string mode, string dir) =>
        RunSlowChild(shim, fsyncMs, ["--slow-disk", ChildFlag, mode, dir], $"slow disk, {mode}");

    /// <summary>
    /// Runs this bench again as a child with every fsync held <paramref name="fsyncMs"/> by the shim, and returns the
    /// table row (the line starting with '|') it prints.
    /// </summary>
    internal static string RunSlowChild(string shim, int fsyncMs, string[] args, string what)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["LD_PRELOAD"] = shim;
        start.Environment["SKYHOP_SLOW_FSYNC_MS"] = fsyncMs.ToString(CultureInfo.InvariantCulture);
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3))) p.Kill(entireProcessTree: true);
        var result = output.Split('\n').FirstOrDefault(l => l.StartsWith('|'));
        if (p.ExitCode != 0 || result is null) throw new InvalidOperationException($"{what}: exited {p.ExitCode}:\n{err.Result}");
        return result;
    }

    private static int Child(string mode, string dir)
    {
        var log = new MemoryLog();
        var transactions = 0;
        var options = new HostOptions { DataDir = dir, Seed = 3, Scene = SceneNames.Game, Mute = true, Script = "cloud.txt" };
        var storeOptions = new ProgressStoreOptions
        {
            OnDiskWrite = write =>
            {
                if (write == DiskWrite.Commit) Interlocked.Increment(ref transactions);
            },
        };
        using (var seed = ProgressStore.Open(dir, log, storeOptions))
        {
            seed.Store.SetInt(StoredKeys.IsFirstOpen, 1);
            seed.Store.SetInt(StoredKeys.IsRealFirstCloud, 1);
            seed.Store.SetInt(StoredKeys.PinataTickets, 1);
        }
        transactions = 0;

        var content = GameContent.Create(log);
        using var opening = ProgressStore.Open(dir, log, storeOptions);
        var notices = new NoticeBoard();
        using var window = WindowOutput.Open(options, log, notices, () => content.Art);
        var session = new Session(options, log, opening.Store, content);
        var services = new FrameServices(opening, null, notices, log);
        Action storeWork = mode == "writer" ? services.EndFrame : () =>
        {
            // The frame loop before the writer: the frame's changes committed, and synced, on the frame's thread.
            opening.Commit();
            notices.Standing = opening.UnsavedNotice;
        };

        var cloudFrames = 0;
        var cloudLong = 0;
        var cloudLongest = 0.0;
        var frames = 0;
        var longFrames = 0;
        var longest = 0.0;
        var last = 0L;
        void EndOfFrame()
        {
            storeWork();
            var now = Stopwatch.GetTimestamp();
            // From the end of one frame's step to the next: input, picture, the cap's wait, step and store work.
            var ms = last == 0 ? 0 : Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
            if (frames++ < RunProbe.WarmFrames) return;
            if (ms > LongFrameMs) longFrames++;
            longest = Math.Max(longest, ms);
            if (session.Host.Runtime.FindObjectOfType<CloudManager>() is null) return;
            cloudFrames++;
            if (ms > LongFrameMs) cloudLong++;
            cloudLongest = Math.Max(cloudLongest, ms);
        }

        new FrameLoop(session, Script.Parse("cloud.txt", CloudScript), window, EndOfFrame).Run();
        var inv = CultureInfo.InvariantCulture;
        var name = mode == "writer" ? "handed to the writer (now)" : "committed on the frame's thread (before)";
        Console.WriteLine(string.Create(inv,
            $"| {name} | {cloudFrames} | {cloudLong} | {cloudLongest:0.0} ms | {frames - RunProbe.WarmFrames} | {longFrames} | {longest:0.0} ms | {Volatile.Read(ref transactions)} |"));
        return 0;
    }
}
