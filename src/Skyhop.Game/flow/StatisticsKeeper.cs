using Skyhop.Game.State;

namespace Skyhop.Game.Flow;

/// <summary>
/// Counts each run for the statistics the moment it keeps a score, and its platforms as they are climbed, so a run
/// ended by quitting or by closing the window counts in the totals as it does for the best; a daily climb's score
/// also goes to its date's best at game over.
/// </summary>
/// <remarks>A run that ends with no score counts at its game over (heard every frame while health stays at zero: once).</remarks>
public sealed class StatisticsKeeper : GameBehaviour
{
    /// <summary>What knows the game speed the run was played at (its slowest).</summary>
    public RunSpeedNote? Speed;

    private bool _counted;
    private DateOnly? _daily;
    private int _slot = -1;
    private int _kept;

    protected override void Awake()
    {
        // The run's own: game over clears the bonus level before the next run is built.
        _daily = Session.DailyOfRun;
        Session.Events.GameOver += Count;
    }

    protected override void OnDestroy() => Session.Events.GameOver -= Count;

    protected override void Update() => Follow();

    private int SlowestSpeed => Speed?.Slowest ?? Skyhop.Platform.Services.PlayerSettings.NormalSpeed;

    private void Count()
    {
        if (_counted) return;
        _counted = true;
        if (_slot < 0) _slot = Session.Statistics.StartRun(SlowestSpeed);
        Follow();
        Session.Statistics.MarkSpeed(_slot, SlowestSpeed);
        if (_daily is { } date) Session.DailyBests.Record(date, Session.Run.Score, DateOnly.FromDateTime(Runtime.Clock.Now));
    }

    /// <summary>Keeps the run's slot and the platforms climbed in step with its score.</summary>
    private void Follow()
    {
        var score = Session.Run.Score;
        if (score <= _kept) return;
        if (_slot < 0) _slot = Session.Statistics.StartRun(SlowestSpeed);
        Session.Statistics.Climbed(_slot, score, score - _kept);
        _kept = score;
    }
}
