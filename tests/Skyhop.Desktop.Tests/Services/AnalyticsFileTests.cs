using System.Text.Json;
using Skyhop.Desktop.Services;
using Skyhop.Desktop.Tests.Storage;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Tests.Services;

public sealed class AnalyticsFileTests : IDisposable
{
    private static readonly DateTimeOffset At = new(2026, 1, 5, 14, 3, 7, 250, TimeSpan.FromHours(2));
    private readonly TempDir _dir = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _dir.Dispose();

    private AnalyticsFile Open(string? folder = null) => new(folder ?? _dir.Path, _log, () => At);

    private static JsonElement[] Lines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();

    [Fact]
    public void Each_report_is_one_json_object_appended_to_what_is_there()
    {
        using (var first = Open())
        {
            first.LogScreen("Main");
            first.Flush();
        }

        using (var second = Open())
        {
            second.LogEvent("Statistics", "Players", "11", 1);
            second.LogEvent("Statistics", "Max \"platforms\"\n", "-3", long.MaxValue);
            second.Flush();
        }

        var lines = Lines(_dir.File(AnalyticsFile.FileName));
        Assert.Equal(3, lines.Length);
        Assert.Equal("screen", lines[0].GetProperty("kind").GetString());
        Assert.Equal("Main", lines[0].GetProperty("screen").GetString());
        Assert.Equal("2026-01-05T12:03:07.250Z", lines[0].GetProperty("time").GetString());
        Assert.Equal("event", lines[1].GetProperty("kind").GetString());
        Assert.Equal(["time", "kind", "category", "action", "label", "value"], lines[1].EnumerateObject().Select(p => p.Name));
        Assert.Equal("Players", lines[1].GetProperty("action").GetString());
        Assert.Equal("11", lines[1].GetProperty("label").GetString());
        Assert.Equal(1, lines[1].GetProperty("value").GetInt64());
        Assert.Equal("Max \"platforms\"\n", lines[2].GetProperty("action").GetString());
        Assert.Equal(long.MaxValue, lines[2].GetProperty("value").GetInt64());
    }

    [Fact]
    public void Reports_reach_the_disk_at_flush_or_when_enough_are_waiting()
    {
        using var analytics = Open();
        var path = _dir.File(AnalyticsFile.FileName);
        analytics.LogScreen("Game");
        Assert.False(File.Exists(path));

        for (var i = 1; i < AnalyticsFile.FlushEvery; i++) analytics.LogEvent("Statistics", "Players", "0", 1);
        Assert.Equal(AnalyticsFile.FlushEvery, Lines(path).Length);
        Assert.Equal(0, analytics.HeldReports);
    }

    [Fact]
    public void A_missing_data_folder_is_made()
    {
        var folder = Path.Combine(_dir.Path, "not", "yet");
        using (var analytics = Open(folder)) analytics.LogScreen("Main");
        Assert.Single(Lines(Path.Combine(folder, AnalyticsFile.FileName)));
    }

    [Fact]
    public void A_file_that_cannot_be_written_costs_no_report_and_throws_nothing()
    {
        // A file where the data folder should be: every write fails until it is gone.
        var blocked = _dir.File("data");
        File.WriteAllText(blocked, "");
        using var analytics = Open(blocked);
        analytics.LogScreen("Main");
        analytics.Flush();
        analytics.LogEvent("Statistics", "Players", "4", 1);
        analytics.Flush();
        Assert.Equal(2, analytics.HeldReports);
        Assert.Single(_log.Lines, l => l.Contains("analytics: cannot write", StringComparison.Ordinal));

        File.Delete(blocked);
        analytics.Flush();
        Assert.Equal(["screen", "event"], Lines(Path.Combine(blocked, AnalyticsFile.FileName)).Select(l => l.GetProperty("kind").GetString()));
    }

    [Fact]
    public void Reports_after_disposal_are_ignored()
    {
        var analytics = Open();
        analytics.LogScreen("Main");
        analytics.Dispose();
        analytics.LogScreen("Game");
        analytics.Flush();
        analytics.Dispose();
        Assert.Single(Lines(_dir.File(AnalyticsFile.FileName)));
    }
}
