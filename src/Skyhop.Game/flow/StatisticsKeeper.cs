using Skyhop.Game.State;

namespace Skyhop.Game.Flow;

/// <summary>Counts each run once for the statistics, at its game over, with the score it ended on.</summary>
/// <remarks>Game over is heard again every frame while health stays at zero: only the first counts.</remarks>
public sealed class StatisticsKeeper : GameBehaviour
{
    private bool _counted;

    protected override void Awake() => Session.Events.GameOver += Count;

    protected override void OnDestroy() => Session.Events.GameOver -= Count;

    private void Count()
    {
        if (_counted) return;
        _counted = true;
        Session.Statistics.CountRun(Session.Run.Score);
    }
}
