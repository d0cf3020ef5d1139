/*
 * Writes, opens and reopens settings files in a temporary folder, to pin down what
 * SettingsFile.Open accepts and what it does with the rest. Open hands back the settings, the
 * remembered window and a notice for the player, which is null when there is nothing to tell.
 * Changing a setting writes the file at once, so most tests change one and then open the folder a
 * second time to see what reached the disk. Input falls into three kinds: damaged files are set
 * aside whole, unusable bindings are dropped one by one with a notice, and out-of-range numbers
 * are corrected with only a log line.
 */
using Skyhop.Desktop.Storage;
using Skyhop.Game.State;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Tests.Desk;

/// <summary>The settings file: kept across starts, missing or damaged gives the defaults, the progress wipe leaves it.</summary>
public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so every case starts with an
    /// empty folder; the checks that no file exists depend on that.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("skyhop-settings-").FullName;

    /// <summary>
    /// Recursive, because tests leave files behind and one leaves a folder under the settings
    /// file's name.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PathOf => Path.Combine(_dir, SettingsFile.FileName);

    /// <summary>
    /// The flags joined here are off by default, so a single one left on fails the check; Ghosts
    /// stands apart because it is on by default.
    /// </summary>
    private static void AssertDefaults(PlayerSettings s)
    {
        Assert.Equal(PlayerSettings.DefaultMusicVolume, s.MusicVolume);
        Assert.Equal(PlayerSettings.DefaultEffectsVolume, s.EffectsVolume);
        Assert.False(s.Mute || s.Fullscreen || s.ReducedMotion || s.ShowCounters || s.HowToPlaySeen);
        Assert.True(s.Ghosts);
    }

    [Fact]
    public void Every_setting_and_the_window_s_place_are_kept_across_starts_and_saved_the_moment_they_change()
    {
        var first = SettingsFile.Open(_dir, new MemoryLog());
        AssertDefaults(first.Settings);
        Assert.Null(first.Notice);
        // Opening alone creates no file, so the one read below can only come from the volume's
        // setter.
        Assert.False(File.Exists(PathOf));
        first.Settings.MusicVolume = 0.25f;
        // Saved at once: a program killed now keeps it.
        Assert.Contains("0.25", File.ReadAllText(PathOf));
        first.Settings.EffectsVolume = 0.5f;
        first.Settings.Mute = true;
        first.Settings.Fullscreen = true;
        first.Settings.ReducedMotion = true;
        first.Settings.ShowCounters = true;
        first.Settings.HowToPlaySeen = true;
        first.Settings.Ghosts = false;
        first.Settings.GameSpeed = 60;
        first.Settings.TextSize = 125;
        first.Settings.ReadAloud = true;
        first.Settings.HighContrastHazards = true;
        // Slot 1 is the second key of Pause, so P stays first and 9 follows it. Assign returns the
        // new set, which has to be put back into the settings to count.
        first.Settings.Bindings = KeyBindings.Defaults.Assign(GameAction.Pause, 1, InputKey.Digit9).Bindings;
        // The window's place belongs to the file object and not to the settings; Save is called
        // after it is set.
        first.Window = new WindowPlace(40, 60, 700, 1200);
        first.Save();

        // A second object shares nothing with the first in memory, so what it holds was read from
        // the disk.
        var second = SettingsFile.Open(_dir, new MemoryLog());
        var s = second.Settings;
        Assert.Equal((0.25f, 0.5f, true, true, true, true, true, false), (s.MusicVolume, s.EffectsVolume, s.Mute, s.Fullscreen, s.ReducedMotion, s.ShowCounters, s.HowToPlaySeen, s.Ghosts));
        Assert.Equal(new WindowPlace(40, 60, 700, 1200), second.Window);
        Assert.Equal((60, 125), (s.GameSpeed, s.TextSize));
        Assert.Equal((true, true), (s.ReadAloud, s.HighContrastHazards));
        Assert.Equal(first.Settings.Bindings, s.Bindings);
        // Pins the written form: keys by name, in slot order, with Digit9 as "9". Line endings are
        // evened out so that the check holds on every platform.
        Assert.Contains("\"Pause\": [\n      \"P\",\n      \"9\"", File.ReadAllText(PathOf).ReplaceLineEndings("\n"));
        Assert.Null(second.Notice);
    }

    [Fact]
    public void Bindings_a_file_cannot_keep_all_of_keep_the_rest_and_the_player_is_told_what_was_left_out()
    {
        // "Blorp" names no key and is dropped while Q beside it stays. Escape is not kept for
        // Pause, which ends up with P.
        File.WriteAllText(PathOf, """{"mute": true, "gameSpeed": 70, "bindings": {"HopLeft": ["Q", "Blorp"], "Pause": ["Escape"]}}""");
        var log = new MemoryLog();
        var file = SettingsFile.Open(_dir, log);
        Assert.True(file.Settings.Mute);
        // 70 % is no choice: the nearest one holds.
        Assert.Equal(75, file.Settings.GameSpeed);
        Assert.Equal([InputKey.Q], file.Settings.Bindings.KeysOf(GameAction.HopLeft));
        Assert.Equal([InputKey.P], file.Settings.Bindings.KeysOf(GameAction.Pause));
        Assert.Contains("\"Blorp\"", file.Notice);
        // A file that is partly usable stays where it is; only a damaged one is moved aside.
        Assert.True(File.Exists(PathOf));
    }

    /// <summary>
    /// One bad part condemns the whole file: "text after it" holds a good "mute": true, yet Mute
    /// must come out false. The "too large" row is well-formed JSON whose string alone is MaxBytes
    /// long, so the characters around it take it over the limit. 1e60 is a valid JSON number but
    /// beyond a float's largest, about 3.4e38.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "not JSON", "this is no settings file"u8.ToArray() },
        { "cut short", "{\"musicVolume\": 0.5, \"mute\": tr"u8.ToArray() },
        { "wrong types", "{\"musicVolume\": \"loud\", \"mute\": 3}"u8.ToArray() },
        { "an array", "[1, 2, 3]"u8.ToArray() },
        { "empty", [] },
        { "binary", [0, 0xFF, 0xFE, 0x12, 0x80] },
        { "too large", System.Text.Encoding.UTF8.GetBytes("{\"x\": \"" + new string('a', SettingsFile.MaxBytes) + "\"}") },
        { "text after it", "{\"mute\": true} and more"u8.ToArray() },
        { "a window without numbers", "{\"window\": {\"x\": null, \"y\": 1, \"width\": 2, \"height\": 3}}"u8.ToArray() },
        { "a number past a float", "{\"musicVolume\": 1e60}"u8.ToArray() },
        { "a name not in UTF-8", [.. "{\""u8, 0xC3, 0x28, .. "\": 1}"u8] },
        { "null", "null"u8.ToArray() },
        { "bindings that are not lists of names", "{\"bindings\": {\"HopLeft\": \"Left\"}}"u8.ToArray() },
        { "a key name that is a number", "{\"bindings\": {\"HopLeft\": [3]}}"u8.ToArray() },
        { "a game speed that is not a number", "{\"gameSpeed\": \"slow\"}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_gives_the_defaults_and_a_notice_is_moved_aside_and_the_next_save_is_good(string what, byte[] bytes)
    {
        File.WriteAllBytes(PathOf, bytes);
        var log = new MemoryLog();
        var file = SettingsFile.Open(_dir, log);
        AssertDefaults(file.Settings);
        Assert.NotNull(file.Notice);
        Assert.True(File.Exists(PathOf + ".damaged"), what);
        // The bytes are kept exactly, so whatever the player had in the file can still be
        // recovered by hand.
        Assert.Equal(bytes, File.ReadAllBytes(PathOf + ".damaged"));
        // The setter saves to the name the damaged file has left, and the next opening must read
        // that as a good file.
        file.Settings.Mute = true;
        Assert.True(SettingsFile.Open(_dir, new MemoryLog()).Settings.Mute);
    }

    /// <summary>
    /// The log text is a fragment to be found in the line, not the whole of it. 3.4e38 still fits a
    /// float, so it is held to 1 and the file does not count as damaged. A window without a
    /// positive size is ignored, not corrected. In the last row 0.999 is within range but is used
    /// as 1, a rounding that is not logged.
    /// </summary>
    public static TheoryData<string, float, float, string?> OutOfRange => new()
    {
        // file, music and effects as used, what the log names (null: nothing is out of range)
        { "{\"musicVolume\": 99, \"effectsVolume\": -5}", 1f, 0f, "musicVolume 99 (0 to 1; 1 is used), effectsVolume -5 (0 to 1; 0 is used)" },
        { "{\"musicVolume\": 1.5}", 1f, PlayerSettings.DefaultEffectsVolume, "musicVolume 1.5" },
        { "{\"effectsVolume\": -0.01}", PlayerSettings.DefaultMusicVolume, 0f, "effectsVolume -0.01" },
        { "{\"musicVolume\": 3.4e38, \"effectsVolume\": -3.4e38}", 1f, 0f, "musicVolume 3.4E+38" },
        { "{\"window\": {\"x\": 1, \"y\": 2, \"width\": 0, \"height\": 5}}", PlayerSettings.DefaultMusicVolume, PlayerSettings.DefaultEffectsVolume, "window 0x5 (not used)" },
        { "{\"window\": {\"x\": 1, \"y\": 2, \"width\": -7, \"height\": -9}}", PlayerSettings.DefaultMusicVolume, PlayerSettings.DefaultEffectsVolume, "window -7x-9" },
        // The ends of the range are in it.
        { "{\"musicVolume\": 0, \"effectsVolume\": 1}", 0f, 1f, null },
        { "{\"musicVolume\": 0.25, \"effectsVolume\": 0.999}", 0.25f, 1f, null },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Values_out_of_range_are_held_to_it_said_once_and_not_written_back_until_a_save(string json, float music, float effects, string? logged)
    {
        File.WriteAllText(PathOf, json);
        var log = new MemoryLog();
        var file = SettingsFile.Open(_dir, log);
        Assert.Equal((music, effects), (file.Settings.MusicVolume, file.Settings.EffectsVolume));
        // The player gets no notice for a value out of range; only the log tells of it.
        Assert.Null(file.Notice);
        var said = log.Lines.Where(l => l.Contains("out of range")).ToList();
        if (logged is null)
        {
            Assert.Empty(said);
        }
        else
        {
            // One line covers the whole file: the first row has two bad values and both are named
            // in it.
            Assert.Single(said);
            Assert.Contains(logged, said[0]);
        }

        // Opening writes nothing: the file keeps what it had.
        Assert.Equal(json, File.ReadAllText(PathOf));
        // A change saves what is in use, never the value out of range.
        file.Settings.Mute = true;
        // The log is replaced within the call, so the last check sees only the lines of this
        // second opening.
        var again = SettingsFile.Open(_dir, log = new MemoryLog());
        Assert.Equal((music, effects), (again.Settings.MusicVolume, again.Settings.EffectsVolume));
        Assert.DoesNotContain(log.Lines, l => l.Contains("out of range"));
    }

    [Fact]
    public void Missing_and_unknown_fields_keep_their_defaults()
    {
        // A null setting counts as missing and keeps its default, unlike a value of the wrong type
        // or a null inside "window", which make the file damaged.
        File.WriteAllText(PathOf, "{\"futureField\": {\"a\": 1}, \"mute\": null}");
        var file = SettingsFile.Open(_dir, new MemoryLog());
        AssertDefaults(file.Settings);
        Assert.Null(file.Window);
        Assert.Null(file.Notice);
    }

    [Fact]
    public void A_folder_where_the_file_should_be_gives_the_defaults_and_a_notice_without_a_crash()
    {
        // A folder under the file's name makes the reading itself fail, whatever the content, and
        // Open must report that through Notice and not throw.
        Directory.CreateDirectory(PathOf);
        var file = SettingsFile.Open(_dir, new MemoryLog());
        AssertDefaults(file.Settings);
        Assert.NotNull(file.Notice);
    }

    [Fact]
    public void The_developer_wipe_of_the_progress_leaves_the_settings_file_alone()
    {
        var file = SettingsFile.Open(_dir, new MemoryLog());
        // This change creates the file; without it there would be no bytes to compare after the
        // wipe.
        file.Settings.ReducedMotion = true;
        var before = File.ReadAllBytes(PathOf);
        // The progress is kept in the same folder as the settings, so a wipe that cleared the
        // folder would show here.
        var opening = ProgressStore.Open(_dir, new MemoryLog());
        using (opening)
        {
            opening.Store.SetInt(StoredKeys.Coin, 500);
            // The coins are committed before the wipe, so the empty snapshot below shows a
            // deletion and not a store that never held anything.
            opening.Commit();
            StoredKeys.DeleteAllData(opening.Store, new MemoryLog());
            opening.Commit();
            Assert.Empty(opening.Store.Snapshot());
        }

        Assert.Equal(before, File.ReadAllBytes(PathOf));
        Assert.True(SettingsFile.Open(_dir, new MemoryLog()).Settings.ReducedMotion);
    }

    [Fact]
    public void Without_a_data_folder_the_settings_live_in_memory_only()
    {
        // With null for the folder, both the setter's own save and the explicit one must pass
        // without an exception and leave the test's folder empty.
        var file = SettingsFile.Open(null, new MemoryLog());
        file.Settings.Mute = true;
        file.Save();
        Assert.Empty(Directory.GetFiles(_dir));
    }
}
