using System.Diagnostics;
using System.Numerics;
using Skyhop.Desktop.Hosting;
using Skyhop.Desktop.Window;
using Skyhop.Game.Scenes;
using Skyhop.Game.Services;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Replays;

/// <summary>
/// Plays a recording again in a world of its own: a store in memory filled as the recording began, the same seed,
/// clock, settings and first scene; before each frame, whatever input the host gathered is dropped and the recorded
/// input, clock changes, host events (pause, quit to menu, settings) and frame time are put in its place. A recorded session that offered replay controls gets them
/// again at the same frames, so its clicks land where they did; here they watch nothing.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly BinaryReader _reader;
    private readonly ReplayFrame _frame = new();
    private readonly List<Vector2> _windowClicks = [];
    private float _lastTime = FrameCodec.FirstTime;

    private ReplayPlayer(Replay replay, Session session)
    {
        Replay = replay;
        Session = session;
        _reader = new BinaryReader(new MemoryStream(replay.Frames, writable: false));
    }

    /// <summary>A world that will play <paramref name="replay"/>; nothing it does reaches the player's progress.</summary>
    /// <remarks>How it is shown (window, sound) comes from <paramref name="shown"/>; how it plays, from the recording.</remarks>
    public static ReplayPlayer Open(Replay replay, GameContent content, ILog log, HostOptions? shown = null)
    {
        var s = replay.Start;
        var store = new InMemorySettingsStore();
        foreach (var (key, value) in s.Store) store.SetInt(key, value);
        var options = (shown ?? new HostOptions { Headless = true }) with
        {
            Seed = s.Seed,
            Scene = s.Scene,
            Character = s.Character,
            DevKeys = s.DevKeys,
            Clock = s.ClockStart,
            Daily = s.Daily,
            Script = null,
            Autoplay = false,
            Record = null,
            Replay = null,
        };
        // Settings of its own, as the recording began: the player's are never touched by a replay.
        var settings = new PlayerSettings();
        s.Settings?.ApplyTo(settings);
        var session = new Session(options, log, store, content, s.HouseAds ? new HouseAds(log) : null, analytics: new MemoryAnalytics(), settings: settings);
        var player = new ReplayPlayer(replay, session);
        session.Replaying = player;
        if (s.Offered.Controls)
        {
            var tracker = new RunTracker(session.Host.Runtime);
            session.Host.FrameEnded += () => tracker.AfterFrame(player.Played);
            session.Host.Runtime.Resources.Add<IReplays>(new MirroredReplays(tracker, s.Offered));
        }

        return player;
    }

    public Replay Replay { get; }

    public Session Session { get; }

    /// <summary>Frames played so far.</summary>
    public int Played { get; private set; }

    public bool IsDone => Played >= Replay.FrameCount || Stopped;

    /// <summary>The one watching left it (Escape, or "Back" on the window's bar) before its end.</summary>
    public bool Stopped { get; private set; }

    /// <summary>The frames before the one to watch from have been played.</summary>
    public bool ReachedWatch => Played >= Replay.WatchFrom;

    /// <summary>Puts the next recorded frame's input in place; returns its frame time.</summary>
    public float BeforeStep()
    {
        var rt = Session.Host.Runtime;
        // What the window gathered is not the recording's: Escape and "Back" are the way out, the rest is dropped.
        _windowClicks.Clear();
        // Escape reaches a replay's world as it is while its Controls page waits for a key: it still leaves.
        var keys = rt.Input.PendingKeys(_windowClicks);
        if ((keys & (1 << (int)Key.Escape)) != 0 || keys >> GameInput.RawKeyShift == (int)InputKey.Escape) Stopped = true;
        foreach (var click in _windowClicks)
            if (ReplayBar.OnBack(click)) Stopped = true;
        rt.Input.ClearPending();
        if (IsDone) return 0f;
        // Held entries before a frame happened while the world stood still: they apply, in order, before its step.
        do
        {
            FrameCodec.Read(_reader, _frame, ref _lastTime, Replay.Format);
            ApplyHost(_frame);
        }
        while (_frame.Held);

        rt.Input.PressMask(_frame.Keys);
        foreach (var click in _frame.Clicks) rt.Input.QueueClick(click);
        Played++;
        return _frame.DeltaTime;
    }

    /// <summary>
    /// After the last frame: what the host did after it (the pause the session ended in) applies too. Call before
    /// the replay's quit; nothing happens before the last frame or when the one watching left it.
    /// </summary>
    public void Finish()
    {
        if (Stopped || Played < Replay.FrameCount) return;
        while (_reader.BaseStream.Position < _reader.BaseStream.Length)
        {
            FrameCodec.Read(_reader, _frame, ref _lastTime, Replay.Format);
            ApplyHost(_frame);
        }
    }

    /// <summary>The clock's changes, then the host's events, of a recorded frame.</summary>
    private void ApplyHost(ReplayFrame frame)
    {
        foreach (var change in frame.Clock)
        {
            if (change.SetTo is { } at) Session.Clock.Set(at);
            else Session.Clock.Advance(change.Advance);
        }

        foreach (var e in frame.Events) Session.ApplyRecorded(e);
    }

    /// <summary>
    /// Plays, unseen, the frames before the one to watch from, for at most <paramref name="budget"/> of real time
    /// (a long session takes a few frames of the window to get there).
    /// </summary>
    public void CatchUp(TimeSpan budget)
    {
        var host = Session.Host;
        var clock = Stopwatch.StartNew();
        while (!IsDone && Played < Replay.WatchFrom && clock.Elapsed < budget) host.Step(BeforeStep());
    }

    /// <summary>Plays every frame still to come at once (headless) and, if the session ended so, quits as it did.</summary>
    public void PlayToEnd()
    {
        var host = Session.Host;
        while (!IsDone) host.Step(BeforeStep());
        Finish();
        if (Replay.EndsWithQuit) host.Quit();
    }
}
