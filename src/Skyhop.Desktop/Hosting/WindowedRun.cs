using System.Diagnostics;
using Skyhop.Desktop.Audio;
using Skyhop.Desktop.Window;
using Skyhop.Platform.Core;

namespace Skyhop.Desktop.Hosting;

/// <summary>The game in its window: input, one step of the game, sound, the picture, and script hooks, every frame.</summary>
public static class WindowedRun
{
    public static int Run(Session session, IReadOnlyList<ScriptLine>? script, NoticeBoard notices)
    {
        var options = session.Options;
        var settings = new WindowSettings
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Fullscreen = options.Fullscreen,
            Fps = options.Fps,
            Mute = options.Mute,
            DevKeys = options.DevKeys,
            FontPath = options.Font,
        };

        DesktopWindow window;
        try
        {
            window = DesktopWindow.Open(settings, session.Log);
        }
        catch (NoDisplayException e)
        {
            throw new UsageException(e.Message);
        }

        using (window)
        {
            window.LoadArt(session.Content.Art);
            window.ShowStats = options.Stats;
            using var audio = AudioOutput.Open(options.Mute, session.Log);
            // Only when it will be heard: the music is rendered on the thread pool while the first scene starts.
            if (audio.IsActive) ThreadPool.QueueUserWorkItem(static s => Preload(s), session, preferLocal: false);
            session.Start();
            var host = session.Host;
            var runner = script is null
                ? null
                : new ScriptRunner(host, session.Clock, script, options.Script!, Console.Error, session.WriteDump, windowed: true);
            var frames = 0;
            var watch = new Stopwatch();
            var maxDrawCalls = 0;
            var maxSwitches = 0;
            long drawCallSum = 0;
            while (!window.ShouldClose && session.Replaying is not { IsDone: true })
            {
                // A demo run, while one plays, is the world shown, stepped and heard.
                var shown = session.ShownWorld;
                var dt = window.PollInput(shown.Host.Runtime);
                if (runner is not null)
                {
                    // A script counts game time in fixed frames, in a window as headless, so it plays the same.
                    dt = GameHost.HeadlessFrameTime;
                    runner.BeforeFrame();
                    if (runner.IsDone && runner.ScreenshotRequest is null) break;
                }

                dt = shown.BeforeStep(dt);
                watch.Restart();
                shown.Host.Step(dt);
                window.UpdateTimeMs = watch.Elapsed.TotalMilliseconds;
                runner?.AfterFrame();
                audio.Update(shown.Host.Runtime);
                window.Render(shown.Host.Runtime, notices);
                frames++;
                var counters = window.LastFrame;
                maxDrawCalls = Math.Max(maxDrawCalls, counters.DrawCalls);
                maxSwitches = Math.Max(maxSwitches, counters.TextureSwitches);
                drawCallSum += counters.DrawCalls;
                if (runner?.ScreenshotRequest is { } shot) Shoot(window, shot);
                if (options.Screenshot is { } path && frames >= (options.Frames ?? 1))
                {
                    Shoot(window, path);
                    break;
                }

                if (runner is null && options.Screenshot is null && options.Frames is { } n && frames >= n) break;
            }

            if (options.Stats && frames > 0)
                session.Log.Info($"frames: {frames}; draw calls per frame: mean {(double)drawCallSum / frames:0.0}, max {maxDrawCalls}; texture switches: max {maxSwitches}; atlas pages: {window.AtlasPages}");

            // Closing the window is a clean quit: every behaviour's quit step, then the store is committed by the caller.
            host.Quit();
        }

        return 0;
    }

    private static void Preload(Session session)
    {
        try
        {
            session.Content.Sounds.Preload();
        }
        catch (AggregateException e)
        {
            // A sound that cannot be made stays silent; the game goes on.
            session.Log.Warn($"a sound could not be made: {e.InnerException?.Message ?? e.Message}");
        }
    }

    private static void Shoot(DesktopWindow window, string path)
    {
        if (!window.SaveScreenshot(path)) throw new UsageException($"cannot write the screenshot {Shown.Quote(path)}");
    }
}
