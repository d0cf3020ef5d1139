/*
 * Plays two games one after the other on the same data folder and checks that the second starts
 * with the coins and best score the first one stored. The expected values are read from the first
 * game's dump, so the test does not depend on how many coins that run earned.
 */
namespace Skyhop.Desktop.Tests.EndToEnd;

public sealed class ProgressAcrossRunsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyhop-e2e-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_second_game_on_the_same_data_folder_starts_with_the_coins_and_best_score_of_the_first()
    {
        var data = Path.Combine(_dir, "data");
        var firstDump = Path.Combine(_dir, "first.json");
        // One hop, then the run is left alone until health runs out and game over stores coins and best score.
        var first = GameProcess.Run("--headless", "--scene", "Game", "--seed", "3", "--data-dir", data, "--script",
            GameProcess.Script(_dir, "wait 1.6", "click Left", "wait 13", "dump " + firstDump));
        Assert.Equal(0, first.ExitCode);
        var end = GameProcess.Dump(firstDump);
        Assert.True((bool)end["run"]!["isPause"]!, "the run ended");
        var best = (int)end["globalData"]!["BestRecord"]!;
        var coins = (int)end["globalData"]!["Coin"]!;
        // With a best score of 0, a second game that loaded nothing could still pass the
        // comparison below.
        Assert.True(best >= 1);

        var secondDump = Path.Combine(_dir, "second.json");
        var second = GameProcess.Run("--headless", "--data-dir", data, "--script", GameProcess.Script(_dir, "wait 0.5", "dump " + secondDump));
        Assert.Equal(0, second.ExitCode);
        var start = GameProcess.Dump(secondDump);
        Assert.Equal(best, (int)start["globalData"]!["BestRecord"]!);
        Assert.Equal(coins, (int)start["globalData"]!["Coin"]!);
        // The label must show the loaded score too, not just the state behind it.
        Assert.Contains(start["texts"]!.AsArray(), t => (string?)t!["text"] == "Best: " + best);
        Assert.True(File.Exists(Path.Combine(data, "progress.db.bak")), "a clean quit leaves a backup");
    }
}
