using Skyhop.Desktop.Hosting;
using Skyhop.Desktop.Window;
using Skyhop.Game.Services;

namespace Skyhop.Desktop.Replays;

/// <summary>
/// The player's replays as the game in a window sees them: the run just played (kept in memory once it is taken),
/// the best run kept in the data folder, and a replay handed over (dropped on the window, or <c>--race FILE</c>).
/// Watching one shows it in a world of its own; a file that cannot be played is a notice, and the game goes on.
/// </summary>
public sealed class ReplayShelf : IReplays, IShowsOffers
{
    private readonly Session _session;
    private readonly ReplayRecorder _recorder;
    private readonly KeptReplays? _kept;
    private readonly NoticeBoard _notices;
    private readonly string? _documents;
    private readonly OfferSlot _offer = new();
    private Replay? _last;
    private ReplayRun? _lastRun;
    private Replay? _offered;
    private ReplayRun? _offeredRun;
    private (Replay Replay, ReplayRun? Run)? _handed;

    private ReplayShelf(Session session, ReplayRecorder recorder, KeptReplays? kept, NoticeBoard notices, string? documents)
    {
        _session = session;
        _recorder = recorder;
        _kept = kept;
        _notices = notices;
        _documents = documents;
        recorder.RunRecorded += run =>
        {
            _last = recorder.Of(run);
            _lastRun = run;
        };
    }

    /// <summary>
    /// Offers the replay controls in <paramref name="session"/> (recorded, not yet started): the last run's always,
    /// the best run's when a data folder keeps it.
    /// </summary>
    /// <remarks>A replay saved to share goes to <paramref name="documents"/> (none: it cannot be saved).</remarks>
    public static ReplayShelf Offer(Session session, KeptReplays? kept, NoticeBoard notices, string? documents = null)
    {
        var recorder = session.Recorder ?? throw new InvalidOperationException("a session that offers its replays is recorded");
        var shelf = new ReplayShelf(session, recorder, kept, notices, documents);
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

    public OfferedReplay? Offered => _offer.Offered;

    /// <summary>
    /// Saves the run whose results are shown as <c>skyhop-daily-DATE-SCORE.skyreplay</c> in the documents folder
    /// (a number added when that name is taken), and says where.
    /// </summary>
    public void SaveLastRun()
    {
        if (!LastRunReady || _lastRun?.Daily is not { } date) return;
        if (_documents is null)
        {
            _notices.Post("There is no folder to save the replay in");
            return;
        }

        try
        {
            var name = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"skyhop-daily-{date:yyyy-MM-dd}-{_lastRun.Score}");
            var path = FreeName(_documents, name);
            // Never over another file: a name taken meanwhile (another copy of the game) is passed by.
            for (var attempt = 1; ; attempt++)
            {
                try
                {
                    ReplayFile.Save(path, _last!, replace: false);
                    break;
                }
                catch (IOException) when (attempt < 20 && File.Exists(path))
                {
                    path = FreeName(_documents, name);
                }
            }

            _notices.Post("Replay saved: " + Shown.Plain(path));
            _session.Log.Info("replay saved to " + Shown.Plain(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _notices.Post("The replay could not be saved");
            _session.Log.Warn("the replay could not be saved: " + Shown.Plain(e.Message));
        }
    }

    /// <summary>The first of NAME, NAME-2, NAME-3... not taken in <paramref name="folder"/>.</summary>
    internal static string FreeName(string folder, string name)
    {
        for (var n = 1; ; n++)
        {
            var path = Path.Combine(folder, (n == 1 ? name : $"{name}-{n}") + ".skyreplay");
            if (!File.Exists(path) && !Directory.Exists(path)) return path;
        }
    }

    /// <summary>
    /// A replay file handed to the player (dropped on the window, or given to race): checked as every replay is,
    /// then offered ("Watch", and "Race" for a daily climb); one that cannot be played is a notice. Returns whether
    /// it is offered.
    /// </summary>
    public bool OfferFile(string path)
    {
        Replay replay;
        try
        {
            replay = ReplayFile.Load(path);
        }
        catch (ReplayException e)
        {
            _notices.Post(e.Trouble switch
            {
                ReplayTrouble.Newer => "That replay needs a newer Skyhop",
                ReplayTrouble.Unreadable => "That file cannot be read",
                _ => "That is not a Skyhop replay, or it is damaged",
            });
            _session.Log.Warn($"the replay {Shown.Quote(path)} was refused: {e.Message}");
            return false;
        }

        Offer(replay);
        // The offer waits on the menu: a run going on is not stopped for it.
        if (_session.Host.Runtime.ActiveSceneName != Skyhop.Game.Content.SceneNames.Main) _notices.Post("The replay is offered on the menu");
        return true;
    }

    /// <summary>
    /// Offers <paramref name="replay"/> from the world's next stepped frame (through the host's events, so a replay of
    /// this session offers it at the same frame): the run it is watched from (a kept run's replay holds one) is the
    /// one raced.
    /// </summary>
    public void Offer(Replay replay)
    {
        ReplayRun? run = null;
        foreach (var r in replay.Runs)
            if (run is null || r.StartFrame == replay.WatchFrom) run = r;
        _handed = (replay, run);
        _session.HostEvents.Post(Hosting.HostEvent.Offering(new OfferedReplay(run?.Daily, run?.Score ?? 0)));
    }

    /// <summary>The frame shows the game the replay handed over last.</summary>
    public void Show(OfferedReplay offer)
    {
        if (_handed is not { } handed) return;
        (_offered, _offeredRun) = handed;
        _offer.Offered = offer;
    }

    public void WatchOffered()
    {
        if (_offer.Offered is not null && _offered is not null) _session.Watch(_offered);
    }

    public void RaceOffered()
    {
        if (_offered is null || _offeredRun is null || _offer.TakeForRace() is null) return;
        _session.Ghosts?.Race(_offered, _offeredRun);
    }

    public void DismissOffer() => _offer.Offered = null;

    /// <summary>A notice short enough to read across the picture; the log has the reason in full.</summary>
    public static string NoticeFor(ReplayTrouble trouble) => trouble switch
    {
        ReplayTrouble.Newer => "The best run needs a newer Skyhop",
        ReplayTrouble.Unreadable => "The best run's replay cannot be read",
        _ => "The best run's replay is damaged",
    };
}
