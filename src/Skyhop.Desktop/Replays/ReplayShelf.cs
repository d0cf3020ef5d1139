using Skyhop.Desktop.Hosting;
using Skyhop.Desktop.Window;
using Skyhop.Game.Services;

namespace Skyhop.Desktop.Replays;

/// <summary>
/// The player's replays as the game in a window sees them: the run just played (kept in memory once it is taken)
/// and the best run kept in the data folder. Watching one shows it in a world of its own; a best run's file that
/// cannot be played is a notice, and the game goes on.
/// </summary>
public sealed class ReplayShelf : IReplays
{
    private readonly Session _session;
    private readonly ReplayRecorder _recorder;
    private readonly KeptReplays? _kept;
    private readonly NoticeBoard _notices;
    private Replay? _last;

    private ReplayShelf(Session session, ReplayRecorder recorder, KeptReplays? kept, NoticeBoard notices)
    {
        _session = session;
        _recorder = recorder;
        _kept = kept;
        _notices = notices;
        recorder.RunRecorded += run => _last = recorder.Of(run);
    }

    /// <summary>
    /// Offers the replay controls in <paramref name="session"/> (recorded, not yet started): the last run's always,
    /// the best run's when a data folder keeps it.
    /// </summary>
    public static ReplayShelf Offer(Session session, KeptReplays? kept, NoticeBoard notices)
    {
        var recorder = session.Recorder ?? throw new InvalidOperationException("a session that offers its replays is recorded");
        var shelf = new ReplayShelf(session, recorder, kept, notices);
        recorder.Offer(new OfferedReplays(Controls: true, KeepsBest: kept?.KeepsBest ?? false, BestAtStart: kept?.BestPath is not null));
        session.Host.Runtime.Resources.Add<IReplays>(shelf);
        if (kept?.Problem is { } problem) notices.Post(problem);
        return shelf;
    }

    public bool LastRunReady => _last is not null && _recorder.Tracker.RunOfSceneTaken;

    public bool BestRunKept => _kept?.BestPath is not null;

    public void WatchLastRun()
    {
        if (LastRunReady) _session.Watch(_last!);
    }

    public void WatchBestRun()
    {
        if (_kept?.BestPath is not { } path) return;
        try
        {
            _session.Watch(ReplayFile.Load(path));
        }
        catch (ReplayException e)
        {
            _notices.Post(NoticeFor(e.Trouble));
            _session.Log.Warn($"the best run cannot be watched: {e.Message}");
        }
    }

    /// <summary>A notice short enough to read across the picture; the log has the reason in full.</summary>
    public static string NoticeFor(ReplayTrouble trouble) => trouble switch
    {
        ReplayTrouble.Newer => "The best run needs a newer Skyhop",
        ReplayTrouble.Unreadable => "The best run's replay cannot be read",
        _ => "The best run's replay is damaged",
    };
}
