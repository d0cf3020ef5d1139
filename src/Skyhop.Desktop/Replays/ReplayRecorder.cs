using Skyhop.Desktop.Hosting;

namespace Skyhop.Desktop.Replays;

/// <summary>
/// Records a session as it is played: how it began (seed, scene, character, the clock, the store), then each
/// frame's time, input and clock changes, and where each run began and ended. Attach it before the first scene.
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
    private Skyhop.Game.Services.OfferedReplay? _offer;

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

    /// <summary>Takes down the input queued for the frame about to be stepped with <paramref name="deltaTime"/>.</summary>
    public void BeforeStep(float deltaTime)
    {
        if (_followSystem && Math.Abs((_session.Clock.Now - _systemNow()).TotalSeconds) > 1.0) SetClock(_systemNow());
        _frame.Clear();
        _frame.DeltaTime = deltaTime;
        _frame.Keys = _session.Host.Runtime.Input.PendingKeys(_frame.Clicks);
        _frame.Clock.AddRange(_clockChanges);
        _clockChanges.Clear();
        _frame.Offer = _offer;
        _offer = null;
        FrameCodec.Write(_writer, _frame, ref _lastTime);
        FrameCount++;
    }

    /// <summary>A replay was handed to the player: the game sees it from the next frame, and so will a replay of this session.</summary>
    public void NoteOffer(Skyhop.Game.Services.OfferedReplay offer) => _offer = offer;

    /// <summary>The whole recording so far; <paramref name="endsWithQuit"/> when the session has quit.</summary>
    public Replay Whole(bool endsWithQuit) =>
        new(Start, Bytes(), FrameCount, Runs.ToArray(), Runs.Count > 0 ? Runs[0].StartFrame : 0, endsWithQuit);

    /// <summary>The replay of <paramref name="run"/>: the session up to a moment after it, watched from its start.</summary>
    public Replay Of(ReplayRun run) => new(Start, Bytes(), FrameCount, [run], run.StartFrame, false);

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
