using SkiaSharp;
using Skyhop.Desktop.Replays;
using Skyhop.Desktop.Tests.EndToEnd;
using Skyhop.Desktop.Window;
using Skyhop.Game.Scenes;

namespace Skyhop.Desktop.Tests.Replays;

/// <summary>A session recorded in a real window, with its uneven frames, replays headless to the same dump.</summary>
/// <remarks>In the window's collection: no other test changes the display the game's own window opens on meanwhile.</remarks>
[Collection("window")]
public sealed class WindowReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyhop-window-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void A_session_recorded_in_a_window_replays_headless_to_the_same_dump()
    {
        var record = Path.Combine(_dir, "window.skyreplay");
        var live = Path.Combine(_dir, "live.json");
        var again = Path.Combine(_dir, "again.json");
        // A fast window: uneven frame times, and input from the built-in player through the window's own frame loop.
        var window = GameProcess.Run("--autoplay", "--mute", "--fps", "240", "--frames", "700", "--seed", "3", "--data-dir", Path.Combine(_dir, "data"),
            "--record", record, "--dump", live);
        Assert.True(window.ExitCode == 0, window.Errors);
        var replay = GameProcess.Run("--headless", "--replay", record, "--dump", again);
        Assert.True(replay.ExitCode == 0, replay.Errors);

        Assert.Equal(File.ReadAllText(live), File.ReadAllText(again));
        var frameTimes = ReplayTests.FrameTimes(ReplayFile.Load(record));
        Assert.True(frameTimes.Distinct().Count() > 5, "the window's frames all took the same time");
    }

    [WindowFact]
    public void A_window_session_that_watches_its_run_shows_the_bar_and_replays_to_the_same_dump()
    {
        var record = Path.Combine(_dir, "watched.skyreplay");
        var live = Path.Combine(_dir, "live.json");
        var again = Path.Combine(_dir, "again.json");
        var shot = Path.Combine(_dir, "watching.png");
        // One hop, then health runs out; the results offer the run, which is watched to its end; then the menu.
        var script = GameProcess.Script(_dir, "wait 1", "key Left", "wait 17", $"click {ReplayControls.WatchControl}", "wait 3", $"shot {shot}", "wait 16",
            "click MainMenu", "wait 3");
        var window = GameProcess.Run("--scene", "Game", "--seed", "3", "--mute", "--fps", "1000", "--data-dir", Path.Combine(_dir, "data"), "--script", script,
            "--record", record, "--dump", live);
        Assert.True(window.ExitCode == 0, window.Errors);
        Assert.DoesNotContain("warning", window.Errors);
        var replay = GameProcess.Run("--headless", "--replay", record, "--dump", again);
        Assert.True(replay.ExitCode == 0, replay.Errors);

        Assert.Equal(File.ReadAllText(live), File.ReadAllText(again));
        Assert.Contains("BEST RUN", File.ReadAllText(live));
        // The shot is of the replay, "Back" at the bottom in the game's orange.
        using var picture = SKBitmap.Decode(shot);
        var back = new Letterbox(0, 0, picture.Width, picture.Height).CanvasToWindow(ReplayBar.BackCentre - new System.Numerics.Vector2(ReplayBar.BackSize.X * 0.4f, 0));
        var pixel = picture.GetPixel((int)back.X, (int)back.Y);
        Assert.True(pixel.Red > 220 && pixel.Green is > 120 and < 160 && pixel.Blue < 70, $"no Back at {back}: {pixel}");
    }
}
