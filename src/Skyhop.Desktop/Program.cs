using System.CommandLine;
using Skyhop.Desktop.Hosting;
using Skyhop.Desktop.Services;
using Skyhop.Desktop.Storage;
using Skyhop.Desktop.Window;
using Skyhop.Game.Scenes;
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
                foreach (var e in parsed.Errors) Console.Error.WriteLine("skyhop: " + e.Message);
                Console.Error.WriteLine("skyhop: see --help");
                return 2;
            }

            // Our own handler below turns a usage mistake into a plain message and exit code 2.
            return parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("skyhop: " + e.Message);
            return 2;
        }
    }

    private static int Run(HostOptions options)
    {
        var log = new ConsoleLog(Console.Error);
        if (options.ArtSheet is { } dir) return WriteArtSheets(GameContent.Create(log), dir, log);

        var script = options.Script is { } path ? Script.Load(path) : null;
        // The window takes a while to open: the game's content and the saved progress get ready meanwhile.
        var contentTask = Task.Run(() => GameContent.Create(log));
        var progressTask = Task.Run(() => OpenProgress(options, log));
        WindowOutput? window = null;
        var notices = new NoticeBoard();
        try
        {
            if (!options.Headless) window = WindowOutput.Open(options, log, notices, () => contentTask.GetAwaiter().GetResult().Art);
        }
        catch
        {
            // No window: the progress opened meanwhile is closed again, so its folder is free.
            progressTask.GetAwaiter().GetResult()?.Dispose();
            throw;
        }

        using (window)
        using (var progress = progressTask.GetAwaiter().GetResult())
        {
            var content = contentTask.GetAwaiter().GetResult();
            // Headless runs stay off the network and off the disk unless given a data folder, so a script plays the same every time.
            using var analytics = progress is not null ? new AnalyticsFile(DataFolder.Resolve(options.DataDir), log) : null;
            using var web = options.Headless ? null : new HttpWeb(log);
            var ads = new HouseAds(log);
            var session = new Session(options, log, progress?.Store ?? new InMemorySettingsStore(), content, ads, web, analytics);
            ads.Attach(session.Host.Runtime, content);
            if (progress?.Notice is { } first) notices.Post(first);
            var services = new FrameServices(progress, web, notices, log);
            IFrameOutput output = window is null ? new NoOutput() : window;
            var code = new FrameLoop(session, script, output, services.EndFrame).Run();
            analytics?.Flush();
            return code;
        }
    }

    /// <summary>
    /// The saved progress: always in a window; headless runs (scripts, tests) touch the disk only when given --data-dir.
    /// </summary>
    private static StoreOpening? OpenProgress(HostOptions options, ILog log)
    {
        if (options.Headless && options.DataDir is null) return null;
        var opening = ProgressStore.Open(DataFolder.Resolve(options.DataDir), log);
        if (opening.Notice is { } notice) log.Warn(notice);
        return opening;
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
            throw new UsageException($"--art-sheet: cannot write to \"{dir}\": {e.Message}");
        }
    }
}
