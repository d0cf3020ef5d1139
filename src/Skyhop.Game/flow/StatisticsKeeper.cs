using Skyhop.Game.State;

namespace Skyhop.Game.Flow;

/// <summary>
/// Counts each run for the statistics the moment it keeps a score, and its platforms as they are climbed, so a run
/// ended by quitting or by closing the window counts in the totals as it does for the best.
/// </summary>
/// <remarks>A run that ends with no score counts at its game over (heard every frame while health stays at zero: once).</remarks>
public sealed class StatisticsKeeper : GameBehaviour
{
    private int _slot = -1;
    private int _kept;

    protected override void Awake() => Session.Events.GameOver += Count;

    protected override void OnDestroy() => Session.Events.GameOver -= Count;

    protected override void Update() => Follow();

    private void Count()
    {
        if (_slot < 0) _slot = Session.Statistics.StartRun();
        Follow();
    }

    /// <summary>Keeps the run's slot and the platforms climbed in step with its score.</summary>
    private void Follow()
    {
        var score = Session.Run.Score;
        if (score <= _kept) return;
        if (_slot < 0) _slot = Session.Statistics.StartRun();
        Session.Statistics.Climbed(_slot, score, score - _kept);
        _kept = score;
    }
}
