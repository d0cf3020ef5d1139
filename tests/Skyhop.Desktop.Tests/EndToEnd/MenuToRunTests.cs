/*
 * Runs the game as a separate process, steered by command-line options or a timed script, then
 * reads the JSON state it dumped to check the scene and the chosen character. The first test
 * writes an unlocked character into a progress store on disk before the launch, because the game
 * can learn of it only through that data folder. Dumps and data live in a temporary folder that is
 * removed after each test.
 */
using Skyhop.Desktop.Storage;
using Skyhop.Desktop.Tests.Storage;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Tests.EndToEnd;

public sealed class MenuToRunTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_character_picked_in_the_menu_with_the_arrows_is_the_one_that_plays()
    {
        // Character 3 was unlocked in an earlier game; 4 is still locked.
        var data = Path.Combine(_dir.Path, "data");
        Directory.CreateDirectory(data);
        // The block closes the store before the game process opens the same folder.
        using (var seeded = ProgressStore.Open(data, new MemoryLog()))
        {
            Assert.True(seeded.Persistent, seeded.Notice);
            seeded.Store.SetInt("OpenedPlayer3", 1);
            Assert.True(seeded.Commit());
        }

        var menuDump = _dir.File("menu.json");
        var runDump = _dir.File("run.json");
        var game = GameProcess.Run("--headless", "--seed", "5", "--data-dir", data, "--script", GameProcess.Script(_dir.Path,
            "wait 1.6",
            "click Right", "click Right", "click Right", "click Right",
            "click Play", // a locked character: nothing happens
            "wait 1.5",
            "dump " + menuDump,
            "click Left",
            "click Play",
            "wait 3",
            "click Left",
            "wait 0.5",
            "dump " + runDump));

        Assert.True(game.ExitCode == 0, game.Errors);
        Assert.DoesNotContain("warning", game.Errors, StringComparison.Ordinal);
        // Four Right clicks take NumberLevel from 0 to 4, and Play on that locked card leaves the
        // scene at Main. The single Left that follows gives the 3 expected in the second dump.
        var menu = GameProcess.Dump(menuDump);
        Assert.Equal("Main", (string?)menu["scene"]);
        Assert.Equal(4, (int)menu["globalData"]!["NumberLevel"]!);

        var run = GameProcess.Dump(runDump);
        Assert.Equal("Game", (string?)run["scene"]);
        Assert.Equal(3, (int)run["globalData"]!["NumberLevel"]!);
        // The one Left click after the 3 second wait is the hop that scores 1.
        Assert.Equal(1, (int)run["run"]!["score"]!);
        Assert.True((bool)run["run"]!["isStart"]!);
    }

    [Theory]
    [InlineData(new string[0], "Main", 0)]
    [InlineData(new[] { "--character", "9" }, "Main", 9)]
    [InlineData(new[] { "--character", "9", "--scene", "Game" }, "Game", 9)]
    public void The_game_opens_on_the_menu_and_character_picks_the_first_card_or_the_run(string[] options, string scene, int character)
    {
        var dump = _dir.File("start.json");
        var game = GameProcess.Run(["--headless", "--frames", "3", "--dump", dump, .. options]);

        Assert.True(game.ExitCode == 0, game.Errors);
        var start = GameProcess.Dump(dump);
        Assert.Equal(scene, (string?)start["scene"]);
        Assert.Equal(character, (int)start["globalData"]!["NumberLevel"]!);
    }
}
