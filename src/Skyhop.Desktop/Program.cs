using System.CommandLine;
using Skyhop.Desktop.Hosting;
using Skyhop.Desktop.Services;
using Skyhop.Desktop.Speech;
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
        if (options.ArtSheet is { } dir) return WriteArtSheets(GameContent.Create(log), dir, log);
        if (options.WriteIcon is { } iconPath) return WriteIconFile(iconPath, options.IconSize, log);
        if (options.SoundSheet is { } soundDir) return WriteSoundSheet(GameContent.Create(log), soundDir, log);

        // A font named on the command line is the player's choice: a bad one is refused, not quietly replaced.
        if (options.Font is { } font && Skyhop.Desktop.Text.FontLocator.Problem(font) is { } problem)
            throw new UsageException($"--font {Shown.Quote(font)}: not a usable font ({problem})");
        if (options.Replay is { } replayPath) return Replays.Watching.FromCommandLine(options, replayPath, GameContent.Create(log), log);
        var script = options.Script is { } path ? Script.Load(path) : null;
        var race = options.Race is { } racePath ? LoadRace(racePath) : null;

        // The window takes a while to open: the game's content and the saved progress get ready meanwhile, and
        // the session is made and its first scene built as soon as they are.
        // The player's settings are a small file of their own, read before the window opens where it was.
        var settings = SettingsFile.Open(SettingsFolder(options), log);
        options = options with { Language = options.Language ?? PlayerLanguage.Of(settings.Settings) };
        var contentTask = Task.Run(() => GameContent.Create(log));
        var progressTask = Task.Run(() => OpenProgress(options, log));
        var notices = new NoticeBoard();
        // Only a window speaks: scripts and headless runs stay silent.
        using var speech = options.Headless ? null : SystemSpeech.Open(log) as IDisposable;
        var voice = speech as ISpeech ?? new NoSpeech();
        NoticeVoice.Read(notices, voice, settings.Settings);
        if (settings.Notice is { } settingsNotice) notices.Post(settingsNotice);
        var startTask = Task.WhenAll(contentTask, progressTask).ContinueWith(_ =>
        {
            var progress = progressTask.GetAwaiter().GetResult();
            GameContent content;
            try
            {
                content = contentTask.GetAwaiter().GetResult();
            }
            catch
            {
                progress?.Dispose();
                throw;
            }

            return StartSession(options, log, content, progress, settings, notices, script, race, voice);
        }, TaskScheduler.Default);
        WindowOutput? window = null;
        try
        {
            if (!options.Headless)
                window = WindowOutput.Open(options, log, notices, () => contentTask.GetAwaiter().GetResult().Art, settings, () => startTask.GetAwaiter().GetResult().FirstSprites);
        }
        catch
        {
            // No window: the session made meanwhile is closed again, so the progress folder is free (a session
            // that failed to start closed what it had opened itself).
            try
            {
                startTask.GetAwaiter().GetResult().Dispose();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Its own failure is not the one reported: the window's is.
            }

            throw;
        }

        using (window)
        using (var started = startTask.GetAwaiter().GetResult())
        {
            var session = started.Session;
            window?.PrepareSound(session.Content.Sounds);
            if (window is not null) window.FileDropped += session.OfferFile;
            IFrameOutput output = window is null ? new NoOutput() : window;
            var code = new FrameLoop(session, script, output, started.Services.EndFrame).Run();
            started.Kept?.SessionEnded(session);
            started.Analytics?.Flush();
            return code;
        }
    }

    /// <summary>
    /// The session with its services, its first scene built: made on another thread while the window opens
    /// (nothing here needs the window).
    /// </summary>
    private static StartedSession StartSession(HostOptions options, ILog log, GameContent content, Progress? progress, SettingsFile settings, NoticeBoard notices,
        IReadOnlyList<ScriptLine>? script, Replays.Replay? race, ISpeech speech)
    {
        AnalyticsFile? analytics = null;
        HttpWeb? web = null;
        try
        {
            // Headless runs stay off the network and off the disk unless given a data folder, so a script plays the same every time.
            analytics = progress is { Folder: { } folder } ? new AnalyticsFile(folder, log) : null;
            web = options.Headless ? null : new HttpWeb(log);
            var session = new Session(options, log, progress?.Opening.Store ?? new InMemorySettingsStore(), content, new HouseAds(log), web, analytics, settings.Settings, speech);
            session.Pause.OnFocusLoss = session.IsPlayersOwn(script);
            var kept = Replays.Watching.Record(session, progress?.Folder, log);
            // In a window the results offer the run just played and the menu the best run (headless runs offer none).
            // With --race a headless session offers them too: the replay handed over is raced as a player's would be.
            if (!options.Headless || race is not null)
            {
                session.StartRecording();
                var documents = progress?.Folder is { } data ? DocumentsFolder.Resolve(data) : null;
                session.Shelf = Replays.ReplayShelf.Offer(session, kept, notices, documents);
            }

            // Daily climbs race the best attempt of their date wherever replays are kept (or one is raced).
            if (kept is not null || race is not null) session.RaceGhosts(kept);
            if (race is not null) session.Shelf!.Offer(race);
            // A player's own window only: a menu left alone then plays a demo run.
            session.DemoAllowed = session.IsPlayersOwn(script);
            // A first-time player's own window opens on "How to play"; scripts and tests never see it.
            session.Settings.OfferHowToPlay = session.DemoAllowed;
            foreach (var first in progress?.Opening.Notices ?? []) notices.Post(first);
            var services = new FrameServices(progress?.Opening, web, notices, log);
            // A dump is a record of the state: it waits for the store's writer (the only wait on the disk before quit).
            if (progress is { Opening.Persistent: true } saved) session.BeforeDump = () => saved.Opening.Commit();
            session.Start();
            return new StartedSession(session, services, kept, analytics, web, progress, FirstSprites(session));
        }
        catch
        {
            web?.Dispose();
            analytics?.Dispose();
            progress?.Dispose();
            throw;
        }
    }

    /// <summary>The replay <c>--race FILE</c> hands over, checked as every replay is; one that cannot be played is a usage error.</summary>
    private static Replays.Replay LoadRace(string path)
    {
        try
        {
            return Replays.ReplayFile.Load(path);
        }
        catch (Replays.ReplayException e)
        {
            throw new UsageException($"--race {Shown.Quote(path)}: {e.Message}");
        }
    }

    /// <summary>The sprites of the world the first frame shows, taken before the window's thread steps it.</summary>
    private static IReadOnlyList<Skyhop.Platform.Rendering.Sprite> FirstSprites(Session session)
    {
        var sprites = new List<Skyhop.Platform.Rendering.Sprite>();
        var renderers = session.Host.Runtime.SpriteRenderers;
        for (var i = 0; i < renderers.Count; i++)
            if (renderers[i] is { Enabled: true, Sprite: { } s }) sprites.Add(s);
        return sprites;
    }

    /// <summary>A started session and what it owns (disposed in the reverse order of making), and the sprites its first frame draws.</summary>
    private sealed record StartedSession(Session Session, FrameServices Services, Replays.KeptReplays? Kept, AnalyticsFile? Analytics, HttpWeb? Web, Progress? Progress,
        IReadOnlyList<Skyhop.Platform.Rendering.Sprite> FirstSprites)
        : IDisposable
    {
        public void Dispose()
        {
            Web?.Dispose();
            Analytics?.Dispose();
            Progress?.Dispose();
        }
    }

    /// <summary>Where the settings file is: beside the progress (headless runs have one only with --data-dir).</summary>
    private static string? SettingsFolder(HostOptions options) =>
        options.Headless && options.DataDir is null ? null : DataFolder.Resolve(options.DataDir);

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

    /// <summary>The icon a release build installs: a PNG of <paramref name="size"/>, or an .ico or .icns by the file's name (the window paints its own at start).</summary>
    private static int WriteIconFile(string path, int size, ILog log)
    {
        try
        {
            var bytes = Window.IconFiles.For(path, size);
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            File.WriteAllBytes(full, bytes);
            log.Info("wrote " + full);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"--write-icon: cannot write {Shown.Quote(path)}: {e.Message}");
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
