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
}
