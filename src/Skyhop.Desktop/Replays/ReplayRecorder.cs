using Skyhop.Desktop.Hosting;

namespace Skyhop.Desktop.Replays;

/// <summary>
/// Records a session as it is played: how it began (seed, scene, character, the clock, the store, the settings),
/// then each frame's time, input, clock changes and host events, and where each run began and ended. Attach it
/// before the first scene.
/// </summary>
/// <remarks>
/// A clock that ran with the system clock would make a recording that cannot be played again, so a recorded
/// session's clock runs with game time from the moment it began, and is set to the system clock again, as a
/// recorded change, whenever the two drift a second apart (a stalled or sleeping machine).
/// </remarks>
public sealed class ReplayRecorder
{
    private readonly Session _session;
    private readonly Func<DateTime> _systemNow;
    private readonly BlockStream _frames = new();
    private readonly BinaryWriter _writer;
    private readonly ReplayFrame _frame = new();
    private readonly List<ClockChange> _clockChanges = [];
    private readonly RunTracker _tracker;
    private bool _followSystem;
    private bool _ownChange;
    private float _lastTime = FrameCodec.FirstTime;

    public ReplayRecorder(Session session, Func<DateTime> systemNow)
    {
        _session = session;
        _systemNow = systemNow;
        _writer = new BinaryWriter(_frames);
        var clock = session.Clock;
        _followSystem = !clock.FollowsGameTime;
        if (_followSystem) SetClock(systemNow());
        Start = new ReplayStart(session.Options.Seed ?? session.Seed, session.Options.Scene, session.Options.Character, session.Options.DevKeys,
            clock.Now, session.Host.Runtime.Store.Snapshot().ToArray(), session.Host.Runtime.Ads is Skyhop.Game.Services.HouseAds, Daily: session.Options.Daily);
        clock.Changed += OnClockChanged;
        _tracker = new RunTracker(session.Host.Runtime);
        session.Host.FrameEnded += () => _tracker.AfterFrame(FrameCount);
    }

    /// <summary>How the session began; what it offered of its replays is added before its first frame (<see cref="Offer"/>).</summary>
    public ReplayStart Start { get; private set; }

    public int FrameCount { get; private set; }

    /// <summary>The session's runs, as they end.</summary>
    public RunTracker Tracker => _tracker;

    public IReadOnlyList<ReplayRun> Runs => _tracker.Runs;

    /// <summary>Heard when a run has ended and its results have been shown a moment: its replay can be taken then.</summary>
    public event Action<ReplayRun>? RunRecorded
    {
        add => _tracker.RunTaken += value;
        remove => _tracker.RunTaken -= value;
    }

    /// <summary>Notes which replay controls the session shows, so a replay of it shows them at the same frames.</summary>
    public void Offer(OfferedReplays offered)
    {
        if (FrameCount > 0) throw new InvalidOperationException("what a session offers is part of how it began");
        Start = Start with { Offered = offered };
    }

    /// <summary>The first scene is about to be built: the settings it reads are part of how the session began.</summary>
    public void Began()
    {
        if (FrameCount > 0) throw new InvalidOperationException("the session has begun already");
        Start = Start with { Settings = SettingsValues.Of(_session.Settings) };
    }

    /// <summary>
    /// Takes down the input queued for the frame about to be stepped with <paramref name="deltaTime"/>, and what the
    /// host did since the last one (<paramref name="events"/>, applied to the world just now).
    /// </summary>
    public void BeforeStep(float deltaTime, IReadOnlyList<HostEvent> events)
    {
        if (_followSystem && Math.Abs((_session.Clock.Now - _systemNow()).TotalSeconds) > 1.0) SetClock(_systemNow());
        _frame.Clear();
        _frame.DeltaTime = deltaTime;
        _frame.Keys = _session.Host.Runtime.Input.PendingKeys(_frame.Clicks);
        _frame.Clock.AddRange(_clockChanges);
        _clockChanges.Clear();
        for (var i = 0; i < events.Count; i++) _frame.Events.Add(events[i]);
        FrameCodec.Write(_writer, _frame, ref _lastTime);
        FrameCount++;
    }

    /// <summary>
    /// The whole recording so far; <paramref name="endsWithQuit"/> when the session has quit. What the host did after
    /// the last frame (the pause the session ends in) ends it as a held entry.
    /// </summary>
    public Replay Whole(bool endsWithQuit) =>
        new(Start, WithTail(Bytes()), FrameCount, Runs.ToArray(), Runs.Count > 0 ? Runs[0].StartFrame : 0, endsWithQuit);

    /// <summary>The replay of <paramref name="run"/>: the session up to a moment after it, watched from its start.</summary>
    public Replay Of(ReplayRun run) => new(Start, Bytes(), FrameCount, [run], run.StartFrame, false);

    private byte[] WithTail(byte[] frames)
    {
        var events = _session.HostEvents.Waiting;
        if (events.Count == 0 && _clockChanges.Count == 0) return frames;
        var tail = new ReplayFrame { Held = true };
        tail.Clock.AddRange(_clockChanges);
        tail.Events.AddRange(events);
        using var m = new MemoryStream();
        m.Write(frames);
        using (var w = new BinaryWriter(m, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            var lastTime = _lastTime;
            FrameCodec.Write(w, tail, ref lastTime);
        }

        return m.ToArray();
    }

    private byte[] Bytes()
    {
        _writer.Flush();
        return _frames.ToArray();
    }

    private void SetClock(DateTime moment)
    {
        _ownChange = true;
        try
        {
            _session.Clock.Set(moment);
        }
        finally
        {
            _ownChange = false;
        }
    }

    private void OnClockChanged(DateTime? setTo, TimeSpan advance)
    {
        // Before the first frame the change is part of how the session began.
        if (FrameCount == 0 && _ownChange) return;
        // Whoever else moves the clock (a script) owns it from then on.
        if (!_ownChange) _followSystem = false;
        _clockChanges.Add(new ClockChange(setTo, advance));
    }
}
