/*
 * Plays one scripted session of the real game in a child process: a run, the free cloud, the
 * purchase of an egg and the next run, with a JSON dump at three points. The test then reads the
 * dumps in that order and follows the coins and the new character from one to the next. A second
 * process on the same data folder shows what was kept on disk.
 */
using System.Text.Json.Nodes;

namespace Skyhop.Desktop.Tests.EndToEnd;

public sealed class EggPurchaseTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyhop-egg-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_new_player_opens_the_free_cloud_buys_an_egg_with_its_coins_and_keeps_the_character()
    {
        // A fresh data folder: 50 coins and the first-launch ticket. The cloud's five taps win at least 115 more,
        // so the egg window opens from the cloud window itself.
        var data = Path.Combine(_dir, "data");
        var afterCloud = Path.Combine(_dir, "cloud.json");
        var opened = Path.Combine(_dir, "opened.json");
        var playing = Path.Combine(_dir, "playing.json");
        // The fixed clock and the seed make the session repeatable. Order and waits matter: each
        // window must be open before its buttons are clicked, and each dump shows the state at its
        // place in the script.
        var script = GameProcess.Script(_dir,
            "clock 2026-01-05T10:20:15",
            "wait 1.6", "click Left", "wait 13",
            "click OpenFreePinata", "wait 3",
            "click ClickToCloud", "click ClickToCloud", "click ClickToCloud", "click ClickToCloud", "click ClickToCloud",
            "wait 6", "click ClickToCloud", "dump " + afterCloud,
            "click OpenCharacter", "wait 3.5",
            "click SelectEgg1", "click SelectEgg1", "click SelectEgg1", "click SelectEgg1", "click SelectEgg1", "click SelectEgg1", "click SelectEgg1",
            "wait 1", "dump " + opened,
            "click Play", "wait 2", "dump " + playing);
        var run = GameProcess.Run("--headless", "--scene", "Game", "--seed", "3", "--data-dir", data, "--script", script);
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.DoesNotContain("warning", run.Errors);

        var cloud = GameProcess.Dump(afterCloud);
        var coins = (int)cloud["globalData"]!["Coin"]!;
        // The range is 165 to 215, so even the lowest win covers the price of 150 subtracted
        // below.
        Assert.InRange(coins, 50 + 115, 50 + 145 + 20);
        Assert.Equal(0, (int)cloud["store"]!["PinataTickets"]!);
        // The live value and the stored one must agree, so the win has already reached the store
        // and is not just held in memory.
        Assert.Equal(coins, (int)cloud["store"]!["Coin"]!);
        // Only the hours and minutes are compared, as the seconds depend on how long the script
        // has been running.
        Assert.Contains(Texts(cloud), t => t.StartsWith("Open cloud: 0:04:", StringComparison.Ordinal));

        var egg = GameProcess.Dump(opened);
        var unlocked = Unlocked(egg);
        // Index 0 is left out, so the egg must have opened exactly one further character; k
        // follows it through the remaining checks.
        var k = Assert.Single(unlocked, i => i != 0);
        Assert.InRange(k, 1, 14);
        // With 165 coins, for example, 15 would be left.
        Assert.Equal(coins - 150, (int)egg["store"]!["Coin"]!);
        Assert.Equal(1, (int)egg["store"]!["OpenedPlayer" + k]!);
        Assert.Equal(1, (int)egg["store"]!["IsRealFirstEgg"]!);
        Assert.Contains("PLAY", Texts(egg));

        var play = GameProcess.Dump(playing);
        // After Play, NumberLevel holds the index of the character just bought, so the new run
        // uses it.
        Assert.Equal(k, (int)play["globalData"]!["NumberLevel"]!);
        Assert.False((bool)play["run"]!["isPause"]!);

        // Another start on the same folder still has the character and the coins left after the egg.
        var again = Path.Combine(_dir, "again.json");
        // This start gets no seed, scene or clock; the data folder is all it has in common with
        // the first.
        var second = GameProcess.Run("--headless", "--data-dir", data, "--script", GameProcess.Script(_dir, "wait 0.5", "dump " + again));
        Assert.True(second.ExitCode == 0, second.Errors);
        var later = GameProcess.Dump(again);
        Assert.Contains(k, Unlocked(later));
        Assert.Equal(coins - 150, (int)later["globalData"]!["Coin"]!);
    }

    private static List<string> Texts(JsonObject dump) => dump["texts"]!.AsArray().Select(t => (string)t!["text"]!).ToList();

    private static List<int> Unlocked(JsonObject dump)
    {
        var opened = dump["globalData"]!["OpenedPlayer"]!.AsArray();
        // Turns the list of flags into the indices of those that are 1.
        return Enumerable.Range(0, opened.Count).Where(i => (int)opened[i]! == 1).ToList();
    }
}
