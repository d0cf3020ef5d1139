using Skyhop.Game.Tests.Menu;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Tests.Desk;

public sealed class LanguageRowTests
{
    [Fact]
    public void The_language_row_names_each_language_in_itself_and_goes_round_all_twelve()
    {
        var g = MenuHarness.Open();
        Assert.True(g.Click("Settings"));
        g.Frames();
        var name = g.Rt.Find("LanguageName")!.GetComponent<Label>()!;
        Assert.Equal("English", name.Text);
        Assert.Equal("", g.Settings.Language);

        var seen = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            Assert.True(g.Click("Language"));
            g.Frames();
            seen.Add(g.Settings.Language + " " + name.Text);
        }

        Assert.Equal(["es Español", "fr Français", "de Deutsch", "it Italiano", "pt-BR Português (Brasil)", "ru Русский", "pl Polski", "tr Türkçe",
            "ja 日本語", "ko 한국어", "zh-Hans 简体中文", "en English"], seen);
    }

    /// <summary>
    /// A choice is kept at once and shown from the next start: until then every text stays in the language shown,
    /// and the row says so in it; choosing the shown language again takes the line away.
    /// </summary>
    [Fact]
    public void A_language_chosen_is_kept_at_once_and_the_row_says_it_shows_from_the_next_start()
    {
        var g = MenuHarness.Open();
        Assert.True(g.Click("Settings"));
        g.Frames();
        var note = g.Rt.Find("LanguageNote")!.GetComponent<Label>()!;
        Assert.Equal("", note.Text);
        var before = Texts();

        Assert.True(g.Click("Language"));
        g.Frames();
        Assert.Equal("es", g.Settings.Language);
        Assert.Equal("From the next start", note.Text);
        Assert.Equal("Español", g.Rt.Find("LanguageName")!.GetComponent<Label>()!.Text);
        // Every other text is as it was: the menu behind, the settings' own rows.
        Assert.Equal(before, Texts());

        for (var i = 0; i < 11; i++)
        {
            Assert.True(g.Click("Language"));
            g.Frames();
        }

        Assert.Equal("en", g.Settings.Language);
        Assert.Equal("", note.Text);

        List<string> Texts()
        {
            var labels = new List<Label>();
            g.Rt.FindObjectsOfType(labels, includeInactive: true);
            return [.. labels.Where(l => l.GameObject.Name is not ("LanguageName" or "LanguageNote")).Select(l => l.GameObject.Name + "=" + l.Text)];
        }
    }
}
