/*
 * Checks what the menus say aloud by giving the game a speech service that only records. Menu
 * opens the main menu with that service and sets ReadAloud, Press moves the focus or changes a
 * control, and the tests compare the recorded texts with the focused control's words and state.
 * Speech follows a change of focus or of state, not each frame, so the number of entries matters
 * as much as their text.
 */
using Skyhop.Game.Scenes;
using Skyhop.Game.Tests.Menu;
using Skyhop.Platform.Services;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Tests.Desk;

/// <summary>"Read menus aloud": the focused control's words reach the speech service, and only when asked for.</summary>
public sealed class NarrationTests
{
    /// <summary>A speech service that keeps what it was asked to say.</summary>
    private sealed class HeardSpeech(bool available = true) : ISpeech
    {
        public List<(string Text, string Language)> Said { get; } = [];

        public bool IsAvailable => available;

        public void Say(string text, string language) => Said.Add((text, language));
    }

    private static void Press(GameHarness g, Key key)
    {
        g.Rt.Input.PressKey(key);
        g.Frames();
    }

    /// <summary>
    /// The setting is changed after the menu has opened, so the narration has to read it as it
    /// stands and not once at the start.
    /// </summary>
    private static (GameHarness, HeardSpeech) Menu(bool readAloud = true, bool available = true)
    {
        var speech = new HeardSpeech(available);
        var g = MenuHarness.Open(speech: speech);
        g.Settings.ReadAloud = readAloud;
        return (g, speech);
    }

    [Fact]
    public void Each_focused_control_is_said_once_with_its_own_words_in_the_games_language()
    {
        var (g, speech) = Menu();
        g.Frames(3);
        Assert.Empty(speech.Said); // the ring is not shown until a key is used
        // The first key only shows the ring on "Play", and that counts as the first focus to be
        // said.
        Press(g, Key.Down);
        Assert.Equal(("PLAY", "en"), speech.Said.Single());
        // Ten frames with the focus unchanged must add nothing.
        g.Frames(10);
        Assert.Single(speech.Said);
        Press(g, Key.Down);
        Assert.Equal(Narration.SpokenText(g.Rt.Ui.FocusedControl!), speech.Said[^1].Text);
        Assert.Equal(2, speech.Said.Count);
    }

    [Fact]
    public void In_settings_a_switch_says_its_state_and_says_it_again_when_pressed()
    {
        var (g, speech) = Menu();
        Assert.True(g.Click("Settings"));
        g.Frames();
        // The settings panel rings BACK at once: the first Down already goes round to the top row.
        Press(g, Key.Down);
        Assert.Equal("Music down, 70%", speech.Said[^1].Text);
        // The focus stays where it is; the new value alone, 70 % to 60 %, makes the control speak
        // again.
        Press(g, Key.Enter);
        Assert.Equal("Music down, 60%", speech.Said[^1].Text);
        // Bounded, so a switch that cannot be reached fails the next assertion instead of looping
        // for ever.
        for (var i = 0; i < 30 && g.Rt.Ui.FocusedControl!.Name != "Mute"; i++) Press(g, Key.Down);
        Assert.Equal("Mute, off", speech.Said[^1].Text);
        Press(g, Key.Enter);
        Assert.Equal("Mute, on", speech.Said[^1].Text);
        Assert.True(g.Settings.Mute);
    }

    [Fact]
    public void Nothing_is_said_while_the_setting_is_off_and_turning_it_on_says_where_the_focus_is()
    {
        var (g, speech) = Menu(readAloud: false);
        Assert.True(g.Click("Settings"));
        g.Frames();
        Press(g, Key.Down);
        for (var i = 0; i < 20 && g.Rt.Ui.FocusedControl!.Name != "ReadAloud"; i++) Press(g, Key.Down);
        Assert.Equal("ReadAloud", g.Rt.Ui.FocusedControl!.Name);
        // The focus passed over several controls on the way here, all of them in silence.
        Assert.Empty(speech.Said);
        Press(g, Key.Enter);
        Assert.True(g.Settings.ReadAloud);
        // Single: nothing passed earlier is caught up on, only the switch itself is said, with its
        // new state.
        Assert.Equal("Read menus aloud, on", speech.Said.Single().Text);
    }

    [Fact]
    public void Without_a_speech_service_the_switch_is_greyed_passed_by_and_the_settings_say_why()
    {
        // The setting is on, so the silence checked at the end comes from the missing service
        // alone.
        var (g, speech) = Menu(readAloud: true, available: false);
        Assert.True(g.Click("Settings"));
        g.Frames();
        var check = g.Rt.Find("ReadAloud")!.GetComponent<Button>()!;
        Assert.False(check.Interactable);
        Assert.Equal("No speech service", g.Rt.Find("ReadAloudLabel")!.GetComponent<Label>()!.Text);
        for (var i = 0; i < 20; i++)
        {
            Press(g, Key.Down);
            Assert.NotEqual("ReadAloud", g.Rt.Ui.FocusedControl!.Name);
        }

        Assert.Empty(speech.Said);
    }

    [Fact]
    public void With_a_speech_service_the_switch_is_named_and_can_be_pressed()
    {
        // The setting is off here, so the label and the switch can only depend on the service
        // being there.
        var (g, _) = Menu(readAloud: false);
        Assert.True(g.Click("Settings"));
        g.Frames();
        Assert.True(g.Rt.Find("ReadAloud")!.GetComponent<Button>()!.Interactable);
        Assert.Equal("Read menus aloud", g.Rt.Find("ReadAloudLabel")!.GetComponent<Label>()!.Text);
    }
}
