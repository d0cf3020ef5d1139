using System.Globalization;
using Skyhop.Desktop.Hosting;
using Skyhop.Desktop.Storage;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Replays;

/// <summary>
/// The replays a player keeps: the best run's and the last ten in the data folder's "replays", each written as its
/// run's results have been shown; and with <c>--record FILE</c>, the whole session at its end.
/// </summary>
public sealed class KeptReplays
{
    public const string FolderName = "replays";
    public const string BestName = "best.skyreplay";
    public const int LastKept = LastRuns.Kept;
    private const string Extension = ".skyreplay";
    private const string DailyPrefix = "daily-";

    private readonly ReplayRecorder _recorder;
    private readonly string? _folder;
    private readonly string? _recordPath;
    private readonly ILog _log;
    private readonly LastRuns? _last;
    private int _bestScore = -1;

    public KeptReplays(ReplayRecorder recorder, string? folder, string? recordPath, ILog log)
    {
        _recorder = recorder;
        _folder = folder;
        _recordPath = recordPath;
        _log = log;
        if (folder is null) return;
        _last = new LastRuns(folder);
        BestScore = ReadBest();
        recorder.RunRecorded += Keep;
    }

    /// <summary>The score of the best run kept, or -1 when none is.</summary>
    public int BestScore
    {
        get => _bestScore;
        private set => _bestScore = value;
    }

    /// <summary>The notice for the player when the best run kept before cannot be offered; or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>A data folder keeps the best run (without one, nothing is kept but with <c>--record</c>).</summary>
    public bool KeepsBest => _folder is not null;

    /// <summary>The best run's replay file, or null.</summary>
    public string? BestPath => _folder is null || _bestScore < 0 ? null : Path.Combine(_folder, BestName);

    /// <summary>The session is over: with <c>--record</c>, the whole of it is written.</summary>
    public void SessionEnded(Session session)
    {
        if (_recordPath is null) return;
        try
        {
            ReplayFile.Save(_recordPath, _recorder.Whole(endsWithQuit: true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"--record {Shown.Quote(_recordPath)}: cannot write the replay ({Shown.Plain(e.Message)})");
        }
    }

    private void Keep(ReplayRun run)
    {
        try
        {
            var replay = _recorder.Of(run);
            Directory.CreateDirectory(_folder!);
            _last!.Keep(replay);
            if (run.Score > _bestScore)
            {
                ReplayFile.Save(Path.Combine(_folder!, BestName), replay, _log);
                _bestScore = run.Score;
            }

            if (run.Daily is { } date) KeepDaily(date, run.Score, replay);
            _last.Prune();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A replay that cannot be kept is a loss of a replay only: the game goes on.
            _log.Warn("a replay could not be kept: " + Shown.Plain(e.Message));
        }
    }

    /// <summary>The replay of the best run kept of <paramref name="date"/>'s daily climb, or null.</summary>
    public string? DailyBestPath(DateOnly date) =>
        _folder is not null && File.Exists(Path.Combine(_folder, DailyName(date))) ? Path.Combine(_folder, DailyName(date)) : null;

    private static string DailyName(DateOnly date) => DailyPrefix + date.ToString("yyyyMMdd", CultureInfo.InvariantCulture) + Extension;

    /// <summary>
    /// Keeps the replay of a daily climb when it beats the best kept of its date (the ghost of that date's climbs),
    /// and lets go of the days the game no longer keeps a best of.
    /// </summary>
    private void KeepDaily(DateOnly date, int score, Replay replay)
    {
        var path = Path.Combine(_folder!, DailyName(date));
        var kept = -1;
        if (File.Exists(path))
        {
            try
            {
                kept = ReplayFile.Load(path).Runs.Max(r => r.Score);
            }
            catch (Exception e) when (e is ReplayException or InvalidOperationException)
            {
                // One that cannot be played is no ghost: the new run takes its place.
            }
        }

        if (score > kept) ReplayFile.Save(path, replay);
        var first = date.AddDays(-(Skyhop.Game.State.DailyBests.KeptDays - 1));
        foreach (var file in Directory.GetFiles(_folder!, DailyPrefix + "*" + Extension))
        {
            var name = Path.GetFileNameWithoutExtension(file).AsSpan(DailyPrefix.Length);
            if (DateOnly.TryParseExact(name, "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day) && day < first) File.Delete(file);
        }
    }

    private int ReadBest()
    {
        var path = Path.Combine(_folder!, BestName);
        if (FileKinds.Of(path, followLinks: false) == EntryKind.None) return -1;
        try
        {
            var best = ReplayFile.Load(path);
            return best.Runs.Count > 0 ? best.Runs.Max(r => r.Score) : -1;
        }
        catch (ReplayException e)
        {
            // Put aside, not written over: a newer game's replay, or a damaged one, is still the player's.
            Problem = ReplayShelf.NoticeFor(e.Trouble);
            var aside = $"best-unplayable-{DateTime.Now:yyyyMMdd-HHmmss}{Extension}";
            var where = "";
            try
            {
                // Whatever it is (a folder, a pipe, a link): renamed, never opened.
                SafeFile.MoveEntry(path, Path.Combine(_folder!, aside));
                where = $"; it was put aside as {aside}";
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                where = $"; it could not be put aside ({Shown.Plain(move.Message)})";
            }

            _log.Warn($"the best run's replay cannot be played ({e.Message}){where}; the next best run is kept in its place");
            return -1;
        }
    }
}
