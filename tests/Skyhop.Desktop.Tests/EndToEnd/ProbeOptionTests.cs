namespace Skyhop.Desktop.Tests.EndToEnd;

/// <summary>
/// What the benchmark measures: --probe logs the frame counters and the probe line as --stats does, and leaves the
/// picture the player's own (no counters overlay).
/// </summary>
[Collection("window")]
public sealed class ProbeOptionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyhop-probe-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (byte[] Shot, string Errors) Play(string name, params string[] extra)
    {
        var shot = Path.Combine(_dir, name + ".png");
        var script = GameProcess.Script(_dir, "wait 1", "key Left", "wait 0.5", "shot " + shot);
        // Each launch has a data folder of its own, so no progress from one run can alter the
        // picture of the next.
        var run = GameProcess.Run([.. extra, "--mute", "--scene", "Game", "--seed", "3", "--script", script, "--data-dir", Path.Combine(_dir, name)]);
        Assert.True(run.ExitCode == 0, run.Errors);
        return (File.ReadAllBytes(shot), run.Errors);
    }

    [WindowFact]
    public void Probe_logs_what_stats_logs_and_shows_the_players_own_picture()
    {
        var plain = Play("plain");
        var probe = Play("probe", "--probe");
        var stats = Play("stats", "--stats");

        Assert.DoesNotContain("probe:", plain.Errors);
        foreach (var logged in new[] { probe.Errors, stats.Errors })
        {
            Assert.Contains("probe: mode window", logged);
            Assert.Contains("draw calls per frame", logged);
        }

        // The stats picture has to differ, which shows that this comparison would notice an
        // overlay.
        Assert.Equal(plain.Shot, probe.Shot);
        Assert.NotEqual(plain.Shot, stats.Shot);
    }
}

/// <summary>The headless probe: no window, so it runs beside the other tests.</summary>
public sealed class HeadlessProbeTests
{
    [Fact]
    public void Probe_headless_logs_the_stepping_figures()
    {
        var run = GameProcess.Run("--headless", "--scene", "Game", "--seed", "3", "--frames", "120", "--probe");
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("probe: mode headless; frames 120;", run.Errors);
    }
}
