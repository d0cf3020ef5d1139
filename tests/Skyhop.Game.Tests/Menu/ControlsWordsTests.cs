/*
 * Checks the texts behind two menu pages: the Controls page's answer to a key assignment and the
 * statistics' note on slower runs. Both classes build a new TextCatalog for a language code and
 * compare the finished line with an expected one. For the Controls page, KeyBindings produces a
 * note and ControlsWords turns it into a sentence; English is compared with the note's own
 * ToString, the other languages with lines written out here.
 */
using Skyhop.Game.Menu;
using Skyhop.Game.Texts;
using Skyhop.Platform.Services;

namespace Skyhop.Game.Tests.Menu;

/// <summary>The Controls page's lines come from the tables, in the player's language, the names filled in.</summary>
public sealed class ControlsWordsTests
{
    private static GameTexts Texts(string code) => new TextCatalog(new MemoryLog(), code).Current;

    [Fact]
    public void In_English_every_line_the_page_can_say_reads_as_the_bindings_word_it()
    {
        var english = Texts(Languages.English);
        foreach (var action in KeyNames.Actions)
        for (var slot = 0; slot < KeyBindings.Slots; slot++)
        foreach (var key in Enum.GetValues<InputKey>().Where(k => k != InputKey.None))
        {
            // Each assignment is tried on KeyBindings.Defaults and only its note is used, so every
            // action, slot and key is judged from the same starting layout.
            var note = KeyBindings.Defaults.Assign(action, slot, key).Note;
            Assert.Equal(note.ToString(), ControlsWords.Say(english, note));
        }

        Assert.All(KeyNames.Actions, a => Assert.Equal(KeyNames.Title(a), ControlsWords.Title(english, a)));
    }

    public static TheoryData<string, GameAction, int, InputKey, string> Lines => new()
    {
        { "de", GameAction.HopLeft, 0, InputKey.Right, "Right ist von „Nach rechts“ zu „Nach links“ gewechselt; „Nach rechts“ hat jetzt Left" },
        { "ru", GameAction.HopLeft, 1, InputKey.Right, "Right — единственная клавиша для «Прыжок вправо»; сначала дай «Прыжок вправо» другую" },
        { "ja", GameAction.Pause, 1, InputKey.Up, "Upはいつも選択を動かします; 割り当てできません" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_swap_or_a_refusal_is_said_in_the_players_language_with_the_keys_and_actions_named(string code, GameAction action, int slot, InputKey key, string line) =>
        Assert.Equal(line, ControlsWords.Say(Texts(code), KeyBindings.Defaults.Assign(action, slot, key).Note));
}

/// <summary>The statistics' note on slower runs counts them in the language's own plural forms.</summary>
public sealed class SlowerNoteTests
{
    /// <summary>
    /// Runs at 100 are left out; a repeated speed adds to the count but is listed once, highest
    /// first. So 75, 60, 100, 90, 75 gives 4 runs and "90%, 75%, 60%", and only 100s give an empty
    /// note.
    /// </summary>
    [Theory]
    [InlineData("en", new[] { 100, 75 }, "1 of these played slower: 75%")]
    [InlineData("ru", new[] { 75, 60, 100, 90, 75 }, "4 из них сыграны медленнее: 90%, 75%, 60%")]
    [InlineData("pl", new[] { 75, 75, 75, 75, 60 }, "5 z nich zagranych wolniej: 75%, 60%")]
    [InlineData("pl", new[] { 100, 100 }, "")]
    public void The_note_counts_the_slower_runs_in_the_languages_plural(string code, int[] speeds, string note) =>
        Assert.Equal(note, StatisticsView.DescribeSpeeds(new TextCatalog(new MemoryLog(), code).Current, speeds));
}
