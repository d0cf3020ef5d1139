using System.Reflection;
using Skyhop.Desktop.Storage;
using Skyhop.Desktop.Window;
using Skyhop.Game.Texts;

namespace Skyhop.Desktop.Tests;

/// <summary>The desktop's notices are posted in English and read in the player's language.</summary>
public sealed class NoticeTextsTests
{
    [Fact]
    public void A_notice_posted_in_English_is_shown_and_read_in_the_sessions_language_and_one_the_tables_lack_as_posted()
    {
        var read = new List<string>();
        var board = new NoticeBoard { Texts = NoticeTexts.For("de"), Posted = read.Add };
        board.Post(ProgressStore.NoticeNotSaved);
        board.Post("Replay saved: /tmp/run.skyreplay");
        board.Standing = "Progress not saved yet: disk error. Retrying.";
        var shown = new List<(string Text, float Alpha)>();
        board.Visible(shown);
        Assert.Equal(
            ["Noch nicht gespeichert: Festplattenfehler. Neuer Versuch.", "Datenordner nicht beschreibbar; der Fortschritt wird nicht gespeichert.", "Replay saved: /tmp/run.skyreplay"],
            shown.Select(s => s.Text));
        Assert.Equal(["Datenordner nicht beschreibbar; der Fortschritt wird nicht gespeichert.", "Replay saved: /tmp/run.skyreplay", "Noch nicht gespeichert: Festplattenfehler. Neuer Versuch."], read);

        var english = new NoticeBoard { Texts = NoticeTexts.For(Languages.English) };
        english.Post(ProgressStore.NoticeNotSaved);
        english.Visible(shown);
        Assert.Equal(ProgressStore.NoticeNotSaved, shown.Single().Text);
    }

    [Fact]
    public void Every_notice_of_the_progress_store_is_a_text_of_the_tables()
    {
        var english = TextCatalog.Read(Languages.English).Texts.Where(p => p.Key.StartsWith("notice.", StringComparison.Ordinal)).Select(p => p.Value).ToHashSet();
        var notices = typeof(ProgressStore).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral && f.Name.StartsWith("Notice", StringComparison.Ordinal)).Select(f => (string)f.GetRawConstantValue()!).ToList();
        Assert.NotEmpty(notices);
        Assert.All(notices, n => Assert.Contains(n, english));
    }
}
