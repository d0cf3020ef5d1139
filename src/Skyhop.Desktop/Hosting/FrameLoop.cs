using System.Diagnostics;
using Skyhop.Desktop.Window;
using Skyhop.Platform.Core;

namespace Skyhop.Desktop.Hosting;

/// <summary>
/// What a frame is shown on: the window, or nothing at all in a headless run. The loop asks the same of both.
/// </summary>
public interface IFrameOutput
{
    /// <summary>True for a real window: it has a clock of its own, takes screenshots, and can be closed.</summary>
    bool Windowed { get; }

    /// <summary>The player closed the window.</summary>
    bool ShouldClose { get; }

    /// <summary>True while game time should stand still (a minimised window).</summary>
    bool Paused { get; }

    /// <summary>True while the window has the keyboard's focus (a headless run always has).</summary>
    bool Focused => true;

    /// <summary>True once after P or a pad's Start asked for the pause.</summary>
    bool TakePauseRequest() => false;

    /// <summary>Hands this frame's input to the runtime.</summary>
    void PollInput(Runtime runtime);

    /// <summary>
    /// Makes the stepped frame heard and seen, with a paused run's panel (a world of its own) over it and, over a
    /// replay, the replay's bar.
    /// </summary>
    void Present(Runtime runtime, double updateMs, Runtime? panel, ReplayBar? bar);

    /// <summary>As the other, with a daily climb's <paramref name="ghost"/> (a world of its own) drawn behind the player, where there is a picture.</summary>
    void Present(Runtime runtime, double updateMs, Runtime? panel, ReplayBar? bar, Rendering.GhostPicture? ghost) => Present(runtime, updateMs, panel, bar);

    /// <summary>Writes a PNG of the last frame; false when it could not.</summary>
    bool Screenshot(string path);

    /// <summary>Logs the run's counters (asked for with --stats).</summary>
    void Report(int frames);
}

/// <summary>A headless run: nothing is drawn or heard, and nothing can close it but its own end.</summary>
public sealed class NoOutput : IFrameOutput
{
    public bool Windowed => false;

    public bool ShouldClose => false;

    public bool Paused => false;

    public void PollInput(Runtime runtime)
    {
    }

    public void Present(Runtime runtime, double updateMs, Runtime? panel, ReplayBar? bar)
    {
    }

    public bool Screenshot(string path) => false;

    public void Report(int frames)
    {
    }
}

/// <summary>
/// The one frame loop, headless or in a window: input, the script's next lines, one step of the game, the
/// frame's services (the store's commit, the web), sound and picture; then at the end the quit and the dump.
/// </summary>
public sealed class FrameLoop(Session session, IReadOnlyList<ScriptLine>? script, IFrameOutput output, Action? endOfFrame = null)
{
    /// <summary>The longest frame time handed to the game; a stall (a dragged window) must not fling the world forward.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>Frames a headless run without a script plays.</summary>
    public const int DefaultHeadlessFrames = 600;

    public int Run()
    {
        var options = session.Options;
        session.Start();
        var host = session.Host;
        var runner = script is null
            ? null
            : new ScriptRunner(host, session.Clock, script, options.Script!, Console.Error, session.WriteDump, output.Windowed)
            {
                // While a run is paused the script's keys and clicks go to the pause panel.
                Target = () => session.Pause.InputTarget(session.ShownWorld),
                Drop = session.OfferFile,
                // A script's D reaches the game as it always did; the game itself wipes only with developer keys.
                Keys = new KeyRouter(session.Settings, new SettingsHostKeys(session.Settings, session.Pause.Ask), developerKeys: true),
            };
        var pause = session.Pause;
        // A script counts game time in fixed frames, in a window as headless, so it plays the same.
        var fixedTime = runner is not null || !output.Windowed;
        var limit = output.Windowed ? options.Frames : options.Frames ?? DefaultHeadlessFrames;
        var probe = options.Measured ? new RunProbe() : null;
        var clock = Stopwatch.StartNew();
        var last = -1.0;
        var frames = 0;
        var watch = new Stopwatch();
        while (!output.ShouldClose && session.Replaying is not { IsDone: true })
        {
            // A replay being watched or a demo run, while one plays, is the world shown, stepped and heard.
            var shown = session.ShownWorld;
            output.PollInput(pause.InputTarget(shown));
            var now = clock.Elapsed.TotalSeconds;
            var dt = fixedTime ? GameHost.HeadlessFrameTime : RealFrameTime(now, last, options.Fps);
            last = now;
            if (output.Paused && !fixedTime) dt = 0f;
            if (runner is not null)
            {
                runner.BeforeFrame();
                if (runner.IsDone && runner.ScreenshotRequest is null) break;
            }

            if (output.TakePauseRequest()) pause.Ask();
            // A paused run's world is not stepped at all: the panel is, over it.
            var stepped = pause.BeforeStep(shown, dt, output.Focused, output.Paused);
            watch.Restart();
            if (stepped)
            {
                // The built-in player's taps, a replay's recorded frame, the recorder's note of this one.
                dt = shown.BeforeStep(dt);
                shown.Host.Step(dt);
            }

            endOfFrame?.Invoke();
            var updateMs = watch.Elapsed.TotalMilliseconds;
            probe?.Stepped(updateMs);
            runner?.AfterFrame();
            output.Present(shown.Host.Runtime, updateMs, pause.Panel, shown.Bar, shown.Ghost);
            frames++;
            probe?.Presented(frames);
            if (runner?.ScreenshotRequest is { } shot) Shoot(shot);
            if (output.Windowed && options.Screenshot is { } path && frames >= (options.Frames ?? 1))
            {
                Shoot(path);
                break;
            }

            if (runner is null && (options.Screenshot is null || !output.Windowed) && limit is { } n && frames >= n) break;
            // The menu's Quit: progress is kept already, so the program just ends.
            if (session.Controls.QuitRequested) break;
        }

        if (options.Measured && frames > 0)
        {
            output.Report(frames);
            probe!.Report(session.Log, frames, output.Windowed);
        }

        // A replay ends as its recording did: what the host did after the last frame (a pause) applies too.
        session.Replaying?.Finish();
        // The end of the run is a clean quit: every behaviour's quit step, then the store is committed by its owner.
        host.Quit();
        if (options.Dump is { } dump) session.WriteDump(dump);
        return 0;
    }

    private static float RealFrameTime(double now, double last, int fps) =>
        last < 0 ? 1f / Math.Max(fps, 1) : Math.Clamp((float)(now - last), 0f, MaxFrameTime);

    private void Shoot(string path)
    {
        if (!output.Screenshot(path)) throw new UsageException($"cannot write the screenshot {Shown.Quote(path)}");
    }
}
