using System.CommandLine;
using Skyhop.Desktop.Hosting;
using Skyhop.Desktop.Services;
using Skyhop.Desktop.Storage;
using Skyhop.Desktop.Window;
using Skyhop.Game.Scenes;
using Skyhop.Game.Services;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop;

/// <summary>The executable: reads the command line, opens the progress and runs the game headless or in its window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var root = HostOptions.Command(Run);
        try
        {
            var parsed = root.Parse(args);
            if (parsed.Errors.Count > 0)
            {
                // The parser repeats what it could not read: cut and escaped like every message that quotes the user.
                foreach (var e in parsed.Errors.Take(10)) Console.Error.WriteLine("skyhop: " + Shown.Plain(e.Message));
                Console.Error.WriteLine("skyhop: see --help");
                return 2;
            }

            // Our own handler below turns a usage mistake into a plain message and exit code 2.
            return parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
        }
        catch (UsageException e)
        {
            // A system message inside may repeat a path as it was given: no control character reaches the terminal.
            Console.Error.WriteLine("skyhop: " + Shown.Plain(e.Message, 1000));
            return 2;
        }
    }

    private static int Run(HostOptions options)
    {
        var log = new ConsoleLog(Console.Error);
        var content = GameContent.Create(log);
        if (options.ArtSheet is { } dir) return WriteArtSheets(content, dir, log);
        if (options.SoundSheet is { } soundDir) return WriteSoundSheet(content, soundDir, log);

        // A font named on the command line is the player's choice: a bad one is refused, not quietly replaced.
        if (options.Font is { } font && Skyhop.Desktop.Text.FontLocator.Problem(font) is { } problem)
            throw new UsageException($"--font {Shown.Quote(font)}: not a usable font ({problem})");
        if (options.Replay is { } replayPath) return Replays.Watching.FromCommandLine(options, replayPath, content, log);
        var script = options.Script is { } path ? Script.Load(path) : null;
        using var progress = OpenProgress(options, log);
        // Headless runs stay off the network and off the disk unless given a data folder, so a script plays the same every time.
        using var analytics = progress is { Folder: { } folder } ? new AnalyticsFile(folder, log) : null;
        using var web = options.Headless ? null : new HttpWeb(log);
        var ads = new HouseAds(log);
        var session = new Session(options, log, progress?.Opening.Store ?? new InMemorySettingsStore(), content, ads, web, analytics);
        var notices = new NoticeBoard();
        var kept = Replays.Watching.Record(session, progress?.Folder, log);
        // A player's own window only: a menu left alone then plays a demo run.
        session.DemoAllowed = !options.Headless && script is null && !options.Autoplay && options.Screenshot is null && options.Frames is null;
        foreach (var first in progress?.Opening.Notices ?? []) notices.Post(first);
        session.Host.FrameEnded += () =>
        {
            web?.Pump();
            if (progress is null) return;
            // The frame's writes reach the disk together, once per frame.
            progress.Opening.Commit();
            notices.Standing = progress.Opening.UnsavedNotice;
            if (progress.Opening.TakeNotice() is not { } notice) return;
            log.Warn(notice);
            notices.Post(notice);
        };

        var code = options.Headless ? RunHeadless(session, script) : WindowedRun.Run(session, script, notices);
        // A window's state at its end, as a headless run's (a replay of the session ends the same).
        if (!options.Headless && options.Dump is { } windowDump) session.WriteDump(windowDump);
        kept?.SessionEnded(session);
        analytics?.Flush();
        return code;
    }

    /// <summary>
    /// The saved progress: always in a window; headless runs (scripts, tests) touch the disk only when given --data-dir.
    /// </summary>
    private static Progress? OpenProgress(HostOptions options, ILog log)
    {
        if (options.Headless && options.DataDir is null) return null;
        var folder = DataFolder.Resolve(options.DataDir);
        var opening = folder is null ? ProgressStore.WithoutFolder(log) : ProgressStore.Open(folder, log);
        foreach (var notice in opening.Notices) log.Warn(notice);
        return new Progress(opening, folder);
    }

    /// <summary>The opened progress and the folder it lives in (null: there is none, and nothing is written).</summary>
    private sealed record Progress(StoreOpening Opening, string? Folder) : IDisposable
    {
        public void Dispose() => Opening.Dispose();
    }

    internal static int RunHeadless(Session session, IReadOnlyList<ScriptLine>? script)
    {
        session.Start();
        var host = session.Host;
        if (script is not null)
        {
            var runner = new ScriptRunner(host, session.Clock, script, session.Options.Script!, Console.Error, session.WriteDump, windowed: false);
            while (true)
            {
                runner.BeforeFrame();
                if (runner.IsDone) break;
                host.Step(session.BeforeStep(GameHost.HeadlessFrameTime));
                runner.AfterFrame();
            }
        }
        else
        {
            var frames = session.Options.Frames ?? 600;
            for (var i = 0; i < frames; i++) host.Step(session.BeforeStep(GameHost.HeadlessFrameTime));
        }

        host.Quit();
        if (session.Options.Dump is { } dump) session.WriteDump(dump);
        return 0;
    }

    private static int WriteSoundSheet(GameContent content, string dir, ILog log)
    {
        try
        {
            foreach (var name in Audio.SoundSheet.Write(content.Sounds, dir)) log.Info("wrote " + Path.Combine(dir, name));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new UsageException($"--sound-sheet: cannot write to \"{dir}\": {e.Message}");
        }
    }

    private static int WriteArtSheets(GameContent content, string dir, ILog log)
    {
        try
        {
            Directory.CreateDirectory(dir);
            foreach (var (name, png) in Skyhop.Game.Art.ContactSheet.Render(content.Art))
            {
                File.WriteAllBytes(Path.Combine(dir, name), png);
                log.Info("wrote " + Path.Combine(dir, name));
            }

            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new UsageException($"--art-sheet: cannot write to {Shown.Quote(dir)}: {e.Message}");
        }
    }
}
