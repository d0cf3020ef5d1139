using Skyhop.Game.State;

namespace Skyhop.Game.Flow;

/// <summary>
/// Counts each run once for the statistics, at its game over, with the score it ended on; a daily climb's score
/// also goes to its date's best.
/// </summary>
/// <remarks>Game over is heard again every frame while health stays at zero: only the first counts.</remarks>
public sealed class StatisticsKeeper : GameBehaviour
{
    /// <summary>What knows the game speed the run was played at (its slowest).</summary>
    public RunSpeedNote? Speed;

    private bool _counted;
    private DateOnly? _daily;

    protected override void Awake()
    {
        // The run's own: game over clears the bonus level before the next run is built.
        _daily = Session.DailyOfRun;
        Session.Events.GameOver += Count;
    }

    protected override void OnDestroy() => Session.Events.GameOver -= Count;

    private void Count()
    {
        if (_counted) return;
        _counted = true;
        Session.Statistics.CountRun(Session.Run.Score, Speed?.Slowest ?? Skyhop.Platform.Services.PlayerSettings.NormalSpeed);
        if (_daily is { } date) Session.DailyBests.Record(date, Session.Run.Score, DateOnly.FromDateTime(Runtime.Clock.Now));
    }
}
