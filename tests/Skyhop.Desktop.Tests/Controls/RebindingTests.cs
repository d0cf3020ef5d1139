using System.Text.Json.Nodes;
using Skyhop.Desktop.Storage;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Tests.Controls;

/// <summary>Keys chosen on the Controls page, by the keyboard alone, kept in the settings file and followed after a relaunch.</summary>
public sealed class RebindingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyhop-controls-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Data => Path.Combine(_dir, "data");

    /// <summary>Plays <paramref name="script"/> headless on the data folder (a launch of the program), and returns its dump.</summary>
    private JsonNode Play(string script, string scene, string? data = null, string name = "end")
    {
        var path = Path.Combine(_dir, name + ".txt");
        File.WriteAllText(path, script + $"\ndump {Path.Combine(_dir, name + ".json")}\n");
        Assert.Equal(0, Program.Main(["--headless", "--scene", scene, "--seed", "1", "--clock", "2026-03-01T12:00:00", "--script", path, "--data-dir", data ?? Data]));
        return JsonNode.Parse(File.ReadAllText(Path.Combine(_dir, name + ".json")))!;
    }

    private static IEnumerable<string> Texts(JsonNode dump) => dump["texts"]!.AsArray().Select(t => (string)t!["text"]!);

    private JsonObject StoredBindings() => JsonNode.Parse(File.ReadAllText(Path.Combine(Data, SettingsFile.FileName)))!["bindings"]!.AsObject();

    private static string[] Keys(JsonObject bindings, string action) => bindings[action]!.AsArray().Select(k => (string)k!).ToArray();

    /// <summary>
    /// To the Controls page with keys that are never rebound: Settings clicked (its panel rings BACK at once), up to
    /// Controls, in.
    /// </summary>
    private const string ToControls = """
        wait 2.5
        click Settings
        wait 0.3
        key Up
        key Enter
        """;

    [Fact]
    public void A_key_chosen_by_keyboard_swaps_with_its_old_action_is_kept_across_a_relaunch_and_reset_brings_the_defaults_back()
    {
        // Hop left's first key becomes A, then Right, which Hop left takes from Hop right, giving it A in exchange.
        var bound = Play(ToControls + """

            key Enter
            key A
            key Enter
            key Right
            """, "Main", name: "bind");
        Assert.Contains("Right moved from Hop right to Hop left", Texts(bound));
        Assert.Contains("Hop right now has A", Texts(bound));
        var kept = StoredBindings();
        Assert.Equal(["Right", "PadLeft", "PadLB"], Keys(kept, "HopLeft"));
        Assert.Equal(["A", "PadRight", "PadRB"], Keys(kept, "HopRight"));

        // After a relaunch A hops right, Right hops left and Left does nothing: the same run as the default keys the
        // other way round, with a key no one bound.
        var rebound = Play("wait 2\nkey A\nwait 1\nkey Right\nwait 1\nkey Left\nwait 1", "Game", name: "rebound");
        var usual = Play("wait 2\nkey Right\nwait 1\nkey Left\nwait 1\nkey Z\nwait 1", "Game", data: Path.Combine(_dir, "other"), name: "usual");
        Assert.Equal(usual["run"]!.ToJsonString(), rebound["run"]!.ToJsonString());
        Assert.Equal(2, (int)rebound["run"]!["score"]!);

        // Up and Down still move the focus and Enter still presses: up from the first slot wraps to Back, then "Reset to defaults".
        var reset = Play(ToControls + "\nkey Up\nkey Up\nkey Enter", "Main", name: "reset");
        Assert.Contains("Every key is back as it was at first", Texts(reset));
        var back = StoredBindings();
        foreach (var (action, keys) in KeyBindings.Defaults.ToNames()) Assert.Equal(keys, Keys(back, action));
    }

    [Fact]
    public void A_key_bound_on_the_pause_panels_Controls_page_works_in_the_run_as_soon_as_it_goes_on()
    {
        // Paused by Escape; the panel rings Resume at once: down to Settings, in, up to Controls, in; Hop left's first key becomes A; back twice; P goes on; A hops left.
        var rebound = Play("wait 2\nkey Left\nwait 1\nkey Escape\nkey Down\nkey Enter\nkey Up\nkey Enter\nkey Enter\nkey A\nkey Escape\nkey Escape\nkey P\nwait 0.5\nkey A\nwait 1",
            "Game", name: "paused");
        var usual = Play("wait 2\nkey Left\nwait 1\nkey Escape\nkey P\nwait 0.5\nkey Left\nwait 1", "Game", data: Path.Combine(_dir, "other"), name: "usual");
        Assert.False((bool)rebound["paused"]!);
        Assert.Equal(usual["run"]!.ToJsonString(), rebound["run"]!.ToJsonString());
        Assert.Equal(2, (int)rebound["run"]!["score"]!);
        Assert.Equal(["A", "PadLeft", "PadLB"], Keys(StoredBindings(), "HopLeft"));
    }

    [Fact]
    public void A_rebinding_on_the_page_replays_exactly_from_the_keys_the_page_was_given()
    {
        var path = Path.Combine(_dir, "rec.txt");
        var (replay, recorded, replayed) = (Path.Combine(_dir, "r.skyreplay"), Path.Combine(_dir, "rec.json"), Path.Combine(_dir, "rep.json"));
        // A to Hop left, then Right with a swap: the page's texts at the end show both.
        File.WriteAllText(path, ToControls + "\nkey Enter\nkey A\nkey Enter\nkey Right\nwait 0.2\n");
        Assert.Equal(0, Program.Main(["--headless", "--scene", "Main", "--seed", "1", "--clock", "2026-03-01T12:00:00", "--script", path, "--data-dir", Data, "--record", replay, "--dump", recorded]));
        var live = JsonNode.Parse(File.ReadAllText(recorded))!;
        Assert.Contains("Hop right now has A", Texts(live));
        Assert.Equal(0, Program.Main(["--replay", replay, "--headless", "--dump", replayed]));
        Assert.Equal(live.ToJsonString(), JsonNode.Parse(File.ReadAllText(replayed))!.ToJsonString());
    }

    [Fact]
    public void Escape_cannot_be_bound_away_and_still_pauses_a_run_when_the_file_gives_its_action_to_others()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, SettingsFile.FileName), """{"bindings": {"Back": ["Backspace"], "Pause": ["Escape", "Nope"], "HopLeft": ["Q"]}}""");
        // On the page: Back's Escape slot says why it stays, and Escape offered to Hop left is refused.
        var page = Play(ToControls + "\nkey Down\nkey Down\nkey Down\nkey Down\nkey Down\nkey Down\nkey Down\nkey Down\nkey Down\nkey Down\nkey Down\nkey Down\nkey Enter", "Main", name: "page");
        Assert.Contains("Escape always goes back and pauses", Texts(page));
        var refused = Play(ToControls + "\nkey Enter\nkey Escape\nkey Enter\nkey Left", "Main", name: "refused");
        Assert.Contains("Left now does Hop left", Texts(refused));
        var kept = StoredBindings();
        Assert.Equal(["Escape", "Backspace"], Keys(kept, "Back"));
        Assert.DoesNotContain("Escape", Keys(kept, "Pause"));

        var run = Play("wait 2\nkey Left\nwait 0.5\nkey Escape\nwait 0.5", "Game", name: "run");
        Assert.True((bool)run["paused"]!);
    }
}
