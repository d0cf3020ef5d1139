/*
 * Plays whole game sessions, frame by frame in one process, to check what happens when a replay is
 * handed over or saved. Each test builds a session with a fixed seed and clock through Open, moves
 * it on with Frames at 60 steps a second, and acts by offering a file, clicking a named control or
 * pressing a key. Results are read back from the UI, the notice board, the settings store and the
 * documents folder. The replay handed over comes from GhostRaceTests, dated 1 March, while the
 * session's clock says 1 April, so a mix-up of the two dates shows.
 */
using Skyhop.Tests;
using System.Text.Json;
using Skyhop.Desktop.Hosting;
using Skyhop.Desktop.Replays;
using Skyhop.Desktop.Storage;
using Skyhop.Desktop.Window;
using Skyhop.Game.Diagnostics;
using Skyhop.Game.Run;
using Skyhop.Game.Scenes;
using Skyhop.Game.Services;
using Skyhop.Game.State;
using Skyhop.Platform.Services;
using Skyhop.Platform.UI;

namespace Skyhop.Desktop.Tests.Replays;

/// <summary>
/// A run shared: a daily climb's replay saved to the documents folder; a replay handed over offered to watch and,
/// a daily climb's, to race on its own date; a bad one refused with a message.
/// </summary>
public sealed class SharedReplayTests : IDisposable
{
    /// <summary>
    /// Built once and shared by the tests here, whereas the folder below is made anew for each
    /// test, as xUnit creates an instance per test.
    /// </summary>
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Create(new MemoryLog()));
    /// <summary>
    /// Must be the date of the run that GhostRaceTests.DailyRun returns; the labels checked below
    /// spell it out too.
    /// </summary>
    private static readonly DateOnly GhostDay = new(2026, 3, 1);
    private readonly string _dir = Directory.CreateTempSubdirectory("skyhop-shared-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed record Played(Session Session, NoticeBoard Notices, InMemorySettingsStore Store, string Documents);

    /// <summary>A player's session on 1 April, as the window gives it: recorded, replays kept and offered, ghosts raced.</summary>
    private Played Open(string scene = SceneNames.Main, bool daily = false)
    {
        var store = new InMemorySettingsStore();
        store.SetInt(StoredKeys.IsRealFirstCloud, 1);
        var session = new Session(new HostOptions { Seed = 3, Scene = scene, Daily = daily, Clock = new DateTime(2026, 4, 1, 9, 0, 0) }, new MemoryLog(), store, Content.Value, new HouseAds(new MemoryLog()));
        // Recording, shelf and ghosts are all set up before Start, so the recording covers the
        // session from its first frame and can be played again from there.
        var kept = new KeptReplays(session.StartRecording(), Path.Combine(_dir, KeptReplays.FolderName), null, new MemoryLog());
        var notices = new NoticeBoard();
        var documents = Directory.CreateDirectory(Path.Combine(_dir, "Documents")).FullName;
        session.Shelf = ReplayShelf.Offer(session, kept, notices, documents);
        session.RaceGhosts(kept);
        session.Start();
        return new Played(session, notices, store, documents);
    }

    private static void Frames(Session session, int n)
    {
        for (var i = 0; i < n; i++)
        {
            // Asked for again on each pass, because the world shown can change between two frames,
            // as when a replay is being watched.
            var shown = session.ShownWorld;
            shown.Host.Step(shown.BeforeStep(1f / 60f));
        }
    }

    private static Button? Control(Session s, string name) => s.Host.Runtime.Ui.FindControl(name);

    private static void Click(Session s, string name)
    {
        // A missing control throws, so a click is also a check that the control is shown.
        var control = Control(s, name) ?? throw new InvalidOperationException($"no {name} shown");
        // The click is only queued here, at the centre of the control; the frame stepped next lets
        // the game take it.
        s.Host.Runtime.Input.QueueClick(control.GameObject.GetComponent<RectTransform>()!.CanvasRect.Centre);
        Frames(s, 1);
    }

    private static List<string> Notices(NoticeBoard board)
    {
        var shown = new List<(string Text, float Alpha)>();
        board.Visible(shown);
        return shown.Select(n => n.Text).ToList();
    }

    private string GhostFile()
    {
        var path = Path.Combine(_dir, "friend.skyreplay");
        ReplayFile.Save(path, GhostRaceTests.DailyRun(score: 12));
        return path;
    }

    [Fact]
    public void A_daily_climb_dropped_on_the_window_is_raced_on_its_own_date_with_its_run_as_the_ghost()
    {
        var p = Open();
        Frames(p.Session, 150);
        p.Session.OfferFile(GhostFile());
        Frames(p.Session, 2);
        Assert.NotNull(Control(p.Session, ReplayControls.WatchOfferControl));
        Assert.Contains(p.Session.Host.Runtime.Ui.DrawOrder(), go => go.GetComponent<Label>()?.Text == "Daily climb of 2026-03-01: 12");

        // Racing leaves the menu for the game scene; the 120 frames (2 s) give that change time to
        // finish before the scene is checked.
        Click(p.Session, ReplayControls.RaceOfferControl);
        Frames(p.Session, 120);
        var rt = p.Session.Host.Runtime;
        Assert.Equal(SceneNames.Game, rt.ActiveSceneName);
        // The session's own date is 1 April, so this fails if the race is built for today instead
        // of the replay's day.
        Assert.Equal(GhostDay, rt.FindObjectOfType<LevelGenerator>()!.Daily);
        Assert.Null(IReplays.Of(rt)!.Offered);
        // The ghost is not expected at once: it gets another 200 frames, a little over 3 s, to
        // become ready.
        Frames(p.Session, 200);
        Assert.True(p.Session.Ghosts!.Current is { Ready: true }, "the ghost races");
    }

    /// <summary>
    /// A replay holding several runs is offered, and raced, by the run it is watched from, not by the first in it.
    /// </summary>
    [Fact]
    public void A_replay_of_several_runs_is_offered_by_the_run_it_is_watched_from()
    {
        var ghost = GhostRaceTests.DailyRun(score: 12);
        // Single throws unless exactly one run starts at the watch frame, so the test cannot go on
        // with an ambiguous replay.
        var raced = ghost.Runs.Single(r => r.StartFrame == ghost.WatchFrom);
        // The added run comes first and has the same date but a score of 5, so only the score
        // tells which run was chosen: 12 is right, 5 means the first was taken.
        var several = new Replay(ghost.Start, ghost.Frames, ghost.FrameCount, [new ReplayRun(0, 1, 5, GhostDay), raced], ghost.WatchFrom, ghost.EndsWithQuit);
        var p = Open();
        Frames(p.Session, 150);

        p.Session.Shelf!.Offer(several);
        Frames(p.Session, 2);

        Assert.Contains(p.Session.Host.Runtime.Ui.DrawOrder(), go => go.GetComponent<Label>()?.Text == "Daily climb of 2026-03-01: 12");
        Assert.Equal(new OfferedReplay(GhostDay, 12), IReplays.Of(p.Session.Host.Runtime)!.Offered);
    }

    [Fact]
    public void A_session_offered_a_replay_and_racing_it_replays_to_the_same_state()
    {
        var p = Open();
        Frames(p.Session, 150);
        p.Session.OfferFile(GhostFile());
        Frames(p.Session, 30);
        Click(p.Session, ReplayControls.RaceOfferControl);
        Frames(p.Session, 400);
        // Quit comes before the state is captured, to match the recording, which is saved as
        // ending with a quit.
        p.Session.Host.Quit();
        var expected = StateDump.Capture(p.Session.Host.Runtime).ToJsonString();

        var path = Path.Combine(_dir, "session.skyreplay");
        ReplayFile.Save(path, p.Session.Recorder!.Whole(endsWithQuit: true));
        // The player gets only the session's own recording, not the friend's file, so the offer
        // and the race must come out of that recording.
        var player = ReplayPlayer.Open(ReplayFile.Load(path), Content.Value, new MemoryLog());
        player.Session.Start();
        player.PlayToEnd();
        Assert.Equal(expected, StateDump.Capture(player.Session.Host.Runtime).ToJsonString());
        // Two equal states would prove little if no race had begun; the ghost's date in the state
        // shows that one did.
        Assert.Contains("\"daily\":\"2026-03-01\"", expected, StringComparison.Ordinal);
    }

    [Fact]
    public void Watching_a_replay_handed_over_changes_no_stored_progress()
    {
        var p = Open();
        Frames(p.Session, 150);
        // Kept as text, so later changes to the store cannot alter what is compared.
        var before = JsonSerializer.Serialize(p.Store.Snapshot());
        p.Session.OfferFile(GhostFile());
        Frames(p.Session, 2);
        Click(p.Session, ReplayControls.WatchOfferControl);
        Frames(p.Session, 600);
        Assert.Equal(before, JsonSerializer.Serialize(p.Store.Snapshot()));
        // Watched and back: still on offer.
        Assert.NotNull(IReplays.Of(p.Session.Host.Runtime)!.Offered);
    }

    /// <summary>
    /// Each row holds a name, which also becomes the file's name, an action that puts something at
    /// the path, and the notice expected. Content that is no replay gets one message; a path that
    /// cannot be read as a file gets the other.
    /// </summary>
    public static IEnumerable<object[]> BadFiles() =>
    [
        ["empty", (Action<string>)(path => File.WriteAllBytes(path, [])), "That is not a Skyhop replay, or it is damaged"],
        ["text", (Action<string>)(path => File.WriteAllText(path, "hello")), "That is not a Skyhop replay, or it is damaged"],
        ["missing", (Action<string>)(_ => { }), "That file cannot be read"],
        ["a folder", (Action<string>)(path => Directory.CreateDirectory(path)), "That file cannot be read"],
    ];

    /// <summary>
    /// The theory is given names only and looks its row up again, since xUnit cannot serialize the
    /// delegates in the rows.
    /// </summary>
    public static TheoryData<string> BadFileNames() => CaseRows.Names(BadFiles());

    [Theory]
    [MemberData(nameof(BadFileNames))]
    public void A_bad_file_dropped_is_refused_with_a_message_and_the_menu_goes_on(string what)
    {
        var c = CaseRows.Row(BadFiles(), what);
        var (make, notice) = ((Action<string>)c[1]!, (string)c[2]!);
        var p = Open();
        Frames(p.Session, 150);
        var path = Path.Combine(_dir, what + ".skyreplay");
        make(path);
        p.Session.OfferFile(path);
        Frames(p.Session, 2);
        Assert.Contains(notice, Notices(p.Notices));
        Assert.Null(IReplays.Of(p.Session.Host.Runtime)!.Offered);
        Assert.Null(Control(p.Session, ReplayControls.WatchOfferControl));
        // Throws if the menu's control is gone, which is the check that the menu goes on.
        Click(p.Session, "Statistics");
    }

    [Fact]
    public void A_daily_climbs_results_save_its_replay_to_the_documents_folder_by_date_and_score()
    {
        var p = Open(SceneNames.Game, daily: true);
        Frames(p.Session, 60);
        p.Session.Host.Runtime.Input.PressKey(Key.Left);
        // Waits for the results to offer saving, for at most 7200 frames, or 120 s of game time;
        // if they never do, the click below throws.
        for (var i = 0; i < 120 * 60 && Control(p.Session, ReplayControls.SaveControl) is null; i++) Frames(p.Session, 1);
        var score = p.Session.Host.Runtime.FindObjectOfType<PlayerController>()!.NumberPlatform;
        Click(p.Session, ReplayControls.SaveControl);
        // The second save of the same run must not replace the first: it goes beside it with -2
        // added to the name.
        Click(p.Session, ReplayControls.SaveControl);

        var first = Path.Combine(p.Documents, $"skyhop-daily-2026-04-01-{score}.skyreplay");
        Assert.Equal(new DateOnly(2026, 4, 1), ReplayFile.Load(first).Runs[0].Daily);
        Assert.True(File.Exists(Path.Combine(p.Documents, $"skyhop-daily-2026-04-01-{score}-2.skyreplay")));
        Assert.Contains("Replay saved: " + first, Notices(p.Notices));
    }

    [Theory]
    [InlineData("XDG_DOCUMENTS_DIR=\"$HOME/Dokumente\"\n", "/home/ann/Dokumente")]
    [InlineData("# comment\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_DOCUMENTS_DIR=\"/data/docs\"\n", "/data/docs")]
    [InlineData("XDG_DOCUMENTS_DIR=\"$HOME/\"\n", null)] // the home folder itself: no documents folder
    [InlineData("XDG_DOCUMENTS_DIR=\"relative/docs\"\n", null)]
    [InlineData("XDG_DOCUMENTS_DIR=\"$HOME/Gone\"\n", null)] // not there
    [InlineData("XDG_MUSIC_DIR=\"$HOME/Music\"\n", null)]
    [InlineData(null, null)]
    public void The_documents_folder_is_the_one_user_dirs_names_when_it_is_there(string? dirs, string? expected)
    {
        // Stands in for the disk. The home folder and relative/docs under it are listed as there
        // on purpose, so the rows naming them give null because of what they name, not because the
        // folder is missing; Gone is left out, so its row fails for being absent.
        var there = new HashSet<string> { "/home/ann/Dokumente", "/data/docs", "/home/ann", "/home/ann/relative/docs" };
        Assert.Equal(expected, DocumentsFolder.FromUserDirs(dirs, "/home/ann", there.Contains));
    }
}
