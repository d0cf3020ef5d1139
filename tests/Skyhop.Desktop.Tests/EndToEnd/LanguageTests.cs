/*
 * Starts the real game headless for two frames under a given environment and reads `language` from
 * the state it dumps, so each assertion covers the whole path from environment, options and
 * settings file to the running session. The precedence test reuses one data folder for its starts,
 * so its steps depend on their order: a language kept by one step is what the later ones find.
 */
using Skyhop.Desktop.Storage;

namespace Skyhop.Desktop.Tests.EndToEnd;

/// <summary>The session's language: given for the session, chosen in Settings, or the system's; the dump says which.</summary>
public sealed class LanguageTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyhop-language-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The three null entries matter because the usual locale lookup ranks them above LANG; a value
    /// inherited from the machine running the tests could otherwise win.
    /// </summary>
    private static readonly Dictionary<string, string?> Japanese = new() { ["LANG"] = "ja_JP.UTF-8", ["LANGUAGE"] = null, ["LC_ALL"] = null, ["LC_MESSAGES"] = null };

    private string LanguageOf(IReadOnlyDictionary<string, string?> env, params string[] args)
    {
        var dump = Path.Combine(_dir, "state.json");
        var run = GameProcess.Run(env, [.. args, "--headless", "--frames", "2", "--dump", dump]);
        // Checked before reading: calls within a test share one dump path, so after a failed start
        // the file could still hold the previous start's language.
        Assert.True(run.ExitCode == 0, run.Errors);
        return (string)GameProcess.Dump(dump)["language"]!;
    }

    [Fact]
    public void The_system_s_language_holds_until_one_is_chosen_and_the_session_s_own_over_both()
    {
        var data = Path.Combine(_dir, "data");
        Assert.Equal("ja", LanguageOf(Japanese, "--data-dir", data));
        Assert.Equal("de", LanguageOf(Japanese, "--data-dir", data, "--language", "de"));

        // Chosen in Settings (kept in the settings file): it outlives a relaunch and beats the system's.
        var file = SettingsFile.Open(data, new Skyhop.Platform.Services.MemoryLog());
        file.Settings.Language = "ru";
        Assert.Equal("ru", LanguageOf(Japanese, "--data-dir", data));
        Assert.Equal("zh-Hans", LanguageOf(Japanese, "--data-dir", data, "--language", "zh-hans"));
        // The same start as two lines up, repeated to show that `--language` held for its own
        // session only and left "ru" in the settings file.
        Assert.Equal("ru", LanguageOf(Japanese, "--data-dir", data));
    }

    [Fact]
    public void A_system_language_the_game_lacks_is_English()
    {
        var env = new Dictionary<string, string?> { ["LANG"] = "nl_NL.UTF-8", ["LANGUAGE"] = "sv:nl", ["LC_ALL"] = null, ["LC_MESSAGES"] = null };
        Assert.Equal("en", LanguageOf(env));
    }

    [Fact]
    public void An_unknown_language_code_is_a_usage_error_listing_the_codes()
    {
        var run = GameProcess.Run("--headless", "--frames", "1", "--language", "xx");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("\"xx\" is not one of the game's languages", run.Errors);
        Assert.Contains("en es fr de it pt-BR ru pl tr ja ko zh-Hans", run.Errors);
    }
}
