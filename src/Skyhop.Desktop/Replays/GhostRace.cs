using System.Diagnostics;
using Skyhop.Desktop.Hosting;
using Skyhop.Game.Run;
using Skyhop.Game.Scenes;
using Skyhop.Game.State;
using Skyhop.Platform.Rendering;

namespace Skyhop.Desktop.Replays;

/// <summary>
/// The ghost of a daily climb: when a run of a day's climb starts, the player's best attempt of that date (or the
/// replay being raced, for its date) plays beside it in a world of its own, kept at the run's time. Nothing of the
/// ghost reaches the player's world: it is stepped after the player's frame, from its own recording, and only the
/// window draws it.
/// </summary>
public sealed class GhostRace(Session session, Func<DateOnly, Replay?> ownBest)
{
    /// <summary>Real time a frame may spend bringing the ghost to its run and keeping it level with the player.</summary>
    public static readonly TimeSpan BudgetPerFrame = TimeSpan.FromMilliseconds(4);

    /// <summary>Seconds "Passed!" stays up.</summary>
    public const float PassedSeconds = 1.5f;

    private PlayerController? _run;
    private (Replay Replay, ReplayRun Run)? _raced;
    private bool _ahead;

    /// <summary>The ghost of the run going on, or null.</summary>
    public GhostRun? Current { get; private set; }

    /// <summary>Seconds of "Passed!" still to show.</summary>
    public float PassedLeft { get; private set; }

    /// <summary>Races <paramref name="run"/> of <paramref name="replay"/> (a daily climb) in the next runs of its date.</summary>
    public void Race(Replay replay, ReplayRun run) => _raced = (replay, run);

    /// <summary>After each stepped frame of the player's world, which stood for <paramref name="deltaTime"/> of real time.</summary>
    public void AfterFrame(float deltaTime)
    {
        var rt = session.Host.Runtime;
        var pc = rt.ActiveSceneName == SceneNames.Game ? rt.FindObjectOfType<PlayerController>() : null;
        if (!ReferenceEquals(pc, _run))
        {
            _run = pc;
            _ahead = false;
            PassedLeft = 0f;
            Current = pc is null ? null : Open(GameSession.Of(rt).DailyOfRun);
            return;
        }

        if (Current is null || pc is null) return;
        Current.Advance(deltaTime, BudgetPerFrame);
        PassedLeft = MathF.Max(0f, PassedLeft - deltaTime);
        var ahead = Current.Ready && Current.Score > 0 && pc.NumberPlatform > Current.Score;
        if (ahead && !_ahead) PassedLeft = PassedSeconds;
        _ahead = ahead;
    }

    private GhostRun? Open(DateOnly? daily)
    {
        if (daily is not { } date || !session.Settings.Ghosts) return null;
        if (_raced is { } raced && raced.Run.Daily == date) return new GhostRun(ReplayPlayer.Open(raced.Replay, session.Content, session.Log), raced.Run);
        if (ownBest(date) is not { } best) return null;
        // The best of the date among the runs it holds (a kept daily replay holds one).
        ReplayRun? run = null;
        foreach (var r in best.Runs)
            if (r.Daily == date && (run is null || r.Score > run.Score)) run = r;
        return run is null ? null : new GhostRun(ReplayPlayer.Open(best, session.Content, session.Log), run);
    }
}

/// <summary>One ghost: a replay in a world of its own, brought to the start of its run, then played at the race's pace.</summary>
public sealed class GhostRun
{
    private readonly ReplayPlayer _player;
    private double _ghostTime;
    private double _raceTime;

    public GhostRun(ReplayPlayer player, ReplayRun run)
    {
        _player = player;
        Run = run;
        player.Session.Start();
    }

    public ReplayRun Run { get; }

    /// <summary>The ghost's world has reached the start of its run.</summary>
    public bool Ready => _player.Played >= Run.StartFrame;

    /// <summary>Still on its way up: its run has not ended.</summary>
    public bool Climbing => !_player.IsDone && _player.Played < Run.EndFrame;

    /// <summary>Frames of its recording the ghost's world has played.</summary>
    public long FramesPlayed => _player.Played;

    /// <summary>The ghost's score so far (0 before its run).</summary>
    public int Score => Ready ? Player?.NumberPlatform ?? 0 : 0;

    /// <summary>The ghost's character picture in its own world, once its run is there.</summary>
    public SpriteRenderer? Picture => Ready ? PictureOf(_player.Session.Host.Runtime) : null;

    /// <summary>The character picture of the run in <paramref name="runtime"/> (the character's first child), or null.</summary>
    public static SpriteRenderer? PictureOf(Skyhop.Platform.Core.Runtime runtime) =>
        runtime.ActiveSceneName == SceneNames.Game && runtime.FindObjectOfType<PlayerController>() is { } pc && pc.Transform.ChildCount > 0
            ? pc.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>()
            : null;

    private PlayerController? Player => _player.Session.Host.Runtime.FindObjectOfType<PlayerController>();

    /// <summary>
    /// The race went on <paramref name="deltaTime"/> of real time: the ghost catches up, within <paramref name="budget"/>
    /// of real time; its recorded frames count at the speed they were played.
    /// </summary>
    public void Advance(float deltaTime, TimeSpan budget)
    {
        var clock = Stopwatch.StartNew();
        var host = _player.Session.Host;
        _raceTime += deltaTime;
        while (!Ready && !_player.IsDone && clock.Elapsed < budget) host.Step(_player.BeforeStep());
        while (Ready && Climbing && _ghostTime < _raceTime && clock.Elapsed < budget)
        {
            var dt = _player.BeforeStep();
            host.Step(dt);
            _ghostTime += _player.Session.RealTimeOf(dt);
        }
    }
}
