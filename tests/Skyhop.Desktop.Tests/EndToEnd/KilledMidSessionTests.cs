using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Skyhop.Desktop.Tests.EndToEnd;

/// <summary>
/// The real game, killed by SIGKILL right after each kind of change a session makes (a landing and its pickup in a run,
/// the ticket spent on the free cloud, a cloud tap, the egg's buying tap): the next start holds every stored value
/// the dump after that change showed.
/// </summary>
/// <remarks>
/// A dump waits until the store has the frame's changes on disk, so a kill after it may lose nothing. After the dump
/// the script turns the wall clock back to midnight of the same day and waits ten hours: no wait of the clock can end
/// while the test kills, so what the killed game could still change is only what a run's end adds to.
/// </remarks>
public sealed class KilledMidSessionTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyhop-kill-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The session, in steps; each point's lines end with the change the kill follows.</summary>
    private static readonly (string Point, string[] Lines)[] Session =
    [
        ("a landing with a pickup", ["clock 2026-01-05T10:20:15", "wait 1.6", "click Left", "wait 0.4"]),
        ("the ticket spent on the cloud", ["wait 13", "click OpenFreePinata", "wait 3"]),
        ("a cloud tap", ["click ClickToCloud", "click ClickToCloud", "click ClickToCloud", "click ClickToCloud", "click ClickToCloud"]),
        ("the egg's buying tap", ["wait 6", "click ClickToCloud", "click OpenCharacter", "wait 3.5", "click SelectEgg1"]),
    ];

    /// <summary>Stored values a run's end may still raise after the dump (it is the only change left to the killed game).</summary>
    private static bool MayGrowAfter(string key) =>
        key is "BestRecord" or "NumberPlatform" or "MissionEat" or "MissionStars" or "MissionEats" or "MissionDestroyPlatform" or "MissionFlashingPlatform"
        || key.StartsWith("Stat", StringComparison.Ordinal);

    private static Dictionary<string, int> Store(JsonObject dump) =>
        dump["store"]!.AsObject().ToDictionary(p => p.Key, p => (int)p.Value!, StringComparer.Ordinal);

    /// <summary>Plays the session up to <paramref name="upTo"/>, waits for its dump and kills the game; the dump it showed.</summary>
    private JsonObject PlayAndKill(int upTo, string data)
    {
        var dump = Path.Combine(_dir, $"shown{upTo}.json");
        var lines = Session.Take(upTo + 1).SelectMany(s => s.Lines)
            .Concat(["dump " + dump, "clock 2026-01-05T00:00:00", "wait 36000"]).ToArray();
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { GameProcess.Executable, "--headless", "--scene", "Game", "--seed", "4", "--data-dir", data, "--script", GameProcess.Script(_dir, lines) })
            psi.ArgumentList.Add(a);
        using var child = Process.Start(psi)!;
        var errors = child.StandardError.ReadToEndAsync();
        _ = child.StandardOutput.ReadToEndAsync();
        JsonObject? shown = null;
        var started = Stopwatch.StartNew();
        while (shown is null && !child.HasExited && started.Elapsed < TimeSpan.FromMinutes(3))
        {
            shown = WholeDump(dump);
            if (shown is null) Thread.Sleep(1);
        }

        var exited = child.HasExited;
        child.Kill();
        child.WaitForExit();
        Assert.False(exited, "the game ended before it was killed: " + errors.Result);
        Assert.NotNull(shown);
        return shown;
    }

    /// <summary>The dump once it is written whole, else null.</summary>
    private static JsonObject? WholeDump(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            return JsonNode.Parse(File.ReadAllText(path))?.AsObject();
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            return null;
        }
    }

    /// <summary>What a new start on <paramref name="data"/> finds in the store, before its first frame changes anything.</summary>
    private Dictionary<string, int> NextStart(string data, int point)
    {
        var probe = Path.Combine(_dir, $"next{point}.json");
        var next = GameProcess.Run("--headless", "--scene", "Game", "--data-dir", data, "--script", GameProcess.Script(_dir, "clock 2026-01-05T00:00:00", "dump " + probe));
        Assert.True(next.ExitCode == 0, next.Errors);
        return Store(GameProcess.Dump(probe));
    }

    public static TheoryData<int> Points() => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Points))]
    public void Killed_right_after_a_change_the_next_start_holds_every_stored_value_the_game_showed(int point)
    {
        var data = Path.Combine(_dir, "data");
        var shown = Store(PlayAndKill(point, data));
        var after = NextStart(data, point);
        output.WriteLine($"{Session[point].Point}: shown {string.Join(", ", shown.Select(p => p.Key + "=" + p.Value))}");

        // The point really changed what it names.
        switch (point)
        {
            case 0:
                Assert.True(shown["Coin"] > 50 && shown["NumberPlatform"] > 0, "the run picked something up and landed");
                break;
            case 1:
                Assert.True(shown["PinataTickets"] == 0 && shown["CloudComplite"] == 1 && shown["CountOpenCloud"] == 0, "the ticket was spent and the next wait began");
                break;
            case 2:
                Assert.True(shown["Coin"] > 150, "the cloud paid out");
                break;
            case 3:
                Assert.Equal(1, shown.Count(p => p.Key.StartsWith("OpenedPlayer", StringComparison.Ordinal) && p.Value == 1));
                break;
        }

        foreach (var (key, value) in shown)
        {
            Assert.True(after.TryGetValue(key, out var kept), $"{Session[point].Point}: {key} ({value}) was shown but is not kept");
            if (MayGrowAfter(key)) Assert.True(kept >= value, $"{Session[point].Point}: {key} kept {kept}, below the {value} shown");
            else Assert.True(kept == value, $"{Session[point].Point}: {key} kept {kept}, but {value} was shown");
        }
    }
}
