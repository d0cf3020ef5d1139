/*
 * Checks that notices posted in English come out in the session's language, both on the board and
 * through NoticeTexts directly. A notice is matched as a whole against the tables; names inside
 * it, such as paths, are carried over, and a text without a match stays as posted. The last test
 * ties the constants of ProgressStore to the English table, so that a reworded notice can't lose
 * its translations unnoticed.
 */
using System.Reflection;
using Skyhop.Desktop.Storage;
using Skyhop.Desktop.Window;
using Skyhop.Game.Texts;

namespace Skyhop.Desktop.Tests;

/// <summary>The desktop's notices are posted in English and read in the player's language.</summary>
public sealed class NoticeTextsTests
{
    /// <summary>
    /// Visible and Posted give different orders: the board lists the standing notice first though
    /// it was set last, while the reader gets each notice as it comes in.
    /// </summary>
    [Fact]
    public void A_notice_posted_in_English_is_shown_and_read_in_the_sessions_language_and_one_the_tables_lack_as_posted()
    {
        var read = new List<string>();
        // Posted receives the text after translation, so what is read out matches what is shown.
        var board = new NoticeBoard { Texts = NoticeTexts.For("de"), Posted = read.Add };
        board.Post(ProgressStore.NoticeNotSaved);
        board.Post("Replay saved: /tmp/run.skyreplay");
        board.Post("Something no table holds");
        board.Standing = "Progress not saved yet: disk error. Retrying.";
        var shown = new List<(string Text, float Alpha)>();
        board.Visible(shown);
        Assert.Equal(
            ["Noch nicht gespeichert: Festplattenfehler. Neuer Versuch.", "Datenordner nicht beschreibbar; der Fortschritt wird nicht gespeichert.", "Replay gespeichert: /tmp/run.skyreplay", "Something no table holds"],
            shown.Select(s => s.Text));
        Assert.Equal(["Datenordner nicht beschreibbar; der Fortschritt wird nicht gespeichert.", "Replay gespeichert: /tmp/run.skyreplay", "Something no table holds", "Noch nicht gespeichert: Festplattenfehler. Neuer Versuch."], read);

        var english = new NoticeBoard { Texts = NoticeTexts.For(Languages.English) };
        english.Post(ProgressStore.NoticeNotSaved);
        // The list still holds the four German lines here; Single passes only because Visible
        // replaces what was in it.
        english.Visible(shown);
        Assert.Equal(ProgressStore.NoticeNotSaved, shown.Single().Text);
    }

    /// <summary>
    /// Covers one name, two names, a translated kind of entry, and near misses. "Replay saved"
    /// lacks the colon and path of the full notice, so it must not be translated by its beginning
    /// alone.
    /// </summary>
    public static TheoryData<string, string, string> Named => new()
    {
        // language, posted in English, shown
        { "de", "Replay saved: /home/p/Dokumente/skyhop-daily-2026-01-05-12.skyreplay", "Replay gespeichert: /home/p/Dokumente/skyhop-daily-2026-01-05-12.skyreplay" },
        // Two names, each kept as posted.
        { "fr", "Found something odd named progress.db-wal in the data folder; moved it aside as progress.db-wal.stray-1.", "Un élément étrange nommé progress.db-wal était dans le dossier de données ; mis de côté sous progress.db-wal.stray-1." },
        // A kind of entry is a word of the notice's own: said in the language.
        { "ru", "Progress file was a named pipe; moved it aside and restored from backup.", "Файл прогресса оказался таким: именованный канал; отложен, прогресс восстановлен из копии." },
        { "ja", "Progress file was a folder; started fresh; it was kept as progress.db.odd-7.", "進行データがフォルダだったため、最初からやり直しました。progress.db.odd-7 として残してあります。" },
        // Only the start of a named notice: not that notice, shown as posted.
        { "de", "Replay saved", "Replay saved" },
        { "de", "Progress file was a folder; and something else", "Progress file was a folder; and something else" },
    };

    [Theory]
    [MemberData(nameof(Named))]
    public void A_notice_naming_a_file_or_a_kind_is_shown_in_the_language_with_its_names_as_posted(string language, string posted, string shown) =>
        Assert.Equal(shown, NoticeTexts.For(language).Shown(posted));

    [Fact]
    public void Every_notice_of_the_progress_store_is_a_text_of_the_tables()
    {
        var english = TextCatalog.Read(Languages.English).Texts.Where(p => p.Key.StartsWith("notice.", StringComparison.Ordinal)).Select(p => p.Value).ToHashSet();
        // Reflection finds the public constants whose names start with "Notice", so a new one is
        // checked without a change here, provided it keeps that prefix.
        var notices = typeof(ProgressStore).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral && f.Name.StartsWith("Notice", StringComparison.Ordinal)).Select(f => (string)f.GetRawConstantValue()!).ToList();
        // Assert.All passes on an empty list, so this catches a renamed prefix that would leave
        // nothing to check.
        Assert.NotEmpty(notices);
        Assert.All(notices, n => Assert.Contains(n, english));
    }
}
