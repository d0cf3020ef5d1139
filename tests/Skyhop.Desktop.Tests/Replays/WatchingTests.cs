using Skyhop.Tests;
using System.Numerics;
using System.Text.Json;
using Skyhop.Desktop.Hosting;
using Skyhop.Desktop.Replays;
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
/// Watching from inside the game: the results offer the run just played, the menu the best run kept; a replay is
/// shown in a world of its own until its end, Escape or "Back", and never changes progress.
/// </summary>
public sealed class WatchingTests : IDisposable
{
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Create(new MemoryLog()));
    private readonly string _dir = Directory.CreateTempSubdirectory("skyhop-watching-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A session as the window gives it: recorded, its replays kept in <paramref name="folder"/> and offered.</summary>
    private sealed record Played(Session Session, KeptReplays Kept, NoticeBoard Notices, InMemorySettingsStore Store);

    private Played Open(string scene, InMemorySettingsStore? store = null)
    {
        if (store is null)
        {
            store = new InMemorySettingsStore();
            // A player who has opened the first cloud: the results let them go straight on.
            store.SetInt(StoredKeys.IsRealFirstCloud, 1);
        }

        var session = new Session(new HostOptions { Seed = 3, Scene = scene, Clock = new DateTime(2026, 4, 1, 9, 0, 0) }, new MemoryLog(), store, Content.Value, new HouseAds(new MemoryLog()));
        var kept = new KeptReplays(session.StartRecording(), Path.Combine(_dir, KeptReplays.FolderName), null, new MemoryLog());
        var notices = new NoticeBoard();
        ReplayShelf.Offer(session, kept, notices);
        session.Start();
        return new Played(session, kept, notices, store);
    }

    /// <summary>One frame as the window loop steps it: the shown world's turn.</summary>
    private static void Frame(Session session)
    {
        var shown = session.ShownWorld;
        shown.Host.Step(shown.BeforeStep(1f / 60f));
    }

    private static void Frames(Session session, int n)
    {
        for (var i = 0; i < n; i++) Frame(session);
    }

    /// <summary>Frames until the menu's opening logo has gone and its controls take clicks.</summary>
    private const int MenuReady = 150;

    private static Button? Control(Session s, string name) => s.Host.Runtime.Ui.FindControl(name);

    private static void Click(Session s, string name) =>
        s.Host.Runtime.Input.QueueClick(Control(s, name)!.GameObject.GetComponent<RectTransform>()!.CanvasRect.Centre);

    /// <summary>A run of one hop that ends when its health runs out, up to the moment "Watch replay" is offered.</summary>
    private static void PlayRunToItsReplay(Session s)
    {
        Frames(s, 60);
        s.Host.Runtime.Input.PressKey(Key.Left);
        for (var i = 0; i < 120 * 60 && Control(s, ReplayControls.WatchControl) is null; i++) Frame(s);
        Assert.NotNull(Control(s, ReplayControls.WatchControl));
    }

    private static List<string> Notices(NoticeBoard board)
    {
        var shown = new List<(string Text, float Alpha)>();
        board.Visible(shown);
        return shown.Select(n => n.Text).ToList();
    }

    private static string Dump(Session s) => StateDump.Capture(s.Host.Runtime).ToJsonString(new JsonSerializerOptions { WriteIndented = true });

    [Fact]
    public void The_results_offer_the_run_just_played_and_watching_it_shows_that_run_then_hands_the_results_back_unchanged()
    {
        var p = Open(SceneNames.Game);
        var s = p.Session;
        PlayRunToItsReplay(s);
        var run = s.Recorder!.Runs[^1];
        var stored = p.Store.Snapshot();

        Click(s, ReplayControls.WatchControl);
        Frame(s);
        var results = Dump(s);
        var watched = Assert.IsType<Session>(s.Watched);
        Assert.Same(watched, s.ShownWorld);
        Assert.NotSame(s.Host.Runtime.Store, watched.Host.Runtime.Store);

        // Its first frame is the run's beginning; the player's own world stands still meanwhile.
        var framesBefore = s.Host.Runtime.Time.FrameCount;
        Frame(s);
        Assert.Null(watched.Bar!.Value.Preparing);
        Assert.Equal(SceneNames.Game, watched.Host.Runtime.ActiveSceneName);
        Assert.Equal(0, watched.Host.Runtime.FindObjectOfType<PlayerController>()!.NumberPlatform);
        var frames = 1;
        while (s.Watched is not null && frames < 200 * 60)
        {
            Frame(s);
            frames++;
        }

        Assert.Null(s.Watched);
        Assert.Same(s, s.ShownWorld);
        // Every frame from the run's start to a moment after its end, then the frame that hands the window back.
        Assert.Equal(run.EndFrame - run.StartFrame + RunTracker.TailFrames + 1, frames);
        Assert.Equal(run.Score, watched.Host.Runtime.FindObjectOfType<PlayerController>()!.NumberPlatform);
        Assert.Equal(framesBefore, s.Host.Runtime.Time.FrameCount);
        Assert.Equal(results, Dump(s));
        Assert.Equal(stored, p.Store.Snapshot());

        // The results go on where they stood, and offer it again.
        Frame(s);
        Assert.NotNull(Control(s, ReplayControls.WatchControl));
    }

    [Fact]
    public void A_new_run_offers_no_replay_until_its_own_is_taken()
    {
        var s = Open(SceneNames.Game).Session;
        PlayRunToItsReplay(s);
        var run = s.Host.Runtime.FindObjectOfType<PlayerController>();
        Click(s, "Restart");
        for (var i = 0; i < 600 && ReferenceEquals(run, s.Host.Runtime.FindObjectOfType<PlayerController>()); i++) Frame(s);
        Frame(s);
        Assert.Equal(SceneNames.Game, s.Host.Runtime.ActiveSceneName);
        Assert.Null(Control(s, ReplayControls.WatchControl));
        Assert.False(IReplays.Of(s.Host.Runtime)!.LastRunReady);
        IReplays.Of(s.Host.Runtime)!.WatchLastRun();
        Frame(s);
        Assert.Null(s.Watched);
    }

    public enum Leave
    {
        Escape,
        Back,
    }

    /// <summary>Frames after the click at which the way out is taken: while it gets to its run, and during the run.</summary>
    [Theory]
    [InlineData(Leave.Escape, 1)]
    [InlineData(Leave.Back, 1)]
    [InlineData(Leave.Escape, 400)]
    [InlineData(Leave.Back, 400)]
    public void Escape_or_Back_leaves_a_replay_at_any_moment(Leave how, int after)
    {
        var p = Open(SceneNames.Main);
        var s = p.Session;
        Frames(s, MenuReady);
        Click(s, "Play");
        Frames(s, 90);
        PlayRunToItsReplay(s);
        // No time to spare for catching up: the menu and the start are played a frame at a time, behind the cover.
        s.CatchUpPerFrame = TimeSpan.Zero;

        Click(s, ReplayControls.WatchControl);
        Frame(s);
        var results = Dump(s);
        Frames(s, after - 1);
        var watched = s.Watched!;
        Assert.Equal(after < MenuReady, watched.Bar!.Value.Preparing is not null);
        var input = watched.Host.Runtime.Input;
        if (how == Leave.Escape) input.PressKey(Key.Escape);
        else input.QueueClick(ReplayBar.BackCentre + new Vector2(ReplayBar.BackSize.X * 0.4f, 0));
        Frame(s);

        Assert.Null(s.Watched);
        Assert.Same(s, s.ShownWorld);
        Assert.True(watched.Replaying!.Stopped);
        Assert.Equal(results, Dump(s));
        Assert.Empty(Notices(p.Notices));
    }

    [Fact]
    public void A_click_beside_Back_does_not_leave_and_does_not_reach_the_replay()
    {
        var s = Open(SceneNames.Game).Session;
        PlayRunToItsReplay(s);
        Click(s, ReplayControls.WatchControl);
        Frames(s, 120);
        var watched = s.Watched!;
        var score = watched.Host.Runtime.FindObjectOfType<PlayerController>()!.NumberPlatform;
        // Beside "Back" is the lower screen, where a click hops: in a replay it is dropped.
        watched.Host.Runtime.Input.QueueClick(ReplayBar.BackCentre + new Vector2(ReplayBar.BackSize.X, 0));
        Frame(s);
        Assert.Empty(watched.Host.Runtime.LastClicks);
        Frames(s, 60);
        Assert.Same(watched, s.Watched);
        Assert.Equal(score, watched.Host.Runtime.FindObjectOfType<PlayerController>()!.NumberPlatform);
    }

    [Fact]
    public void The_menu_offers_the_best_run_kept_and_watching_it_changes_no_progress()
    {
        var first = Open(SceneNames.Game);
        PlayRunToItsReplay(first.Session);
        var best = first.Session.Recorder!.Runs[^1];
        first.Session.Host.Quit();

        var store = new InMemorySettingsStore();
        foreach (var (key, value) in first.Store.Snapshot()) store.SetInt(key, value);
        var p = Open(SceneNames.Main, store);
        var s = p.Session;
        Frames(s, MenuReady);
        var stored = store.Snapshot();
        Click(s, ReplayControls.BestControl);
        Frame(s);
        var watched = Assert.IsType<Session>(s.Watched);
        while (s.Watched is not null) Frame(s);

        Assert.Equal(best.Score, watched.Host.Runtime.FindObjectOfType<PlayerController>()!.NumberPlatform);
        Assert.Equal(SceneNames.Main, s.Host.Runtime.ActiveSceneName);
        Assert.Equal(stored, store.Snapshot());
        Assert.Single(Directory.GetFiles(Path.Combine(_dir, KeptReplays.FolderName), "run-*"));
    }

    /// <summary>A first run that ended on the first platform is still the best run kept, and the menu offers it.</summary>
    [Fact]
    public void A_best_run_of_no_platform_is_kept_and_offered_on_the_menu()
    {
        var folder = Path.Combine(_dir, KeptReplays.FolderName);
        Directory.CreateDirectory(folder);
        var start = new ReplayStart(3, SceneNames.Game, null, false, new DateTime(2026, 4, 1, 9, 0, 0), []);
        ReplayFile.Save(Path.Combine(folder, KeptReplays.BestName), new Replay(start, [], 0, [new ReplayRun(0, 0, 0, null)], 0, endsWithQuit: false));

        var p = Open(SceneNames.Main);
        Frames(p.Session, MenuReady);

        Assert.Equal(0, p.Kept.BestScore);
        Assert.NotNull(Control(p.Session, ReplayControls.BestControl));
    }

    /// <summary>A run's end keeps its replay as the next number and lets the oldest go: ten are kept.</summary>
    [Fact]
    public void A_run_kept_after_ten_others_takes_the_next_number_and_the_oldest_goes()
    {
        var folder = Path.Combine(_dir, KeptReplays.FolderName);
        Directory.CreateDirectory(folder);
        var runs = new LastRuns(folder);
        var start = new ReplayStart(3, SceneNames.Game, null, false, new DateTime(2026, 4, 1, 9, 0, 0), []);
        for (var n = 1; n <= KeptReplays.LastKept; n++) ReplayFile.Save(runs.PathOf(n), new Replay(start, [], 0, [], 0, endsWithQuit: false));

        var p = Open(SceneNames.Game);
        PlayRunToItsReplay(p.Session);

        var kept = Directory.GetFiles(folder, "run-*").Select(f => LastRuns.Number(Path.GetFileName(f))).Order();
        Assert.Equal(Enumerable.Range(2, KeptReplays.LastKept).Select(n => (long)n), kept);
        Assert.Equal(p.Session.Recorder!.Runs[^1].Score, ReplayFile.Load(runs.PathOf(11)).Runs.Single().Score);
    }

    [Fact]
    public void A_menu_without_a_best_run_offers_none_and_a_headless_session_offers_no_replay_controls_at_all()
    {
        var s = Open(SceneNames.Main).Session;
        Frames(s, 30);
        Assert.Null(Control(s, ReplayControls.BestControl));
        Assert.True(s.Host.Runtime.Ui.HasHiddenControl(ReplayControls.BestControl));

        var headless = new Session(new HostOptions { Seed = 3, Headless = true }, new MemoryLog(), new InMemorySettingsStore(), Content.Value);
        headless.Start();
        Frames(headless, 30);
        Assert.Null(IReplays.Of(headless.Host.Runtime));
        Assert.False(headless.Host.Runtime.Ui.HasHiddenControl(ReplayControls.BestControl));
    }

    public static IEnumerable<object[]> BadBest() =>
    [
        ["cut short", (Func<byte[], byte[]>)(b => b[..(b.Length / 2)]), "The best run's replay is damaged"],
        ["a byte changed", (Func<byte[], byte[]>)(b => Changed(b, b.Length - 50)), "The best run's replay is damaged"],
        ["not a replay", (Func<byte[], byte[]>)(_ => "not a replay"u8.ToArray()), "The best run's replay is damaged"],
        ["a newer format", (Func<byte[], byte[]>)(b => Changed(b, 8, (byte)(ReplayFile.Version + 1))), "The best run needs a newer Skyhop"],
        ["gone", (Func<byte[], byte[]>?)null!, "The best run's replay cannot be read"],
    ];

    public static TheoryData<string> BadBestNames() => CaseRows.Names(BadBest());

    [Theory]
    [MemberData(nameof(BadBestNames))]
    public void A_best_run_that_cannot_be_played_is_a_notice_and_the_menu_goes_on(string what)
    {
        var c = CaseRows.Row(BadBest(), what);
        var (damage, notice) = ((Func<byte[], byte[]>?)c[1], (string)c[2]!);
        var first = Open(SceneNames.Game);
        PlayRunToItsReplay(first.Session);
        first.Session.Host.Quit();
        var menu = Open(SceneNames.Main);
        // Damaged (or gone) after the menu offered it: the click finds out.
        var path = Path.Combine(_dir, KeptReplays.FolderName, KeptReplays.BestName);
        var damaged = damage?.Invoke(File.ReadAllBytes(path));
        if (damaged is null) File.Delete(path);
        else File.WriteAllBytes(path, damaged);
        Frames(menu.Session, MenuReady);
        Click(menu.Session, ReplayControls.BestControl);
        Frames(menu.Session, 30);

        Assert.Null(menu.Session.Watched);
        Assert.Equal(SceneNames.Main, menu.Session.Host.Runtime.ActiveSceneName);
        Assert.Equal([notice], Notices(menu.Notices));

        // Found so at the start, it is a notice at once, and put aside rather than written over by the next best run.
        if (damaged is null) return;
        var again = Open(SceneNames.Main);
        Assert.Equal([notice], Notices(again.Notices));
        Frames(again.Session, MenuReady);
        Assert.Null(Control(again.Session, ReplayControls.BestControl));
        var aside = Assert.Single(Directory.GetFiles(Path.Combine(_dir, KeptReplays.FolderName), "best-unplayable-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.False(File.Exists(path), what);
    }

    [Fact]
    public void A_session_that_watched_its_replay_and_went_to_the_menu_replays_to_the_same_dump()
    {
        var p = Open(SceneNames.Game);
        var s = p.Session;
        PlayRunToItsReplay(s);
        Click(s, ReplayControls.WatchControl);
        Frames(s, 120);
        s.Watched!.Host.Runtime.Input.PressKey(Key.Escape);
        Frames(s, 2);
        Click(s, "MainMenu");
        Frames(s, 120);
        Assert.NotNull(Control(s, ReplayControls.BestControl));
        s.Host.Quit();
        var expected = Dump(s);

        var path = Path.Combine(_dir, "session.skyreplay");
        ReplayFile.Save(path, s.Recorder!.Whole(endsWithQuit: true));
        var replay = ReplayPlayer.Open(ReplayFile.Load(path), Content.Value, new MemoryLog());
        replay.Session.Start();
        replay.PlayToEnd();

        Assert.Equal(expected, Dump(replay.Session));
        Assert.Contains("BEST RUN", expected);
    }

    private static byte[] Changed(byte[] b, int at, byte? to = null)
    {
        var c = (byte[])b.Clone();
        c[at] = to ?? (byte)(c[at] ^ 0x5A);
        return c;
    }
}
