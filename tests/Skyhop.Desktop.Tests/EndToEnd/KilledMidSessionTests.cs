/*
 * Starts the real game sixteen times, each time on a new data folder, and kills it shortly after
 * its first dump appears. The newest dump that can be parsed tells what had been shown; a second
 * start on the same data folder tells what was kept, and Owned makes the two comparable. The
 * comparison rests mainly on Wealth, which counts a bought character at its price, so an egg
 * bought between the dump and the kill does not look like lost coins. Rounds without a readable
 * dump are skipped, and a minimum of checked rounds keeps the test from passing on nothing.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Skyhop.Desktop.Tests.EndToEnd;

/// <summary>
/// The real game, killed by SIGKILL at random moments of a session that earns coins in a run, wins a cloud and buys
/// an egg: the next start never holds less than the last dump before the kill showed, and never a payment without
/// its character.
/// </summary>
public sealed class KilledMidSessionTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Must equal what the game takes for an egg; otherwise a purchase would change Wealth and
    /// upset the comparisons.
    /// </summary>
    private const int EggPrice = 150;
    private readonly string _dir = Directory.CreateTempSubdirectory("skyhop-kill-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed record Owned(int Coin, int Best, HashSet<int> Unlocked)
    {
        /// <summary>
        /// One character is owned from the start and is not counted. A purchase leaves the sum as
        /// it was: 170 coins and one character make 170, and 20 coins and two characters make 20 +
        /// 150 = 170. Coins taken without the character would leave just 20.
        /// </summary>
        public int Wealth => Coin + EggPrice * (Unlocked.Count - 1);

        public static Owned From(JsonObject dump)
        {
            var g = dump["globalData"]!;
            var opened = g["OpenedPlayer"]!.AsArray();
            return new Owned((int)g["Coin"]!, (int)g["BestRecord"]!, Enumerable.Range(0, opened.Count).Where(i => (int)opened[i]! == 1).ToHashSet());
        }
    }

    /// <summary>
    /// The dumps have two-digit names in the order they are written, which LastWholeDump relies on.
    /// Several stand between the clicks that win and pay, so that kills around those moments have a
    /// recent state to be compared with. The closing wait keeps the session going after the last
    /// dump.
    /// </summary>
    private string SessionScript(string dumps) => GameProcess.Script(_dir,
        [
            "clock 2026-01-05T10:20:15",
            "wait 1.6", "click Left", "wait 2", "dump " + Path.Combine(dumps, "01.json"), "wait 11", "dump " + Path.Combine(dumps, "02.json"),
            "click OpenFreePinata", "wait 3",
            "click ClickToCloud", "click ClickToCloud", "click ClickToCloud", "click ClickToCloud", "click ClickToCloud",
            "dump " + Path.Combine(dumps, "03.json"), "wait 1", "dump " + Path.Combine(dumps, "04.json"), "wait 5", "click ClickToCloud",
            "click OpenCharacter", "wait 3.5", "click SelectEgg1", "dump " + Path.Combine(dumps, "05.json"),
            "click SelectEgg1", "click SelectEgg1", "click SelectEgg1", "dump " + Path.Combine(dumps, "06.json"),
            "click SelectEgg1", "click SelectEgg1", "click SelectEgg1", "wait 1", "dump " + Path.Combine(dumps, "07.json"),
            "click Play", "wait 2", "click Left", "wait 0.5", "click Right", "wait 0.5", "dump " + Path.Combine(dumps, "08.json"),
            "wait 20",
        ]);

    /// <summary>The last dump that was written whole before the kill (a dump cut off mid-write is skipped).</summary>
    private static JsonObject? LastWholeDump(string dumps)
    {
        // Descending names put the newest dump first. An empty or cut file throws JsonException
        // and the next older one is tried; null means that no dump could be read.
        foreach (var path in Directory.GetFiles(dumps, "*.json").OrderDescending())
        {
            try
            {
                return JsonNode.Parse(File.ReadAllText(path))!.AsObject();
            }
            catch (JsonException)
            {
            }
        }

        return null;
    }

    [Fact]
    public void Killed_at_random_moments_the_next_start_holds_what_was_shown_and_never_a_payment_without_its_character()
    {
        // The fixed seed repeats the delays, but where in the session a kill lands still depends
        // on the speed of the machine.
        var random = new Random(20261224);
        var killedAfterDumps = 0;
        for (var round = 0; round < 16; round++)
        {
            // A folder per round, so no round builds on the coins or characters of an earlier one.
            var data = Path.Combine(_dir, "data" + round);
            var dumps = Directory.CreateDirectory(Path.Combine(_dir, "dumps" + round)).FullName;
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // The game's seed and script are the same each time; what varies is the moment of the
            // kill.
            foreach (var a in new[] { GameProcess.Executable, "--headless", "--scene", "Game", "--seed", "3", "--data-dir", data, "--script", SessionScript(dumps) })
                psi.ArgumentList.Add(a);
            using (var child = Process.Start(psi)!)
            {
                // Both pipes are emptied in the background although the text is not used: a child
                // that fills a redirected pipe would block and stop making progress.
                _ = child.StandardError.ReadToEndAsync();
                _ = child.StandardOutput.ReadToEndAsync();
                // Start-up takes most of a run's time; the session itself plays in a fraction of a second.
                var first = Path.Combine(dumps, "01.json");
                // The wait ends with the first dump, with an early exit of the child or after 60
                // seconds, so a game that hangs cannot hold up the test.
                var started = Stopwatch.StartNew();
                while (!File.Exists(first) && !child.HasExited && started.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(1);
                Thread.Sleep(random.Next(0, 60));
                child.Kill();
                // Waiting for the end ensures that the child no longer writes when its dumps are
                // read and its data folder is opened again.
                child.WaitForExit();
            }

            var shown = LastWholeDump(dumps);
            // Without a readable dump there is nothing to compare with, so the round is passed
            // over and does not count towards the minimum at the end.
            if (shown is null) continue;
            killedAfterDumps++;
            var before = Owned.From(shown);

            var probe = Path.Combine(_dir, "probe" + round + ".json");
            var next = GameProcess.Run("--headless", "--scene", "Game", "--data-dir", data, "--script", GameProcess.Script(_dir, "wait 0.1", "dump " + probe));
            // The data left by the kill must also not keep the next start from running and exiting
            // normally.
            Assert.True(next.ExitCode == 0, next.Errors);
            var after = Owned.From(GameProcess.Dump(probe));
            output.WriteLine($"round {round}: last dump {Directory.GetFiles(dumps).Length}, shown {before.Coin} coins {before.Unlocked.Count} characters best {before.Best}; next start {after.Coin} coins {after.Unlocked.Count} characters best {after.Best}");

            // A new player begins with 50 coins, so Wealth can fall below that only if coins were
            // paid and no character came for them.
            Assert.True(after.Wealth >= 50, $"round {round}: a payment without its character ({after})");
            // More than was shown is fine, since the game may have gone on earning between the
            // dump and the kill.
            Assert.True(after.Wealth >= before.Wealth, $"round {round}: shown {before}, next start {after}");
            // Wealth alone would not notice a character lost while its price came back as coins,
            // so the characters are compared as a set too.
            Assert.Superset(before.Unlocked, after.Unlocked);
            Assert.True(after.Best >= before.Best, $"round {round}: best {after.Best} below the {before.Best} shown");
        }

        // At least 5 of the 16 rounds must have been compared.
        Assert.True(killedAfterDumps >= 5, $"only {killedAfterDumps} kills landed after a dump");
    }
}
