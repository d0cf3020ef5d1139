using Skyhop.Game.Flow;
using Skyhop.Game.Run;
using Skyhop.Game.Scenes;
using Skyhop.Game.State;
using Skyhop.Platform.Core;

namespace Skyhop.Desktop.Replays;

/// <summary>
/// Follows the runs of one world after each frame: where each began and ended, and when its replay can be taken
/// (its results shown a moment, or the scene left). The recorder and a replay's own world follow them alike, so a
/// replay offers its controls at the frames the recorded session did.
/// </summary>
public sealed class RunTracker(Runtime runtime)
{
    /// <summary>Frames of the results kept after a run's end in its own replay.</summary>
    public const int TailFrames = 90;

    private readonly List<ReplayRun> _runs = [];
    private PlayerController? _run;
    private bool _runStarted;
    private int _runStart = -1;
    private DateOnly? _runDaily;
    private int _takenStart = -2;
    private ReplayRun? _ending;

    public IReadOnlyList<ReplayRun> Runs => _runs;

    /// <summary>Runs whose replay has been taken so far.</summary>
    public int Taken { get; private set; }

    /// <summary>The run of the scene shown now has ended and its replay has been taken.</summary>
    public bool RunOfSceneTaken => _takenStart == _runStart;

    /// <summary>Heard when a run has ended and its results have been shown a moment: its replay can be taken then.</summary>
    public event Action<ReplayRun>? RunTaken;

    /// <summary>Call once the frame numbered <paramref name="frames"/> (counted from 1) has been stepped.</summary>
    public void AfterFrame(int frames)
    {
        if (_ending is { } ending && (frames >= ending.EndFrame + TailFrames || runtime.ActiveSceneName != SceneNames.Game))
        {
            _ending = null;
            _takenStart = ending.StartFrame;
            Taken++;
            RunTaken?.Invoke(ending);
        }

        var pc = runtime.ActiveSceneName == SceneNames.Game ? runtime.FindObjectOfType<PlayerController>() : null;
        if (pc is null) return;
        if (!ReferenceEquals(pc, _run))
        {
            _run = pc;
            _runStarted = false;
            _runStart = frames;
            _runDaily = GameSession.Of(runtime).DailyOfRun;
        }

        var gm = runtime.FindObjectOfType<GameManager>();
        if (gm is { IsStart: true }) _runStarted = true;
        if (!_runStarted || !GameSession.Of(runtime).GlobalData.IsPause || gm is not { IsStart: false }) return;
        _runStarted = false;
        var run = new ReplayRun(_runStart, frames, pc.NumberPlatform, _runDaily);
        _runs.Add(run);
        _ending = run;
    }
}
