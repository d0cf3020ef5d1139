using Skyhop.Desktop.Hosting;
using Skyhop.Desktop.Window;
using Skyhop.Game.Scenes;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Replays;

/// <summary>Replays on the command line: <c>--replay FILE</c> plays one back, <c>--record FILE</c> and the data folder keep them.</summary>
public static class Watching
{
    /// <summary>Plays the replay at <paramref name="path"/> headless or in the window; a file that cannot be played is a usage error.</summary>
    public static int FromCommandLine(HostOptions options, string path, GameContent content, ILog log)
    {
        Replay replay;
        try
        {
            replay = ReplayFile.Load(path);
        }
        catch (ReplayException e)
        {
            throw new UsageException($"--replay {Shown.Quote(path)}: {e.Message}");
        }

        var player = ReplayPlayer.Open(replay, content, log, options);
        var session = player.Session;
        if (options.Headless)
        {
            session.Start();
            player.PlayToEnd();
            if (options.Dump is { } dump) session.WriteDump(dump);
            return 0;
        }

        // In a window the recorded frames set the pace; the loop quits and dumps at the end as any run does.
        using var window = WindowOutput.Open(options, log, new NoticeBoard(), () => content.Art);
        window.PrepareSound(content.Sounds);
        return new FrameLoop(session, null, window).Run();
    }

    /// <summary>Starts recording <paramref name="session"/> when a replay is wanted of it: asked for, or kept in the data folder.</summary>
    public static KeptReplays? Record(Session session, string? folder, ILog log)
    {
        if (session.Options.Record is null && folder is null && session.Options.Headless) return null;
        var recorder = session.StartRecording();
        return new KeptReplays(recorder, folder is null ? null : Path.Combine(folder, KeptReplays.FolderName), session.Options.Record, log);
    }
}
