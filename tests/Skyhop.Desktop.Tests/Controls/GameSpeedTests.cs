using System.Text.Json.Nodes;
using Skyhop.Desktop.Storage;

namespace Skyhop.Desktop.Tests.Controls;

/// <summary>A slower game speed is the same run, slower: the world's time step scaled, recorded and replayed as played.</summary>
public sealed class GameSpeedTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyhop-speed-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Plays a seeded run headless at <paramref name="speed"/> percent (kept in the settings file), recording it.</summary>
    private string Play(int speed, string script)
    {
        var data = Path.Combine(_dir, "data" + speed);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, SettingsFile.FileName), $$"""{"gameSpeed": {{speed}}}""");
        var path = Path.Combine(_dir, $"play{speed}.txt");
        File.WriteAllText(path, script.Replace("$OUT", _dir));
        var replay = Path.Combine(_dir, $"run{speed}.skyreplay");
        Assert.Equal(0, Program.Main(["--headless", "--scene", "Game", "--seed", "1", "--clock", "2026-03-01T12:00:00", "--script", path, "--data-dir", data, "--record", replay]));
        return replay;
    }

    private JsonNode Dump(string name) => JsonNode.Parse(File.ReadAllText(Path.Combine(_dir, name)))!;

    [Fact]
    public void At_75_percent_four_seconds_of_a_run_drain_what_three_do_at_full_speed_and_the_run_replays_exactly()
    {
        // The same game times: 120 frames of 1/60 s, or 160 of 3/4 of that, before the first hop.
        Play(100, "wait 2\nclick Left\nwait 3\ndump $OUT/full.json");
        var replay = Play(75, "wait 2.66666\nclick Left\nwait 4\ndump $OUT/slow.json\nwait 14\ndump $OUT/slow-end.json");
        var full = Dump("full.json")["run"]!;
        var slow = Dump("slow.json")["run"]!;
        Assert.True((double)full["health"]! < 95, "the run's health drains");
        Assert.Equal((double)full["health"]!, (double)slow["health"]!, 0.05);
        Assert.Equal(full["player"]!.ToJsonString(), slow["player"]!.ToJsonString());
        // The game's clock ran at three quarters: both stand at about five seconds (the click's frame is 1/60 or 1/80 s).
        Assert.Equal((double)Dump("full.json")["time"]!, (double)Dump("slow.json")["time"]!, 0.01);

        var end = Dump("slow-end.json");
        Assert.False((bool)end["run"]!["isStart"]! && (double)end["run"]!["health"]! > 0, "the run has ended");
        Assert.Contains(end["texts"]!.AsArray(), t => (string?)t!["text"] == "Played at 75% speed");
        // The statistics keep the run's speed beside its score; a run at the normal speed keeps none.
        Assert.Equal(75, (int)end["store"]!["StatSpeed00"]!);
        Assert.Equal("1 of these played slower: 75%", Skyhop.Game.Menu.StatisticsView.DescribeSpeeds(new Skyhop.Game.Texts.TextCatalog(new Skyhop.Platform.Services.MemoryLog()).Current, [100, 75, 100]));

        var replayed = Path.Combine(_dir, "replayed.json");
        Assert.Equal(0, Program.Main(["--replay", replay, "--headless", "--dump", replayed]));
        Assert.Equal(end.ToJsonString(), Dump("replayed.json").ToJsonString());
    }
}
