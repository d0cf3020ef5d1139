using Skyhop.Desktop.Replays;
using Skyhop.Desktop.Tests.EndToEnd;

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

}
