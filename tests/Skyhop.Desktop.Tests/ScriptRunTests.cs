/*
 * Each test writes a script into its own temp folder, has `Play` run the game on it in a separate
 * process, and then judges the exit code, the error text and the JSON dumps the script asked for.
 * `Play` has to come before `Dump`, since the dumps exist only once the process has written them.
 * Progress lives in the `data` folder beside the script, so two plays within one test share it
 * while separate tests start without any.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Skyhop.Desktop.Tests;

/// <summary>The whole game, played headless from scripts by the real executable, one process per run.</summary>
public sealed class ScriptRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so no two of them share this
    /// folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("skyhop-script-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    private sealed record Outcome(int ExitCode, string Errors);

    /// <summary>
    /// Blocks until the game exits and returns its exit code with everything it wrote to standard
    /// error; a non-zero code is left for the caller to judge.
    /// </summary>
    private Outcome Play(string script, params string[] options)
    {
        File.WriteAllText(Path.Combine(_dir, "play.txt"), script);
        // The dotnet command line sets `DOTNET_HOST_PATH` to the host it runs on, which keeps the
        // child on the same installation; without it, `dotnet` is looked up on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = _dir,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // These scripts play a run, so they start in the run scene unless they say otherwise.
        string[] scene = options.Contains("--scene") ? [] : ["--scene", "Game"];
        // The script is passed by its bare name, which the working directory resolves, so error
        // messages begin with `play.txt:` and the dumps named in scripts land in `_dir`.
        foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "Skyhop.dll"), "--headless", "--script", "play.txt",
                     "--data-dir", Path.Combine(_dir, "data"), .. scene, .. options])
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both pipes are drained while the game runs. If one were left unread, a full buffer would
        // block the child and the wait below would run out.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        // The limit is real time, not script time. The whole process tree is killed so that no
        // child outlives the failed test and keeps files in the folder open.
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not finish its script");
        }

        output.Wait();
        return new Outcome(process.ExitCode, errors.Result);
    }

    /// <summary>A player who has opened the first free cloud already, so the results screen offers "Restart" at once.</summary>
    private void ReturningPlayer()
    {
        // Call this before `Play`: the store is written and disposed when the method returns,
        // ahead of the game process opening the same folder.
        using var opening = Skyhop.Desktop.Storage.ProgressStore.Open(Path.Combine(_dir, "data"), new Skyhop.Platform.Services.MemoryLog());
        opening.Store.SetInt("IsRealFirstCloud", 1);
        opening.Commit();
    }

    private JsonNode Dump(string name) => JsonNode.Parse(File.ReadAllText(Path.Combine(_dir, name)))!;

    /// <summary>
    /// Matches a text in full, not a part of it: "Best: 1" is not found in "Best: 10".
    /// </summary>
    private static bool ShowsText(JsonNode dump, string text) => dump["texts"]!.AsArray().Any(t => (string?)t!["text"] == text);

    [Fact]
    public void A_run_left_alone_after_its_first_tap_ends_by_health_after_about_eleven_seconds()
    {
        // The two dumps bracket the death. Falling from 100 to between 0.5 and 3.0 in 10.9 seconds
        // is about 9 a second, so the further 0.4 seconds takes about 3.6, enough to use up even
        // the upper bound.
        var outcome = Play("""
            wait 2          # the logo goes
            click Left      # the first tap: a plain platform with this seed
            wait 10.9
            dump alive.json
            wait 0.4
            dump over.json
            """, "--seed", "1");
        Assert.Equal(0, outcome.ExitCode);

        var alive = Dump("alive.json")["run"]!;
        Assert.Equal(1, (int)alive["score"]!);
        Assert.False((bool)alive["isPause"]!);
        Assert.InRange((double)alive["health"]!, 0.5, 3.0);

        var over = Dump("over.json");
        Assert.True((bool)over["run"]!["isPause"]!);
        Assert.True((double)over["run"]!["health"]! <= 0);
        Assert.True(ShowsText(over, "GAME OVER"));
        Assert.Equal(1, (int)over["store"]!["BestRecord"]!);
        Assert.Equal(50, (int)over["store"]!["Coin"]!);
    }

    [Fact]
    public void Restart_reloads_the_run_with_the_same_character()
    {
        ReturningPlayer();
        var outcome = Play("""
            wait 2
            click Left
            wait 12
            dump over.json
            wait 0.5        # the results window comes in after the death has played
            click Restart
            wait 1.5
            dump again.json
            """, "--seed", "4", "--character", "5");
        Assert.Equal(0, outcome.ExitCode);

        Assert.True((bool)Dump("over.json")["run"]!["isPause"]!);
        var again = Dump("again.json");
        Assert.Equal("Game", (string?)again["scene"]);
        Assert.Equal(5, (int)again["globalData"]!["NumberLevel"]!);
        var run = again["run"]!;
        // Health is exactly 100 only because the new run has not started: it drains after the
        // first hop, and the script makes none after "Restart".
        Assert.Equal((0, false, false, 100.0), ((int)run["score"]!, (bool)run["isPause"]!, (bool)run["isStart"]!, (double)run["health"]!));
        Assert.False(ShowsText(again, "GAME OVER"));
    }

    [Fact]
    public void MainMenu_then_Play_starts_a_new_run()
    {
        var outcome = Play("""
            wait 2
            click Left
            wait 12.5       # the results window comes in after the death has played
            click MainMenu
            wait 1.5
            dump menu.json
            wait 1.6        # the menu's logo goes
            click Play
            wait 1.5
            dump game.json
            wait 1.6
            click Left
            wait 0.5
            dump running.json
            """, "--seed", "1");
        Assert.Equal(0, outcome.ExitCode);

        var menu = Dump("menu.json");
        Assert.Equal("Main", (string?)menu["scene"]);
        // The one hop of the first run is the best score, read back on the menu.
        Assert.True(ShowsText(menu, "Best: 1"));
        Assert.Equal("Game", (string?)Dump("game.json")["scene"]);
        Assert.False((bool)Dump("game.json")["run"]!["isPause"]!);
        var running = Dump("running.json")["run"]!;
        Assert.True((bool)running["isStart"]!);
        Assert.True((double)running["health"]! < 100);
    }

    /// <summary>
    /// Blank lines and comments count towards the line reported: in the last row "click Restart" is
    /// the fourth line, after a wait, a blank and a comment.
    /// </summary>
    [Theory]
    [InlineData("wait 1\njump Left\n", 2, "\"jump\" is not a script command")]
    [InlineData("wait 1\nwait soon\n", 2, "wait needs a number of seconds")]
    [InlineData("wait 2\nclick Nope\n", 2, "the control \"Nope\" does not exist")]
    [InlineData("wait 2\n\n# results first\nclick Restart\n", 4, "the control \"Restart\" is not shown")]
    public void A_bad_script_stops_with_exit_code_two_naming_the_file_and_line(string script, int line, string message)
    {
        var outcome = Play(script);

        Assert.Equal(2, outcome.ExitCode);
        Assert.Contains($"play.txt:{line}: ", outcome.Errors);
        Assert.Contains(message, outcome.Errors);
        // Neither the runtime's crash banner nor the "   at " that opens a stack trace line may
        // appear: a script mistake must end in a plain message.
        Assert.DoesNotContain("Unhandled exception", outcome.Errors);
        Assert.DoesNotContain("   at ", outcome.Errors);
    }

    [Fact]
    public void A_click_on_a_covered_control_warns_and_does_nothing()
    {
        // Half a second in, the logo still covers the controls, which is why other scripts wait
        // about two seconds first. Unlike a missing or hidden control, a covered one lets the
        // script go on and exit with zero.
        var outcome = Play("""
            wait 0.5
            click Left
            wait 0.2
            dump covered.json
            """, "--seed", "1");

        Assert.Equal(0, outcome.ExitCode);
        Assert.Contains("play.txt:2: warning: \"Left\" is covered by \"LogoOverlay\"", outcome.Errors);
        var run = Dump("covered.json")["run"]!;
        Assert.False((bool)run["isStart"]!);
        Assert.Equal(0, (int)run["score"]!);
    }

    [Fact]
    public void Two_daily_climbs_on_one_date_with_different_scripts_show_the_same_rows_for_every_pack_both_have()
    {
        // The two plays differ in seed, character, time of day and moves, leaving the date as the
        // shared input that can make their rows agree.
        Assert.Equal(0, Play("""
            wait 1.6
            key Left
            wait 0.4
            key Right
            wait 0.4
            dump a1.json
            key Right
            wait 0.4
            key Left
            wait 0.4
            key Left
            wait 0.4
            dump a2.json
            """, "--daily", "--seed", "3", "--character", "0", "--clock", "2026-03-01T08:00:00").ExitCode);
        Assert.Equal(0, Play("""
            wait 3
            key Right
            wait 0.5
            key Right
            wait 0.5
            key Left
            wait 0.5
            dump b1.json
            wait 12
            dump b2.json
            """, "--daily", "--seed", "70", "--character", "3", "--clock", "2026-03-01T22:30:00").ExitCode);

        var a = Rows("a1.json", "a2.json");
        var b = Rows("b1.json", "b2.json");
        var both = a.Keys.Intersect(b.Keys).ToArray();
        // Without a minimum overlap, the loop below would pass having compared few packs or none.
        Assert.True(both.Length >= 10, $"{both.Length} packs in both");
        foreach (var pack in both) Assert.Equal(a[pack], b[pack]);
        Assert.Equal("2026-03-01", (string?)Dump("b2.json")["daily"]);
    }

    /// <summary>Every row the dumps show, by pack number.</summary>
    private Dictionary<int, string> Rows(params string[] dumps)
    {
        // Dumps taken at different moments are merged to cover more packs; where a pack appears
        // twice, the later dump's row replaces the earlier. Platforms are kept as JSON text, so
        // their order counts in the comparison.
        var rows = new Dictionary<int, string>();
        foreach (var name in dumps)
            foreach (var row in Dump(name)["run"]!["rows"]!.AsArray())
                rows[(int)row!["pack"]!] = row["platforms"]!.ToJsonString();
        return rows;
    }
}
